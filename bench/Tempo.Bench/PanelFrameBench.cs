using BenchmarkDotNet.Attributes;
using Tempo.Content;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Bench;

/// <summary>
/// A frame with the player status bar and one panel up (the lost screen, the reward screen or the
/// upgrades bar), once warmed up: the panels' animators holding their shown pose, the money text
/// settled on the stored amount, layout and pointer routing. On the game's five panels alone, and in
/// the whole main scene (the level on its tap-to-start sway behind them). And a frame while the money
/// counts towards a new amount, which writes the text's characters anew each frame. "Allocated" is per frame.
/// </summary>
[MemoryDiagnoser]
public class PanelFrameBench
{
    [Params("lost", "reward", "upgrades")]
    public string panel;

    [Params(false, true)]
    public bool wholeScene;

    Scenario s;
    double money = 200;

    [GlobalSetup]
    public void Setup()
    {
        s = new Scenario();
        if (wholeScene) s.world.RegisterScene(0, "Main", MainScene.Build);
        else
        {
            var canvas = UiBuilding.Canvas("MainCanvas").With<UIManager>();
            MainScene.PlacePanels(canvas);
            var managers = Make.Object("Managers").With<CollectorScript>().With<MainData>().With<CoroutineActions>().With<GameManager>();
            s.world.RegisterScene(0, "Panels", _ => new SceneObject[] { managers, canvas });
        }
        s.world.LoadScene(0);
        s.input.MoveTo(270, 480);
        s.Step(2);
        var ui = UIManager.Instance;
        ui.HideTapToStartPanel(true);
        switch (panel)
        {
            case "lost": ui.ShowGameOverPanel(); ui.SetPlayerStatsPanel(true, true, true, false, true); break;
            case "reward": ui.SetPlayerStatsPanel(true, true, true, false, false); ui.ShowLevelRewardPanel(3); break;
            default: ui.SetPlayerStatsPanel(true, true, true, true, false); ui.ShowUpgradePanel(); break;
        }
        // Long enough for the pop-ins, the progress fill and the money's easing to come to rest.
        s.StepSeconds(15);
    }

    [Benchmark(Description = "frame: status bar and a panel up")]
    public void Frame() => s.Step();

    [Benchmark(Description = "frame: the money counting to a new amount")]
    public void MoneyCounting()
    {
        // Straight into the cache the text reads, so the store's write is not counted.
        money += 1;
        CacheUtil.doubleDictionary["money"] = money;
        s.Step();
    }
}
