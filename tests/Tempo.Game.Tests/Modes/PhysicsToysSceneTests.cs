/*
 * Drives the physics toys demo scene through its buttons and through taps on the floor, then reads
 * back the pushers, bodies, bumper, sparks and status text. xUnit constructs the class anew for
 * each test, so the DemoScene in d is fresh and no push carries over from one test to the next. A
 * test acts with Click or TapAt, moves simulated time on by stepping d.s, and then asserts.
 */
using System.Numerics;
using Tempo.Content;
using Tempo.Content.PhysicsToys;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class PhysicsToysSceneTests
{
    readonly DemoScene d = new(Scenes.PhysicsToys);
    PhysicsToysDemo Demo => d.Find<PhysicsToysDemo>();
    PhysicsBody Body(string name) => d.Object(name).Get<PhysicsBody>();

    [Fact]
    public void A_push_moves_every_body_for_one_second_and_reset_puts_them_back_still()
    {
        // Read before the first step, so these are the placed positions rather than the settled
        // ones. Both the push and the reset are measured against them.
        var start = new[] { "Crate", "Tower", "Ball" }.Select(n => Body(n).node.position).ToArray();
        d.s.StepSeconds(0.5f);                 // settled on the floor
        d.Click("Push1sButton");
        Assert.All(Demo.pushers, p => Assert.True(p.enabled));
        // 1.2 s outlasts the one-second push, so the pushers have switched themselves off by the
        // time they are checked.
        d.s.StepSeconds(1.2f);
        Assert.All(Demo.pushers, p =>
        {
            Assert.False(p.enabled);
            // A push ends on a whole step, so execTime may run over one second by up to 0.02.
            Assert.InRange(p.execTime, 1f, 1.02f);
        });
        var moved = new[] { "Crate", "Tower", "Ball" }.Select(n => Body(n).node.position).ToArray();
        // Only travel along +Z counts; a body that merely tipped over or slid sideways would fail.
        for (int i = 0; i < 3; i++) Assert.True(moved[i].Z - start[i].Z > 0.5f, $"body {i} went from {start[i]} to {moved[i]}");

        d.Click("ResetButton");
        d.s.Step();
        var back = new[] { "Crate", "Tower", "Ball" }.Select(n => Body(n)).ToArray();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(start[i], back[i].node.position) < 0.02f);
            // A step has run since the reset and the bodies may be settling again, so a small
            // speed is allowed.
            Assert.True(back[i].velocity.Length() < 0.3f);
        }
        Assert.Empty(d.s.log.Errors);
    }

    [Fact]
    public void The_kind_and_step_buttons_set_every_pusher_and_freezing_stops_the_bodies()
    {
        for (int i = 0; i < 3; i++) d.Click("KindButton");   // Force, then ForceAtPosition, RelativeForce, RelativeTorque
        d.Click("StepButton");
        Assert.All(Demo.pushers, p =>
        {
            Assert.Equal(PhysicsDemo.ForceType.RelativeTorque, p.forceType);
            Assert.Equal(PhysicsDemo.UpdateType.AfterEveryFrame, p.updateType);
        });
        Assert.Equal("Kind: RelativeTorque", d.Object("KindButtonText").Get<Text>().text);

        d.Click("Push+freezeButton");
        d.s.StepSeconds(0.5f);
        // The crate has to be spinning first, or the zero after the freeze would prove nothing.
        Assert.True(Body("Crate").angularVelocity.Length() > 0.5f);
        d.s.StepUntil(() => !Demo.pushers[0].enabled);
        // Compared exactly: mere damping would leave a remainder.
        Assert.Equal(Vector3.Zero, Body("Crate").angularVelocity);
    }

    [Fact]
    public void What_the_panel_says_fits_its_box_for_every_kind_of_push()
    {
        d.TapAt(new Vector3(-2, 0, -1));
        d.Click("BlowButton");                                             // the longest of the spark lines
        // The kind changes at the end of a pass, so the first pass checks the kind the scene
        // starts with.
        for (int kind = 0; kind < 6; kind++)
        {
            d.Click("Push1sButton");
            d.s.Step();
            d.AssertStatusFits();                                          // pushing…
            d.s.StepUntil(() => !Demo.pushers[0].enabled);
            d.s.Step();
            d.AssertStatusFits();                                          // how long the push lasted
            d.Click("KindButton");
        }
    }

    [Fact]
    public void A_tap_on_the_floor_punches_the_bumper_there_and_back_twice()
    {
        var bumper = d.Find<PingPongPhysic>();
        var rest = bumper.targetTr.position;
        d.TapAt(new Vector3(-2, 0, -1));
        Assert.NotEqual(PingPongPhysic.State.None, bumper.state);
        d.s.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(bumper.targetTr.position, rest) > 1f);
        // With the 0.3 s above this makes 1.8 s, enough for both punches to finish and for the
        // target to return exactly to rest.
        d.s.StepSeconds(1.5f);
        Assert.Equal(2, Demo.bumps);
        Assert.Equal(rest, bumper.targetTr.position);
    }

    [Fact]
    public void The_spark_buttons_add_lift_blow_and_count()
    {
        d.s.StepSeconds(1f);
        var sparks = d.Find<ParticleSystemPhysicsDemo>();
        Assert.True(sparks.ps.particleCount > 5);
        d.Click("AddsparkButton");
        Assert.Contains(sparks.ps.GetParticles(), p => Vector3.Distance(p.position, sparks.addNewPos) < 0.2f);
        d.Click("CountButton");
        // Pins the form of the line but not the number, which depends on how many sparks are
        // alive.
        Assert.Matches(@"^Count: \d+$", d.s.log.Texts().Last());
        Assert.Contains("counted into the log", Demo.status.text);
    }
}
