/*
 * Checks two-bone limb solving at three levels. Solve is tested on bare points for reach, bone
 * lengths and bend direction, and for inputs it refuses. Reach is tested on a chain of parented
 * nodes, where it turns the joints by a weight. The last test runs a whole Animator: a clip poses
 * the arm, the Goals handler supplies hand and look-at goals through OnAnimatorIK, and the final
 * bone transforms are compared with those goals.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Animation;

public class TwoBoneIKTests
{
    static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");

    /// <summary>A shoulder at the origin, elbow 1 down, hand 1 further: bends toward the hint at +Z.</summary>
    [Theory]
    [InlineData(1, 1, 0, true)]       // in reach: the hand gets there
    [InlineData(0, -1.2f, 0.3f, true)]
    [InlineData(3, 0, 0, false)]      // out of reach: straight toward it
    [InlineData(0, 0.1f, 0, true)]    // folded almost shut
    public void The_limb_reaches_keeping_its_lengths_and_bends_toward_the_hint(float x, float y, float z, bool reaches)
    {
        // Both bones are 1 long, so the limb reaches at most 2. The target (1, 1, 0) is about 1.41
        // away and can be met; (3, 0, 0) cannot, so its distance is clamped to 2 and the hand is
        // expected at (2, 0, 0).
        Vector3 a = Vector3.Zero, b = new(0, -1, 0), c = new(0, -2, 0), target = new(x, y, z);
        Assert.True(TwoBoneIK.Solve(a, b, c, target, new Vector3(0, -1, 5), out var middle, out var end));
        Assert.Equal(1f, Vector3.Distance(a, middle), 4);
        Assert.Equal(1f, Vector3.Distance(middle, end), 4);
        if (reaches) Near(target, end);
        else Near(Vector3.Normalize(target) * Math.Clamp(target.Length(), 1e-6f, 2f), end);
        // The elbow sits on the hint's side of the line from the shoulder to the hand.
        var line = Vector3.Normalize(end);
        // Subtracting the part of the elbow's position along the line leaves its sideways offset.
        // A straight limb has almost none and so no bend direction, which is why the sign of Z is
        // tested only above 1e-3.
        var off = middle - line * Vector3.Dot(middle, line);
        if (off.Length() > 1e-3f) Assert.True(off.Z > 0, $"the elbow bent to {middle}");
    }

    [Fact]
    public void Nodes_turn_so_the_end_lands_on_the_target_by_the_weight()
    {
        var shoulder = new SceneObject("Shoulder");
        var elbow = new SceneObject("Elbow"); elbow.node.SetParent(shoulder.node, false); elbow.node.localPosition = new Vector3(0, -1, 0);
        var hand = new SceneObject("Hand"); hand.node.SetParent(elbow.node, false); hand.node.localPosition = new Vector3(0, -1, 0);
        var target = new Vector3(1.2f, -0.8f, 0.4f);

        // The calls build on one another: weight 0 must leave the hand at (0, -2, 0), because the
        // half-weight check takes that pose as its starting point.
        TwoBoneIK.Reach(shoulder.node, elbow.node, hand.node, target, 0);
        Near(new Vector3(0, -2, 0), hand.node.position);
        TwoBoneIK.Reach(shoulder.node, elbow.node, hand.node, target, 0.5f);
        // Halfway from (0, -2, 0) to the target is (0.6, -1.4, 0.2), about 1.54 from the shoulder
        // and so within the reach of 2.
        Near(Vector3.Lerp(new Vector3(0, -2, 0), target, 0.5f), hand.node.position);
        TwoBoneIK.Reach(shoulder.node, elbow.node, hand.node, target, 1);
        Near(target, hand.node.position);
        Assert.Equal(1f, Vector3.Distance(elbow.node.position, hand.node.position), 4);
        Assert.Equal(Vector3.Zero, shoulder.node.position);
    }

    [Fact]
    public void A_bone_of_no_length_or_a_target_on_the_root_changes_nothing()
    {
        // The upper bone has zero length here. Besides returning false, Solve must hand back the
        // joint positions it was given, so a caller can use the outputs either way.
        Assert.False(TwoBoneIK.Solve(Vector3.Zero, Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitZ, out var m, out var e));
        Assert.Equal((Vector3.Zero, Vector3.UnitY), (m, e));
        // The bones are valid this time, but the target lies on the root and gives no direction to
        // reach in.
        Assert.False(TwoBoneIK.Solve(Vector3.Zero, -Vector3.UnitY, -2 * Vector3.UnitY, Vector3.Zero, Vector3.UnitZ, out _, out _));
    }

    /// <summary>
    /// Sets the goals anew on each callback and counts the calls, so the test can tell that the
    /// handler ran once per frame. It finds the Animator on its own object, so both components must
    /// sit together.
    /// </summary>
    sealed class Goals : Behaviour, IAnimatorIKHandler
    {
        public Vector3 hand, look;
        public int calls;
        public void OnAnimatorIK(int layerIndex)
        {
            calls++;
            var a = Get<Animator>();
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1);
            a.SetIKPosition(AvatarIKGoal.RightHand, hand);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1);
            a.SetIKRotation(AvatarIKGoal.RightHand, Angles.Euler(0, 90, 0));
            a.SetLookAtWeight(1, 0, 1, 0, 0);
            a.SetLookAtPosition(look);
        }
    }

    [Fact]
    public void The_animator_reaches_its_limbs_and_turns_the_head_after_the_pose_is_written()
    {
        var s = new Scenario();
        var figure = s.Spawn("Figure");
        Node Bone(string name, Node parent, Vector3 at)
        {
            var o = s.world.Spawn(name, parent);
            o.node.localPosition = at;
            return o.node;
        }
        var head = Bone("Head", figure.node, new Vector3(0, 2, 0));
        var shoulder = Bone("Shoulder", figure.node, new Vector3(0.3f, 1.6f, 0));
        var elbow = Bone("Elbow", shoulder, new Vector3(0, -0.4f, 0));
        var hand = Bone("Hand", elbow, new Vector3(0, -0.4f, 0));
        var animator = figure.Add<Animator>();
        // The clip holds the arm down every frame: the reach is made after it, each frame anew.
        animator.controller = new AnimatorController("Stand").State("Stand", new AnimationClip("Stand").Loop()
            .Rotation("Shoulder", (0, Vector3.Zero), (1, Vector3.Zero)).Rotation("Shoulder/Elbow", (0, Vector3.Zero), (1, Vector3.Zero)));
        animator.skeleton = new HumanSkeleton { head = head, rightUpperArm = shoulder, rightLowerArm = elbow, rightHand = hand };
        var goals = figure.Add<Goals>();
        // The goal is about 0.59 from the shoulder and the arm is 0.8 long, so the hand can reach
        // it exactly.
        goals.hand = new Vector3(0.8f, 1.5f, 0.3f);
        // The look target is at the head's own height of 2, so the head should face straight along
        // -X with no tilt.
        goals.look = new Vector3(-5, 2, 0);
        s.Step(3);

        Assert.Equal(3, goals.calls);
        Near(goals.hand, hand.position);
        Assert.True(Angles.Between(Angles.Euler(0, 90, 0), hand.rotation) < 0.1f);
        Near(new Vector3(-1, 0, 0), head.forward, 1e-3f);
    }
}
