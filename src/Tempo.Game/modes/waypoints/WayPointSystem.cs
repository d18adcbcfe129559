using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The way-point graph of the scene: every point and link registers here when created. The route
/// table (<see cref="BuildPath"/>) holds, for every ordered pair of points, the next point on the
/// shortest route between them by summed straight-line lengths, over all links, built or not.
/// </summary>
public sealed partial class WayPointSystem : Behaviour
{
    static WayPointSystem _instance;

    static WayPointSystem()
    {
        ClassState.Register(() => _instance = null);
    }

    public SceneObject wayPointPrefab;
    public SceneObject wayLinkPrefab;
    public Node wayLinksTr;

    public List<WayPoint> wayPoints = new();
    public List<WayLink> wayLinks = new();

    /// <summary>(from, to) → the next point on the route from <c>from</c> to <c>to</c>.</summary>
    public Dictionary<(WayPoint from, WayPoint to), WayPoint> pathMap = new();
    /// <summary>The same for built links only; nothing fills it, so built-only queries find no route.</summary>
    public Dictionary<(WayPoint from, WayPoint to), WayPoint> pathMapBuilt = new();

    public WayPoint testPathFrom;
    public WayPoint testPathTo;
    public WayPoint testNextPoint;

    public static WayPointSystem Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<WayPointSystem>();
        if (_instance != null) _instance.enabled = true;
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    public IReadOnlyList<WayPoint> WayPoints => wayPoints;

    public void RegisterWP(WayPoint wp) => wayPoints.Add(wp);
    public void RegisterLink(WayLink wl) => wayLinks.Add(wl);

    // ------------------------------------------------------------------ editing

    /// <summary>A new point under <paramref name="parent"/>: a copy of the point template, or an empty "WayPoint".</summary>
    public WayPoint AddPoint(Node parent)
    {
        if (wayPointPrefab != null)
        {
            var copy = Instantiate(wayPointPrefab, parent);
            var point = copy.Get<WayPoint>();
            if (point == null) Log.Error($"WayPointSystem: the point template '{wayPointPrefab.name}' has no WayPoint.");
            return point;
        }
        var o = new SceneObject("WayPoint");
        if (parent != null) o.node.SetParent(parent, keepWorldPose: false);
        else W.Place(o);
        o.node.localPosition = Vector3.Zero;
        o.node.localRotation = Quaternion.Identity;
        return o.Add<WayPoint>();
    }

    /// <summary>A new link between two points, or null when either is missing or they are already linked.</summary>
    public WayLink AddLink(WayPoint p1, WayPoint p2)
    {
        if (p1 == null || p2 == null || p1.TryGetLinkToPoint(p2) != null) return null;
        WayLink link;
        if (wayLinkPrefab != null)
        {
            link = Instantiate(wayLinkPrefab, wayLinksTr).Get<WayLink>();
            if (link == null)
            {
                Log.Error($"WayPointSystem: the link template '{wayLinkPrefab.name}' has no WayLink.");
                return null;
            }
        }
        else
        {
            var o = new SceneObject("WayLink");
            if (wayLinksTr != null) o.node.SetParent(wayLinksTr, keepWorldPose: false);
            else W.Place(o);
            o.node.localPosition = Vector3.Zero;
            o.node.localRotation = Quaternion.Identity;
            link = o.Add<WayLink>();
        }
        link.SetWayPoints(p1, p2);
        return link;
    }

    [AuthoringOperation("Destroy points")]
    public void DestroyPoints()
    {
        foreach (var p in wayPoints) if (p.IsAlive()) World.DestroyObject(p.sceneObject);
        wayPoints = new List<WayPoint>();
    }

    [AuthoringOperation("Destroy links")]
    public void DestroyLinks()
    {
        foreach (var l in wayLinks) if (l.IsAlive()) World.DestroyObject(l.sceneObject);
        wayLinks = new List<WayLink>();
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The registered point nearest to <paramref name="pos"/>, the earliest registered on a tie; null with none.</summary>
    public WayPoint GetNearestPoint(Vector3 pos)
    {
        WayPoint nearest = null;
        float best = 1e36f;
        foreach (var p in wayPoints)
        {
            if (!p.IsAlive()) continue;
            float d = Vector3.Distance(p.node.position, pos);
            if (d < best) { best = d; nearest = p; }
        }
        return nearest;
    }

    public bool IsLinkAdded(WayPoint p1, WayPoint p2, bool isBuiltOnly)
    {
        var link = p1?.TryGetLinkToPoint(p2);
        if (link == null) return false;
        return !isBuiltOnly || link.isBuilt;
    }

    /// <summary>The next point from <paramref name="current"/> towards <paramref name="next"/>, or null.</summary>
    public WayPoint GetNextMovePoint(WayPoint current, WayPoint next, bool isBuiltOnly)
    {
        var map = isBuiltOnly ? pathMapBuilt : pathMap;
        return current != null && next != null && map.TryGetValue((current, next), out var step) ? step : null;
    }

    /// <summary>
    /// The whole route from <paramref name="current"/> to <paramref name="next"/>, both included, or null
    /// when the table has no route (or the table no longer leads there: rebuild it after editing).
    /// </summary>
    public List<WayPoint> GetMovePath(WayPoint current, WayPoint next, bool isBuiltOnly)
    {
        var map = isBuiltOnly ? pathMapBuilt : pathMap;
        if (current == null || next == null || !map.ContainsKey((current, next))) return null;
        var path = new List<WayPoint> { current };
        var point = current;
        // A route visits each point once; more steps than entries means the table is stale.
        int limit = pathMap.Count + 1;
        while (point != next)
        {
            if (!pathMap.TryGetValue((point, next), out var step) || step == null || --limit < 0) return null;
            path.Add(step);
            point = step;
        }
        return path;
    }

    [AuthoringOperation("Test from-to")]
    public void TestFromTo()
    {
        if (testPathFrom != null && testPathTo != null && pathMap.TryGetValue((testPathFrom, testPathTo), out var next))
            testNextPoint = next;
    }

    // ------------------------------------------------------------------ the route table

    /// <summary>
    /// Fills the route table for the points and links present now. A pair with no route between
    /// its points gets no entry (one warning line counts them).
    /// </summary>
    [AuthoringOperation("Build path table")]
    public void BuildPath()
    {
        foreach (var link in wayLinks) if (link.IsAlive()) link.CalcDistance();
        var search = new RouteSearch(wayPoints);
        pathMap = new Dictionary<(WayPoint, WayPoint), WayPoint>(search.registered * search.registered);
        int unreachable = 0;
        for (int from = 0; from < search.registered; from++)
        {
            search.BuildFromPoint(from);
            var fromPoint = search.points[from];
            for (int to = 0; to < search.registered; to++)
            {
                var toPoint = search.points[to];
                WayPoint next;
                if (from == to || fromPoint.TryGetLinkToPoint(toPoint) != null) next = toPoint;
                else if (search.hop[to] >= 0) next = search.points[search.hop[to]];
                else { unreachable++; continue; }
                TryAdd(fromPoint, toPoint, next);
                Log.Info("Contains " + fromPoint.name + " => " + toPoint.name);
            }
        }
        Log.Info("Created paths: " + pathMap.Count);
        if (unreachable > 0)
            Log.Warning($"WayPointSystem: {unreachable} ordered pairs of points have no route between them (the graph is not connected); they have no entry.");
    }

    void TryAdd(WayPoint from, WayPoint to, WayPoint next) => pathMap[(from, to)] = next;
}
