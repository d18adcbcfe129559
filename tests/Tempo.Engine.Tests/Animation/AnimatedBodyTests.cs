/*
 * Runs animation, physics and triggers together: an Animator moves a kinematic body, and the
 * body's collider must be noticed entering a tagged trigger volume. Level builds the scene and
 * leaves the bus parked until a test sets the Move trigger. Arrivals sits on the bus and notes the
 * game time of each entry, so the tests can check how often and when the finish was reached.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Animation;

/// <summary>The level stories: animated kinematic bodies race into tagged trigger volumes.</summary>
public class AnimatedBodyTests
{
    sealed class Arrivals : Behaviour
    {
        public readonly List<double> at = new();
        protected internal override void OnTriggerEntered(Collider other) { if (other.tag == "Finish") at.Add(world.clock.gameTime); }
    }

    /// <summary>
    /// The bus is a 1 m cube starting at the origin, and the near face of the finish zone is at z =
    /// 9.5.
    /// </summary>
    static (Scenario s, Animator anim, Arrivals arrivals) Level()
    {
        var s = new Scenario(frameTime: 1f / 60);
        var finish = s.Spawn("Finish");
        finish.tag = "Finish";
        finish.node.position = new Vector3(0, 0, 10);
        var zone = finish.Add<BoxCollider>();
        zone.size = new Vector3(4, 4, 1);
        zone.isTrigger = true;

        var drive = new AnimationClip("Drive").Position("", Tangents.Linear, (0, Vector3.Zero), (4, new Vector3(0, 0, 20)));
        // Holds the bus at the origin, so nothing moves before the trigger is set.
        var park = new AnimationClip("Park").Position("", (0, Vector3.Zero), (1, Vector3.Zero));
        var controller = new AnimatorController("Bus").State("Park", park).State("Drive", drive).Trigger("Move");
        controller.Transition("Park", "Drive").If("Move");

        var bus = s.Spawn("Bus");
        var box = bus.Add<BoxCollider>();
        box.size = Vector3.One;
        var body = bus.Add<PhysicsBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var arrivals = bus.Add<Arrivals>();
        var anim = bus.Add<Animator>();
        anim.controller = controller;
        return (s, anim, arrivals);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_bus_driven_by_its_animator_enters_the_finish_once_and_sooner_when_sped_up(float speed)
    {
        var (s, anim, arrivals) = Level();
        anim.speed = speed;
        anim.SetTrigger("Move");
        s.StepSeconds(5);
        // The clip runs on to z = 20, right through the zone and out of it, and that must still
        // give one entry.
        Assert.Single(arrivals.at);
        // Faces meet when the bus has come 9 m: 1.8 s of clip time at 5 m/s.
        Assert.InRange(arrivals.at[0], 1.8 / speed - 0.001, 1.8 / speed + 0.07);
    }

    [Fact]
    public void A_switched_off_animator_leaves_the_bus_short_of_the_finish()
    {
        var (s, anim, arrivals) = Level();
        anim.SetTrigger("Move");
        s.StepSeconds(1);
        anim.enabled = false;
        s.StepSeconds(4);
        Assert.Empty(arrivals.at);
        // One second at 5 m/s, less the first frame, which goes to the transition: 59/60 * 5 is
        // about 4.92.
        Assert.InRange(anim.node.position.Z, 4.9f, 5.2f);
    }
}
