/*
 * Pins down the frame-by-frame timing of IndependedMoveSystem, which moves and turns nodes by
 * timed requests, by paths followed at a speed and by repeated paths with a random pause. The
 * constructor spawns one system in a scenario with 0.25 s frames; a test makes its nodes with Box,
 * hands in requests, steps, and compares positions after known frames. End actions built by End
 * add their name and frame to the shared list, so one comparison shows which ran, when and in what
 * order. The last tests cover Attach, the singleton rule and RepeatMoveScript, which passes its
 * own object to the system.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class IndependedMoveSystemTests
{
    // Quarter-second frames keep the fractions exact.
    readonly Scenario s = new(frameTime: 0.25f);
    readonly IndependedMoveSystem moves;
    readonly List<string> ends = new();

    public IndependedMoveSystemTests()
    {
        moves = s.Spawn<IndependedMoveSystem>("Moves");
    }

    Node Box(string name = "Box", float x = 0, float y = 0, float z = 0)
    {
        var o = s.Spawn(name);
        o.node.position = new Vector3(x, y, z);
        return o.node;
    }

    /// <summary>
    /// The frame is read when the action runs, not when it is made, so "move@5" means it ended in
    /// frame 5.
    /// </summary>
    Action End(string what) => () => ends.Add(what + "@" + s.frame);

    /// <summary>
    /// Compares by distance, since positions that went through a parent's rotation or a path step
    /// may be off by rounding.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_reaches_its_end_in_the_frame_its_time_runs_out_and_ends_one_frame_later()
    {
        var box = Box(x: 2);
        moves.Move(box, new Vector3(6, 0, 0), 1, false, End("move"));
        var seen = new List<float>();
        // Four units in 1 s is one unit a frame. Frame 4 lands on 6; frame 5 moves nothing, runs
        // the end action and drops the request.
        for (int i = 0; i < 5; i++) { s.Step(); seen.Add(box.position.X); }

        Assert.Equal(new[] { 3f, 4f, 5f, 6f, 6f }, seen);
        Assert.Equal(new[] { "move@5" }, ends);
        Assert.Empty(moves.moveRequests);
    }

    public static TheoryData<string> Kinds => new() { "Move", "MoveLocal", "Rotate", "LocalRotate" };

    [Theory, MemberData(nameof(Kinds))]
    public void Smoothing_puts_every_timed_kind_through_the_curve_and_clamps_what_it_gives(string kind)
    {
        // Half the way at a quarter of the time, past the end (clamped) at three quarters.
        moves.smoothCurve = Curve.Build(Tangents.Linear, new[] { (0f, 0f), (0.25f, 0.5f), (0.75f, 1.5f), (1f, 1f) });
        // A parent that is both shifted and turned keeps world and local values apart, so a kind
        // that mixed them up would give the wrong progress.
        var parent = Box("Parent", x: 10);
        parent.rotation = Angles.Euler(0, 90, 0);
        var box = s.Spawn("Box", parent).node;
        var turned = Angles.Euler(0, 80, 0);

        // Divides the way covered by the whole way, 4 units or 80 degrees, so one expected list
        // fits all four kinds.
        Func<float> progress = kind switch
        {
            "Move" => () => (box.position.X - 10) / 4,
            "MoveLocal" => () => box.localPosition.Y / 4,
            "Rotate" => () => Angles.Between(box.rotation, parent.rotation) / 80,
            _ => () => Angles.Between(box.localRotation, Quaternion.Identity) / 80,
        };
        switch (kind)
        {
            case "Move": moves.Move(box, new Vector3(14, 0, 0), 1, true); break;
            case "MoveLocal": moves.MoveLocal(box, new Vector3(0, 4, 0), 1, true); break;
            // Turns by the local 80 degrees first and by the parent second, which gives the world
            // rotation that lies 80 degrees from the box's start.
            case "Rotate": moves.Rotate(box, Quaternion.Concatenate(turned, parent.rotation), 1, true); break;
            default: moves.LocalRotate(box, turned, 1, true); break;
        }

        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { s.Step(); seen.Add(progress()); }
        // At 0.5 s the curve is midway between 0.5 and 1.5, so 1. At 0.75 s it gives 1.5, which is
        // clamped to 1; unclamped, the box would overshoot its end.
        Assert.Equal(new[] { 0.5f, 1f, 1f, 1f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Asking_again_for_the_same_target_restarts_from_where_it_is_and_only_the_new_end_action_runs()
    {
        var box = Box();
        moves.Move(box, new Vector3(4, 0, 0), 1, false, End("first"));
        s.Step(2);
        Assert.Equal(2f, box.position.X);
        // Starts from x 2, where the first move has brought the box. In 0.5 s, two frames, z goes
        // 0, 2, 4, and the end follows in frame 5. The first move would have ended in that frame
        // too, so its missing entry shows that it was replaced.
        moves.Move(box, new Vector3(2, 0, 4), 0.5f, false, End("second"));
        Assert.Single(moves.moveRequests);
        s.Step();
        Near(new Vector3(2, 0, 2), box.position);
        s.Step(3);
        Near(new Vector3(2, 0, 4), box.position);
        Assert.Equal(new[] { "second@5" }, ends);
    }

    [Fact]
    public void A_world_move_and_a_local_move_of_one_target_both_apply_the_local_one_last()
    {
        var parent = Box("Parent", x: 100);
        var box = s.Spawn("Box", parent).node;
        // World and local moves are kept in separate lists, so the second request does not replace
        // the first as one of the same kind would.
        moves.Move(box, new Vector3(0, 0, 0), 1, false);
        moves.MoveLocal(box, new Vector3(0, 8, 0), 1, false);
        Assert.Single(moves.moveRequests);
        Assert.Single(moves.localMoveRequests);
        s.Step();
        // The world move set x to 75 (a quarter of the way from 100 to 0), the local move then set the
        // whole local position: y is a quarter of 8 and x is back on the parent.
        Near(new Vector3(0, 2, 0), box.localPosition);
    }

    [Fact]
    public void MoveWithSpeed_takes_its_time_from_the_distance_and_refuses_a_speed_of_zero_or_less()
    {
        var box = Box();
        moves.MoveWithSpeed(box, new Vector3(0, 0, 3), 6, false, End("far"));
        // 3 units at a speed of 6 take 0.5 s: two frames of moving, with the end in frame 3.
        Assert.Equal(0.5f, moves.moveRequests[0].duration);

        var still = Box("Still", x: 1);
        // No distance means a duration of 0, and such a move ends in its first frame, not one
        // frame after it.
        moves.MoveWithSpeed(still, new Vector3(1, 0, 0), 5, false, End("here"));
        moves.MoveWithSpeed(Box("Stuck"), new Vector3(9, 0, 0), 0, false, End("never"));
        moves.MoveWithSpeed(Box("Back"), new Vector3(9, 0, 0), -1, false, End("never"));
        Assert.Equal(2, s.log.Count("Cant move with 0 or negative speed"));
        // The two refused calls leave a log line each and no request, so their end actions cannot
        // run.
        Assert.Equal(2, moves.moveRequests.Count);

        s.Step();
        Assert.Equal(new[] { "here@1" }, ends);
        // Compared exactly, so a NaN from dividing by the zero duration would show.
        Assert.Equal(new Vector3(1, 0, 0), still.position);
        s.Step(2);
        Assert.Equal(new[] { "here@1", "far@3" }, ends);
    }

    [Fact]
    public void A_request_whose_target_is_destroyed_is_dropped_without_its_end_action()
    {
        var box = Box();
        var path = new List<Node> { Box("P1", x: 5) };
        moves.Move(box, new Vector3(4, 0, 0), 1, false, End("move"));
        moves.GoPath(box, path, 1, 0, false, false, End("path"));
        // One request in each of three lists for the same target, so the cleanup is checked for
        // moves, paths and repeated moves alike.
        moves.DoRepeativeMove(box, new[] { Vector3.Zero, Vector3.UnitX }, 1, new Vector2(1, 1), false, false, 0, End("repeat"));
        s.Step();
        World.DestroyObject(box.sceneObject);
        // 2.5 s is long enough for the move to have ended and the repeat to have restarted, had
        // the box lived.
        s.Step(10);
        Assert.Empty(ends);
        Assert.Empty(moves.moveRequests);
        Assert.Empty(moves.pathRequests);
        Assert.Empty(moves.repeativeMoveData);
    }

    [Fact]
    public void An_end_action_may_ask_again_and_the_new_request_moves_in_the_same_frame()
    {
        var box = Box();
        moves.Move(box, new Vector3(1, 0, 0), 0.25f, false, () =>
        {
            ends.Add("first@" + s.frame);
            // Adds a request while the system is handling the one that just ended. The new one
            // still gets its 0.25 s of frame 2, half of its 0.5 s, so z is 0.5.
            moves.Move(box, new Vector3(1, 0, 1), 0.5f, false, End("second"));
        });
        s.Step();
        Near(new Vector3(1, 0, 0), box.position);
        s.Step();
        Assert.Equal(new[] { "first@2" }, ends);
        Near(new Vector3(1, 0, 0.5f), box.position);
    }

    [Fact]
    public void A_path_is_followed_at_its_speed_landing_on_each_point_and_ends_in_the_frame_it_arrives()
    {
        var box = Box();
        var path = new List<Node> { Box("A", x: 1), Box("B", x: 1, z: 1.5f) };
        moves.GoPath(box, path, 2, 100, false, true, End("path"));
        var seen = new List<Vector3>();
        for (int i = 0; i < 4; i++) { s.Step(); seen.Add(box.position); }

        // Half a unit a frame: on A after two frames, then 1.5 units along z in three more... the
        // fourth frame is the third of the second leg.
        Near(new Vector3(0.5f, 0, 0), seen[0]);
        Near(new Vector3(1, 0, 0), seen[1]);
        Near(new Vector3(1, 0, 0.5f), seen[2]);
        Near(new Vector3(1, 0, 1f), seen[3]);
        Near(Vector3.UnitZ, box.forward, 1e-3f);
        Assert.Empty(ends);
        // The path is 2.5 units long, five frames at half a unit. Its end action runs in the frame
        // of arrival, whereas a timed move waits one frame more.
        s.Step();
        Near(new Vector3(1, 0, 1.5f), box.position);
        Assert.Equal(new[] { "path@5" }, ends);
        Assert.Empty(moves.pathRequests);
    }

    [Fact]
    public void Path_edge_cases_an_empty_path_ends_at_once_a_speed_of_zero_is_ignored_straight_up_keeps_the_facing()
    {
        moves.GoPath(Box("Empty"), new List<Node>(), 1, 1, false, true, End("empty"));
        moves.GoPath(Box("Idle"), new List<Node> { Box("Far", x: 9) }, 0, 1, false, true, End("idle"));
        // The one left is the empty path: it is accepted and ends in the next frame. The speed of
        // 0 is not accepted at all, so "idle" is missing from the ends below.
        Assert.Single(moves.pathRequests);

        var lift = Box("Lift");
        var facing = Angles.Euler(0, 30, 0);
        lift.rotation = facing;
        // With pitch not allowed, a target straight above leaves no horizontal direction to turn
        // to, so the rotation must stay. One unit at 0.25 a frame arrives in frame 4.
        moves.GoPath(lift, new List<Node> { Box("Top", y: 1) }, 1, 50, isRotateX: false, isRotate: true, End("lift"));
        s.Step();
        Assert.Equal(new[] { "empty@1" }, ends);
        s.Step(3);
        Near(new Vector3(0, 1, 0), lift.position);
        Assert.True(Angles.Between(facing, lift.rotation) < 0.01f);
        Assert.Equal(new[] { "empty@1", "lift@4" }, ends);

        // Allowed to pitch, it turns to face up.
        var climber = Box("Climber");
        moves.GoPath(climber, new List<Node> { Box("Sky", y: 10) }, 1, 100, isRotateX: true, isRotate: true);
        s.Step();
        Near(Vector3.UnitY, climber.forward, 1e-3f);
    }

    [Fact]
    public void A_repeated_move_runs_its_path_in_time_waits_out_the_rolled_pause_from_its_start_then_restarts()
    {
        var box = Box(x: 50);
        var path = new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 2) };
        // Equal bounds fix the rolled pause at 2 s. The box is put on the first point at once,
        // before a frame has run, and the path of 4 units in 1 s gives one unit a frame.
        moves.DoRepeativeMove(box, path, 1, new Vector2(2, 2), false, false, 0, End("restart"));
        Assert.Equal(Vector3.Zero, box.position);
        Assert.Equal(4f, moves.repeativeMoveData[0].fullPathLength);
        Assert.Equal(2f, moves.repeativeMoveData[0].rolledRepeat);

        var seen = new List<Vector3>();
        for (int i = 0; i < 10; i++) { s.Step(); seen.Add(box.position); }
        Near(new Vector3(1, 0, 0), seen[0]);
        Near(new Vector3(2, 0, 0), seen[1]);
        Near(new Vector3(2, 0, 1), seen[2]);
        Near(new Vector3(2, 0, 2), seen[3]);
        // Waits at the end until more than 2 s have passed since the run began (frame 9), then is put back.
        for (int i = 4; i < 8; i++) Near(new Vector3(2, 0, 2), seen[i]);
        Near(Vector3.Zero, seen[8]);
        // The restart in frame 9 only puts the box back; it moves again from frame 10.
        Near(new Vector3(1, 0, 0), seen[9]);
        Assert.Equal(new[] { "restart@9" }, ends);
        Assert.Single(moves.repeativeMoveData);
    }

    [Fact]
    public void A_single_point_repeated_move_stays_put_and_restarts_each_time_the_pause_runs_out()
    {
        var box = Box(x: 5);
        var turned = Angles.Euler(0, 45, 0);
        box.rotation = turned;
        // One point has no length and no direction, so the box keeps its rotation although turning
        // is asked for. After three frames the elapsed time equals the 0.75 s pause, which is not
        // yet enough.
        moves.DoRepeativeMove(box, new[] { new Vector3(1, 2, 3) }, 0.5f, new Vector2(0.75f, 0.75f), false, isAlsoRotate: true, 10, End("again"));
        s.Step(10);
        Near(new Vector3(1, 2, 3), box.position);
        Assert.True(Angles.Between(turned, box.rotation) < 0.01f);
        // The pause is passed in frames 4, 8 (elapsed 1.0 > 0.75 each time, counted from the restart).
        Assert.Equal(new[] { "again@4", "again@8" }, ends);

        // A path without points is refused with an error, and the one record left is the earlier
        // box's.
        moves.DoRepeativeMove(Box("Nowhere"), Array.Empty<Vector3>(), 1, Vector2.One, false, false);
        Assert.Contains(s.log.Errors, e => e.Contains("'Nowhere' needs at least one point"));
        Assert.Single(moves.repeativeMoveData);
    }

    /// <summary>
    /// Runs a world of its own for 40 s and returns the times at which the walker restarted, so
    /// runs with equal or different seeds can be compared.
    /// </summary>
    static List<float> RestartTimes(int seed)
    {
        var s = new Scenario(frameTime: 0.05f, seed: seed);
        var moves = s.Spawn<IndependedMoveSystem>("Moves");
        var box = s.Spawn("Walker").node;
        var times = new List<float>();
        moves.DoRepeativeMove(box, new[] { Vector3.Zero, Vector3.UnitX }, 1, new Vector2(1.5f, 4), false, false, 0, () => times.Add((float)s.time));
        s.StepSeconds(40);
        return times;
    }

    [Fact]
    public void The_pauses_are_drawn_from_the_worlds_seeded_random_within_their_range()
    {
        var a = RestartTimes(7);
        Assert.Equal(a, RestartTimes(7));
        Assert.NotEqual(a, RestartTimes(8));

        // A gap is the time between two restarts. The first restart has none before it, so its own
        // time, counted from the start of the run, is put in front.
        var gaps = a.Zip(a.Skip(1), (x, y) => y - x).Prepend(a[0]).ToList();
        // The longest gap is a 4 s pause plus one 0.05 s frame, 4.05 s, which fits nine times into
        // 40 s.
        Assert.True(gaps.Count >= 9, $"only {gaps.Count} restarts in 40 s");
        // Each gap is the rolled pause rounded up to the next frame after it.
        Assert.All(gaps, g => Assert.InRange(g, 1.5f, 4.06f));
        Assert.True(gaps.Max() - gaps.Min() > 0.5f, "the pauses do not vary");
    }

    [Fact]
    public void Rolls_cover_both_ends_of_the_range_in_either_order()
    {
        var random = new Random(3);
        // The bounds are passed larger first on purpose. Evenly spread, about ten of the 2000
        // rolls fall within 0.01 of either end, and the fixed seed gives the same rolls in each
        // run.
        var rolls = Enumerable.Range(0, 2000).Select(_ => IndependedMoveSystem.RangeInclusive(random, 4, 2)).ToList();
        Assert.All(rolls, r => Assert.InRange(r, 2f, 4f));
        Assert.True(rolls.Min() < 2.01f && rolls.Max() > 3.99f);
        Assert.Equal(5f, IndependedMoveSystem.RangeInclusive(random, 5, 5));
    }

    [Fact]
    public void Attach_puts_an_object_on_its_new_parents_origin_turned_as_the_parent()
    {
        var parent = Box("Hand", x: 3, y: 1);
        parent.rotation = Angles.Euler(0, 90, 0);
        var cup = Box("Cup", z: 9);
        moves.Attach(cup, parent);
        Assert.Same(parent, cup.parent);
        Assert.Equal(Vector3.Zero, cup.localPosition);
        Near(new Vector3(3, 1, 0), cup.position);
        Assert.True(Angles.Between(parent.rotation, cup.rotation) < 0.01f);
        // A missing child or parent is ignored: nothing is thrown and the cup stays where it was
        // attached.
        moves.Attach(null, parent);
        moves.Attach(cup, null);
        Assert.Same(parent, cup.parent);
    }

    [Fact]
    public void A_second_system_writes_the_singleton_line_and_destroys_its_own_object()
    {
        var second = s.Spawn<IndependedMoveSystem>("Spare moves");
        // The first system stays the instance, so requests made through it are not lost to the
        // newcomer.
        Assert.Same(moves, IndependedMoveSystem.Instance);
        Assert.Contains("Destroying Spare moves, caused by one singleton instance", s.log.Texts());
        s.Step();
        Assert.False(second.sceneObject.IsAlive());
    }

    [Fact]
    public void RepeatMoveScript_hands_its_object_to_the_system_at_its_first_frame_with_the_points_as_they_are_then()
    {
        var a = Box("A", x: 1);
        var b = Box("B", x: 1, z: 3);
        var walker = s.Spawn<RepeatMoveScript>("Walker");
        walker.path = new List<Node> { a, b };
        walker.duration = 2;
        var idle = s.Spawn<RepeatMoveScript>("Idle");
        idle.isActive = false;
        idle.path = new List<Node> { a };

        s.Step();
        // Moved after the first frame to show that the record holds copied positions, not the
        // nodes: the walker still heads for z 3.
        b.position = new Vector3(100, 0, 0);
        var record = Assert.Single(moves.repeativeMoveData);
        Assert.Same(walker.node, record.target);
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 3) }, record.path);
        // The test does not set this range, so it is the script's default.
        Assert.Equal(new Vector2(5, 10), record.randomTimeRepeat);
        s.Step(3);
        // 3 units in 2 s is 0.375 a frame. Four frames have moved it, the one that handed it over
        // included, so z is 1.5.
        Near(new Vector3(1, 0, 1.5f), walker.node.position);

        World.DestroyObject(moves.sceneObject);
        s.Step();
        // Run is called by hand here, as the script was switched off. With the system gone it logs
        // an error and does not throw.
        idle.Run(null);
        Assert.Contains(s.log.Errors, e => e.Contains("no IndependedMoveSystem in the scene"));
    }
}
