/*
 * Tests scene helpers in a Scenario whose frames last 0.1 s: objects that outlive a scene load or
 * destroy themselves, bulk renaming, fitting a box collider, putting a target under an anchor and
 * undoing it, logging swipes, and zip archives. Rig and Swipe prepare the anchor and swipe tests,
 * while the zip test works on real files in a temporary folder that it deletes at the end. Many
 * expected values follow from step counts and the rig's positions, so changing the frame time or
 * the rig changes them too.
 */
using System.IO.Compression;
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class SceneToolsTests
{
    readonly Scenario s = new(frameTime: 0.1f);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_kept_object_survives_a_scene_load_and_self_destroying_ones_go_at_their_time()
    {
        SceneObject kept = null, quick = null, timed = null;
        // The array initialiser fills kept, quick and timed when the builder runs; the Select adds
        // the components only as the returned sequence is walked.
        s.world.RegisterScene(0, "A", _ => new[]
        {
            kept = new SceneObject("Kept"),
            quick = new SceneObject("Quick"),
            timed = new SceneObject("Timed"),
        }.Select(o => { if (o.name == "Kept") o.Add<MyDontDestroy>(); else o.Add<SelfDestroy>().destroyTime = o.name == "Timed" ? 0.25f : 0; return o; }));
        s.world.RegisterScene(1, "B", _ => Array.Empty<SceneObject>());
        s.world.LoadScene(0);

        // Built by the load, outside a frame: the quick one still lives through its first frame.
        Assert.True(quick.IsAlive());
        s.Step();
        Assert.False(quick.IsAlive());
        Assert.True(timed.IsAlive());
        // timed has 0.25 s: after one frame 0.1 s have passed and it lives, after three 0.3 s have
        // passed and it is gone.
        s.Step(2);
        Assert.False(timed.IsAlive());

        s.world.LoadScene(1);
        Assert.True(kept.IsAlive());
        Assert.Contains(kept, s.world.PersistentRoots);
    }

    [Fact]
    public void A_self_destroying_copy_made_during_a_frame_goes_at_the_end_of_that_frame()
    {
        var template = new SceneObject("Spark");
        template.Add<SelfDestroy>();
        SceneObject copy = null;
        var maker = s.Spawn<Hook>();
        // The ??= keeps this to one copy if OnFrame runs again; a second would replace the
        // reference checked below.
        maker.onFrame = () => copy ??= s.world.Instantiate(template);
        s.Step();
        Assert.NotNull(copy);
        Assert.False(copy.IsAlive());
    }

    sealed class Hook : Behaviour
    {
        public Action onFrame;
        protected internal override void OnFrame() => onFrame?.Invoke();
    }

    [Fact]
    public void Rename_numbers_active_descendants_depth_first_and_leaves_its_own_object_and_hidden_ones()
    {
        var root = s.Spawn("Doors");
        var rename = root.Add<MyRename>();
        rename.nameTemplete = "Door";
        var a = s.Spawn("a", root.node);
        var a1 = s.Spawn("a1", a.node);
        var off = s.Spawn("off", root.node);
        var under = s.Spawn("under off", off.node);
        // Inactive, so it is skipped with everything under it and takes no number: b becomes 3,
        // not 5.
        off.SetActive(false);
        var b = s.Spawn("b", root.node);

        rename.Rename();
        Assert.Equal(new[] { "Doors", "Door (1)", "Door (2)", "off", "under off", "Door (3)" },
            new[] { root, a, a1, off, under, b }.Select(o => o.name));

        var lone = s.Spawn("Lone");
        lone.Add<MyRename>().nameTemplete = "X";
        s.Spawn("hidden", lone.node).SetActive(false);
        lone.Get<MyRename>().Rename();
        Assert.Equal("Lone", lone.name);
        Assert.Equal("hidden", lone.node.GetChild(0).name);

        // Switched off itself, nothing below it is active either.
        root.SetActive(false);
        rename.nameTemplete = "Gate";
        rename.Rename();
        Assert.Equal(new[] { "Door (1)", "Door (2)", "Door (3)" }, new[] { a, a1, b }.Select(o => o.name));
    }

    [Fact]
    public void The_box_collider_wraps_the_active_meshes_in_the_objects_own_axes_wherever_it_stands()
    {
        var crate = s.Spawn("Crate");
        crate.node.position = new Vector3(20, 5, -3);
        crate.node.rotation = Angles.Euler(0, 90, 0);
        crate.node.localScale = new Vector3(2, 2, 2);
        crate.Add<MeshRenderer>().mesh = Primitives.Cube;                  // -0.5..0.5 each way
        var lid = s.Spawn("Lid", crate.node);
        lid.node.localPosition = new Vector3(0, 1, 0);
        lid.node.localScale = new Vector3(1, 0.5f, 3);
        lid.Add<MeshRenderer>().mesh = Primitives.Cube;                    // y 0.75..1.25, z -1.5..1.5
        var hidden = s.Spawn("Hidden", crate.node);
        // Far enough out that the box would stretch past x = 50 if the hidden mesh were counted.
        hidden.node.localPosition = new Vector3(50, 0, 0);
        hidden.Add<MeshRenderer>().mesh = Primitives.Cube;
        hidden.SetActive(false);
        var tool = crate.Add<CreateBoxColliderByInternals>();

        tool.CreateBoxCollider();
        var box = crate.Get<BoxCollider>();
        // Crate and lid together span y -0.5..1.25, giving a center of 0.375 and a height of 1.75;
        // the lid sets the depth of 3. The crate's own position, turn and scale must not show in
        // these numbers.
        Near(new Vector3(0, 0.375f, 0), box.center);
        Near(new Vector3(1, 1.75f, 3), box.size);

        var empty = s.Spawn("Empty").Add<CreateBoxColliderByInternals>();
        empty.CreateBoxCollider();
        Assert.Null(empty.Get<BoxCollider>());
        Assert.Contains(s.log.Warnings, w => w.Contains("no mesh on it or below it"));
    }

    (SimpleRememberTr tool, Node target, Node parent) Rig()
    {
        // Before and After put the target at sibling index 1, so a lost sibling order shows. With
        // the parent at x = 10 and a local x of 1, the target starts at world x = 11.
        var parent = s.Spawn("Rig").node;
        parent.position = new Vector3(10, 0, 0);
        s.Spawn("Before", parent);
        var target = s.Spawn("Arm", parent).node;
        s.Spawn("After", parent);
        target.localPosition = new Vector3(1, 0, 0);
        var tool = s.Spawn<SimpleRememberTr>("Tool");
        tool.m_target = target;
        return (tool, target, parent);
    }

    [Fact]
    public void The_anchor_goes_in_the_targets_place_and_Undo_puts_everything_back_once()
    {
        s.world.isAuthoring = true;
        var (tool, target, parent) = Rig();
        tool.RememberPos();
        target.position = new Vector3(11, 0, 2);
        tool.RememberPos();
        // The offset is the last remembered position less the first: (11, 0, 2) - (11, 0, 0).
        Assert.Equal(new Vector3(0, 0, 2), tool.m_offsetByEnd);

        tool.CreateAnchorGO();
        var anchor = tool.m_lastAnchor;
        Assert.Equal("ArmAnchor", anchor.name);
        Assert.Same(parent, anchor.node.parent);
        Assert.Equal(1, anchor.node.siblingIndex);
        Near(new Vector3(11, 0, 2), anchor.node.position);
        Assert.Same(anchor.node, target.parent);
        // Under the anchor the target is set back by the offset, so its world position returns to
        // the first remembered one while the anchor stands at the last.
        Near(new Vector3(0, 0, -2), target.localPosition);
        Near(new Vector3(11, 0, 0), target.position);

        tool.Undo();
        Assert.False(anchor.IsAlive());
        Assert.Same(parent, target.parent);
        Assert.Equal(1, target.siblingIndex);
        Assert.Equal(new[] { "Before", "Arm", "After" }, parent.children.Select(c => c.name));
        // Undo returns the target to where it was just before the anchor was made, not to its
        // first remembered position.
        Near(new Vector3(11, 0, 2), target.position);

        // With the anchor already undone, a second Undo must leave a later move alone.
        target.position = new Vector3(30, 0, 0);
        tool.Undo();
        Near(new Vector3(30, 0, 0), target.position);
    }

    [Fact]
    public void The_end_anchor_sits_back_by_the_offset_and_the_target_keeps_its_place()
    {
        var (tool, target, _) = Rig();
        tool.m_isLocalPos = true;
        tool.RememberPos();
        target.localPosition = new Vector3(4, 0, 0);
        tool.RememberLocalPos();
        tool.RememberPos();
        // The third call repeats the same place and is still stored; the offset is last less
        // first, 4 - 1 = 3.
        Assert.Equal(3, tool.m_rememberedPositions.Count);
        Assert.Equal(new Vector3(3, 0, 0), tool.m_offsetByEnd);

        tool.CreateAnchorAtEndPosGO();
        // World x 14 less the offset 3 puts the anchor at 11, while the target stays at 14.
        Near(new Vector3(11, 0, 0), tool.m_lastAnchor.node.position);
        Near(new Vector3(14, 0, 0), target.position);

        var anchor = tool.m_lastAnchor;
        tool.Undo();
        Near(new Vector3(14, 0, 0), target.position);
        Near(new Vector3(4, 0, 0), target.localPosition);
        Assert.False(anchor.IsAlive());
    }

    [Fact]
    public void Remembering_twice_in_one_place_gives_no_offset_and_the_anchor_leaves_the_target_be()
    {
        var (tool, target, _) = Rig();
        tool.RememberPos();
        tool.RememberPos();
        Assert.Equal(Vector3.Zero, tool.m_offsetByEnd);
        tool.CreateAnchorGO();
        Near(new Vector3(11, 0, 0), target.position);

        tool.m_rememberedPositions = new List<Vector3> { new(1, 0, 0), new(2, 0, 0), new(5, 0, 0) };
        tool.SwapStartAndEnd();
        Assert.Equal(new Vector3[] { new(5, 0, 0), new(2, 0, 0), new(1, 0, 0) }, tool.m_rememberedPositions);
        // Recomputed from the new order: last (1) less first (5).
        Assert.Equal(new Vector3(-4, 0, 0), tool.m_offsetByEnd);
        tool.Clear();
        // Swapping an empty list changes nothing, and Clear leaves the old offset in place.
        tool.SwapStartAndEnd();
        Assert.Empty(tool.m_rememberedPositions);
        Assert.Equal(new Vector3(-4, 0, 0), tool.m_offsetByEnd);

        // Without a target the three calls must do nothing: no position is stored and no anchor
        // appears.
        var idle = s.Spawn<SimpleRememberTr>("No target");
        idle.RememberPos();
        idle.CreateAnchorGO();
        idle.Undo();
        Assert.Empty(idle.m_rememberedPositions);
        Assert.Null(s.world.FindObject("Anchor"));
    }

    void Swipe(float dx, float dy)
    {
        // Each input change gets its own Step. From press to release two frames pass, 0.2 s, which
        // gives the velocities expected by the test: 200 / 0.2 = 1000 and 150 / 0.2 = 750.
        s.input.Press(100, 100);
        s.Step();
        s.input.MoveTo(100 + dx, 100 + dy);
        s.Step();
        s.input.Release();
        s.Step();
    }

    [Fact]
    public void The_swipe_logger_writes_direction_and_velocity_only_while_listening_with_its_switch_on()
    {
        var swipes = s.Spawn<SwipeSystem>("Swipes");
        var spare = s.Spawn<SwipeSystem>("Spare swipes");
        Assert.Contains("Destroying Spare swipes, caused by one singleton instance", s.log.Texts());
        Assert.False(spare.IsAlive());

        // This swipe comes before listening starts and the next one before isDebug is on, so
        // neither is logged.
        Swipe(0, 200);
        swipes.isListeningSwipes = true;
        Swipe(0, 200);
        SwipeSystem.isDebug = true;
        SwipeSystem.debugColor = new Color(0, 1, 0, 1);
        Swipe(-200, 0);
        Swipe(150, -150);

        Assert.Equal(new[]
        {
            "<color=#00FF00>SwipeSystem: SwipeSystem.DebugEnabled dir:Left vel:<-1000, 0></color>",
            "<color=#00FF00>SwipeSystem: SwipeSystem.DebugEnabled dir:DownRight vel:<750, -750></color>",
        }, s.log.Texts().Where(t => t.Contains("DebugEnabled")).ToArray());

        World.DestroyObject(swipes.sceneObject);
        Swipe(0, 300);
        Assert.Equal(2, s.log.Count("DebugEnabled"));
    }

    [Fact]
    public void Zip_round_trips_a_folder_and_an_archive_reaching_outside_its_folder_is_not_unpacked()
    {
        var dir = Directory.CreateTempSubdirectory("tempo-zip-").FullName;
        try
        {
            var src = Directory.CreateDirectory(Path.Combine(dir, "src")).FullName;
            File.WriteAllText(Path.Combine(src, "a.txt"), "alpha");
            Directory.CreateDirectory(Path.Combine(src, "sub"));
            File.WriteAllText(Path.Combine(src, "sub", "b.txt"), "beta");

            // The archive is written inside the folder it packs, so it must leave itself out.
            var zip = ZipUtil.ZipDirectoryContents(Path.Combine(src, "all.zip"), src);
            Assert.Equal(Path.Combine(src, "all.zip"), zip);
            Assert.True(ZipUtil.Unzip(zip, Path.Combine(dir, "out")));
            Assert.Equal("beta", File.ReadAllText(Path.Combine(dir, "out", "sub", "b.txt")));
            Assert.False(File.Exists(Path.Combine(dir, "out", "all.zip")));

            // Files from different folders go in under their bare names, without sub.
            Assert.True(ZipUtil.Zip(Path.Combine(dir, "two.zip"), new[] { Path.Combine(src, "a.txt"), Path.Combine(src, "sub", "b.txt") }));
            using (var two = ZipFile.OpenRead(Path.Combine(dir, "two.zip")))
                Assert.Equal(new[] { "a.txt", "b.txt" }, two.Entries.Select(e => e.FullName));

            var evil = Path.Combine(dir, "evil.zip");
            // In Create mode one entry must be closed before the next is opened, and the archive
            // before Unzip reads it; the using blocks see to both.
            using (var archive = ZipFile.Open(evil, ZipArchiveMode.Create))
            {
                using (var w = new StreamWriter(archive.CreateEntry("fine.txt").Open())) w.Write("ok");
                using (var w = new StreamWriter(archive.CreateEntry("../escaped.txt").Open())) w.Write("no");
            }
            Assert.False(ZipUtil.Unzip(evil, Path.Combine(dir, "trap")));
            Assert.False(File.Exists(Path.Combine(dir, "escaped.txt")));
            // fine.txt comes first in the archive and is still absent: one bad entry turns down
            // the whole archive, so nothing is left half unpacked.
            Assert.False(File.Exists(Path.Combine(dir, "trap", "fine.txt")));

            Assert.False(ZipUtil.Zip(Path.Combine(dir, "missing.zip"), new[] { Path.Combine(dir, "nope.txt") }));
            Assert.False(File.Exists(Path.Combine(dir, "missing.zip")));
            // The refused archive and the missing source file account for the two errors; the
            // successful calls add none.
            Assert.Equal(2, s.log.Errors.Count());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
