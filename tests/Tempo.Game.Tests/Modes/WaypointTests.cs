/*
 * Checks the waypoint graph on three levels: the route table that WayPointSystem fills, the
 * editing of points and links, and the PathFinder that searches over them. The two kinds of route
 * differ: the table goes by length over the links, built or not, while PathFinder counts hops over
 * built links only. A test sets up a small graph with the WaypointGraph helper, then runs
 * BuildPath or initialises a finder, and runs it again after changing links, before asking for
 * routes. Log texts are compared too, so rewording a message breaks tests here.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class RouteTableTests
{
    /// <summary>
    /// Random graphs on a small grid (so equal lengths are common), some with islands: every pair the
    /// table knows must step to a neighbour on a shortest route, the whole route must be that short,
    /// and pairs with no route must have no entry. Shortest lengths come from Floyd–Warshall.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 0.5)]
    [InlineData(2, 9, 0.35)]
    [InlineData(3, 12, 0.25)]
    [InlineData(4, 12, 0.12)]
    [InlineData(5, 16, 0.2)]
    public void The_table_steps_along_shortest_routes_and_leaves_out_unreachable_pairs(int seed, int count, double linkChance)
    {
        var g = new WaypointGraph();
        // One seeded generator first places the points and then picks the links, so an extra draw
        // anywhere gives a different graph for each row of data.
        var random = new Random(seed);
        var used = new HashSet<(int, int)>();
        var points = new List<WayPoint>();
        // Repeated cells are drawn again until there are enough points. The grid has 25 cells, so
        // a count above 25 would never end; the largest used is 16.
        while (points.Count < count)
        {
            var at = (random.Next(5), random.Next(5));
            if (used.Add(at)) points.Add(g.Point("P" + points.Count, at.Item1, at.Item2));
        }
        int n = points.Count;
        var dist = new double[n, n];
        // Infinity means that no route is known yet, and a point is 0 away from itself.
        for (int i = 0; i < n; i++) for (int j = 0; j < n; j++) dist[i, j] = i == j ? 0 : double.PositiveInfinity;
        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        {
            // Each pair is drawn once, with i below j, and both directions get the same length. An
            // unlinked pair stays at infinity.
            if (random.NextDouble() >= linkChance) continue;
            // Whether a link is built is random because the table must not care: the expected
            // length is recorded either way.
            g.Link(points[i], points[j], built: random.Next(2) == 0);
            dist[i, j] = dist[j, i] = Vector3.Distance(points[i].node.position, points[j].node.position);
        }
        // The middle point k has to be the outer loop: after each round, the lengths are the
        // shortest that pass only through the points up to k. Infinity is never less than
        // infinity, so separate islands stay apart.
        for (int k = 0; k < n; k++) for (int i = 0; i < n; i++) for (int j = 0; j < n; j++)
            if (dist[i, k] + dist[k, j] < dist[i, j]) dist[i, j] = dist[i, k] + dist[k, j];

        g.system.BuildPath();

        int entries = 0, missing = 0;
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            // The last argument asks for routes over built links only; false takes them all.
            var next = g.system.GetNextMovePoint(points[i], points[j], false);
            var route = g.system.GetMovePath(points[i], points[j], false);
            if (double.IsPositiveInfinity(dist[i, j]))
            {
                Assert.Null(next);
                Assert.Null(route);
                missing++;
                continue;
            }
            // A point paired with itself counts as an entry, with itself as the next step.
            entries++;
            Assert.NotNull(next);
            int k = points.IndexOf(next);
            if (i == j) Assert.Equal(i, k);
            else
            {
                Assert.True(g.system.IsLinkAdded(points[i], next, false), $"{points[i].name} => {points[j].name} steps to {next.name}, not a neighbour");
                // With ties, more than one neighbour is right, so the test checks the length and
                // not the name. From (0,0) to (1,1) over a unit square, either corner gives 1 + 1
                // = 2.
                Assert.Equal(dist[i, j], dist[i, k] + dist[k, j], 4);
            }
            Assert.Equal(points[i], route[0]);
            Assert.Equal(points[j], route[^1]);
            double length = 0;
            for (int r = 1; r < route.Count; r++) length += Vector3.Distance(route[r - 1].node.position, route[r].node.position);
            // The table is followed link by link, which would show a first step that is right but
            // a route that strays later. Distances are floats, hence only four decimals.
            Assert.Equal(dist[i, j], length, 4);
        }
        // Entries and missing pairs add up to n × n, 36 for six points. The map must hold just the
        // reachable ones, the log has one "Contains " line for each, and the warning comes only if
        // something is missing.
        Assert.Equal(entries, g.system.pathMap.Count);
        Assert.Contains("Created paths: " + entries, g.s.log.Texts());
        Assert.Equal(entries, g.s.log.Count("Contains "));
        Assert.Equal(missing > 0, g.s.log.Warnings.Any(w => w.Contains($"{missing} ordered pairs of points have no route")));
    }

    [Fact]
    public void A_line_steps_through_its_middle_and_every_point_leads_to_itself()
    {
        var g = new WaypointGraph();
        var (a, b, c) = (g.Point("A", 0, 0), g.Point("B", 1, 0), g.Point("C", 2, 0));
        g.Link(a, b);
        g.Link(b, c);
        g.system.BuildPath();

        Assert.Same(b, g.system.GetNextMovePoint(a, c, false));
        Assert.Equal("A B C", WaypointGraph.Names(g.system.GetMovePath(a, c, false)));
        Assert.Equal("C B A", WaypointGraph.Names(g.system.GetMovePath(c, a, false)));
        foreach (var p in new[] { a, b, c })
        {
            Assert.Same(p, g.system.GetNextMovePoint(p, p, false));
            Assert.Equal(p.name, WaypointGraph.Names(g.system.GetMovePath(p, p, false)));
        }
        // Three points make 3 × 3 = 9 ordered pairs, the ones from a point to itself included.
        Assert.Equal(9, g.system.pathMap.Count);
        Assert.Contains("Contains A => C", g.s.log.Texts());
        // Nothing fills the built-only table.
        Assert.Null(g.system.GetNextMovePoint(a, c, true));
        Assert.Null(g.system.GetMovePath(a, c, true));
    }

    /// <summary>Two equally short ways round a square: the one through the start's first link wins.</summary>
    [Theory]
    [InlineData(false, "B")]
    [InlineData(true, "C")]
    public void Of_equal_routes_the_one_through_the_first_link_wins(bool cFirst, string expected)
    {
        var g = new WaypointGraph();
        var (a, b, c, d) = (g.Point("A", 0, 0), g.Point("B", 1, 0), g.Point("C", 0, 1), g.Point("D", 1, 1));
        // Both ways to D are 1 + 1 = 2 long and the remaining links are the same, so the order of
        // A's two links is all that can decide.
        if (cFirst) { g.Link(a, c); g.Link(a, b); }
        else { g.Link(a, b); g.Link(a, c); }
        g.Link(b, d);
        g.Link(c, d);
        g.system.BuildPath();
        Assert.Equal(expected, g.system.GetNextMovePoint(a, d, false).name);
    }

    [Fact]
    public void A_longer_route_of_fewer_links_loses_to_a_shorter_one_of_more()
    {
        var g = new WaypointGraph();
        // A to D: over the hump B (2 links, long) or along the floor E, F (3 links, short).
        var (a, b, d, e, f) = (g.Point("A", 0, 0), g.Point("B", 1.5f, 4), g.Point("D", 3, 0), g.Point("E", 1, 0), g.Point("F", 2, 0));
        g.Link(a, b); g.Link(b, d);
        g.Link(a, e); g.Link(e, f); g.Link(f, d);
        g.system.BuildPath();
        Assert.Equal("A E F D", WaypointGraph.Names(g.system.GetMovePath(a, d, false)));
    }

    [Fact]
    public void Rebuilding_forgets_what_is_gone_and_learns_new_links()
    {
        var g = new WaypointGraph();
        var (a, b, c) = (g.Point("A", 0, 0), g.Point("B", 1, 0), g.Point("C", 2, 0));
        g.Link(a, b);
        g.system.BuildPath();
        Assert.Null(g.system.GetMovePath(a, c, false));
        g.Link(b, c);
        // The table is filled by BuildPath, so the new link to C needs another run before a route
        // can use it.
        g.system.BuildPath();
        Assert.Equal("A B C", WaypointGraph.Names(g.system.GetMovePath(a, c, false)));
    }
}

public class WayPointEditingTests
{
    readonly WaypointGraph g = new();

    [Fact]
    public void Linking_twice_makes_nothing_and_each_end_knows_its_links()
    {
        var links = g.s.Spawn("Links");
        // Links made from now on are put under this node, which lets the child count below show
        // that a refused link leaves no stray object behind.
        g.system.wayLinksTr = links.node;
        var (a, b) = (g.Point("A", 0, 0), g.Point("B", 3, 4));

        var link = g.system.AddLink(a, b);
        Assert.NotNull(link);
        Assert.Equal("WayLink", link.name);
        Assert.Same(links.node, link.node.parent);
        Assert.True(link.isInitialized);
        // AddLink returns null when the pair is already linked, in either direction, or when an
        // end is missing.
        Assert.Null(g.system.AddLink(a, b));
        Assert.Null(g.system.AddLink(b, a));
        Assert.Null(g.system.AddLink(a, null));
        Assert.Single(g.system.wayLinks);
        Assert.Equal(1, links.node.childCount);
        Assert.Same(link, a.TryGetLinkToPoint(b));
        Assert.Same(link, b.TryGetLinkToPoint(a));
        Assert.Same(b, link.GetInverse(a));
        // A point that is on neither end has no opposite, and the answer is null.
        Assert.Null(link.GetInverse(g.Point("Z", 9, 9)));

        g.system.BuildPath();
        // A 3-4-5 triangle: the ends are 3 and 4 apart on the two axes, so the link is 5 long.
        Assert.Equal(5f, link.distance, 5);
    }

    [Fact]
    public void Points_and_links_come_from_their_templates_when_set()
    {
        var pointTemplate = new SceneObject("Marker");
        pointTemplate.Add<WayPoint>();
        var linkTemplate = new SceneObject("Road");
        linkTemplate.Add<WayLink>();
        // With a template set, the system clones it, which shows in the "(Clone)" names; the clone
        // must carry the WayPoint or WayLink component that gets registered.
        g.system.wayPointPrefab = pointTemplate;
        g.system.wayLinkPrefab = linkTemplate;
        var parent = g.s.Spawn("Graph");

        var p = g.system.AddPoint(parent.node);
        var q = g.system.AddPoint(parent.node);
        Assert.Equal("Marker(Clone)", p.name);
        Assert.Same(parent.node, p.node.parent);
        Assert.Equal(new[] { p, q }, g.system.WayPoints);
        var link = g.system.AddLink(p, q);
        Assert.Equal("Road(Clone)", link.name);
        Assert.Equal(new[] { link }, g.system.wayLinks);

        // Without a template a plain object named WayPoint is made, at its parent's origin.
        g.system.wayPointPrefab = null;
        var plain = g.system.AddPoint(parent.node);
        Assert.Equal("WayPoint", plain.name);
        Assert.Equal(Vector3.Zero, plain.node.localPosition);
    }

    [Fact]
    public void A_link_with_a_missing_end_stays_as_it_was()
    {
        var (a, b) = (g.Point("A", 0, 0), g.Point("B", 1, 0));
        var link = g.system.AddLink(a, b);
        // The missing end is reported and nothing is changed, not even the end that was given.
        link.SetWayPoints(null, b);
        Assert.Equal(new[] { "Cant set empty p1, p2" }, g.s.log.Errors);
        Assert.Same(a, link.P1);
        Assert.Same(b, link.P2);
    }

    [Fact]
    public void A_link_given_new_ends_leaves_its_old_ones()
    {
        var (a, b, c) = (g.Point("A", 0, 0), g.Point("B", 1, 0), g.Point("C", 2, 0));
        var link = g.system.AddLink(a, b);
        // New ends mean leaving the registry of the old one: B has no links left, and A lists C
        // alone, without B or a second entry.
        link.SetWayPoints(a, c);
        Assert.Empty(b.wayLinks);
        Assert.Equal(new[] { c }, a.GetNeighborPoints());
    }

    [Fact]
    public void Switching_a_link_changes_only_what_goes_over_built_links()
    {
        var (a, b, c) = (g.Point("A", 0, 0), g.Point("B", 1, 0), g.Point("C", 2, 0));
        var ab = g.Link(a, b, built: false);
        g.Link(b, c);
        // The flag separates the two views of a link: false asks whether it exists, true whether
        // it is also built.
        Assert.True(g.system.IsLinkAdded(a, b, false));
        Assert.False(g.system.IsLinkAdded(a, b, true));
        Assert.Equal(new[] { b }, a.GetNeighborPoints());
        Assert.Empty(a.GetBuiltNeighborPoints());

        ab.Build();
        Assert.True(g.system.IsLinkAdded(a, b, true));
        Assert.Equal(new[] { b }, a.GetBuiltNeighborPoints());
        // Neighbours come in the order in which the links were added, so A stays before C even
        // though its link was built later.
        Assert.Equal(new[] { a, c }, b.GetBuiltNeighborPoints());

        ab.Destruct();
        Assert.False(ab.isBuilt);
        Assert.Equal(new[] { c }, b.GetBuiltNeighborPoints());
    }

    [Fact]
    public void The_nearest_point_is_the_earliest_of_equals_and_none_without_points()
    {
        Assert.Null(g.system.GetNearestPoint(Vector3.Zero));
        var (a, b, c) = (g.Point("A", -1, 0), g.Point("B", 1, 0), g.Point("C", 0, 3));
        // A and B are both 1 away and A was added first. From 0.9 B is only 0.1 away, and from (0,
        // 9) C is 6 away against about 9.06 for the others; there is no limit to the distance.
        Assert.Same(a, g.system.GetNearestPoint(Vector3.Zero));
        Assert.Same(b, g.system.GetNearestPoint(new Vector3(0.9f, 0, 0)));
        Assert.Same(c, g.system.GetNearestPoint(new Vector3(0, 0, 9)));
    }

    [Fact]
    public void Destroying_clears_the_registries_and_the_objects()
    {
        var (a, b) = (g.Point("A", 0, 0), g.Point("B", 1, 0));
        var link = g.system.AddLink(a, b);
        g.system.DestroyLinks();
        g.system.DestroyPoints();
        Assert.Empty(g.system.WayPoints);
        Assert.Empty(g.system.wayLinks);
        // The variables still refer to the destroyed objects, so IsAlive can show that the objects
        // went as well as their entries in the lists.
        Assert.False(a.IsAlive());
        Assert.False(link.IsAlive());
        Assert.Null(g.system.GetNearestPoint(Vector3.Zero));
    }

    [Fact]
    public void Removing_a_points_links_is_for_a_stopped_game_only()
    {
        var (a, b) = (g.Point("A", 0, 0), g.Point("B", 1, 0));
        g.system.AddLink(a, b);
        // While the game plays, the call only logs a warning and leaves the links; with
        // isAuthoring set, the same call removes them.
        a.Editor_RemoveLinks();
        Assert.Single(a.wayLinks);
        Assert.Single(g.s.log.Warnings);
        g.s.world.isAuthoring = true;
        a.Editor_RemoveLinks();
        Assert.Empty(a.wayLinks);
    }

    [Fact]
    public void A_second_system_removes_itself_and_points_join_the_first()
    {
        var second = g.s.Spawn<WayPointSystem>("Second");
        // The second system is gone after one step, and points made afterwards still land in the
        // first one.
        g.s.Step();
        Assert.False(second.IsAlive());
        Assert.Contains("Destroying Second, caused by one singleton instance", g.s.log.Texts());
        var p = g.Point("A", 0, 0);
        Assert.Same(g.system, WayPointSystem.Instance);
        Assert.Equal(new[] { p }, g.system.WayPoints);
    }

    [Theory]
    [InlineData(false, true, 1f, 1f, 1f)]
    [InlineData(false, false, 0.45f, 0.45f, 0.45f)]
    [InlineData(true, true, 0f, 0f, 1f)]
    [InlineData(true, false, 1f, 0.5f, 0f)]
    public void Links_show_as_lines_coloured_by_whether_they_are_built(bool debug, bool built, float r, float gr, float b)
    {
        // Both fields are static and keep their values after the test, so each case sets them
        // itself. debugColor shows only on unbuilt links in debug mode; built ones turn blue
        // there, and outside it links are white or grey.
        WayLink.isDebug = debug;
        WayLink.debugColor = new Color(1f, 0.5f, 0f);
        var (p, q) = (g.Point("A", 0, 0), g.Point("B", 1, 0));
        g.Link(p, q, built);
        g.s.Step();
        var line = Assert.Single(DevelopmentLines.current);
        Assert.Equal(new Color(r, gr, b), line.color);
        Assert.Equal(new Vector3(1, 0, 0), line.to - line.from);
    }
}

public class PathFinderTests
{
    readonly WaypointGraph g = new();

    [Fact]
    public void Fewer_than_three_points_cannot_make_a_path_finder()
    {
        var finder = g.s.Spawn<PathFinder>();
        // With no points at all an error is logged as well as thrown, and the finder stays
        // uninitialised.
        var none = Assert.Throws<InvalidOperationException>(finder.InitPathPointsFromWaypointSystem);
        Assert.Equal("Not enough points to build a path", none.Message);
        Assert.Equal(new[] { "Empty waypoints" }, g.s.log.Errors);

        g.Link(g.Point("A", 0, 0), g.Point("B", 1, 0));
        Assert.Throws<InvalidOperationException>(finder.InitPathPointsFromWaypointSystem);
        Assert.False(finder.isInitialized);
        // The third point has no link and is still enough: points are counted, not connections.
        g.Point("C", 2, 0);
        finder.InitPathPointsFromWaypointSystem();
        Assert.True(finder.isInitialized);
        finder.Uninitialize();
        Assert.False(finder.isInitialized);

        // A later attempt that fails leaves it uninitialised: it no longer claims the points it could not take.
        finder.InitPathPointsFromWaypointSystem();
        g.system.DestroyPoints();
        Assert.Throws<InvalidOperationException>(finder.InitPathPointsFromWaypointSystem);
        Assert.False(finder.isInitialized);
    }

    [Fact]
    public void Taking_too_few_points_from_the_children_leaves_it_uninitialised()
    {
        g.Points(("A", 0, 0), ("B", 1, 0), ("C", 2, 0));
        var finder = g.Finder();
        Assert.True(finder.isInitialized);
        var child = g.s.Spawn("Child");
        child.node.SetParent(finder.node);
        var own = child.Add<PathFindingPoint>();
        var none = Assert.Throws<InvalidOperationException>(finder.InitFromChildrenPathPoints);
        Assert.Equal("Not enough points to build a path", none.Message);
        // The list has already been replaced by the one child when the call throws, so
        // isInitialized, not the points, tells whether the finder can be used.
        Assert.Equal(new[] { own }, finder.points);
        Assert.False(finder.isInitialized);

        // Three of its own are enough: those are the points it routes over.
        finder.Add<PathFindingPoint>();
        var other = g.s.Spawn("Other");
        other.node.SetParent(finder.node);
        other.Add<PathFindingPoint>();
        finder.InitFromChildrenPathPoints();
        Assert.Equal(3, finder.points.Count);
    }

    /// <summary>A ring of six with a built shortcut: routes count hops over built links only.</summary>
    [Fact]
    public void Routes_go_hop_by_hop_over_built_links_and_follow_switched_links()
    {
        var p = g.Points(("P0", 0, 0), ("P1", 1, 0), ("P2", 2, 0), ("P3", 2, 1), ("P4", 1, 1), ("P5", 0, 1));
        // Link i joins point i to the next, and the remainder closes the ring: ring[0] is P0–P1,
        // ring[3] is P3–P4 and ring[5] is P5–P0.
        var ring = Enumerable.Range(0, 6).Select(i => g.Link(p[i], p[(i + 1) % 6])).ToArray();
        var finder = g.Finder();
        var f = finder.points;
        // The finder keeps the points in the order they were added, so Route can use the same
        // numbers as p.
        Assert.Equal(p.Select(x => x.Get<PathFindingPoint>()), f);

        // Gives BuildPath a new list each time, so that no earlier route is mixed into the names.
        string Route(int from, int to)
        {
            var path = new List<PathFindingPoint>();
            finder.BuildPath(f[from], f[to], path);
            return WaypointGraph.Names(path);
        }

        Assert.Equal("P0 P1", Route(0, 1));
        Assert.Equal("P0 P1 P2 P3", Route(0, 3));     // three hops either way round: the search from P3 meets P1 first
        Assert.Equal("P1 P0 P5", Route(1, 5));

        ring[0].Destruct();              // P0–P1 no longer built
        // The finder takes its movements from the links when it is initialised, so a switched link
        // counts only after doing this again.
        finder.InitPathPointsFromWaypointSystem();
        Assert.Equal("P1 P2 P3 P4 P5", Route(1, 5));

        ring[3].Destruct();              // and P3–P4: P1 can no longer reach P5
        finder.InitPathPointsFromWaypointSystem();
        // With two links gone the ring falls into P1 P2 P3 and P4 P5 P0. An unreachable target
        // leaves the start alone in the path and logs an error, so the path is not empty.
        Assert.Equal("P1", Route(1, 5));
        Assert.Equal(new[] { "Next point is null, sorry" }, g.s.log.Errors);
    }

    [Fact]
    public void Missing_ends_are_reported_and_a_route_to_the_start_is_the_start()
    {
        var p = g.Points(("A", 0, 0), ("B", 1, 0), ("C", 2, 0));
        g.Link(p[0], p[1]); g.Link(p[1], p[2]);
        var finder = g.Finder();
        var path = new List<PathFindingPoint>();

        finder.BuildPath(finder.points[0], null, path);
        Assert.Empty(path);
        Assert.Equal(new[] { "Are you sure you want go from (A) to (null)", "Target Point is null, sorry" }, g.s.log.Errors);

        finder.BuildPath(finder.points[1], finder.points[1], path);
        Assert.Equal("B", WaypointGraph.Names(path));

        // The search starts at the target, so C's missing movements stop it at once and only the
        // start is in the path.
        finder.points[2].availableMovements = null;
        path.Clear();
        finder.BuildPath(finder.points[0], finder.points[2], path);
        Assert.Contains("currentPoint.AvailableMovements == null C", g.s.log.Errors);
        Assert.Equal("A", WaypointGraph.Names(path));
    }

    [Fact]
    public void Nearest_first_and_random_points()
    {
        var p = g.Points(("A", 0, 0), ("B", 4, 0), ("C", 8, 0));
        var finder = g.Finder();
        var probe = g.s.Spawn("Probe");
        probe.node.position = new Vector3(5, 0, 1);
        // At (5, 1) the probe is about 1.4 from B and 3.2 from C. At (2, 0) it is 2 from both A
        // and B, and the earlier point wins.
        Assert.Equal("B", finder.GetTheNearestPathFindingPoint(probe.node).name);
        probe.node.position = new Vector3(2, 0, 0);
        Assert.Equal("A", finder.GetTheNearestPathFindingPoint(probe.node).name);
        Assert.Equal("A", finder.GetSpiderPoint().name);

        var seen = new HashSet<string>();
        // The draws must give both other points and never the current one. If both are equally
        // likely, the chance that 60 draws miss one is about 2 in 2⁶⁰.
        for (int i = 0; i < 60; i++)
        {
            var next = finder.GetNextRandomPoint(finder.points[1]);
            Assert.NotEqual("B", next.name);
            seen.Add(next.name);
        }
        Assert.Equal(new[] { "A", "C" }, seen.Order());

        // With the current point as the only one there is nothing else to choose, and the answer
        // is null.
        finder.points = new List<PathFindingPoint> { finder.points[0] };
        Assert.Null(finder.GetNextRandomPoint(finder.points[0]));
    }
}
