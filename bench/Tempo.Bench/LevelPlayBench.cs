using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// Levels played headlessly through the real main scene: the bot aims at the level's target and
/// holds the winning control, frame by frame (time control checks, effect, HUD, animation, physics
/// and triggers, user interface).
/// <list type="bullet">
/// <item><c>PlayFrames</c>: each iteration starts from a fresh game, tapped and played for half a
/// second (so the level's copies, routines and buffers exist), then measures 60 frames; time and
/// "Allocated" are per frame.</item>
/// <item><c>WinningPlay</c>: each iteration starts from a fresh game on the tap-to-start screen and
/// measures the whole play, from the tap to the completed screen; time and "Allocated" are per play.</item>
/// </list>
/// Before the first iteration the level is played over and over for <see cref="WarmUpSeconds"/> of
/// wall time, so that what is measured is the code the runtime has finished optimising, not its
/// first compilations.
/// </summary>
[MemoryDiagnoser]
public class LevelPlayBench
{
    const int Frames = 60;
    public const double WarmUpSeconds = 3;

    /// <summary>0 the airport, 1 the crossroads, 2 the harbour, 3 the drawbridge.</summary>
    [Params(0, 1, 2, 3)]
    public int level;

    Strategy strategy;
    MainSceneBot bot;

    [GlobalSetup]
    public void FindStrategyAndWarmUp()
    {
        strategy = MainSceneBot.Search(level, Enumerable.Range(0, 25).Select(i => i * 0.25f), new[] { 1f, 2f, 3f, 4f }).strategy
            ?? throw new InvalidOperationException($"no winning strategy for level {level}");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < WarmUpSeconds)
        {
            var warm = new MainSceneBot(level);
            if (!warm.Play(strategy)) throw new InvalidOperationException($"the strategy {strategy} did not win level {level}");
            PutAway(warm);
        }
    }

    [IterationSetup(Target = nameof(PlayFrames))]
    public void StartPlaying()
    {
        NewGame();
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

    [IterationSetup(Target = nameof(WinningPlay))]
    public void ReadyToTap() => NewGame();

    [Benchmark]
    public bool WinningPlay()
    {
        if (!bot.Play(strategy)) throw new InvalidOperationException("the level was not won");
        return true;
    }

    void NewGame()
    {
        if (bot != null) PutAway(bot);
        bot = new MainSceneBot(level);
    }

    // The level of a finished game is destroyed as the game destroys a level it leaves, so what it
    // held (particle buffers, say) goes back where the next game's level can take it again.
    static void PutAway(MainSceneBot game)
    {
        var container = game.lc.MainContainer;
        for (int i = container.childCount - 1; i >= 0; i--) World.DestroyObject(container.GetChild(i).sceneObject);
    }
}
