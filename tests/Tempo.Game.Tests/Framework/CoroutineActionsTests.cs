/*
 * Pins down the timing of CoroutineActions, the static helpers that run callbacks later or
 * repeatedly as routines on one host object. Most tests append the frame number to calls, so the
 * expected lists state exactly in which frame a callback ran and whether it ran inside the
 * request, before any step. A request made between frames and one made during a frame behave
 * differently at that frame's end, and the nested Asker exists to make the second kind. Host and
 * world are new for each test, and the constructor's step makes frame 1 the starting point of
 * every count.
 */
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class CoroutineActionsTests
{
    readonly Scenario s = new();
    readonly List<string> calls = new();

    public CoroutineActionsTests()
    {
        s.Spawn<CoroutineActions>("Actions");
        // After this step s.frame is 1, which is why actions run inside a call are recorded as
        // "a1".
        s.Step();
    }

    [Fact]
    public void ExecuteAction_never_runs_inside_the_call_and_runs_once_after_the_delay()
    {
        // Even a delay of 0 waits for the next frame, so a caller can rely on its own code
        // finishing first.
        CoroutineActions.ExecuteAction(0, () => calls.Add("zero@" + s.frame));
        CoroutineActions.ExecuteAction(0.5f, () => calls.Add("half@" + s.time.ToString("0.000")));
        Assert.Empty(calls);
        s.Step();
        Assert.Equal(new[] { "zero@2" }, calls);
        s.StepSeconds(1);
        Assert.Equal(2, calls.Count);
        // The call came at 1/60 s: the first frame by which 0.5 s more has passed is the 31st.
        Assert.Equal("half@0.517", calls[1]);
    }

    /// <summary>
    /// Despite the method's name, the action repeats while the condition is true and stops once it
    /// is false. The end action then runs once, in the frame that finds the condition false: go is
    /// cleared after frame 3, so "end4" follows and frame 5 adds nothing.
    /// </summary>
    [Fact]
    public void DoActionUntil_runs_inside_the_call_then_at_each_frame_end_while_the_condition_holds()
    {
        bool go = true;
        CoroutineActions.DoActionUntilConditionIsTrue(() => go, () => calls.Add("a" + s.frame), () => calls.Add("end" + s.frame));
        Assert.Equal(new[] { "a1" }, calls);
        s.Step(2);
        Assert.Equal(new[] { "a1", "a2", "a3" }, calls);
        go = false;
        s.Step(2);
        Assert.Equal(new[] { "a1", "a2", "a3", "end4" }, calls);
    }

    /// <summary>
    /// The condition is tested before the first action, so a false one skips the action altogether.
    /// The end action is optional and still runs when given.
    /// </summary>
    [Fact]
    public void DoActionUntil_with_a_false_condition_runs_nothing_but_the_end_action_inside_the_call()
    {
        CoroutineActions.DoActionUntilConditionIsTrue(() => false, () => calls.Add("a"));
        Assert.Empty(calls);
        CoroutineActions.DoActionUntilConditionIsTrue(() => false, () => calls.Add("a"), () => calls.Add("end"));
        Assert.Equal(new[] { "end" }, calls);
        s.Step(3);
        Assert.Equal(new[] { "end" }, calls);
    }

    /// <summary>
    /// An id names a slot with one routine at a time. Within one frame the first request keeps the
    /// slot and later ones get null; from the next frame on, a new request stops the old routine
    /// and replaces it.
    /// </summary>
    [Fact]
    public void Two_requests_under_one_id_in_one_frame_the_first_wins_a_later_frame_takes_the_slot()
    {
        var first = CoroutineActions.DoActionUntilConditionIsTrue(5, () => true, () => calls.Add("first" + s.frame));
        var second = CoroutineActions.DoActionUntilConditionIsTrue(5, () => true, () => calls.Add("second" + s.frame));
        Assert.NotNull(first);
        Assert.Null(second);
        s.Step();
        Assert.Equal(new[] { "first1", "first2" }, calls);

        // Tracing is switched on only now, so the log holds nothing of the first two requests.
        CoroutineActions.isDebug = true;
        var third = CoroutineActions.DoActionUntilConditionIsTrue(5, () => true, () => calls.Add("third" + s.frame));
        Assert.NotNull(third);
        // The old routine is already stopped when the call returns. In the trace "Stop" comes
        // before the new coroutine's line, so the two never overlap: frame 2 has "first2" from its
        // end and "third2" from the call.
        Assert.True(first.isDone);
        s.Step(2);
        Assert.Equal(new[] { "first1", "first2", "third2", "third3", "third4" }, calls);
        Assert.Equal(new[]
        {
            "<color=#000000>CoroutineActions: DoActionUntilConditionIsTrue id: 5</color>",
            "<color=#000000>CoroutineActions: Stop</color>",
            "<color=#000000>CoroutineActions: DoActionUntilConditionIsTrueCoroutine</color>",
        }, s.log.Texts().ToArray());
    }

    /// <summary>
    /// The refusal depends on the frame in which the slot was taken, not on whether its routine is
    /// still running. The first request returns a finished routine, not null, so isDone and null
    /// mean different things to a caller.
    /// </summary>
    [Fact]
    public void A_slot_whose_routine_ended_by_itself_this_frame_still_refuses()
    {
        var ended = CoroutineActions.DoActionUntilConditionIsTrue(1, () => false, () => calls.Add("x"));
        Assert.True(ended.isDone);
        Assert.Null(CoroutineActions.DoActionUntilConditionIsTrue(1, () => true, () => calls.Add("y")));
        s.Step();
        Assert.NotNull(CoroutineActions.DoActionUntilConditionIsTrue(1, () => true, () => calls.Add("z")));
        Assert.Equal(new[] { "z" }, calls);
    }

    /// <summary>
    /// If the routine also ran at the end of the frame it was asked in, the list would hold "a3"
    /// twice.
    /// </summary>
    [Fact]
    public void A_request_made_mid_frame_acts_inside_the_call_and_not_again_at_that_frame_end()
    {
        var asker = s.Spawn<Asker>();
        asker.ask = () => CoroutineActions.DoActionUntilConditionIsTrue(0, () => true, () => calls.Add("a" + s.frame));
        s.Step();                     // first frame of the asker: nothing
        s.Step();                     // asks during its frame step
        Assert.Equal(new[] { "a3" }, calls);
        s.Step();
        Assert.Equal(new[] { "a3", "a4" }, calls);
    }

    [Fact]
    public void ChangeFloat_gives_from_at_once_and_after_the_delay_then_the_line_then_exactly_to()
    {
        var values = new List<float>();
        // The delay is 0, but the line still starts a frame later. The immediate 0 comes from
        // isInstaSet alone, and the first step then gives 0 a second time.
        CoroutineActions.ChangeFloat(values.Add, 0, 10, 0, 1, isInstaSet: true);
        Assert.Equal(new[] { 0f }, values);
        s.Step();
        Assert.Equal(new[] { 0f, 0f }, values);
        s.StepSeconds(2);
        Assert.Equal(10f, values[^1]);
        // Leaves out the immediate value at the front and the exact end value at the back, so
        // inside[0] is the line's own starting 0.
        var inside = values.Skip(1).Take(values.Count - 2).ToList();
        // One value a frame for 1 s at 60 fps; the float timer may fall a hair short of 1 after 60 frames.
        Assert.InRange(inside.Count, 60, 61);
        for (int i = 1; i < inside.Count; i++)
        {
            Assert.True(inside[i] > inside[i - 1]);
            Assert.True(inside[i] < 10f);
            // Each frame adds 10/60, so for example inside[30] is 5. The comparison allows for
            // rounding to three decimals.
            Assert.Equal(i * 10f / 60f, inside[i], 3);
        }
    }

    /// <summary>
    /// With a duration of 0 the start value 3 is never passed on, and without isInstaSet nothing
    /// arrives during the delay either.
    /// </summary>
    [Fact]
    public void ChangeFloat_with_no_duration_gives_only_to_after_the_delay()
    {
        var values = new List<float>();
        CoroutineActions.ChangeFloat(values.Add, 3, 7, 0.1f, 0);
        s.Step();
        Assert.Empty(values);
        s.StepSeconds(0.2f);
        Assert.Equal(new[] { 7f }, values);
    }

    [Fact]
    public void Stop_ends_a_routine_without_its_delayed_action_final_value_or_end_action()
    {
        var values = new List<float>();
        var delayed = CoroutineActions.ExecuteAction(0.1f, () => calls.Add("delayed"));
        var change = CoroutineActions.ChangeFloat(values.Add, 0, 1, 0, 0.5f);
        var until = CoroutineActions.DoActionUntilConditionIsTrue(() => true, () => { }, () => calls.Add("end"));
        // Three frames are 0.05 s, so none of the three routines has finished: the delay is 0.1 s
        // and the change takes 0.5 s.
        s.Step(3);
        CoroutineActions.Stop(delayed);
        CoroutineActions.Stop(change);
        CoroutineActions.Stop(until);
        // Stopping null or an already stopped routine does nothing, so callers need not keep track
        // of either.
        CoroutineActions.Stop(null);
        CoroutineActions.Stop(delayed);
        int seen = values.Count;
        s.StepSeconds(1);
        Assert.Empty(calls);
        Assert.Equal(seen, values.Count);
        Assert.DoesNotContain(1f, values);
    }

    /// <summary>
    /// The condition is tested in the call and once more at the end of the same frame, hence 3
    /// twice. This differs from DoActionUntilConditionIsTrue, which skips that frame's end. Once
    /// the condition has been true, in frame 4, it is not tested again.
    /// </summary>
    [Fact]
    public void WaitForCondition_asked_mid_frame_tests_again_at_that_frame_end_then_acts_once()
    {
        bool ready = false;
        var tests = new List<int>();
        s.Spawn<Asker>().ask = () => CoroutineActions.WaitForConditionAndDoAction(() => { tests.Add(s.frame); return ready; }, () => calls.Add("go" + s.frame));
        s.Step(2);
        Assert.Equal(new[] { 3, 3 }, tests);
        ready = true;
        s.Step(3);
        Assert.Equal(new[] { "go4" }, calls);
        Assert.Equal(new[] { 3, 3, 4 }, tests);
    }

    [Fact]
    public void WaitForCondition_already_true_acts_inside_the_call()
    {
        CoroutineActions.WaitForConditionAndDoAction(() => true, () => calls.Add("now"));
        Assert.Equal(new[] { "now" }, calls);
    }

    [Fact]
    public void OnValueChangeEndless_acts_on_every_frame_its_condition_is_true_until_stopped()
    {
        int value = 0, seen = 0;
        // The routine does not compare values itself. The condition does, and it updates seen as
        // it reports a change, which makes it true for one frame per change.
        var watch = CoroutineActions.OnValueChangeEndless(() => { if (value == seen) return false; seen = value; return true; }, () => calls.Add("changed" + value));
        s.Step();
        value = 1;
        s.Step();
        s.Step();
        value = 2;
        s.Step();
        CoroutineActions.Stop(watch);
        value = 3;
        s.Step();
        Assert.Equal(new[] { "changed1", "changed2" }, calls);
    }

    /// <summary>
    /// The exception thrown inside the first request does not reach the caller, or the test would
    /// end there. The second routine runs in its call and in two frames, which makes 3, and the
    /// single error shows that the failed one is not run again.
    /// </summary>
    [Fact]
    public void A_failing_action_ends_only_its_own_routine_and_is_logged()
    {
        CoroutineActions.DoActionUntilConditionIsTrue(() => true, () => throw new InvalidOperationException("boom"));
        CoroutineActions.DoActionUntilConditionIsTrue(() => true, () => calls.Add("ok"));
        s.Step(2);
        Assert.Equal(3, calls.Count);
        Assert.Single(s.log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Routines_live_on_the_host_not_on_the_requester_and_end_with_the_host()
    {
        // This Asker has no ask set, so it is nothing but an object to destroy.
        var requester = s.Spawn<Asker>();
        CoroutineActions.DoActionUntilConditionIsTrue(() => true, () => calls.Add("a"));
        World.DestroyObject(requester.sceneObject);
        s.Step();
        Assert.Equal(2, calls.Count);
        World.DestroyObject(CoroutineActions.Instance.sceneObject);
        // The count stays at 2: one from the call, one from the frame after the requester was
        // gone, none once the host is destroyed.
        s.Step(3);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Trace_lines_of_each_request_in_order()
    {
        CoroutineActions.isDebug = true;
        // Gives #007FFF, since 0.5 * 255 = 127.5 is cut to 127, which is 7F.
        CoroutineActions.debugColor = new Color(0, 0.5f, 1);
        CoroutineActions.ExecuteAction(1, () => { });
        CoroutineActions.ExecuteAction(0.5f, () => { });
        CoroutineActions.DoActionUntilConditionIsTrue(() => false, () => { });
        CoroutineActions.WaitForConditionAndDoAction(() => true, () => { });
        var watch = CoroutineActions.OnValueChangeEndless(() => false, () => { });
        CoroutineActions.ChangeFloat(_ => { }, 0, 1, 0, 0);
        CoroutineActions.Stop(watch);
        // Long enough for both delays, so each adds its "ExecuteAction action" line at the end.
        // The routines with a false condition trace their start all the same.
        s.StepSeconds(1.1f);
        Assert.Equal(new[]
        {
            "ExecuteAction delay 1",
            "ExecuteAction delay 0.5",
            "DoActionUntilConditionIsTrue",
            "DoActionUntilConditionIsTrueCoroutine",
            "WaitForConditionAndDoAction",
            "WaitForConditionAndDoActionCoroutine",
            "OnValueChangeEndless",
            "OnValueChangeEndlessCoroutine",
            "ChangeFloat",
            "Stop",
            "ExecuteAction action",
            "ExecuteAction action",
        }.Select(t => "<color=#007FFF>CoroutineActions: " + t + "</color>"), s.log.Texts().ToArray());
    }

    /// <summary>
    /// Makes one request from within a frame step. It waits for frame 3: the constructor uses frame
    /// 1, the test's next step is frame 2, and the one after that asks.
    /// </summary>
    sealed class Asker : Behaviour
    {
        public Action ask;
        bool asked;
        protected internal override void OnFrame()
        {
            if (asked || ask == null || W.clock.frame < 3) return;
            asked = true;
            ask();
        }
    }
}
