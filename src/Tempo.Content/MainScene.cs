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
        // Asked without building the levels, which took some 20 ms of every start.
        if (MainScene.HasLevels) world.RegisterScene(Main, "Main", MainScene.Build);
    }
}

/// <summary>
/// The game's scene: the managers, the level loop with its container, the time control with its
/// effect and outlines, the HUD, the panels, the completed and failed screens, the warning-bubble
/// layer and the impact flash, and the reward's coins and confetti in front of the camera. The levels
/// come from <see cref="LevelTemplates"/>. A finished level goes through the game manager: the completed
/// screen hands over to the reward screen (claiming it loads the next level), the failed screen to the
/// lost screen (its restart reloads the level).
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
            .With<MainData>(d => d.maxNetUpgradeLevel = d.maxSpeedUpgradeLevel = d.maxEarningUpgradeLevel = UpgradeLevels)
            .With<ShowAds>()
            .With<CoroutineActions>()
            .With<GameManager>(out var game)
            .With<LevelController>(out var levels)
            .With<TimeControlScript>(out var timeControl)
            .With<UpgradeSystem>(u => u.showWithTapToStart = true)
            .With<EffectsManager>(out var effects);
        // What drives each level's own camera: the pointer tilt and the light shake through it.
        var cameraRig = Make.Object("LevelCameraRig").With<CameraController>().With<CameraShakeLight>();

        var ui = BuildCanvas(levels, timeControl);
        // Out of sight until a level is played, as the level controller keeps it from its first frame.
        levels.GameplayUIObj.node.localScale = Vector3.Zero;

        levels.Levels = LevelTemplates();
        levels.MainContainer = container.node;
        timeControl.EffectPrefab = ControlEffect();
        timeControl.OutlineMaterialNormal = OutlineNormal;
        timeControl.OutlineMaterialFast = OutlineFast;
        timeControl.OutlineMaterialSlow = OutlineSlow;

        // Each level brings its own camera: the reward's effects follow whichever is showing.
        var effectsHolder = Make.Object("RewardEffects").With<FollowMainCamera>()
            .Child(RewardEffects.Explosion(out _));
        RewardEffects.MoneyBurst(effects, effectsHolder.node, ui.Get<Canvas>(), LevelFieldOfView);
        RewardEffects.BurstOnClaim(ui, effects);

        game.onLevelRewardTaken.Add(_ => levels.ChangeLevel(NextAfter(levels)));
        game.onRestartAccepted.Add(() => levels.ChangeLevel(0));
        HandOver(levels.LevelCompletedObj, () => GameManager.Instance?.OnEvent_LevelCompleted(), GameManager.LevelRewardPanelDelay);
        HandOver(levels.LevelFailedObj, () => GameManager.Instance?.OnEvent_GameLose(), 0);
        // "Restart level" from the pause menu is a restart too: the reward or lost screen goes with the old level.
        ui.GetInChildren<PauseMenu>(includeInactive: true)?.onRestart.Add(() =>
        {
            var screens = UIManager.Instance;
            screens?.HideLevelRewardPanel(isInstant: true);
            screens?.HideGameOverPanel();
            var gm = GameManager.Instance;
            gm?.CancelPendingScreens();
            gm?.RestartCurrentLevel();
        });

        return new SceneObject[] { managers, cameraRig, sun, container, ui, effectsHolder };
    }

    /// <summary>Levels of each upgrade the bar sells.</summary>
    public const int UpgradeLevels = 10;
    /// <summary>The levels' cameras see this wide, top to bottom.</summary>
    const float LevelFieldOfView = 55;

    /// <summary>
    /// A result screen as the game manager's way in: shown, it calls <paramref name="handler"/>, and it
    /// steps aside for the manager's own screen <paramref name="hideAfter"/> seconds later (it stays
    /// switched on, as the level's outcome, but draws nothing). Its own button is not used: going on is
    /// the manager's screen's business.
    /// </summary>
    static void HandOver(SceneObject screen, Action handler, float hideAfter)
    {
        foreach (var b in screen.GetAllInChildren<Button>(includeInactive: true)) b.sceneObject.SetActive(false);
        var shown = screen.Add<ScreenShownEvent>();
        shown.onShown.Add(() =>
        {
            screen.node.localScale = Vector3.One;
            handler();
            if (hideAfter <= 0) screen.node.localScale = Vector3.Zero;
            else CoroutineActions.ExecuteAction(hideAfter, () => { if (screen.IsAlive()) screen.node.localScale = Vector3.Zero; });
        });
    }
}
