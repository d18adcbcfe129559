/*
 * Builds small way-point graphs for tests, laid out on the ground plane, on top of a fresh
 * Scenario holding one WayPointSystem.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

/// <summary>A scene with a way-point system and helpers to lay out points and links.</summary>
sealed class WaypointGraph
{
    public readonly Scenario s = new();
    public readonly WayPointSystem system;

    public WaypointGraph() { system = s.Spawn<WayPointSystem>("Way points"); }

    /// <summary>
    /// Each object carries both components, because PathFinder collects the PathFindingPoint and
    /// the system the WayPoint.
    /// </summary>
    public WayPoint Point(string name, float x, float z)
    {
        var o = s.Spawn(name);
        o.node.position = new Vector3(x, 0, z);
        o.Add<PathFindingPoint>();
        return o.Add<WayPoint>();
    }

    public WayPoint[] Points(params (string name, float x, float z)[] at) => at.Select(p => Point(p.name, p.x, p.z)).ToArray();

    /// <summary>
    /// AddLink returns null for a repeated pair, so link a pair once.
    /// </summary>
    public WayLink Link(WayPoint a, WayPoint b, bool built = true)
    {
        var link = system.AddLink(a, b);
        if (built) link.Build();
        return link;
    }

    /// <summary>
    /// Needs three points or more; initialising throws below that.
    /// </summary>
    public PathFinder Finder()
    {
        var finder = s.Spawn<PathFinder>();
        finder.InitPathPointsFromWaypointSystem();
        return finder;
    }

    public static string Names(IEnumerable<Component> route) => route == null ? "none" : string.Join(" ", route.Select(p => p.name));
}
