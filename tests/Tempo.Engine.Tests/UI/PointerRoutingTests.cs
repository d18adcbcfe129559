/*
 * Checks which element receives a pointer event when several overlap, and what happens to presses,
 * releases and clicks from there. Tests place graphics and buttons on one or more canvases, move a
 * simulated pointer with a Step after each action, and then look at click counters, recorded
 * events or the hit list itself. UiSystem.HitTest supplies the order, topmost first, and the
 * routing tests show its consequences. The order of siblings, canvas kind and sorting order,
 * raycast flags and canvas groups each change the outcome.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.UI;

public class PointerRoutingTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Keeps the events in arrival order, so a test can see both a missing release and a repeated
    /// press.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerPressedHandler, IPointerReleasedHandler
    {
        public readonly List<string> events = new();
        public void OnPointerPressed(PointerEvent e) => events.Add("pressed");
        public void OnPointerReleased(PointerEvent e) => events.Add("released");
    }

    static (Scenario s, Canvas canvas) Screen()
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, "MainCanvas", V(540, 960));
        return (s, canvas);
    }

    static void Tap(Scenario s, float x, float y)
    {
        s.input.Press(x, y); s.Step();
        s.input.Release(); s.Step();
    }

    [Fact]
    public void The_button_on_top_gets_the_click_and_the_one_behind_it_does_not()
    {
        var (s, canvas) = Screen();
        int behind = 0, front = 0;
        var back = Ui.Button(canvas.node, "Back", "Back", Ui.Centre, V(300, 300));
        var top = Ui.Button(canvas.node, "Front", "Front", Ui.Centre, V(100, 100));
        back.onClick.Add(() => behind++);
        top.onClick.Add(() => front++);

        s.TapOn(top);
        Assert.Equal((0, 1), (behind, front));
        // 150 is inside the back button, x 120 to 420, but left of the front one, which starts at
        // 220.
        Tap(s, 150, 480); // only the back button is there
        Assert.Equal((1, 1), (behind, front));

        // Drawing order decides: bring the back button to the front.
        back.node.SetAsLastSibling();
        Tap(s, 270, 480);
        Assert.Equal((2, 1), (behind, front));
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button_and_an_interactable_one()
    {
        var (s, canvas) = Screen();
        int a = 0, b = 0;
        // The anchors at a quarter and three quarters of 540 put the button centres at x 135 and
        // 405, the positions used below.
        var left = Ui.Button(canvas.node, "Left", null, V(0.25f, 0.5f), V(100, 100));
        var right = Ui.Button(canvas.node, "Right", null, V(0.75f, 0.5f), V(100, 100));
        left.onClick.Add(() => a++);
        right.onClick.Add(() => b++);

        s.input.Press(135, 480); s.Step();
        // The pointer crosses to the other button while held, so neither may report a click: one
        // saw only the press, the other only the release.
        s.input.MoveTo(405, 480); s.Step();
        s.input.Release(); s.Step();
        Assert.Equal((0, 0), (a, b));

        left.interactable = false;
        Tap(s, 135, 480);
        Assert.Equal(0, a);
        Assert.Equal(left.colors.disabledColor, left.targetGraphic.drawColor);

        // A non-interactable button still covers what is behind it.
        var under = Ui.Button(canvas.node, "Under", null, V(0.25f, 0.5f), V(300, 300));
        // As first sibling it is drawn behind the disabled button, which must take the press
        // without clicking and without passing it on.
        under.node.SetAsFirstSibling();
        int c = 0; under.onClick.Add(() => c++);
        Tap(s, 135, 480);
        Assert.Equal(0, c);

        left.interactable = true;
        Tap(s, 135, 480);
        Assert.Equal(1, a);
    }

    [Fact]
    public void Pressed_goes_to_the_element_and_released_follows_it_wherever_the_pointer_is()
    {
        var (s, canvas) = Screen();
        var img = Ui.Image(canvas.node, "Hold", Ui.Centre, V(100, 100));
        var rec = img.sceneObject.Add<Recorder>();
        var label = Ui.Text(img.node, "Label", "Hold", Ui.Centre, V(100, 100));

        // Holding for several frames must give one pressed event, not one per frame.
        s.HoldOn(img, 10);
        Assert.Equal(new[] { "pressed", "released" }, rec.events);
        rec.events.Clear();

        s.input.Press(270, 480); s.Step();
        Assert.Equal(new[] { "pressed" }, rec.events);
        // The release happens far outside the image, yet belongs to the element that took the
        // press.
        s.input.MoveTo(10, 10); s.Step();
        s.input.Release(); s.Step();
        Assert.Equal(new[] { "pressed", "released" }, rec.events);

        // The label on top has no handler: the press goes up to the element under it.
        Assert.True(label.raycastTarget);
        // The tap adds one press and one release to the two events already recorded, making four.
        Tap(s, 270, 480);
        Assert.Equal(4, rec.events.Count);

        // A press outside every element reaches nobody.
        Tap(s, 500, 900);
        Assert.Equal(4, rec.events.Count);
    }

    [Fact]
    public void Hit_test_lists_every_element_under_the_point_topmost_first()
    {
        var (s, canvas) = Screen();
        var bg = Ui.Image(canvas.node, "Background", Ui.Centre, V(540, 960));
        var panel = Ui.Image(canvas.node, "Panel", Ui.Centre, V(300, 300));
        var icon = Ui.Image(panel.node, "Icon", Ui.Centre, V(50, 50));
        var ghost = Ui.Image(panel.node, "Ghost", Ui.Centre, V(50, 50));
        // Ghost, Hidden and ScaledAway each lie over the centre and would come before Icon or
        // Panel if hit. They are ruled out by the raycast flag, by being inactive and by a zero
        // scale.
        ghost.raycastTarget = false;
        var hidden = Ui.Image(canvas.node, "Hidden", Ui.Centre, V(100, 100));
        hidden.sceneObject.SetActive(false);
        var scaledAway = Ui.Image(canvas.node, "ScaledAway", Ui.Centre, V(100, 100));
        scaledAway.node.localScale = Vector3.Zero;
        var ui = UiSystem.Of(s.world);
        s.Step();

        Assert.Equal(new[] { "Icon", "Panel", "Background" }, ui.HitTest(V(270, 480)).Select(g => g.name));
        Assert.Equal(new[] { "Background" }, ui.HitTest(V(20, 20)).Select(g => g.name));
        // The background ends at x 540, so 600 is off every element.
        Assert.Empty(ui.HitTest(V(600, 20)));

        var results = new List<Graphic>();
        canvas.Get<UiHitTester>().HitTest(Ui.Dispatcher(s.world).PointerEventAtPointer(), results);
        Assert.Equal(new[] { "Background" }, results.Select(g => g.name)); // the pointer is still at the bottom-left corner
        // The list still holds the earlier result, so a count of 3 rather than 4 shows that
        // HitTest clears it before filling.
        canvas.Get<UiHitTester>().HitTest(new PointerEvent(V(270, 480)), results);
        Assert.Equal(3, results.Count);
        // A world has one dispatcher, and asking again must return that instance rather than make
        // a new one.
        Assert.Same(Ui.Dispatcher(s.world), Ui.Dispatcher(s.world));

        s.input.MoveTo(600, 20); s.Step();
        Assert.False(ui.IsPointerOverAny());
        s.input.MoveTo(20, 20); s.Step();
        Assert.True(ui.IsPointerOverAny());
    }

    [Fact]
    public void Overlay_canvases_are_over_camera_canvases_and_sorting_order_decides_within_a_kind()
    {
        var s = new Scenario();
        var low = Ui.Canvas(s.world, "Low", V(540, 960));
        low.sortingOrder = 5;
        var high = Ui.Canvas(s.world, "High", V(540, 960));
        // Its sorting order of 10 is the highest of the three, yet a camera canvas stays below
        // both overlays; among those, 6 comes before 5.
        high.renderMode = CanvasMode.ScreenCamera;
        high.sortingOrder = 10;
        var top = Ui.Canvas(s.world, "Top", V(540, 960));
        top.sortingOrder = 6;
        foreach (var c in new[] { low, high, top }) Ui.Image(c.node, c.name + "Image", Ui.Centre, V(100, 100));
        s.Step();
        Assert.Equal(new[] { "TopImage", "LowImage", "HighImage" }, UiSystem.Of(s.world).HitTest(V(270, 480)).Select(g => g.name));

        // A camera canvas goes with its camera.
        var eye = s.Spawn("Eye").Add<Camera>();
        high.worldCamera = eye;
        // No Step follows, so the hit test must look at the camera's current state instead of a
        // list kept from the last frame.
        eye.enabled = false;
        Assert.Equal(new[] { "TopImage", "LowImage" }, UiSystem.Of(s.world).HitTest(V(270, 480)).Select(g => g.name));
    }

    [Fact]
    public void Canvas_groups_let_pointer_events_through_and_turn_controls_off()
    {
        var (s, canvas) = Screen();
        int back = 0, front = 0;
        var b1 = Ui.Button(canvas.node, "Back", null, Ui.Centre, V(200, 200));
        b1.onClick.Add(() => back++);
        // A bare element has no graphic, so only the front button inside the group can stop the
        // pointer.
        var group = Ui.Element(canvas.node, "Overlay", Ui.Centre, V(540, 960));
        var cg = group.Add<CanvasGroup>();
        var b2 = Ui.Button(group.node, "Front", null, Ui.Centre, V(100, 100));
        b2.onClick.Add(() => front++);

        // The group disables the button but still blocks: the tap is taken by the front button and
        // reaches neither listener.
        cg.interactable = false;
        Tap(s, 270, 480);
        Assert.Equal((0, 0), (back, front));

        // Now the group is ignored by hit tests, and the same tap reaches the button behind it.
        cg.blocksRaycasts = false;
        Tap(s, 270, 480);
        Assert.Equal((1, 0), (back, front));

        cg.alpha = 0.5f; s.Step();
        // The group is still not interactable, so its alpha multiplies the alpha of the disabled
        // tint.
        Assert.Equal(0.5f * b2.colors.disabledColor.a, ((Image)b2.targetGraphic).drawColor.a, 4);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_others_still_run()
    {
        var (s, canvas) = Screen();
        var b = Ui.Button(canvas.node, "B", null, Ui.Centre, V(100, 100));
        int ran = 0;
        // The throwing listener is added first, so the second one only runs if the exception is
        // caught for each listener separately.
        b.onClick.Add(() => throw new InvalidOperationException("boom"));
        b.onClick.Add(() => ran++);
        Tap(s, 270, 480);
        Assert.Equal(1, ran);
        Assert.Contains(s.log.Texts(), t => t.Contains("boom"));
    }

    [Fact]
    public void Click_listeners_are_not_copied_with_the_button()
    {
        var (s, canvas) = Screen();
        var b = Ui.Button(canvas.node, "B", null, Ui.Centre, V(100, 100));
        int ran = 0;
        b.onClick.Add(() => ran++);
        var copy = s.world.Instantiate(b, canvas.node);
        Assert.Equal(0, copy.onClick.Count);
        // References inside the copied object must point at the copy's own parts; otherwise the
        // copy would tint the source button's image.
        Assert.Same(copy.Get<Image>(), copy.targetGraphic);
        // Both buttons share one spot. Sending the source to the back lets the copy take the tap,
        // so a copied listener would show up in ran.
        b.node.SetAsFirstSibling();
        Tap(s, 270, 480);
        Assert.Equal(0, ran);
    }
}
