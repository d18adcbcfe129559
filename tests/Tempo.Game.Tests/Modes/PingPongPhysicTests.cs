/*
 * Tests how PingPongPhysic carries a target out and back, when it raises its two events, and what
 * it does with requests that arrive during a move. The constructor hangs a puck from a holder at
 * (0, 0, 5), so the puck's local and world positions differ, and records each event with its frame
 * number. Tests start a move with Execute or one of the aiming methods, step fixed frames, and
 * compare the record and the puck's position with worked-out values.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class PingPongPhysicTests
{
    // 0.15 s frames: the turning point is reached on frame 4 (0.6 s), the end on frame 7 (1.05 s).
    readonly Scenario s = new(frameTime: 0.15f);
    readonly PingPongPhysic mover;
    readonly Node target;
    readonly List<string> events = new();

    public PingPongPhysicTests()
    {
        var holder = s.Spawn("Holder");
        holder.node.position = new Vector3(0, 0, 5);
        target = s.Spawn("Puck", holder.node).node;
        target.localPosition = new Vector3(1, 0, 0);
        mover = s.Spawn<PingPongPhysic>("Mover");
        mover.targetTr = target;
        // The frame number goes into the text, so one list comparison checks the order, the number
        // and the timing of the events.
        mover.OnMaxReachedEvent.Add(() => events.Add($"max {s.frame}"));
        mover.OnStoppedEvent.Add(() => events.Add($"stopped {s.frame}"));
    }

    [Fact]
    public void A_move_goes_out_along_the_curve_turns_at_half_time_and_ends_exactly_at_rest()
    {
        mover.Execute();
        Assert.Equal(PingPongPhysic.State.Ping, mover.state);
        var z = new List<float>();
        // z[i] is the offset after frame i + 1, so z[3] belongs to the turning point on frame 4.
        for (int i = 0; i < 7; i++) { s.Step(); z.Add(target.localPosition.Z); }

        Assert.Equal(new[] { "max 4", "stopped 7" }, events);
        Assert.Equal(3f, z[3]);                                    // snapped to the full displacement
        Assert.Equal(new Vector3(1, 0, 0), target.localPosition);  // back exactly
        Assert.Equal(PingPongPhysic.State.None, mover.state);
        Assert.Equal(0f, mover.progress);
        // Smooth out and back: rising, then falling, never past the full length.
        Assert.True(z[0] > 0 && z[0] < z[1] && z[1] < z[2] && z[2] < 3);
        Assert.True(z[4] < 3 && z[5] < z[4] && z[5] > 0);
        // Two frames make 0.3 s, so the offset is the full length, 3, times the curve's value at
        // 0.3.
        Assert.Equal(3 * mover.moveCurve.Evaluate(0.3f), z[1], 5);
    }

    [Theory]
    [InlineData(true, new[] { "max 4", "stopped 7", "max 11", "stopped 14" })]
    [InlineData(false, new[] { "max 4", "stopped 7" })]
    public void Requests_during_a_move_make_at_most_one_more(bool queue, string[] expected)
    {
        // Three requests come during the first move, one after frame 2 and two after frame 5. With
        // the queue on they collapse into a single extra move, which turns at 7 + 4 = 11 and stops
        // at 7 + 7 = 14; with it off they are dropped. The run goes on to frame 25, past frame 21
        // where a third move would have ended.
        mover.isQueueExectution = queue;
        mover.Execute();
        s.Step(2);
        mover.Execute();
        s.Step(3);
        mover.Execute();
        mover.Execute();
        s.Step(20);
        Assert.Equal(expected, events);
        Assert.Equal(new Vector3(1, 0, 0), target.localPosition);
    }

    [Fact]
    public void Aiming_at_a_point_sets_a_unit_direction_and_the_length()
    {
        // The offset is (1, 4, 5) - (1, 0, 5) = (0, 4, 0), which splits into the unit direction
        // (0, 1, 0) and the length 4. The call also starts the move, so no Execute follows.
        mover.ExecuteTargetPosition(new Vector3(1, 4, 5));     // the puck is at (1, 0, 5)
        Assert.Equal(new Vector3(0, 1, 0), mover.direction);
        Assert.Equal(4f, mover.distance);
        s.Step(4);
        Assert.Equal(new Vector3(1, 4, 0), target.localPosition);
    }

    [Fact]
    public void Aiming_during_a_move_changes_the_next_move_only()
    {
        mover.Execute();
        s.Step(2);
        // Measured from the rest position (1, 0, 5), not from where the puck is on frame 2. It is
        // then displaced along Z, and measuring from there would tilt the direction.
        mover.ExecuteTargetPosition(new Vector3(-1, 0, 5));    // two to the left of where the puck rests
        Assert.Equal(new Vector3(-1, 0, 0), mover.direction);
        Assert.Equal(2f, mover.distance);
        s.Step(2);
        Assert.Equal(new Vector3(1, 0, 3), target.localPosition);   // this move still turns where it was going
        // The third event is the queued move's turning point, where the puck is at full length: 1
        // - 2 = -1.
        s.StepUntil(() => events.Count == 3);
        Assert.Equal(new Vector3(-1, 0, 0), target.localPosition);  // the queued one goes left
    }

    [Fact]
    public void Aiming_at_the_target_itself_keeps_a_unit_direction()
    {
        // The offset is zero and has no direction; normalising it would give NaN. The earlier
        // direction is kept and only the length becomes 0.
        mover.ExecuteTargetPosition(target.position);
        Assert.Equal(new Vector3(0, 0, 1), mover.direction);
        Assert.Equal(0f, mover.distance);
    }

    [Fact]
    public void A_tap_on_a_collider_sends_the_target_there_twice()
    {
        var eye = s.Spawn("Eye");
        eye.tag = Camera.MainCameraTag;
        eye.node.position = new Vector3(1, 10, 5);
        eye.node.eulerAngles = new Vector3(90, 0, 0);             // looking straight down at the puck
        eye.Add<Camera>();
        var floor = s.Spawn("Floor");
        // The box is 1 high and centred at -2.5, so its top is at -2, two below the puck. The puck
        // has no collider and does not stop the ray.
        floor.node.position = new Vector3(1, -2.5f, 5);
        floor.Add<BoxCollider>().size = new Vector3(10, 1, 10);

        s.input.MoveTo(270, 480);
        s.Step();
        mover.ExecuteRaycast();
        Assert.Equal(new Vector3(0, -1, 0), mover.direction, new Vec3Near(1e-5f));
        Assert.Equal(2f, mover.distance, 4);
        s.Step(20);
        // One frame was stepped before the request, so the usual 4 and 7 become 5 and 8, and the
        // second move follows 7 frames later.
        Assert.Equal(new[] { "max 5", "stopped 8", "max 12", "stopped 15" }, events);

        events.Clear();
        // The mask holds layer 5 alone, so the ray finds nothing and no move may start.
        mover.raycastLayer = 1 << 5;                                 // the floor is not on it
        mover.ExecuteRaycast();
        s.Step(10);
        Assert.Empty(events);
    }

    [Fact]
    public void Reading_the_events_again_is_traced_when_debugging()
    {
        mover.isDebug = true;
        mover.Execute();
        s.Step(7);
        Assert.Equal(new[]
        {
            "<color=#00FF00>PingPongPhysic: Event OnMaxReachedEvent is called</color>",
            "<color=#00FF00>PingPongPhysic: Event OnStoppedEvent is called</color>",
        }, s.log.Texts());
    }

    [Fact]
    public void No_duration_plays_the_move_in_two_frames()
    {
        // With no time to fill, the first frame reaches the turning point and the second the end;
        // a negative time must finish in two frames as well.
        mover.time = 0;
        mover.Execute();
        s.Step(2);
        Assert.Equal(new[] { "max 1", "stopped 2" }, events);
        mover.time = -1;
        mover.Execute();
        s.Step(2);
        Assert.Equal(PingPongPhysic.State.None, mover.state);
    }
}
