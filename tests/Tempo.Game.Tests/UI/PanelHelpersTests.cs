/*
 * Covers the small animator and text helpers of GenericUI, and the opening, closing and haptic
 * pulses of PanelBase. Each test builds a one-panel template with Make and places it in the
 * Scenario's world. PulseWatch stands in for the haptics service and turns the order of pulse and
 * state change into a list that can be compared.
 */
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

public sealed class PanelHelpersTests
{
    readonly Scenario s = new();

    [Fact]
    public void Show_toggle_twice_comes_back_and_number_texts_are_written_as_the_player_sees_amounts()
    {
        var o = Make.Rect("Panel").Animate(new AnimatorController("P").State("Idle", null).Bools("IsShow", "Open")).Text("");
        s.world.Place(o);
        var animator = o.obj.Get<Animator>();
        GenericUI.ShowToggle(animator);
        Assert.True(animator.GetBool("IsShow"));
        GenericUI.ShowToggle(animator);
        Assert.False(animator.GetBool("IsShow"));
        GenericUI.NameToggle(animator, "Open");
        GenericUI.PlayAnim(animator, "IsShow");
        Assert.True(animator.GetBool("Open") && animator.GetBool("IsShow"));

        var text = o.obj.Get<Text>();
        // The string is parsed as a number before it is written: 1500 becomes 1.50k, while 250
        // below stays as it is.
        GenericUI.ChangeTextFormat(text, "1500", " coins");
        Assert.Equal("1.50k coins", text.text);
        GenericUI.ChangeTextFormat(text, "250", "+", " today");
        Assert.Equal("+250 today", text.text);
        // Text that does not parse leaves the label as it was and logs an error instead of
        // throwing.
        GenericUI.ChangeTextFormat(text, "lots", "!");
        Assert.Equal("+250 today", text.text);
        Assert.Contains(s.log.Errors, e => e.Contains("\"lots\" is not a number"));
    }

    /// <summary>Notes whether the panel was open at each pulse.</summary>
    sealed class PulseWatch : IHaptics
    {
        /// <summary>
        /// Must be set before the first pulse, since Play reads the open parameter from it.
        /// </summary>
        public Animator animator;
        public readonly List<bool> openAtPulse = new();
        public void Play(HapticPulse pulse) => openAtPulse.Add(animator.GetBool(PanelBase.OpenParameter));
    }

    [Fact]
    public void A_pop_up_panel_closes_only_from_its_close_button_and_pulses_as_each_operation_says()
    {
        var panel = Make.Rect("Shop").Animate(new AnimatorController("Shop").State("Idle", null).Bool("IsOpen"))
            .With<PanelBase>(out var pop)
            .Child(Make.Rect("Close", 0.5f, 0.5f, 80, 80).Button(null).Keep(out var close));
        pop.panelAnimator = panel.obj.Get<Animator>();
        pop.closePanelButton = close.Get<Button>();
        bool sceneListenerRan = false;
        // Added before the panel is placed, to show that the panel drops listeners the scene put
        // on its close button.
        pop.closePanelButton.onClick.Add(() => sceneListenerRan = true);
        var watch = new PulseWatch { animator = pop.panelAnimator };
        s.world.services.haptics = watch;
        s.world.Place(panel);
        s.Step();

        pop.OpenPanel("shop");
        Assert.True(pop.panelIsOpen);
        pop.closePanelButton.onClick.Invoke();
        Assert.False(pop.panelIsOpen);
        Assert.False(sceneListenerRan);
        Assert.Equal(new[] { false }, watch.openAtPulse); // the pulse comes before opening; closing gives none

        pop.OpenPanel("shop");
        pop.GetReward();
        // Opening adds the second false, as the panel is still closed at that pulse; GetReward
        // closes first and so adds the third.
        Assert.Equal(new[] { false, false, false }, watch.openAtPulse); // closed before its pulse
        // The panel is already closed here, yet the operation still gives its one pulse and leaves
        // it closed.
        pop.GetDoubleReward();
        Assert.Equal(4, watch.openAtPulse.Count);
        Assert.False(pop.panelIsOpen);
    }
}
