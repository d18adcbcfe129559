using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// A level change in the game's main scene: the level controller asked for the next level, then
/// the frames until the new level's copy stands in the container with its title and the
/// tap-to-start screen (the old copy destroyed first, the new one copied from its template, its
/// components created and told "OnLoaded"). One game runs through the whole benchmark, as in the
/// game; before each change it is put back on <see cref="from"/>'s tap-to-start screen, and before
/// the first, levels are changed back and forth for three seconds of wall time, so the code
/// measured is optimised. Time and "Allocated" are for one change.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 200, invocationCount: 1)]
public class LevelChangeBench
{
    /// <summary>The level changed from; the change goes to the next one (after the last, the first).</summary>
    [Params(0, 1, 2, 3)]
    public int from;

    MainSceneBot bot;
    int to;

    [GlobalSetup]
    public void StartTheGame()
    {
        bot = new MainSceneBot(from);
        to = (from + 1) % bot.lc.Levels.Length;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < LevelPlayBench.WarmUpSeconds) { BackOnFrom(); NextLevel(); }
    }

    [IterationSetup]
    public void BackOnFrom()
    {
        if (bot.lc.currentLevel != from) Change(from);
        bot.s.Step(3);
    }

    [Benchmark]
    public int NextLevel() => Change(to);

    int Change(int level)
    {
        var before = bot.lc.currentLvlScript;
        bot.lc.ChangeLevel(level - bot.lc.currentLevel);
        int frames = 0;
        while (bot.lc.currentLvlScript == before || !bot.lc.currentLvlScript.IsAlive())
        {
            bot.s.Step();
            if (++frames > 30) throw new InvalidOperationException("the next level did not load");
        }
        return frames;
    }
}
