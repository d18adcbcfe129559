using BenchmarkDotNet.Attributes;
using Tempo.Content;
using Tempo.Content.Shooter;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// A frame of the shooter scene's fight, played by its bot: the three robots walking and running up
/// (the bot only aims), or the bot firing at them as fast as its blaster allows (rays, hits, sparks,
/// clips, health bars, the status bar). Each iteration loads the scene afresh, taps to play and plays
/// a second before it measures 60 frames; time and "Allocated" are per frame.
/// </summary>
[MemoryDiagnoser]
public class ShooterFightBench
{
    const int Frames = 60;

    [Params(false, true)]
    public bool firing;

    ShooterBot bot;

    [IterationSetup]
    public void StartFighting()
    {
        var s = new Scenario();
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(Scenes.Shooter);
        bot = new ShooterBot(s) { holdFire = firing ? 0 : 1000 };
        while (s.time < 1) bot.PlayFrame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlayFrames()
    {
        for (int i = 0; i < Frames; i++) bot.PlayFrame();
    }
}
