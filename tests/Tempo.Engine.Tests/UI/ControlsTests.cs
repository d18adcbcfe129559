/*
 * Exercises the mask, button, toggle, slider and input field through simulated pointer and
 * keyboard input. Each test builds a fresh world and canvas with Screen, so no state passes
 * between tests. Input is given first, a Step then lets the engine process it, and the asserts
 * read the control, its graphics or the draw list afterwards. Positions are in pixels from the
 * bottom-left corner, with the canvas centre at (270, 480).
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.UI;

public class ControlsTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The reference size equals the default screen size, so one canvas unit is one pixel and
    /// positions can be worked out directly from element sizes.
    /// </summary>
    static (Scenario, Canvas) Screen()
    {
        var s = new Scenario();
        return (s, Ui.Canvas(s.world, reference: V(540, 960)));
    }

    /// <summary>
    /// Press and release get a step each, so the pressed state is processed before the release
    /// arrives.
    /// </summary>
    static void Tap(Scenario s, float x, float y) { s.input.Press(x, y); s.Step(); s.input.Release(); s.Step(); }

    [Fact]
    public void A_mask_clips_its_children_for_hits_and_drawing()
    {
        var (s, canvas) = Screen();
        var window = Ui.Image(canvas.node, "Window", Ui.Centre, V(100, 100));
        var mask = window.sceneObject.Add<Mask>();
        var content = Ui.Image(window.node, "Content", Ui.Centre, V(300, 100));
        var ui = UiSystem.Of(s.world);
        s.Step();

        // The window spans x 220 to 320 and the content x 120 to 420, so 270 lies in both while
        // 370 lies only in the content.
        Assert.Equal(new[] { "Content", "Window" }, ui.HitTest(V(270, 480)).Select(g => g.name));
        Assert.Empty(ui.HitTest(V(370, 480))); // on the content, outside the window
        var item = ui.drawList.Single(i => i.graphic == content);
        Assert.Equal(new Rect(220, 430, 100, 100).ToString(), item.clip.ToString());

        // Turned by 45°, the window's corner area inside its bounding box no longer lets the content be hit.
        window.node.localEulerAngles = new Vector3(0, 0, 45);
        s.Step();
        Assert.Equal(new[] { "Content", "Window" }, ui.HitTest(V(270, 480)).Select(g => g.name));
        // The offset (65, 65) is inside the turned window's bounding box, which reaches 70.7 each
        // way. In the window's own axes it is (91.9, 0): past the window's half-width of 50 but
        // within the content's 150, so only the mask can reject it.
        Assert.Empty(ui.HitTest(V(270 + 65, 480 + 65)));
        window.node.localEulerAngles = Vector3.Zero;

        mask.showMaskGraphic = false;
        s.Step();
        // Single throws when nothing matches, so the hidden mask graphic must stay in the draw
        // list and only be flagged invisible.
        Assert.False(ui.drawList.Single(i => i.graphic == window).visible);
        Assert.True(ui.drawList.Single(i => i.graphic == content).visible);
    }

    [Fact]
    public void Pressing_a_button_tints_its_image_until_release()
    {
        var (s, canvas) = Screen();
        var b = Ui.Button(canvas.node, "B", null, Ui.Centre, V(100, 100), default, Color.red);
        s.input.Press(270, 480); s.Step();
        Assert.True(b.isPressed);
        // The state colour multiplies the image's own colour rather than replacing it.
        Assert.Equal(Color.red * b.colors.pressedColor, b.targetGraphic.drawColor);
        s.input.Release(); s.Step();
        Assert.Equal(Color.red * b.colors.highlightedColor, b.targetGraphic.drawColor); // the pointer is still over it
        Assert.True(b.isHighlighted);
        s.input.MoveTo(10, 10); s.Step();
        Assert.Equal(Color.red, b.targetGraphic.drawColor);
        Assert.False(b.isHighlighted);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_mark_and_tells_its_listeners()
    {
        var (s, canvas) = Screen();
        var bg = Ui.Image(canvas.node, "Vibration", Ui.Centre, V(100, 100));
        var check = Ui.Image(bg.node, "Check", Ui.Centre, V(50, 50));
        var toggle = bg.sceneObject.Add<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.Add(seen.Add);

        Tap(s, 270, 480);
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        // Two notifications are expected: false from the tap and true from the first assignment.
        // Assigning the same value again and SetIsOnWithoutNotify add none.
        toggle.isOn = true;
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void A_slider_takes_its_value_from_the_pointer_and_moves_its_fill()
    {
        var (s, canvas) = Screen();
        var bar = Ui.Image(canvas.node, "Slider", Ui.Centre, V(200, 20));
        var fill = Ui.Image(bar.node, "Fill", Ui.Centre, V(0, 0));
        fill.rect.Fill();
        var slider = bar.sceneObject.Add<Slider>();
        slider.fillRect = fill.rect;
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.Add(seen.Add);

        // The bar is 200 wide and centred on 270, so its left edge is at 170, from which the
        // pointer offsets are counted.
        s.input.Press(170 + 50, 480); s.Step();
        // Rounding a half to the nearest even number would give 2 here, so the expected 3 pins
        // halves going up.
        Assert.Equal(3, slider.value); // 0.25 of the way → 2.5, rounded
        s.input.MoveTo(170 + 150, 480); s.Step();
        Assert.Equal(8, slider.value);
        // 600 is beyond the bar's right edge at 370; the drag continues there and the value stops
        // at maxValue.
        s.input.MoveTo(600, 480); s.Step();
        Assert.Equal(10, slider.value);
        s.input.Release(); s.Step();
        Assert.Equal(new[] { 3f, 8f, 10f }, seen);
        Assert.Equal(200, fill.rect.screenRect.width, 2);

        slider.value = 5;
        s.Step();
        Assert.Equal(100, fill.rect.screenRect.width, 2);
        // NaN must not be stored; the slider ends at 0, which is also its minimum here.
        slider.value = float.NaN;
        Assert.Equal(0, slider.value);
    }

    [Fact]
    public void An_input_field_takes_typing_while_focused_and_ends_on_enter_or_a_press_elsewhere()
    {
        var (s, canvas) = Screen();
        var box = Ui.Image(canvas.node, "Name", Ui.Centre, V(300, 60));
        var text = Ui.Text(box.node, "Text", "", Ui.Centre, V(300, 60));
        // With raycasts off on both texts, a tap in the middle hits the box's own image.
        text.raycastTarget = false;
        var hint = Ui.Text(box.node, "Placeholder", "Your name", Ui.Centre, V(300, 60));
        hint.raycastTarget = false;
        var field = box.sceneObject.Add<InputField>();
        field.textComponent = text; field.placeholder = hint; field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.Add(ended.Add);
        s.Step();
        Assert.True(hint.enabled);

        // Text typed without focus is dropped, not kept for later: the field still starts empty
        // when it gains focus below.
        s.input.Type("ignored"); s.Step();
        Assert.Equal("", field.text);

        Tap(s, 270, 480);
        Assert.True(field.isFocused);
        Assert.False(hint.enabled);
        // Only the first five characters of the seven fit the characterLimit.
        s.input.Type("Annabel"); s.Step();
        Assert.Equal("Annab", field.text);
        s.input.PressKey(Key.Backspace); s.Step();
        Assert.Equal("Anna", field.text);
        s.input.PressKey(Key.Enter); s.Step();
        Assert.False(field.isFocused);
        Assert.Equal("Anna", text.text);
        Assert.Equal(new[] { "Anna" }, ended);

        Tap(s, 270, 480);
        Assert.True(field.isFocused);
        // (20, 20) is outside the box, so focus is lost; onEndEdit runs again although the text
        // has not changed.
        Tap(s, 20, 20);
        Assert.False(field.isFocused);
        Assert.Equal(2, ended.Count);
    }
}
