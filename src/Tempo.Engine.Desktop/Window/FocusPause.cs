namespace Tempo.Engine.Desktop;

/// <summary>
/// Losing the window's focus pauses the world; getting it back resumes it, and the real-time
/// driver forgets the time spent away so the game does not jump ahead. A pause menu that opened
/// meanwhile (<see cref="World.keepPaused"/>) keeps the game paused until the player resumes it.
/// A world open for authoring is not paused by losing the focus, nor one whose input is being recorded
/// or replayed (<see cref="DesktopWindow.pauseOnFocusLoss"/>): a script has no word for the focus, so
/// the game must go on as it does headless.
/// </summary>
public sealed class FocusPause
{
    readonly World world;
    readonly RealTimeDriver driver;
    bool focused;

    public FocusPause(World world, RealTimeDriver driver, bool focusedNow)
    {
        this.world = world;
        this.driver = driver;
        focused = focusedNow;
    }

    public void Track(bool focusedNow, bool pauseWhenAway = true)
    {
        if (focusedNow == focused) return;
        focused = focusedNow;
        if (!pauseWhenAway) return;
        // A scene open for authoring runs no game code, pause callbacks included: it is not paused
        // for the focus (and one paused before it was stopped is still resumed when the focus returns).
        if (!focusedNow) { if (!world.isAuthoring) world.SetPaused(true); }
        else
        {
            driver?.Resync();
            if (!world.keepPaused) world.SetPaused(false);
        }
    }
}
