using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Hands its own object to the move system to run <see cref="path"/> again and again, with a
/// random pause between runs; at its first frame unless <see cref="isActive"/> is off.</summary>
public sealed class RepeatMoveScript : Behaviour
{
    public bool isActive = true;
    /// <summary>The objects whose world positions, taken when the run is asked for, make the path.</summary>
    public List<Node> path = new();
    public float duration = 4;
    /// <summary>Minimum (x) and maximum (y) seconds from the start of one run to the start of the next.</summary>
    public Vector2 randomTimeRepeat = new(5, 10);
    public bool isSmooth;
    public bool isAlsoRotate;
    public float rotationSpeed = 15;

    protected internal override void OnFirstFrame()
    {
        if (isActive) Run(null);
    }

    /// <summary>Starts the repeated run from the first point; <paramref name="actionOnEnd"/> runs at each restart.</summary>
    public void Run(Action actionOnEnd)
    {
        var system = IndependedMoveSystem.Instance;
        if (system == null)
        {
            Log.Error($"RepeatMoveScript on '{name}': there is no IndependedMoveSystem in the scene to run the path.");
            return;
        }
        var points = new List<Vector3>(path.Count);
        foreach (var p in path) if (p.IsAlive()) points.Add(p.position);
        system.DoRepeativeMove(node, points, duration, randomTimeRepeat, isSmooth, isAlsoRotate, rotationSpeed, actionOnEnd);
    }
}
