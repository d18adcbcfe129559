/*
 * Pins down when routines run relative to frames. A routine is started on a Host behaviour, runs
 * at once up to its first yield, and is then resumed by Step according to what it yielded: null, a
 * timed wait, a task, the end of the frame, or another routine. The tests record frame numbers,
 * counters or log entries from inside the iterators and compare them after stepping.
 */
using System.Collections;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Core;

public class RoutineTests
{
    public sealed class Host : Behaviour { }

    /// <summary>
    /// The callback runs in the same resume that ends the wait, so the frame it records is the
    /// frame of resumption.
    /// </summary>
    static IEnumerator WaitThen(float seconds, Action done) { yield return Wait.Seconds(seconds); done(); }

    [Fact]
    public void Waiting_half_a_second_at_60fps_resumes_thirty_frames_later()
    {
        var s = new Scenario(frameTime: 1f / 60f);
        var h = s.Spawn<Host>();
        s.Step();
        int startFrame = s.frame, resumed = -1;
        // 0.5 s divided by 1/60 s is 30 frames. Stepping 40 leaves room for a late resume to show
        // up as a wrong number instead of the initial -1.
        h.StartRoutine(WaitThen(0.5f, () => resumed = s.frame));
        s.Step(40);
        Assert.Equal(startFrame + 30, resumed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_wait_of_zero_or_less_lasts_until_the_next_frame(float seconds)
    {
        var s = new Scenario();
        var h = s.Spawn<Host>();
        s.Step();
        int resumed = -1;
        h.StartRoutine(WaitThen(seconds, () => resumed = s.frame));
        // Even a negative wait must yield once: the callback may not run inside StartRoutine.
        // Started after frame 1, it resumes in frame 2.
        Assert.Equal(-1, resumed);
        s.Step();
        Assert.Equal(2, resumed);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_stop_ends_it()
    {
        var s = new Scenario();
        var h = s.Spawn<Host>();
        int steps = 0;
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        var r = h.StartRoutine(Count());
        Assert.Equal(1, steps);
        s.Step(2);
        // One count comes from the start call and one from each of the two steps, giving 3.
        Assert.Equal(3, steps);
        h.StopRoutine(r);
        s.Step(2);
        Assert.Equal(3, steps);
        Assert.True(r.isDone);
    }

    [Fact]
    public void A_task_wait_resumes_on_the_first_frame_after_completion()
    {
        var s = new Scenario();
        var h = s.Spawn<Host>();
        var tcs = new TaskCompletionSource<int>();
        int got = -1;
        IEnumerator Await() { yield return Wait.For(tcs.Task); got = tcs.Task.Result; }
        h.StartRoutine(Await());
        s.Step(3);
        Assert.Equal(-1, got);
        tcs.SetResult(42);
        s.Step();
        Assert.Equal(42, got);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_frames_other_work()
    {
        var s = new Scenario();
        var h = s.Spawn<Host>();
        var log = new List<string>();
        var hook = s.Spawn<CopyTests.Hook>();
        IEnumerator End() { yield return Wait.EndOfFrame; log.Add("end"); }
        // The routine starts during frame 2, so "end" must land after that frame's entry and
        // before the one of frame 3.
        hook.onFrame = () => { log.Add("frame"); if (s.frame == 2) h.StartRoutine(End()); };
        s.Step(3);
        Assert.Equal(new[] { "frame", "frame", "end", "frame" }, log);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_destroying_the_host_ends_the_rest()
    {
        var s = new Scenario();
        var h = s.Spawn<Host>();
        int ticks = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        h.StartRoutine(Bad());
        h.StartRoutine(Good());
        s.Step(3);
        Assert.Contains(s.log.Errors, e => e.Contains("routine broke"));
        // Good ticks once when started and once in each of three steps, making 4, although Bad
        // throws in the first of those steps.
        Assert.Equal(4, ticks);
        World.DestroyObject(h.sceneObject);
        s.Step(2);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Nested_iterators_and_routines_are_awaited()
    {
        var s = new Scenario(frameTime: 0.1f);
        var h = s.Spawn<Host>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Seconds(0.2f); log.Add("inner done"); }
        // Inner is awaited first as a bare iterator and then through a started routine; both must
        // finish before Outer goes on. The two 0.2 s waits fit easily into ten frames of 0.1 s.
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); yield return h.StartRoutine(Inner()); log.Add("outer done"); }
        h.StartRoutine(Outer());
        s.Step(10);
        Assert.Equal(new[] { "inner", "inner done", "outer", "inner", "inner done", "outer done" }, log);
    }
}
