/*
 * Checks how CameraMover follows an anchor, ends a move and returns to its default pose. Each test
 * starts with the rig placed at (1, 2, 3), which becomes its default position, and an anchor ten
 * units away along X, turned by 90 degrees. Stepped frames then close the gap.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Flow;

public class CameraMoverTests
{
    readonly Scenario s = new();
    readonly CameraMover rig;
    readonly Node anchor;

    public CameraMoverTests()
    {
        var rigObject = new SceneObject("Rig");
        rigObject.node.position = new Vector3(1, 2, 3);
        rig = rigObject.Add<CameraMover>();
        s.world.Place(rigObject);
        anchor = s.Spawn("Anchor").node;
        anchor.position = new Vector3(11, 2, 3);
        anchor.localEulerAngles = new Vector3(0, 90, 0);
    }

    [Fact]
    public void An_instant_move_stands_on_the_anchor_at_once_then_follows_it_with_the_default_rate()
    {
        Assert.Equal(new Vector3(1, 2, 3), rig.defaultPosition);
        // A speed of -1 is not used as a rate; it leaves the current one, here the default of 1,
        // in force.
        rig.SetAndMoveToTarget(anchor, isInstantMove: true, speed: -1);
        Assert.Equal(anchor.position, rig.node.position);
        Assert.True(Quaternion.Dot(anchor.rotation, rig.node.rotation) > 0.99999f);

        anchor.position += new Vector3(0, 6, 0);
        s.Step();
        // One frame closes 1/60 of the gap with the default rate of 1.
        Assert.Equal(2 + 6 / 60f, rig.node.position.Y, 4);
        s.StepSeconds(10);
        Assert.True(rig.isMove);                         // always moving: never "arrived"
        Assert.Equal(anchor.position.Y, rig.node.position.Y, 1);
    }

    [Fact]
    public void A_given_rate_stays_for_later_moves_until_another_call_changes_it()
    {
        rig.SetAndMoveToTarget(anchor, isInstantMove: false, speed: 5);
        s.Step();
        // The gap of 10 shrinks by 5/60 in one frame, which moves the rig by 0.833 to X = 1.833.
        Assert.Equal(1 + 10 * 5 / 60f, rig.node.position.X, 4);
        Assert.Equal(5, rig.smooth);
        rig.ChangeDefaultSpeed(2);
        rig.AttachToPlayerCameraTr(anchor);
        Assert.Equal(2, rig.smooth);
        Assert.Equal(anchor.position, rig.node.position);
    }

    [Fact]
    public void Without_always_moving_a_target_within_the_squared_reach_ends_the_move_without_moving()
    {
        rig.isAlwaysMoving = false;
        // A target 0.2 away counts as reached because its squared distance is 0.04; the return
        // home, by contrast, goes on until the plain distance is under 0.05.
        anchor.position = rig.node.position + new Vector3(0.2f, 0, 0);
        rig.SetAndMoveToTarget(anchor, false, -1);
        s.Step();
        Assert.False(rig.isMove);
        Assert.Equal(new Vector3(1, 2, 3), rig.node.position);
    }

    [Fact]
    public void Returning_home_needs_a_target_and_stops_within_the_reach_of_the_default_pose()
    {
        rig.MoveAtDefaultPosition();
        rig.node.position = new Vector3(5, 2, 3);
        s.Step();
        Assert.False(rig.isMove);                       // no current target: ends at once
        Assert.Equal(new Vector3(5, 2, 3), rig.node.position);

        rig.SetAndMoveToTarget(anchor, true, 3);
        rig.MoveAtDefaultPosition();
        Assert.True(s.StepUntil(() => !rig.isMove, 600));
        // At rate 3 a frame closes 3/60, or 5%, of the gap, so the first distance under 0.05 is
        // still about 0.0475 or more.
        Assert.InRange(Vector3.Distance(rig.node.position, rig.defaultPosition), 0.04f, 0.05f);
        Assert.True(Quaternion.Dot(rig.defaultRotation, rig.node.rotation) > 0.999f);
    }

    [Fact]
    public void Disable_and_enable_switch_the_rig_object()
    {
        rig.Disable();
        Assert.False(rig.sceneObject.activeSelf);
        // Instance still answers while the object is switched off, so a caller can enable the rig
        // again through it.
        Assert.Same(rig, CameraMover.Instance);
        CameraMover.Instance.Enable();
        Assert.True(rig.sceneObject.activeSelf);
    }
}
