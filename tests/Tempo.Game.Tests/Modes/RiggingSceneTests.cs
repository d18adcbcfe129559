/*
 * Checks the rigging demo scene: a rig that follows a walking character with a weight, vests
 * re-bound to other bones, a hand that reaches for a handle, and tools run from the inspector.
 * Figure.Bones ties it together, since its paths find the same bone in each rig and its order is
 * the order of a re-bound renderer's bones. Each test starts from a freshly loaded scene, changes
 * it by stepping, clicking or switching isAuthoring, and then compares bone references and
 * positions.
 */
using System.Numerics;
using Tempo.Content;
using Tempo.Content.Rigging;
using Tempo.Engine;
using Tempo.Engine.Desktop.Inspector;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class RiggingSceneTests
{
    readonly DemoScene d = new(Scenes.Rigging);

    /// <summary>
    /// Takes the first path in Figure.Bones that ends with the name and looks it up below the given
    /// rig. The name is a suffix, so it must be long enough to pick one bone ("L Foot", not
    /// "Foot"); one that matches nothing throws in First.
    /// </summary>
    Node Bone(string rig, string name) =>
        d.Object(rig).node.FindChild(Figure.Bones.First(b => b.path.EndsWith(name, StringComparison.Ordinal)).path);

    [Fact]
    public void The_figure_follows_the_walker_wears_the_re_bound_vest_and_reaches_for_the_handle()
    {
        d.s.StepSeconds(1.5f);
        Assert.Empty(d.s.log.Errors);
        Assert.Empty(d.s.log.Warnings);

        var q = d.Find<QAnimator>();
        Assert.True(q.isInited);
        Assert.Equal(Figure.Bones.Length, q.controllableBones.Count);
        // Followed with a weight: close behind the walker, not on it.
        float lag = Vector3.Distance(Bone("Animated rig", "L Foot").position, Bone("Character", "L Foot").position);
        // The lower bound matters as much as the upper: a rig that copied the walker exactly would
        // give 0 and fail.
        Assert.InRange(lag, 1e-4f, 0.1f);

        var vest = d.Object("Vest").Get<SkinnedMeshRenderer>();
        Assert.Same(Bone("Character", "Chest"), vest.bones[Array.FindIndex(Figure.Bones, b => b.path.EndsWith("Chest", StringComparison.Ordinal))]);
        var spare = d.Object("Spare vest").Get<SkinnedMeshRenderer>();
        // The spare vest is still bound to the chest of its own stand, which the re-binding test
        // further down relies on as its starting point.
        Assert.Same(Bone("Spare vest rig", "Chest"), spare.bones[2]);

        var handle = d.Object("Reach handle").node.position;
        Assert.True(Vector3.Distance(handle, Bone("Animated rig", "R Hand").position) < 0.02f, "the hand does not reach the handle");
        var head = Bone("Animated rig", "Head");
        Assert.True(Vectors.Angle(head.forward, handle - head.position) < 30, "the head does not look at the handle");
        Assert.Equal(new[] { "Pelvis", "Head" }, d.Find<SkeletonDraw>().bones.Select(b => b.name));
    }

    [Fact]
    public void The_sliders_and_buttons_set_the_follower_the_reach_the_walk_and_the_block()
    {
        var demo = d.Find<RiggingDemo>();
        var weight = demo.weightSlider;
        var track = weight.rect.screenRect;
        // Pressing a fifth of the way along the track should give a weight of 0.2. The check
        // rounds to one decimal, so the width of a pixel does not matter.
        d.s.input.Press(track.xMin + track.width * 0.2f, track.center.Y);
        d.s.Step();
        d.s.input.Release();
        d.s.Step();
        Assert.Equal(0.2f, d.Find<QAnimator>().weight, 1);

        d.Click("Walk:onButton");
        Assert.Equal(0f, demo.walker.speed);
        var block = d.Object("Block").node;
        var before = block.position;
        d.Click("SetrotationButton");
        d.Click("MoveblockButton");
        Assert.NotEqual(before, block.position);
        // The block moves round the vertical axis through the origin: its position changes, but
        // √(x² + z²) stays the same to three decimals. Height is left out by setting Y to 0.
        Assert.Equal(new Vector3(before.X, 0, before.Z).Length(), new Vector3(block.position.X, 0, block.position.Z).Length(), 3);
    }

    [Fact]
    public void The_spare_vest_re_bound_with_the_game_stopped_goes_onto_the_figure_once_attached_in_play()
    {
        var spare = d.Object("Spare vest").Get<SkinnedMeshAddon>();
        var renderer = spare.currentMeshRenderer;
        // The order counts: the re-binding runs while the world is stopped, and the mesh is
        // attached only once it plays. The root bone is already the figure's after RB1; the full
        // bone list is checked after AttachMesh.
        d.s.world.isAuthoring = true;
        spare.Editor_InitWithoutRootBoneChange();
        spare.RB1();
        Assert.Same(Bone("Character", "Pelvis"), renderer.rootBone);
        d.s.world.isAuthoring = false;
        spare.AttachMesh();
        // The whole sequence is compared, because skin weights refer to bones by index and a right
        // set in the wrong order would deform the mesh.
        Assert.Equal(Figure.Bones.Select(b => d.Object("Character").node.FindChild(b.path)), renderer.bones);
        d.s.Step(5);
        // Skinned onto the figure: the vest's middle is where the figure's chest is, not on the stand.
        var skinned = renderer.skinnedMesh;
        var middle = skinned.vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / skinned.vertices.Length;
        Assert.True(Vector3.Distance(middle, Bone("Character", "Chest").position) < 0.3f, $"the vest is at {middle}");
    }

    /// <summary>Runs a component's operation as its button in the inspector does.</summary>
    static void FromInspector(Component target, string label) =>
        Assert.True(AuthoringOperations.Of(target.GetType()).Single(o => o.label == label).Run(target), label + " did not run");

    [Fact]
    public void The_clean_up_and_the_centre_marker_run_from_the_inspector()
    {
        var character = d.Object("Character");
        var remover = character.Get<QRemover>();
        var skins = character.GetAllInChildren<SkinnedMeshRenderer>();
        // Assert.All passes on an empty list, so this count keeps the two checks below from
        // proving nothing.
        Assert.True(skins.Count >= 4);
        FromInspector(remover, "DisableSMRs");
        Assert.All(skins, r => Assert.False(r.enabled));
        FromInspector(remover, "EnableSMRs");
        Assert.All(skins, r => Assert.True(r.enabled));
        Assert.Contains("DisableSMRs", d.s.log.Texts());

        var stand = d.Object("Base");
        FromInspector(stand.Get<CenterOfMesh>(), "Spawn in center");
        var marker = stand.node.FindChild(CenterOfMesh.MarkerName);
        Assert.NotNull(marker);
        // The base's cube is moved (0.35, 0.5, 0.2) off its origin, and the base is 0.5 × 0.06 × 0.5.
        var expected = RiggingScene.StandAt + new Vector3(0.35f * 0.5f, 0.5f * 0.06f, 0.2f * 0.5f);
        // Scaled by the base, the offset from StandAt is (0.175, 0.03, 0.1); a marker that ignored
        // the scale would miss by far more than the tolerance.
        Assert.True(Vector3.Distance(expected, marker.position) < 1e-4f, $"the marker is at {marker.position}");
        d.s.Step();
        Assert.Empty(d.s.log.Errors);
    }
}
