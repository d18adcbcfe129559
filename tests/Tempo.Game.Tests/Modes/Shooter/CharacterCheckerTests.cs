/*
 * Tests CharacterChecker, which copies poses between nodes of the same name and reads, compares,
 * refills and sets the bones of a skinned mesh. The bone operations work through its transforms
 * list: reading fills it from the mesh, refilling swaps in same-named nodes of another rig, and
 * setting writes it to the mesh, so the order of calls in the long test matters. Results are read
 * directly after each call, without stepping the scenario.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.Modes.Shooter;

public class CharacterCheckerTests
{
    readonly Scenario s = new();

    /// <summary>
    /// Without a parent the node is spawned at the top level, and without a position it keeps the
    /// one it was spawned with.
    /// </summary>
    Node Bone(string name, Node parent = null, Vector3? at = null)
    {
        var o = s.Spawn(name, parent);
        if (at is { } p) o.node.localPosition = p;
        return o.node;
    }

    [Fact]
    public void A_pose_is_copied_onto_the_nodes_of_the_same_name_and_the_counts_are_logged()
    {
        var checker = s.Spawn<CharacterChecker>("Checker");
        var a = Bone("A");
        var b = Bone("B");
        var fromB = Bone("B", at: new Vector3(1, 2, 3));
        fromB.localRotation = Angles.Euler(0, 45, 0);
        fromB.localScale = new Vector3(2);
        var c = Bone("C", at: new Vector3(9, 9, 9));
        checker.to = new List<Node> { a, b };
        // Only the name B is in both lists. A has no source and must stay at zero, and C has
        // nowhere to go.
        checker.from = new List<Node> { fromB, c };

        checker.CopyFromTo();
        Assert.Equal((fromB.localPosition, fromB.localRotation, fromB.localScale), (b.localPosition, b.localRotation, b.localScale));
        Assert.Equal(Vector3.Zero, a.localPosition);
        Assert.Equal("to count: 2, from count: 2, matches: 1", s.log.Texts().Last());
    }

    [Fact]
    public void The_skinned_meshs_bones_are_read_compared_found_again_by_name_and_set()
    {
        var figure = s.Spawn("Figure");
        var hips = Bone("Hips", figure.node);
        var spine = Bone("Spine", hips);
        var head = Bone("Head", spine);
        var smr = s.Spawn("Body", figure.node).Add<SkinnedMeshRenderer>();
        smr.bones = new[] { hips, spine, head };
        var checker = figure.Add<CharacterChecker>();

        var rig = s.Spawn("Rig");
        var hips2 = Bone("Hips", rig.node);
        var spine2 = Bone("Spine", hips2);
        // Switched off so that the refill passes it over, which leaves Head as the one difference
        // later on.
        Bone("Head", spine2).sceneObject.SetActive(false);
        checker.root = rig.node;

        checker.GetAllBoneNamesFromSMR();
        Assert.Equal(new[] { hips, spine, head }, checker.transforms);
        Assert.Equal(new[] { "Hips", "Spine", "Head" }, s.log.Texts().TakeLast(3));

        checker.RefillTransformsListByMatchesInTransform();
        Assert.Equal(new[] { hips2, spine2 }, checker.transforms);   // the rig's head is switched off

        // A repeated entry shows that matches are listed per entry, not per distinct name.
        checker.transforms.Add(spine2);
        checker.GetDifferences();
        // The second call must give the same lists as the first, so they are rebuilt and not added
        // to.
        checker.GetDifferences();
        Assert.Equal(new[] { "Hips", "Spine", "Spine" }, checker.matches);
        Assert.Equal(new[] { "Head" }, checker.differences);

        checker.SetAllBonesFromCurrentTransformsList();
        // The list is written as it stands, repeated entry included, and the mesh's former head is
        // gone.
        Assert.Equal(new[] { hips2, spine2, spine2 }, smr.bones);
    }

    [Fact]
    public void Without_a_skinned_mesh_the_bone_operations_say_so_and_change_nothing()
    {
        var checker = s.Spawn<CharacterChecker>("Checker");
        var keep = new List<Node> { Bone("Hips") };
        // Kept as a reference so that the test can tell whether a failing operation swapped the
        // list for another.
        checker.transforms = keep;
        checker.GetAllBoneNamesFromSMR();
        checker.SetAllBonesFromCurrentTransformsList();
        checker.GetDifferences();
        // One error for each of the three calls.
        Assert.Equal(3, s.log.Errors.Count(t => t == CharacterChecker.NoSkinnedMesh));
        Assert.Same(keep, checker.transforms);
        Assert.Empty(checker.matches);

        checker.RefillTransformsListByMatchesInTransform();
        Assert.Contains(s.log.Errors, t => t.Contains("no root"));
        Assert.Same(keep, checker.transforms);
    }
}
