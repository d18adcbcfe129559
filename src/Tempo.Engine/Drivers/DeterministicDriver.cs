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
