using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Routes on request over the built links: each hop is found by a breadth-first search from the
/// target, so a route is a shortest one by number of hops. Usable between
/// <see cref="InitPathPointsFromWaypointSystem"/> and <see cref="Uninitialize"/>.
/// </summary>
public sealed class PathFinder : Behaviour
{
    public const string NotEnoughPoints = "Not enough points to build a path";

    public List<PathFindingPoint> points = new();
    bool _isInitialized;
    /// <summary>Show each point's moves as red development lines in every drawn frame.</summary>
    public bool drawPaths;

    public bool isInitialized => _isInitialized;

    // Reused by every search, so a route allocates nothing.
    [NonSerialized] readonly Queue<PathFindingPoint> searchQueue = new();
    [NonSerialized] readonly HashSet<PathFindingPoint> visited = new();

    /// <summary>
    /// Takes the way points of the scene's system, each point's moves being its built neighbours.
    /// Throws when fewer than three points can take part.
    /// </summary>
    public void InitPathPointsFromWaypointSystem()
    {
        // Until this succeeds the finder is not usable, even if an earlier initialisation was.
        _isInitialized = false;
        points = new List<PathFindingPoint>();
        var system = WayPointSystem.Instance;
        var wayPoints = system?.WayPoints ?? (IReadOnlyList<WayPoint>)Array.Empty<WayPoint>();
        if (wayPoints.Count == 0) Log.Error("Empty waypoints");
        foreach (var wp in wayPoints)
        {
            if (!wp.IsAlive()) continue;
            var pfp = wp.Get<PathFindingPoint>();
            if (pfp == null)
            {
                Log.Error($"PathFinder: way point '{wp.name}' has no PathFindingPoint; it is left out.");
                continue;
            }
            var moves = new List<PathFindingPoint>();
            foreach (var n in wp.GetBuiltNeighborPoints())
            {
                var m = n.Get<PathFindingPoint>();
                if (m != null) moves.Add(m);
            }
            pfp.InitAvailableMovements(moves);
            points.Add(pfp);
        }
        if (points.Count < 3) throw new InvalidOperationException(NotEnoughPoints);
        _isInitialized = true;
    }

    /// <summary>Takes this object's own point and its active descendants' as they are.</summary>
    [AuthoringOperation("Take points from children")]
    public void InitFromChildrenPathPoints()
    {
        points = GetAllInChildren<PathFindingPoint>();
        if (points.Count < 3)
        {
            // The points it was usable over are gone, so it is not usable now.
            _isInitialized = false;
            throw new InvalidOperationException(NotEnoughPoints);
        }
    }

    public void Uninitialize()
    {
        _isInitialized = false;
        points = new List<PathFindingPoint>();
    }

    public PathFindingPoint GetTheNearestPathFindingPoint(Node objectTransform)
    {
        if (objectTransform == null) return null;
        var at = objectTransform.position;
        PathFindingPoint nearest = null;
        float best = float.PositiveInfinity;
        foreach (var p in points)
        {
            if (!p.IsAlive()) continue;
            float d = System.Numerics.Vector3.Distance(p.node.position, at);
            if (d < best) { best = d; nearest = p; }
        }
        return nearest;
    }

    /// <summary>
    /// Appends the route from <paramref name="startPoint"/> to <paramref name="targetPoint"/> to
    /// <paramref name="path"/>: the start, each hop, and the target. When the target cannot be reached
    /// the route stops where it got to, with an error line.
    /// </summary>
    public void BuildPath(PathFindingPoint startPoint, PathFindingPoint targetPoint, List<PathFindingPoint> path)
    {
        if (startPoint == null || targetPoint == null)
        {
            Log.Error($"Are you sure you want go from ({Describe(startPoint)}) to ({Describe(targetPoint)})");
            if (targetPoint == null) Log.Error("Target Point is null, sorry");
            return;
        }
        path.Add(startPoint);
        if (startPoint == targetPoint) return;
        // Each hop is one step nearer the target than the last, so there are fewer hops than points.
        for (int hops = 0; hops <= points.Count + 1; hops++)
        {
            var next = NextHop(startPoint, targetPoint);
            if (next == null)
            {
                Log.Error("Next point is null, sorry");
                return;
            }
            path.Add(next);
            if (next == targetPoint) return;
            startPoint = next;
        }
        Log.Error("Next point is null, sorry");
    }

    /// <summary>The neighbour of <paramref name="start"/> one step nearer <paramref name="target"/>, searching out from the target.</summary>
    PathFindingPoint NextHop(PathFindingPoint start, PathFindingPoint target)
    {
        var queue = searchQueue;
        queue.Clear();
        visited.Clear();
        visited.Add(target);
        queue.Enqueue(target);
        while (queue.Count > 0)
        {
            var q = queue.Dequeue();
            if (q.AvailableMovements == null)
            {
                Log.Error($"currentPoint.AvailableMovements == null {q.name}");
                continue;
            }
            foreach (var m in q.AvailableMovements)
            {
                if (!m.IsAlive() || visited.Contains(m)) continue;
                if (m == start) return q;
                queue.Enqueue(m);
                visited.Add(m);
            }
        }
        return null;
    }

    public PathFindingPoint GetSpiderPoint() => points.Count > 0 ? points[0] : null;

    /// <summary>A point drawn uniformly from the others than <paramref name="currentPoint"/>; null when there is none.</summary>
    public PathFindingPoint GetNextRandomPoint(PathFindingPoint currentPoint)
    {
        int others = 0;
        foreach (var p in points) if (p != currentPoint) others++;
        if (others == 0) return null;
        int pick = W.random.Next(others);
        foreach (var p in points)
        {
            if (p == currentPoint) continue;
            if (pick-- == 0) return p;
        }
        return null;
    }

    protected internal override void OnDevelopmentDraw()
    {
        if (drawPaths) DrawPaths();
    }

    void DrawPaths()
    {
        foreach (var p in points) if (p.IsAlive()) p.DrawPathToAvailableMovements();
    }

    static string Describe(PathFindingPoint p) => p == null ? "null" : p.name;
}
