/*
 * Tests the Animator as a state machine that poses nodes: parameters and transitions pick the
 * state, and the state's clip moves the child named Body. Rig builds the usual scene from a
 * controller, and the Hold and Slide clips make the active state readable from Body's position.
 * Most expectations count frames of 1/16 s. A transition is taken at the end of a frame, so the
 * new state's clip begins to advance with the frame after it; that is why many step counts are one
 * more than the clip time suggests.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A power of two is exact in binary, so 16 frames add up to exactly 1 s and the tests can
    /// check the very frame on which something happens.
    /// </summary>
    const float Frame = 1f / 16;

    /// <summary>
    /// Two equal keys keep Body at one x for the whole clip, so x tells which state is posing it.
    /// The second key also gives the clip its length.
    /// </summary>
    static AnimationClip Hold(string name, float x, float length = 1, bool loop = false) =>
        new AnimationClip(name, loop ? WrapMode.Loop : WrapMode.Once).Position("Body", (0, new Vector3(x, 0, 0)), (length, new Vector3(x, 0, 0)));

    /// <summary>
    /// Linear tangents make z proportional to the clip time: a length of 2 and a target of 10 give
    /// 5 units per second.
    /// </summary>
    static AnimationClip Slide(string name, float length, float toZ) =>
        new AnimationClip(name).Position("Body", Tangents.Linear, (0, Vector3.Zero), (length, new Vector3(0, 0, toZ)));

    /// <summary>
    /// Body must be a direct child of the object with the Animator, because the clips address it by
    /// the path "Body" below that object.
    /// </summary>
    static (Scenario s, Animator anim, Node body) Rig(AnimatorController controller)
    {
        var s = new Scenario(frameTime: Frame);
        var root = s.Spawn("Bus");
        var body = s.Spawn("Body", root.node);
        var anim = root.Add<Animator>();
        anim.controller = controller;
        return (s, anim, body.node);
    }

    static AnimatorController BusController()
    {
        var c = new AnimatorController("Bus")
            .State("Idle", Hold("Idle", 0, loop: true))
            .State("Move", Slide("Move", 2, 10))
            .Trigger("Move");
        c.Transition("Idle", "Move").If("Move");
        return c;
    }

    [Fact]
    public void A_trigger_moves_the_animator_to_the_second_state_and_is_used_up()
    {
        var (s, anim, body) = Rig(BusController());
        s.Step(8);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, body.localPosition.Z);

        anim.SetTrigger("Move");
        // One frame both takes the transition and uses up the trigger. The clip of Move is still
        // at its start afterwards.
        s.Step(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Move"));
        Assert.False(anim.GetTrigger("Move"));

        // 16 frames are 1 s of the 2 s clip, hence half of its length and half of the 10 units.
        s.Step(16);
        var info = anim.GetCurrentStateInfo(0);
        Assert.Equal(2f, info.length);
        Assert.Equal(0.5f, info.normalizedTime, 4);
        Assert.Equal(5f, body.localPosition.Z, 4);
    }

    [Fact]
    public void At_speed_2_the_animator_reaches_the_clips_end_in_half_the_game_time()
    {
        var (s, anim, body) = Rig(BusController());
        anim.speed = 2;
        anim.SetTrigger("Move");
        s.Step(1); // the transition is taken at the end of this frame
        s.Step(15);
        Assert.True(anim.GetCurrentStateInfo().normalizedTime < 1);
        s.Step(1); // 1 s after the move began: 2 s of clip
        Assert.Equal(1f, anim.GetCurrentStateInfo().normalizedTime, 4);
        Assert.Equal(10f, body.localPosition.Z, 4);
        s.Step(16);
        Assert.Equal(10f, body.localPosition.Z, 4); // a state that does not loop holds its end
        // The pose stops at the end of the clip, but normalizedTime counts on past 1.
        Assert.True(anim.GetCurrentStateInfo().normalizedTime > 1);
    }

    /// <summary>
    /// Walks one animator through a chain of states, where each step depends on the state and
    /// parameters left by the one before, so the order of the checks matters.
    /// </summary>
    [Fact]
    public void Conditions_on_bools_numbers_exit_times_and_any_state_pick_the_next_state()
    {
        var c = new AnimatorController("Walker")
            .State("Idle", Hold("Idle", 0, loop: true))
            .State("Walk", Hold("Walk", 1, loop: true))
            .State("Run", Hold("Run", 2, loop: true))
            .State("Fall", Hold("Fall", 3))
            .State("Lie", Hold("Lie", 4))
            .Bool("IsWalking").Float("Pace").Int("Mood").Trigger("Fall");
        c.Transition("Idle", "Walk").If("IsWalking");
        c.Transition("Walk", "Idle").IfNot("IsWalking");
        c.Transition("Walk", "Run").If("IsWalking").Greater("Pace", 1.5f).IsEqual("Mood", 2);
        // Tried here from Run, which has no transition of its own to Fall.
        c.FromAnyState("Fall").If("Fall");
        c.Transition("Fall", "Lie"); // no condition: at the end of the fall
        c.State("Pose", new AnimationClip("Pose").Position("Body", (0, new Vector3(5, 0, 0)))).State("Empty", null);
        c.Trigger("Pose").Transition("Lie", "Pose").If("Pose");
        c.Transition("Pose", "Empty"); // a clip of no length is over at once
        c.Transition("Empty", "Idle"); // a state without a clip lasts a second
        var (s, anim, body) = Rig(c);

        // Applies a change, runs the given number of frames and returns the name of the state then
        // current.
        string After(Action act, int frames = 1) { act(); s.Step(frames); return anim.GetCurrentStateInfo().name; }

        Assert.Equal("Idle", After(() => { }));
        Assert.Equal("Walk", After(() => anim.SetBool("IsWalking", true)));
        // Pace now passes 1.5 but Mood is not yet 2. The conditions of one transition must all
        // hold, so the walker stays in Walk.
        Assert.Equal("Walk", After(() => anim.SetFloat("Pace", 2)));
        Assert.Equal("Run", After(() => anim.SetInteger("Mood", 2)));
        // The new state already poses Body in the frame that took the transition.
        Assert.Equal(2f, body.localPosition.X, 4);
        Assert.Equal("Fall", After(() => anim.SetTrigger("Fall")));
        // Fall lasts 16 frames. After 14 it has played 0.875 s and must still be current; the next
        // two bring it to its end.
        Assert.Equal("Fall", After(() => { }, 14));
        Assert.Equal("Lie", After(() => { }, 2));
        Assert.Equal(4f, body.localPosition.X, 4);
        Assert.Equal("Pose", After(() => anim.SetTrigger("Pose")));
        Assert.Equal(5f, body.localPosition.X, 4);
        // Pose has a single key at time 0, so its length is zero and the next frame already leaves
        // it.
        Assert.Equal("Empty", After(() => { }));
        // 15 frames are 0.9375 s, just short of the second that a state without a clip lasts.
        Assert.Equal("Empty", After(() => { }, 15));
        // IsWalking is still true, yet the result is Idle and not Walk: the frame stops after one
        // transition, and the next one would have to wait.
        Assert.Equal("Idle", After(() => { }));
    }

    [Fact]
    public void An_exit_time_below_one_on_a_loop_is_reached_on_every_loop()
    {
        var c = new AnimatorController("Door")
            .State("Swing", Hold("Swing", 0, loop: true))
            .State("Shut", Hold("Shut", 1))
            .Bool("Close");
        // Both parts must hold together: Close is true and the playhead reaches the middle of a
        // loop.
        c.Transition("Swing", "Shut").If("Close").ExitTime(0.5f);
        var (s, anim, _) = Rig(c);
        s.Step(12); // 0.75 of the first loop
        // The middle of the first loop went by while Close was false, so the transition has to
        // wait for 1.5 loops, which is frame 24.
        anim.SetBool("Close", true);
        s.Step(11); // into the second loop, just before its middle
        Assert.Equal("Swing", anim.GetCurrentStateInfo().name);
        s.Step(1);
        Assert.Equal("Shut", anim.GetCurrentStateInfo().name);
    }

    [Fact]
    public void A_faded_transition_blends_both_states_for_its_duration()
    {
        var c = new AnimatorController("Hand")
            .State("Neutral", Hold("Neutral", 0, loop: true))
            .State("Fast", Hold("Fast", 8, loop: true))
            .Bool("isSpeeding");
        // The fade of 0.5 s takes 8 frames.
        c.Transition("Neutral", "Fast").If("isSpeeding").Fade(0.5f);
        var (s, anim, body) = Rig(c);
        s.Step(1);
        anim.SetBool("isSpeeding", true);
        s.Step(1); // the fade starts
        s.Step(4);
        Assert.True(anim.IsInTransition(0));
        // Until the fade is over the state being left stays the current one, and the target shows
        // up as the next one.
        Assert.Equal("Neutral", anim.GetCurrentStateInfo().name);
        Assert.Equal("Fast", anim.GetNextStateInfo().name);
        // Four of eight frames give both states equal weight: halfway between x = 0 and x = 8.
        Assert.Equal(4f, body.localPosition.X, 3);
        s.Step(4);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal("Fast", anim.GetCurrentStateInfo().name);
        Assert.Equal(8f, body.localPosition.X, 4);
    }

    [Fact]
    public void Play_and_cross_fade_by_name_start_a_state_at_a_normalised_time()
    {
        var c = new AnimatorController("Panel")
            .State("Hidden", Hold("Hidden", 0, loop: true))
            .State("Open", Slide("Open", 2, 4));
        var (s, anim, body) = Rig(c);
        // The arguments after the name are the layer and the normalised start time, so 1 starts
        // Open at its end, where z is 4.
        Assert.True(anim.Play("Open", 0, 1));
        s.Step(1);
        Assert.Equal(4f, body.localPosition.Z, 4);

        anim.Play("Open", 0, 0.25f); // restarts a state that is playing
        // The new time can be read at once, before any frame has run.
        Assert.Equal(0.25f, anim.GetCurrentStateInfo().normalizedTime, 4);
        // 1 s of a 2 s clip adds 0.5 to the starting 0.25, and 0.75 of 4 units is 3.
        s.Step(16);
        Assert.Equal(3f, body.localPosition.Z, 4);

        // A fade of 0.25 s takes 4 frames. Open moves on during the first two, from 0.75 to 0.8125
        // of its length, which is where the 3.25 below comes from.
        anim.CrossFade("Hidden", 0.25f);
        s.Step(2);
        Assert.Equal(1.625f, body.localPosition.Z, 3); // halfway between 3.25 (Open plays on) and 0
        s.Step(2);
        Assert.Equal("Hidden", anim.GetCurrentStateInfo().name);

        // A name without a state is refused with false and a log entry, whereas a layer index that
        // does not exist throws.
        Assert.False(anim.Play(""));
        Assert.Equal(1, s.log.Count("has no state ''"));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.GetCurrentStateInfo(1));
    }

    [Fact]
    public void A_switched_off_animator_stops_driving_its_nodes()
    {
        var (s, anim, body) = Rig(BusController());
        anim.SetTrigger("Move");
        // One frame for the transition and eight of movement, so Body is on its way when the
        // animator is switched off.
        s.Step(9);
        float z = body.localPosition.Z;
        Assert.True(z > 0);
        anim.enabled = false;
        // A pose set by hand would be overwritten in the next frame if the animator still drove
        // the node.
        body.localPosition = new Vector3(1, 2, 3);
        s.Step(16);
        Assert.Equal(new Vector3(1, 2, 3), body.localPosition);
        // Switching off also takes the animator out of the world's animation system, so it is no
        // longer counted there.
        Assert.Equal(0, AnimationSystem.Of(s.world).playerCount);
    }

    [Fact]
    public void Unknown_parameters_are_reported_once_and_change_nothing()
    {
        var (s, anim, _) = Rig(BusController());
        // Five identical mistakes must give one message, or a call made in every frame would flood
        // the log.
        for (int i = 0; i < 5; i++) anim.SetBool("isSlowing", false);
        anim.SetBool("Move", true); // a trigger, not a bool
        Assert.False(anim.GetBool("isSlowing"));
        Assert.Equal(1, s.log.Count("has no parameter 'isSlowing'"));
        Assert.Equal(1, s.log.Count("parameter 'Move' is a Trigger, not a Bool"));
        // Had SetBool set the trigger despite the wrong kind, these frames would have moved the
        // animator to Move.
        s.Step(2);
        Assert.Equal("Idle", anim.GetCurrentStateInfo().name);
    }

    [Fact]
    public void Copies_share_the_controller_but_each_keeps_its_own_parameters_and_playhead()
    {
        var s = new Scenario(frameTime: Frame);
        // The template is built outside the world; its two copies are what the world runs.
        var template = new SceneObject("Passenger");
        new SceneObject("Body").node.SetParent(template.node);
        template.Add(new Animator(BusController()));
        var a = s.world.Instantiate(template);
        var b = s.world.Instantiate(template);
        a.Get<Animator>().SetTrigger("Move");
        // One frame for the transition and 16 of movement: 1 s at 5 units per second for the first
        // copy, while the second stays idle.
        s.Step(17);
        Assert.Equal(5f, a.node.FindChild("Body").localPosition.Z, 4);
        Assert.Equal(0f, b.node.FindChild("Body").localPosition.Z);
        Assert.Equal("Idle", b.Get<Animator>().GetCurrentStateInfo().name);
        Assert.Same(a.Get<Animator>().controller, b.Get<Animator>().controller);
    }

    [Fact]
    public void A_controller_changed_while_playing_keeps_each_animators_state_and_parameters()
    {
        var c = BusController().Bool("Honk");
        var (s, anim, body) = Rig(c);
        anim.SetTrigger("Move");
        anim.SetBool("Honk", true);
        s.Step(17);
        // The transition names the parameter Crash before it is declared. Both are in place before
        // the next frame runs.
        c.State("Crash", Hold("Crash", 7)).Transition("Move", "Crash").If("Crash");
        c.Trigger("Crash");
        s.Step(1);
        Assert.Equal("Move", anim.GetCurrentStateInfo().name);
        // 17 frames of Move are 1.0625 s of 2 s. A restart caused by the changed controller would
        // show a value near zero.
        Assert.Equal(0.53125f, anim.GetCurrentStateInfo().normalizedTime, 4);
        Assert.True(anim.GetBool("Honk"));
        anim.SetTrigger("Crash");
        s.Step(1);
        Assert.Equal(7f, body.localPosition.X, 4);
    }

    /// <summary>
    /// Counts the calls made by name from a clip event.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public int fired;
        public void Fire() => fired++;
    }

    [Fact]
    public void Clip_events_of_animator_states_call_methods_on_the_animated_object()
    {
        var c = new AnimatorController("Rocket")
            .State("Wait", Hold("Wait", 0, loop: true))
            .State("Launch", Slide("Launch", 1, 5).Event(0.5f, "Fire"))
            .Trigger("Go");
        c.Transition("Wait", "Launch").If("Go");
        var (s, anim, _) = Rig(c);
        // The receiver sits on the object with the Animator, not on Body, which the clip moves.
        var l = anim.sceneObject.Add<Listener>();
        anim.speed = 4;
        anim.SetTrigger("Go");
        // At speed 4 the 19 frames after the transition cover 4.75 s of clip time, far beyond the
        // 1 s clip, yet its event at 0.5 must not fire again.
        s.Step(20);
        Assert.Equal(1, l.fired);
    }
}
