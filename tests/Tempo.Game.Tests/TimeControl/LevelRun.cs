using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.TimeControl;

/// <summary>
/// One level template played through the real level controller, without the time control: a test
/// changes speeds itself, as the control would. The scene has what the level scripts look for (the
/// bubble controller with a warning template, the flash overlay, the light camera shake, the camera
/// controller).
/// </summary>
public sealed class LevelRun
{
    public readonly Scenario s = new(frameTime: 1f / 60f);
    public readonly LevelController lc;
    public readonly BubbleController bubbles;
    public readonly ColourFlashOverlay overlay;
    public double startedAt = -1;

    public LevelRun(SceneObject template)
    {
        var canvas = UiBuilding.Canvas("Canvas")
            .Child(Make.FullRect("Flash").Image("#FFFFFF00", takesPointer: false).With<ColourFlashOverlay>(out var flash))
            .Child(Make.FullRect("BubbleLayer").Keep(out var layer))
            .With<BubbleController>(out var bc);
        bc.ParentObject = layer.node;
        bc.BubblePrefabs = new SceneObject[] { Make.Rect("WarningBubble", 0.5f, 0.5f, 90, 90).Image("#FFD24A").With<BubbleElement>() };
        bubbles = bc;
        overlay = flash;
        var managers = Make.Object("Managers")
            .With<CameraController>()
            .With<CameraShakeLight>()
            .With<LevelController>(out var controller);
        var container = Make.Object("MainContainer");
        controller.Levels = new[] { template };
        controller.MainContainer = container.node;
        controller.LevelCompletedObj = Make.Object("Completed").Inactive();
        controller.LevelFailedObj = Make.Object("Failed").Inactive();
        lc = controller;
        s.world.RegisterScene(0, "Level", _ => new SceneObject[] { managers, container, canvas, controller.LevelCompletedObj, controller.LevelFailedObj });
        s.world.LoadScene(0);
        s.Step(3);
    }

    public SceneObject Copy => lc.MainContainer.GetChild(0).sceneObject;
    public T Find<T>() where T : class => Copy.GetInChildren<T>();
    public bool Completed => s.sdk.events.Any(e => e.name == "mission_complete");
    public bool Failed => s.sdk.events.Any(e => e.name == "mission_failed");
    public bool Decided => Completed || Failed;

    /// <summary>Bubbles up on the layer (kept copies wait there hidden).</summary>
    public int ShownBubbles
    {
        get
        {
            int n = 0;
            var layer = bubbles.ParentObject;
            for (int i = 0; i < layer.childCount; i++) if (layer.GetChild(i).sceneObject.activeSelf) n++;
            return n;
        }
    }

    /// <summary>Taps to start and steps until the level script has been told "OnStart".</summary>
    public LevelRun Start()
    {
        lc.StartLevel();
        Assert.True(s.StepUntil(() => lc.IsLevelPlayable, 200), "play did not begin");
        startedAt = s.time;
        return this;
    }

    public double SinceStart => s.time - startedAt;

    /// <summary>Steps until the outcome, calling <paramref name="eachFrame"/> with the seconds since the start.</summary>
    public void PlayOut(Action<double> eachFrame = null, float limit = 20f)
    {
        Assert.True(s.StepUntil(() => { eachFrame?.Invoke(SinceStart); return Decided; }, (int)(limit * 60)), "no outcome");
    }
}
