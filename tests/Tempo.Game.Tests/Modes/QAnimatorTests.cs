/*
 * Tests QAnimator, which pairs the bones of an invisible animated hierarchy with those of a
 * visible one and carries the pose across as the scenario steps. Tree builds a hierarchy from
 * slash-separated paths, and Pair builds two of them with a follower, runs Init and places all
 * three in the world. Some tests inspect the records and errors Init leaves behind. The others
 * move invisible bones, step, and read the visible ones.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class QAnimatorTests
{
    /// <summary>
    /// The weight cases count on the follower running once per Step: at weight 0.25 a bone 4 m away
    /// goes to 1 m, while a second pass would bring it to 1.75 m.
    /// </summary>
    readonly Scenario s = new(frameTime: 0.02f);

    /// <summary>
    /// Builds a root with one node for each distinct path prefix. "A/B" and "A/OnlyHere" give one A
    /// with two children, and parents need not be listed on their own.
    /// </summary>
    static SceneObject Tree(string name, params string[] paths)
    {
        var root = new SceneObject(name);
        foreach (var path in paths)
        {
            var parent = root.node;
            foreach (var part in path.Split('/'))
            {
                // Looked up before it is created; otherwise paths with a common start would
                // produce siblings of the same name and pairing by path would be ambiguous.
                var found = parent.FindChild(part);
                if (found == null)
                {
                    var o = new SceneObject(part);
                    o.node.SetParent(parent, keepWorldPose: false);
                    found = o.node;
                }
                parent = found;
            }
        }
        return root;
    }

    (SceneObject invisible, SceneObject visible, QAnimator follower) Pair(string[] invisiblePaths, string[] visiblePaths, Action<QAnimator> setup = null)
    {
        var invisible = Tree("Animated", invisiblePaths);
        var visible = Tree("Visible", visiblePaths);
        var holder = new SceneObject("Follower");
        var q = holder.Add<QAnimator>();
        q.invisibleRoot = invisible.node;
        q.visibleRoot = visible.node;
        // Runs once the roots are set but before Init, so a test can change options or add
        // components to the trees in time for the pairing to see them.
        setup?.Invoke(q);
        q.Init();
        s.world.Place(invisible);
        s.world.Place(visible);
        s.world.Place(holder);
        return (invisible, visible, q);
    }

    [Fact]
    public void Bones_pair_by_path_and_parts_with_an_animator_of_their_own_stay_out()
    {
        // The animated copy's tail carries an animator of its own.
        var (invisible, visible, q) = Pair(
            new[] { "A/B", "A/OnlyHere", "Tail/Tip" },
            new[] { "A/B", "A/OnlyVisible", "Tail/Tip", "Extra" },
            f => f.invisibleRoot.FindChild("Tail").sceneObject.Add<Animator>());

        Assert.True(q.isInited);
        // Only A and A/B exist on both sides and are free to pair. OnlyHere, OnlyVisible and Extra
        // have no partner, and Tail drops out with its child Tip because of its own animator. The
        // root node itself is written as "root" and gets no record.
        Assert.Equal(new[] { "root/A", "root/A/B" }, q.controllableBones.Select(c => QAnimator.GetFullLocalName(c.tr, visible.node)));
        Assert.All(q.controllableBones, c => Assert.Equal(QAnimator.GetFullLocalName(c.tr, visible.node), QAnimator.GetFullLocalName(c.animationBone, invisible.node)));
        Assert.Equal(new[] { "root/Tail" }, q.ignoreAnimatorNameList);
        // The marker on the visible bone and the follower's list hold the same record object, so a
        // change made through one shows in the other.
        Assert.Same(q.controllableBones[1], visible.node.FindChild("A/B").sceneObject.Get<QBone>().controllableBone);
        foreach (var left in new[] { "A/OnlyVisible", "Tail", "Tail/Tip", "Extra" }) Assert.Null(visible.node.FindChild(left).sceneObject.Get<QBone>());
        Assert.Empty(q.invisibleBones);
        Assert.Empty(q.visibleBones);
        Assert.Equal("", QAnimator.GetFullLocalName(null, visible.node));
    }

    [Theory]
    [InlineData(false, false, true, "invisibleRoot is null")]
    [InlineData(true, false, false, "visibleRoot is null")]
    [InlineData(true, true, false, "Object count dont match, invisible count: 3, visible count: 2")]
    public void What_does_not_pair_up_is_reported_and_nothing_follows(bool invisibleRoot, bool visibleRoot, bool useNames, string error)
    {
        // A/B and C make three nodes, A and C make two; the roots are not counted. With names off
        // the counts have to agree, which is what the third case breaks.
        var (_, _, q) = Pair(new[] { "A/B", "C" }, new[] { "A", "C" }, f => f.useNames = useNames);
        if (!invisibleRoot) q.invisibleRoot = null;
        if (!visibleRoot) q.visibleRoot = null;
        // Pair has already run Init once, and in the count case that run reported the mismatch, so
        // the log is emptied to leave only the second run's error.
        s.log.Clear();
        q.Init();
        // In the first case the earlier Init had paired by name, so a failing Init has to take the
        // flag back.
        Assert.False(q.isInited);
        Assert.Equal(new[] { error }, s.log.Errors);
    }

    [Fact]
    public void All_bits_become_the_four_kinds_and_each_bone_keeps_the_kinds_chosen_on_it()
    {
        // -1 sets every bit of the enum. Init is expected to cut that down to the four kinds, 1 +
        // 2 + 4 + 8 = 15.
        var (invisible, visible, q) = Pair(new[] { "A", "B" }, new[] { "A", "B" }, f => f.syncTypesOnInit = (SyncTypes)(-1));
        var b = visible.node.FindChild("B").sceneObject.Get<QBone>();
        // Swaps in a separate record after Init. On the next step its kinds are taken over into
        // the follower's own record, and the marker is pointed back at that one.
        b.controllableBone = new ControllableBone { syncTypes = SyncTypes.Rotation };
        invisible.node.FindChild("A").position = new Vector3(1, 2, 3);
        invisible.node.FindChild("B").position = new Vector3(4, 5, 6);
        invisible.node.FindChild("B").rotation = Angles.Euler(0, 90, 0);
        s.Step();

        Assert.Equal((SyncTypes)15, q.controllableBones[0].syncTypes);
        Assert.Equal(new Vector3(1, 2, 3), visible.node.FindChild("A").position);
        // B follows its rotation only, as chosen on its marker, which holds the follower's record again.
        Assert.Equal(SyncTypes.Rotation, q.controllableBones[1].syncTypes);
        Assert.Same(q.controllableBones[1], b.controllableBone);
        // The source moved to (4, 5, 6), but position is not among B's kinds, so B stays where it
        // was.
        Assert.Equal(Vector3.Zero, visible.node.FindChild("B").position);
        Assert.True(Angles.Between(Angles.Euler(0, 90, 0), visible.node.FindChild("B").rotation) < 0.01f);
    }

    /// <summary>One physics step toward a bone 4 m away, turned a quarter, twice as large, by each weight.</summary>
    [Theory]
    [InlineData(false, false, 0f, 4f)]       // no weight: copied
    [InlineData(true, false, 0f, 0f)]        // weight 0: nothing moves
    [InlineData(true, false, 1f, 4f)]        // weight 1: lands in one step
    [InlineData(true, false, 0.25f, 1f)]
    [InlineData(true, true, 0f, 2f)]         // by distance: the curve gives 0.5 at 4 m
    public void Weights_blend_position_rotation_and_scale(bool useWeight, bool byDistance, float weight, float expectedX)
    {
        var (invisible, visible, q) = Pair(new[] { "A" }, new[] { "A" }, f =>
        {
            f.isUseWeight = useWeight;
            f.isUseWeightDistanceBased = byDistance;
            f.weight = weight;
            // Rises from 0 at 0 m to 1 at 8 m. The distance-based row has weight 0 and still
            // expects 2 m of movement, so the curve's value takes the place of the weight and is
            // not multiplied by it.
            f.weightCurve = Curve.Linear(0, 0, 8, 1);
        });
        var from = invisible.node.FindChild("A");
        from.position = new Vector3(4, 0, 0);
        from.rotation = Angles.Euler(0, 90, 0);
        from.localScale = new Vector3(2, 2, 2);
        s.Step();
        var to = visible.node.FindChild("A");
        // The part of the way covered, used for all three checks: an expected X of 1 gives 0.25,
        // hence a scale of 1.25 and a turn of about 22.5 degrees.
        float share = expectedX / 4;
        Assert.Equal(expectedX, to.position.X, 3);
        Assert.Equal(1 + share, to.localScale.X, 3);
        // Normalised linear blending turns a little less than the share of the angle between the ends.
        Assert.InRange(Angles.Between(Quaternion.Identity, to.rotation), 90 * share - 1.5f, 90 * share + 0.01f);
    }

    [Fact]
    public void The_active_state_follows_and_a_bone_left_uncontrolled_stays()
    {
        var (invisible, visible, q) = Pair(new[] { "A", "B" }, new[] { "A", "B" });
        invisible.node.FindChild("A").sceneObject.SetActive(false);
        invisible.node.FindChild("B").position = Vector3.One;
        // Switched off after Init and before the step, so B keeps its record and yet its pose is
        // left alone.
        q.controllableBones[1].isControlledByAnimation = false;
        s.Step();
        Assert.False(visible.node.FindChild("A").sceneObject.activeSelf);
        Assert.Equal(Vector3.Zero, visible.node.FindChild("B").position);
        // The follower must go on visiting a bone it has switched off, or the bone could not come
        // back.
        invisible.node.FindChild("A").sceneObject.SetActive(true);
        s.Step();
        Assert.True(visible.node.FindChild("A").sceneObject.activeSelf);
    }
}
