using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

public static partial class Scenes
{
    // The game takes index 0 once it has levels to play; until then the program opens on the sandbox.
    static partial void RegisterGameScenes(World world)
    {
        if (MainScene.LevelTemplates().Length > 0) world.RegisterScene(Main, "Main", MainScene.Build);
    }
}

/// <summary>
/// The game's scene: the managers, the level loop with its container, the time control with its
/// effect and outlines, the HUD, the tap-to-start panel, the completed and failed screens, the
/// warning-bubble layer and the impact flash. The levels come from <see cref="LevelTemplates"/>.
/// </summary>
public static partial class MainScene
{
    public static readonly Color FastColour = Color.FromHex("#FF8A1E");
    public static readonly Color SlowColour = Color.FromHex("#35B8FF");

    public static IEnumerable<SceneObject> Build(World world)
    {
        var container = Make.Object("MainContainer");
        var sun = Make.Object("Sun").Turn(50, -35, 0).With<Light>(l => { l.intensity = 1.05f; l.color = Color.FromHex("#FFF4E0"); });

        var managers = Make.Object("Managers")
            .With<CollectorScript>()
            .With<MainData>()
            .With<ShowAds>()
            .With<CoroutineActions>()
            .With<GameManager>()
            .With<LevelController>(out var levels)
            .With<TimeControlScript>(out var timeControl);
        // What drives each level's own camera: the pointer tilt and the light shake through it.
        var cameraRig = Make.Object("LevelCameraRig").With<CameraController>().With<CameraShakeLight>();

        var ui = BuildCanvas(levels, timeControl);

        levels.Levels = LevelTemplates();
        levels.MainContainer = container.node;
        timeControl.EffectPrefab = ControlEffect();
        timeControl.OutlineMaterialNormal = OutlineNormal;
        timeControl.OutlineMaterialFast = OutlineFast;
        timeControl.OutlineMaterialSlow = OutlineSlow;

        return new SceneObject[] { managers, cameraRig, sun, container, ui };
    }
}
