/*
 * Checks the order in which the world runs callbacks, routines and systems within a frame.
 * Recorder writes its callbacks and routine steps to a log stamped with the frame number, and a
 * Probe system marks each FrameStage in the same log, so one list shows how they interleave. The
 * other tests cover the fixed physics rate, exceptions thrown by a behaviour, components that join
 * late or start inactive, and pause notices.
 */
using System.Collections;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Core;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> log;
        /// <summary>
        /// The clock reads 0 until the first step, so entries made while an object is being placed
        /// carry frame 0.
        /// </summary>
        void Add(string what) => log.Add($"{world.clock.frame}:{what}");
        protected internal override void OnCreated() => Add("created");
        protected internal override void OnEnabled() => Add("enabled");
        /// <summary>
        /// Starts both routines here so that their first steps can be told apart: Frames logs at
        /// once, inside this callback, while Ends logs nothing until the end of the frame.
        /// </summary>
        protected internal override void OnFirstFrame() { Add("first"); StartRoutine(Frames()); StartRoutine(Ends()); }
        protected internal override void OnPhysicsStep() => Add("physics");
        protected internal override void OnFrame() => Add("frame");
        protected internal override void OnAfterFrame() => Add("after");
        protected internal override void OnDestroyed() => Add("destroyed");

        IEnumerator Frames() { while (true) { Add("routine"); yield return null; } }
        /// <summary>
        /// Waits before logging, so each entry falls after the Draw stage.
        /// </summary>
        IEnumerator Ends() { while (true) { yield return Wait.EndOfFrame; Add("end"); } }
    }

    /// <summary>
    /// Reports its stage whenever the world runs it. The action is supplied by the test, which
    /// either logs the name or just counts.
    /// </summary>
    sealed class Probe : IWorldSystem
    {
        public FrameStage stage { get; init; }
        public Action<string> add;
        public void Run(float dt) => add(stage.ToString());
    }

    [Fact]
    public void Callbacks_and_routines_run_in_the_documented_order_across_three_frames()
    {
        // The frame time equals the physics step of 0.02 s, so exactly one physics step is
        // expected in each frame.
        var s = new Scenario(frameTime: 0.02f);
        var log = new List<string>();
        foreach (var st in Enum.GetValues<FrameStage>())
            s.world.AddSystem(new Probe { stage = st, add = x => log.Add($"{s.world.clock.frame}:{x}") });
        var o = new SceneObject("rec");
        // The recorder is added before the object enters the world, so creation and enabling are
        // logged only when Place is called.
        o.Add(new Recorder { log = log });
        s.world.Place(o);
        s.Step(3);
        // Called between frames, so destruction happens at once and the entry still carries frame
        // 3.
        World.DestroyObject(o);

        Assert.Equal(new[]
        {
            "0:created", "0:enabled",
            // frame 1: the routine started in the first-frame callback already ran its first step
            "1:Input", "1:first", "1:routine", "1:physics", "1:PhysicsStep", "1:frame", "1:Animation", "1:after", "1:Draw", "1:end",
            "2:Input", "2:physics", "2:PhysicsStep", "2:frame", "2:routine", "2:Animation", "2:after", "2:Draw", "2:end",
            "3:Input", "3:physics", "3:PhysicsStep", "3:frame", "3:routine", "3:Animation", "3:after", "3:Draw", "3:end",
            "3:destroyed",
        }, log);
    }

    [Fact]
    public void Physics_steps_follow_game_time_in_fixed_steps()
    {
        var s = new Scenario(frameTime: 1f / 60f);
        int steps = 0;
        s.world.AddSystem(new Probe { stage = FrameStage.PhysicsStep, add = _ => steps++ });
        s.Step(60);
        // Sixty frames of 1/60 s make one second, which holds 50 steps of 0.02 s; some frames
        // therefore run no physics step.
        Assert.Equal(50, steps);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Behaviour
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_keep_running()
    {
        var s = new Scenario();
        s.Spawn<Thrower>();
        var c = s.Spawn<Counter>();
        s.Step(3);
        Assert.Equal(3, c.frames);
        // One error per frame shows that the thrower is called again after failing and is not
        // switched off.
        Assert.Equal(3, s.log.Errors.Count(e => e.Contains("Thrower.OnFrame") && e.Contains("boom")));
        Assert.Contains(s.log.Errors, e => e.Contains("FrameOrderTests"));  // the stack is there
    }

    [Fact]
    public void A_component_added_during_a_frame_gets_its_first_frame_before_its_first_frame_step()
    {
        var s = new Scenario();
        var log = new List<string>();
        var spawner = s.Spawn("spawner");
        // Stepping first moves the clock to frame 1, so the recorder joins a world that is already
        // running.
        s.Step();
        spawner.Add(new Recorder { log = log });
        Assert.Equal(new[] { "1:created", "1:enabled" }, log);
        s.Step();
        // Index 2 is the first entry after created and enabled, so nothing else may run on the new
        // component before OnFirstFrame.
        Assert.Equal("2:first", log[2]);
        Assert.Equal("2:frame", log.First(l => l.EndsWith("frame") && !l.EndsWith("first")));
    }

    [Fact]
    public void Inactive_objects_are_created_when_first_activated_and_deactivation_stops_their_routines()
    {
        var s = new Scenario();
        var log = new List<string>();
        var o = new SceneObject("late");
        // Made inactive before it is placed, so that Place itself triggers no callbacks.
        o.SetActive(false);
        var r = (Recorder)o.Add(new Recorder { log = log });
        s.world.Place(o);
        s.Step();
        Assert.Empty(log);
        o.SetActive(true);
        Assert.Equal(new[] { "1:created", "1:enabled" }, log);
        s.Step(2);
        // These are the two endless routines started in OnFirstFrame. They never finish by
        // themselves, so the empty list below can only come from the deactivation.
        Assert.Equal(2, r._routines.Count);
        o.SetActive(false);
        Assert.Empty(r._routines);
        int before = log.Count;
        s.Step(2);
        Assert.Equal(before, log.Count);
    }

    sealed class PauseWatcher : Behaviour
    {
        public List<bool> seen = new();
        protected internal override void OnPauseChanged(bool paused) => seen.Add(paused);
    }

    [Fact]
    public void Pause_and_resume_reach_behaviours_once_each()
    {
        var s = new Scenario();
        var p = s.Spawn<PauseWatcher>();
        s.world.SetPaused(true);
        // Repeating the current state must not notify again, so three calls give two entries.
        s.world.SetPaused(true);
        s.world.SetPaused(false);
        Assert.Equal(new[] { true, false }, p.seen);
    }
}
