/*
 * Plays the template-loop scene from loading to the next level through the taps a player would
 * make, checking game state, panels, money and camera on the way. Load comes first, because ui,
 * data and rig read singletons that the loaded scene provides. Play then takes the level from the
 * start screen to PlayingGame, and TapOnLevel decides it by hitting the treasure or the bomb.
 * Waits step the scenario's own time, so each check depends on the steps before it.
 */
using System.Numerics;
using Tempo.Content;
using Tempo.Content.TemplateLoop;
using Tempo.Engine;

namespace Tempo.Game.Tests.Flow;

public class TemplateLoopSceneTests
{
    readonly Scenario s = new();

    /// <summary>
    /// The level goes into the settings before the scene loads, so that data.currentLevel starts
    /// from it. With 0 the key stays unset, and the test can later tell a saved level from a
    /// missing one.
    /// </summary>
    void Load(int storedLevel = 0)
    {
        if (storedLevel > 0) s.settings.SetInt("currentLevel", storedLevel);
        Scenes.RegisterAll(s.world);
        Assert.Equal("Template loop", s.world.SceneName(Scenes.TemplateLoop));
        s.world.LoadScene(Scenes.TemplateLoop);
        s.Step(2);
    }

    UIManager ui => UIManager.Instance;
    MainData data => MainData.Instance;
    CameraMover rig => CameraMover.Instance;

    void Tap(Component element)
    {
        s.StepSeconds(0.3f);                               // past the panel's pop-in
        s.TapOn(element);
    }

    /// <summary>A tap on an object of the level, where the camera shows it.</summary>
    void TapOnLevel(string name)
    {
        var target = Level.Instance.node.FindDescendant(name);
        // Aims 0.8 units above the object's own position. The point is projected anew on each
        // call, because the camera stands elsewhere on another island.
        var screen = Camera.main.WorldToScreenPoint(target.position + new Vector3(0, 0.8f, 0));
        // Press and release get a frame each, so the game sees the pointer down before it goes up.
        s.input.Press(screen.X, screen.Y);
        s.Step();
        s.input.Release();
        s.Step();
    }

    /// <summary>
    /// Expects the tap-to-start screen. The tap only starts an animation, and 0.7 s later the level
    /// accepts play.
    /// </summary>
    void Play()
    {
        Tap(ui.tapToStartPanel.tapToPlayButton);
        Assert.Equal(GameState.PlayingAnimation, data.gameState);
        s.StepSeconds(0.7f);
        Assert.Equal(GameState.PlayingGame, data.gameState);
    }

    [Fact]
    public void A_won_level_pays_its_reward_and_the_next_island_comes_with_its_own_sky_and_camera()
    {
        Load();
        var first = Level.Instance;
        Assert.Equal("Meadow(Clone)", first.name);
        Assert.Equal(first.cameraPos.position, rig.node.position);
        var background = BackgroundScript.Instance;
        Assert.Equal("Meadow sky", background.material.name);
        Assert.True(ui.upgradesPanel.isShown);                // with the tap-to-start screen
        Assert.Empty(s.log.Errors);

        Play();
        Assert.False(ui.upgradesPanel.isShown);
        TapOnLevel("Treasure");
        Assert.Equal(GameState.LevelComplete, data.gameState);
        s.StepSeconds(1.05f);
        Assert.True(ui.levelRewardPanel.isShown);
        Assert.Equal("LEVEL 1", ui.levelRewardPanel.levelRewardTitleText.text);
        s.StepSeconds(3.05f);
        Tap(ui.levelRewardPanel.levelRewardButton);

        Assert.Equal(800.0, data.money);
        // Levels count from 0 in the settings and from 1 on screen: winning "LEVEL 1" stores 1.
        // The default of -1 would show that nothing was saved.
        Assert.Equal(1, s.settings.GetInt("currentLevel", -1));
        Assert.Equal("Lagoon(Clone)", Level.Instance.name);
        Assert.Equal("Lagoon sky", background.material.name);
        Assert.Equal(Level.Instance.cameraPos.position, rig.node.position);
        Assert.Contains(rig.node.children[0].children, c => c.name == "CoinBurst(Clone)");   // the coins fly off the camera
        s.StepSeconds(0.5f);
        Assert.True(ui.tapToStartPanel.isShown);
        Assert.True(ui.upgradesPanel.isShown);
        Assert.True(ui.playerStatusPanel.moneyArea.activeSelf);
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void The_bomb_brings_the_lost_screen_and_a_restart_plays_the_same_island_again()
    {
        Load();
        Play();
        TapOnLevel("Bomb");
        TapOnLevel("Treasure");                              // the level is decided: nothing more
        s.StepSeconds(2.1f);
        Assert.Equal(GameState.LevelFail, data.gameState);
        Assert.True(ui.levelLosePanel.isShown);
        // The lost level is removed by now, so TapOnLevel cannot be used again until the restart
        // has built a new one.
        Assert.Null(Level.Instance);
        Assert.False(ui.levelRewardPanel.isShown);

        Tap(ui.levelLosePanel.levelLoseRestartButton);
        Assert.Equal("Meadow(Clone)", Level.Instance.name);
        Assert.Equal(0, data.currentLevel);
        // A restart skips the tap-to-start screen: no tap is made here, yet play begins.
        s.StepSeconds(0.7f);
        Assert.Equal(GameState.PlayingGame, data.gameState);
        Assert.False(ui.levelLosePanel.isShown);
        TapOnLevel("Treasure");
        Assert.Equal(GameState.LevelComplete, data.gameState);
    }

    [Fact]
    public void Past_the_last_island_a_random_one_is_played_and_the_level_number_keeps_counting()
    {
        Load(storedLevel: 7);
        // The choice is random, so only membership in the template list can be checked. The
        // "(Clone)" suffix is what a placed copy's name carries.
        Assert.Contains(Level.Instance.name, TemplateLevels.All().Select(p => p.template.name + "(Clone)"));
        Assert.Equal(7, data.currentLevel);
        Play();
        TapOnLevel("Treasure");
        s.StepSeconds(1.05f);
        Assert.Equal("LEVEL 8", ui.levelRewardPanel.levelRewardTitleText.text);
    }
}
