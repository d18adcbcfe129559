/*
 * Drives the pause menu in the main scene through a bot that has tapped to start and played for a
 * second. Opening the menu pauses the world, and from then on frames go through StepPaused or
 * TapOnWhilePaused, which work the menu while game time stands still. Once the menu has closed,
 * the bot's ordinary steps show whether play goes on.
 */
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

/// <summary>The game's pause menu, opened by Escape or by the application pausing, worked in paused frames as the window runs them.</summary>
public sealed class PauseMenuTests
{
    /// <summary>
    /// Levels count from zero here, so index 1 is the one shown as "Level 2".
    /// </summary>
    readonly MainSceneBot bot = new(1);
    Scenario s => bot.s;
    /// <summary>
    /// Looked up at each use and not kept, so after a restart the menu found is the one now in the
    /// world.
    /// </summary>
    PauseMenu menu => s.world.FindFirst<PauseMenu>();

    /// <summary>The crossroads a second into play, the bus on its way.</summary>
    public PauseMenuTests()
    {
        bot.Tap();
        bot.Wait(1f);
    }

    [Fact]
    public void Escape_stops_the_game_under_the_menu_and_Escape_again_plays_on_from_the_same_moment()
    {
        var bus = bot.tcs.levelObjects.Single(t => t.name == "Bus").node;
        s.input.PressKey(Key.Escape);
        bot.Step();
        Assert.True(menu.isOpen);
        Assert.True(s.world.isPaused);
        Assert.True(menu.Panel.activeInHierarchy);
        Assert.Equal("Paused", menu.TitleText.text);
        Assert.Equal(PauseMenu.EscapeLine, menu.ReasonText.text);

        // Taken once the pause holds; ninety paused frames may change none of the three.
        var (time, frame, at) = (s.time, s.frame, bus.position);
        s.StepPaused(90);
        Assert.Equal((time, frame, at), (s.time, s.frame, bus.position));

        s.input.PressKey(Key.Escape);
        s.StepPaused();
        Assert.False(menu.isOpen);
        Assert.False(s.world.isPaused);
        Assert.False(menu.Panel.activeInHierarchy);
        bot.Step(5);
        Assert.NotEqual(at, bus.position);
        Assert.False(bot.Failed || bot.Completed);
    }

    [Fact]
    public void The_menu_is_over_everything_and_Resume_plays_on()
    {
        // The button's place is measured before the menu opens. The shade must then be topmost
        // there, or a tap could reach the HUD through the menu.
        var slow = s.ScreenCentre(bot.tcs.SlowButton);
        menu.Open();
        s.StepPaused();
        Assert.Equal("PauseShade", UiSystem.Of(s.world).TopmostAt(slow).name);
        s.TapOnWhilePaused(menu.ResumeButton);
        Assert.False(s.world.isPaused);
        Assert.False(menu.isOpen);
        Assert.Null(UiSystem.Of(s.world).TopmostAt(new System.Numerics.Vector2(10, 500)));
    }

    [Fact]
    public void Restart_level_loads_the_same_level_again_at_its_start_screen()
    {
        menu.Open();
        s.TapOnWhilePaused(menu.RestartButton);
        Assert.False(s.world.isPaused);
        bot.Step(3);
        Assert.Equal(1, bot.lc.currentLevel);
        Assert.False(bot.lc.IsLevelActive);
        Assert.StartsWith("Level 2\n", bot.lc.LevelNameText.text);
        // One event belongs to the first start and one to the restart. The level is not active
        // yet, so the second is sent without waiting for a tap.
        Assert.Equal(2, s.sdk.events.Count(e => e.name == "mission_started" && e.levelNumber == 2));
        Assert.True(bot.tcs.currentCharge == bot.tcs.ChargeCapacity);
    }

    [Fact]
    public void Quit_asks_for_the_run_to_end()
    {
        menu.Open();
        s.TapOnWhilePaused(menu.QuitButton);
        Assert.True(s.world.quitRequested);
    }

    [Fact]
    public void When_the_application_pauses_the_same_menu_shows_why_and_holds_the_game_until_the_player_resumes()
    {
        s.world.SetPaused(true); // what the window does when it loses focus
        Assert.True(menu.isOpen);
        Assert.Equal("Paused", menu.TitleText.text);
        Assert.Equal(PauseMenu.FocusLine, menu.ReasonText.text);
        Assert.True(s.world.keepPaused); // so getting the focus back does not resume by itself
        s.TapOnWhilePaused(menu.ResumeButton);
        Assert.False(s.world.isPaused);
        Assert.False(s.world.keepPaused);
    }
}
