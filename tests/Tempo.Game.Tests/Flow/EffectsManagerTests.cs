/*
 * Checks the money, earnings, coin and shine effects of EffectsManager and the reward particles of
 * EffectsCoffeeManager. The constructor builds a camera, which also serves as money holder, and an
 * overlay canvas with an earning panel; a test then sets the templates it needs, spawns an effect
 * and steps frames while watching the copies. Copies are found as children of the camera or panel,
 * or as scene roots. A money burst switches the shared canvas to the camera while it runs and back
 * to overlay when it ends.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Flow;

public class EffectsManagerTests
{
    readonly Scenario s = new();
    readonly EffectsManager effects;
    readonly Camera camera;
    readonly Canvas canvas;
    readonly RectNode panel;

    public EffectsManagerTests()
    {
        s.Spawn<CoroutineActions>();
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.node.position = new Vector3(0, 1, -10);
        camera = cam.Add<Camera>();
        s.world.Place(cam);

        var canvasObject = Ui.CanvasObject("Canvas", new Vector2(540, 960), 0.5f);
        canvas = canvasObject.Get<Canvas>();
        var panelObject = new SceneObject("EarningPanel", rect: true);
        panelObject.rect.Fill();
        panelObject.node.SetParent(canvasObject.node, keepWorldPose: false);
        panel = panelObject.rect;
        s.world.Place(canvasObject);

        var go = new SceneObject("Effects");
        effects = go.Add<EffectsManager>();
        effects.canvas = canvas;
        effects.m_coinEffect = new SceneObject("CoinBurst");
        effects.m_coinModel = new SceneObject("Coin");
        // Bursts become children of this node, and Burst relies on that when it looks for them
        // under the camera.
        effects.m_moneyHolderTr = cam.node;
        effects.earningPanel = panel;
        s.world.Place(go);
        s.Step();
    }

    /// <summary>
    /// The last child is the newest burst, so call this right after a spawn and keep the result if
    /// another burst will follow.
    /// </summary>
    SceneObject Burst() => camera.node.children.Last().sceneObject;

    [Fact]
    public void A_burst_has_from_x_to_y_coins_that_spin_while_they_scatter_from_in_front_of_the_holder()
    {
        // With three equally likely counts, the chance that 40 bursts miss one of them is about 3
        // × (2/3)^40, far below one in a million.
        var counts = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            effects.SpawnMoneyEffect3D(600);
            counts.Add(Burst().node.childCount);
        }
        Assert.Equal(new[] { 3, 4, 5 }, counts.OrderBy(c => c));
        Assert.Equal(CanvasMode.ScreenCamera, canvas.renderMode);
        Assert.Same(camera, canvas.worldCamera);
        Assert.Equal(6, canvas.planeDistance);

        var burst = Burst();
        Assert.Equal(new Vector3(0, 1, -7), burst.node.position);     // three units in front of the camera
        var coin = burst.node.GetChild(0);
        var turn = coin.rotation;
        s.Step();
        // The dot product of two rotations is the cosine of half the angle between them. The
        // absolute value is needed because q and -q are the same rotation, and the cap at 1 keeps
        // a rounding error from making Acos return NaN.
        float spun = 2 * MathF.Acos(Math.Min(1, MathF.Abs(Quaternion.Dot(turn, coin.rotation)))) * 180 / MathF.PI;
        Assert.Equal(20 / 60f, spun, 2);                                 // degrees per frame at 20 a second
        s.StepSeconds(1.5f);
        var moved = coin.position - burst.node.position;
        // One step and 1.5 s have passed, about 1.517 s in all, so at speed 1 the coin is about
        // 1.517 units out.
        Assert.InRange(moved.Length(), 1.5f, 1.55f);                    // at speed 1 along its own direction
    }

    [Fact]
    public void A_coin_six_units_from_the_icon_flies_for_two_seconds_then_shrinks_and_the_canvas_returns_to_overlay()
    {
        // Zero scatter time sends the coin towards the icon at once, so the measured two seconds
        // are flight alone.
        effects.m_timeOfEffectFly = 0;
        effects.m_moneyCount = new IntPair(1, 1);
        // Added to the camera at (0, 1, -10), this gives the target (0, 7, -7), while the coin
        // starts at (0, 1, -7).
        effects.m_worldMoneyIconPos = new Vector3(0, 6, 3);              // six units above where the coin starts
        double start = s.time;
        effects.SpawnMoneyEffect3D(100);
        var burst = Burst();
        var coin = burst.node.GetChild(0);
        var target = effects.IconTarget(camera.node);

        Assert.True(s.StepUntil(() => Vector3.Distance(coin.position, target) < 0.02f, 400));
        Assert.InRange(s.time - start, 1.95, 2.05);
        Assert.True(s.StepUntil(() => !coin.sceneObject.activeSelf, 400));
        Assert.InRange(s.time - start, 2.9, 3.05);                       // about 0.98 s of shrinking from 1 to 0.02
        Assert.Equal(CanvasMode.ScreenCamera, canvas.renderMode);
        // The burst object goes and the canvas changes back shortly after the last coin is
        // switched off, hence the extra frames.
        s.Step(2);
        Assert.False(burst.IsAlive());
        Assert.Equal(CanvasMode.ScreenOverlay, canvas.renderMode);
    }

    /// <summary>
    /// The canvas mode is shared and running bursts are not counted, so the first to end restores
    /// overlay for all of them. The second burst starts 0.3 s later over the same one-unit distance
    /// and therefore ends later.
    /// </summary>
    [Fact]
    public void The_first_burst_to_end_puts_the_canvas_back_while_a_second_still_flies()
    {
        effects.m_timeOfEffectFly = 0;
        effects.m_moneyCount = new IntPair(1, 1);
        effects.m_worldMoneyIconPos = new Vector3(0, 1, 3);
        effects.SpawnMoneyEffect3D(1);
        var first = Burst();
        s.StepSeconds(0.3f);
        effects.SpawnMoneyEffect3D(1);
        var second = Burst();
        Assert.NotSame(first, second);
        Assert.Equal(CanvasMode.ScreenCamera, canvas.renderMode);
        Assert.True(s.StepUntil(() => canvas.renderMode == CanvasMode.ScreenOverlay, 200));
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.True(s.StepUntil(() => !second.IsAlive(), 200));
    }

    [Fact]
    public void The_icon_point_is_taken_in_the_camera_axes()
    {
        effects.m_worldMoneyIconPos = new Vector3(-1, 2, 4);
        Assert.Equal(new Vector3(-1, 3, -6), effects.IconTarget(camera.node));
        camera.node.localEulerAngles = new Vector3(0, 90, 0);           // looking along +X
        var t = effects.IconTarget(camera.node);
        // Turned by 90 degrees, the camera's right is -Z and its forward +X. The offset (-1, 2, 4)
        // becomes (4, 2, 1), which added to (0, 1, -10) gives (4, 3, -9).
        Assert.Equal(new Vector3(4, 3, -9), t, new VectorNear());
    }

    [Fact]
    public void An_earnings_label_stands_on_the_screen_point_of_its_world_position_and_goes_after_a_second()
    {
        var label = new SceneObject("EarningLabel", rect: true);
        var text = new SceneObject("EarnText", rect: true);
        text.node.SetParent(label.node, keepWorldPose: false);
        var item = label.Add<EarningItem>();
        item.earnText = text.Add<Text>();
        item.animator = label.Add<Animator>();
        effects.earningPrefab = label;

        var world = new Vector3(2, 1, 0);
        effects.CreateEarningEffect(world, 1500);
        var copy = panel.children.Single();
        var screen = camera.WorldToScreenPoint(world);
        // Z is left out, because the label has to match the screen point in X and Y alone.
        Assert.Equal(new Vector2(screen.X, screen.Y), new Vector2(copy.position.X, copy.position.Y));
        Assert.Equal("1.50k", copy.sceneObject.GetInChildren<Text>().text);
        // The checks at 0.9 s and 1.1 s enclose the label's life of one second.
        s.StepSeconds(0.9f);
        Assert.True(copy.IsAlive());
        s.StepSeconds(0.2f);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void The_floating_text_rises_and_the_coin_faces_the_camera_and_each_goes_after_its_time()
    {
        var textTemplate = new SceneObject("MoneyText", rect: true);
        textTemplate.Add<EffectsScript>().moneyText = textTemplate.Add<Text>();
        effects.oldMoneyEffectPrefab = textTemplate;
        effects.oldMoneyEffectTr = panel;
        effects.SpawnOldMoneyEffect(new Vector3(100, 200, 0), 250, existTime: 0.5f, moveSpeed: 60);
        var floating = panel.children.Single();
        Assert.Equal("+250", floating.sceneObject.Get<Text>().text);

        var coinTemplate = new SceneObject("Coin3D");
        coinTemplate.Add<CoinEntity3D>().animator = coinTemplate.Add<Animator>();
        effects.coinPrefab = coinTemplate;
        effects.Create3DCoinEffect(new Vector3(0, 1, 0), scale: 2, duration: 1, animationSpeed: 1.5f, isRotateToCamera: true);
        var coin = s.world.SceneRoots.Single(r => r.name == "Coin3D(Clone)");
        Assert.Equal(new Vector3(2), coin.node.localScale);
        Assert.Equal(1.5f, coin.Get<Animator>().speed);
        // The coin stands at the camera's height and the camera is on its -Z side, so facing the
        // camera means a forward of (0, 0, -1).
        Assert.Equal(new Vector3(0, 0, -1), coin.node.forward, new VectorNear());

        float y0 = floating.position.Y, c0 = coin.node.position.Y;
        s.StepSeconds(0.25f);
        // A quarter of a second at speed 60 lifts the text by 15; the coin rises by 0.375 in the
        // same time.
        Assert.Equal(y0 + 15, floating.position.Y, 0);
        Assert.Equal(c0 + 1.5f * 0.25f, coin.node.position.Y, 1);
        s.StepSeconds(0.3f);
        // At 0.55 s the text, with 0.5 s to live, is gone and the coin is not; at 1.05 s the coin
        // has outlived its one second too.
        Assert.False(floating.IsAlive());
        Assert.True(coin.IsAlive());
        s.StepSeconds(0.5f);
        Assert.False(coin.IsAlive());
    }

    [Fact]
    public void A_shine_sits_at_its_offset_at_a_tenth_of_its_size_for_its_duration()
    {
        effects.shinePrefab = new SceneObject("Shine", rect: true);
        effects.CreateShineEffect(panel, new Vector3(10, 20, 0), 0.5f);
        var shine = panel.children.Single();
        Assert.Equal(new Vector3(10, 20, 0), shine.localPosition);
        Assert.Equal(new Vector3(0.1f), shine.localScale);
        s.StepSeconds(0.55f);
        Assert.False(shine.IsAlive());
    }

    /// <summary>
    /// The constructor sets no earningPrefab, so the second call fails without further setup. The
    /// canvas is still in overlay mode, which shows that the template is checked before the burst
    /// switches it.
    /// </summary>
    [Fact]
    public void Missing_templates_are_reported_and_nothing_is_spawned()
    {
        effects.m_coinModel = null;
        effects.SpawnMoneyEffect3D(10);
        effects.CreateEarningEffect(Vector3.Zero, 5);
        Assert.Equal(new[] { "EffectsManager: m_coinModel is not set.", "EffectsManager: earningPrefab is not set." }, s.log.Errors.ToArray());
        Assert.Equal(CanvasMode.ScreenOverlay, canvas.renderMode);
        Assert.Equal(0, camera.node.childCount);
    }

    [Fact]
    public void Reward_particles_burst_from_mid_screen_then_head_for_the_icon()
    {
        var aspect = s.Spawn("Aspect").node;
        aspect.position = new Vector3(2, 0, 0);
        var icon = s.Spawn("Icon").node;
        icon.position = new Vector3(100, 500, 0);
        var o = new SceneObject("Reward");
        o.Add<ParticleSystem>().playOnAwake = false;
        var coffee = o.Add<EffectsCoffeeManager>();
        // The references are set before the object is placed, so the component finds them when it
        // enters the scene.
        coffee.aspectTr = aspect;
        coffee.energyIconTr = icon;
        coffee.particleCount = new IntPair(4, 7);
        s.world.Place(o);

        var counts = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            coffee.PlayEffect();
            // No frame runs between the plays, so a count that stays within 4 to 6 shows that each
            // play replaces the particles of the one before. The upper number of IntPair(4, 7) is
            // not reached.
            counts.Add(coffee.rewardPS.particleCount);
        }
        Assert.Equal(new[] { 4, 5, 6 }, counts.OrderBy(c => c));
        var p = coffee.rewardPS.GetParticles()[0];
        // The expected point is 270 × 0.5 = 135 across and 480 / 1.8 = 266.7 up.
        Assert.Equal(new Vector3(540 / 2f * 0.5f, 960 / 2f / 1.8f, 0), p.position);
        Assert.Equal(25, p.startSize);
        Assert.True(p.velocity.Length() <= 30);

        s.StepSeconds(0.45f);
        // The particles are fetched again, since the check needs their state after the frames have
        // run.
        var after = coffee.rewardPS.GetParticles()[0];
        Assert.Equal(12, after.remainingLifetime, 0);
        // The expected velocity equals half the icon's position minus the particle's, divided by
        // 12, so the particle covers that way in the 12 s it has left. The wide tolerance of 0.5
        // absorbs the frames already flown.
        Assert.Equal((icon.position - after.position * 2) / 2 / 12, after.velocity, new VectorNear(0.5f));
    }

    sealed class VectorNear(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
        /// <summary>
        /// Nearness is not transitive, so no hash of the coordinates could agree for every pair
        /// that Equals accepts; a constant keeps the two consistent.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
