/*
 * Checks how a tree of scene objects is copied and when destruction takes effect. Template builds
 * a two-object tree outside any world, with Holder fields covering references into the tree,
 * references out of it, nested records and runtime-only state; the copy tests then compare a copy
 * with its source. The copier's reflection switch is static, so the test that sets it puts it
 * back. The destruction tests drive a Scenario frame by frame, using Hook to act inside a frame
 * and Takes to destroy something else from a destruction callback.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Core;

public class CopyTests
{
    /// <summary>
    /// A record held by reference: a copy needs its own instance, with target and owner remapped
    /// inside it.
    /// </summary>
    [Serializable]
    public class Slot
    {
        public string label;
        public SceneObject target;
        public Component owner;
    }

    /// <summary>
    /// The struct counterpart of Slot. It has no identity to compare, so the tests look at where
    /// its node reference leads, both in a plain field and inside a list.
    /// </summary>
    [Serializable]
    public struct Stop
    {
        public Node at;
        public float wait;
    }

    /// <summary>
    /// Templates and their copies must refer to the same instance of this, because the creation
    /// order test reads from its own log the names that the copies wrote.
    /// </summary>
    public sealed class OrderLog { public List<string> names = new(); }

    public sealed class Holder : Behaviour
    {
        public Node arm;
        public List<Holder> peers = new();
        public Slot slot = new();
        public Slot[] slots = Array.Empty<Slot>();
        public Stop stop;
        public List<Stop> stops = new();
        public SceneObject outside;
        public Material shared;
        public Material[] paints = Array.Empty<Material>();
        public float speed = 1;
        public Action callback;
        public Listeners clicked = new();
        public Dictionary<string, int> scratch = new();
        [NonSerialized] public int runtimeOnly;
        /// <summary>
        /// Stays 0 on a template, so the number found on a copy counts that copy's own callbacks.
        /// </summary>
        public int createdCalls;
        public OrderLog createdOrder;
        /// <summary>
        /// The log is optional: without one, a creation is only counted.
        /// </summary>
        protected internal override void OnCreated() { createdCalls++; createdOrder?.names.Add(name); }
    }

    /// <summary>
    /// Builds Car with a child Arm, a Holder on each, and a separate Outside object. They are made
    /// with new and not spawned, so no world owns them and no creation callback runs on them.
    /// </summary>
    static (SceneObject root, Holder a, Holder b, SceneObject outside) Template()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Car");
        var arm = new SceneObject("Arm");
        arm.node.SetParent(root.node);
        arm.node.localPosition = new Vector3(1, 2, 3);
        var a = root.Add<Holder>();
        var b = arm.Add<Holder>();
        a.arm = arm.node;
        // The list holds its own owner and a component further down, so a copy has to remap a
        // self-reference as well as one to an object lower in the tree.
        a.peers.Add(a); a.peers.Add(b);
        a.slot = new Slot { label = "x", target = arm, owner = b };
        a.slots = new[] { new Slot { label = "y", target = root, owner = a } };
        a.stop = new Stop { at = arm.node, wait = 2 };
        a.stops.Add(new Stop { at = root.node, wait = 3 });
        // This entry leads out of the tree while the one before it leads in, so one list shows
        // both outcomes: the first is remapped, the second kept.
        a.stops.Add(new Stop { at = outside.node });
        a.outside = outside;
        a.shared = new Material("paint");
        // The null entry checks that an empty place in an array survives copying at its own index.
        a.paints = new[] { a.shared, null };
        a.speed = 3;
        a.callback = () => { };
        a.clicked.Add(() => { });
        a.scratch["k"] = 1;
        a.runtimeOnly = 7;
        return (root, a, b, outside);
    }

    // Through the copy method made for each type, and through reflection, as where the runtime
    // cannot make code (a natively compiled build).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_points_inside_itself_and_shares_what_lies_outside(bool byReflection)
    {
        var s = new Scenario();
        var (root, a, b, outside) = Template();
        // The switch is set just before the copy and reset in the finally block, so a failing
        // Instantiate cannot leave other tests running through reflection.
        ObjectCopier.forceReflection = byReflection;
        SceneObject copy;
        try { copy = s.world.Instantiate(root); }
        finally { ObjectCopier.forceReflection = false; }
        var ca = copy.Get<Holder>();
        var carm = copy.node.FindChild("Arm");
        var cb = carm.sceneObject.Get<Holder>();

        Assert.Equal("Car(Clone)", copy.name);
        Assert.Equal("Arm", carm.name);
        Assert.NotSame(a, ca);
        Assert.Same(carm, ca.arm);
        Assert.Equal(new Holder[] { ca, cb }, ca.peers);
        Assert.NotSame(a.peers, ca.peers);
        Assert.NotSame(a.slot, ca.slot);
        Assert.Equal("x", ca.slot.label);
        Assert.Same(carm.sceneObject, ca.slot.target);
        Assert.Same(cb, ca.slot.owner);
        Assert.Same(copy, ca.slots[0].target);
        Assert.Same(ca, ca.slots[0].owner);
        Assert.Same(outside, ca.outside);
        Assert.Same(carm, ca.stop.at); // records that are structs are remapped too
        Assert.Equal(2, ca.stop.wait);
        Assert.Same(copy.node, ca.stops[0].at);
        Assert.Equal(3, ca.stops[0].wait);
        Assert.Same(outside.node, ca.stops[1].at);
        // Remapping the struct in the copy must not write back into the template's own value.
        Assert.Same(root.node.FindChild("Arm"), a.stop.at);
        Assert.Same(a.shared, ca.shared);
        Assert.NotSame(a.paints, ca.paints); // an array of assets is the copy's own, holding the same assets
        Assert.Equal(new[] { a.shared, null }, ca.paints);
        Assert.Equal(3, ca.speed);
        Assert.Equal(new Vector3(1, 2, 3), carm.localPosition);

        // listeners, scratch collections and runtime-only fields start fresh
        Assert.Null(ca.callback);
        Assert.Equal(0, ca.clicked.Count);
        Assert.Empty(ca.scratch);
        Assert.Equal(0, ca.runtimeOnly);

        // the template is untouched and never got callbacks
        Assert.Same(root.node.FindChild("Arm"), a.arm);
        Assert.Equal(0, a.createdCalls);
        Assert.Equal(Membership.Template, root.membership);
        Assert.Equal(Membership.Scene, copy.membership);
    }

    /// <summary>
    /// Starts a second copy from inside an attach callback. The null check on made keeps one
    /// component from copying again if it is attached another time.
    /// </summary>
    public sealed class CopiesWhenAttached : Component
    {
        public SceneObject other;
        public SceneObject made;
        protected internal override void OnAttached() { if (other != null && made == null) made = ObjectCopier.Copy(other); }
    }

    /// <summary>
    /// The outer template gets other only after Add has returned, so an attach during Add finds
    /// null and copies nothing. When the outer tree is copied, the new component already has other
    /// set, and its callback copies the inner tree while the outer copy is still in progress.
    /// </summary>
    [Fact]
    public void A_copy_made_while_another_is_being_made_leaves_both_whole()
    {
        var (inner, _, _, _) = Template();
        var (outer, _, _, _) = Template();
        outer.Add<CopiesWhenAttached>().other = inner;

        var copy = ObjectCopier.Copy(outer);
        var made = copy.Get<CopiesWhenAttached>().made;
        Assert.NotNull(made);
        // Both trees get the same checks, because references mixed up between the nested copies
        // would show as an arm, peer or slot target belonging to the other tree.
        foreach (var root in new[] { copy, made })
        {
            var h = root.Get<Holder>();
            var arm = root.node.FindChild("Arm");
            Assert.Same(arm, h.arm);
            Assert.Equal(new Holder[] { h, arm.sceneObject.Get<Holder>() }, h.peers);
            Assert.Same(root, h.slots[0].target);
        }
    }

    /// <summary>
    /// No frame is stepped before the assertion, so the callbacks must have run within Instantiate.
    /// C11 before C2 tells depth-first from breadth-first, which would give C1, C2, C11. Only the
    /// root's name gains the suffix.
    /// </summary>
    [Fact]
    public void Creation_callbacks_run_inside_the_copy_call_depth_first()
    {
        var s = new Scenario();
        var order = new OrderLog();
        var root = new SceneObject("Root");
        var c1 = new SceneObject("C1"); c1.node.SetParent(root.node);
        var c11 = new SceneObject("C11"); c11.node.SetParent(c1.node);
        var c2 = new SceneObject("C2"); c2.node.SetParent(root.node);
        foreach (var o in new[] { root, c1, c11, c2 }) o.Add<Holder>().createdOrder = order;
        s.world.Instantiate(root);
        Assert.Equal(new[] { "Root(Clone)", "C1", "C11", "C2" }, order.names);
    }

    /// <summary>
    /// The template's local x of 1 is kept under a container at x 10, which puts the copy at world
    /// x 11. Keeping the world pose instead would have left it at 1.
    /// </summary>
    [Fact]
    public void A_copy_under_a_parent_keeps_local_pose_and_joins_the_parents_scene()
    {
        var s = new Scenario();
        var container = s.Spawn("Container");
        container.node.position = new Vector3(10, 0, 0);
        var t = new SceneObject("T");
        t.node.localPosition = new Vector3(1, 0, 0);
        var h = t.Add<Holder>();
        var copy = s.world.Instantiate(t, container.node);
        Assert.Same(container.node, copy.node.parent);
        Assert.Equal(new Vector3(11, 0, 0), copy.node.position);
        Assert.Equal(1, copy.Get<Holder>().createdCalls);
        Assert.Equal(0, h.createdCalls);
    }

    /// <summary>
    /// The hook destroys Doomed during the frame and looks at once: the object must still be alive
    /// and findable. After the step both it and its child are gone. IsAlive also has to accept null
    /// and answer false.
    /// </summary>
    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var s = new Scenario();
        var o = s.Spawn("Doomed");
        var child = s.Spawn("Child", o.node);
        bool aliveDuringFrame = false;
        var killer = s.Spawn<Hook>();
        killer.onFrame = () => { World.DestroyObject(o); aliveDuringFrame = o.IsAlive() && s.world.FindObject("Doomed") != null; };
        s.Step();
        Assert.True(aliveDuringFrame);
        Assert.False(o.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(s.world.FindObject("Doomed"));
        Assert.False(((SceneObject)null).IsAlive());
        Assert.False(((Component)null).IsAlive());
        Assert.True(new Hook().IsAlive()); // not added to anything yet, like a template: not destroyed
        Assert.True(new SceneObject("Template").IsAlive());
    }

    /// <summary>
    /// Four frames of 0.1 s make 0.4 s, short of the 0.5 s delay; the fifth reaches it.
    /// </summary>
    [Fact]
    public void Delayed_destruction_waits_its_delay()
    {
        var s = new Scenario(frameTime: 0.1f);
        var o = s.Spawn("Later");
        World.DestroyObject(o, 0.5f);
        s.Step(4);
        Assert.True(o.IsAlive());
        s.Step(1);
        Assert.False(o.IsAlive());
    }

    /// <summary>
    /// Passes destruction on to another object, which lets tests build chains.
    /// </summary>
    public sealed class Takes : Behaviour
    {
        public SceneObject along;
        protected internal override void OnDestroyed() => World.DestroyObject(along);
    }

    /// <summary>
    /// First takes Second, and Second takes Third. Outside a frame the whole chain must be gone
    /// when DestroyObject returns; inside one, by the end of that same step. Later has a delay of
    /// its own still running and must not be swept along with the chain.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_destruction_callbacks_destroy_goes_with_it_at_once_outside_a_frame_or_at_the_end_of_one(bool inFrame)
    {
        var s = new Scenario();
        var third = s.Spawn("Third");
        var second = s.Spawn("Second");
        second.Add<Takes>().along = third;
        var first = s.Spawn("First");
        first.Add<Takes>().along = second;
        var later = s.Spawn("Later");
        World.DestroyObject(later, 1f);

        if (inFrame)
        {
            // The hook outlives this step and fires again in StepSeconds below, so DestroyObject
            // is also called for an object that is already gone.
            s.Spawn<Hook>().onFrame = () => World.DestroyObject(first);
            s.Step();
        }
        else World.DestroyObject(first);

        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.False(third.IsAlive());
        Assert.True(later.IsAlive());
        s.StepSeconds(1f);
        Assert.False(later.IsAlive());
    }

    /// <summary>
    /// Runs a test's own code inside a frame, where destruction and scene loads are put off; with
    /// no action set it does nothing.
    /// </summary>
    public sealed class Hook : Behaviour
    {
        public Action onFrame;
        protected internal override void OnFrame() => onFrame?.Invoke();
    }
}
