using System.Numerics;
using Tempo.Content.ModeDemos;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Waypoints;

/// <summary>
/// The waypoint scene's wiring: a tap on a point picks where a route starts, the next tap where it
/// ends; the route from the route table (over every link) shows in yellow, the route the path finder
/// builds over built links in cyan, and the walker follows the built one. The button builds or
/// unbuilds the link between the two points, or else the first unbuilt link of the table's route.
/// </summary>
public sealed class WaypointDemo : Behaviour
{
    public static readonly Color FromColour = Color.FromHex("#4ADE80");
    public static readonly Color ToColour = Color.FromHex("#FF8A1E");
    public static readonly Color PointColour = Color.FromHex("#C9D3E0");
    public const string TableHex = "#FFD24A", BuiltHex = "#35D0FF";

    public PathFinder finder;
    public RouteView tableView;
    public RouteView builtView;
    public RouteWalker walker;
    public Text status;
    public Button linkButton;
    public Button walkButton;
    public string firstFrom, firstTo;

    public WayPoint from, to;
    public List<WayPoint> tableRoute;
    public List<PathFindingPoint> builtRoute;
    public WayLink selectedLink;
    public bool picking;

    protected override void OnFirstFrame()
    {
        linkButton?.onClick.Add(OnClick_ToggleLink);
        walkButton?.onClick.Add(OnClick_WalkAgain);
        var system = WayPointSystem.Instance;
        if (system == null) { Log.Error("WaypointDemo: there is no WayPointSystem in the scene."); return; }
        system.BuildPath();
        finder.InitPathPointsFromWaypointSystem();
        from = Find(firstFrom);
        to = Find(firstTo);
        ShowRoutes();
    }

    static WayPoint Find(string name)
    {
        foreach (var p in WayPointSystem.Instance.WayPoints) if (p.IsAlive() && p.name == name) return p;
        return null;
    }

    protected override void OnFrame()
    {
        if (!ScenePointer.TappedCollider(W, out var hit)) return;
        var point = hit.sceneObject?.Get<WayPoint>();
        if (point == null) return;
        if (!picking)
        {
            from = point;
            to = null;
            picking = true;
            selectedLink = null;
            SetLinkButton("Pick the end", false);
            // Nothing to walk again until the route has its end.
            if (walkButton.IsAlive()) walkButton.interactable = false;
            Show(null, null);
            walker.Walk(new[] { from.node.position });
            Paint();
            status.text = $"From <color=#4ADE80>{from.name}</color> to …\nTap the point the route ends at.";
            return;
        }
        picking = false;
        to = point;
        ShowRoutes();
    }

    public void Pick(WayPoint start, WayPoint end)
    {
        from = start;
        to = end;
        picking = false;
        ShowRoutes();
    }

    public void ShowRoutes()
    {
        if (from == null || to == null) return;
        var system = WayPointSystem.Instance;
        tableRoute = system.GetMovePath(from, to, false);
        builtRoute = null;
        if (ReachableOverBuiltLinks(from, to))
        {
            builtRoute = new List<PathFindingPoint>();
            finder.BuildPath(from.Get<PathFindingPoint>(), to.Get<PathFindingPoint>(), builtRoute);
        }
        // Every link of a point ends at the point itself, so a route to the start has no link to offer.
        selectedLink = from == to ? null : from.TryGetLinkToPoint(to) ?? LinkToSwitch(tableRoute);
        Show(tableRoute?.Select(p => p.node.position).ToList(), builtRoute?.Select(p => p.node.position).ToList());
        walker.Walk(builtRoute?.Select(p => p.node.position).ToList() ?? new List<Vector3> { from.node.position });
        Paint();
        Describe();
    }

    /// <summary>The first link of the route that is not built, or else its first link.</summary>
    static WayLink LinkToSwitch(List<WayPoint> route)
    {
        if (route == null || route.Count < 2) return null;
        for (int i = 1; i < route.Count; i++)
        {
            var link = route[i - 1].TryGetLinkToPoint(route[i]);
            if (link != null && !link.isBuilt) return link;
        }
        return route[0].TryGetLinkToPoint(route[1]);
    }

    // The path finder reports an unreachable target as an error; the demo asks first.
    static bool ReachableOverBuiltLinks(WayPoint a, WayPoint b)
    {
        var seen = new HashSet<WayPoint> { a };
        var queue = new Queue<WayPoint>();
        queue.Enqueue(a);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            if (p == b) return true;
            foreach (var n in p.GetBuiltNeighborPoints()) if (seen.Add(n)) queue.Enqueue(n);
        }
        return false;
    }

    void Show(List<Vector3> table, List<Vector3> built)
    {
        tableView.Show(table);
        builtView.Show(built);
    }

    void Paint()
    {
        foreach (var p in WayPointSystem.Instance.WayPoints)
        {
            var r = p.GetInChildren<MeshRenderer>();
            if (r == null) continue;
            r.material.color = p == from ? FromColour : p == to ? ToColour : PointColour;
        }
    }

    void Describe()
    {
        string Names(IEnumerable<Component> route) => string.Join(" ", route.Select(p => p.name));
        string table = tableRoute == null ? "no route" : Names(tableRoute);
        string built = builtRoute == null ? "no route: build a link" : Names(builtRoute);
        string link = selectedLink == null ? "" : $"{selectedLink.P1.name}–{selectedLink.P2.name}";
        status.text =
            $"From <color=#4ADE80>{from.name}</color> to <color=#FF8A1E>{to.name}</color>\n" +
            $"<color={TableHex}>Route table</color> (every link): {table}\n" +
            $"<color={BuiltHex}>Path finder</color> (built links): {built}\n" +
            "Tap two points for a route. White links are built, grey ones not.";
        SetLinkButton(selectedLink == null ? "No link" : (selectedLink.isBuilt ? "Unbuild " : "Build ") + link, selectedLink != null);
        if (walkButton.IsAlive()) walkButton.interactable = true;
    }

    void SetLinkButton(string text, bool usable)
    {
        var label = DemoPanel.Label(linkButton);
        if (label != null) label.text = text;
        if (linkButton.IsAlive()) linkButton.interactable = usable;
    }

    public void OnClick_ToggleLink()
    {
        if (selectedLink == null || picking || from == null || to == null) return;
        if (selectedLink.isBuilt) selectedLink.Destruct();
        else selectedLink.Build();
        Log.Info($"Waypoints: link {selectedLink.P1.name}–{selectedLink.P2.name} {(selectedLink.isBuilt ? "built" : "unbuilt")}");
        finder.InitPathPointsFromWaypointSystem();
        var keep = selectedLink;
        ShowRoutes();
        // The button keeps working on the link it just switched.
        selectedLink = keep;
        Describe();
    }

    public void OnClick_WalkAgain() => ShowRoutes();
}
