/*
 * Tests how UIManager shows, hides and fills the panels, on the small scene that PanelScene
 * builds. Most tests first run one frame, so that set-up and the game manager's first frame are
 * over, then call the manager and look at panel flags, animator states and texts. A state read
 * straight after a call tells an instant change from an animated one, since an animated change
 * needs further frames to reach its state. Delays and fills are checked by stepping the clock to
 * either side of the expected moment.
 */
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

public sealed class UIManagerTests
{
    readonly PanelScene f = new();
    UIManager ui => f.ui;

    [Fact]
    public void Set_up_wires_tap_to_play_to_the_game_manager_once_and_hides_the_plain_reward_button()
    {
        f.s.Step();
        // Reading Instance again must not wire the button a second time, which would leave two
        // listeners on it.
        _ = UIManager.Instance;
        Assert.Equal(1, ui.tapToStartPanel.tapToPlayButton.onClick.Count);
        Assert.False(ui.levelRewardPanel.levelRewardButton.sceneObject.activeSelf);
        Assert.True(ui.levelRewardPanel.levelRewardX3Button.sceneObject.activeSelf);

        f.s.StepSeconds(0.5f); // the game manager's first frame put the tap-to-start screen up
        Assert.True(ui.tapToStartPanel.isShown);
        f.s.TapOn(ui.tapToStartPanel.tapToPlayButton);
        Assert.False(ui.tapToStartPanel.isShown);
        // Idle straight after the tap means the panel was cut off at once, without passing through
        // its Hide state.
        Assert.Equal("Idle", ui.tapToStartPanel.currentAnimator.GetCurrentStateInfo().name);
    }

    /// <summary>
    /// Levels are stored from zero and titled from one, so 12 reads LEVEL 13. Amounts below a
    /// thousand are written plainly, larger ones with a k.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1", "600")]
    [InlineData(12, "LEVEL 13", "1.32k")]
    public void The_reward_screen_shows_the_level_and_its_reward_at_once_and_the_plain_button_after_the_delay(int level, string title, string money)
    {
        f.s.Step();
        f.data.currentLevel = level;
        ui.upgradesPanel.SetPanelActive(true, false);
        ui.ShowLevelRewardPanel(3);
        var p = ui.levelRewardPanel;
        Assert.True(p.isShown);
        Assert.Equal(title, p.levelRewardTitleText.text);
        Assert.Equal(money, p.levelRewardMoneyText.text);
        Assert.False(ui.upgradesPanel.isShown);
        // The bar is back in Idle within the call, so the reward screen does not wait for a hide
        // animation.
        Assert.Equal("Idle", ui.upgradesPanel.currentAnimator.GetCurrentStateInfo().name);
        Assert.True(p.levelRewardX3Button.sceneObject.activeSelf);

        // 2.95 seconds is just short of the 3 second delay, and the next 0.1 takes it to 3.05.
        f.s.StepSeconds(2.95f);
        Assert.False(p.levelRewardButton.sceneObject.activeSelf);
        f.s.StepSeconds(0.1f);
        Assert.True(p.levelRewardButton.sceneObject.activeSelf);
    }

    [Fact]
    public void Without_a_reward_screen_in_the_scene_the_upgrades_bar_still_makes_way_for_it()
    {
        f.s.Step();
        World.DestroyObject(ui.levelRewardPanel.current);
        f.s.Step();
        ui.upgradesPanel.SetPanelActive(true, false);
        ui.ShowLevelRewardPanel(3);
        Assert.False(ui.upgradesPanel.isShown);
        Assert.Equal("Idle", ui.upgradesPanel.currentAnimator.GetCurrentStateInfo().name);
        Assert.Single(f.s.log.Warnings, w => w.StartsWith("LevelRewardPanel: this scene has no such panel"));
        // Runs past the 3 second delay, so that anything still waiting to show the plain button
        // would meet the missing panel and log an error.
        f.s.StepSeconds(3.5f);
        Assert.Empty(f.s.log.Errors);
    }

    [Fact]
    public void The_lost_screen_hides_the_upgrades_bar_with_its_animation()
    {
        f.s.Step();
        ui.upgradesPanel.SetPanelActive(true, false);
        f.s.StepSeconds(0.5f);
        ui.ShowGameOverPanel();
        Assert.True(ui.levelLosePanel.isShown);
        Assert.False(ui.upgradesPanel.isShown);
        // isShown changes inside the call, but the animator moves on only when frames run, so it
        // is still in Show here and reaches Hide two frames later.
        Assert.Equal("Show", ui.upgradesPanel.currentAnimator.GetCurrentStateInfo().name);
        f.s.Step(2);
        Assert.Equal("Hide", ui.upgradesPanel.currentAnimator.GetCurrentStateInfo().name);
        ui.HideGameOverPanel();
        Assert.False(ui.levelLosePanel.isShown);
    }

    [Fact]
    public void The_status_bar_hides_at_once_switches_its_areas_and_fills_the_progress_bar_when_asked()
    {
        f.s.Step();
        var p = ui.playerStatusPanel;
        // The first argument shows or hides the whole bar, the next three go with the settings,
        // money and health areas, and the last one switches the progress area.
        ui.SetPlayerStatsPanel(true, true, true, true, false);
        f.s.StepSeconds(0.5f);
        Assert.Equal(System.Numerics.Vector3.One, PanelScene.ContentScale(p));
        Assert.Equal((true, true, true, false), (p.settingsArea.activeSelf, p.moneyArea.activeSelf, p.healthArea.activeSelf, p.progressArea.activeSelf));

        p.progressFill.fillAmount = 0;
        // Even while the bar is being hidden, its areas are switched and the fill is started.
        ui.SetPlayerStatsPanel(false, false, false, false, true);
        Assert.Equal("Idle", p.currentAnimator.GetCurrentStateInfo().name);
        Assert.Equal((false, false, false, true), (p.settingsArea.activeSelf, p.moneyArea.activeSelf, p.healthArea.activeSelf, p.progressArea.activeSelf));
        Assert.True(p.progressFill.fillAmount > 0, "the fill did not start inside the call");
    }

    [Fact]
    public void The_progress_fill_comes_within_a_hundredth_of_full_at_its_275th_step_and_stops_there()
    {
        f.s.Step();
        var fill = ui.playerStatusPanel.progressFill;
        fill.fillAmount = 0;
        var steps = new List<float>();
        ui.UpdateProgress();
        // The first step is taken inside the call, so it is recorded before any frame runs.
        steps.Add(fill.fillAmount);
        for (int i = 0; i < 400; i++)
        {
            f.s.Step();
            // Only changed values are kept, so the frames after the fill has stopped add nothing
            // and the list length is the number of steps.
            if (fill.fillAmount != steps[^1]) steps.Add(fill.fillAmount);
        }
        Assert.Equal(275, steps.Count);
        // Each step closes a sixtieth of the gap, leaving (59/60)^n after n steps. That is just
        // above 0.01 after 274 steps and about 0.0098 after 275, where the fill stops without
        // jumping to 1.
        Assert.True(1 - steps[273] >= 0.01f && 1 - steps[274] < 0.01f);
        Assert.Equal(0.990, fill.fillAmount, 3);
    }

    [Fact]
    public void Two_fills_in_one_frame_run_as_one_and_a_fill_in_a_later_frame_replaces_the_first()
    {
        f.s.Step();
        var fill = ui.playerStatusPanel.progressFill;
        fill.fillAmount = 0;
        ui.UpdateProgress();
        ui.UpdateProgress();
        // A second call in the same frame adds no step: one sixtieth is filled, not two.
        Assert.Equal(1f / 60, fill.fillAmount, 5);
        f.s.Step();
        float afterTwoFrames = fill.fillAmount;
        Assert.Equal(1 - (59f / 60) * (59f / 60), afterTwoFrames, 5);

        ui.UpdateProgress(); // next frame: replaces the running fill, which takes its step inside the call
        f.s.Step();
        // Four steps in all: one in the first call, one in the frame after it, one inside the
        // later call and one in the last frame. Had both fills kept running, the bar would be
        // further on.
        Assert.Equal(1 - MathF.Pow(59f / 60, 4), fill.fillAmount, 4);
    }

    [Fact]
    public void The_damage_blink_restarts_from_its_beginning_and_a_toggle_flips_only_where_there_is_one()
    {
        f.s.Step();
        var damage = ui.playerStatusPanel.playerDamageImage;
        var animator = damage.Get<Animator>();
        ui.BlinkDamage();
        f.s.Step();
        Assert.Equal("Blink", animator.GetCurrentStateInfo().name);
        Assert.Equal(System.Numerics.Vector3.One, damage.node.localScale);
        f.s.StepSeconds(0.12f);
        // By now the blink has reached its hidden part, so full size one frame after the next call
        // can only come from a restart.
        Assert.Equal(System.Numerics.Vector3.Zero, damage.node.localScale);
        ui.BlinkDamage();
        f.s.Step();
        Assert.Equal(System.Numerics.Vector3.One, damage.node.localScale);

        var withToggle = f.s.Spawn("Switch");
        var toggle = withToggle.Add<Toggle>();
        var heard = new List<bool>();
        toggle.onValueChanged.Add(heard.Add);
        ui.FlipToggle(withToggle, false);
        // An object without a Toggle, and null below, are passed over without an error.
        ui.FlipToggle(f.s.Spawn("Plain"), false);
        ui.FlipToggle(null, true);
        Assert.Equal(new[] { false }, heard);
        Assert.Empty(f.s.log.Errors);
    }

    [Fact]
    public void The_status_bar_counts_levels_from_one_and_follows_the_player_data_when_the_level_rises()
    {
        f.s.Step();
        ui.SetPlayerStatsPanel(true, true, true, false, false);
        Assert.Equal("LEVEL 1", ui.playerStatusPanel.levelText.text);
        // The text must follow from the level change alone, as the status bar is not set again.
        f.data.IncreaceLevel();
        Assert.Equal("LEVEL 2", ui.playerStatusPanel.levelText.text);
    }
}
