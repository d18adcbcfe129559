using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.Shooter;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content
{
    public static partial class Scenes
    {
        static partial void RegisterShooter(World world) => world.RegisterScene(Shooter, "Shooter", ShooterScene.Build);
    }
}

namespace Tempo.Content.Shooter
{
    /// <summary>
    /// A first-person fight in a closed room: the player with a blaster against two robot grunts and a
    /// brute. The room, the player and the robots are made by the shooter authoring tools, whose
    /// operations the scene runs as a developer would in the inspector; the status bar, the lost screen
    /// and the game manager are the framework's own.
    /// </summary>
    public static class ShooterScene
    {
        /// <summary>The room's wall offsets: its end walls at ±X of this along Z, its side walls at ±Y along X.</summary>
        public static readonly Vector2 WallOffset = new(7, 5);
        public const float WallHeight = 1.6f;
        public const float EyeHeight = 1.6f;

        public static readonly Vector3 PlayerAt = new(0, 0, -5.2f);
        /// <summary>Where each robot's builder stands, what it builds and how it fights.</summary>
        public static readonly (string name, Vector3 at, bool brute, float wakeAfter)[] Robots =
        {
            ("Grunt A", new Vector3(-2.6f, 0, 3.8f), false, 0.3f),
            ("Grunt B", new Vector3(2.9f, 0, 3.0f), false, 0.9f),
            ("Brute", new Vector3(0.4f, 0, 5.6f), true, 1.6f),
        };

        public static IEnumerable<SceneObject> Build(World world)
        {
            var managers = Make.Object("Managers")
                .With<CollectorScript>()
                .With<MainData>()
                .With<CoroutineActions>()
                .With<GameManager>();
            // Looks over the room from above its near wall until the player takes it behind its eyes.
            var camera = Make.Object("Main Camera").Tag(Camera.MainCameraTag).At(0, 10.5f, -13.5f).LookAt(0, 0, 0.5f)
                .With<Camera>(c => { c.fieldOfView = 70; c.nearClipPlane = 0.05f; c.backgroundColor = Color.FromHex("#0B0E14"); });
            var sun = Make.Object("Sun").Turn(62, 25, 0).With<Light>(l => { l.intensity = 0.95f; l.color = Color.FromHex("#FFF1DC"); });

            var (player, foes) = BuildWithTools(world);

            var canvas = UiBuilding.Canvas("MainCanvas").With<UIManager>(out var ui);
            ui.canvas = canvas;
            var fightObject = Make.Object("Fight").With<ShooterFight>(out var fight).With<ShooterPlayerControl>(out var control);
            canvas.Child(ShooterHud.Build(fight, control, foes));
            MainScene.PlacePanels(canvas);
            ShooterHud.FitStatusBar(canvas);
            canvas.Child(MainScene.PauseOverlay(MainScene.ReloadScene(world)));

            fight.playerBuilder = player;
            fight.player = player.fps;
            fight.control = control;
            fight.foes = foes;
            fight.roomHalf = new Vector2(WallOffset.Y, WallOffset.X);
            control.player = player.fps;
            control.fight = fight;

            return new SceneObject[] { managers, camera, sun, Fittings(), canvas, fightObject };
        }

        /// <summary>Lamps under the ceiling and a dark skirting along the walls, drawn only (no colliders).</summary>
        static SceneObject Fittings()
        {
            var lamp = Materials.Unlit("Lamp", "#FFF6D8");
            var skirting = Materials.Lit("Skirting", "#262B38");
            float x = WallOffset.Y, z = WallOffset.X, top = 2 * WallHeight;
            var fittings = Make.Object("Fittings");
            foreach (float lz in new[] { -4.5f, 0f, 4.5f })
                foreach (float lx in new[] { -2.2f, 2.2f })
                    fittings.Child(Make.Object("Lamp").At(lx, top - 0.03f, lz).Mesh(ShooterModels.Box(new Vector3(1.4f, 0.05f, 0.5f)), lamp));
            fittings.Child(Make.Object("Skirting").At(0, 0.12f, z - 0.03f).Mesh(ShooterModels.Box(new Vector3(2 * x, 0.24f, 0.06f)), skirting));
            fittings.Child(Make.Object("Skirting").At(0, 0.12f, -z + 0.03f).Mesh(ShooterModels.Box(new Vector3(2 * x, 0.24f, 0.06f)), skirting));
            fittings.Child(Make.Object("Skirting").At(x - 0.03f, 0.12f, 0).Mesh(ShooterModels.Box(new Vector3(0.06f, 0.24f, 2 * z)), skirting));
            fittings.Child(Make.Object("Skirting").At(-x + 0.03f, 0.12f, 0).Mesh(ShooterModels.Box(new Vector3(0.06f, 0.24f, 2 * z)), skirting));
            return fittings;
        }

        /// <summary>
        /// Places the builders and runs their operations with the scene open for authoring, as the
        /// inspector's buttons would: the room, the player and each robot.
        /// </summary>
        static (FirstPersonPlayerCreator player, List<ShooterFight.Foe> foes) BuildWithTools(World world)
        {
            var blaster = ShooterModels.BlasterClips();
            var grunt = ShooterModels.Fighter("Grunt");
            var brute = ShooterModels.Fighter("Brute", pace: 1.3f);
            var gruntModel = ShooterModels.Robot("GruntModel", "#7BC47F", "#2E4A3A", "#FFE066");
            var bruteModel = ShooterModels.Robot("BruteModel", "#D9534F", "#4A2424", "#7FF3FF", scale: 1.3f);

            var tools = Make.Object("Builders");
            tools.Child(Make.Object("Room builder").With<EnvironmentCreator>(out var room, e =>
            {
                e.wallOffset = WallOffset;
                e.wallHeight = WallHeight;
                e.material = Materials.Lit("RoomWall", "#46506A");
            }));
            tools.Child(Make.Object("Player builder").At(PlayerAt).With<FirstPersonPlayerCreator>(out var playerTool, p =>
            {
                p.modelToAttach = ShooterModels.Blaster();
                p.animatorOnModel = blaster.controller;
                p.cameraOffsetY = EyeHeight;
                p.isPlaceTestCamera = true;
                p.isCreateAdditionalModelAnchor = false;
                p.modelOffset = new Vector3(0.12f, EyeHeight - 0.13f, 0.36f);
                p.isHasBoxCollider = true;
                p.isUsePhysicRigidbody = true;
                p.isKinematic = true;
                (p.idleClip, p.walkClip, p.runClip, p.deathClip) = (blaster.idle, blaster.walk, blaster.run, blaster.death);
                p.animations = new List<AnimationClip> { blaster.attack, blaster.hit };
                p.playerData = new FirstPersonPlayer.PlayerData { maxHp = 100, currentHp = 100, damage = 25, attackDelay = 0.06f, walkSpeed = 2.6f, runSpeed = 4.6f };
                // Out of the way of its own shots and of its walking rays.
                p.layerID = Layers.IgnoreRaycast;
            }));
            var robotTools = new List<(EnemyCreator tool, bool brute, float wake)>();
            foreach (var (name, at, isBrute, wake) in Robots)
            {
                var clips = isBrute ? brute : grunt;
                tools.Child(Make.Object(name + " builder").At(at).Turn(0, 180, 0).With<EnemyCreator>(out var tool, e =>
                {
                    e.nameOfObject = name;
                    e.modelToAttach = isBrute ? bruteModel : gruntModel;
                    e.animatorOnModel = clips.controller;
                    e.isHasBoxCollider = true;
                    e.isUseModelBoxCollider = true;
                    e.isUsePhysicRigidbody = true;
                    e.isKinematic = true;
                    (e.idleClip, e.walkClip, e.runClip, e.deathClip) = (clips.idle, clips.walk, clips.run, clips.death);
                    e.animations = new List<AnimationClip> { clips.idle, clips.attack, clips.hit };
                    e.enemyData = isBrute
                        ? new EnemyBase.EnemyData { maxHp = 220, currentHp = 220, damage = 16, attackDelay = 0.55f, walkSpeed = 1.1f, runSpeed = 2.2f }
                        : new EnemyBase.EnemyData { maxHp = 75, currentHp = 75, damage = 8, attackDelay = 0.4f, walkSpeed = 1.4f, runSpeed = 3.0f };
                }));
                robotTools.Add((tool, isBrute, wake));
            }

            bool wasAuthoring = world.isAuthoring;
            world.isAuthoring = true;
            try
            {
                world.Place(tools);
                room.GenerateRoom();
                playerTool.Create();
                foreach (var (tool, _, _) in robotTools) tool.Create();
            }
            finally { world.isAuthoring = wasAuthoring; }

            // What a developer would set on the built objects afterwards: the floor and ceiling
            // looks, and a body-sized collider for the player.
            var roomNode = room.roomInstance.node;
            roomNode.FindChild("Floor").sceneObject.Get<MeshRenderer>().sharedMaterial = Materials.Lit("RoomFloor", "#6B5B4E");
            roomNode.FindChild("Ceiling").sceneObject.Get<MeshRenderer>().sharedMaterial = Materials.Lit("RoomCeiling", "#8A93A8");
            var fps = playerTool.fps;
            fps.bc.size = new Vector3(0.6f, 1.8f, 0.6f);
            fps.bc.center = new Vector3(0, 0.9f, 0);

            var foes = robotTools.Select(r => new ShooterFight.Foe
            {
                builder = r.tool,
                enemy = r.tool.enemyScript,
                attackId = 1,
                hitId = 2,
                reach = r.brute ? 2.3f : 1.85f,
                wakeAfter = r.wake,
            }).ToList();
            return (playerTool, foes);
        }
    }
}
