/*
 * Tests EnemyCreator and FirstPersonPlayerCreator, which assemble a character from a model,
 * collider, physics body, animator and data record. The constructor puts the world in authoring
 * mode because Create refuses while the game plays; tests that need play switch the mode off
 * themselves. EnemyBuilder and PlayerBuilder place a configured builder, and Goblin gives it a
 * model whose measures can be worked out by hand. A test calls Create, follows the links the
 * builder keeps to what it made, and in the player's case lets the game run to see the main camera
 * taken over.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.Modes.Shooter;

public class CreatorTests
{
    readonly ShooterRig r = new();
    World w => r.s.world;

    public CreatorTests() { w.isAuthoring = true; }

    /// <summary>A model template: three drawn parts (torso, head, and a leg whose mesh hangs 0.7 below its
    /// hip) and an arm whose drawing hangs below a bare pivot.</summary>
    static SceneObject Goblin()
    {
        var model = new SceneObject("Goblin");
        // The primitives are one unit across, so a drawn part's scale is also its size.
        Part(model, "Torso", Primitives.Cube, new Vector3(0, 1.1f, 0), new Vector3(0.6f, 0.8f, 0.4f));
        Part(model, "Head", Primitives.Sphere, new Vector3(0, 1.75f, 0), new Vector3(0.4f));
        Part(model, "Leg", LegMesh, new Vector3(0, 0.7f, 0), Vector3.One);
        var arm = new SceneObject("ArmPivot");
        arm.node.SetParent(model.node, false);
        // Far enough out to show in the result: counted in, the arm would stretch the box to 0.9 +
        // 0.075 = 0.975 on the +X side, where the torso ends at 0.3.
        arm.node.localPosition = new Vector3(0.9f, 1.4f, 0);
        Part(arm, "Arm", Primitives.Cube, new Vector3(0, -0.3f, 0), new Vector3(0.15f, 0.6f, 0.15f));
        return model;
    }

    static readonly Mesh LegMesh = HangingBox(new Vector3(0.2f, 0.7f, 0.2f));

    static Mesh HangingBox(Vector3 size)
    {
        var cube = Primitives.Cube;
        // The cube's vertices run from -0.5 to 0.5, so a height of 0.7 gives -0.35 to 0.35, and
        // the shift down by 0.35 puts the top at the pivot and the bottom at -0.7. Scaling along
        // the axes and shifting leave a box's face normals as they were, so the cube's can be used
        // unchanged.
        var m = new Mesh { name = "Leg", vertices = cube.vertices.Select(v => v * size - new Vector3(0, size.Y / 2, 0)).ToArray(), normals = cube.normals, uv = cube.uv, triangles = cube.triangles };
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Adds a drawn child whose position and scale are relative to the parent. The mesh is passed
    /// in, so a part's bounds may lie away from its node, as the leg's do.
    /// </summary>
    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.node.SetParent(parent.node, false);
        o.node.localPosition = at;
        o.node.localScale = scale;
        o.Add<MeshRenderer>().mesh = mesh;
        return o;
    }

    /// <summary>
    /// Places a builder set up for a kinematic enemy with a box measured from the model. Without a
    /// model the builder is left to supply its own, which is a cube.
    /// </summary>
    EnemyCreator EnemyBuilder(SceneObject model = null)
    {
        var at = r.s.Spawn("Spawn point");
        // Neither at the origin nor facing forward, so a builder that ignored its own pose would
        // be noticed: a quarter turn about Y makes forward +X.
        at.node.SetPositionAndRotation(new Vector3(2, 0, 5), Angles.Euler(0, 90, 0));
        var c = at.Add<EnemyCreator>();
        c.modelToAttach = model;
        c.animatorOnModel = ShooterRig.Controller;
        c.isHasBoxCollider = true;
        c.isUseModelBoxCollider = true;
        c.isUsePhysicRigidbody = true;
        c.isKinematic = true;
        c.idleClip = ShooterRig.Idle; c.walkClip = ShooterRig.Walk; c.runClip = ShooterRig.Run; c.deathClip = ShooterRig.Death;
        // A separate list from the four clips above; the test animation is chosen by its index
        // here, so 1 is Attack.
        c.animations = new List<AnimationClip> { ShooterRig.Idle, ShooterRig.Attack };
        c.enemyData = new EnemyBase.EnemyData { maxHp = 60, currentHp = 60, damage = 8, walkSpeed = 1.2f };
        c.layerID = 9;
        return c;
    }

    /// <summary>
    /// Yields the object itself and then all its descendants, so that a check on layers reaches the
    /// nested model parts too.
    /// </summary>
    static IEnumerable<SceneObject> Below(SceneObject o) =>
        new[] { o }.Concat(o.node.children.SelectMany(c => Below(c.sceneObject)));

    [Fact]
    public void An_enemy_is_built_where_its_builder_stands_with_its_model_collider_body_clips_and_own_record()
    {
        var c = EnemyBuilder(Goblin());
        c.Create();

        var root = c.linkToEnemy;
        var enemy = c.enemyScript;
        Assert.Equal("Enemy", root.name);
        Assert.Same(enemy, root.Get<EnemyBase>());
        Assert.Equal(new Vector3(2, 0, 5), root.node.position);
        Assert.Equal(Vector3.UnitX, root.node.forward, new Vec3Tolerance(1e-5f));
        Assert.Equal("Goblin(Clone)", c.model.name);
        Assert.Same(root.node, c.model.node.parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (c.model.node.localPosition, c.model.node.localRotation));

        // The box around the leg (y 0..0.7), the torso (0.7..1.5) and the head (1.55..1.95); the arm hangs below a bare pivot.
        Assert.Same(root.Get<BoxCollider>(), enemy.bc);
        // The torso sets the width of 0.6, and the height runs from the leg's bottom at 0 to the
        // head's top at 1.95, which puts the centre at 0.975.
        Assert.Equal(new Vector3(0.6f, 1.95f, 0.4f), enemy.bc.size, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(0, 0.975f, 0), enemy.bc.center, new Vec3Tolerance(1e-4f));
        // Measuring must leave no colliders on the parts, where they would add to the one on the
        // root.
        Assert.Null(c.model.node.FindChild("Torso").sceneObject.Get<BoxCollider>());
        Assert.Null(c.model.node.FindChild("Head").sceneObject.Get<BoxCollider>());
        Assert.True(r.s.log.Contains("Bounds of 'Torso': center (0, 1.1, 0), size (0.6, 0.8, 0.4)"));
        // The leg's node is at 0.7 but its centre is reported at 0.35, so the bounds come from the
        // mesh and not from the pivot.
        Assert.True(r.s.log.Contains("Bounds of 'Leg': center (0, 0.35, 0), size (0.2, 0.7, 0.2)"));

        Assert.Same(c.model.Get<Animator>(), enemy.animator);
        Assert.Same(ShooterRig.Controller, enemy.animator.controller);
        Assert.Same(root.Get<PhysicsBody>(), enemy.rb);
        Assert.True(enemy.rb.isKinematic);
        Assert.False(enemy.rb.useGravity);
        Assert.Same(ShooterRig.Death, enemy.deathClip);
        Assert.Equal(c.animations, enemy.animations);
        // Equal contents in a different list, and likewise a separate data record below: changing
        // the enemy must not change its builder, or the next one built.
        Assert.NotSame(c.animations, enemy.animations);
        Assert.NotSame(c.enemyData, enemy.stat);
        Assert.Equal((60f, 8f, 1.2f), (enemy.stat.currentHp, enemy.stat.damage, enemy.stat.walkSpeed));
        Assert.All(Below(root), o => Assert.Equal(9, o.layer));
        Assert.Equal("", c.SelectedLayer);
        // SelectedLayer follows layerID at once, with no new Create.
        c.layerID = Layers.Water;
        Assert.Equal("Water", c.SelectedLayer);

        c.testAnimationToPlayId = 1;
        c.TestAnimationPlay();
        Assert.Equal("Attack", enemy.animator.GetCurrentStateInfo().name);
    }

    [Fact]
    public void Building_again_replaces_the_enemy_built_last()
    {
        var c = EnemyBuilder(Goblin());
        c.Create();
        // Held here because the second Create points linkToEnemy at the new enemy.
        var first = c.linkToEnemy;
        c.Create();
        Assert.False(first.IsAlive());
        Assert.True(c.linkToEnemy.IsAlive());
        Assert.Single(w.SceneRoots, o => o.name == "Enemy");
        // The static list keeps the entry of the destroyed enemy, so code that walks it has to
        // check IsAlive. The count of 2 also relies on the list being empty when the test begins.
        Assert.Equal(2, EnemyBase.enemies.Count);
        Assert.Single(EnemyBase.enemies, e => e.IsAlive());
    }

    [Theory]
    [InlineData(false, false, true)]    // the root's own collider; the model's stays
    [InlineData(true, false, true)]     // measured by the model's collider, which stays
    [InlineData(true, true, false)]     // ... and removed when forced
    public void Without_a_template_the_model_is_a_cube_and_its_own_collider_goes_only_when_forced(bool fromModel, bool force, bool modelKeepsCollider)
    {
        // The cube the builder falls back on can carry a collider of its own, which is why keeping
        // or removing it is a question here. Its box is one unit around the centre whether
        // measured or left at the default.
        var c = EnemyBuilder();
        c.isUseModelBoxCollider = fromModel;
        c.isForceRemoveModelCollider = force;
        c.isUsePhysicRigidbody = false;
        c.Create();
        Assert.Equal("Cube", c.model.name);
        Assert.NotNull(c.model.Get<MeshRenderer>());
        Assert.Equal(modelKeepsCollider, c.model.Get<BoxCollider>() != null);
        Assert.Equal(Vector3.One, c.enemyScript.bc.size, new Vec3Tolerance(1e-4f));
        Assert.Equal(Vector3.Zero, c.enemyScript.bc.center, new Vec3Tolerance(1e-4f));
        Assert.Null(c.enemyScript.rb);
    }

    [Fact]
    public void Builders_refuse_while_the_game_plays()
    {
        var enemy = EnemyBuilder(Goblin());
        var player = r.s.Spawn("Player point").Add<FirstPersonPlayerCreator>();
        // Switched only after both builders are set up. The objects are counted after that, so the
        // two spawn points are in both counts and any difference would come from Create.
        w.isAuthoring = false;
        int objects = w.AllObjects().Count();
        enemy.Create();
        player.Create();
        Assert.Equal(objects, w.AllObjects().Count());
        Assert.Null(enemy.linkToEnemy);
        Assert.Null(player.linkToPlayer);
        Assert.Equal(2, r.s.log.Warnings.Count(t => t.Contains(".Create: refused while the game is playing")));
    }

    FirstPersonPlayerCreator PlayerBuilder(bool anchor)
    {
        var at = r.s.Spawn("Player point");
        // Away from the origin but not turned, so expected world positions are plain sums with
        // this point.
        at.node.position = new Vector3(1, 0, -3);
        var c = at.Add<FirstPersonPlayerCreator>();
        var model = Goblin();
        // The template brings an Animator already, to show that the builder adds its own beside it
        // and gives that one to the player.
        model.Add<Animator>();
        c.modelToAttach = model;
        c.animatorOnModel = ShooterRig.Controller;
        c.cameraOffsetY = 1.6f;
        c.cameraOffsetZ = -0.1f;
        c.isPlaceTestCamera = true;
        c.isCreateAdditionalModelAnchor = anchor;
        c.modelOffset = new Vector3(0.3f, 1.4f, 0.5f);
        c.isHasBoxCollider = true;
        c.isUsePhysicRigidbody = true;
        c.isKinematic = true;
        c.playerData = new FirstPersonPlayer.PlayerData { damage = 34 };
        c.layerID = 8;
        return c;
    }

    [Fact]
    public void A_player_is_built_with_its_camera_rig_and_takes_the_main_camera_when_the_game_starts()
    {
        // Present before the build, so the test can show that Create leaves it alone while the
        // game is stopped.
        var main = r.s.Spawn("Main Camera").Add<Camera>();
        main.sceneObject.tag = Camera.MainCameraTag;
        var c = PlayerBuilder(anchor: false);
        c.Create();

        var root = c.linkToPlayer;
        var y = root.node.FindChild("CameraY");
        var x = root.node.FindChild("CameraY/CameraX");
        var holder = root.node.FindChild("CameraY/CameraX/CameraHolderTr");
        // The height goes on CameraY and the depth on the holder at the end of the chain, so the
        // two offsets sit on different nodes.
        Assert.Equal(new Vector3(0, 1.6f, 0), y.localPosition);
        Assert.Equal(new Vector3(0, 0, -0.1f), holder.localPosition);
        Assert.Same(holder, c.testCamera.node.parent);
        Assert.Equal("PlayerCamera", c.testCamera.name);
        Assert.Equal((new Vector3(1, 0, -3), y, x, 1.6f, -0.1f), (root.node.position, c.fps.cameraYTr, c.fps.cameraXTr, c.fps.cameraYOffset, c.fps.cameraZOffset));
        Assert.Same(c.testCamera, c.fps.currentCamera);

        // No anchor: the model hangs from CameraX at the offset point.
        Assert.Same(x, c.model.node.parent);
        // The player's point plus modelOffset: (1, 0, -3) + (0.3, 1.4, 0.5). The offset counts
        // from the root even though the parent, CameraX, is already 1.6 up.
        Assert.Equal(new Vector3(1.3f, 1.4f, -2.5f), c.model.node.position, new Vec3Tolerance(1e-4f));
        Assert.Equal(2, c.model.GetAll<Animator>().Count);     // always a new one
        Assert.Same(c.model.GetAll<Animator>()[1], c.fps.animator);
        // The builder was not told to measure the model, so the box keeps a size of one.
        Assert.Equal(Vector3.One, c.fps.bc.size);
        Assert.Equal(34, c.fps.stat.damage);
        Assert.All(Below(root), o => Assert.Equal(8, o.layer));

        // Built while stopped; the camera is taken once the game runs.
        Assert.Same(main.node, main.node.root);
        w.isAuthoring = false;
        r.s.Step();
        Assert.Same(holder, main.node.parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (main.node.localPosition, main.node.localRotation));
        // The test camera is only switched off, and the main camera takes its place under the same
        // holder with no offset of its own.
        Assert.False(c.testCamera.enabled);
        Assert.Same(main, c.fps.currentCamera);
        Assert.Same(main, Camera.main);
    }

    [Fact]
    public void With_an_anchor_the_model_hangs_from_it_at_the_root()
    {
        var c = PlayerBuilder(anchor: true);
        c.Create();
        var anchor = c.linkToPlayer.node.FindChild("ModelAnchor");
        Assert.Equal(new Vector3(1.3f, 1.4f, -2.5f), anchor.position, new Vec3Tolerance(1e-4f));
        Assert.Equal(8, anchor.sceneObject.layer);
        Assert.Same(anchor, c.model.node.parent);
        // The offset moves the anchor and not the model: the model stays at the player's point and
        // so lies away from its parent by the offset reversed.
        Assert.Equal(new Vector3(1, 0, -3), c.model.node.position, new Vec3Tolerance(1e-4f));
        Assert.Equal(Quaternion.Identity, c.model.node.localRotation);
    }

    [Fact]
    public void A_player_made_in_play_takes_the_main_camera_at_once_and_keeps_its_own_when_there_is_none()
    {
        w.isAuthoring = false;
        // No step follows: the player has looked for a main camera by the time Place returns.
        // There is none yet, so it keeps its own camera switched on and warns.
        var lone = PlayerMadeInPlay();
        Assert.True(lone.currentCamera.enabled);
        Assert.Contains(r.s.log.Warnings, t => t.Contains("no main camera to take"));

        var main = r.s.Spawn("Main Camera").Add<Camera>();
        main.sceneObject.tag = Camera.MainCameraTag;
        var p = PlayerMadeInPlay();
        Assert.Same(main, p.currentCamera);
        // Two players exist by now, and Instance is the one made last.
        Assert.Same(FirstPersonPlayer.Instance, p);
    }

    /// <summary>
    /// Assembles a player by hand, since the builder refuses in play. The camera hangs below a
    /// holder, as it does in a built rig.
    /// </summary>
    FirstPersonPlayer PlayerMadeInPlay()
    {
        var root = new SceneObject("Player");
        var holder = new SceneObject("Holder");
        holder.node.SetParent(root.node, false);
        var own = new SceneObject("Own camera").Add<Camera>();
        own.node.SetParent(holder.node, false);
        // Set before Place, because in play placing the root starts the player, which then needs
        // to know its own camera.
        root.Add<FirstPersonPlayer>().currentCamera = own;
        w.Place(root);
        return root.Get<FirstPersonPlayer>();
    }
}
