using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Keeps a handle within reach of an anchor: between <see cref="minDistance"/> and
/// <see cref="maxDistance"/> from it, and within the horizontal (and optionally vertical) angle limits
/// of the anchor's forward direction. Every frame it puts the handle back inside and reports where it is.
/// </summary>
public sealed class SpecialRotationHandle : Behaviour
{
    public static bool isDrawGizmo = true;

    static SpecialRotationHandle()
    {
        ClassState.Register(() => isDrawGizmo = true);
    }

    public Node anchorTr, handleTr;
    public float minDistance, maxDistance;
    public bool isLimitVertical = true;
    public float rotationLimitVertical = 45;
    public float rotationLimitHorizontal = 45;
    public float currentDistance, currentHorizontal, currentVertical;

    protected internal override void OnFrame() => FixHandle();

    protected internal override void OnDevelopmentDraw()
    {
        if (isDrawGizmo) DrawGizmo();
    }

    public void FixHandle()
    {
        if (!anchorTr.IsAlive() || !handleTr.IsAlive()) return;
        var anchor = anchorTr.position;
        var up = anchorTr.up;
        var forward = anchorTr.forward;

        var o = handleTr.position - anchor;
        float d = Clamp(o.Length());
        // A handle on the anchor itself points the anchor's way.
        var u = o.LengthSquared() > 1e-12f ? Vector3.Normalize(o) : forward;
        var flat = Vectors.ProjectOnPlane(u, up);
        if (Vectors.Angle(forward, flat) > rotationLimitHorizontal)
        {
            float s = Vectors.SignedAngle(forward, flat, up);
            float turn = s < 0 ? -(s + rotationLimitHorizontal) : -(s - rotationLimitHorizontal);
            u = Vector3.Transform(Vector3.UnitZ, Angles.LookRotation(u, up) * Angles.Euler(0, turn, 0));
        }
        var candidate = anchor + u * d;

        var o2 = candidate - anchor;
        float d2 = Clamp(o2.Length());
        var u2 = o2.LengthSquared() > 1e-12f ? Vector3.Normalize(o2) : forward;
        float v = Vectors.Angle(u2, Vectors.ProjectOnPlane(u2, up));
        if (isLimitVertical && v > rotationLimitVertical)
        {
            float tilt = Vector3.Dot(o2, up) >= 0 ? v - rotationLimitVertical : rotationLimitVertical - v;
            u2 = Vector3.Transform(Vector3.UnitZ, Angles.LookRotation(u2, up) * Angles.Euler(tilt, 0, 0));
            candidate = anchor + u2 * d2;
        }

        handleTr.position = candidate;
        var direction = candidate - anchor;
        var projected = Vectors.ProjectOnPlane(direction, up);
        currentDistance = direction.Length();
        currentHorizontal = Vectors.SignedAngle(forward, projected, up);
        // The elevation: how far the direction leaves the anchor's horizontal plane, negative below it.
        float elevation = Vectors.Angle(direction, projected);
        currentVertical = Vector3.Dot(direction, up) < 0 ? -elevation : elevation;
    }

    float Clamp(float d) => Math.Clamp(d, MathF.Min(minDistance, maxDistance), MathF.Max(minDistance, maxDistance));

    static readonly Color Blue = new(0.2f, 0.45f, 1f), Green = new(0.2f, 0.9f, 0.3f), Red = new(1f, 0.25f, 0.2f), Grey = new(0.8f, 0.8f, 0.8f, 0.6f);

    /// <summary>The reach as development lines (in play, paused and while authoring): circles for the two
    /// distances, the anchor's forward in blue, the horizontal limits in green and the vertical ones in red.</summary>
    void DrawGizmo()
    {
        if (!anchorTr.IsAlive()) return;
        var a = anchorTr.position;
        var up = anchorTr.up;
        var forward = anchorTr.forward;
        var right = anchorTr.right;
        foreach (var radius in new[] { minDistance, maxDistance })
        {
            if (radius <= 0) continue;
            Circle(a, forward, right, radius);
            Circle(a, forward, up, radius);
            Circle(a, right, up, radius);
        }
        float reach = MathF.Max(maxDistance, 0.1f);
        DevelopmentLines.Ray(a, forward * reach, Blue);
        foreach (var sign in new[] { -1f, 1f })
        {
            DevelopmentLines.Ray(a, Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, sign * rotationLimitHorizontal * Angles.Deg2Rad)) * reach, Green);
            if (isLimitVertical)
                DevelopmentLines.Ray(a, Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(right, sign * rotationLimitVertical * Angles.Deg2Rad)) * reach, Red);
        }
    }

    static void Circle(Vector3 centre, Vector3 x, Vector3 y, float radius)
    {
        const int segments = 24;
        var last = centre + x * radius;
        for (int i = 1; i <= segments; i++)
        {
            float t = i * MathF.Tau / segments;
            var next = centre + (x * MathF.Cos(t) + y * MathF.Sin(t)) * radius;
            DevelopmentLines.Add(last, next, Grey);
            last = next;
        }
    }
}
