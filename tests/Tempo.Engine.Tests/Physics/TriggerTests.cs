/*
 * Checks which trigger callbacks physics sends, when, and to which objects. The tests set up a
 * scene with Scenario and Build, move things through Slide or by writing a position, step time,
 * and compare the strings that ContactLog gathered, where order and repeats count. Expected
 * moments follow from the distance between edges divided by the speed. The second class turns to
 * colliders that belong to a body higher in the tree, then to repeatable runs, skipped steps and
 * the order in which pairs are told.
 */
using System.Numerics;

namespace Tempo.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Kinematic_body_moved_each_frame_enters_a_static_trigger_once_and_leaves()
    {
        var s = new Scenario();
        var finish = Build.Box(s, "Finish", Vector3.Zero, Vector3.One, trigger: true, tag: "Finish");
        var finishLog = finish.Add<ContactLog>();
        var walker = Build.Box(s, "Walker", new Vector3(-3, 0, 0), new Vector3(0.5f));
        Build.Body(walker, kinematic: true);
        var walkerLog = walker.Add<ContactLog>();
        walker.Add<Slide>().perSecond = new Vector3(2, 0, 0);

        // The centre is now at -3 + 2 = -1 and the front edge at -0.75, still 0.25 short of the
        // trigger's side at -0.5.
        s.StepSeconds(1.0f); // front edge at -1.75: not yet touching
        Assert.Empty(finishLog.events);

        s.StepSeconds(0.5f); // centre near 0: inside
        Assert.Equal(new[] { "entered Walker" }, finishLog.events);
        Assert.Equal(new[] { "entered Finish" }, walkerLog.events);
        // Touching starts when the edges meet (x = -0.75), one or two physics steps late at most.
        Assert.InRange(finishLog.enteredAt[0], 1.125 - 0.001, 1.125 + 0.06);

        // The walker ends at x = 5; it cleared the far side at x = 0.75.
        s.StepSeconds(2.5f);
        Assert.Equal(new[] { "entered Walker", "left Walker" }, finishLog.events);
        Assert.Equal(new[] { "entered Finish", "left Finish" }, walkerLog.events);
    }

    [Fact]
    public void Two_kinematic_triggers_meet_and_both_hear_of_it()
    {
        var s = new Scenario();
        var a = s.Spawn("Bus");
        a.node.position = new Vector3(-2, 0, 0);
        var sa = a.Add<SphereCollider>(); sa.isTrigger = true; sa.radius = 0.5f;
        Build.Body(a, kinematic: true);
        a.Add<Slide>().perSecond = new Vector3(1, 0, 0);
        var la = a.Add<ContactLog>();

        var b = s.Spawn("Train");
        b.node.position = new Vector3(2, 0, 0);
        // The capsule lies across the line of travel, so along X it reaches out by its radius
        // alone.
        var cb = b.Add<CapsuleCollider>(); cb.isTrigger = true; cb.radius = 0.5f; cb.height = 2; cb.direction = 2;
        Build.Body(b, kinematic: true);
        b.Add<Slide>().perSecond = new Vector3(-1, 0, 0);
        var lb = b.Add<ContactLog>();

        s.StepSeconds(2f);
        Assert.Equal(new[] { "entered Train" }, la.events);
        Assert.Equal(new[] { "entered Bus" }, lb.events);
        // The centres start 4 apart and touch when 1 apart; closing at 2 units a second, that
        // takes 1.5 s.
        Assert.InRange(la.enteredAt[0], 1.5 - 0.001, 1.5 + 0.06);
    }

    [Fact]
    public void Static_colliders_moved_by_their_nodes_and_sleeping_bodies_take_part()
    {
        var s = new Scenario();
        Build.Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Placed with its underside exactly on the ground, so it has no fall to settle from before
        // it sleeps.
        var crate = Build.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var crateBody = Build.Body(crate, kinematic: false);
        var crateLog = crate.Add<ContactLog>();

        s.StepSeconds(4f);
        Assert.True(crateBody.isSleeping, "the resting crate should have gone to sleep");

        // A trigger with no body, carried along by its node.
        var sweep = Build.Box(s, "Sweep", new Vector3(-5, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        sweep.Add<Slide>().perSecond = new Vector3(2.5f, 0, 0);
        var sweepLog = sweep.Add<ContactLog>();
        s.StepSeconds(4f);

        Assert.Equal(new[] { "entered Crate", "left Crate" }, sweepLog.events);
        Assert.Equal(new[] { "entered Sweep", "left Sweep" }, crateLog.events);
    }

    [Fact]
    public void Objects_that_go_inactive_or_are_destroyed_leave_and_copies_take_part()
    {
        var s = new Scenario();
        var zone = Build.Box(s, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.Add<ContactLog>();

        // Made directly and not spawned in the world, so it serves as a pattern to copy and must
        // not become a collider in the scene.
        var template = new SceneObject("Ball");
        template.Add<SphereCollider>().radius = 0.25f;
        var templateBody = template.Add<PhysicsBody>();
        templateBody.isKinematic = true;
        templateBody.mass = 7;
        templateBody.drag = 0.5f;

        // Copies get "(Clone)" added to the name, and the body's settings must come across on a
        // separate body.
        var first = s.world.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var copied = first.Get<PhysicsBody>();
        Assert.True(copied.isKinematic);
        Assert.Equal(7f, copied.mass);
        Assert.Equal(0.5f, copied.drag);
        Assert.NotSame(templateBody, copied);
        s.Step(3);
        Assert.Equal(new[] { "entered Ball(Clone)" }, zoneLog.events);

        first.SetActive(false);
        s.Step(3);
        Assert.Equal(new[] { "entered Ball(Clone)", "left Ball(Clone)" }, zoneLog.events);

        first.SetActive(true);
        s.Step(3);
        // Coming back inside the zone counts as a fresh entry: entered, left, entered.
        Assert.Equal(3, zoneLog.events.Count);

        var second = s.world.Instantiate(first, new Vector3(1, 0, 0), Quaternion.Identity);
        s.Step(3);
        Assert.Equal("entered Ball(Clone)(Clone)", zoneLog.events[^1]);

        World.DestroyObject(first);
        World.DestroyObject(second);
        s.Step(3);
        // One leave came from SetActive(false) and two from the destroyed copies, which must
        // report although they never moved out.
        Assert.Equal(3, zoneLog.Count("left "));
        Assert.Equal(0, PhysicsWorld.Of(s.world).triggerPairCount);
        // The zone is the one collider left, so destroyed copies leave neither pairs nor colliders
        // behind.
        Assert.Equal(1, PhysicsWorld.Of(s.world).colliderCount);
        // The template itself never took part.
        Assert.Null(template.Get<SphereCollider>().attachedBody);
    }

    [Fact]
    public void An_exception_in_a_trigger_callback_is_logged_and_the_other_side_still_hears()
    {
        var s = new Scenario();
        var zone = Build.Box(s, "Zone", Vector3.Zero, Vector3.One, trigger: true);
        // Added before the log on the same object, so its exception comes up while the zone's own
        // log and the ball are still to be told.
        zone.Add<Throws>();
        var log = zone.Add<ContactLog>();
        var ball = Build.Box(s, "Ball", Vector3.Zero, new Vector3(0.2f));
        Build.Body(ball, kinematic: true);
        var ballLog = ball.Add<ContactLog>();
        s.Step(3);
        Assert.Single(log.events);
        Assert.Single(ballLog.events);
        // The log entry has to name the type and the callback that threw.
        Assert.True(s.log.Contains("Throws.OnTriggerEntered"));
    }

    sealed class Throws : Behaviour
    {
        protected internal override void OnTriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }
}

public class TriggerOwnershipTests
{
    /// <summary>
    /// Two colliders share the passenger's body: the solid capsule on the object itself and the
    /// trigger on its child. Each makes its own pair with the finish, so the body's object hears
    /// twice and the child once, for its own trigger.
    /// </summary>
    [Fact]
    public void A_trigger_on_a_child_of_a_body_tells_the_child_and_the_body_object_but_not_its_own_parts()
    {
        var s = new Scenario();
        var passenger = s.Spawn("Passenger");
        passenger.node.position = new Vector3(-3, 0, 0);
        Build.Body(passenger, kinematic: true);
        var bodyLog = passenger.Add<ContactLog>();
        passenger.Add<Slide>().perSecond = new Vector3(3, 0, 0);
        passenger.Add<CapsuleCollider>(); // its own solid part, overlapping the trigger below
        var options = s.Spawn("Options", passenger.node);
        var t = options.Add<SphereCollider>(); t.isTrigger = true; t.radius = 0.4f;
        var optionsLog = options.Add<ContactLog>();

        var finish = Build.Box(s, "Finish", Vector3.Zero, Vector3.One, trigger: true, tag: "Finish");
        s.StepSeconds(2f);

        // Both parts of the passenger meet the finish; neither part meets the other.
        Assert.Equal(new[] { "entered Finish" }, optionsLog.events.Where(e => e.StartsWith("entered")));
        Assert.Equal(2, bodyLog.Count("entered Finish"));
        // The capsule and the child's trigger overlap from the start, but colliders of one body
        // must not form a pair.
        Assert.DoesNotContain(bodyLog.events, e => e.Contains("Options") || e.Contains("Passenger"));
        Assert.Same(passenger.Get<PhysicsBody>(), t.attachedBody);
    }

    /// <summary>
    /// The body itself stays at the origin throughout. Only the child's local position changes, so
    /// physics must notice moves below the body as well as moves of the body.
    /// </summary>
    [Fact]
    public void A_collider_moved_inside_its_body_by_its_own_node_is_followed()
    {
        var s = new Scenario();
        var walker = s.Spawn("Walker");
        Build.Body(walker, kinematic: true);
        var offset = s.Spawn("Offset", walker.node);
        offset.node.localPosition = new Vector3(-3, 0, 0);
        offset.Add<Slide>().perSecond = new Vector3(2, 0, 0);
        var t = offset.Add<BoxCollider>(); t.isTrigger = true; t.size = new Vector3(0.5f);
        var log = offset.Add<ContactLog>();
        Build.Box(s, "Finish", new Vector3(0, 0, 0), Vector3.One, trigger: true, tag: "Finish");

        s.StepSeconds(1.5f); // offset near x = 0
        Assert.Equal(new[] { "entered Finish" }, log.events);
        // With the centre near 0 and a half size of 0.25, the low side should be near -0.25; the
        // range allows for a step of lag.
        Assert.InRange(t.bounds.min.X, -0.4f, -0.1f);
        s.StepSeconds(1.5f);
        Assert.Equal(new[] { "entered Finish", "left Finish" }, log.events);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_part_turning_under_a_kinematic_body_is_followed(string kind)
    {
        // A long part one unit out from the body, along X, turned a quarter round about its own
        // centre: it ends up standing along Y.
        var s = new Scenario();
        var crane = s.Spawn("Crane");
        Build.Body(crane, kinematic: true);
        var arm = s.Spawn("Arm", crane.node);
        arm.node.localPosition = new Vector3(1, 0, 0);
        Collider c = kind == "box"
            ? (Collider)arm.Add(new BoxCollider { size = new Vector3(2, 0.2f, 0.2f) })
            : (Collider)arm.Add(new CapsuleCollider { radius = 0.1f, height = 2, direction = 0 });
        s.Step();
        // The part is centred at x = 1 and reaches 1 to each side, so it starts at 0. For the
        // capsule this means that height 2 includes the round ends.
        Assert.Equal(0f, c.bounds.min.X, 2);
        Assert.Equal(-0.1f, c.bounds.min.Y, 2);
        for (int i = 1; i <= 10; i++)
        {
            // The angle is set afresh from i, 9 degrees more each time, so no error builds up and
            // i = 10 is exactly a quarter turn.
            arm.node.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2 * i / 10);
            s.Step();
        }
        // Standing up, the part is 0.1 thick to each side of x = 1 and reaches from -1 to 1 in Y.
        Assert.Equal(0.9f, c.bounds.min.X, 2);
        Assert.Equal(1.1f, c.bounds.max.X, 2);
        Assert.Equal(-1f, c.bounds.min.Y, 2);
        Assert.Equal(1f, c.bounds.max.Y, 2);
    }

    [Fact]
    public void A_collider_put_under_a_body_by_a_change_of_parent_moves_with_it_and_leaves_it_when_taken_off()
    {
        var s = new Scenario();
        var gate = Build.Box(s, "Gate", new Vector3(4, 0, 0), Vector3.One, trigger: true);
        var gateLog = gate.Add<ContactLog>();
        var cart = Build.Box(s, "Cart", Vector3.Zero, new Vector3(0.5f));
        var cartBody = Build.Body(cart, kinematic: true);
        // The speed is still zero, so the cart waits until the crate has been picked up.
        var drive = cart.Add<Slide>();
        var crate = Build.Box(s, "Crate", new Vector3(0, 2, 0), new Vector3(0.5f));
        var crateBox = crate.Get<BoxCollider>();
        s.Step(2);
        Assert.Null(crateBox.attachedBody);

        crate.node.SetParent(cart.node); // picked up
        // Set after the change of parent, so it is measured from the cart. The crate then spans y
        // = 0.25 to 0.75 and overlaps the gate, whose top is at 0.5.
        crate.node.localPosition = new Vector3(0, 0.5f, 0);
        s.Step();
        Assert.Same(cartBody, crateBox.attachedBody);
        drive.perSecond = new Vector3(2, 0, 0);
        // Two seconds at 2 units a second bring the cart to x = 4, the middle of the gate. The
        // cart enters too, so the check looks for the crate's entry among others.
        s.StepSeconds(2f); // the cart carries the crate into the gate
        Assert.Contains("entered Crate", gateLog.events);

        crate.node.SetParent(null); // put down
        // The owner of the collider is checked after a step, as it was when the crate was picked
        // up.
        s.Step();
        Assert.Null(crateBox.attachedBody);
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_every_run()
    {
        // Builds a whole new Scenario each time, so two calls share no world and differ only if
        // the simulation itself does.
        static Vector3[] Run()
        {
            var s = new Scenario();
            Build.Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var list = new List<PhysicsBody>();
            for (int i = 0; i < 12; i++)
            {
                // Each crate starts 0.05 above the height of the one before and is shifted
                // sideways, so the pile topples and makes many contacts whose handling order could
                // show in the result.
                var o = Build.Box(s, "Crate" + i, new Vector3((i % 3) * 0.7f, 0.5f + i * 1.05f, (i % 2) * 0.3f), Vector3.One);
                list.Add(Build.Body(o, kinematic: false));
            }
            s.StepSeconds(2f);
            list[5].AddExplosionForce(300, Vector3.Zero, 10, 1, ForceMode.Impulse);
            s.StepSeconds(1f);
            return list.Select(b => b.node.position).ToArray();
        }
        // The positions are compared with no tolerance: the smallest difference between runs
        // fails.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData("a kinematic body is moved")]
    [InlineData("a static collider is moved by code")]
    [InlineData("a collider is added")]
    [InlineData("the trigger is switched off")]
    [InlineData("a body is put somewhere by code")]
    public void Steps_in_which_nothing_moves_are_skipped_and_the_next_change_is_still_seen(string change)
    {
        var s = new Scenario();
        var physics = PhysicsWorld.Of(s.world);
        var gate = Build.Box(s, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        var log = gate.Add<ContactLog>();
        var cart = Build.Box(s, "Cart", new Vector3(-3, 0, 0), new Vector3(0.5f));
        var body = Build.Body(cart, kinematic: true);
        // Lets the new objects settle in, so that the count taken next starts from rest.
        s.StepSeconds(0.5f);
        int before = physics.stepsRun;
        s.StepSeconds(1f); // nothing moves: not one step runs
        Assert.Equal(before, physics.stepsRun);
        Assert.Empty(log.events);

        // Stays set when the change should bring the cart into the gate. Null marks the two cases
        // that are checked on their own below.
        string expected = "entered Cart";
        switch (change)
        {
            case "a kinematic body is moved": cart.node.position = Vector3.Zero; break;
            case "a static collider is moved by code": gate.node.position = cart.node.position; break;
            case "a collider is added": Build.Box(s, "Crate", new Vector3(0.2f, 0, 0), new Vector3(0.5f)); expected = null; break;
            // The cart must first be inside and its entry cleared from the log, so that the leave
            // caused by switching off is all that remains.
            case "the trigger is switched off": cart.node.position = Vector3.Zero; s.StepSeconds(0.1f); log.events.Clear(); gate.Get<BoxCollider>().enabled = false; expected = null; break;
            case "a body is put somewhere by code": body.position = Vector3.Zero; break;
        }
        s.StepSeconds(0.1f);
        // Every change has to wake the stepping, even the added crate, which makes no callback.
        Assert.True(physics.stepsRun > before);
        if (expected != null) Assert.Equal(new[] { expected }, log.events);
        else if (change == "the trigger is switched off") Assert.Equal(new[] { "left Cart" }, log.events);
        else Assert.Empty(log.events); // two static colliders never report each other

        int settled = physics.stepsRun;
        s.StepSeconds(0.5f);
        // A step or two may still run after the change; about half a second's worth would mean
        // that physics never came to rest.
        Assert.InRange(physics.stepsRun - settled, 0, 2); // at rest again
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pairs_that_start_touching_in_the_same_step_are_told_in_the_order_the_colliders_came(bool swapped)
    {
        var s = new Scenario();
        var gate = Build.Box(s, "Gate", Vector3.Zero, new Vector3(4, 1, 1), trigger: true);
        var log = gate.Add<ContactLog>();
        var first = Build.Box(s, "First", new Vector3(swapped ? 1.5f : -1.5f, 3, 0), new Vector3(0.5f));
        var second = Build.Box(s, "Second", new Vector3(swapped ? -1.5f : 1.5f, 3, 0), new Vector3(0.5f));
        Build.Body(first, kinematic: true);
        Build.Body(second, kinematic: true);
        s.Step(3);
        // Both boxes drop from y = 3 into the gate with no step between the two writes, so both
        // pairs begin in the same step.
        first.node.position -= new Vector3(0, 3, 0);
        second.node.position -= new Vector3(0, 3, 0);
        s.Step(3);
        Assert.Equal(new[] { "entered First", "entered Second" }, log.events);
    }
}
