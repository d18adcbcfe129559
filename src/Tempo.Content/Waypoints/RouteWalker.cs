/*
 * Moves its node back and forth along a copy of the points given to Walk, one step per frame.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Waypoints;

/// <summary>Walks a route, pauses at its end, walks it back, and so on.</summary>
public sealed class RouteWalker : Behaviour
{
    public float speed = 2.6f;
    public float pause = 0.8f;

    readonly List<Vector3> route = new();
    int next;
    int step = 1;
    float waiting;

    public bool isWalking => route.Count > 1;

    /// <summary>
    /// Jumps to the first point and heads for the second. Null or empty points stop the walk where
    /// it is.
    /// </summary>
    public void Walk(IReadOnlyList<Vector3> points)
    {
        route.Clear();
        if (points != null) route.AddRange(points);
        if (route.Count > 0) node.position = route[0];
        next = 1;
        step = 1;
        waiting = 0;
    }

    protected override void OnFrame()
    {
        if (route.Count < 2) return;
        if (waiting > 0) { waiting -= frameTime; return; }
        var target = route[next];
        var to = target - node.position;
        float reach = speed * frameTime;
        if (to.Length() <= reach)
        {
            node.position = target;
            int after = next + step;
            // Past either end the direction flips: with 3 points, next = 2 gives 3, so step
            // becomes -1 and next 1. This needs the two points checked above.
            if (after < 0 || after >= route.Count)
            {
                step = -step;
                waiting = pause;
                after = next + step;
            }
            next = after;
            return;
        }
        var flat = new Vector3(to.X, 0, to.Z);
        // Turns on the level only, and keeps its heading on a vertical stretch, which has no
        // direction to face.
        if (flat.LengthSquared() > 1e-6f) node.rotation = Angles.LookRotation(flat);
        node.position += Vector3.Normalize(to) * reach;
    }
}
