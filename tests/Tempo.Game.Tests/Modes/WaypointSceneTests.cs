/*
 * Plays the way-point demo scene through taps and button clicks, and compares its two routes. The
 * tableRoute runs over every link, while builtRoute uses built links only, so the two differ
 * wherever an unbuilt link is a shortcut. The first tap picks the start and the second the end,
 * after which the demo offers a link to switch.
 */
using Tempo.Content;
using Tempo.Content.Waypoints;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class WaypointSceneTests
{
    readonly DemoScene d = new(Scenes.Waypoints);
    WaypointDemo Demo => d.Find<WaypointDemo>();
    WayPoint Point(string name) => d.Object(name).Get<WayPoint>();

    [Fact]
    public void The_scene_opens_on_a_route_the_table_and_the_path_finder_see_differently()
    {
        // One entry for each ordered pair, a point with itself included, so every point can reach
        // every other.
        Assert.Equal(WaypointLayout.points.Length * WaypointLayout.points.Length, WayPointSystem.Instance.pathMap.Count);
        Assert.Equal("B E H K", WaypointGraph.Names(Demo.tableRoute));
        Assert.Equal("B A D G J K", WaypointGraph.Names(Demo.builtRoute));
        Assert.Contains("Route table</color> (every link): B E H K", Demo.status.text);
        Assert.Equal(WaypointLayout.links.Length, DevelopmentLines.current.Count);
        Assert.Empty(d.s.log.Errors);
        Assert.Empty(d.s.log.Warnings);
    }

    [Fact]
    public void Two_taps_pick_a_route_the_walker_follows_and_the_button_switches_its_link()
    {
        d.TapAt(Point("M").node.position);
        Assert.True(Demo.picking);
        d.TapAt(Point("L").node.position);
        Assert.Same(Point("M"), Demo.from);
        Assert.Same(Point("L"), Demo.to);
        Assert.Equal("M K L", WaypointGraph.Names(Demo.tableRoute));
        // K-L is not built yet, so the built route goes round by N.
        Assert.Equal("M K N L", WaypointGraph.Names(Demo.builtRoute));
        Assert.Equal("K-L", Demo.selectedLink.name);

        d.Click("BuildlinkButton");
        Assert.True(Demo.selectedLink.isBuilt);
        // Once K-L is built, both routes agree.
        Assert.Equal("M K L", WaypointGraph.Names(Demo.builtRoute));
        Assert.Equal("Unbuild K–L", d.Object("BuildlinkButtonText").Get<Text>().text);

        var walker = d.Find<RouteWalker>();
        d.s.StepSeconds(1.5f);
        // More than one unit from M shows that the walker has left the start of the new route.
        Assert.True(System.Numerics.Vector3.Distance(walker.node.position, Point("M").node.position) > 1);

        d.Click("BuildlinkButton");
        Assert.False(Demo.selectedLink.isBuilt);
        Assert.Equal("M K N L", WaypointGraph.Names(Demo.builtRoute));
    }

    [Fact]
    public void While_the_end_is_picked_and_on_a_route_to_the_start_itself_the_buttons_offer_nothing()
    {
        d.TapAt(Point("K").node.position);
        Assert.True(Demo.picking);
        Assert.False(d.Object("BuildlinkButton").Get<Button>().interactable);
        Assert.False(d.Object("WalkagainButton").Get<Button>().interactable);

        // Tapping the same point twice gives a route of one point: there is no link to switch, but
        // it can still be walked.
        d.TapAt(Point("K").node.position);
        Assert.Equal("K", WaypointGraph.Names(Demo.tableRoute));
        Assert.Null(Demo.selectedLink);
        Assert.Equal("No link", d.Object("BuildlinkButtonText").Get<Text>().text);
        Assert.False(d.Object("BuildlinkButton").Get<Button>().interactable);
        Assert.True(d.Object("WalkagainButton").Get<Button>().interactable);
    }

    [Fact]
    public void A_route_with_no_built_way_says_so()
    {
        // With these two unbuilt, no built way leads to M. The table ignores that and still has a
        // route.
        foreach (var name in new[] { "J-M", "K-M" }) d.Object(name).Get<WayLink>().Destruct();
        // The path finder is initialised again so that it takes in the switched links before Pick
        // asks for a route.
        d.s.world.FindFirst<PathFinder>().InitPathPointsFromWaypointSystem();
        Demo.Pick(Point("A"), Point("M"));
        Assert.Null(Demo.builtRoute);
        Assert.NotNull(Demo.tableRoute);
        Assert.Contains("no route: build a link", Demo.status.text);
        d.AssertStatusFits();
        Assert.Empty(d.s.log.Errors);
    }
}
