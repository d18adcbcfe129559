/*
 * Covers the tap boost and the floating label that shows an amount earned. The boost tests share a
 * Scenario, a MainData in the playing state and a button, script pointer input by frame number
 * with TapAt, then step the clock and read the boost's state and haptic pulses. Input is scripted
 * before the steps that reach its frame. The label tests build their own Scenario and follow the
 * label from SetAndShow until it removes itself.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Economy;

public class ClickBoostTests
{
    // Quarter-second frames keep the clock exact: frame n ends at n / 4 s.
    readonly Scenario s = new(frameTime: 0.25f);
    readonly MainData data;
    readonly ClickBoost boost;

    public ClickBoostTests()
    {
        data = s.Spawn<MainData>();
        boost = s.Spawn<ClickBoost>();
        // Taps are ignored in the state MainData starts in, so the tests need play to be under
        // way; those about other states overwrite this.
        data.gameState = GameState.PlayingGame;
        var canvas = Ui.Canvas(s.world);
        Ui.Button(canvas.node, "Button", "OK", Ui.Centre, new Vector2(200, 100));
    }

    /// <summary>
    /// Presses in the given frame and releases in the next. The default point misses the button,
    /// while (270, 480) lies on it.
    /// </summary>
    void TapAt(int frame, float x = 270, float y = 100)
    {
        s.input.At(frame, i => i.Press(x, y));
        s.input.At(frame + 1, i => i.Release());
    }

    [Fact]
    public void Each_tap_extends_the_boost_to_its_duration_after_that_tap()
    {
        boost.activateDuration = 2;
        TapAt(40);      // clock 10.0
        TapAt(46);      // clock 11.5
        // After 39 frames the clock is at 9.75 and the press has not come. Frame 40 sets the end
        // to 10 + 2 = 12, and frame 46 moves it to 11.5 + 2 = 13.5, counted from the second tap
        // and not added to 12.
        s.Step(39);
        Assert.False(boost.isActivated);
        s.Step();
        Assert.True(boost.isActivated);
        Assert.Equal(12f, boost.deactivateTime);
        s.Step(6);
        Assert.Equal(13.5f, boost.deactivateTime);
        s.StepUntil(() => !boost.isActivated);
        Assert.Equal(13.75, s.time);   // the first frame after 13.5
        Assert.Equal(new[] { HapticPulse.Light, HapticPulse.Light }, s.haptics.pulses);
    }

    [Fact]
    public void With_no_duration_the_boost_lasts_only_the_frame_of_the_tap()
    {
        ClickBoost.isDebug = true;
        TapAt(3);
        // Frame 3 ends at 0.75, which is also the end of the boost. The end must be passed, not
        // just reached, so the boost is still on here and goes off at 1.0.
        s.Step(3);
        Assert.True(boost.isActivated);
        s.Step();
        Assert.False(boost.isActivated);
        Assert.Equal(new[] { "<color=#000000>ClickBoost: Activate</color>", "<color=#000000>ClickBoost: Deactivate</color>" }, s.log.Texts().ToArray());
    }

    [Fact]
    public void Holding_the_pointer_is_one_tap()
    {
        boost.activateDuration = 0.5f;
        s.input.At(2, i => i.Press(270, 100));
        // The press at 0.5 s ends the boost at 1.0 s. Ten frames reach 2.5 s with the pointer
        // still down, so a hold that counted again would leave the boost on.
        s.Step(10);
        Assert.False(boost.isActivated);
        Assert.Single(s.haptics.pulses);
    }

    [Fact]
    public void A_tap_on_a_button_does_nothing()
    {
        boost.activateDuration = 5;
        TapAt(2, 270, 480);
        // Four frames take in both press and release, and a boost of 5 s would still be running,
        // so a wrongly accepted tap would show.
        s.Step(4);
        Assert.False(boost.isActivated);
        Assert.Empty(s.haptics.pulses);
    }

    [Theory]
    [InlineData(GameState.TapToStartWindow)]
    [InlineData(GameState.LevelComplete)]
    [InlineData(GameState.LevelFail)]
    [InlineData(GameState.HoldInput)]
    [InlineData(GameState.RewardRecieved)]
    public void A_tap_outside_play_does_nothing(GameState state)
    {
        data.gameState = state;
        boost.activateDuration = 5;
        TapAt(2);
        s.Step(4);
        Assert.False(boost.isActivated);
        Assert.Empty(s.haptics.pulses);
    }

    [Fact]
    public void A_tap_during_the_level_animation_counts()
    {
        data.gameState = GameState.PlayingAnimation;
        boost.activateDuration = 5;
        TapAt(2);
        s.Step(3);
        Assert.True(boost.isActivated);
    }

    [Fact]
    public void A_second_boost_logs_and_removes_itself()
    {
        var other = s.Spawn<ClickBoost>("Other");
        s.Step();
        Assert.Contains("Destroying Other, caused by one singleton instance", s.log.Texts(LogLevel.Info));
        Assert.False(other.sceneObject.IsAlive());
        Assert.Same(boost, ClickBoost.Instance);
    }
}

public class EarningItemTests
{
    [Fact]
    public void SetAndShow_writes_the_short_amount_plays_Show_and_goes_after_one_second()
    {
        var s = new Scenario(frameTime: 0.1f);
        var clip = new AnimationClip("Show").Scale("", (0, Vector3.One), (0.5f, Vector3.One * 1.2f));
        var label = new SceneObject("EarningItem", rect: true);
        var text = label.Add<Text>();
        var animator = label.Add<Animator>();
        animator.controller = new AnimatorController("Label").State("Idle", new AnimationClip("Idle")).State("Show", clip);
        var item = label.Add<EarningItem>();
        item.earnText = text;
        item.animator = animator;
        s.world.Place(label);
        s.Step();

        item.SetAndShow(1500);
        Assert.Equal("1.50k", text.text);
        s.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Show"));
        // With the step above this makes nine frames, 0.9 s after SetAndShow, so the label still
        // lives; two more reach 1.1 s and pass its one-second life.
        s.Step(8);
        Assert.True(label.IsAlive());
        s.Step(2);
        Assert.False(label.IsAlive());
    }

    [Fact]
    public void A_label_without_its_parts_reports_them_and_still_goes()
    {
        var s = new Scenario();
        var item = s.Spawn<EarningItem>();
        item.SetAndShow(10);
        // One error for the missing text and one for the missing animator. Neither may stop the
        // timed removal, or broken labels would pile up in the scene.
        Assert.Equal(2, s.log.Errors.Count());
        s.StepSeconds(1.1f);
        Assert.False(item.sceneObject.IsAlive());
    }
}
