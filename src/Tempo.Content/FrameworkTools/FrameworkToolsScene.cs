/*
 * Registers the framework tools scene and builds its objects. Build makes the tools and figures as
 * templates, keeps the components it needs through out variables, and passes them to Panel, which
 * wires them to the buttons and texts. That order matters, because Panel takes finished references
 * and hands back the caption layer that the Caption calls then fill. The animation clips are
 * static and shared by the figures, and they find the part to move by the name "Body".
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.FrameworkTools;
using Tempo.Content.ModeDemos;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content
{
    public static partial class Scenes
    {
        /// <summary>
        /// Passes Build as a delegate, not a finished list, so the world decides when the objects
        /// are made.
        /// </summary>
        static partial void RegisterFrameworkTools(World world) =>
            world.RegisterScene(FrameworkTools, "Framework tools", FrameworkToolsScene.Build);
    }
}

namespace Tempo.Content.FrameworkTools
{
    /// <summary>
    /// The framework's tools at work on a green board: a runner the move system sends once round four
    /// posts, a walker on a repeated path with random pauses, a stream of pooled coins, two figures
    /// playing idle-then-loop animation patterns, sparks that destroy themselves, and, in the panel,
    /// the grey screen grab, the swipe and call-order loggers' lines and a button per tool.
    /// </summary>
    public static class FrameworkToolsScene
    {
        static readonly Vector3 eye = new(0, 10, -10.5f);
        /// <summary>
        /// Only a direction for the camera, not a spot on the board: lookAt - eye is (0, -16,
        /// 13.5), about 50 degrees downward. That line meets the board's top near z = -2.1, towards
        /// its front edge, so most of the board shows above the screen's centre, clear of the panel
        /// at the bottom.
        /// </summary>
        static readonly Vector3 lookAt = new(0, -6, 3);

        public static IEnumerable<SceneObject> Build(World world)
        {
            // The logger is kept in a variable because the panel's "Log frames" button needs that
            // same component.
            var systems = Make.Object("Systems")
                .With<IndependedMoveSystem>()
                .With<CoroutineActions>()
                .With<SwipeSystem>(s => s.isListeningSwipes = true)
                .With<CallOrderLogger>(out var order, o => o.framesToLog = 3);
            // These two are static, so they belong to no single SwipeSystem and are not tied to
            // this scene's lifetime.
            SwipeSystem.isDebug = true;
            SwipeSystem.debugColor = Color.FromHex("#7FD8FF");

            var camera = Make.Object("Main Camera").Tag(Camera.MainCameraTag).At(eye)
                .Turn(Angles.LookRotation(lookAt - eye))
                .With<Camera>(c => { c.fieldOfView = 52; c.backgroundColor = Color.FromHex("#22314A"); });
            var sun = Make.Object("Sun").Turn(52, 25, 0).With<Light>(l => l.intensity = 1.1f);

            // A unit cube 0.2 high centred at y = -0.1 has its top at y = 0, so heights below read
            // as heights above the board. It spans x -4 to 4 and z -4.8 to 8.4.
            var board = Make.Object("Board").At(0, -0.1f, 1.8f).Scale(8f, 0.2f, 13.2f).Mesh(Primitives.Cube, "#5E8A58");

            // Moved once: round four corners and back, on request. The corners sit at the runner's
            // height, each over a disc on the board.
            var posts = new ObjectBuilder[4];
            var postSpots = new[] { new Vector3(-2.6f, 0.35f, -0.8f), new Vector3(-0.9f, 0.35f, -0.8f), new Vector3(-0.9f, 0.35f, 1.4f), new Vector3(-2.6f, 0.35f, 1.4f) };
            // The disc hangs 0.33 under its corner, at y = 0.02. The cylinder mesh is 2 tall, so a
            // scale of 0.04 makes it 0.08 thick and its top shows 0.06 above the board.
            for (int i = 0; i < 4; i++)
                posts[i] = Make.Object("Corner " + (i + 1)).At(postSpots[i])
                    .Child(Make.Object("Disc").At(0, -0.33f, 0).Scale(0.6f, 0.04f, 0.6f).Mesh(Primitives.Cylinder, "#F6C28B"));
            // At scale 0.7 the cube's half height is 0.35, the height of the corners, so it rests
            // on the board. The nose is in the cube's own units: its centre at z = 0.55 lies just
            // past the front face at 0.5 and shows which way the runner faces.
            var runner = Make.Object("Runner").At(postSpots[0]).Scale(0.7f)
                .Mesh(Primitives.Cube, Materials.Paint("#F28C28"), Material.Outline(Color.FromHex("#FFF1C9"), 0.05f))
                .Child(Make.Object("Nose").At(0, 0.1f, 0.55f).Scale(0.3f).Mesh(Primitives.Sphere, "#3B2A1A"));
            // Begins with the second corner because the runner already stands on the first; ending
            // on the first closes the loop.
            var feet = new List<Node> { posts[1].node, posts[2].node, posts[3].node, posts[0].node };

            // Moved again and again: a walker round three points, with a random pause at the end of each run.
            var walkPoints = new[] { new Vector3(1.3f, 0.55f, -0.9f), new Vector3(2.8f, 0.55f, -0.2f), new Vector3(2.2f, 0.55f, 1.7f) };
            // Rename (in the inspector, F1) numbers them "Walk mark (1)", ...
            var walkMarks = Make.Object("Walk marks").With<MyRename>(r => r.nameTemplete = "Walk mark");
            var walkPath = new List<Node>();
            for (int i = 0; i < walkPoints.Length; i++)
            {
                // Half a unit below the walk point puts the mark at y = 0.05, just above the
                // board's surface.
                var m = Make.Object("Walk " + (i + 1)).At(walkPoints[i] - new Vector3(0, 0.5f, 0)).Scale(0.5f, 0.04f, 0.5f).Mesh(Primitives.Cylinder, "#9CC7FF");
                // The parent stays unscaled at the origin, so the local pose that Child keeps is
                // also the mark's place on the board.
                walkMarks.Child(m);
                walkPath.Add(m.node);
            }
            // A capsule 2 tall at scale 0.55 has a half height of 0.55, which is why the walk
            // points use that y.
            var walker = Make.Object("Walker").At(walkPoints[0]).Scale(0.55f)
                .Mesh(Primitives.Capsule, "#3F7FD9")
                .With<RepeatMoveScript>(r =>
                {
                    r.duration = 3f; r.randomTimeRepeat = new Vector2(3.6f, 5.5f); r.isSmooth = true; r.isAlsoRotate = true; r.rotationSpeed = 8;
                });
            walker.obj.Get<RepeatMoveScript>().path = walkPath;

            // The pool: coins along a rail at the back.
            var coinTemplate = Make.Object("StreamCoin").Turn(0, 0, 90).Scale(0.5f, 0.08f, 0.5f).Mesh(Primitives.Cylinder, "#FFD24A").Build();
            var rail = Make.Object("Rail").At(0, 0.05f, 7f).Scale(7f, 0.1f, 0.5f).Mesh(Primitives.Cube, "#4A5568");
            // The rail's top is at y = 0.1. A coin turned on its edge has a radius of 0.25, so at
            // y = 0.4 it clears the rail by 0.05.
            var railStart = Make.Object("Rail start").At(-3.4f, 0.4f, 7f);
            var railEnd = Make.Object("Rail end").At(3.4f, 0.4f, 7f);
            // The run is 6.8 long; at 3.2 units a second it takes about 2.1 s, so with a launch
            // each 0.35 s some six or seven coins travel at once. After that the stream mostly
            // reuses pooled ones.
            var stream = Make.Object("Coin stream").With<CoinStream>(out var coins, c =>
            {
                c.coinTemplate = coinTemplate; c.from = railStart.node; c.to = railEnd.node; c.every = 0.35f; c.speed = 3.2f;
            });

            // Animation patterns.
            var greeter = Figure("Greeter", new Vector3(-1.2f, 0, 4f), "#E85D75")
                .Animate(Wave, false, Bob, Spin)
                .With<CreateBoxColliderByInternals>()
                .With<AnimationControllEntity>(out var greeterPattern, a =>
                {
                    a.isPlayOnAwakeFirstAnimation = true;
                    // The two entries here and in loopClip match the panel's pattern number, 0 or
                    // 1: Wave then Bob, or Spin then Bob. A third pattern needs an entry in both
                    // lists and a larger modulus in OnClick_NextPattern.
                    a.idleClip = new List<AnimationClip> { Wave, Spin };
                    a.loopClip = new List<AnimationClip> { Bob, Bob };
                    a.isFading = true; a.fadeTime = 0.25f;
                });
            var dancer = Figure("Dancer", new Vector3(1.2f, 0, 4f), "#9B59B6")
                .Animate(DancerController())
                .With<AnimatorControllEntity>(out var dancerPattern, a =>
                {
                    // One entry per list, so 0 is the only pattern the panel asks of this figure.
                    a.idleAnimations = new List<AnimationClip> { Spin };
                    a.loopAnimations = new List<AnimationClip> { Sway };
                })
                .With<AnimatorParameterSetter>(out var happy, p => { p.parameterName = "Happy"; p.type = AnimatorParameterType.Bool; });

            // Sparks that destroy themselves.
            var sparkTemplate = Make.Object("Spark").Scale(0.35f)
                .Mesh(Primitives.Sphere, Materials.Unlit("Spark", "#FF7A3D"))
                .With<SelfDestroy>(d => d.destroyTime = 1.8f).Build();
            var launcher = Make.Object("Spark launcher").At(0, 0.06f, 0.2f)
                .Mesh(Primitives.Cylinder, "#2D2D2D").Scale(0.6f, 0.12f, 0.6f)
                .With<SparkLauncher>(out var sparks, l => { l.sparkTemplate = sparkTemplate; l.every = 2.2f; l.rise = 2.4f; });

            // The re-pivoting helper, on the runner: remember its position, anchor it, undo (from the inspector).
            var anchorHelper = Make.Object("Anchor helper").With<SimpleRememberTr>(t => t.m_target = runner.node);

            // Comes after the tools because it stores their components directly, and before the
            // captions because it creates their layer.
            var canvas = Panel(world, order, runner.node, feet, greeterPattern, dancerPattern, happy, coins, sparks, out var captions);
            Caption(captions, "move once", runner.node, 1.0f);
            Caption(captions, "repeat + pause", walker.node, 1.2f);
            // Anchored to the rail's end at x = 3.4 and shifted by -3.4, so the caption sits over
            // the middle of the rail.
            Caption(captions, "pooled coins", railEnd.node, 0.9f, new Vector3(-3.4f, 0, 0));
            Caption(captions, "idle → loop", dancer.node, 1.3f, new Vector3(1.55f, 0, 0));
            Caption(captions, "self-destroy", launcher.node, -0.1f, new Vector3(0, 0, -0.75f));

            // Roots only: children travel with their parents. The coin and spark templates are
            // left out on purpose, since the stream and the launcher hold them and make copies.
            // Any new root has to be added here to reach the world.
            var roots = new List<SceneObject> { systems, camera, sun, board, runner, walkMarks, walker, anchorHelper, rail, railStart, railEnd, stream, greeter, dancer, launcher, canvas };
            roots.AddRange(posts.Select(p => p.obj));
            return roots;
        }

        /// <summary>
        /// The torso is a capsule 2 tall at scale 0.8, so its half height equals the body's y of
        /// 0.8 and the figure stands on the board. The child must keep the name "Body", which the
        /// clips use as their path; the hand on one side makes a spin visible.
        /// </summary>
        static ObjectBuilder Figure(string name, Vector3 at, string colour) =>
            Make.Object(name).At(at)
                .Child(Make.Object("Body").At(0, 0.8f, 0)
                    .Child(Make.Object("Torso").Scale(0.7f, 0.8f, 0.7f).Mesh(Primitives.Capsule, colour))
                    .Child(Make.Object("Head").At(0, 1.0f, 0).Scale(0.5f).Mesh(Primitives.Sphere, "#F4D3B5"))
                    .Child(Make.Object("Hand").At(0.45f, 0.55f, 0).Scale(0.22f).Mesh(Primitives.Sphere, "#F4D3B5")));

        // The clips move the figure's "Body", so the figure itself keeps its place.
        static readonly AnimationClip Wave = new AnimationClip("Wave")
            .Rotation("Body", (0, Vector3.Zero), (0.3f, new Vector3(0, 0, -18)), (0.6f, new Vector3(0, 0, 14)), (0.9f, new Vector3(0, 0, -18)), (1.2f, Vector3.Zero));
        /// <summary>
        /// Linear tangents keep the turn at an even speed, and 360 degrees is the same pose as 0,
        /// so it ends where it began.
        /// </summary>
        static readonly AnimationClip Spin = new AnimationClip("Spin")
            .Rotation("Body", Tangents.Linear, (0, Vector3.Zero), (0.5f, new Vector3(0, 180, 0)), (1f, new Vector3(0, 360, 0)));
        /// <summary>
        /// The first and last keys equal the body's rest height of 0.8 in Figure, so the loop
        /// closes without a jump. Change that height and the keys of Bob and Jump must follow.
        /// </summary>
        static readonly AnimationClip Bob = new AnimationClip("Bob", WrapMode.Loop)
            .Position("Body", (0, new Vector3(0, 0.8f, 0)), (0.35f, new Vector3(0, 1.1f, 0)), (0.7f, new Vector3(0, 0.8f, 0)));
        /// <summary>
        /// Starts and ends at 12 degrees, so the 1.2 s loop has no seam, though it never rests
        /// upright.
        /// </summary>
        static readonly AnimationClip Sway = new AnimationClip("Sway", WrapMode.Loop)
            .Rotation("Body", (0, new Vector3(0, 0, 12)), (0.6f, new Vector3(0, 0, -12)), (1.2f, new Vector3(0, 0, 12)));
        static readonly AnimationClip Jump = new AnimationClip("Jump", WrapMode.Loop)
            .Position("Body", (0, new Vector3(0, 0.8f, 0)), (0.25f, new Vector3(0, 1.6f, 0)), (0.5f, new Vector3(0, 0.8f, 0)));
        /// <summary>
        /// Ends at full size, so going back to the clipless "Rest" state leaves the tile unchanged.
        /// </summary>
        static readonly AnimationClip Bounce = new AnimationClip("Bounce")
            .Scale("", (0, Vector3.One), (0.12f, new Vector3(1.25f, 1.25f, 1)), (0.35f, Vector3.One));

        /// <summary>
        /// Happy is a level, not a pulse: the dancer jumps for as long as it is set and sways again
        /// once it clears. Spin has no transition in or out here, so it has to be played directly.
        /// The parameter name must match the one given to AnimatorParameterSetter.
        /// </summary>
        static AnimatorController DancerController()
        {
            var c = new AnimatorController("Dancer")
                .State("Sway", Sway, loop: true).State("Spin", Spin).State("Jump", Jump, loop: true)
                .Bool("Happy").Default("Sway");
            c.Transition("Sway", "Jump").If("Happy").Fade(0.15f);
            c.Transition("Jump", "Sway").IfNot("Happy").Fade(0.15f);
            return c;
        }

        /// <summary>
        /// "Tap" starts the bounce, and the exit time of 1 returns to "Rest" after one full play,
        /// 0.35 s. PlayAnim on the tile fires the parameter by this name.
        /// </summary>
        static AnimatorController TileController()
        {
            var c = new AnimatorController("Tile").State("Rest", null).State("Bounce", Bounce).Trigger("Tap").Default("Rest");
            c.FromAnyState("Bounce").If("Tap");
            c.Transition("Bounce", "Rest").ExitTime(1);
            return c;
        }

        /// <summary>
        /// The height is added to the offset's own y, so callers pass an offset only to move the
        /// caption sideways or in depth.
        /// </summary>
        static void Caption(ObjectBuilder layer, string text, Node anchor, float height, Vector3 offset = default) =>
            layer.Child(Make.Rect("Caption " + text, 0.5f, 0.5f, 160, 26).Text(text, 17, "#FFFFFF", style: FontStyle.Bold)
                .With<UiShadow>()
                .With<WorldLabel>(c => { c.target = anchor; c.offset = offset + new Vector3(0, height, 0); }));

        const string PanelColour = "#141B29F0";
        const string ButtonColour = "#FFD24A";

        static SceneObject Panel(World world, CallOrderLogger order, Node runner, List<Node> runnerPath,
            AnimationControllEntity greeter, AnimatorControllEntity dancer, AnimatorParameterSetter happy,
            CoinStream coins, SparkLauncher sparks, out ObjectBuilder captions)
        {
            var canvas = UiBuilding.Canvas("Canvas");
            captions = Make.FullRect("Captions");
            // Joins the canvas ahead of the panel, which is added at the end, so the captions come
            // first among its children.
            canvas.Child(captions);

            // The positions are a contract: the labels, this array and the assignments to
            // FrameworkToolsPanel below share one order, from 0 for the runner to 5 for Happy.
            var buttons = new Button[6];
            string[] labels = { "Send runner", "Next pattern", "Spark", "Grab", "Log frames", "Happy" };
            var panel = Make.Rect("Panel", 0.5f, 0f, 540, 424).Image(PanelColour)
                .Child(Make.Rect("Title", 0, 1, 300, 36, 14, -10).Text("Framework tools", 30, alignment: TextAlignment.MiddleLeft, style: FontStyle.Bold))
                .Child(Make.Rect("Status", 0, 1, 380, 24, 14, -48).Text("", 16, "#D8DEE9", TextAlignment.MiddleLeft).Keep(out var status));
            for (int i = 0; i < labels.Length; i++)
            {
                // Fills rows of three. For i = 4 the column and row are both 1, so "Log frames"
                // lands at x = 14 + 124 = 138 and y = -80 - 54 = -134, measured from the panel's
                // top left corner.
                int col = i % 3, row = i / 3;
                // Do runs its step at once, so the array is full when the loop ends, and col + row
                // * 3 gives i back.
                panel.Child(Make.Rect(labels[i].Replace(" ", "") + "Button", 0, 1, 118, 46, 14 + col * 124, -80 - row * 54)
                    .Button(labels[i], ButtonColour, 18).Do(b => buttons[col + row * 3] = b.obj.Get<Button>()));
            }
            // Text turns off its own raycast target, so the label over the tile leaves the pointer
            // to the tile's image.
            panel.Child(Make.Rect("Tap tile", 0, 1, 70, 36, 318, -10).Image("#3BD16F").Animate(TileController()).With<PlayAnim>(p => p.parameterName = "Tap")
                .Child(Make.FullRect("Tap label").Text("Tap", 18, "#0E1420", style: FontStyle.Bold)));
            panel.Child(Make.Rect("Log box", 0, 1, 376, 186, 12, -190).Image("#0B1019", takesPointer: false)
                .Child(Make.Rect("Log", 0, 1, 364, 178, 6, -4).Text("", 13, "#DDE3EE", TextAlignment.UpperLeft).Keep(out var logText)));
            panel.Child(Make.Rect("Hint", 0, 0, 380, 22, 14, 8).Text("Swipe across the scene: the swipe logger writes it", 14, "#9AA5B8", TextAlignment.MiddleLeft));

            panel.Child(Make.Rect("Grab caption", 1, 1, 136, 22, -12, -48).Text("Grey screen grab", 14, "#D8DEE9"));
            // The image is 8 smaller each way and centred, which leaves a border of 4. Its 132 x
            // 236 is close to the 540 x 960 shape of the canvas's reference screen.
            panel.Child(Make.Rect("Grab frame", 1, 1, 140, 244, -10, -74).Image("#0B1019", takesPointer: false)
                .Child(Make.Rect("Grab image", 0.5f, 0.5f, 132, 236).With<RawImage>(r => r.raycastTarget = false).Keep(out var grabImage)));
            panel.Child(Make.Rect("Grab status", 1, 1, 140, 60, -10, -322).Text("", 12, "#9AA5B8", TextAlignment.UpperCenter).Keep(out var grabStatus));

            var log = logText.Get<Text>();
            // Twelve rows in a box 178 high leave under 15 px each for 13 px type, so the row
            // count, the font size and the box must change together.
            panel.With<ToolLogView>(v => { v.text = log; v.rows = 12; v.rowWidth = 50; });
            // Has to precede the next call, which stores this grab component in the panel's
            // fields.
            panel.With<GreyscaleScreenGrab>(out var grab, g => { g.target = grabImage.Get<RawImage>(); g.grabAtFirstFrame = false; g.grabEvery = 1f; g.downsample = 2; });
            // The setup runs immediately, while the scene is still being built, so the buttons are
            // in place when the panel's first frame wires them.
            panel.With<FrameworkToolsPanel>(p =>
            {
                p.sendButton = buttons[0]; p.patternButton = buttons[1]; p.sparkButton = buttons[2];
                p.grabButton = buttons[3]; p.logButton = buttons[4]; p.happyButton = buttons[5];
                p.status = status.Get<Text>(); p.grabStatus = grabStatus.Get<Text>();
                p.runner = runner; p.runnerPath = runnerPath;
                p.greeter = greeter; p.dancer = dancer; p.happy = happy;
                p.coins = coins; p.sparks = sparks; p.grab = grab; p.order = order;
            });
            canvas.Child(panel);
            return canvas;
        }
    }
}
