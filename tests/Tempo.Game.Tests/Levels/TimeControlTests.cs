/*
 * Checks how holding a pointer or a HUD button changes the speed of the aimed object and its
 * group, and what that costs in charge. The fixture starts in play with the aim on "Target";
 * "Partner" shares its group and "Other" does not. Hold sets the inputs and runs 0.1 s, because a
 * mode reaches the objects at a check made every 0.05 s, while charge is spent frame by frame. The
 * tests then read speeds, outlines, the bar and the hand effect from the same fixture.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

public sealed class TimeControlTests
{
    readonly LoopFixture f = new LoopFixture().Play();

    float Speed(string name) => f.Tco(name).speed;

    /// <summary>
    /// Sets all four inputs each time, so one left out is released: Hold() lets go of everything,
    /// and Hold(secondary: true) after a primary hold switches straight from fast to slow.
    /// </summary>
    void Hold(bool primary = false, bool secondary = false, bool hudFast = false, bool hudSlow = false)
    {
        f.s.input.primaryHeld = primary;
        f.s.input.secondaryHeld = secondary;
        f.hud.FastButton.IsPressed = hudFast;
        f.hud.SlowButton.IsPressed = hudSlow;
        f.s.StepSeconds(0.1f); // two checks
    }

    [Fact]
    public void Aiming_with_nothing_held_outlines_the_target_shows_the_controls_and_keeps_base_speeds()
    {
        Hold();
        Assert.Same(f.Tco("Target"), f.tcs.currentControlledObject);
        Assert.Equal("Controllable", f.Tco("Target").tag);
        Assert.True(f.Outline("Target").enabled);
        Assert.False(f.Outline("Other").enabled);
        Assert.Same(f.normal, f.Outline("Target").sharedMaterial);
        Assert.Equal(Vector3.One, f.tcs.ControlCanvas.node.localScale);
        // The two base speeds differ, so an object put back to a plain 1 instead of its own base
        // would be noticed on "Other".
        Assert.Equal((1f, 1.5f), (Speed("Target"), Speed("Other")));
        Assert.Equal(4f, f.tcs.currentCharge);
    }

    /// <summary>
    /// Target and Partner have base speed 1, so fast reads 2 and slow reads 0.5. Each input is
    /// tried alone, then the primary pointer together with each HUD button.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, float, string> Modes => new()
    {
        // primary, secondary, HUD FastButton, HUD SlowButton -> target speed, outline
        { true, false, false, false, 2f, "Fast" },
        { false, true, false, false, 0.5f, "Slow" },
        { false, false, false, true, 2f, "Fast" },  // the HUD button wired as SlowButton speeds up
        { false, false, true, false, 0.5f, "Slow" },
        // A press on a HUD control is that control's, not also the primary pointer's (fast, tried first).
        { true, false, true, false, 0.5f, "Slow" },
        { true, false, false, true, 2f, "Fast" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_held_control_sets_the_mode_of_the_target_and_its_group_only(bool primary, bool secondary, bool hudFast, bool hudSlow, float speed, string outline)
    {
        Hold(primary, secondary, hudFast, hudSlow);
        Assert.Equal(speed, Speed("Target"));
        Assert.Equal(speed, Speed("Partner"));
        Assert.Equal(1.5f, Speed("Other"));
        Assert.Equal(outline, f.Outline("Target").sharedMaterial.name);
        Assert.Equal(outline, f.Outline("Partner").sharedMaterial.name);
        Assert.True(f.Outline("Partner").enabled);
        // The button that gives the running mode stays usable and the other is disabled. In fast
        // mode that leaves SlowButton on, since it is the one that speeds up.
        Assert.Equal((outline == "Slow", outline == "Fast"), (f.tcs.FastButton.interactable, f.tcs.SlowButton.interactable));
        // A tenth of a second costs about 0.1 of the 4, so near 3.9; the range allows for a frame
        // or so either way.
        Assert.InRange(f.tcs.currentCharge, 3.8f, 3.95f);
    }

    [Fact]
    public void A_mode_change_reaches_the_target_at_the_next_check_not_every_frame()
    {
        Hold();
        // Find the frame right after a check, then press: the next two frames still run at base speed.
        f.s.input.primaryHeld = true;
        // Counts the frames until the press shows in the speed. The press may fall anywhere
        // between two checks, so one to three frames are all right. The loop has no limit of its
        // own and would hang if the mode never arrived.
        int frames = 0;
        while (Speed("Target") == 1f) { f.s.Step(); frames++; }
        Assert.InRange(frames, 1, 3); // 0.05 s at 60 frames a second is three frames
        Assert.Equal(2f, Speed("Target"));
    }

    [Fact]
    public void Losing_the_target_returns_every_object_to_its_base_speed_and_hides_the_controls()
    {
        Hold(primary: true);
        f.s.input.MoveTo(f.s.input.pointer.X + 270, f.s.input.pointer.Y); // 25 degrees right: nothing there
        f.s.StepSeconds(0.1f);
        Assert.Null(f.tcs.currentControlledObject);
        Assert.Equal((1f, 1f, 1.5f), (Speed("Target"), Speed("Partner"), Speed("Other")));
        Assert.False(f.Outline("Target").enabled);
        Assert.Equal(Vector3.Zero, f.tcs.ControlCanvas.node.localScale);
        // The primary input is still held from the first line, so half a second more has to take
        // 0.5 although nothing is aimed at.
        float charge = f.tcs.currentCharge;
        f.s.StepSeconds(0.5f);
        Assert.Equal(charge - 0.5f, f.tcs.currentCharge, 3); // holding on nothing still spends
    }

    [Fact]
    public void The_charge_lasts_four_seconds_of_holding_then_the_target_returns_to_neutral_and_the_bar_reads_0()
    {
        Hold(primary: true);
        // With the 0.1 s inside Hold this makes 3.95 s of holding, just short of the 4 s of
        // charge. The next 0.2 s goes past the end.
        f.s.StepSeconds(3.85f);
        Assert.Equal(2f, Speed("Target"));
        f.s.StepSeconds(0.2f);
        Assert.Equal(0f, f.tcs.currentCharge); // never below empty
        Assert.Equal(1f, Speed("Target"));
        Assert.Equal("0 %", f.hud.ProgressBarPercentage.text);
        Assert.Equal(0f, f.hud.pBarImg.fillAmount);
        Assert.Equal(Vector3.Zero, f.tcs.controlEffectScript.ctrlTr.localScale);
        Assert.False(f.tcs.UseCharge(0.1f));
    }

    [Theory]
    [InlineData(0.01f, 1f / 60, 0f, true)]       // the last of the charge goes, and no further
    [InlineData(4f, 3f, 1f, true)]
    [InlineData(4f, -1f, 4f, true)]             // nothing fills it past its capacity
    [InlineData(3e-6f, 0f, 0f, true)]           // what float sums leave after exactly the whole charge is empty
    [InlineData(0f, 1f / 60, 0f, false)]
    public void The_charge_is_spent_within_empty_and_full(float charge, float spend, float left, bool spent)
    {
        // The charge is set directly, so every row starts from a known amount whatever the fixture
        // has spent.
        f.tcs.currentCharge = charge;
        Assert.Equal(spent, f.tcs.UseCharge(spend));
        Assert.Equal(left, f.tcs.currentCharge);
        // The bar is compared only after an accepted spend. With 1 left of 4 it reads "25 %".
        if (spent) Assert.Equal((int)(left / 4 * 100) + " %", f.hud.ProgressBarPercentage.text);
    }

    [Fact]
    public void Holding_for_exactly_the_whole_charge_empties_it_in_240_frames_and_the_241st_is_refused()
    {
        Hold(primary: true);
        // Filled again because Hold has already spent some. 4 s at 60 frames a second is 240
        // frames, and a tiny remainder from adding floats must count as empty, or the loop would
        // need one frame more.
        f.tcs.currentCharge = f.tcs.ChargeCapacity;
        int frames = 0;
        while (f.tcs.currentCharge > 0) { f.s.Step(); frames++; }
        Assert.Equal(240, frames);
        Assert.Equal(0f, f.tcs.currentCharge);
        Assert.False(f.tcs.UseCharge(1f / 60));
    }

    [Fact]
    public void The_effect_pulses_in_the_mode_colour_while_held_and_is_hidden_with_the_hand_idle_after_release()
    {
        var fx = f.tcs.controlEffectScript;
        // As a child of the level camera the effect stays in place in the view when the camera
        // moves.
        Assert.Same(f.LevelCamera, fx.node.parent);
        Hold(primary: true);
        float xz = fx.ctrlTr.localScale.X;
        // The width pulses, so only a range can be asked of it, while the height is fixed.
        Assert.InRange(xz, 0.15f, 0.25f);
        Assert.Equal(0.02f, fx.ctrlTr.localScale.Y, 5);
        Assert.Equal(Color.red, fx.ctrlMat.GetColor("_BaseColor"));
        Assert.True(fx.ControlledHandAnim.GetBool("isSlowing")); // fast mode sets isSlowing
        Assert.False(fx.ControlledHandAnim.GetBool("isSpeeding"));

        Hold(secondary: true);
        Assert.Equal(Color.blue, fx.ctrlMat.GetColor("_BaseColor"));
        Assert.True(fx.ControlledHandAnim.GetBool("isSpeeding"));

        Hold();
        Assert.Equal(Vector3.Zero, fx.ctrlTr.localScale);
        Assert.False(fx.ControlledHandAnim.GetBool("isSpeeding") || fx.ControlledHandAnim.GetBool("isSlowing"));
        Assert.Equal(Color.white, fx.ColouredMatRenderer.material.color);
    }

    [Fact]
    public void Holding_from_the_tap_spends_charge_during_the_preparation_without_targeting()
    {
        // A fixture of its own, because the shared one is already in play and past the preparation
        // this test needs.
        var g = new LoopFixture();
        g.s.Step(3);
        GameManager.Instance.OnClick_TapToStart();
        g.s.input.primaryHeld = true;
        g.s.StepSeconds(0.5f);
        Assert.False(g.lc.IsLevelPlayable);
        Assert.Null(g.tcs.currentControlledObject);
        // Half a second from a full 4 leaves about 3.5, although no object is controlled yet.
        Assert.InRange(g.tcs.currentCharge, 3.5f, 3.6f);
        Assert.Equal(1f, g.Tco("Target").speed);
    }

    [Theory]
    [InlineData(1f, "100 %", 1f)]
    [InlineData(0.999f, "99 %", 0.999f)]
    [InlineData(-0.004f, "0 %", 0f)]
    [InlineData(1.5f, "100 %", 1f)]
    public void The_charge_bar_shows_the_floor_of_the_percentage(float progress, string text, float fill)
    {
        f.hud.SetProgress(progress);
        Assert.Equal(text, f.hud.ProgressBarPercentage.text);
        Assert.Equal(fill, f.hud.pBarImg.fillAmount, 5);
    }

    [Fact]
    public void After_the_outcome_every_object_is_back_at_base_speed_within_one_check()
    {
        Hold(primary: true);
        f.lc.OnComplete();
        // Slightly longer than the 0.05 s between checks, so one is sure to fall inside. The
        // primary input is still held, which shows that the outcome overrides it.
        f.s.StepSeconds(0.06f);
        Assert.Equal(1f, Speed("Target"));
        Assert.False(f.Outline("Target").enabled);
    }
}
