/*
 * Builds a small playable level loop in code and hands its parts to the tests. The constructor
 * makes the templates, then the effect, the canvas and the managers, wires their fields by hand,
 * and only then registers and loads the scene, so that the references are in place before the
 * first step. The level copy appears under MainContainer some frames later, so the readers that go
 * through Copy need stepping first. Play carries a loaded level through the tap into play, and can
 * be called again after a reload. A MessageProbe on each template records what the copy is told.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

/// <summary>Records the level messages a template receives, with the game time they came at.</summary>
public sealed class MessageProbe : Behaviour
{
    public readonly List<(string message, double time)> heard = new();
    public void OnLoaded() => heard.Add(("OnLoaded", W.clock.gameTime));
    public void OnStart() => heard.Add(("OnStart", W.clock.gameTime));
}

/// <summary>
/// The level loop on a small scene: the managers, the time control with its effect, the camera
/// controller, the HUD, the tap-to-start panel and a level template whose camera looks along +Z at
/// a controllable "Target" (at the centre of the view) beside an "Other" controllable and a "Partner"
/// grouped with the target.
/// </summary>
public sealed class LoopFixture
{
    public readonly Scenario s = new();
    public LevelController lc;
    public TimeControlScript tcs;
    public CameraController cc;
    public GameplayUI hud;
    public Text title;
    public SceneObject completed, failed;
    public ColourFlashOverlay overlay;
    public UIManager ui;
    /// <summary>
    /// The level controller gets an array made from this list, so a template added after
    /// construction does not reach it.
    /// </summary>
    public readonly List<SceneObject> templates = new();
    /// <summary>
    /// Three separate instances, kept here so that a test can tell by reference which one an
    /// outline wears.
    /// </summary>
    public Material normal = new("Normal"), fast = new("Fast"), slow = new("Slow");

    /// <param name="playerData">With the player data the level controller counts levels with the stored progress.</param>
    public LoopFixture(int levels = 1, bool withGameLevel = true, Action<ObjectBuilder> dress = null, bool playerData = true)
    {
        for (int i = 0; i < levels; i++) templates.Add(Template("Test Yard " + (i + 1), withGameLevel, dress));

        var effect = Make.Object("Effect")
            .With<ControlEffectScript>(out var fx)
            .Child(Make.Object("Ring").Scale(1, 0.02f, 1).Mesh(Primitives.Cylinder, new Material("Ring")).Keep(out var ring))
            .Child(Make.Object("Hand").Mesh(Primitives.Capsule, new Material("Hand")).Keep(out var hand)
                .Animate(new AnimatorController("Hand").State("Idle", new AnimationClip("Idle")).Bools("isSlowing", "isSpeeding")));
        fx.ControlledRenderer = ring.Get<MeshRenderer>();
        fx.ColouredMatRenderer = hand.Get<MeshRenderer>();
        fx.ControlledHandAnim = hand.Get<Animator>();
        fx.FastColour = Color.red; fx.SlowColour = Color.blue; fx.NeutralMatColour = Color.white;

        var canvas = UiBuilding.Canvas("MainCanvas");
        canvas.Child(Make.FullRect("HUD").With<GameplayUI>(out hud)
            .Child(Make.Rect("ChargeBar", 0.5f, 1, 300, 30).Keep(out var bar)
                .Child(Make.FullRect("Fill").Image("#FFFFFF")))
            .Child(Make.Rect("ChargeText", 0.5f, 1, 200, 30, 0, -40).Text("100 %").Keep(out var pct))
            .Child(Make.Rect("FastHold", 0, 0, 100, 100).Image("#FFFFFF").With<HoldButton>(out var fastHold))
            .Child(Make.Rect("SlowHold", 1, 0, 100, 100).Image("#FFFFFF").With<HoldButton>(out var slowHold)));
        hud.ProgressBar = bar; hud.ProgressBarPercentage = pct.Get<Text>(); hud.FastButton = fastHold; hud.SlowButton = slowHold;
        canvas.Child(Make.Rect("Controls", 0.5f, 0, 300, 100).Keep(out var controls)
            .Child(Make.Rect("Fast", 0, 0, 100, 100).Button("Fast").Keep(out var fastButton))
            .Child(Make.Rect("Slow", 1, 0, 100, 100).Button("Slow").Keep(out var slowButton)));
        canvas.Child(Make.Rect("LevelName", 0.5f, 0.8f, 400, 100).Text("").Keep(out var titleObj));
        canvas.Child(Make.FullRect("Completed").Inactive().Keep(out completed));
        canvas.Child(Make.FullRect("Failed").Inactive().Keep(out failed));
        canvas.Child(Make.FullRect("Flash").Image("#FFFFFF00", takesPointer: false).With<ColourFlashOverlay>(out overlay));
        // Content has to stay the first child, because tests read the scale of GetChild(0) to see
        // whether the panel shows. The test of Link also expects it to find these same elements
        // without being handed them, so take care when renaming or moving them.
        canvas.Child(Make.FullRect("TapToStartPanel").Keep(out var panel)
            .Child(Make.FullRect("Content")
                .Child(Make.FullRect("TapToPlayButton").Button(null, "#00000000").Keep(out var tapButton)
                    .Child(Make.FullRect("TapToPlayText").Text("Tap to play").Keep(out var tapText))))
            .Child(Make.FullRect("Background").Image("#00000080", takesPointer: false).Keep(out var background)));
        title = titleObj.Get<Text>();

        var managers = Make.Object("Managers").With<CollectorScript>();
        if (playerData) managers.With<MainData>();
        managers
            .With<GameManager>()
            .With<TimeControlScript>(out tcs)
            .With<CameraController>(out cc)
            .With<LevelController>(out lc);
        canvas.With<UIManager>(out ui);
        ui.canvas = canvas;
        ui.tapToStartPanel.current = panel;
        ui.tapToStartPanel.background = background.Get<Image>();
        ui.tapToStartPanel.tapToPlayButton = tapButton.Get<Button>();
        ui.tapToStartPanel.tapToPlayText = tapText.Get<Text>();

        tcs.ControlCanvas = controls;
        tcs.FastButton = fastButton.Get<Button>();
        tcs.SlowButton = slowButton.Get<Button>();
        tcs.OutlineMaterialNormal = normal; tcs.OutlineMaterialFast = fast; tcs.OutlineMaterialSlow = slow;
        // The effect is handed over as a prefab and is not among the roots registered below.
        // Neither are the templates, which the level controller brings in.
        tcs.EffectPrefab = effect;
        lc.GameplayUIObj = hud;
        lc.Levels = templates.ToArray();
        lc.LevelCompletedObj = completed;
        lc.LevelFailedObj = failed;
        lc.LevelNameText = title;

        var container = Make.Object("MainContainer");
        lc.MainContainer = container.node;
        // The factory returns the very objects built above, so the fields filled by With and Keep
        // refer to what the scene runs. Loading scene 0 again would hand over the same instances,
        // not a fresh set; a test that needs a clean start should make a new fixture.
        s.world.RegisterScene(0, "Loop", _ => new SceneObject[] { managers, container, canvas });
        s.input.MoveTo(270, 480); // over the play field, not over a HUD control
        s.world.LoadScene(0);
    }

    static SceneObject Template(string name, bool withGameLevel, Action<ObjectBuilder> dress)
    {
        // The root is called Template whatever the argument is. The name goes only into
        // GameLevel.LevelName, from which the loaded copy and the title are expected to take it;
        // without a GameLevel it is unused.
        var root = Make.Object("Template").With<MessageProbe>();
        if (withGameLevel) root.With<GameLevel>(g => g.LevelName = name);
        root.Child(Make.Object("Camera").At(0, 1, -10).With<Camera>());
        // Ten units straight ahead of the camera at (0, 1, -10), so a ray through the centre of
        // the view meets it. The other two stand 8 units to either side.
        root.Child(Controllable("Target", new Vector3(0, 1, 0), 1f).Keep(out var target));
        root.Child(Controllable("Other", new Vector3(8, 1, 0), 1.5f));
        root.Child(Controllable("Partner", new Vector3(-8, 1, 0), 1f).Keep(out var partner));
        // The group lists the target itself beside its partner, so code that walks the group also
        // meets the object it started from.
        target.Get<TimeControlledObject>().GroupedTCOs = new[] { partner.Get<TimeControlledObject>(), target.Get<TimeControlledObject>() };
        dress?.Invoke(root);
        return root;
    }

    static ObjectBuilder Controllable(string name, Vector3 at, float speedFactor)
    {
        // Unset is none of the fixture's three outline materials, so an outline that has not been
        // dressed yet can be recognised.
        var outline = Make.Object(name + "Outline").Mesh(Primitives.Cube, new Material("Unset"));
        return Make.Object(name).At(at)
            .With<BoxCollider>(c => c.size = new Vector3(2, 2, 2))
            .With<ClipPlayer>()
            .With<TimeControlledObject>(t => { t.SpeedFactor = speedFactor; t.outlineContainers = new SceneObject[] { outline }; })
            .Child(outline);
    }

    // ---- reading the loaded copy ----

    public SceneObject Copy => lc.MainContainer.childCount > 0 ? lc.MainContainer.GetChild(0).sceneObject : null;
    /// <summary>
    /// Needs a loaded level: before that Copy is null and this throws.
    /// </summary>
    public TimeControlledObject Tco(string name) => Copy.node.FindChild(name).sceneObject.Get<TimeControlledObject>();
    /// <summary>
    /// The path repeats the naming in Controllable, so Target is looked up as Target/TargetOutline;
    /// change both together.
    /// </summary>
    public MeshRenderer Outline(string name) => Copy.node.FindChild(name + "/" + name + "Outline").sceneObject.Get<MeshRenderer>();
    public MessageProbe Probe => Copy.Get<MessageProbe>();
    public Node LevelCamera => Copy.node.FindChild("Camera");

    /// <summary>Loads, taps, and runs until play has begun (0.6 s return + 0.15 s pause and a little more).</summary>
    public LoopFixture Play()
    {
        // A fresh fixture has its level after two frames; the third is spare. The 120 frames below
        // are only a ceiling that turns a stuck start into a failure.
        s.Step(3);
        GameManager.Instance.OnClick_TapToStart();
        Assert.True(s.StepUntil(() => lc.IsLevelPlayable, 120), "play did not begin");
        s.Step();
        return this;
    }

    /// <summary>
    /// Not wrapped here; tests that need a signed angle pass it through Angles.Wrap180, which turns
    /// 350 into -10.
    /// </summary>
    public float Yaw => Angles.ToEuler(LevelCamera.rotation).Y;
}
