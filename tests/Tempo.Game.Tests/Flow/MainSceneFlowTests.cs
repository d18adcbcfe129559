/*
 * Plays the game's main scene from start to finish of a level and checks what the player meets
 * next: the reward, the upgrades, the lost screen and restarts. MainSceneBot sets up the scene and
 * plays, waits and clicks in it; the tests then read the managers through their static Instance,
 * so the bot is created first. Money starts at 200, and a won level adds 600 only when its reward
 * is claimed. Waits are in game seconds, and the order of steps matters because screens follow
 * each other with delays.
 */
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Game.Tests.Flow;

/// <summary>The game's own scene through the game manager: a won level's reward, the upgrades, a lost level's restart.</summary>
public class MainSceneFlowTests
{
    /// <summary>
    /// The way of playing that wins the first level; tests that need a win pass it to Play and
    /// assert that it returned true.
    /// </summary>
    static readonly Strategy WinAirport = new("Passenger 1", HoldMode.Fast, 0, 2);

    /// <summary>
    /// Follows the money through one win: 200 before, 800 after the claim of 600, and 700 after an
    /// upgrade costing 100. The steps build on each other, so they cannot be reordered.
    /// </summary>
    [Fact]
    public void A_won_level_hands_over_to_the_reward_screen_whose_claim_pays_and_goes_on_and_the_bar_then_sells_an_upgrade()
    {
        var bot = new MainSceneBot(0);
        var ui = UIManager.Instance;
        var data = MainData.Instance;
        Assert.True(bot.Play(WinAirport));
        var card = bot.lc.LevelCompletedObj;
        Assert.Equal(GameState.LevelComplete, data.gameState);
        Assert.Equal(System.Numerics.Vector3.One, card.node.localScale);   // the card says so first
        Assert.True(ui.playerStatusPanel.moneyArea.activeInHierarchy);
        Assert.Equal("200", ui.playerStatusPanel.moneyText.text);           // the money there is, not a count up to it
        Assert.Null(card.GetInChildren<Button>());                          // going on is the reward screen's business

        // Just long enough for the completed card to give way to the reward screen. The card is
        // then scaled to zero.
        bot.Wait(1.05f);
        Assert.True(ui.levelRewardPanel.isShown);
        Assert.Equal(System.Numerics.Vector3.Zero, card.node.localScale);
        Assert.True(bot.Completed);                                         // still the level's outcome
        Assert.Equal("600", ui.levelRewardPanel.levelRewardMoneyText.text);
        Assert.False(ui.levelRewardPanel.levelRewardX3Button.interactable); // no advertisements in this build

        // Click lets game time run until the button can be pressed, so the time it used shows how
        // long the claim button took to appear.
        double claimFrom = bot.s.time;
        bot.Click(bot.ScreenButton);
        Assert.InRange(bot.s.time - claimFrom, 2.9, 3.5);                   // the claim button came three seconds after the screen
        Assert.Equal(800.0, data.money);
        Assert.Equal(1, data.currentLevel);
        // The default of -1 tells a value that was never saved apart from a saved 0.
        Assert.Equal(1, bot.s.settings.GetInt("currentLevel", -1));
        Assert.True(LevelCompleteExplosion.Instance.m_data.TrueForAll(d => d.m_isStarted || d.m_delay > 0));
        var burst = GameObjectNamed("CoinBurst(Clone)");
        Assert.True(burst.IsAlive());
        // The number of coins may vary within these bounds, both included. The count is taken
        // straight after the claim, while the burst is still alive.
        Assert.InRange(burst.node.childCount, 7, 10);

        bot.Wait(0.5f);
        Assert.Equal(1, bot.lc.currentLevel);                               // the next level
        Assert.False(bot.Completed);
        Assert.True(ui.tapToStartPanel.isShown);
        Assert.True(ui.upgradesPanel.isShown);
        Assert.True(ui.playerStatusPanel.moneyArea.activeSelf);
        // Gives the coins time to arrive. The money itself was paid at the click; the displayed
        // number is checked only now.
        bot.Wait(3);
        Assert.False(burst.IsAlive());                                      // the coins reached the icon and went
        Assert.Equal("800", ui.playerStatusPanel.moneyText.text);

        // Counted right before the click, so that only the purchase's own pulse makes the
        // difference of one.
        int pulses = bot.s.haptics.pulses.Count;
        bot.Click(ui.upgradesPanel.amountUpgradeButton);
        Assert.Equal(700.0, data.money);
        Assert.Equal(1, data.netUpgradeLevel);
        Assert.Equal(1, bot.s.settings.GetInt("netUpgradeLevel", -1));
        Assert.Equal(pulses + 1, bot.s.haptics.pulses.Count);
        Assert.True(ui.tapToStartPanel.isShown);                            // the purchase did not start the level
        // The label is one above the stored level: netUpgradeLevel 1 reads as LEVEL 2.
        Assert.Equal("LEVEL 2", ui.upgradesPanel.amountUpgradeLevelText.text);
        Assert.Empty(bot.s.log.Errors);

        // Finds the first object with exactly this name, or null if there is none, in which case
        // the assertions on the burst fail.
        SceneObject GameObjectNamed(string name) => bot.s.world.AllObjects().FirstOrDefault(o => o.name == name);
    }

    [Fact]
    public void A_lost_level_hands_over_to_the_lost_screen_at_once_and_its_restart_reloads_the_level_once()
    {
        var bot = new MainSceneBot(0);
        var ui = UIManager.Instance;
        // Without a strategy the level is lost. No wait follows, because the lost screen has to be
        // up as soon as Play returns.
        Assert.False(bot.Play(null));
        Assert.Equal(GameState.LevelFail, MainData.Instance.gameState);
        Assert.True(ui.levelLosePanel.isShown);
        Assert.Equal(System.Numerics.Vector3.Zero, bot.lc.LevelFailedObj.node.localScale);
        // Kept to show that the restart builds a new level object, since the level number stays 0
        // either way.
        var lost = bot.lc.currentLvlScript;

        bot.Click(bot.ScreenButton);
        GameManager.Instance.OnClick_Restart();                             // a second click right after: ignored
        bot.Wait(0.3f);
        Assert.NotSame(lost, bot.lc.currentLvlScript);
        Assert.Equal(0, bot.lc.currentLevel);
        Assert.False(bot.Failed);
        Assert.False(ui.levelLosePanel.isShown);
        // One start from the first play and one from the restart; a second click that was not
        // ignored would add a third. The events number levels from 1, so level index 0 is reported
        // as 1.
        Assert.Equal(new int?[] { 1, 1 }, bot.s.sdk.events.Where(e => e.name == "mission_started").Select(e => e.levelNumber));
        Assert.Equal(200.0, MainData.Instance.money);
    }

    [Fact]
    public void Restarting_from_the_pause_menu_takes_the_reward_screen_away_with_the_old_level()
    {
        var bot = new MainSceneBot(0);
        var ui = UIManager.Instance;
        Assert.True(bot.Play(WinAirport));
        // Late enough for the reward screen, but too early for its claim button, so nothing has
        // been claimed when the level restarts.
        bot.Wait(1.5f);
        Assert.True(ui.levelRewardPanel.isShown);
        // Inactive objects are included so that the menu can be found while it is closed.
        var menu = bot.s.world.FindFirst<PauseMenu>(includeInactive: true);
        menu.Open();
        menu.Restart();
        bot.Wait(0.3f);
        Assert.False(ui.levelRewardPanel.isShown);
        Assert.Equal(GameState.PlayingAnimation, MainData.Instance.gameState);
        Assert.Equal(0, bot.lc.currentLevel);
        Assert.Equal(200.0, MainData.Instance.money);                     // nothing claimed
        Assert.Equal(0, MainData.Instance.currentLevel);
    }

    [Fact]
    public void Once_the_reward_screen_is_taken_away_its_claim_button_no_longer_answers_where_it_stood()
    {
        var bot = new MainSceneBot(0);
        var ui = UIManager.Instance;
        var claim = ui.levelRewardPanel.levelRewardButton;
        Assert.True(bot.Play(WinAirport));
        bot.Wait(1.05f + 3.5f);                                             // the screen, then its claim button
        // The position is taken while the button is showing, as the later press has to land on the
        // same place after the screen is gone.
        var spot = bot.s.ScreenCentre(claim);
        // First proves that the button can be hit at this spot; otherwise the later check that it
        // cannot would mean nothing.
        Assert.Same(claim.sceneObject, UiSystem.Of(bot.s.world).TopmostAt(spot)?.sceneObject);

        var menu = bot.s.world.FindFirst<PauseMenu>(includeInactive: true);
        menu.Open();
        menu.Restart();
        bot.Wait(0.5f);
        // Hiding a screen leaves its objects switched on: the button is still on, inside the hidden screen.
        Assert.True(claim.sceneObject.activeInHierarchy);
        Assert.NotSame(claim.sceneObject, UiSystem.Of(bot.s.world).TopmostAt(spot)?.sceneObject);
        // Pressed as raw input at the stored position, with a frame for the press and another for
        // the release, so the UI sees a whole click. Money and level must stay as they were.
        bot.s.input.Press(spot.X, spot.Y);
        bot.s.Step();
        bot.s.input.Release();
        bot.s.Step();
        Assert.Equal(200.0, MainData.Instance.money);
        Assert.Equal(0, MainData.Instance.currentLevel);
    }

    [Fact]
    public void Restarting_from_the_pause_menu_before_the_reward_screen_came_keeps_it_away_from_the_new_level()
    {
        var bot = new MainSceneBot(0);
        var ui = UIManager.Instance;
        Assert.True(bot.Play(WinAirport));
        // Falls between the win and the arrival of the reward screen about a second later, so the
        // restart happens while that handover is still pending.
        bot.Wait(0.4f);                                                     // the reward screen is on its way
        var menu = bot.s.world.FindFirst<PauseMenu>(includeInactive: true);
        menu.Open();
        menu.Restart();
        // Longer than the handover takes, so one left over from the old level would have shown its
        // screen by now.
        bot.Wait(2);
        Assert.False(ui.levelRewardPanel.isShown);
        Assert.True(ui.tapToStartPanel.isShown);
        Assert.Equal(GameState.PlayingAnimation, MainData.Instance.gameState);

        // The level restarted this way still hands over to the reward screen when it is won.
        Assert.True(bot.Play(WinAirport));
        bot.Wait(1.05f);
        Assert.True(ui.levelRewardPanel.isShown);
    }
}
