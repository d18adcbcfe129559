/*
 * Checks how the game manager's handlers drive the game state, the panels, the money and the
 * stored settings. A test calls a handler or taps a button, steps the simulated clock past the
 * delay in question, then reads the result from the data, the UI, the log or the settings.
 * FlowScene starts with 200 money at level index 0, and the base reward seen here is 600, 660 and
 * 720 at indexes 0, 1 and 2. The last three tests use a smaller setup or a bare detector instead.
 */
using Tempo.Engine;

namespace Tempo.Game.Tests.Flow;

public class GameManagerTests
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each one starts from its own scene, already
    /// stepped once and showing the tap-to-start screen.
    /// </summary>
    readonly FlowScene f = new();
    MainData data => f.data;
    GameManager gm => f.gm;
    UIManager ui => f.ui;

    /// <summary>
    /// The one-second window runs from the last accepted click, and an ignored click does not
    /// extend it. The click at 1.0 s is only 0.5 s after the ignored one, yet it counts because it
    /// is a full second after the click at 0.
    /// </summary>
    [Fact]
    public void A_restart_click_within_a_second_of_the_last_accepted_one_is_ignored()
    {
        GameManager.isDebug = true;
        int reloads = 0;
        gm.onRestartAccepted.Add(() => reloads++);
        f.s.StepSeconds(2);
        gm.OnEvent_GameLose();
        f.s.StepSeconds(0.5f);
        Assert.True(ui.levelLosePanel.isShown);

        // (seconds after the first click, accepted?)
        var clicks = new (float at, bool accepted)[] { (0, true), (0.5f, false), (1.0f, true) };
        double first = f.s.time;
        foreach (var (at, accepted) in clicks)
        {
            // The small tolerance keeps a clock built from summed frame steps from stopping a hair
            // short of the target and running one frame more.
            f.s.StepUntil(() => f.s.time >= first + at - 1e-4);
            gm.OnEvent_GameLose();                  // the lost screen is up again for each click
            // Read after OnEvent_GameLose, so whatever that call adds is not charged to the click.
            int pulses = f.Pulses, restarts = reloads, traces = f.s.log.Count("GameManager: OnClick_Restart");
            gm.OnClick_Restart();

            Assert.Equal(traces + 1, f.s.log.Count("GameManager: OnClick_Restart"));   // traced either way
            Assert.Equal(accepted ? restarts + 1 : restarts, reloads);
            Assert.Equal(accepted ? pulses + 1 : pulses, f.Pulses);
            Assert.Equal(accepted ? GameState.PlayingAnimation : GameState.LevelFail, data.gameState);
            Assert.Equal(!accepted, ui.levelLosePanel.isShown);
        }
    }

    [Fact]
    public void The_lost_screen_restart_button_reaches_the_handler()
    {
        gm.OnEvent_GameLose();
        f.s.StepSeconds(0.5f);
        f.s.TapOn(ui.levelLosePanel.levelLoseRestartButton);
        Assert.Equal(GameState.PlayingAnimation, data.gameState);
        Assert.False(ui.levelLosePanel.isShown);
        Assert.True(ui.playerStatusPanel.isShown);
        Assert.False(ui.playerStatusPanel.progressArea.activeSelf);
    }

    [Fact]
    public void A_completed_level_brings_the_reward_screen_a_second_later_and_its_claim_button_three_seconds_after()
    {
        // Switched off beforehand, so the check below shows that completing the level brings the
        // rig back.
        f.rig.Disable();
        gm.OnEvent_LevelCompleted();
        Assert.Equal(GameState.LevelComplete, data.gameState);
        Assert.True(ui.playerStatusPanel.moneyArea.activeSelf);
        Assert.False(ui.playerStatusPanel.progressArea.activeSelf);

        double start = f.s.time;
        f.s.StepUntil(() => ui.levelRewardPanel.isShown);
        // The screen may not come early and may be late by at most a frame and a half at 60 frames
        // a second, so 1.0 to 1.025 s.
        Assert.InRange(f.s.time - start, 1.0, 1.0 + 1.5 / 60);
        Assert.True(f.rig.sceneObject.activeSelf);                    // the camera rig is switched back on
        var panel = ui.levelRewardPanel;
        Assert.Equal("LEVEL 1", panel.levelRewardTitleText.text);
        Assert.Equal("600", panel.levelRewardMoneyText.text);
        Assert.True(panel.levelRewardX3Button.sceneObject.activeSelf);
        Assert.False(panel.levelRewardButton.sceneObject.activeSelf);

        double shown = f.s.time;
        f.s.StepUntil(() => panel.levelRewardButton.sceneObject.activeSelf);
        Assert.InRange(f.s.time - shown, 3.0 - 1.0 / 60, 3.0 + 1.5 / 60);
    }

    [Fact]
    public void Taking_the_plain_reward_pays_it_raises_and_stores_the_level_and_goes_on_to_the_next_level()
    {
        f.levels.CreateCurrentLevel();
        var level = Level.Instance;
        var explosion = f.s.Spawn<LevelCompleteExplosion>();
        var confetti = new SceneObject("Confetti");
        var ps = confetti.Add<ParticleSystem>();
        ps.playOnAwake = false;
        f.s.world.Place(confetti);
        explosion.m_data.Add(new LevelCompleteExplosion.Data { ps = ps });
        int goneOn = 0;
        // The sum holds both the count and the flag: one plain call gives 1, a second gives 2, and
        // a call with true adds 100.
        gm.onLevelRewardTaken.Add(isX2 => goneOn += isX2 ? 100 : 1);
        gm.OnEvent_LevelCompleted();
        // One second until the screen and three more until its claim button, with 0.1 s to spare.
        f.s.StepSeconds(4.1f);

        f.s.TapOn(ui.levelRewardPanel.levelRewardButton);

        // The starting 200 plus the 600 for level index 0, the level just completed, although the
        // index is raised to 1 by the same claim.
        Assert.Equal(800.0, data.money);
        Assert.Equal(1, data.currentLevel);
        Assert.Equal(1, f.s.settings.GetInt("currentLevel", -1));
        Assert.Equal("800", f.s.settings.GetText("money"));
        Assert.False(ui.levelRewardPanel.isShown);
        Assert.True(ui.tapToStartPanel.isShown);
        Assert.True(ui.playerStatusPanel.isShown);
        Assert.False(level.IsAlive());
        Assert.Null(Level.Instance);
        Assert.True(ps.isPlaying);
        Assert.Equal(1, goneOn);
        Assert.True(f.Pulses >= 1);
    }

    [Fact]
    public void The_x3_reward_raises_the_level_at_once_and_pays_only_when_the_advertisement_succeeds()
    {
        MainData.isDebug = true;
        gm.OnClick_LevelTakeReward(true);
        Assert.Equal(1, data.currentLevel);
        Assert.Equal(1, f.s.settings.GetInt("currentLevel", -1));
        Assert.Equal(200.0, data.money);
        // Waiting alone must not pay; the money hangs on the success callback that
        // AdvertisementSucceeds takes and runs.
        f.s.StepSeconds(5);
        Assert.Equal(200.0, data.money);
        Assert.False(f.s.log.Contains("GameManager: OnEvent_LevelRewardRecieved"));

        GameManager.isDebug = true;
        f.AdvertisementSucceeds();
        // Paid at the level the player has reached by then: 3 × 660.
        Assert.Equal(200.0 + 3 * 660, data.money);
        Assert.Equal(1, f.s.log.Count("GameManager: OnEvent_LevelRewardRecieved"));
    }

    [Fact]
    public void Dying_brings_the_lost_screen_two_seconds_later_and_lets_the_level_go()
    {
        f.levels.CreateCurrentLevel();
        var level = Level.Instance;
        gm.OnEvent_PlayerDied();
        // 1.9 s and then 0.15 s more put one check on each side of the two-second delay, and until
        // it ends the state stays as it was.
        f.s.StepSeconds(1.9f);
        Assert.False(ui.levelLosePanel.isShown);
        Assert.Equal(GameState.TapToStartWindow, data.gameState);
        f.s.StepSeconds(0.15f);
        Assert.True(ui.levelLosePanel.isShown);
        Assert.Equal(GameState.LevelFail, data.gameState);
        Assert.False(level.IsAlive());
        Assert.True(ui.playerStatusPanel.progressArea.activeSelf);
        Assert.False(ui.upgradesPanel.isShown);
    }

    [Fact]
    public void The_vibration_switch_pressed_twice_comes_back_and_is_stored_each_time()
    {
        Assert.True(data.isVibration);                               // nothing stored: on
        gm.OnClick_ChangeVibrationState();
        Assert.False(data.isVibration);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.s.settings.GetInt("isVibration", -1));
        gm.OnClick_ChangeVibrationState();
        Assert.True(data.isVibration);
        Assert.Equal(1, f.s.settings.GetInt("isVibration", -1));
        Assert.Equal(4, f.Pulses);                                   // before and after each switch
    }

    [Fact]
    public void The_level_starts_set_the_state_and_create_a_level_only_when_none_is_current()
    {
        data.currentLevel = 1;
        gm.StartNextLevel();
        Assert.Equal(GameState.PlayingAnimation, data.gameState);
        Assert.Equal("Level C(Clone)", Level.Instance.name);         // the next one, index 2
        Assert.Equal(2, data.currentLevel);
        gm.StartNextLevel();
        Assert.Equal(2, data.currentLevel);                          // a level is current: nothing new

        gm.OnEvent_LevelAnimationEnd();
        Assert.Equal(GameState.PlayingGame, data.gameState);
        gm.OnEvent_AllStageEnemiesKilled();
        Assert.Equal(GameState.PlayingAnimation, data.gameState);

        // Unlike OnClick_LevelTakeReward, this pays the 720 for index 2 without raising the level
        // index.
        gm.OnClick_LevelComplete(false);
        Assert.Equal(200.0 + 720, data.money);                       // paid at level index 2, the level stays
        Assert.Equal(2, data.currentLevel);
    }

    [Fact]
    public void Handlers_skip_what_the_scene_does_not_have()
    {
        // This manager has only MainData and CoroutineActions beside it, so the handlers must get
        // by without a UI manager, level manager, rig or ads. Errors that start with UIManager are
        // let through by the last check.
        var s = new Scenario();
        var go = new SceneObject("Managers");
        go.Add<MainData>();
        go.Add<CoroutineActions>();
        var lone = go.Add<GameManager>();
        s.world.Place(go);
        lone.OnEvent_GameLose();
        lone.OnClick_Restart();
        lone.OnEvent_LevelCompleted();
        s.StepSeconds(1.1f);
        Assert.Equal(GameState.LevelComplete, MainData.Instance.gameState);
        Assert.DoesNotContain(s.log.Lines, l => l.level == LogLevel.Error && !l.text.StartsWith("UIManager"));
    }

    [Fact]
    public void The_change_detector_fires_once_per_change_by_value_and_keeps_the_second_read()
    {
        var seen = new List<string>();
        string current = null;
        var text = new GameManager.OnChangeBool<string> { Value = () => current, onChangeEvent = seen.Add };
        text.Update();
        Assert.Empty(seen);                                          // null equals the null it starts with
        current = "a";
        text.Update();
        current = new string('a', 1);                                // equal text, another object
        text.Update();
        Assert.Equal(new[] { "a" }, seen);

        // On a change the value is read again, and that second read is what is kept and reported.
        int reads = 0;
        // The first read gives 1, which differs from the starting 0; the second gives 2, and 2 is
        // what is cached and passed on.
        var flips = new GameManager.OnChangeBool<int> { Value = () => ++reads, onChangeEvent = v => seen.Add(v.ToString()) };
        flips.Update();
        Assert.Equal(2, flips.cachedValue);
        Assert.Equal("2", seen[^1]);
    }

    [Fact]
    public void Big_left_off_from_the_start_never_fires_and_switched_on_later_fires_once()
    {
        var s = new Scenario();
        var lone = new SceneObject("GM").Add<GameManager>();
        s.world.Place(lone.sceneObject);
        var fired = new List<bool>();
        var sizes = lone.isBigChange.onChangeEvent;
        // Wraps the manager's own callback instead of replacing it, because that callback sets the
        // sizes checked at the end.
        lone.isBigChange.onChangeEvent = big => { fired.Add(big); sizes(big); };
        s.Step(3);
        Assert.Empty(fired);
        lone.isBig = true;
        s.Step(3);
        Assert.Equal(new[] { true }, fired);
        Assert.Equal((1.5f, 0.66f), (GameManager.GuySize, GameManager.RollerSize));
    }
}
