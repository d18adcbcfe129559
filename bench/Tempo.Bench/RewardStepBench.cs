using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tempo.Content;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Bench;

/// <summary>
/// The step from the level reward to the next level, in the game's main scene: the claim button
/// pressed and released (the reward paid and stored, the level index raised and stored, the coins
/// and confetti sent off, the tap-to-start screen and upgrades bar back), then the frames until the
/// next level's copy stands in the container with its title (the old one destroyed first). Each
/// iteration starts from a fresh game in which the bot has won the airport and the claim button is up;
/// time and "Allocated" are for the whole step. The baseline loads the same next level straight from
/// the level controller, with no reward, so the ratio is the reward's own share of the step.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 25, invocationCount: 1)]
public class RewardStepBench
{
    static readonly Strategy WinAirport = new("Passenger 1", HoldMode.Fast, 0, 2);

    MainSceneBot bot;
    Button claim;
    System.Numerics.Vector2 at;

    [IterationSetup]
    public void WinTheAirport()
    {
        bot = new MainSceneBot(0);
        if (!bot.Play(WinAirport)) throw new InvalidOperationException("the airport was not won");
        claim = UIManager.Instance.levelRewardPanel.levelRewardButton;
        while (!claim.sceneObject.activeInHierarchy) bot.Step();
        bot.Wait(0.5f);                               // past the button's pop-in
        at = bot.s.ScreenCentre(claim);
        bot.s.input.MoveTo(at.X, at.Y);
        bot.Step();
    }

    [Benchmark]
    public int ClaimToNextLevel()
    {
        var before = bot.lc.currentLvlScript;
        bot.s.input.Press(at.X, at.Y);
        bot.s.Step();
        bot.s.input.Release();
        bot.s.Step();
        int frames = 2 + StepUntilLoaded(before);
        if (MainData.Instance.currentLevel != 1) throw new InvalidOperationException("the reward was not taken");
        return frames;
    }

    [Benchmark(Baseline = true)]
    public int NextLevelWithoutReward()
    {
        var before = bot.lc.currentLvlScript;
        bot.lc.ChangeLevel(1);
        bot.s.Step();
        bot.s.Step();
        return 2 + StepUntilLoaded(before);
    }

    int StepUntilLoaded(GameLevel before)
    {
        int frames = 0;
        while (bot.lc.currentLvlScript == before || !bot.lc.currentLvlScript.IsAlive())
        {
            bot.s.Step();
            if (++frames > 30) throw new InvalidOperationException("the next level did not load");
        }
        return frames;
    }
}
