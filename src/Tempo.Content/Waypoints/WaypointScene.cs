/*
 * Registers the way point demo and assembles its objects from WaypointLayout. Build works in the
 * order of dependence: way points go into a dictionary by name, links look up their two ends
 * there, and the graph is then told where the links hang. The route views, path finder, walker and
 * panel follow, and their components are handed to WaypointDemo last, once each exists.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.ModeDemos;
using Tempo.Content.Waypoints;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content
{
    public static partial class Scenes
    {
        /// <summary>
        /// A partial method without a body is dropped along with its calls, so removing this one
        /// would unregister the scene without a compile error.
        /// </summary>
        static partial void RegisterWaypoints(World world) => world.RegisterScene(Waypoints, "Waypoints", WaypointScene.Build);
    }
}

namespace Tempo.Content.Waypoints
{
    /// <summary>
    /// A small road network of way points on a dark ground: links drawn as development lines (white
    /// when built, grey when not), a walker, and the panel that picks routes and builds links. Its
    /// layout is <see cref="WaypointLayout"/>.
    /// </summary>
    public static class WaypointScene
    {
        public static IEnumerable<SceneObject> Build(World world)
        {
            // Centred near the middle of the points, whose z runs from -5.1 to 6.8 (middle 0.85).
            var ground = Make.Object("Ground").At(0, -0.06f, 0.8f).Scale(9.4f, 0.1f, 14.4f)
                .Mesh(Primitives.Cube, Materials.Lit("Ground", "#1C222D"));

            var graph = Make.Object("WayPoints").With<WayPointSystem>();
            var points = new Dictionary<string, WayPoint>();
            var pointLook = Materials.Lit("Point", WaypointDemo.PointColour);
            foreach (var (name, x, z) in WaypointLayout.points)
            {
                // The sphere is a scaled child, so the 0.5 shrinks the look alone and not the
                // collider beside it.
                var p = Make.Object(name).At(x, 0, z)
                    .Child(Make.Object("Look").Scale(0.5f).Mesh(Primitives.Sphere, pointLook))
                    .SphereCollider(0.45f)
                    .With<WayPoint>(out var wp)
                    .With<PathFindingPoint>();
                points[name] = wp;
                graph.Child(p);
            }
            var links = Make.Object("WayLinks");
            // Needs the filled dictionary: a link naming an unknown point throws
            // KeyNotFoundException. The object is named after its ends, such as "A-B".
            foreach (var (a, b, isBuilt) in WaypointLayout.links)
                links.Child(Make.Object(a + "-" + b).With<WayLink>(l => { l.p1 = points[a]; l.p2 = points[b]; l.isBuilt = isBuilt; }));
            graph.Configure<WayPointSystem>(s => s.wayLinksTr = links.node);
            graph.Child(links);

            var walker = Make.Object("Walker").With<RouteWalker>(out var walk)
                .Child(Make.Object("Body").At(0, 0.55f, 0).Scale(0.45f, 0.4f, 0.45f).Mesh(Primitives.Capsule, Materials.Lit("Walker", "#FF5C8A")))
                .Child(Make.Object("Nose").At(0, 0.75f, 0.25f).Scale(0.16f).Mesh(Primitives.Cube, Materials.Lit("Nose", "#FFFFFF")));

            // The table route is wide and low, the built route narrow and higher (0.16 against
            // 0.34, 0.08 against 0.02), so both can show where they share a link.
            var tableView = Make.Object("TableRoute").With<RouteView>(out var table, v => { v.colour = Color.FromHex(WaypointDemo.TableHex); v.width = 0.34f; v.height = 0.02f; });
            var builtView = Make.Object("BuiltRoute").With<RouteView>(out var built, v => { v.colour = Color.FromHex(WaypointDemo.BuiltHex); v.width = 0.16f; v.height = 0.08f; });
            var finder = Make.Object("PathFinder").With<PathFinder>(out var pathFinder);

            var camera = DemoCamera.Looking(WaypointLayout.cameraPosition, WaypointLayout.cameraTarget, WaypointLayout.fieldOfView, "#10131A");
            var sun = Make.Object("Sun").Turn(55, -30, 0).With<Light>(l => l.intensity = 1.05f);

            var canvas = DemoPanel.Build("Waypoints", 118, new[] { new[] { "Build link", "Walk again" } }, out var status, out var buttons);
            foreach (var (name, _, _) in WaypointLayout.points)
                canvas.Child(Make.Rect("Label " + name, 0, 0, 40, 30).Text(name, 22, "#FFFFFF", style: FontStyle.Bold)
                    .With<UiOutline>(o => { o.effectColor = new Color(0, 0, 0, 0.8f); o.effectDistance = new Vector2(1.5f, 1.5f); })
                    .With<WorldLabel>(l => l.target = points[name].node));
            canvas.With<WaypointDemo>(d =>
            {
                d.finder = pathFinder;
                d.tableView = table;
                d.builtView = built;
                d.walker = walk;
                d.status = status;
                // The indexes follow the order of the labels given to DemoPanel.Build, so
                // reordering those means changing these.
                d.linkButton = buttons[0];
                d.walkButton = buttons[1];
                d.firstFrom = WaypointLayout.FirstFrom;
                d.firstTo = WaypointLayout.FirstTo;
            });

            // Way points and links are left out because they are children of graph.
            return new SceneObject[] { camera, sun, ground, graph, tableView, builtView, walker, finder, canvas };
        }
    }
}
