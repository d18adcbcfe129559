/*
 * Checks how FocusPause turns focus changes, fed in through Track, into the world's pause state
 * and pause callbacks. The tests build their own World and RealTimeDriver, start focused, then
 * pass false for focus lost and true for focus regained. Where callbacks matter, a PauseListener
 * in the world records what it hears, so the flag and the notifications are checked separately.
 */
namespace Tempo.Engine.Desktop.Tests.Window;

public class FocusPauseTests
{
    sealed class PauseListener : Behaviour
    {
        public readonly List<bool> heard = new();
        protected internal override void OnPauseChanged(bool paused) => heard.Add(paused);
    }

    [Fact]
    public void Losing_focus_pauses_the_game_and_getting_it_back_resumes_without_a_jump()
    {
        var world = new World();
        var listener = world.Spawn("Listener").Add<PauseListener>();
        // The cap is far above the 0.25 s sleep below, so time away that leaked into a frame would
        // exceed the 0.2 s limit instead of being cut short.
        var driver = new RealTimeDriver(world) { maxFrameTime = 10f };
        var focus = new FocusPause(world, driver, focusedNow: true);
        driver.Tick();

        focus.Track(false);
        Assert.True(world.isPaused);
        double before = world.clock.gameTime;
        Thread.Sleep(250);
        Assert.Equal(0f, driver.Tick());
        Assert.Equal(before, world.clock.gameTime);

        // Repeating the same focus state is no change: the listener still ends with one true and
        // one false.
        focus.Track(false);
        focus.Track(true);
        Assert.False(world.isPaused);
        float dt = driver.Tick();
        Assert.True(dt < 0.2f, $"the first frame after resuming covered {dt} s, the time away included");
        Assert.Equal(new[] { true, false }, listener.heard);
    }

    [Fact]
    public void A_pause_menu_left_open_keeps_the_game_paused_when_the_focus_comes_back()
    {
        var world = new World();
        var focus = new FocusPause(world, new RealTimeDriver(world), focusedNow: true);
        focus.Track(false);
        // Set while the game is already paused by the lost focus, so the returning focus finds a
        // second reason to stay paused.
        world.keepPaused = true;
        focus.Track(true);
        Assert.True(world.isPaused);
        world.keepPaused = false;
        focus.Track(false);
        focus.Track(true);
        Assert.False(world.isPaused);
    }

    [Fact]
    public void A_world_open_for_authoring_or_whose_input_is_recorded_or_replayed_runs_no_pause_callbacks_when_the_focus_goes()
    {
        // Recorded or replayed, the game must run as it does headless, where there is no focus to lose.
        var recorded = new World();
        var heard = recorded.Spawn("Listener").Add<PauseListener>();
        var away = new FocusPause(recorded, new RealTimeDriver(recorded), focusedNow: true);
        away.Track(false, pauseWhenAway: false);
        away.Track(true, pauseWhenAway: false);
        Assert.False(recorded.isPaused);
        Assert.Empty(heard.heard);

        var world = new World { isAuthoring = true };
        var listener = world.Spawn("Listener").Add<PauseListener>();
        var focus = new FocusPause(world, new RealTimeDriver(world), focusedNow: true);
        // pauseWhenAway is left at its default here, so isAuthoring alone has to suppress the
        // pause.
        focus.Track(false);
        focus.Track(true);
        Assert.False(world.isPaused);
        Assert.Empty(listener.heard);
    }
}
