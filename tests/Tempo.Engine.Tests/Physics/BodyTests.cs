/*
 * Checks how physics bodies answer to forces, gravity, contacts, their own colliders and the nodes
 * they sit on. Each test builds boxes or spheres in a new Scenario and steps it, then applies a
 * change and compares velocity or position with a value worked out by hand. Scenario steps are
 * frames of 1/60 s while physics runs in steps of 0.02 s, so tests that need exactly one physics
 * step call world.Step(0.02f) instead. Velocity changes and impulses can be read back at once,
 * without a step.
 */
using System.Numerics;

namespace Tempo.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The ground's top is at -0.5 + 0.5 = 0, so a unit crate centred at 0.5 starts just touching
    /// it. That is why the tests take a height near 0.5 as resting.
    /// </summary>
    static (Scenario s, PhysicsBody crate) CrateOnGround(float mass = 1)
    {
        var s = new Scenario();
        Build.Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Build.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        return (s, Build.Body(crate, kinematic: false, mass: mass));
    }

    [Fact]
    public void Upward_impulse_lifts_a_body_that_falls_back_onto_the_ground_and_rests()
    {
        var (s, crate) = CrateOnGround(mass: 2);
        s.StepSeconds(0.5f);
        Assert.InRange(crate.node.position.Y, 0.45f, 0.55f);

        crate.AddForce(new Vector3(0, 10, 0), ForceMode.Impulse); // 5 m/s up: peak about 1.27 m higher
        float peak = 0;
        // 90 frames are 1.5 s, longer than the flight of about 2 * 5 / 9.81 = 1.02 s, so the peak
        // is sure to fall inside the loop.
        for (int i = 0; i < 90; i++) { s.Step(); peak = MathF.Max(peak, crate.node.position.Y); }
        Assert.InRange(peak, 0.5f + 1.1f, 0.5f + 1.4f);

        s.StepSeconds(3f);
        Assert.InRange(crate.node.position.Y, 0.45f, 0.55f);
        Assert.True(crate.velocity.Length() < 0.05f);
        Assert.InRange(crate.node.position.X, -0.05f, 0.05f);
    }

    /// <summary>
    /// With a push of 10, a mass of 2 and one step of 0.02 s, Force is scaled by time and divided
    /// by mass (0.1), Acceleration only scaled by time (0.2), Impulse only divided by mass (5), and
    /// VelocityChange taken as it is (10).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f * 10 / 2)]
    [InlineData(ForceMode.Acceleration, 0.02f * 10)]
    [InlineData(ForceMode.Impulse, 10f / 2)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float expected)
    {
        var s = new Scenario();
        var o = Build.Box(s, "Puck", Vector3.Zero, Vector3.One);
        var b = Build.Body(o, kinematic: false, gravity: false, mass: 2);
        s.Step(2);
        b.AddForce(new Vector3(10, 0, 0), mode);
        s.world.Step(0.02f); // exactly one physics step
        Assert.Equal(expected, b.velocity.X, 3);
        Assert.Equal(0, b.velocity.Y, 4);
    }

    [Fact]
    public void Torque_and_off_centre_forces_spin_the_body_and_relative_forces_follow_its_axes()
    {
        var s = new Scenario();
        var o = Build.Box(s, "Spinner", Vector3.Zero, Vector3.One);
        o.node.rotation = Angles.Euler(0, 90, 0); // its forward is world +X
        var b = Build.Body(o, kinematic: false, gravity: false);
        s.Step(2);

        b.AddRelativeForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(3, b.velocity.X, 3);
        Assert.Equal(0, b.velocity.Z, 3);

        // The turn follows arm cross force: (1, 0, 0) x (0, 0, 1) = (0, -1, 0), hence the negative
        // Y.
        b.AddForceAtPosition(new Vector3(0, 0, 1), b.worldCenterOfMass + new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.True(b.angularVelocity.Y < -0.1f, $"pushing +Z at +X turns about -Y, got {b.angularVelocity}");

        var inertia = b.inertiaTensor; // unit cube of 1 kg: 1/6 on each axis
        Assert.Equal(1f / 6f, inertia.Y, 3);
        // Clears the spin left by the push above, so that the next reading comes from the torque
        // alone: 1 / (1/6) = 6.
        b.angularVelocity = Vector3.Zero;
        b.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        Assert.Equal(6f, b.angularVelocity.Y, 2);
    }

    [Fact]
    public void Centre_of_mass_follows_the_solid_colliders_and_triggers_weigh_nothing()
    {
        var s = new Scenario();
        var o = Build.Box(s, "Cart", new Vector3(0, 2, 0), Vector3.One);
        // The node is at height 2 and its collider is centred 1 above it, so the centre of mass is
        // at 1 in the body's space and 3 in the world.
        o.Get<BoxCollider>().center = new Vector3(0, 1, 0);
        var b = Build.Body(o, kinematic: false, gravity: false, mass: 3);
        var sensor = s.Spawn("Sensor", o.node);
        sensor.node.localPosition = new Vector3(5, 0, 0);
        var t = sensor.Add<SphereCollider>(); t.isTrigger = true; t.radius = 2;
        s.Step(2);

        Assert.Equal(new Vector3(0, 1, 0), b.centerOfMass);
        Assert.Equal(new Vector3(0, 3, 0), b.worldCenterOfMass);
        Assert.Equal(3f / 6f, b.inertiaTensor.Y, 3);

        // The ball has about 33.5 times the volume of the unit cube, so weighing by volume puts
        // the centre near 5 * 33.5 / 34.5 = 4.9 along X.
        t.isTrigger = false; // now a solid ball of 2 m radius joins in
        s.Step(2);
        Assert.True(b.centerOfMass.X > 4f, $"the heavy ball pulls the centre of mass: {b.centerOfMass}");

        // It turns about the centre of mass, so the node swings round it at a fixed distance.
        var pivot = b.worldCenterOfMass;
        float arm = Vector3.Distance(pivot, o.node.position);
        // 5 rad/s for 0.02 s turns the body by 0.1 rad. With an arm of nearly 4.9 the node moves
        // about 0.48, which is what the 0.3 below relies on.
        b.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        s.world.Step(0.02f);
        Assert.Equal(pivot, b.worldCenterOfMass, new Approx3(1e-3f));
        Assert.Equal(arm, Vector3.Distance(pivot, o.node.position), 3);
        Assert.True(Vector3.Distance(o.node.position, new Vector3(0, 2, 0)) > 0.3f);
    }

    /// <summary>
    /// Treats vectors within eps of each other as equal. The constant hash keeps equal values on
    /// equal hash codes, which a hash of the coordinates would not.
    /// </summary>
    sealed class Approx3(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Kinematic_body_follows_its_node_and_pushes_a_dynamic_body()
    {
        var (s, crate) = CrateOnGround();
        var pusher = Build.Box(s, "Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2));
        var body = Build.Body(pusher, kinematic: true);
        pusher.Add<Slide>().perSecond = new Vector3(1.5f, 0, 0);
        // One frame of motion is 1.5 / 60 = 0.025, which over a 0.02 s step reads as 1.25; two
        // frames read as 2.5. The range allows both.
        s.StepSeconds(1f);
        // Frames of 1/60 s against steps of 0.02 s: a step covers one or two frames of motion.
        Assert.InRange(body.velocity.X, 1.2f, 2.6f);
        Assert.InRange(pusher.node.position.X - body.worldCenterOfMass.X, 0f, 2 * 1.5f / 60 + 0.001f); // at most the frames since the step
        s.StepSeconds(2f);
        Assert.True(crate.node.position.X > 0.8f, $"crate should have been pushed, at {crate.node.position}");
        // Two half widths of 0.5 put the centres 1 apart when touching, so 0.9 leaves room for a
        // slight overlap.
        Assert.True(crate.node.position.X > pusher.node.position.X + 0.9f, "crate stays ahead of the pusher");
    }

    [Fact]
    public void Switching_a_kinematic_body_to_dynamic_lets_it_fall_and_gravity_can_be_off()
    {
        var s = new Scenario();
        var a = Build.Box(s, "Hanging", new Vector3(0, 5, 0), Vector3.One);
        var ba = Build.Body(a, kinematic: true);
        var f = Build.Box(s, "Floating", new Vector3(3, 5, 0), Vector3.One);
        var bf = Build.Body(f, kinematic: false, gravity: false);
        s.StepSeconds(1f);
        Assert.Equal(5f, a.node.position.Y, 4);
        Assert.Equal(5f, f.node.position.Y, 4);

        // From here 0.5 s of falling is 9.81 * 0.25 / 2 = 1.23, and the same drop takes the
        // floating box below 4 once its gravity is on.
        ba.isKinematic = false;
        s.StepSeconds(0.5f);
        Assert.InRange(a.node.position.Y, 5 - 1.4f, 5 - 1.0f); // about g t^2 / 2
        bf.useGravity = true;
        s.StepSeconds(0.5f);
        Assert.True(f.node.position.Y < 4.0f);
    }

    [Fact]
    public void A_dynamic_body_below_another_moves_on_its_own()
    {
        var s = new Scenario();
        Build.Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // The child is created first, so a naive order would write it back before its parent.
        var rig = s.Spawn("Rig");
        rig.node.position = new Vector3(0, 3, 0);
        var limb = s.Spawn("Limb", rig.node);
        // In the world this is (3, 0.5, 0), so the ball of radius 0.5 rests on the ground. If the
        // rig's movement of 2 carried it along, it would end near x = 5.
        limb.node.localPosition = new Vector3(3, -2.5f, 0);
        limb.Add<SphereCollider>().radius = 0.5f;
        var limbBody = Build.Body(limb, kinematic: false);
        rig.Add<BoxCollider>();
        var rigBody = Build.Body(rig, kinematic: false, gravity: false);
        s.Step(2);
        rigBody.velocity = new Vector3(2, 0, 0);
        s.StepSeconds(1f);

        Assert.InRange(rig.node.position.X, 1.9f, 2.1f);
        Assert.InRange(limb.node.position.X, 2.99f, 3.01f); // resting where it was, not carried along
        Assert.InRange(limb.node.position.Y, 0.45f, 0.55f);
        Assert.True(limbBody.velocity.Length() < 0.1f);
    }

    [Fact]
    public void Explosion_pushes_bodies_inside_its_radius_away_with_lift_and_leaves_the_others()
    {
        var s = new Scenario();
        var near = Build.Box(s, "Near", new Vector3(2, 0, 0), new Vector3(0.5f));
        var far = Build.Box(s, "Far", new Vector3(10, 0, 0), new Vector3(0.5f));
        var edge = Build.Box(s, "Edge", new Vector3(-3, 0, 0), new Vector3(0.5f));
        var bn = Build.Body(near, kinematic: false, gravity: false);
        var bf = Build.Body(far, kinematic: false, gravity: false);
        var be = Build.Body(edge, kinematic: false, gravity: false);
        s.Step(2);

        // Distance counts to the nearest point of each box. For the edge box that is 2.75, giving
        // 100 * (1 - 2.75 / 5) = 45 against 65 for the near one, and the far box at 9.75 is out of
        // reach. The upwards modifier tilts the push without changing its strength.
        foreach (var b in new[] { bn, bf, be }) b.AddExplosionForce(100, Vector3.Zero, 5, upwardsModifier: 1, ForceMode.Impulse);
        Assert.True(bn.velocity.X > 0 && bn.velocity.Y > 0, $"near body pushed away and up: {bn.velocity}");
        Assert.Equal(Vector3.Zero, bf.velocity);
        Assert.True(be.velocity.X < 0, "the other side goes the other way");
        Assert.True(bn.velocity.Length() > be.velocity.Length(), "the push fades with distance");
        // Strength at the nearest point of the near box (1.75 from the blast): 100 * (1 - 1.75 / 5).
        Assert.Equal(100 * (1 - 1.75f / 5), bn.velocity.Length(), 1);

        s.StepSeconds(0.5f);
        Assert.True(near.node.position.X > 2.5f);
        Assert.Equal(10f, far.node.position.X, 4);
    }

    [Fact]
    public void Mass_and_inertia_reject_values_that_are_not_positive()
    {
        var s = new Scenario();
        var b = Build.Body(Build.Box(s, "Crate", Vector3.Zero, Vector3.One), kinematic: false);
        Assert.Throws<ArgumentOutOfRangeException>(() => b.mass = 0);
        // NaN fails every comparison, so a check for "zero or less" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => b.inertiaTensor = new Vector3(1, 0, 1));
        // A refused value must leave the old one in place.
        Assert.Equal(1f, b.mass);
        b.inertiaTensor = new Vector3(50, 120, 50);
        Assert.Equal(120f, b.inertiaTensor.Y);
        // A tensor set by hand is scaled with the mass, not worked out again from the colliders:
        // 120 * 2 / 1 = 240.
        b.mass = 2; // inertia follows the mass
        Assert.Equal(240f, b.inertiaTensor.Y, 2);
    }
}
