using System.Numerics;

namespace Tempo.Engine;

public enum SwipeDirection { None, Up, Down, Left, Right, UpLeft, UpRight, DownLeft, DownRight }

/// <summary>
/// Watches the primary pointer: a press that moves at least <see cref="minDistance"/> pixels before
/// it is released is a swipe, raised on release with its direction (eight ways) and velocity in
/// pixels per second.
/// </summary>
public sealed class SwipeDetector
{
    public float minDistance = 50f;
    /// <summary>Diagonals are reported when the minor axis is at least this share of the major one.</summary>
    public float diagonalRatio = 0.5f;

    public event Action<SwipeDirection, float> OnSwipeDetected;
    /// <summary>The same swipe with its velocity as a vector, pixels per second (+Y up).</summary>
    public event Action<SwipeDirection, Vector2> OnSwipeVelocity;

    bool tracking;
    Vector2 start;
    float elapsed;

    internal void Track(InputState input, float frameTime)
    {
        if (input.primary.down) { tracking = true; start = input.pointerPosition; elapsed = 0; return; }
        if (!tracking) return;
        elapsed += frameTime;
        if (!input.primary.up) return;
        tracking = false;
        var d = input.pointerPosition - start;
        var dir = Classify(d);
        if (dir == SwipeDirection.None) return;
        var velocity = d / MathF.Max(elapsed, 1e-3f);
        OnSwipeDetected?.Invoke(dir, velocity.Length());
        OnSwipeVelocity?.Invoke(dir, velocity);
    }

    public SwipeDirection Classify(Vector2 d)
    {
        if (d.Length() < minDistance) return SwipeDirection.None;
        float ax = MathF.Abs(d.X), ay = MathF.Abs(d.Y);
        bool diagonal = MathF.Min(ax, ay) >= diagonalRatio * MathF.Max(ax, ay);
        if (diagonal)
            return d.Y > 0 ? (d.X > 0 ? SwipeDirection.UpRight : SwipeDirection.UpLeft)
                           : (d.X > 0 ? SwipeDirection.DownRight : SwipeDirection.DownLeft);
        if (ax > ay) return d.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return d.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }
}
