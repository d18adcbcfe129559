namespace Tempo.Engine;

/// <summary>Steps a world by a fixed frame time: tests, headless runs and benchmarks.</summary>
public sealed class DeterministicDriver
{
    public readonly World world;
    public float frameTime;

    public DeterministicDriver(World world, float frameTime = 1f / 60f) { this.world = world; this.frameTime = frameTime; }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) world.Step(frameTime); }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        double until = world.clock.gameTime + seconds - 1e-6;
        while (world.clock.gameTime < until) world.Step(frameTime);
    }

    /// <summary>Frames run paused by <see cref="StepAsWindow"/>, and the time they count (a frame each).</summary>
    public int pausedFrames { get; private set; }
    public double pausedSeconds { get; private set; }

    /// <summary>The time of every frame run: game time, and a frame's time for each paused frame (the
    /// time an input script is played on, see <see cref="ScriptClock"/>).</summary>
    public double runTime => world.clock.gameTime + pausedSeconds;

    /// <summary>One frame as the window runs it: a paused game (a pause menu is open) runs a paused
    /// frame, its input read and its interface answering while its clock stands still. True when the
    /// frame was a paused one.</summary>
    public bool StepAsWindow()
    {
        if (!world.isPaused)
        {
            world.Step(frameTime);
            return false;
        }
        world.StepPaused();
        pausedFrames++;
        pausedSeconds += frameTime;
        return true;
    }

    /// <summary>Runs frames as the window does (<see cref="StepAsWindow"/>) until <paramref name="seconds"/>
    /// of <see cref="runTime"/> have passed.</summary>
    public void RunSecondsAsWindow(double seconds)
    {
        double until = runTime + seconds - 1e-6;
        while (runTime < until) StepAsWindow();
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            world.Step(frameTime);
        }
        return condition();
    }
}
