using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// A level change in the game's main scene: the level controller asked for the next level, then
/// the frames until the new level's copy stands in the container with its title, the tap-to-start
/// screen up (the old copy destroyed first, the new one copied from its template, its components
/// created and told "OnLoaded"). Each iteration starts from a fresh game on <see cref="from"/>'s
/// tap-to-start screen, after changes made over and over for three seconds of wall time (so the code
/// measured is optimised); time and "Allocated" are for the whole change.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 40, invocationCount: 1)]
public class LevelChangeBench
{
    /// <summary>The level changed from; the change goes to the next one (after the last, the first).</summary>
    [Params(0, 1, 2, 3)]
    public int from;

    MainSceneBot bot;

    [GlobalSetup]
    public void WarmUp()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < LevelPlayBench.WarmUpSeconds) { OnTapToStart(); NextLevel(); }
    }

    [IterationSetup]
    public void OnTapToStart()
    {
        bot = new MainSceneBot(from);
        bot.s.Step(10);
    }

    [Benchmark]
    public int NextLevel()
    {
        var before = bot.lc.currentLvlScript;
        bot.lc.ChangeLevel(from == bot.lc.Levels.Length - 1 ? -from : 1);
        int frames = 0;
        while (bot.lc.currentLvlScript == before || !bot.lc.currentLvlScript.IsAlive())
        {
            bot.s.Step();
            if (++frames > 30) throw new InvalidOperationException("the next level did not load");
        }
        return frames;
    }
}
