/*
 * Tests two physics helpers: one that copies, moves and pushes live particles, and one that
 * returns a group of bodies to their starting poses. The particle tests load three known particles
 * and call the operations directly without stepping the world, so the values stay exact. The reuse
 * tests place a rig of two boxes in the world, let them fall, and then switch the component off
 * and on or call Reuse. Vec3Near supplies the tolerance where rotations or a physics step make
 * exact equality impossible.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class ParticleSystemPhysicsDemoTests
{
    readonly Scenario s = new();
    readonly ParticleSystem ps;
    readonly ParticleSystemPhysicsDemo demo;

    public ParticleSystemPhysicsDemoTests()
    {
        var o = s.Spawn("Sparks");
        ps = o.Add<ParticleSystem>();
        // With no automatic start and no emission, the system holds only the particles a test puts
        // in.
        ps.playOnAwake = false;
        ps.rateOverTime = 0;
        demo = o.Add<ParticleSystemPhysicsDemo>();
        demo.ps = ps;
        demo.velocityToAdd = new Vector3(0, 1, 0);
        demo.addNewPos = new Vector3(5, 5, 5);
    }

    /// <summary>
    /// Most fields depend on the index, so a copy of the wrong particle shows up: the last one has
    /// velocity (0, 0, 2), size 2.5, 1 s left and rotation 20.
    /// </summary>
    void ThreeParticles() => ps.SetParticles(Enumerable.Range(0, 3).Select(i => new Particle
    {
        position = new Vector3(i, 0, 0),
        velocity = new Vector3(0, 0, i),
        startColor = new Color(1, 0.5f, 0.25f),
        startSize = 0.5f + i,
        startLifetime = 4,
        remainingLifetime = 3 - i,
        rotation = 10 * i,
    }).ToArray());

    [Fact]
    public void A_copy_of_the_last_particle_joins_at_the_new_position()
    {
        ThreeParticles();
        demo.AddParticle();
        var all = ps.GetParticles();
        Assert.Equal(4, all.Length);
        var added = all[3];
        Assert.Equal(new Vector3(5, 5, 5), added.position);
        var last = all[2];
        // Evens out the one field meant to differ, so a single comparison covers the rest of the
        // particle.
        last.position = added.position;
        Assert.Equal(last, added);
        Assert.Equal(new[] { "RGBA(1, 0.5, 0.25, 1)\n1\n1\n20\n2.5\n4\n2.5\n<0, 0, 2>" }, s.log.Texts());

        demo.GetParticlesCount();
        Assert.Equal("Count: 4", s.log.Texts().Last());
    }

    [Fact]
    public void Moving_and_pushing_shift_every_live_particle()
    {
        ThreeParticles();
        demo.MoveAll();
        demo.VelocityAll();
        demo.VelocityAll();
        var all = ps.GetParticles();
        // One move raises the positions by 1 and two pushes raise the velocities by 2. No frame
        // runs in between, so the velocities have not carried the particles along Z.
        Assert.Equal(new[] { new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0) }, all.Select(p => p.position));
        Assert.Equal(new[] { new Vector3(0, 2, 0), new Vector3(0, 2, 1), new Vector3(0, 2, 2) }, all.Select(p => p.velocity));
    }

    [Fact]
    public void With_nothing_to_copy_or_no_room_nothing_is_added()
    {
        demo.AddParticle();
        Assert.Equal(0, ps.particleCount);
        // Room for exactly three, so the system is full when the second copy is tried. The two
        // refused calls together log a single warning.
        ps.maxParticles = 3;
        ThreeParticles();
        demo.AddParticle();
        Assert.Equal(3, ps.particleCount);
        Assert.Single(s.log.Warnings);
        // A missing particle system is reported as an error in the log and does not throw.
        demo.ps = null;
        demo.MoveAll();
        Assert.Single(s.log.Errors);
    }
}

public class RigidbodyReuseTests
{
    readonly Scenario s = new(frameTime: 0.02f);
    readonly List<PhysicsBody> bodies = new();
    SceneObject rig;
    RigidbodyReuse reuse;

    /// <summary>
    /// Builds the rig outside the world and places it last, so the flag and the body list are
    /// already set when the component first wakes. The rig stands at x = 10 to keep local and world
    /// positions apart: box 1 is at (2, 3, 0) locally and (12, 3, 0) in the world.
    /// </summary>
    void Setup(bool reuseOnEnable = true)
    {
        rig = new SceneObject("Rig");
        rig.node.position = new Vector3(10, 0, 0);
        for (int i = 0; i < 2; i++)
        {
            var box = new SceneObject("Box" + i);
            box.node.SetParent(rig.node, keepWorldPose: false);
            box.node.localPosition = new Vector3(i * 2, 3, 0);
            box.node.localEulerAngles = new Vector3(0, 30 * i, 0);
            box.Add<BoxCollider>();
            bodies.Add(box.Add<PhysicsBody>());
        }
        reuse = rig.Add<RigidbodyReuse>();
        reuse.isReuseOnEnable = reuseOnEnable;
        // Hands over a copy of the list, so the test's own list stays independent of the
        // component's.
        reuse.rigidbodies = new List<PhysicsBody>(bodies);
        s.world.Place(rig);
    }

    [Fact]
    public void It_records_the_starting_poses_and_the_first_enabling_changes_nothing()
    {
        Setup();
        Assert.Equal(new[] { new Vector3(0, 3, 0), new Vector3(2, 3, 0) }, reuse.defaultLocalPos);
        Assert.Equal(new Vector3(0, 30, 0), Angles.ToEuler(reuse.defaultLocalRotation[1]), new Vec3Near(1e-3f));
        Assert.Equal(new Vector3(12, 3, 0), bodies[1].node.position);
    }

    [Fact]
    public void Enabled_again_after_a_fall_it_puts_the_bodies_back_at_rest()
    {
        Setup();
        bodies[1].angularVelocity = new Vector3(0, 4, 0);
        s.StepSeconds(0.5f);
        // Confirms the fall before the reset is tested; half a second at 9.81 m/s² drops a body
        // about 1.2 m, from 3 to below 2.
        Assert.True(bodies[0].node.localPosition.Y < 2);
        // Placing the rig was the first enabling, which only records the poses; switching off and
        // on makes the second, which restores them.
        reuse.enabled = false;
        reuse.enabled = true;
        foreach (var b in bodies)
        {
            Assert.Equal(Vector3.Zero, b.velocity);
            Assert.Equal(Vector3.Zero, b.angularVelocity);
        }
        s.Step();
        // The step lets gravity act again for 0.02 s, about 0.004 m, which the tolerance of 0.01
        // allows.
        Assert.Equal(new Vector3(10, 3, 0), bodies[0].node.position, new Vec3Near(0.01f));
        Assert.Equal(new Vector3(0, 30, 0), bodies[1].node.localEulerAngles, new Vec3Near(0.01f));
    }

    [Fact]
    public void Without_reuse_on_enable_only_the_operation_puts_them_back()
    {
        Setup(reuseOnEnable: false);
        s.StepSeconds(0.5f);
        reuse.enabled = false;
        reuse.enabled = true;
        Assert.True(bodies[0].node.localPosition.Y < 2);
        reuse.Reuse();
        // No step follows Reuse, so the recorded position must be back exactly.
        Assert.Equal(new Vector3(0, 3, 0), bodies[0].node.localPosition);
    }
}

sealed class Vec3Near : IEqualityComparer<Vector3>
{
    readonly float within;
    public Vec3Near(float within) => this.within = within;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;
    /// <summary>
    /// Vectors that count as equal need equal hashes, and closeness within a tolerance gives no
    /// other usable hash, so all share one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
