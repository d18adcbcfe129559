/*
 * Tests the bone and rotation helpers one at a time: the chain solver, the limited handle, the
 * constraint, the quaternion combiner, the skeleton lines and the IK switches. Each test spawns
 * its own few objects, sets the component's fields by hand and then either calls its method
 * directly or steps the scenario so that its frame update runs. Expected positions are worked out
 * from simple quarter and eighth turns. Near compares points by distance, and Same compares
 * rotations whatever their sign.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class BoneToolTests
{
    readonly Scenario s = new();

    static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");

    SceneObject At(string name, Vector3 p)
    {
        var o = s.Spawn(name);
        o.node.position = p;
        return o;
    }

    [Fact]
    public void A_chain_follows_its_pulled_tip_keeping_every_link_and_looking_down_the_chain()
    {
        var links = Enumerable.Range(0, 4).Select(i => At("Link " + i, new Vector3(0, -i, 0))).ToArray();
        var bones = links.Select(l => l.Add<Bone>()).ToArray();
        // Init comes last for each bone: it measures the distance to the neighbours from where
        // they stand, so they must be placed and assigned first. The first bone has no parent and
        // the last has no leader.
        for (int i = 0; i < 4; i++)
        {
            if (i > 0) bones[i].parentBone = links[i - 1];
            if (i < 3) bones[i].leadingBone = links[i + 1];
            bones[i].Init();
        }
        // Without a fixed root the whole chain could drift after the tip instead of stretching
        // toward it.
        bones[0].isFixedPosition = true;
        Assert.Equal(1f, bones[1].parentBoneDistance);
        Assert.Equal(1f, bones[1].leadingBoneDistance);
        var chain = s.Spawn<BoneCalculator>();
        chain.boneOrdered = bones.ToList();

        // Three links of length 1 reach exactly 3 from the root, so this point can only just be
        // reached with the chain straight. The solver closes in over the frames, hence thirty
        // steps and the looser 2.5 asked of the tip below.
        links[3].node.position = new Vector3(3, 0, 0);     // the tip, pulled out to the side
        for (int frame = 0; frame < 30; frame++) s.Step();

        Near(Vector3.Zero, links[0].node.position);
        for (int i = 1; i < 4; i++) Assert.Equal(1f, Vector3.Distance(links[i].node.position, links[i - 1].node.position), 3);
        // The tip is left out because it has no next link to look at.
        for (int i = 0; i < 3; i++) Near(Vector3.Normalize(links[i + 1].node.position - links[i].node.position), links[i].node.forward, 1e-2f);
        // Straightened out toward where the tip was pulled.
        Assert.True(links[3].node.position.X > 2.5f, $"the tip is at {links[3].node.position}");
        Assert.Equal(links[2].node.rotation, bones[2].quaternion);

        // A link sitting on its leader does not move (no direction), nor turn into nonsense.
        links[2].node.position = links[3].node.position;
        bones[2].DoUpdate();
        Assert.False(float.IsNaN(links[2].node.position.X));
    }

    /// <summary>
    /// Builds a handle with a reach of 1 to 2 round an unturned anchor at the origin. The 45°
    /// limits are not set here but are the component's own. FixHandle runs once at the end, after
    /// the fields it reads, so no frame is needed.
    /// </summary>
    SpecialRotationHandle Handle(Vector3 handleAt, bool limitVertical = true)
    {
        var anchor = At("Anchor", Vector3.Zero);
        var handle = At("Handle", handleAt);
        var h = s.Spawn<SpecialRotationHandle>();
        h.anchorTr = anchor.node;
        h.handleTr = handle.node;
        h.minDistance = 1;
        h.maxDistance = 2;
        h.isLimitVertical = limitVertical;
        h.FixHandle();
        return h;
    }

    /// <summary>The anchor looks along +Z with +Y up; limits of 45° each way.</summary>
    [Theory]
    [InlineData(0, 0, 0.5f, 0, 0, 1, 0, 0)]                 // inside the least distance: pushed out
    [InlineData(0, 0, 5, 0, 0, 2, 0, 0)]                   // past the greatest: pulled in
    [InlineData(1.5f, 0, 0, 1.0607f, 0, 1.0607f, 45, 0)]   // a quarter turn right: on the 45° line, as far
    [InlineData(-1.5f, 0, 0, -1.0607f, 0, 1.0607f, -45, 0)]
    [InlineData(0, 1.5f, 0.1f, 0, 1.063f, 1.063f, 0, 45)]   // nearly straight up: tilted down to 45°
    [InlineData(0, -1.5f, 0.1f, 0, -1.063f, 1.063f, 0, -45)]
    [InlineData(0.5f, 0.5f, 1.2f, 0.5f, 0.5f, 1.2f, 22.62f, 21.04f)] // inside every limit: stays
    public void A_handle_is_kept_within_reach_of_its_anchor(float x, float y, float z, float ex, float ey, float ez, float horizontal, float vertical)
    {
        // The distance is limited and the angles are limited separately. (1.5, 0, 0) is 1.5 away,
        // which is allowed, but 90° to the side; at 45° the same length gives 1.5 × 0.7071 =
        // 1.0607 on both axes.
        var h = Handle(new Vector3(x, y, z));
        Near(new Vector3(ex, ey, ez), h.handleTr.position, 2e-3f);
        Assert.Equal(new Vector3(ex, ey, ez).Length(), h.currentDistance, 2);
        Assert.Equal(horizontal, h.currentHorizontal, 0);
        // Elevation is measured against the length along the ground, not against Z alone. In the
        // last row that length is √(0.5² + 1.2²) = 1.3, and 0.5 over 1.3 gives 21.04°. Both angles
        // are compared to the whole degree.
        Assert.Equal(vertical, h.currentVertical, 0);
    }

    [Fact]
    public void Without_the_vertical_limit_a_handle_may_stand_right_above_and_a_handle_on_the_anchor_goes_forward()
    {
        var up = Handle(new Vector3(0, 1.5f, 0.001f), limitVertical: false);
        Near(new Vector3(0, 1.5f, 0.001f), up.handleTr.position);
        // A handle exactly on the anchor has no direction to push it along, so it goes out the
        // least distance, 1, on the anchor's forward.
        var onTop = Handle(Vector3.Zero);
        Near(new Vector3(0, 0, 1), onTop.handleTr.position);
    }

    [Fact]
    public void The_reach_is_drawn_while_the_switch_is_on()
    {
        Handle(new Vector3(0, 0, 1.5f));
        s.Step();
        // Three circles for each of the two distances, the forward and the four limits.
        Assert.Equal(2 * 3 * 24 + 5, DevelopmentLines.current.Count);
        SpecialRotationHandle.isDrawGizmo = false;
        s.Step();
        Assert.Empty(DevelopmentLines.current);
    }

    [Fact]
    public void A_constraint_pins_the_inner_point_on_the_controller_with_its_offsets()
    {
        var controller = At("Hand", new Vector3(1, 2, 3));
        controller.node.rotation = Angles.Euler(0, 90, 0);
        var main = At("Sword", new Vector3(-4, 0, 0));
        main.node.rotation = Angles.Euler(30, 0, 0);
        var grip = s.world.Spawn("Grip", main.node);
        // The grip is shifted and turned inside the sword, so the sword itself has to be placed to
        // bring the grip onto the hand. Copying the hand's pose to the sword would leave the grip
        // off by this local pose.
        grip.node.localPosition = new Vector3(0, -0.5f, 0);
        grip.node.localRotation = Angles.Euler(0, 0, 20);
        var pin = s.Spawn<EasyConstrait>();
        Assert.Same(pin.node, pin.controllerTr);   // its own object, when none is given
        pin.controllerTr = controller.node;
        pin.mainObjectTr = main.node;
        pin.insideObjectTr = grip.node;
        pin.posOffset = new Vector3(0, 0, 1);
        s.Step(2);
        // Offset along the controller's own forward, which is world +X here.
        Near(new Vector3(2, 2, 3), grip.node.position);
        Assert.True(Angles.Between(controller.node.rotation, grip.node.rotation) < 0.05f);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void Rotations_combine_as_the_switches_say(bool swap, bool inverseFirst, bool inverseSecond)
    {
        var f = s.Spawn<FromToRot>();
        (f.isSwap, f.isInverseFirst, f.isInverseSecond) = (swap, inverseFirst, inverseSecond);
        Quaternion one = Angles.Euler(10, 20, 0), two = Angles.Euler(0, 0, 40);
        // The swap comes before the inverses, so isInverseFirst turns round whichever rotation
        // stands first after it. With every switch on the result is inverse(two) × inverse(one).
        var (a, b) = swap ? (two, one) : (one, two);
        if (inverseFirst) a = Quaternion.Inverse(a);
        var expected = inverseSecond ? a * Quaternion.Inverse(b) : a * b;
        Assert.True(Same(expected, f.GetQ(one, two)));
        // With a single rotation only isInverseFirst matters; the other two switches have nothing
        // to act on.
        Assert.True(Same(inverseFirst ? Quaternion.Inverse(one) : one, f.GetQ(one)));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The threshold lets through about half a degree.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 0.99999f;

    [Fact]
    public void The_rotation_taken_from_a_heading_turns_an_object_and_moves_a_point_round_the_origin()
    {
        var compass = At("Compass", Vector3.Zero);
        compass.node.rotation = Angles.Euler(0, 90, 0);
        var block = At("Block", new Vector3(0, 1, 2));
        var f = s.Spawn<FromToRot>();
        f.fromRotation = compass.node;
        f.addToRotation = block.node;
        f.SetupQuaternion();
        Assert.True(Angles.Between(Angles.Euler(0, 90, 0), f.quat) < 0.01f);
        f.ApplyQuaternion();                 // rotation × (rotation × quat): identity × quat
        Assert.True(Angles.Between(Angles.Euler(0, 90, 0), block.node.rotation) < 0.01f);
        f.ApplyToVector();
        // A quarter turn about Y takes +Z to +X, so (0, 1, 2) becomes (2, 1, 0) with its height
        // unchanged.
        Near(new Vector3(2, 1, 0), block.node.position);

        // A missing source is reported in the log and does not throw.
        f.fromRotation = null;
        f.SetupQuaternion();
        Assert.Contains(s.log.Errors, e => e.Contains("fromRotation is not set"));
    }

    [Fact]
    public void Bones_are_picked_by_parts_of_their_names_in_the_active_hierarchy()
    {
        var root = At("Bip Pelvis", Vector3.Zero);
        var head = s.world.Spawn("Bip Head", root.node);
        s.world.Spawn("Bip Neck", root.node);
        // Its name contains "Head" too, so only its being inactive keeps it out of the bones.
        var hidden = s.world.Spawn("Bip Head Hidden", root.node);
        hidden.SetActive(false);
        var draw = root.Add<SkeletonDraw>();
        draw.InitBoneNames1();
        Assert.Equal(new[] { "Pelvis", "Head" }, draw.boneNameContains);
        draw.ConnectBonesByNames();
        Assert.Equal(new[] { root, head }, draw.bones);
        s.Step();
        // Two bones, one the parent of the other, make a single line from parent to child.
        var line = Assert.Single(DevelopmentLines.current);
        Assert.Equal((root.node.position, head.node.position), (line.from, line.to));
        // Lower case on purpose: the match with "Bip Neck" ignores case.
        draw.boneNameContains = new List<string> { "neck" };
        draw.ConnectBonesByNames();
        Assert.Equal(new[] { "Bip Neck" }, draw.bones.Select(b => b.name));
    }

    [Fact]
    public void The_ik_targets_are_set_in_the_animator_pass_as_far_as_the_switches_say()
    {
        var figure = At("Figure", Vector3.Zero);
        var animator = figure.Add<Animator>();
        animator.controller = new AnimatorController("Stand").State("Stand", new AnimationClip("Stand").Loop().Length(1));
        var target = At("Target", new Vector3(1, 2, 3));
        target.node.rotation = Angles.Euler(0, 45, 0);
        var ik = figure.Add<IKTest>();
        (ik.animator, ik.goal, ik.goalTarget, ik.goalValue, ik.rotationTr, ik.rotationValue, ik.lookAtTarget) =
            (animator, AvatarIKGoal.LeftFoot, target.node, 0.7f, target.node, 0.4f, target.node);
        (ik.setLookAtWeight_weight, ik.setLookAtWeight_body, ik.setLookAtWeight_head, ik.setLookAtWeight_eyes) = (0.9f, 0.2f, 0.8f, 0.1f);
        s.Step();
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(0f, animator.lookAtWeights.weight);

        (ik.isSetLookAtWeight, ik.isSetLookRotation, ik.isSetIKPositionWeight, ik.isSetIKRotationWeight) = (true, true, true, true);
        s.Step();
        // The first four numbers are those given above; the fifth is not set by this test.
        Assert.Equal((0.9f, 0.2f, 0.8f, 0.1f, 0.5f), animator.lookAtWeights);
        Assert.Equal(0.7f, animator.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(new Vector3(1, 2, 3), animator.GetIKPosition(AvatarIKGoal.LeftFoot));
        Assert.Equal(0.4f, animator.GetIKRotationWeight(AvatarIKGoal.LeftFoot));
        Assert.True(Same(target.node.rotation, animator.GetIKRotation(AvatarIKGoal.LeftFoot)));
        Assert.True(Same(target.node.rotation, ik.quaternion));
        // Only the chosen goal is touched.
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
    }
}
