/*
 * Drives a kinematic body with an animation clip through a loose crate and into a static trigger,
 * and reads the contact events both sides logged. It steps past the entry first and then past the
 * exit, so a repeated enter or leave would show up in the counts.
 */
using System.Numerics;

namespace Tempo.Engine.Tests.Physics;

public class AnimatedBodyTests
{
    [Fact]
    public void A_kinematic_body_driven_by_a_clip_enters_a_static_trigger_once_and_pushes_crates_on_the_way()
    {
        var s = new Scenario();
        Build.Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var finish = Build.Box(s, "Finish", new Vector3(6, 1, 0), new Vector3(1, 2, 4), trigger: true, tag: "Finish");
        var finishLog = finish.Add<ContactLog>();
        var crate = Build.Box(s, "Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f));
        var crateBody = Build.Body(crate, kinematic: false);

        var stage = s.Spawn("Stage");
        var bus = s.Spawn("Bus", stage.node);
        bus.node.localPosition = new Vector3(-4, 0.75f, 0);
        bus.Add<BoxCollider>().size = new Vector3(2, 1.5f, 1.5f);
        Build.Body(bus, kinematic: true);
        var busLog = bus.Add<ContactLog>();
        // The clip finds the bus by its name under the stage. It covers 12 units in 4 s, so 3
        // units a second: x is -4 + 3 * 3 = 5 after 3 s.
        var drive = new AnimationClip("Drive").Position("Bus", Tangents.Linear, (0, new Vector3(-4, 0.75f, 0)), (4, new Vector3(8, 0.75f, 0)));
        stage.Add(new ClipPlayer { clip = drive }); // plays on enable

        s.StepSeconds(3f);
        Assert.Equal(5f, bus.node.position.X, 1); // its front reached the volume (x = 5.5) at about 2.83 s
        // The crate, shoved ahead, gets there first; the bus enters once.
        Assert.Equal(new[] { "entered Crate", "entered Bus" }, finishLog.events.Where(e => e.StartsWith("entered")));
        Assert.Equal(new[] { "entered Finish" }, busLog.events.Where(e => e.Contains("Finish")));
        Assert.True(crateBody.node.position.X > 2f, $"the bus pushes the crate ahead of it: {crate.node.position}");

        // The back of the bus clears the far side of the volume (x = 6.5) when its centre is at
        // 7.5, at about 3.83 s. These 2 s therefore include the exit and the end of the clip,
        // where the bus stays at 8.
        s.StepSeconds(2f);
        Assert.Equal(1, finishLog.Count("entered Bus"));
        Assert.Equal(1, finishLog.Count("left Bus"));
        Assert.Equal(new[] { "entered Finish", "left Finish" }, busLog.events.Where(e => e.Contains("Finish")));
        Assert.Equal(8f, bus.node.position.X, 3);
        Assert.DoesNotContain(finishLog.events, e => e.Contains("Ground")); // two static colliders never report each other
    }
}
