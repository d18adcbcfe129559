/*
 * Runs one pause-menu check against two scenes: Escape must freeze the level under the menu, and
 * the restart button must load the scene again. The level is started by a tap first, so the return
 * to the tap-to-start state is a visible change.
 */
using Tempo.Content;
using Tempo.Content.Shooter;
using Tempo.Engine;

namespace Tempo.Game.Tests.Flow;

/// <summary>The pause menu in the playable scenes that are a level of their own: the template loop and the shooter.</summary>
public sealed class ScenePauseMenuTests
{
    readonly Scenario s = new();
    /// <summary>
    /// Looked up on each use, so after the reload it gives the new scene's menu, while the local
    /// variable opened still holds the old one.
    /// </summary>
    PauseMenu menu => s.world.FindFirst<PauseMenu>();

    [Theory]
    [InlineData(Scenes.TemplateLoop)]
    [InlineData(Scenes.Shooter)]
    public void Escape_holds_the_level_under_the_menu_and_Restart_level_brings_back_its_start_screen(int scene)
    {
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(scene);
        s.StepSeconds(0.5f);
        s.TapOn(UIManager.Instance.tapToStartPanel.tapToPlayButton);
        s.StepSeconds(1f);
        Assert.True(MainData.Instance.IsPlaying);

        s.input.PressKey(Key.Escape);
        s.Step();
        var opened = menu;
        Assert.True(opened.isOpen && s.world.isPaused);
        Assert.Equal("PauseShade", UiSystem.Of(s.world).TopmostAt(s.ScreenPoint(0.5f, 0.9f)).name);
        var (time, frame) = (s.time, s.frame);
        // Thirty paused steps must leave both the clock and the frame count where they were.
        s.StepPaused(30);
        Assert.Equal((time, frame), (s.time, s.frame));

        s.TapOnWhilePaused(opened.RestartButton);
        Assert.False(s.world.isPaused);
        s.Step(3);
        Assert.False(opened.IsAlive());                                  // the scene was loaded again
        Assert.False(menu.isOpen);
        Assert.Equal(GameState.TapToStartWindow, MainData.Instance.gameState);
        Assert.True(UIManager.Instance.tapToStartPanel.isShown);
        if (scene == Scenes.Shooter) Assert.Equal(ShooterFight.Phase.Waiting, s.world.FindFirst<ShooterFight>().phase);
        Assert.Empty(s.log.Errors);
    }
}
