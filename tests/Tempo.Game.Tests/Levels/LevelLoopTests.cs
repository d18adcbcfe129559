/*
 * Takes the level loop of LoopFixture through loading, tap, play and outcome, and checks it from
 * outside: title, HUD scale, camera rotation, the messages the template heard and the events sent
 * to the SDK. Tests step two frames after the start or a ChangeLevel before they read the new
 * copy. Those that need a running level call the fixture's Play, while the tap test presses the
 * button itself to measure the times in between. On the HUD and the tap panel, scale zero means
 * hidden and scale one shown.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

public sealed class LevelLoopTests
{
    [Fact]
    public void The_first_level_loads_one_frame_after_the_first_frame_with_its_title_and_the_mission_started_event()
    {
        var f = new LoopFixture();
        f.s.Step(); // first frame: the load routine starts and destroys nothing
        Assert.Null(f.Copy);
        f.s.Step();
        Assert.Equal("Test Yard 1", f.Copy.name);
        Assert.Equal(Vector3.Zero, f.Copy.node.position);
        Assert.Equal("Level 1\nTest Yard 1", f.title.text);
        Assert.Equal(Color.white, f.title.color);
        var started = Assert.Single(f.s.sdk.events);
        Assert.Equal(("mission_started", (int?)1), (started.name, started.levelNumber));
        Assert.Equal(new[] { "OnLoaded" }, f.Probe.heard.Select(h => h.message));
        Assert.False(f.lc.IsLevelActive);
        Assert.Equal(Vector3.Zero, f.hud.node.localScale);
        // Child 0 is the panel's Content, whose scale tells whether the panel is showing.
        Assert.Equal(Vector3.One, f.ui.tapToStartPanel.current.node.GetChild(0).localScale);
        Assert.Empty(f.s.log.Errors);
    }

    [Fact]
    public void Without_player_data_past_either_end_the_first_or_last_level_is_reloaded_titled_with_its_own_number()
    {
        var f = new LoopFixture(levels: 2, playerData: false);
        f.s.Step(2);
        // The argument is a step from the current level, and 0 reloads it. Without player data the
        // result is held inside the list: with two levels, 1 + 1 stays at index 1 and 1 - 5
        // becomes 0.
        f.lc.ChangeLevel(1);
        f.s.Step(2);
        var last = f.Copy;
        Assert.Equal("Level 2\nTest Yard 2", f.title.text);

        f.lc.ChangeLevel(1); // Next after the last level
        f.s.Step(2);
        Assert.False(last.IsAlive());
        Assert.Single(f.lc.MainContainer.children);
        Assert.Equal(1, f.lc.currentLevel);
        Assert.Equal("Level 2\nTest Yard 2", f.title.text);
        f.lc.ChangeLevel(0); // then Retry
        f.s.Step(2);
        Assert.Equal("Level 2\nTest Yard 2", f.title.text);
        f.lc.ChangeLevel(-5);
        f.s.Step(2);
        Assert.Equal("Level 1\nTest Yard 1", f.title.text);
        // One event for the first load and one for each of the four ChangeLevel calls, reloads of
        // the same level included.
        Assert.Equal(new int?[] { 1, 2, 2, 2, 1 }, f.s.sdk.events.Select(e => e.levelNumber));
    }

    [Fact]
    public void With_player_data_a_run_starts_at_the_stored_level_and_counts_on_past_the_end_of_the_list()
    {
        var f = new LoopFixture(levels: 2);
        // This must be set before the second frame, when the level loads. With two templates a
        // stored 2 gives index 2 % 2 = 0 and title number 2 + 1 = 3; ChangeLevel(1) then makes it
        // 3, so index 1 and Level 4.
        f.s.world.FindFirst<MainData>().currentLevel = 2; // two levels won in earlier runs, as read from the store
        f.s.Step(2);
        Assert.Equal(0, f.lc.currentLevel); // the third level is the first template again
        Assert.Equal("Level 3\nTest Yard 1", f.title.text);
        f.lc.ChangeLevel(1);
        f.s.Step(2);
        Assert.Equal(1, f.lc.currentLevel);
        Assert.Equal("Level 4\nTest Yard 2", f.title.text);
        f.lc.ChangeLevel(0);
        f.s.Step(2);
        Assert.Equal("Level 4\nTest Yard 2", f.title.text);
        f.lc.ChangeLevel(-9); // nothing before the first
        f.s.Step(2);
        Assert.Equal("Level 1\nTest Yard 1", f.title.text);
        Assert.Equal(new int?[] { 3, 4, 4, 1 }, f.s.sdk.events.Select(e => e.levelNumber));
    }

    [Fact]
    public void A_template_without_a_level_script_is_reported_and_cannot_be_started()
    {
        var f = new LoopFixture(withGameLevel: false);
        f.s.Step(2);
        Assert.Contains("No GameLevel script on level #0", f.s.log.Errors);
        // The copy is still made: a missing script holds back the start event and StartLevel, not
        // the loading.
        Assert.NotNull(f.Copy);
        Assert.Empty(f.s.sdk.events);
        f.lc.StartLevel();
        Assert.False(f.lc.IsLevelActive);
    }

    [Fact]
    public void Tapping_returns_the_camera_over_0_6_s_then_after_0_15_s_the_level_starts_and_only_then_the_HUD_shows()
    {
        var f = new LoopFixture();
        f.s.Step(2);
        f.s.StepSeconds(3); // the camera sways meanwhile
        // Compared to one decimal. The camera must have swayed away from zero, or the return
        // checked below would prove nothing.
        Assert.NotEqual(0f, f.Yaw, 1);

        double tap = f.s.time;
        f.ui.tapToStartPanel.tapToPlayButton.onClick.Invoke();
        Assert.Equal(Vector3.Zero, f.ui.tapToStartPanel.current.node.GetChild(0).localScale);
        Assert.Equal(new[] { HapticPulse.Medium }, f.s.haptics.pulses);
        Assert.True(f.lc.IsLevelActive);
        Assert.False(f.lc.IsLevelPlayable);

        float swayed = Math.Abs(Angles.Wrap180(f.Yaw));
        f.s.StepSeconds(0.1f);
        Assert.InRange(Math.Abs(Angles.Wrap180(f.Yaw)), 0.5f * swayed, 0.99f * swayed); // on its way back, not snapped
        // At 0.62 s after the tap the 0.6 s return is over but the 0.15 s pause is not, so OnStart
        // must still be unheard. It is due at 0.75 s, and the range below leaves room for whole
        // frames.
        f.s.StepSeconds(0.52f);
        Assert.Equal(0f, Angles.Wrap180(f.Yaw), 4);
        Assert.DoesNotContain(f.Probe.heard, h => h.message == "OnStart");
        Assert.Equal(Vector3.Zero, f.hud.node.localScale);

        f.s.StepUntil(() => f.Probe.heard.Any(h => h.message == "OnStart"));
        Assert.InRange(f.s.time - tap, 0.74, 0.80);
        Assert.True(f.lc.IsLevelPlayable);
        Assert.Equal(Vector3.One, f.hud.node.localScale);

        f.s.StepSeconds(0.25f);
        // About half the title's alpha is left 0.25 s after play begins, which fits a fade of 0.5
        // s; at 0.55 s it must be gone and scaled to zero.
        Assert.InRange(f.title.color.a, 0.4f, 0.6f);
        f.s.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, f.title.node.localScale);
        Assert.Equal(0f, f.title.color.a);
    }

    /// <summary>
    /// The turn is the pointer's distance from its start in screen widths, times 2, held to -1..1,
    /// times 25 degrees. So -0.25 gives -12.5, while -0.75 gives -1.5, held to -1, and thus -25.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, 0f, 0f, -12.5f)]
    [InlineData(-0.75f, 0f, 0f, -25f)]
    [InlineData(0.5f, 0f, 0f, 25f)]
    [InlineData(0f, 0.25f, -12.5f, 0f)] // up pitches up (x is pitch down)
    public void The_camera_turns_with_the_pointer_from_where_it_was_when_play_began(float widthsRight, float widthsUp, float pitch, float yaw)
    {
        var f = new LoopFixture();
        f.s.input.MoveTo(270, 480);
        f.Play();
        // Both axes are measured in widths of 540, so a quarter is 135 pixels upwards as well as
        // sideways.
        f.s.input.MoveTo(270 + widthsRight * 540, 480 + widthsUp * 540);
        f.s.Step();
        var e = Angles.ToEuler(f.LevelCamera.rotation);
        Assert.Equal(yaw, Angles.Wrap180(e.Y), 2);
        Assert.Equal(pitch, Angles.Wrap180(e.X), 2);
    }

    [Fact]
    public void After_play_the_camera_holds_its_last_tilt_and_with_rotation_control_off_a_shake_is_not_shown()
    {
        var f = new LoopFixture();
        f.s.input.MoveTo(270, 480);
        f.Play();
        f.s.input.MoveTo(270 + 135, 480);
        f.s.Step();
        f.lc.OnComplete();
        f.s.input.MoveTo(0, 0);
        f.s.Step(10);
        Assert.Equal(12.5f, Angles.Wrap180(f.Yaw), 2);

        f.cc.ControlRotation = false;
        var before = f.LevelCamera.rotation;
        // The offset stays set while rotation control is off, and shows as soon as control is back
        // on, without a new shake.
        f.cc.RotationOffset = new Vector3(1, 1, 1);
        f.s.Step();
        Assert.Equal(before, f.LevelCamera.rotation);
        f.cc.ControlRotation = true;
        f.s.Step();
        Assert.NotEqual(before, f.LevelCamera.rotation);
    }

    [Fact]
    public void Completion_shows_its_screen_at_once_and_failure_its_screen_two_seconds_later()
    {
        var f = new LoopFixture().Play();
        f.lc.OnComplete();
        Assert.True(f.completed.activeSelf);
        Assert.False(f.lc.IsLevelActive || f.lc.IsLevelPlayable);
        Assert.Equal(Vector3.Zero, f.hud.node.localScale);
        Assert.Equal("mission_complete", f.s.sdk.events[^1].name);

        f.lc.ChangeLevel(0);
        f.s.Step(2);
        Assert.False(f.completed.activeSelf);
        f.Play();
        f.lc.OnFail();
        Assert.False(f.lc.IsLevelActive);
        Assert.Equal("mission_failed", f.s.sdk.events[^1].name);
        f.s.StepSeconds(1.95f);
        Assert.False(f.failed.activeSelf);
        f.s.StepSeconds(0.1f);
        Assert.True(f.failed.activeSelf);
    }

    [Fact]
    public void The_tap_to_start_record_binds_its_elements_below_its_own_panel()
    {
        var f = new LoopFixture();
        f.s.Step();
        // This second panel has a Background of its own, so a search by name through the whole
        // scene could bind the wrong one. Link must end up with the elements of the tap panel.
        var other = f.s.Spawn("LevelRewardPanel");
        f.s.Spawn("Background", other.node);
        var record = new GeneratedUI.TapToStartPanel();
        record.Link();
        Assert.Same(f.ui.tapToStartPanel.current, record.current);
        Assert.Same(f.ui.tapToStartPanel.background, record.background);
        Assert.Same(f.ui.tapToStartPanel.tapToPlayButton, record.tapToPlayButton);
        Assert.Same(f.ui.tapToStartPanel.tapToPlayText, record.tapToPlayText);
        Assert.Contains("TapToStartPanel: No panel animator found", f.s.log.Warnings);
        Assert.DoesNotContain(f.s.log.Warnings, w => w.StartsWith("Cant init"));
    }
}
