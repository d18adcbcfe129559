using BenchmarkDotNet.Attributes;
using Tempo.Content;

namespace Tempo.Bench;

/// <summary>
/// A second of a level being played headlessly through the real main scene: the bot aims at the
/// level's target and holds the winning control, frame by frame (time control checks, effect, HUD,
/// animation, physics and triggers, user interface). Each iteration starts from a fresh game, tapped
/// and played for half a second (so the level's copies, routines and buffers exist), then measures
/// 60 frames; time and "Allocated" are per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelPlayBench
{
    const int Frames = 60;

    /// <summary>0 the airport, 1 the crossroads, 2 the harbour, 3 the drawbridge.</summary>
    [Params(0, 1, 2, 3)]
    public int level;

    Strategy strategy;
    MainSceneBot bot;

    [GlobalSetup]
    public void FindStrategy()
    {
        strategy = MainSceneBot.Search(level, Enumerable.Range(0, 25).Select(i => i * 0.25f), new[] { 1f, 2f, 3f, 4f }).strategy
            ?? throw new InvalidOperationException($"no winning strategy for level {level}");
    }

    [IterationSetup]
    public void StartPlaying()
    {
        bot = new MainSceneBot(level);
        bot.Tap();
        // Start where the control is held, so the measured frames include the target's fast or slow mode.
        float lead = Math.Max(0.5f, strategy.start);
        while (bot.s.time - bot.playStart < lead) bot.PlayFrame(strategy);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlayFrames()
    {
        for (int i = 0; i < Frames; i++) bot.PlayFrame(strategy);
    }
}
