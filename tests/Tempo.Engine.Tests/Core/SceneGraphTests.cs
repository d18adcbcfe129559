/*
 * Covers the scene graph: rotations and poses, parents and siblings, finding components, messages
 * by name, scene loading, and the lists beneath them. Most tests build a small tree in a Scenario
 * and check it directly, stepping frames only where timing matters. Several put changes in the
 * middle of a walk or a call, from callbacks, listeners or foreach loops, to pin down what the
 * rest of that walk sees. Ticker, Walked and Hearer record into static fields, so a test clears
 * the one it reads just before the part it measures.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Compares by distance because rotations in floats leave small errors. A position that is not
    /// a number fails too, as its distance is never below eps.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angles are in degrees and forward is positive z, so a quarter turn about y carries (0, 0, 1)
    /// to (1, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // positive y turns right
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive x pitches down
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Angles.Euler(x, y, z)));
    }

    /// <summary>
    /// Compares the rotations and not the three angles, since different angles can describe the
    /// same rotation.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 45, -60)]
    [InlineData(80, 170, 5)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Angles.Euler(x, y, z);
        var back = Angles.Euler(Angles.ToEuler(q));
        Assert.True(Angles.Between(q, back) < 0.05f);
    }

    [Fact]
    public void World_pose_composes_and_set_parent_keeps_or_resets_it()
    {
        var s = new Scenario();
        var a = s.Spawn("A");
        a.node.localPosition = new Vector3(0, 0, 5);
        a.node.localRotation = Angles.Euler(0, 90, 0);
        a.node.localScale = new Vector3(2, 2, 2);
        var b = s.Spawn("B", a.node);
        b.node.localPosition = new Vector3(0, 0, 1);
        // The parent's scale, rotation and position apply in that order: (0, 0, 1) doubles to (0,
        // 0, 2), turns to (2, 0, 0), and moves by (0, 0, 5) to (2, 0, 5).
        Near(new Vector3(2, 0, 5), b.node.position);
        Near(new Vector3(1, 0, 0), b.node.forward);

        var c = s.Spawn("C");
        c.node.position = new Vector3(1, 1, 1);
        c.node.SetParent(a.node, keepWorldPose: true);
        Near(new Vector3(1, 1, 1), c.node.position);
        c.node.SetParent(null, keepWorldPose: true);
        Near(new Vector3(1, 1, 1), c.node.position);
        // Without keeping the world pose the local numbers stay as they are, so the node itself
        // moves in the world.
        c.node.SetParent(a.node, keepWorldPose: false);
        Near(new Vector3(1, 1, 1), c.node.localPosition);

        // Going the other way: the offset from the parent is (0, 3, 0), the turn about y leaves it
        // alone, and the scale of 2 halves it to 1.5.
        b.node.position = new Vector3(0, 3, 5);
        Near(new Vector3(0, 1.5f, 0), b.node.localPosition);
    }

    /// <summary>
    /// Turning a world position into a local one divides by the parent's scale, which fails on an
    /// axis scaled to zero. Both ways of getting there are tried: setting a position under such a
    /// parent, and moving a placed node under it. The second row flattens y only, so x and z must
    /// still come out right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 0f, 2f)]
    public void Under_a_parent_scaled_to_nothing_a_world_position_or_a_new_parent_leaves_the_pose_a_number(float sx, float sy, float sz)
    {
        var s = new Scenario();
        var panel = s.Spawn("Panel");
        panel.node.localPosition = new Vector3(1, 1, 1);
        panel.node.localRotation = Angles.Euler(0, 90, 0);
        panel.node.localScale = new Vector3(sx, sy, sz);
        var button = s.Spawn("Button", panel.node);
        button.node.position = new Vector3(3, 4, 5);
        var badge = s.Spawn("Badge");
        badge.node.position = new Vector3(3, 4, 5);
        badge.node.SetParent(panel.node, keepWorldPose: true);

        foreach (var n in new[] { button.node, badge.node })
        {
            var p = n.localPosition;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{n.name} at {p}");
            // Along the axes the panel still has, the node is where it was put.
            if (sx != 0) Near(new Vector3(3, 1, 5), n.position with { Y = 1 });
        }
    }

    /// <summary>
    /// The version must stay the same when a value is set to what it already is, and grow for the
    /// node and its child when the pose really changes. With the quarter turn, the child's local
    /// (0, 0, 1) lies one unit along x from its parent, so (1, 2, 3) gives (2, 2, 3); scale 2 later
    /// makes that two units.
    /// </summary>
    [Fact]
    public void A_pose_set_to_what_it_is_changes_nothing_and_any_other_value_moves_the_node_and_what_is_below()
    {
        var s = new Scenario();
        var a = s.Spawn("A");
        var b = s.Spawn("B", a.node);
        a.node.localPosition = new Vector3(1, 2, 3);
        a.node.localRotation = Angles.Euler(0, 90, 0);
        b.node.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(2, 2, 3), b.node.position);
        int va = a.node.poseVersion, vb = b.node.poseVersion;

        a.node.localPosition = new Vector3(1, 2, 3);
        a.node.localRotation = a.node.localRotation;
        a.node.localScale = Vector3.One;
        a.node.position = a.node.position;
        Assert.Equal(va, a.node.poseVersion);
        Assert.Equal(vb, b.node.poseVersion);

        a.node.localPosition = new Vector3(1, 2, 4);
        Assert.True(a.node.poseVersion > va);
        Assert.True(b.node.poseVersion > vb);
        Near(new Vector3(2, 2, 4), b.node.position);
        a.node.localScale = new Vector3(2, 2, 2);
        Near(new Vector3(3, 2, 4), b.node.position);
    }

    [Fact]
    public void Children_by_index_name_path_and_sibling_order()
    {
        var s = new Scenario();
        var root = s.Spawn("Root");
        var x = s.Spawn("X", root.node);
        var y = s.Spawn("Y", root.node);
        var z = s.Spawn("Z", y.node);
        Assert.Same(y.node, root.node.GetChild(1));
        Assert.Same(z.node, root.node.FindChild("Y/Z"));
        Assert.Null(root.node.FindChild("Nope"));
        // Moving Y to the front pushes X from index 0 to 1.
        y.node.siblingIndex = 0;
        Assert.Same(y.node, root.node.GetChild(0));
        Assert.Equal(1, x.node.siblingIndex);
        // Z is below Root by way of Y, so this parent would close a loop and must be refused.
        Assert.Throws<InvalidOperationException>(() => root.node.SetParent(z.node));
    }

    /// <summary>
    /// The handler is private and nothing here calls it directly; it is reached by its name alone.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public int loaded;
        void OnLoaded() => loaded++;
    }

    /// <summary>
    /// Root is active and its child Hidden is not, with a Marker on each, so every search shows
    /// whether inactive objects count. The searches up and down include the object they start from:
    /// with inactive ones allowed, Hidden finds its own Marker, otherwise the one on Root.
    /// </summary>
    [Fact]
    public void Finding_components_and_messages_by_name()
    {
        var s = new Scenario();
        var root = s.Spawn("Root");
        var m1 = root.Add<Marker>();
        var hidden = s.Spawn("Hidden", root.node);
        var m2 = hidden.Add<Marker>();
        hidden.SetActive(false);
        var other = s.Spawn("Other");
        other.Add<CopyTests.Hook>();

        Assert.Same(m1, s.world.FindFirst<Marker>());
        Assert.Single(s.world.FindAll<Marker>());
        Assert.Equal(2, s.world.FindAll<Marker>(includeInactive: true).Count);
        Assert.Same(m2, hidden.GetInParents<Marker>(includeInactive: true));
        Assert.Same(m1, hidden.GetInParents<Marker>());
        Assert.Same(m1, root.GetInChildren<Marker>());

        root.SendMessageToSubtree("OnLoaded");
        other.SendMessageToSubtree("OnLoaded");   // no such method: skipped silently
        Assert.Equal(1, m1.loaded);
        Assert.Equal(0, m2.loaded);
        root.SendMessageToSubtree("OnLoaded", includeInactive: true);
        Assert.Equal(1, m2.loaded);
        Assert.Empty(s.log.Errors);
    }

    /// <summary>
    /// Outside a frame the load takes effect at once, so Level1 can be found without a step. From
    /// the hook it is requested during a frame and checked after that step: the old level and the
    /// hook are gone, the kept object stays. An index nobody registered returns false and logs an
    /// error naming it.
    /// </summary>
    [Fact]
    public void Loading_a_scene_replaces_it_and_keeps_persistent_objects()
    {
        var s = new Scenario();
        int builds = 0;
        s.world.RegisterScene(0, "Game", w => { builds++; return new[] { new SceneObject("Level" + builds) }; });
        s.world.RegisterScene(1, "Other", w => new[] { new SceneObject("OtherRoot") });
        s.world.LoadScene(0);
        var keeper = s.Spawn("Keeper");
        s.world.KeepAcrossLoads(keeper);
        var first = s.world.FindObject("Level1");
        Assert.NotNull(first);

        var hook = s.Spawn<CopyTests.Hook>();
        hook.onFrame = () => s.world.LoadScene(1);
        s.Step();
        Assert.False(first.IsAlive());
        Assert.False(hook.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.NotNull(s.world.FindObject("OtherRoot"));
        Assert.Equal(1, s.world.loadedSceneIndex);
        Assert.False(s.world.LoadScene(7));
        Assert.Contains(s.log.Errors, e => e.Contains("7"));
    }

    /// <summary>
    /// Spawns a new object while its own is being destroyed, which during a scene load means while
    /// the old scene is going.
    /// </summary>
    sealed class LeavesDebris : Behaviour
    {
        protected internal override void OnDestroyed() => world.Spawn("Debris").Add<Ticker>();
    }

    /// <summary>
    /// The count is static, so it catches a tick from any instance, even one the test holds no
    /// reference to.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        public static int ticks;
        protected internal override void OnFrame() => ticks++;
    }

    [Fact]
    public void What_the_old_scene_leaves_behind_as_it_goes_goes_with_it()
    {
        var s = new Scenario();
        s.world.RegisterScene(0, "Game", w => new[] { new SceneObject("Wreck") });
        s.world.RegisterScene(1, "Next", w => new[] { new SceneObject("Fresh") });
        s.world.LoadScene(0);
        s.world.FindObject("Wreck").Add<LeavesDebris>();

        s.world.LoadScene(1);
        // Reset after the load, so the three frames that follow count only tickers that outlived
        // the old scene.
        Ticker.ticks = 0;
        s.Step(3);

        Assert.Null(s.world.FindObject("Debris", includeInactive: true));
        Assert.Equal(0, Ticker.ticks);
        Assert.Equal(new[] { "Fresh" }, s.world.SceneRoots.Select(r => r.name));
    }

    /// <summary>
    /// The first call removes one listener and adds another while it runs. The removal does not
    /// make that call skip the next listener, and the added one is first heard in call 2, after
    /// those already there.
    /// </summary>
    [Fact]
    public void Listeners_changed_during_a_call_take_part_from_the_next_call_on()
    {
        var heard = new List<string>();
        var listeners = new Listeners<int>();
        Action<int> late = v => heard.Add($"late {v}");
        // Declared before it is assigned because the lambda has to refer to itself to remove
        // itself.
        Action<int> once = null;
        once = v => { heard.Add($"once {v}"); listeners.Remove(once); listeners.Add(late); };
        listeners.Add(once);
        listeners.Add(v => heard.Add($"always {v}"));

        listeners.Invoke(1);
        listeners.Invoke(2);
        listeners.Invoke(3);

        Assert.Equal(new[] { "once 1", "always 1", "always 2", "late 2", "always 3", "late 3" }, heard);
    }

    static int counter;

    [Fact]
    public void A_new_world_resets_registered_class_wide_values()
    {
        ClassState.Register(() => counter = 0);
        // Set after registering, so only the reset made by the new world can bring it back to 0.
        counter = 5;
        _ = new Scenario();
        Assert.Equal(0, counter);
    }

    /// <summary>
    /// Applies the same random operations to InlineList and to List and compares them after each
    /// step. The fixed seed makes a failure repeatable, and only twelve different items make
    /// duplicates common, so Remove and IndexOf must pick the first match.
    /// </summary>
    [Fact]
    public void The_lists_kept_inside_objects_and_nodes_behave_as_lists_do()
    {
        var list = new InlineList<string>();
        var expected = new List<string>();
        var random = new Random(7);
        for (int step = 0; step < 400; step++)
        {
            string item = "x" + random.Next(12);
            switch (random.Next(5))
            {
                case 0: case 1: list.Add(item); expected.Add(item); break;
                // The upper bound is Count + 1 so that inserting at the very end, a valid place,
                // is tried too.
                case 2: int at = random.Next(expected.Count + 1); list.Insert(at, item); expected.Insert(at, item); break;
                case 3: Assert.Equal(expected.Remove(item), list.Remove(item)); break;
                case 4 when expected.Count > 0: int gone = random.Next(expected.Count); list.RemoveAt(gone); expected.RemoveAt(gone); break;
            }
            Assert.Equal(expected, list.ToArray());
            Assert.Equal(expected.IndexOf(item), list.IndexOf(item));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(list.Count + 1, "y"));
        // Leaves no spare room, so the next Add has to grow the storage.
        list.Capacity = list.Count;
        list.Add("last");
        Assert.Equal("last", list[list.Count - 1]);

        // Changed underneath a foreach, it fails as a list does: its own walk and the public views.
        var parent = new SceneObject("P");
        for (int i = 0; i < 3; i++) new SceneObject("C" + i).node.SetParent(parent.node);
        Assert.Equal(new[] { "C0", "C1", "C2" }, parent.node.children.Select(c => c.name));
        // The loop body runs once before the walk notices the change, so exactly one D is added.
        Assert.Throws<InvalidOperationException>(() => { foreach (var c in parent.node._children) new SceneObject("D").node.SetParent(parent.node); });
        // Here too the first pass takes effect: C0 is detached before the exception, leaving C1,
        // C2 and D.
        Assert.Throws<InvalidOperationException>(() => { foreach (var c in parent.node.children) c.SetParent(null); });
        var view = parent.node.children;
        Assert.Equal(new[] { "C1", "C2", "D" }, view.Select(c => c.name));
        // The view was taken before this move and shows the new order afterwards, so it reads the
        // live list and not a snapshot.
        parent.node.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "C2", "D", "C1" }, view.Select(c => c.name));
    }

    sealed class Walked : Behaviour
    {
        public static List<string> heard = new();
        public Action onDisabled, onDestroyed;
        protected internal override void OnDisabled() { heard.Add("off " + name); onDisabled?.Invoke(); }
        protected internal override void OnDestroyed() { heard.Add("gone " + name); onDestroyed?.Invoke(); }
    }

    [Fact]
    public void Callbacks_that_change_the_hierarchy_while_it_is_switched_off_and_destroyed_leave_the_walk_whole()
    {
        var s = new Scenario();
        var root = s.Spawn("Root");
        var a = s.Spawn<Walked>("A", root.node);
        var b = s.Spawn<Walked>("B", root.node);
        var c = s.Spawn<Walked>("C", root.node);
        var inner = s.Spawn<Walked>("Inner", c.node);
        s.Step();
        // Drops what earlier callbacks or tests recorded, so the list holds only this destruction.
        Walked.heard.Clear();
        // A switches C off while its parent is being switched off (a walk inside the walk); B's
        // destruction adds a component to C and a child to Root, which the walk does not visit.
        a.onDisabled = () => c.sceneObject.SetActive(false);
        b.onDestroyed = () => { c.sceneObject.Add(new Walked()); s.Spawn("Late", root.node); };

        World.DestroyObject(root);
        s.Step();

        // The whole tree is switched off before anything in it is destroyed. C and Inner come
        // right after A because A's callback switches C off, and they are not told a second time
        // when the outer walk gets to them.
        Assert.Equal(new[] { "off A", "off C", "off Inner", "off B", "gone A", "gone B", "gone C", "gone Inner" }, Walked.heard);
        Assert.All(new Component[] { a, b, c, inner }, w => Assert.False(w.IsAlive()));
        // The world's working lists for these walks must be empty again, even after a walk inside
        // a walk.
        Assert.Empty(s.world.walkedComponents);
        Assert.Empty(s.world.walkedChildren);
    }

    sealed class Hearer : Behaviour
    {
        public static List<string> heard = new();
        public Hearer silence;
        public void OnLoaded()
        {
            heard.Add(name);
            if (silence != null) Destroy(silence.sceneObject);
        }
    }

    /// <summary>
    /// H1's handler destroys H2 before the message gets there, so H2 must stay silent while H3,
    /// behind it, is still reached. The two Ticker objects in between have no such method and are
    /// passed over.
    /// </summary>
    [Fact]
    public void A_message_to_a_subtree_reaches_every_component_with_the_method_even_after_one_of_its_kind_was_destroyed_by_another()
    {
        var s = new Scenario();
        var root = s.Spawn("Level");
        var first = s.Spawn<Hearer>("H1", root.node);
        s.Spawn<Ticker>("Plain1", root.node);
        s.Spawn<Ticker>("Plain2", root.node);
        var second = s.Spawn<Hearer>("H2", root.node);
        s.Spawn<Hearer>("H3", root.node);
        s.Step();
        Hearer.heard.Clear();
        first.silence = second; // destroyed at once, outside a frame, before its turn

        root.SendMessageToSubtree("OnLoaded");

        Assert.Equal(new[] { "H1", "H3" }, Hearer.heard);
    }
}
