/*
 * Checks that PhysicsDemo pushes a body with the right kind of force, at the right moment of the
 * frame, for the right length of time. Setup must come first in each test: it builds a scenario
 * with the wanted frame time, a box to be pushed and a separate pusher carrying the demo. Most
 * tests use VelocityChange with a force of 1, so the body's speed equals the time the demo has
 * added up in deltaTime. Some tests step the world, others call the physics callback directly to
 * isolate a single push.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class PhysicsDemoTests
{
    Scenario s;
    PhysicsBody body;
    PhysicsDemo demo;

    /// <summary>A floating 2 kg box turned a quarter to the right, and a pusher facing +Z beside it.</summary>
    void Setup(float frameTime, PhysicsDemo.UpdateType when, PhysicsDemo.ForceType kind, ForceMode mode, float force, bool enabled = true)
    {
        // Gravity and angular drag are off so that they cannot blur the effect of a push. The mass
        // of 2 separates the force modes that divide by mass from those that don't, and the
        // quarter turn separates the box's own axes from the world's.
        s = new Scenario(frameTime);
        s.Spawn<CoroutineActions>();
        var box = s.Spawn("Box");
        box.node.eulerAngles = new Vector3(0, 90, 0);
        box.Add<BoxCollider>();
        body = box.Add<PhysicsBody>();
        body.useGravity = false;
        body.mass = 2;
        body.angularDrag = 0;
        var pusher = s.Spawn("Pusher");
        demo = pusher.Add<PhysicsDemo>();
        demo.enabled = enabled;
        demo.rb = body;
        demo.updateType = when;
        demo.forceType = kind;
        demo.forceMode = mode;
        demo.force = force;
    }

    /// <summary>
    /// Compares by distance between the vectors, so the tolerance covers the whole error and not
    /// each component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");

    /// <summary>One push of F = forward (+Z) × 0.02 s × 100 = 2, taken by each force mode.</summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f)]
    [InlineData(ForceMode.Impulse, 1f)]          // ÷ 2 kg
    [InlineData(ForceMode.Acceleration, 0.04f)]  // over the 0.02 s step
    [InlineData(ForceMode.Force, 0.02f)]         // ÷ 2 kg, over the step
    public void Each_force_mode_is_passed_to_the_body(ForceMode mode, float expected)
    {
        // The frame is as long as one physics step, so a single Step holds exactly one push.
        Setup(0.02f, PhysicsDemo.UpdateType.EveryPhysicsStep, PhysicsDemo.ForceType.Force, mode, 100);
        s.Step();
        Near(new Vector3(0, 0, expected), body.velocity);
    }

    /// <summary>The kinds of push, as velocity changes: the box is turned so that its own forward is world +X.</summary>
    [Theory]
    [InlineData(PhysicsDemo.ForceType.Force, 0, 0, 2, 0, 0, 0)]
    [InlineData(PhysicsDemo.ForceType.RelativeForce, 2, 0, 0, 0, 0, 0)]
    [InlineData(PhysicsDemo.ForceType.Torque, 0, 0, 0, 0, 0, 2)]
    [InlineData(PhysicsDemo.ForceType.RelativeTorque, 0, 0, 0, 2, 0, 0)]
    [InlineData(PhysicsDemo.ForceType.ForceAtPosition, 0, 0, 2, 0, 2, 0)]   // applied 1 m to the left: turns it right
    public void Each_kind_of_push_reaches_the_body(PhysicsDemo.ForceType kind, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        Setup(0.02f, PhysicsDemo.UpdateType.EveryPhysicsStep, kind, ForceMode.VelocityChange, 100);
        // Only the ForceAtPosition case depends on this. The arm (-1, 0, 0) crossed with the push
        // (0, 0, 2) gives (0, 2, 0), the expected spin.
        demo.position = new Vector3(-1, 0, 0);
        // Called directly, without a world step, so the velocities read are the bare change from
        // one push.
        demo.OnPhysicsStep();
        Near(new Vector3(vx, vy, vz), body.velocity);
        Near(new Vector3(wx, wy, wz), body.angularVelocity);
    }

    [Fact]
    public void An_explosion_pushes_away_from_its_centre_unscaled_by_time()
    {
        // The ordinary force is 0, so the motion can only come from explosionForce. The body gains
        // the full 3; scaled by the 0.02 s step it would gain 0.06. The radius of 0 brings no
        // fall-off over the 4 m distance.
        Setup(0.02f, PhysicsDemo.UpdateType.EveryPhysicsStep, PhysicsDemo.ForceType.Explosion, ForceMode.VelocityChange, 0);
        demo.explosionForce = 3;
        demo.explosionPosition = new Vector3(-4, 0, 0);
        demo.explosionRadius = 0;
        demo.OnPhysicsStep();
        Near(new Vector3(3, 0, 0), body.velocity);
    }

    /// <summary>0.05 s frames hold two physics steps (0.04 s), the third frame three: each moment pushes
    /// with the time it covers.</summary>
    [Theory]
    [InlineData(PhysicsDemo.UpdateType.EveryFrame, 1, 0.05f)]
    [InlineData(PhysicsDemo.UpdateType.AfterEveryFrame, 1, 0.05f)]
    [InlineData(PhysicsDemo.UpdateType.EveryPhysicsStep, 1, 0.04f)]
    [InlineData(PhysicsDemo.UpdateType.EveryPhysicsStep, 2, 0.10f)]
    public void Each_moment_pushes_with_the_time_it_covers(PhysicsDemo.UpdateType when, int frames, float expected)
    {
        Setup(0.05f, when, PhysicsDemo.ForceType.Force, ForceMode.VelocityChange, 1);
        // For two frames with physics steps: the first 0.05 s runs two steps and carries 0.01 s
        // over, the second has 0.06 s and runs three, so five steps of 0.02 s give 0.10.
        s.Step(frames);
        Assert.Equal(expected, demo.deltaTime, 5);
        Near(new Vector3(0, 0, expected), body.velocity);
    }

    [Fact]
    public void After_every_frame_comes_after_the_frame_callbacks()
    {
        Setup(0.05f, PhysicsDemo.UpdateType.AfterEveryFrame, PhysicsDemo.ForceType.Force, ForceMode.VelocityChange, 1);
        var probe = s.Spawn<Probe>();
        probe.demo = demo;
        s.Step(2);
        // The probe reads 0 in the first frame and the first frame's 0.05 in the second. A push
        // made before the probe's callback would already show 0.05 in the first.
        Assert.Equal(new[] { 0f, 0.05f }, probe.seen);
    }

    sealed class Probe : Behaviour
    {
        public PhysicsDemo demo;
        public readonly List<float> seen = new();
        protected internal override void OnFrame() => seen.Add(demo.deltaTime);
    }

    [Fact]
    public void A_disabled_demo_pushes_nothing_until_it_runs_for_one_second()
    {
        Setup(1f / 60, PhysicsDemo.UpdateType.EveryPhysicsStep, PhysicsDemo.ForceType.Force, ForceMode.VelocityChange, 1, enabled: false);
        s.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, body.velocity);

        demo.EnableFor1Sec();
        Assert.True(demo.enabled);
        s.StepUntil(() => !demo.enabled);
        Assert.Equal(1f, demo.execTime, 1);
        // Time is added in whole frames until it reaches a second, so it may overshoot by up to
        // one frame; 1e-4 is slack for float sums.
        Assert.InRange(demo.execTime, 1f, 1f + 1f / 60 + 1e-4f);
        Assert.Equal(1f, demo.deltaTime, 2);           // fifty steps of 0.02 s
        var after = body.velocity;
        Near(new Vector3(0, 0, demo.deltaTime), after);
        s.StepSeconds(0.5f);
        // Exact equality: one further push after the demo switched itself off would change the
        // speed.
        Assert.Equal(after, body.velocity);
    }

    [Fact]
    public void Enabling_again_during_a_run_starts_a_full_second_over()
    {
        Setup(1f / 60, PhysicsDemo.UpdateType.EveryPhysicsStep, PhysicsDemo.ForceType.Force, ForceMode.VelocityChange, 1, enabled: false);
        demo.EnableFor1Sec();
        s.StepSeconds(0.5f);
        demo.EnableFor1Sec();
        // This is 1.25 s after the first call but 0.75 s into the second, so the demo is still
        // enabled only if the first run's end was cancelled.
        s.StepSeconds(0.75f);
        Assert.True(demo.enabled);
        s.StepUntil(() => !demo.enabled);
        // The count restarts with the second call; carried over from the first it would end near
        // 1.5.
        Assert.InRange(demo.execTime, 1f, 1.02f);
        Assert.Equal(1f, demo.deltaTime, 2);
    }

    [Fact]
    public void The_freezing_run_leaves_the_body_motionless()
    {
        Setup(1f / 60, PhysicsDemo.UpdateType.EveryPhysicsStep, PhysicsDemo.ForceType.ForceAtPosition, ForceMode.Force, 300, enabled: false);
        // Pushing off centre makes the box both travel and spin, so the freeze has two velocities
        // to clear. Each step adds 300 × 0.02 ÷ 2 kg × 0.02 s = 0.06 m/s, about 1.5 after half a
        // second.
        demo.position = new Vector3(0.5f, 0.5f, 0);
        demo.EnableFor1SecAndFreeze();
        s.StepSeconds(0.5f);
        // Shows that the body really was moving; otherwise the zeros below would prove nothing.
        Assert.True(body.velocity.Length() > 0.1f && body.angularVelocity.Length() > 0.1f);
        s.StepUntil(() => !demo.enabled);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        var at = body.node.position;
        s.StepSeconds(0.5f);
        Assert.Equal(at, body.node.position);
    }

    [Fact]
    public void Reset_puts_the_object_back_still_at_its_reset_pose()
    {
        Setup(1f / 60, PhysicsDemo.UpdateType.EveryFrame, PhysicsDemo.ForceType.Force, ForceMode.VelocityChange, 60);
        // The first demo sits on the pusher, so a second one is put on the box to hold the box's
        // reset pose. It stays disabled: ResetPos is called directly and needs no frames.
        var own = body.sceneObject.Add<PhysicsDemo>();
        own.rb = body;
        own.enabled = false;
        own.resetPos = new Vector3(1, 2, 3);
        own.resetRot = new Vector3(0, 0, 90);
        s.StepSeconds(0.5f);
        // Stops the pusher first, or its next push would move the box off the reset pose during
        // the step below.
        demo.enabled = false;
        own.ResetPos();
        Assert.Equal(Vector3.Zero, body.velocity);
        // The pose is read after a step, to show that the simulation keeps it and does not restore
        // the old one.
        s.Step();
        Near(new Vector3(1, 2, 3), body.node.position);
        Near(new Vector3(0, 0, 90), body.node.eulerAngles, 0.01f);
    }

    [Fact]
    public void Without_a_body_it_says_so_once()
    {
        Setup(1f / 60, PhysicsDemo.UpdateType.EveryFrame, PhysicsDemo.ForceType.Force, ForceMode.Force, 1);
        demo.rb = null;
        s.Step(5);
        // Five frames and one error: the complaint is not repeated each frame, and no time is
        // counted as pushed.
        Assert.Single(s.log.Errors);
        Assert.Equal(0f, demo.deltaTime);
    }
}
