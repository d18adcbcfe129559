/*
 * Tests ClipPlayer, which plays named clips directly, without a state machine, and poses the nodes
 * found by path below its object. Rig builds a Car with Body and Arm nested in it and adds one
 * clip to the player. The tests then start playback, run a counted number of 1/16 s frames and
 * compare poses, materials, events or log entries. Events reach methods by name on behaviours of
 * the animated object, so the small behaviours here just record the calls they get.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Exact in binary, so 16 frames make exactly 1 s and clip ends fall on a known frame.
    /// </summary>
    const float Frame = 1f / 16;

    sealed class EventCounter : Behaviour
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// Notes the frame as well, so a test can tell when the event ran and not just that it did.
        /// </summary>
        public void Hit() => heard.Add($"Hit@{world.clock.frame}");
        public void Other() => heard.Add("Other");
    }

    /// <summary>
    /// Arm is a child of Body, so clips reach it as "Body/Arm". The path does not include Car, the
    /// object that holds the player.
    /// </summary>
    static (Scenario s, SceneObject root, ClipPlayer player) Rig(AnimationClip clip)
    {
        var s = new Scenario(frameTime: Frame);
        var root = s.Spawn("Car");
        var body = s.Spawn("Body", root.node);
        s.Spawn("Arm", body.node);
        var player = root.Add<ClipPlayer>();
        player.Add(clip);
        return (s, root, player);
    }

    [Fact]
    public void A_clip_drives_position_rotation_scale_and_active_flag_of_a_path_below_its_object()
    {
        var clip = new AnimationClip("Wave")
            .Position("Body/Arm", Tangents.Linear, (0, Vector3.Zero), (1, new Vector3(0, 2, 0)))
            .Rotation("Body/Arm", Tangents.Linear, (0, Vector3.Zero), (1, new Vector3(0, 90, 0)))
            .Scale("Body", Tangents.Linear, (0, Vector3.One), (1, new Vector3(3, 3, 3)))
            .Active("Body/Arm", (0, true), (0.75f, false));
        var (s, root, player) = Rig(clip);
        var arm = root.node.FindChild("Body/Arm");
        player.Play("Wave");

        s.Step(8); // 0.5 s
        // Half of the clip gives half of each linear change: y = 1 of 2, 45 of 90 degrees, and a
        // scale of 2 between 1 and 3.
        Assert.Equal(new Vector3(0, 1, 0), arm.localPosition);
        Assert.Equal(45f, arm.localEulerAngles.Y, 3);
        Assert.Equal(2f, root.node.FindChild("Body").localScale.X, 4);
        Assert.True(arm.sceneObject.activeSelf);
        Assert.Equal(Vector3.Zero, root.node.localPosition); // the animated object itself is not touched

        s.Step(8); // 1.0 s
        // The position reaches its end value even though the arm was switched off at 0.75 s: an
        // inactive node is still posed.
        Assert.Equal(2f, arm.localPosition.Y, 4);
        Assert.False(arm.sceneObject.activeSelf);
    }

    [Fact]
    public void Material_properties_change_on_the_renderers_own_instance_only()
    {
        // Used by both renderers, so a change written into it would show on the neighbour too.
        var shared = new Material("Paint", Color.white);
        var clip = new AnimationClip("Blink")
            .MaterialColor("Body", "_Color", (0, Color.black), (1, Color.red))
            .MaterialFloat("Body", "_Glow", (0, 0f), (1, 4f));
        var (s, root, player) = Rig(clip);
        var body = root.node.FindChild("Body").sceneObject;
        var renderer = body.Add<MeshRenderer>();
        renderer.sharedMaterial = shared;
        var neighbour = s.Spawn("Neighbour").Add<MeshRenderer>();
        neighbour.sharedMaterial = shared;
        player.Play("Blink");

        s.Step(8);

        // Halfway from black to red, and _Glow likewise halfway from 0 to 4.
        Assert.Equal(new Color(0.5f, 0, 0), renderer.sharedMaterial.color);
        Assert.Equal(2f, renderer.sharedMaterial.GetFloat("_Glow"), 4);
        // The renderer now holds a material of its own in place of the shared one. The player has
        // to make that swap before it writes any value.
        Assert.NotSame(shared, renderer.sharedMaterial);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, neighbour.sharedMaterial);
    }

    [Fact]
    public void A_missing_path_is_reported_once_and_the_rest_of_the_clip_plays()
    {
        var clip = new AnimationClip("Move")
            .Position("Nope/Gone", (0, Vector3.Zero), (1, Vector3.One))
            .Position("Body", Tangents.Linear, (0, Vector3.Zero), (1, Vector3.UnitX));
        var (s, root, player) = Rig(clip);
        player.Play("Move");
        s.Step(16);
        Assert.Equal(1f, root.node.FindChild("Body").localPosition.X, 4);
        // The path is missing for all 16 frames but is reported a single time.
        Assert.Equal(1, s.log.Count("no object at 'Nope/Gone'"));
    }

    /// <summary>
    /// At speed 3 a frame covers 0.1875 s of clip time, so the playhead goes from 0.375 to 0.5625
    /// and never stands on 0.5. Events must be found by the range passed, not by an equal time.
    /// </summary>
    [Theory]
    [InlineData(1f, WrapMode.Once, 1)]
    [InlineData(3f, WrapMode.Once, 1)]  // the playhead jumps over the event within one frame
    [InlineData(1f, WrapMode.Loop, 3)]  // 3.2 s of a 1 s loop: once per loop
    [InlineData(3f, WrapMode.Loop, 10)] // 9.75 s of clip time: 0.5, 1.5 ... 9.5
    public void An_event_is_called_once_each_time_the_playhead_passes_it(float speed, WrapMode wrap, int expected)
    {
        var clip = new AnimationClip("Beat", wrap)
            .Position("Body", (0, Vector3.Zero), (1, Vector3.One))
            .Event(0.5f, "Hit");
        var (s, root, player) = Rig(clip);
        var counter = root.Add<EventCounter>();
        player.speed = speed;
        player.Play("Beat");
        // 3.2 s is not a whole number of frames; it is run as 52 frames, 3.25 s, and three times
        // that is the 9.75 s above.
        s.StepSeconds(3.2f);
        Assert.Equal(expected, counter.heard.Count);
    }

    [Fact]
    public void Events_at_the_start_and_at_the_end_of_a_clip_each_run_once()
    {
        // The clip has no curves, so its length has to be set explicitly for the end to exist.
        var clip = new AnimationClip("Beat").Length(1).Event(0, "Other").Event(1, "Hit");
        var (s, root, player) = Rig(clip);
        var counter = root.Add<EventCounter>();
        player.Play("Beat");
        // 40 frames run well past the end at frame 16. Neither event may repeat there, nor may the
        // one at time 0 be missed because playback starts on it.
        s.Step(40);
        Assert.Equal(new[] { "Other", "Hit@16" }, counter.heard);
    }

    /// <summary>
    /// Handlers that are harder to call: a private one, one that throws and one that returns a
    /// routine to be run over two frames.
    /// </summary>
    sealed class OddHandlers : Behaviour
    {
        public readonly List<string> heard = new();
        void Quiet() => heard.Add("private");
        public void Boom() => throw new InvalidOperationException("boom");
        public System.Collections.IEnumerator Later() { heard.Add("routine start"); yield return null; heard.Add("routine next frame"); }
    }

    [Fact]
    public void Event_handlers_may_be_private_or_routines_and_one_that_throws_is_logged_while_playback_goes_on()
    {
        // Boom and Quiet share the same time and Boom comes first, so Quiet is heard only if the
        // exception does not stop the remaining events.
        var clip = new AnimationClip("Show")
            .Position("Body", Tangents.Linear, (0, Vector3.Zero), (1, Vector3.UnitX))
            .Event(0.25f, "Boom").Event(0.25f, "Quiet").Event(0.5f, "Later").Event(0.75f, "Nobody");
        var (s, root, player) = Rig(clip);
        var h = root.Add<OddHandlers>();
        player.Play("Show");
        s.Step(16);
        // Later starts at frame 8, and its second entry shows that the returned enumerator is run
        // as a routine and not just created.
        Assert.Equal(new[] { "private", "routine start", "routine next frame" }, h.heard);
        Assert.Contains(s.log.Errors, e => e.Contains("boom"));
        Assert.Equal(1, s.log.Count("'Nobody' of clip 'Show' on 'Car' has no receiver"));
        Assert.Equal(1f, root.node.FindChild("Body").localPosition.X, 4);
    }

    [Fact]
    public void At_speed_2_a_clip_ends_in_half_the_game_time()
    {
        var clip = new AnimationClip("Drive").Position("Body", Tangents.Linear, (0, Vector3.Zero), (2, new Vector3(0, 0, 10)));
        var (s, root, player) = Rig(clip);
        player.speed = 2;
        player.Play("Drive");
        // 15 frames at speed 2 are 1.875 s of the 2 s clip, so it is still playing; the next frame
        // reaches the end exactly.
        s.Step(15);
        Assert.True(player.isPlaying);
        s.Step(1); // 1.0 s of game time
        Assert.False(player.isPlaying);
        Assert.Equal(10f, root.node.FindChild("Body").localPosition.Z, 4);
        // The ended clip keeps its end time and does not go back to 0.
        Assert.Equal(1f, player["Drive"].normalizedTime, 4);
    }

    [Fact]
    public void A_cross_fade_blends_the_poses_and_then_leaves_only_the_new_clip()
    {
        var left = new AnimationClip("Left", WrapMode.Loop).Position("Body", (0, new Vector3(-4, 0, 0)), (1, new Vector3(-4, 0, 0)));
        var right = new AnimationClip("Right", WrapMode.Loop).Position("Body", (0, new Vector3(4, 0, 0)), (1, new Vector3(4, 0, 0)));
        var (s, root, player) = Rig(left);
        player.Add(right);
        var body = root.node.FindChild("Body");
        player.Play("Left");
        s.Step(2);
        Assert.Equal(-4f, body.localPosition.X, 4);

        // The fade of 0.5 s takes 8 frames. The poses are opposite, so equal weights cancel out to
        // x = 0.
        player.CrossFade("Right", 0.5f);
        s.Step(4); // halfway through the fade
        Assert.Equal(0f, body.localPosition.X, 3);
        // The clip being faded out counts as playing until the fade is over.
        Assert.True(player.IsPlaying("Left"));

        s.Step(4);
        Assert.Equal(4f, body.localPosition.X, 4);
        Assert.False(player.IsPlaying("Left"));
        Assert.True(player.IsPlaying("Right"));
    }

    [Fact]
    public void Stop_sample_and_state_time_let_code_pose_a_clip_by_hand()
    {
        var clip = new AnimationClip("Open").Position("Body", Tangents.Linear, (0, Vector3.Zero), (2, new Vector3(2, 0, 0)));
        var (s, root, player) = Rig(clip);
        var body = root.node.FindChild("Body");
        player.Play("Open");
        // 0.75 of 2 s is 1.5 s, and the clip moves one unit per second, so x is 1.5 too.
        player["Open"].normalizedTime = 0.75f;
        // Applies the pose at once; no frame has run since the time was set.
        player.Sample();
        Assert.Equal(1.5f, body.localPosition.X, 4);
        Assert.Equal(1.5f, player["Open"].time, 4);

        player.Stop();
        Assert.False(player.isPlaying);
        s.Step(10);
        Assert.Equal(1.5f, body.localPosition.X, 4); // a stopped clip leaves the pose where it was
        Assert.False(player.Play("Missing"));
        Assert.Equal(1, s.log.Count("no clip named 'Missing'"));
    }

    [Fact]
    public void The_default_clip_plays_by_itself_and_a_wrap_mode_set_on_the_player_overrides_the_clips()
    {
        var clip = new AnimationClip("Idle").Position("Body", Tangents.Linear, (0, Vector3.Zero), (1, Vector3.UnitX));
        var s = new Scenario(frameTime: Frame);
        var root = s.Spawn("Template");
        s.Spawn("Body", root.node);
        var template = new SceneObject("Prop");
        new SceneObject("Body").node.SetParent(template.node);
        var tp = template.Add<ClipPlayer>();
        // Clip and wrap mode are set on the template and must be carried over to the copy, which
        // starts without a call to Play.
        tp.clip = clip;
        tp.wrapMode = WrapMode.Loop;

        var copy = s.world.Instantiate(template);
        var player = copy.Get<ClipPlayer>();
        Assert.True(player.isPlaying);
        // 24 frames are 1.5 s. Looping gives x = 0.5; the clip's own mode would have held it at 1.
        s.Step(24);
        Assert.Equal(0.5f, copy.node.FindChild("Body").localPosition.X, 4);
        Assert.Equal(0f, template.node.FindChild("Body").localPosition.X); // the template is not driven
    }

    /// <summary>
    /// The text selects what is done between setting the clip and the first frame, and the number
    /// is Body's x after half a second.
    /// </summary>
    [Theory]
    [InlineData("clip only", 0.5f)]
    [InlineData("then not automatically", 0f)]
    [InlineData("then stopped", 0f)]
    [InlineData("then another clip played", 0.25f)]
    public void A_player_added_to_a_live_object_plays_the_clip_given_right_after_the_add(string then, float expectedX)
    {
        var idle = new AnimationClip("Idle").Position("Body", Tangents.Linear, (0, Vector3.Zero), (1, Vector3.UnitX));
        var slow = new AnimationClip("Slow").Position("Body", Tangents.Linear, (0, Vector3.Zero), (2, Vector3.UnitX));
        var s = new Scenario(frameTime: Frame);
        var root = s.Spawn("Prop");
        var body = s.Spawn("Body", root.node).node;

        // The player joins a live object while it has no clip yet, so automatic playback has to
        // take up the clip assigned on the next line.
        var player = root.Add<ClipPlayer>();
        player.clip = idle;
        switch (then)
        {
            // Turning automatic playback off before the first frame must still cancel it, so Body
            // stays at 0.
            case "then not automatically": player.playAutomatically = false; break;
            case "then stopped": player.Stop(); break;
            // Slow covers the same distance in 2 s, so 0.5 s gives 0.25. Idle must not also play,
            // or x would differ.
            case "then another clip played": player.Add(slow).Play("Slow"); break;
        }
        s.Step(8); // 0.5 s

        Assert.Equal(expectedX, body.localPosition.X, 4);
        Assert.Equal(expectedX > 0, player.isPlaying);
    }

    [Fact]
    public void A_disabled_player_stops_driving_its_nodes_and_resumes_where_it_was()
    {
        var clip = new AnimationClip("Lift").Position("Body", Tangents.Linear, (0, Vector3.Zero), (4, new Vector3(0, 4, 0)));
        var (s, root, player) = Rig(clip);
        var body = root.node.FindChild("Body");
        player.Play("Lift");
        s.Step(16);
        player.enabled = false;
        body.localPosition = new Vector3(9, 9, 9);
        s.Step(16);
        // The hand-set pose survives a second of frames, and the clip's time stays at 1 s
        // meanwhile.
        Assert.Equal(new Vector3(9, 9, 9), body.localPosition);
        Assert.Equal(1f, player["Lift"].time, 4);

        player.enabled = true;
        // Another second carries the clip from 1 s to 2 s, so y is 2. Counting the disabled second
        // would give 3, and a restart 1.
        s.Step(16);
        Assert.Equal(2f, body.localPosition.Y, 4);
    }
}
