/*
 * Checks three mesh tools inside a headless Scenario: a skinned-mesh add-on that re-binds bones to
 * a donor skeleton, a remover that strips or switches components in a hierarchy, and a marker
 * placed at a mesh's centre. Small hierarchies are built in code and placed in the scenario's
 * world, then the tool's methods are called directly and results are read from components and the
 * log. The re-binding tests depend on world.isAuthoring: the Editor_ steps need it true and
 * attaching needs it false, so each test sets it before the call it concerns.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class MeshToolTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the authoring switch, the placed
    /// objects and the log never carry over from one case to the next.
    /// </summary>
    readonly Scenario s = new();

    /// <summary>A skeleton "Hips" → "Spine" → "Head" (plus "Tail" with the donor only), and a renderer
    /// skinned to the listed bones.</summary>
    static (SceneObject root, SkinnedMeshRenderer smr) Rig(string name, string[] skinned, bool withTail = false)
    {
        var root = new SceneObject(name);
        var hips = new SceneObject("Hips"); hips.node.SetParent(root.node, false);
        var spine = new SceneObject("Spine"); spine.node.SetParent(hips.node, false);
        var head = new SceneObject("Head"); head.node.SetParent(spine.node, false);
        if (withTail) new SceneObject("Tail").node.SetParent(hips.node, false);
        var mesh = new SceneObject(name + " mesh");
        mesh.node.SetParent(root.node, false);
        var smr = mesh.Add<SkinnedMeshRenderer>();
        smr.rootBone = hips.node;
        // Entries are paths below Hips, with "" for Hips itself. Their order becomes the order of
        // the bones array, which the tests use to tell matching by path from matching by index.
        smr.bones = skinned.Select(p => p == "" ? hips.node : hips.node.FindChild(p)).ToArray();
        return (root, smr);
    }

    /// <summary>
    /// The tests call this before placing the rig, so attaching at creation is already switched off
    /// when the object enters the running world.
    /// </summary>
    SkinnedMeshAddon Addon(SkinnedMeshRenderer current, SkinnedMeshRenderer donor)
    {
        var a = current.sceneObject.Add<SkinnedMeshAddon>();
        a.isAttachOnAwake = false;
        a.donorMeshRenderer = donor;
        return a;
    }

    [Fact]
    public void Re_binding_matches_bones_by_path_and_the_mesh_takes_them_when_the_game_runs()
    {
        // The donor lists Head, Hips, Spine and the vest Hips, Spine, so equal indexes hold
        // different bones and a match by index would fail.
        var (donorRoot, donor) = Rig("Body", new[] { "Spine/Head", "", "Spine" });
        var (vestRoot, vest) = Rig("Vest", new[] { "", "Spine" });
        var addon = Addon(vest, donor);         // its renderer is found on its own object
        s.world.Place(donorRoot);
        s.world.Place(vestRoot);

        s.world.isAuthoring = true;
        addon.Editor_InitWithoutRootBoneChange();
        Assert.Same(vest, addon.currentMeshRenderer);
        Assert.Equal(new[] { "root/Spine/Head", "root", "root/Spine" }, addon.donorNames);
        Assert.Equal(new[] { "root", "root/Spine" }, addon.currentNames);
        // Kept in the vest's order: "root" is the donor's entry 1 and "root/Spine" its entry 2.
        Assert.Equal(new[] { donor.bones[1], donor.bones[2] }, addon.currentBones);
        Assert.True(addon.isChangeMade);

        // At creation in a running game the copy of the vest takes the body's bones.
        s.world.isAuthoring = false;
        addon.isAttachOnAwake = true;
        // Only the mesh object is copied, with the add-on on it. The flag was set just before, so
        // the copy attaches the bones stored during authoring as it is created.
        var worn = s.world.Instantiate(vest.sceneObject).Get<SkinnedMeshRenderer>();
        Assert.Equal(new[] { donor.bones[1], donor.bones[2] }, worn.bones);
        // The operation asks for a running game.
        s.world.isAuthoring = true;
        addon.AttachMesh();
        Assert.Contains(s.log.Warnings, w => w.Contains("AttachMesh") && w.Contains("press Play"));
    }

    [Fact]
    public void A_bone_with_no_match_leaves_the_change_unmade_and_the_mesh_its_own_bones()
    {
        // The donor's skeleton has a Head, but its mesh is skinned only to Hips and Spine, so the
        // cape's "Spine/Head" is missing from the donor's bones array.
        var (donorRoot, donor) = Rig("Body", new[] { "", "Spine" }, withTail: true);
        var (capeRoot, cape) = Rig("Cape", new[] { "", "Spine/Head" });
        var addon = Addon(cape, donor);
        addon.currentMeshRenderer = cape;
        s.world.Place(donorRoot);
        s.world.Place(capeRoot);
        s.world.isAuthoring = true;
        addon.Editor_InitWithoutRootBoneChange();
        Assert.False(addon.isChangeMade);
        // The unmatched bone leaves a null in its own slot, so the other slots still line up with
        // the cape's bones.
        Assert.Null(addon.currentBones[1]);

        s.world.isAuthoring = false;
        // Copied to a separate array, so a change made in place by AttachMesh would show in the
        // comparison.
        var own = cape.bones.ToArray();
        addon.AttachMesh();
        Assert.Equal(own, cape.bones);
        Assert.Contains(s.log.Warnings, w => w.Contains("1 of 2 found no match"));

        // Every object under the donor root may match, not only the bones its mesh uses.
        s.world.isAuthoring = true;
        addon.Editor_InitWithSelfBones();
        Assert.True(addon.isChangeMade);
        // The walk goes depth first from the donor's root bone: Head, below Spine, comes before
        // Tail, the second child of Hips.
        Assert.Equal(new[] { "root", "root/Spine", "root/Spine/Head", "root/Tail" }, addon.donorNames);
        Assert.Equal("Head", addon.currentBones[1].name);
        // Both skeletons have a bone called Head, so the name alone would not show whose it is;
        // the topmost object does.
        Assert.Same(donorRoot, addon.currentBones[1].root.sceneObject);
    }

    [Fact]
    public void The_editor_steps_refuse_while_the_game_runs_and_say_what_is_missing()
    {
        var (donorRoot, donor) = Rig("Body", new[] { "" });
        var bare = new SceneObject("Bare");
        s.world.Place(donorRoot);
        s.world.Place(bare);
        // The object is already in the running world, so adding the component triggers its
        // creation check at once, and there is no renderer to find.
        var addon = bare.Add<SkinnedMeshAddon>();
        Assert.Contains("You didnt initialized addon on smr Bare", s.log.Errors);   // at creation, while running
        addon.donorMeshRenderer = donor;
        addon.Editor_InitWithoutRootBoneChange();
        Assert.Contains(s.log.Warnings, w => w.Contains("Editor_InitWithoutRootBoneChange") && w.Contains("stop it for authoring"));
        s.world.isAuthoring = true;
        addon.Editor_InitWithSelfBones();
        Assert.Contains("No SkinnedMeshRenderer found on object Bare", s.log.Errors);
    }

    [Fact]
    public void The_root_bone_steps_follow_the_names()
    {
        var (donorRoot, donor) = Rig("Body", new[] { "", "Spine" });
        var (otherRoot, other) = Rig("Other", new[] { "", "Spine" });
        var addon = Addon(other, donor);
        addon.currentMeshRenderer = other;
        s.world.Place(donorRoot);
        s.world.Place(otherRoot);
        var ownRoot = other.rootBone;

        // Raised by hand so that a step which clears the flag can be told from one which leaves
        // it.
        addon.isChangeMade = true;
        ownRoot.name = "Pelvis";
        addon.RB2();                                    // the names differ: nothing changes
        Assert.Same(ownRoot, other.rootBone);
        Assert.True(addon.isChangeMade);
        addon.RB3();                                    // no donor bone named "Pelvis": kept, and said
        Assert.Same(ownRoot, other.rootBone);
        Assert.True(addon.isChangeMade);
        Assert.Contains(s.log.Errors, e => e.Contains("no bone of the donor is named 'Pelvis'"));
        ownRoot.name = "Spine";
        addon.RB3();                                    // the donor bone named as the root
        Assert.Same(donor.bones[1], other.rootBone);
        Assert.False(addon.isChangeMade);

        // Puts the renderer's own root back, since the step above replaced it with the donor's
        // bone.
        other.rootBone = ownRoot;
        ownRoot.name = "Spine";
        addon.SetCustomBoneWithSameName();
        Assert.Same(donor.bones[1], addon.customDonorBoneRoot);
        ownRoot.name = "Hips";
        addon.isChangeMade = true;
        addon.RB3();                                    // same names: the donor's root, the change kept
        Assert.Same(donor.rootBone, other.rootBone);
        Assert.True(addon.isChangeMade);
        other.rootBone = ownRoot;
        addon.RB1();
        Assert.Same(donor.rootBone, other.rootBone);
        Assert.False(addon.isChangeMade);
    }

    /// <summary>
    /// Carries one component of each kind the clean-ups act on, so each action has something to
    /// change at every level.
    /// </summary>
    static SceneObject Junk(string name, Node parent)
    {
        var o = new SceneObject(name);
        if (parent != null) o.node.SetParent(parent, false);
        o.Add<MeshRenderer>().mesh = Primitives.Cube;
        o.Add<SkinnedMeshRenderer>();
        o.Add<BoxCollider>();
        o.Add<ParticleSystem>();
        o.Add<QBone>();
        return o;
    }

    /// <summary>
    /// Pairs each action with a check that is true once it has acted on an object. The method name
    /// serves both for the reflection call and as the expected log text, so renaming a method
    /// changes both.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, bool>> Actions => new()
    {
        { nameof(QRemover.DisableMRs), o => !o.Get<MeshRenderer>().enabled },
        { nameof(QRemover.DisableSMRs), o => !o.Get<SkinnedMeshRenderer>().enabled },
        { nameof(QRemover.RemovePS), o => o.Get<ParticleSystem>() == null },
        { nameof(QRemover.RemoveQBones), o => o.Get<QBone>() == null },
        { nameof(QRemover.RemoveColliders), o => o.Get<Collider>() == null },
        { nameof(QRemover.RemoveMeshFilters), o => o.Get<MeshRenderer>().mesh == null },
        { nameof(QRemover.RemoveMeshRenderers), o => o.Get<MeshRenderer>() == null },
        { nameof(QRemover.RemoveSkinnedMeshRenderers), o => o.Get<SkinnedMeshRenderer>() == null },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_clean_up_reaches_every_descendant_and_the_object_itself_only_when_asked(string action, Func<SceneObject, bool> done)
    {
        var top = Junk("Top", null);
        var child = Junk("Child", top.node);
        var grandchild = Junk("Grandchild", child.node);
        var remover = top.Add<QRemover>();
        s.world.Place(top);
        // GetMethod with only a name finds public methods, and the null argument list requires one
        // without parameters.
        typeof(QRemover).GetMethod(action)!.Invoke(remover, null);
        s.Step();
        Assert.True(done(child) && done(grandchild));
        // Shows that the default spares the object holding the remover, and that the check can
        // fail.
        Assert.False(done(top));
        Assert.Contains(action, s.log.Texts());

        remover.isForCurrentTransformToo = true;
        // The second run meets descendants that are already cleaned and must still reach the top
        // object.
        typeof(QRemover).GetMethod(action)!.Invoke(remover, null);
        s.Step();
        Assert.True(done(top));
    }

    [Fact]
    public void Switched_off_renderers_come_back_and_a_hierarchy_without_markers_still_says_it_was_done()
    {
        var top = new SceneObject("Top");
        var child = Junk("Child", top.node);
        child.Get<MeshRenderer>().enabled = false;
        child.Get<SkinnedMeshRenderer>().enabled = false;
        var remover = top.Add<QRemover>();
        s.world.Place(top);
        remover.EnableMRs();
        remover.EnableSMRs();
        Assert.True(child.Get<MeshRenderer>().enabled && child.Get<SkinnedMeshRenderer>().enabled);

        World.DestroyComponent(child.Get<QBone>());
        // Cleared so that the exact comparison below sees only what this call logs.
        s.log.Clear();
        remover.RemoveQBones();
        Assert.Equal(new[] { "RemoveQBones" }, s.log.Texts());
    }

    [Fact]
    public void A_marker_goes_to_the_middle_of_the_mesh_scaled_by_the_object()
    {
        // The bounds run from (1, 0, 0) to (3, 2, 4), giving centre (2, 1, 2). The average of the
        // vertices would differ, with x about 1.67, so the test tells the two apart.
        var mesh = new Mesh { vertices = new[] { new Vector3(1, 0, 0), new Vector3(3, 2, 0), new Vector3(1, 0, 4) }, triangles = new[] { 0, 1, 2 } };
        mesh.MarkChanged();
        var o = s.Spawn("Base");
        o.node.position = new Vector3(10, 0, 0);
        o.node.localScale = new Vector3(2, 3, 1);
        o.Add<MeshRenderer>().mesh = mesh;
        var centre = o.Add<CenterOfMesh>();
        centre.SpawnInCenter();
        var marker = o.node.FindChild("Test");
        Assert.NotNull(marker);
        // The centre is scaled per axis and then moved: 10 + 2 × 2 = 14, 1 × 3 = 3, 2 × 1 = 2.
        Assert.Equal(new Vector3(14, 3, 2), marker.position);
        // The logged bounds are the mesh's own, before the object's scale and position.
        Assert.Contains("Center: (2.00, 1.00, 2.00), Extents: (1.00, 1.00, 2.00)", s.log.Texts());

        // With no mesh on the object, the call must return without creating a marker.
        var none = s.Spawn<CenterOfMesh>("Nothing");
        none.SpawnInCenter();
        Assert.Equal(0, none.node.childCount);
    }
}
