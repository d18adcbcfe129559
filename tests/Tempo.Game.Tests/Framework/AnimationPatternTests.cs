/*
 * Checks two components that play an idle clip and then a loop clip, both picked by a pattern
 * index: AnimationControllEntity drives a ClipPlayer, AnimatorControllEntity drives an Animator's
 * states. Figure and Puppet build one of each, with gaps in their clip lists so that every mix of
 * idle and loop can be asked for. RunAnim starts a pattern, and stepping whole quarter-second
 * frames then brings the moment of change to a known frame. The last test covers PlayAnim, which
 * fires an animator trigger on a click.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class AnimationPatternTests
{
    // Quarter-second frames: a 1 s clip ends on a frame boundary.
    readonly Scenario s = new(frameTime: 0.25f);

    /// <summary>
    /// The lengths matter in frames of 0.25 s: Wave lasts 4, one round of Bob 2 and Spin 8. The
    /// clips are shared by all tests and compared by reference.
    /// </summary>
    static readonly AnimationClip Wave = new AnimationClip("Wave").Position("", Tangents.Linear, (0, Vector3.Zero), (1, new Vector3(1, 0, 0)));
    static readonly AnimationClip Bob = new AnimationClip("Bob", WrapMode.Loop).Position("", Tangents.Linear, (0, Vector3.Zero), (0.5f, new Vector3(0, 1, 0)));
    static readonly AnimationClip Spin = new AnimationClip("Spin").Position("", Tangents.Linear, (0, Vector3.Zero), (2, new Vector3(0, 0, 2)));

    /// <summary>
    /// The test framework makes a new instance for each test, so each one gets its own world with
    /// its own CoroutineActions host, present before any pattern runs.
    /// </summary>
    public AnimationPatternTests()
    {
        s.Spawn<CoroutineActions>("Actions");
    }

    (AnimationControllEntity pattern, ClipPlayer player) Figure(bool fading = false)
    {
        var o = s.Spawn("Figure");
        var player = o.Add<ClipPlayer>();
        // Otherwise the player could start by itself, and the tests could not tell what RunAnim
        // started.
        player.playAutomatically = false;
        var pattern = o.Add<AnimationControllEntity>();
        // Read the two lists by column: pattern 0 is Wave then Bob, pattern 1 has no idle, pattern
        // 2 is Spin with no loop.
        pattern.idleClip = new List<AnimationClip> { Wave, null, Spin };
        pattern.loopClip = new List<AnimationClip> { Bob, Bob, null };
        pattern.isFading = fading;
        pattern.fadeTime = 0.5f;
        return (pattern, player);
    }

    [Fact]
    public void The_idle_plays_once_then_the_loop_takes_over_and_repeats()
    {
        var (pattern, player) = Figure();
        pattern.RunAnim(0);
        Assert.True(player.IsPlaying("Wave"));
        Assert.Same(Wave, player.clip);
        // Three frames make 0.75 s of Wave's 1 s, and the fourth completes it. The 8 frames
        // further down are four rounds of Bob, which shows that it repeats.
        s.Step(3);
        Assert.True(player.IsPlaying("Wave"));
        Assert.False(player.IsPlaying("Bob"));
        s.Step();
        Assert.True(player.IsPlaying("Bob"));
        Assert.False(player.IsPlaying("Wave"));
        s.Step(8);
        Assert.True(player.IsPlaying("Bob"));
    }

    [Fact]
    public void Without_an_idle_the_loop_plays_from_the_next_frame_and_without_a_loop_the_idle_plays_once()
    {
        var (pattern, player) = Figure();
        pattern.RunAnim(1);
        // Without an idle the loop still does not start inside the call; it takes a frame.
        Assert.False(player.isPlaying);
        s.Step();
        Assert.True(player.IsPlaying("Bob"));

        pattern.RunAnim(2);
        // 12 frames are 3 s, beyond Spin's 2 s. The figure keeps the clip's last pose, (0, 0, 2),
        // after playing stops.
        s.Step(12);
        Assert.False(player.isPlaying);
        Assert.Equal(new Vector3(0, 0, 2), player.node.localPosition);
        Assert.Empty(s.log.Errors);
    }

    /// <summary>
    /// A new RunAnim must cancel the pending end of the previous idle; otherwise Bob would cut into
    /// Spin.
    /// </summary>
    [Fact]
    public void A_second_pattern_asked_for_within_the_idle_is_the_only_one_whose_end_of_idle_acts()
    {
        var (pattern, player) = Figure();
        pattern.RunAnim(0);
        s.Step(2);
        pattern.RunAnim(2);
        // 1.5 s have passed since the first request and 1 s since the second, so Wave's end is
        // overdue while Spin is only half played.
        s.Step(4);
        // The first pattern's idle would have ended by now and started its loop.
        Assert.False(player.IsPlaying("Bob"));
        Assert.True(player.IsPlaying("Spin"));

        pattern.RunAnim(0);
        // Dispose cancels the pending change too: 8 frames are twice Wave's length, and the loop
        // never comes.
        pattern.Dispose();
        s.Step(8);
        Assert.False(player.IsPlaying("Bob"));
    }

    [Fact]
    public void Fading_starts_the_cross_fade_a_fade_time_before_the_idle_ends_and_settles_on_the_loop()
    {
        var (pattern, player) = Figure(fading: true);
        pattern.RunAnim(0);
        s.Step();
        Assert.False(player.IsPlaying("Bob"));
        Assert.Equal(1f, player["Wave"].weight);
        // Idle time is the clip's 1 s less the 0.5 s fade: at 0.5 s both play, the loop fading in.
        s.Step();
        Assert.True(player.IsPlaying("Bob") && player.IsPlaying("Wave"));
        // One 0.25 s frame of the 0.5 s fade has been applied, hence half the weight.
        Assert.Equal(0.5f, player["Bob"].weight);
        // The end of fade comes a fade time less one frame later: the loop alone, at full weight,
        // its playhead where a whole fade would have left it.
        s.Step();
        Assert.True(player.IsPlaying("Bob"));
        Assert.False(player.IsPlaying("Wave"));
        Assert.Equal(1f, player["Bob"].weight);
        // 0.75 s lies beyond Bob's 0.5 s length, so this time keeps counting over the rounds of a
        // loop. It is the 0.5 s fade plus this frame's 0.25 s.
        Assert.Equal(0.75f, player["Bob"].time);
    }

    [Fact]
    public void The_first_pattern_runs_at_creation_when_asked_and_the_test_operation_runs_the_test_pattern()
    {
        var o = new SceneObject("Greeter");
        o.Add<ClipPlayer>().playAutomatically = false;
        var pattern = o.Add<AnimationControllEntity>();
        // All fields are set while the object is still outside the world. Place is what brings the
        // pattern to life, and it must find the clips and the flag already there.
        pattern.isPlayOnAwakeFirstAnimation = true;
        pattern.idleClip.Add(Wave);
        pattern.loopClip.Add(Bob);
        pattern.testId = 0;
        s.world.Place(o);
        var player = o.Get<ClipPlayer>();
        Assert.True(player.IsPlaying("Wave"));

        s.Step(2);
        // Starts Wave again halfway through. Had it not restarted, Wave would have ended 2 frames
        // later; instead it is still playing after 3 and gives way on the fourth.
        pattern.RunAnimTest();
        s.Step(3);
        Assert.True(player.IsPlaying("Wave"));
        s.Step();
        Assert.True(player.IsPlaying("Bob"));

        // With no ClipPlayer on the object the request ends in a logged error that names the
        // object, not in an exception.
        s.Spawn("Bare").Add<AnimationControllEntity>().RunAnim(0);
        Assert.Contains(s.log.Errors, e => e.Contains("'Bare': the object has no clip player"));
    }

    (AnimatorControllEntity pattern, Animator animator) Puppet()
    {
        var controller = new AnimatorController("Puppet")
            .State("Rest", null)
            .State("Wave", Wave)
            .State("Bob", Bob, loop: true);
        var o = s.Spawn("Puppet");
        // The animator sits on a child object, not beside the pattern, so the pattern has to look
        // below its own object to find it.
        var body = s.Spawn("Body", o.node);
        var animator = body.Add<Animator>();
        animator.controller = controller;
        var pattern = o.Add<AnimatorControllEntity>();
        // The state names in the controller match the clip names, because the pattern asks for a
        // state by its clip's name. The loop list is one shorter than the idle list, so pattern 2
        // has an idle and no loop entry at all.
        pattern.idleAnimations = new List<AnimationClip> { Wave, null, Wave };
        pattern.loopAnimations = new List<AnimationClip> { Bob, Bob };
        return (pattern, animator);
    }

    [Fact]
    public void The_animator_pattern_plays_the_idle_state_then_the_loop_state_once_the_idle_has_played_through()
    {
        var (pattern, animator) = Puppet();
        Assert.Same(animator, pattern.animatorInUse);
        pattern.RunAnim(0);
        // The flag is up only while an idle is being watched for its end. It drops when the loop
        // takes over, and a pattern without an idle never raises it.
        Assert.True(pattern.isListenForAnimationChange);
        Assert.Equal("Wave", animator.GetCurrentStateInfo().name);
        s.Step(3);
        Assert.Equal("Wave", animator.GetCurrentStateInfo().name);
        // Three quarters played: this frame's step completes it, so the loop is asked for now.
        s.Step();
        Assert.Equal("Bob", animator.GetCurrentStateInfo().name);
        Assert.False(pattern.isListenForAnimationChange);

        pattern.RunAnim(1);
        Assert.False(pattern.isListenForAnimationChange);
        Assert.Equal("Bob", animator.GetCurrentStateInfo().name);

        pattern.RunAnim(2);
        // Five frames take Wave past its end. With no loop to follow, the animator stays in the
        // Wave state.
        s.Step(5);
        Assert.Equal("Wave", animator.GetCurrentStateInfo().name);
        // An index beyond both lists is ignored: the expected log below has no line for it.
        pattern.RunAnim(7);
        Assert.Equal(new[]
        {
            "Play idle Wave",
            "On animation idle end, loop Bob",
            "No idle, but have loop animation to play Bob",
            "Play idle Wave",
            "On animation idle end, no loop to run",
        }, s.log.Texts().ToArray());
    }

    [Fact]
    public void Without_an_animator_the_pattern_says_so_and_a_custom_clip_is_played_by_name()
    {
        var lone = s.Spawn("Lone").Add<AnimatorControllEntity>();
        lone.idleAnimations.Add(Wave);
        lone.RunAnim(0);
        // The "Tap play" line is logged even though there is no animator to play the clip on.
        lone.RunCustomAnim(Bob);
        Assert.Equal(new[]
        {
            "Animator for SceneObject(Lone) didn't found",
            "Animator for SceneObject(Lone) didn't found",
            "Tap play on SceneObject(Lone), animation : Bob",
        }, s.log.Texts().ToArray());

        var (pattern, animator) = Puppet();
        pattern.RunCustomAnim(Bob);
        Assert.Equal("Bob", animator.GetCurrentStateInfo().name);
    }

    [Fact]
    public void PlayAnim_fires_its_trigger_when_its_element_is_clicked()
    {
        var canvas = Ui.Canvas(s.world);
        var image = Ui.Image(canvas.node, "Tap target", Ui.Centre, new Vector2(200, 200));
        var animator = image.sceneObject.Add<Animator>();
        var controller = new AnimatorController("Tap").State("Rest", null).State("Jump", Wave).Trigger("Tap");
        // The trigger leads to Jump from whatever state is current, so the tap works from Rest.
        // The name must equal PlayAnim's parameterName.
        controller.FromAnyState("Jump").If("Tap");
        animator.controller = controller;
        image.sceneObject.Add<PlayAnim>().parameterName = "Tap";
        s.Step();

        s.TapOn(image);
        Assert.Equal("Jump", animator.GetCurrentStateInfo().name);

        var bare = Ui.Image(canvas.node, "No animator", new Vector2(0.2f, 0.2f), new Vector2(80, 80));
        bare.sceneObject.Add<PlayAnim>().parameterName = "Tap";
        s.Step();
        s.TapOn(bare);
        // Without an animator the click is answered with a warning that names the object.
        Assert.Contains(s.log.Warnings, w => w.Contains("PlayAnim on 'No animator'"));
    }
}
