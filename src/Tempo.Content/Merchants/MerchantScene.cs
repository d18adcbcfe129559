/*
 * Lays out the trading scene in code and connects its parts. Build makes the managers, counter,
 * player, spawner and panel, and hands the shop level to EditorDatabase, from where MerchantDemo
 * has the LevelManager create it. Shop makes both locations through one shared method that takes
 * their paths and a dressing function. Location indices tie the scene together: the order in Shop
 * must match goodsTemplates here and Loads in MerchantFigures. The paths, the counter and the drop
 * points are placed around CounterStop.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.Levels;
using Tempo.Content.Merchants;
using Tempo.Content.ModeDemos;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content
{
    public static partial class Scenes
    {
        /// <summary>
        /// Hands over the Build method itself, so the objects are made when the world calls it and
        /// not at registration.
        /// </summary>
        static partial void RegisterMerchants(World world) => world.RegisterScene(Merchants, "Merchants", MerchantScene.Build);
    }
}

namespace Tempo.Content.Merchants
{
    /// <summary>
    /// A trading counter with the player behind it, in a shop level with two locations (a market
    /// and a harbour) that merchants walk into from their own doors; a passer-by walks its round in
    /// each; the panel brings merchants in, picks the next, trades, sends them out and moves the shop.
    /// </summary>
    public static class MerchantScene
    {
        /// <summary>
        /// Where a merchant stands to trade. The counter top's near edge is at x = 1.3 - 0.475 =
        /// 0.825, about half a unit in front of it; moving the counter means moving this point too.
        /// </summary>
        public static readonly Vector3 CounterStop = new(0.3f, 0, 0);

        public static IEnumerable<SceneObject> Build(World world)
        {
            var managers = Make.Object("Managers")
                .With<MainData>()
                .With<CoroutineActions>()
                .With<IndependedMoveSystem>()
                .With<EditorDatabase>(d => d.levelDatas = new List<SceneObject> { Shop() })
                .With<LevelManager>();

            var wood = Materials.Lit("Counter", "#8A5A33");
            // The parts are stacked by their centres: the front reaches 1.0, the top spans 0.99 to
            // 1.07, and the scales start at 1.07.
            var counter = Make.Object("Counter")
                .Child(LevelKit.Box("Front", 1.3f, 0.5f, 0, 0.7f, 1.0f, 2.6f, wood))
                .Child(LevelKit.Box("Top", 1.3f, 1.03f, 0, 0.95f, 0.08f, 2.8f, Materials.Lit("CounterTop", "#C49A6C")))
                .Child(LevelKit.Box("Scales", 1.3f, 1.12f, 0.8f, 0.3f, 0.1f, 0.3f, LevelKit.Metal));
            // A yaw of -90 turns the player towards negative x, facing the merchant across the
            // counter.
            var player = MerchantFigures.Player(new Vector3(2.2f, 0, 0), -90);

            // This spot lies behind the camera, which stands at z = -6.6 and looks towards
            // positive z.
            var spawner = Make.Object("Merchants waiting").At(-12, 0, -10).With<MercantSpawner>(s => s.mercantPrefab = MerchantFigures.Merchant());
            var mover = Make.Object("Merchant mover").With<MercantMover>();
            var marker = Make.Object("Selected marker").Scale(0.22f).Mesh(Primitives.Cube, Materials.Unlit("Marker", "#FFD24A"));

            var camera = DemoCamera.Looking(new Vector3(-0.6f, 4.3f, -6.6f), new Vector3(1.2f, 1.0f, 2.4f), 50, "#9FD3F0");
            var sun = Make.Object("Sun").Turn(50, -30, 0).With<Light>(l => { l.intensity = 1.05f; l.color = Color.FromHex("#FFF4E0"); });

            var canvas = DemoPanel.Build("Merchants", 142, new[]
            {
                new[] { "Bring in", "Next", "Trade" },
                new[] { "Send out", "Move the shop" },
            }, out var status, out var buttons);
            canvas.With<MerchantDemo>(d =>
            {
                // Buttons come back in one flat list, row after row, so changing the order of the
                // labels above means changing these indices.
                d.status = status;
                (d.bringInButton, d.nextButton, d.tradeButton, d.sendOutButton, d.locationButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
                d.selectedMarker = marker.node;
                d.coinsTemplate = Coins();
                // One item per location, in the order of Shop: the melon for the market, the fish
                // for the harbour.
                d.goodsTemplates = new List<SceneObject>
                {
                    LevelKit.Ball("Melon", Vector3.Zero, new Vector3(0.26f, 0.24f, 0.26f), Materials.Lit("Melon", "#6FBF3F")).obj,
                    LevelKit.Ball("Fish", Vector3.Zero, new Vector3(0.12f, 0.16f, 0.42f), Materials.Lit("Fish", "#A9C4D9")).obj,
                };
            });

            // The merchant, coin and goods templates and the shop level are left out on purpose:
            // they are reached through component fields and serve as sources for what appears
            // later.
            return new SceneObject[] { managers, camera, sun, counter, player, spawner, mover, marker, canvas };
        }

        static SceneObject Coins()
        {
            var gold = Materials.Lit("Gold", "#F2C230");
            var stack = Make.Object("Coins");
            // Discs 0.03 thick are set 0.035 apart, which leaves a thin gap so that the three
            // coins can be told apart.
            for (int i = 0; i < 3; i++) stack.Child(LevelKit.Post("Coin" + i, new Vector3(0, i * 0.035f, 0), 0.14f, 0.03f, gold));
            return stack;
        }

        /// <summary>The shop level: its two locations, each with its ground, dressing, paths and passer-by.</summary>
        static SceneObject Shop()
        {
            // The first entry point has the arch's x of 0.4 and lies just inside it, so the arch
            // and the path should move together. The passer-by's round runs out and back along z =
            // 11.5, beyond the arch.
            var market = Location("Market", 0, "#D9C08A",
                enter: new[] { new Vector3(0.4f, 0, 9f), new Vector3(-0.2f, 0, 5f), new Vector3(-0.7f, 0, 1.6f) },
                exit: new[] { new Vector3(-1.4f, 0, -1.0f), new Vector3(-4f, 0, -1.6f), new Vector3(-9, 0, -2) },
                round: new[] { new Vector3(-5, 0, 11.5f), new Vector3(5.5f, 0, 11.5f), new Vector3(-5, 0, 11.5f) },
                dressing: MarketDressing);
            // Merchants come in at x = 3.4, in line with the gangway that HarbourDressing lays
            // there.
            var harbour = Location("Harbour", 1, "#8B6B4A",
                enter: new[] { new Vector3(3.4f, 0, 8.8f), new Vector3(1.4f, 0, 4.2f), new Vector3(-0.5f, 0, 1.5f) },
                exit: new[] { new Vector3(-1.4f, 0, -1.0f), new Vector3(-4f, 0, -1.4f), new Vector3(-9, 0, -1.6f) },
                round: new[] { new Vector3(-5, 0, 9.6f), new Vector3(5.5f, 0, 9.6f), new Vector3(-5, 0, 9.6f) },
                dressing: HarbourDressing);
            return Make.Object("Shop")
                .With<Level>()
                .Child(market.location).Child(harbour.location)
                .With<LevelLocationManager>(m => m.locationData = new List<LevelLocationManager.LocationData>
                {
                    new() { fromToPrice = new Vector2(0, 150), locationToShow = market.component },
                    new() { fromToPrice = new Vector2(150, 1000), locationToShow = harbour.component },
                })
                .Build();
        }

        /// <summary>
        /// Returns the builder for adding to the shop and the component for the location list,
        /// since the two callers' needs differ.
        /// </summary>
        static (ObjectBuilder location, LevelLocation component) Location(string name, int index, string groundHex,
            Vector3[] enter, Vector3[] exit, Vector3[] round, Action<ObjectBuilder> dressing)
        {
            var b = Make.Object(name).With<LevelLocation>(out var location)
                .Child(Make.Object("Ground").At(0, -0.05f, 0).Scale(30, 0.1f, 22).Mesh(Primitives.Cube, Materials.Lit(name + "Ground", groundHex)));
            dressing(b);

            // Makes a named point that faces its target and hangs under the location, so the paths
            // belong to the level.
            Node Point(string pointName, Vector3 at, Vector3 towards)
            {
                var p = Make.Object(pointName).At(at).Turn(Angles.LookRotation(towards - at)).obj;
                b.Child(p);
                return p.node;
            }
            for (int i = 0; i < enter.Length; i++)
                location.enterMercantPoints.Add(Point("Enter " + i, enter[i], i + 1 < enter.Length ? enter[i + 1] : CounterStop));
            for (int i = 0; i < exit.Length; i++)
                location.exitMercantPoints.Add(Point("Exit " + i, exit[i], exit[Math.Min(i + 1, exit.Length - 1)] + new Vector3(-1, 0, 0)));
            // Faces positive x, towards the counter; Arrive turns the merchant to this rotation.
            location.targetMercantPoint = Point("Counter stop", CounterStop, CounterStop + Vector3.UnitX);
            // Both drop points are at height 1.1, just above the counter top at 1.07, one on each
            // side of its middle and half a unit apart from the centre line in z.
            location.botDropZone = Point("Merchant drop", CounterStop + new Vector3(0.6f, 1.1f, -0.5f), CounterStop + new Vector3(2, 1.1f, -0.5f));
            location.playerDropZone = Point("Player drop", CounterStop + new Vector3(1.4f, 1.1f, 0.5f), CounterStop + new Vector3(0, 1.1f, 0.5f));
            location.bigTr = Point("Big goods", CounterStop + new Vector3(0, 0, -1.5f), CounterStop);

            // A passer-by in the back, with the looks of this location.
            var walker = new ObjectBuilder(MerchantFigures.Merchant("Passer-by")).At(round[0]);
            var stops = round.Select((p, i) => Point("Round " + i, p, round[(i + 1) % round.Length])).ToList();
            // The script starts inactive and is handed to MercantDummy below, so it has to be
            // added first. The shortest repeat time, 9.2, is just above the duration of 9; change
            // them together.
            walker.With<RepeatMoveScript>(out var repeat, r =>
            {
                r.isActive = false;
                r.path = stops;
                r.duration = 9;
                r.randomTimeRepeat = new Vector2(9.2f, 10f);
                r.isAlsoRotate = true;
                r.rotationSpeed = 6;
            });
            // The dummy's level is the location index, in the same order as the rows of Loads.
            walker.With<MercantDummy>(d => { d.mercant = walker.obj.Get<Mercant>(); d.repeatMoveScript = repeat; d.level = index; });
            b.Child(walker);
            return (b, location);
        }

        static void MarketDressing(ObjectBuilder b)
        {
            var stripes = new[] { Materials.Lit("AwningRed", "#D63A2F"), Materials.Lit("AwningCream", "#F4E9C8"), Materials.Lit("AwningBlue", "#2F6FB8") };
            var pole = Materials.Lit("StallPole", "#7A5535");
            // The third number picks the awning from stripes: 0 is red, 1 cream and 2 blue.
            foreach (var (x, z, c) in new[] { (-3.2f, 6.8f, 0), (3.6f, 7.2f, 2), (-4.2f, 2.5f, 1) })
            {
                var stall = Make.Object("Stall").At(x, 0, z);
                foreach (var (px, pz) in new[] { (-1f, -0.6f), (1f, -0.6f), (-1f, 0.6f), (1f, 0.6f) })
                    stall.Child(LevelKit.Post("Pole", new Vector3(px, 1.1f, pz), 0.1f, 2.2f, pole));
                stall.Child(LevelKit.Box("Awning", 0, 2.25f, 0, 2.4f, 0.12f, 1.6f, stripes[c]));
                stall.Child(LevelKit.Box("Table", 0, 0.75f, 0, 2.0f, 0.1f, 1.1f, pole));
                // Fruits stand at x = -0.7, -0.25, 0.2 and 0.65, within the two-unit table, in
                // alternating colours.
                for (int i = 0; i < 4; i++) stall.Child(LevelKit.Ball("Fruit", new Vector3(-0.7f + i * 0.45f, 0.92f, 0), new Vector3(0.3f, 0.28f, 0.3f), Materials.Paint(i % 2 == 0 ? "#F2A03A" : "#6FBF3F")));
                b.Child(stall);
            }
            b.Child(LevelKit.Box("Arch left", -0.6f, 1.3f, 9.6f, 0.4f, 2.6f, 0.4f, Materials.Lit("Arch", "#C98A5A")));
            b.Child(LevelKit.Box("Arch right", 1.4f, 1.3f, 9.6f, 0.4f, 2.6f, 0.4f, Materials.Lit("Arch", "#C98A5A")));
            // The lintel's underside, at 2.55, dips slightly into the posts, which end at 2.6, so
            // no gap shows.
            b.Child(LevelKit.Box("Arch top", 0.4f, 2.75f, 9.6f, 2.4f, 0.4f, 0.5f, Materials.Lit("Arch", "#C98A5A")));
        }

        static void HarbourDressing(ObjectBuilder b)
        {
            // The water begins at z = 11, where the ground ends, and its surface is at 0.03, a
            // little above the ground's 0.
            b.Child(LevelKit.Box("Water", 0, -0.02f, 16, 30, 0.1f, 10, Materials.Lit("Water", "#2F6FA8")));
            var bollard = Materials.Lit("Bollard", "#3C3F44");
            for (int i = 0; i < 4; i++) b.Child(LevelKit.Post("Bollard", new Vector3(-6 + i * 4, 0.3f, 10.6f), 0.35f, 0.6f, bollard));
            // Child positions are relative to the boat. The hull spans heights -0.1 to 0.7, so the
            // water line cuts it; the cabin stands on its top and the mast starts inside it.
            var boat = Make.Object("Boat").At(-1.5f, 0, 13f)
                .Child(LevelKit.Box("Hull", 0, 0.3f, 0, 5, 0.8f, 1.6f, Materials.Lit("Hull", "#B8324A")))
                .Child(LevelKit.Box("Cabin", -0.8f, 1.1f, 0, 1.6f, 0.8f, 1.2f, LevelKit.White))
                .Child(LevelKit.Post("Mast", new Vector3(1.2f, 2.0f, 0), 0.12f, 3.4f, Materials.Lit("Mast", "#C49A6C")));
            b.Child(boat);
            var crate = Materials.Lit("Crate", "#B8874F");
            // Crates are 0.8 cubes, so a centre at 0.4 stands on the ground and one at 1.2 rests
            // on the row below.
            foreach (var (x, y, z) in new[] { (3.6f, 0.4f, 5.8f), (4.5f, 0.4f, 5.9f), (4.0f, 1.2f, 5.8f), (-3.2f, 0.4f, 4.5f), (-3.2f, 1.2f, 4.5f) })
                b.Child(LevelKit.Box("Crate", x, y, z, 0.8f, 0.8f, 0.8f, crate));
            // Spans z from 9.4 to 11.8, across the edge between ground and water at 11.
            b.Child(LevelKit.Box("Gangway", 3.4f, 0.02f, 10.6f, 1.2f, 0.06f, 2.4f, Materials.Lit("Gangway", "#6B4F35")));
        }
    }
}
