using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.TemplateLoop;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content
{
    public static partial class Scenes
    {
        static partial void RegisterTemplateLoop(World world) => world.RegisterScene(TemplateLoop, "Template loop", TemplateLoopScene.Build);
    }
}

namespace Tempo.Content.TemplateLoop
{
    /// <summary>
    /// Scene 1, the level database's own loop: the current level of a database of small islands is
    /// created with its sky, the camera rig moves onto each level's anchor, and the game's reward, lost,
    /// status and upgrade panels work as in the game. Tap the treasure to win, the bomb to lose.
    /// </summary>
    public static class TemplateLoopScene
    {
        public const float FieldOfView = 50;
        public const int UpgradeLevels = 10;

        public static IEnumerable<SceneObject> Build(World world)
        {
            var places = TemplateLevels.All();
            var managers = Make.Object("Managers")
                .With<CollectorScript>()
                .With<MainData>(d => d.maxNetUpgradeLevel = d.maxSpeedUpgradeLevel = d.maxEarningUpgradeLevel = UpgradeLevels)
                .With<ShowAds>()
                .With<CoroutineActions>()
                .With<GameManager>()
                .With<LevelManager>()
                .With<EditorDatabase>(db =>
                {
                    foreach (var p in places)
                    {
                        db.levelDatas.Add(p.template);
                        db.backgroundColors.Add(p.sky);
                    }
                })
                .With<UpgradeSystem>(u => u.showWithTapToStart = true)
                .With<EffectsManager>(out var effects)
                .With<Tempo.Game.TemplateLoop>(out var loop);

            var sun = Make.Object("Sun").Turn(48, -30, 0).With<Light>(l => { l.intensity = 1.1f; l.color = Color.FromHex("#FFF6E6"); });

            // The rig starts on a view from afar; each level's anchor takes it from there.
            var defaultView = Make.Object("DefaultView").At(0, 14, -22).LookAt(0, 0, 0);
            var rig = Make.Object("CameraRig").At(0, 14, -22).LookAt(0, 0, 0).With<CameraMover>(m => m.defaultViewTr = defaultView.node)
                .Child(Make.Object("Main Camera").Tag(Camera.MainCameraTag)
                    .With<Camera>(out var camera, c => { c.fieldOfView = FieldOfView; c.farClipPlane = 600; c.backgroundColor = Color.FromHex("#4FA8E8"); }));

            // The sky: a screen-filling image far behind everything the camera sees.
            var background = UiBuilding.Canvas("BackgroundCanvas")
                .Configure<Canvas>(c => { c.renderMode = CanvasMode.ScreenCamera; c.worldCamera = camera; c.planeDistance = 500; c.sortingOrder = -10; })
                .Child(Make.FullRect("Background").Image("#FFFFFF", takesPointer: false)
                    .Configure<Image>(i => i.material = places[0].sky).With<BackgroundScript>());

            var canvas = UiBuilding.Canvas(GeneratedUI.CanvasName).With<UIManager>(out var ui);
            ui.canvas = canvas;
            canvas.Child(Make.Rect("Hint", 0.5f, 1, 520, 36, 0, -128)
                .Text("Tap the treasure to win, the bomb to lose", 20, "#FFFFFF", style: FontStyle.Bold).With<UiShadow>());
            MainScene.PlacePanels(canvas);
            canvas.obj.node.FindDescendant("TapToPlayButton").sceneObject.Get<Button>().onClick.Add(() => loop.OnClick_Play());
            canvas.Child(MainScene.PauseOverlay(MainScene.ReloadScene(world)));

            RewardEffects.Explosion(out _).node.SetParent(camera.node, keepWorldPose: false);
            RewardEffects.MoneyBurst(effects, camera.node, canvas.obj.Get<Canvas>(), FieldOfView);
            RewardEffects.BurstOnClaim(canvas.obj, effects);

            return new SceneObject[] { managers, sun, defaultView, rig, background, canvas };
        }
    }
}
