using Tempo.Content;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.Flow;

/// <summary>
/// The game flow's managers with the game's real panels ("MainCanvas" with the UI manager), a level
/// database of small templates for the level manager, and a camera rig. Stepped once, so every
/// manager is set up and the tap-to-start screen is up.
/// </summary>
public sealed class FlowScene
{
    public readonly Scenario s = new();
    public readonly MainData data;
    public readonly GameManager gm;
    public readonly UIManager ui;
    public readonly LevelManager levels;
    public readonly EditorDatabase database;
    public readonly UpgradeSystem upgrades;
    public readonly ShowAds ads;
    public readonly CameraMover rig;

    public FlowScene(Action<MainData> configure = null, Action<Scenario> before = null)
    {
        before?.Invoke(s);
        var managers = Make.Object("Managers")
            .With<CollectorScript>()
            .With<MainData>(out var d, configure)
            .With<ShowAds>(out ads)
            .With<CoroutineActions>()
            .With<GameManager>(out gm)
            .With<LevelManager>(out levels)
            .With<EditorDatabase>(out database)
            .With<UpgradeSystem>(out upgrades);
        data = d;
        foreach (var name in new[] { "Level A", "Level B", "Level C" })
            database.levelDatas.Add(Make.Object(name).With<Level>().Build());
        var cameraRig = Make.Object("CameraRig").With<CameraMover>(out rig);
        var canvas = UiBuilding.Canvas("MainCanvas").With<UIManager>(out ui);
        ui.canvas = canvas;
        MainScene.PlacePanels(canvas);
        s.world.RegisterScene(0, "Flow", _ => new SceneObject[] { managers, cameraRig, canvas });
        s.world.LoadScene(0);
        s.Step();
    }

    public int Pulses => s.haptics.pulses.Count;

    /// <summary>Plays every rewarded advertisement asked for, as if the player watched it to the end.</summary>
    public void AdvertisementSucceeds()
    {
        var paid = ads.successCallback;
        ads.successCallback = null;
        paid?.Invoke();
    }
}
