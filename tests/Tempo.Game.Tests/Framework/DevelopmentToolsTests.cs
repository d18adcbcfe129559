/*
 * Checks three development helpers (a greyscale screen grab, an animator parameter setter and a
 * call order logger) by playing them in a Scenario, which supplies the world, the log and
 * hand-stepped frames. The grab tests put a HeldGrab in the world's services, so a request stays
 * open until the test calls Answer. The setter tests share Rig, which builds a figure with an
 * animator on a child object. Fields are set after spawning and before the step or call that reads
 * them, and results are read back from the component, the animator or the log.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class DevelopmentToolsTests
{
    [Fact]
    public void The_screen_grab_shows_the_windows_picture_grey_on_its_image()
    {
        var s = new Scenario();
        var held = new HeldGrab();
        s.world.services.screenGrab = held;
        var canvas = Ui.Canvas(s.world);
        var image = Ui.Element(canvas.node, "Grab", Ui.Centre, new Vector2(100, 50)).Add<RawImage>();
        var grab = s.Spawn<GreyscaleScreenGrab>();
        grab.target = image;
        // With 2, the 4x2 picture answered below becomes 2x1.
        grab.downsample = 2;

        // What the window drew, row 0 at the bottom.
        held.next = new Texture(4, 2);
        held.next.SetPixels(new[]
        {
            Color.red, Color.white, Color.green, Color.black,
            Color.blue, Color.black, new Color(0.5f, 0.5f, 0.5f), Color.white,
        });
        grab.Grab();
        // A second call while the first request is open must not ask again, hence the single entry
        // in held.asked. The image stays empty until the answer comes.
        grab.Grab();
        Assert.Single(held.asked);
        Assert.Null(image.texture);
        held.Answer();

        var grey = image.texture;
        Assert.Same(grab.picture, grey);
        Assert.Equal((2, 1), (grey.width, grey.height));
        // Pixel (0, 0) is pure red, so its grey is the red weight 0.299; the next one comes from
        // source pixel (2, 0), pure green, 0.587. These values show that one pixel is picked from
        // every 2x2 block: averaging the first block would give about 0.353.
        Assert.Equal(0.299f, grey.GetPixel(0, 0).r, 4);
        Assert.Equal(0.587f, grey.GetPixel(1, 0).g, 4);
        Assert.Equal(grey.GetPixel(1, 0).r, grey.GetPixel(1, 0).b);
        Assert.Equal("Grab 1: 2x1 grey from 4x2", grab.status);

        // The next picture goes into the same texture, shown again.
        held.next.SetPixel(0, 0, Color.white);
        int version = grey.version;
        grab.Grab();
        held.Answer();
        Assert.Same(grey, image.texture);
        Assert.True(grey.version > version);
        Assert.Equal(1f, grey.GetPixel(0, 0).r, 4);

        // With no texture, HeldGrab answers with an error text, which ends up in the status after
        // "No picture: ". The image keeps the earlier grey.
        held.next = null;
        grab.Grab();
        held.Answer();
        Assert.Equal("No picture: the picture could not be read", grab.status);
        Assert.Same(grey, image.texture);
    }

    [Fact]
    public void Without_a_window_the_grab_says_once_that_there_is_no_picture_and_a_period_repeats_it()
    {
        var s = new Scenario(frameTime: 0.1f);
        var grab = s.Spawn<GreyscaleScreenGrab>();
        grab.grabAtFirstFrame = true;
        grab.grabEvery = 0.5f;
        // Eleven frames of 0.1 s cover the first frame and two periods of 0.5 s, yet one warning
        // is logged, and failed tries do not raise grabs.
        s.Step(11);
        Assert.StartsWith("No picture: there is no window drawing this run", grab.status);
        Assert.Single(s.log.Warnings);
        Assert.Equal(0, grab.grabs);

        var held = new HeldGrab { next = new Texture(2, 2) };
        s.world.services.screenGrab = held;
        // Five frames make up one more period, so a request is waiting when Answer runs. The grab
        // has no target: the picture still counts, and a warning tells that nothing shows it.
        s.Step(5);
        held.Answer();
        Assert.Equal(1, grab.grabs);
        Assert.Contains(s.log.Warnings, w => w.Contains("no image to show the grab on"));
    }

    /// <summary>
    /// Puts the animator on "Body", a child of the object holding the setter, and leaves the
    /// setter's own animator field unset, so the setter has to search below itself. The controller
    /// has one parameter of each kind.
    /// </summary>
    static (Scenario s, AnimatorParameterSetter setter, Animator animator) Rig()
    {
        var s = new Scenario();
        var o = s.Spawn("Figure");
        var animator = s.Spawn("Body", o.node).Add<Animator>();
        animator.controller = new AnimatorController("Figure").State("Idle", null)
            .Bool("Walking").Float("Speed").Int("Mood").Trigger("Jump");
        var setter = o.Add<AnimatorParameterSetter>();
        return (s, setter, animator);
    }

    [Fact]
    public void The_parameter_setter_sets_each_kind_on_the_animator_it_finds_and_logs_each_set()
    {
        var (s, setter, animator) = Rig();
        setter.parameterName = "Walking";
        setter.SetBool(true);
        setter.parameterName = "Speed";
        setter.SetFloat(1.5f);
        setter.parameterName = "Mood";
        setter.SetInteger(3);
        setter.parameterName = "Jump";
        setter.SetTrigger();
        setter.parameterName = "Walking";
        setter.type = AnimatorParameterType.Bool;
        // Walking was set to true above, so the toggle must read the animator's present value to
        // arrive at false, the fifth line logged.
        setter.Toggle();

        Assert.False(animator.GetBool("Walking"));
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        Assert.Equal(3, animator.GetInteger("Mood"));
        Assert.True(animator.GetTrigger("Jump"));
        Assert.Equal(new[]
        {
            "AnimatorParameterSetter: Bool 'Walking' on 'Body' = true",
            "AnimatorParameterSetter: Float 'Speed' on 'Body' = 1.5",
            "AnimatorParameterSetter: Int 'Mood' on 'Body' = 3",
            "AnimatorParameterSetter: Trigger 'Jump' on 'Body' = fired",
            "AnimatorParameterSetter: Bool 'Walking' on 'Body' = false",
        }, s.log.Texts().ToArray());
    }

    [Fact]
    public void The_parameter_setter_refuses_a_missing_parameter_or_animator_and_can_set_at_its_first_frame()
    {
        var (s, setter, animator) = Rig();
        setter.parameterName = "Fly";
        // The controller in Rig has no "Fly", so this set ends in a logged error that names the
        // animator's object and the parameter.
        setter.Set();
        Assert.Contains(s.log.Errors, e => e.Contains("the animator on 'Body' has no parameter 'Fly'"));

        var lone = s.Spawn<AnimatorParameterSetter>("Lone");
        lone.parameterName = "Jump";
        lone.Set();
        Assert.Contains(s.log.Errors, e => e.Contains("'Lone': no animator on the object or below it"));

        var early = s.Spawn("Early").Add<AnimatorParameterSetter>();
        // "Early" has no animator of its own or below it, so this one must be assigned by hand.
        // The value is applied during the step below, not when the fields are set.
        early.animator = animator;
        early.parameterName = "Speed";
        early.type = AnimatorParameterType.Float;
        early.floatValue = 4;
        early.setAtFirstFrame = true;
        s.Step();
        Assert.Equal(4f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void The_call_order_logger_writes_each_frames_calls_in_the_order_they_came()
    {
        // Thirty frames a second against 0.02 s physics steps: one step in the first frame, two in the second.
        var s = new Scenario(frameTime: 1f / 30);
        var logger = s.Spawn<CallOrderLogger>("Order");
        logger.framesToLog = 2;
        // Four frames run but framesToLog is 2, so exactly two lines are expected.
        s.Step(4);
        Assert.Equal(new[]
        {
            "CallOrderLogger: frame 1 (dt 0.0333 s): OnFirstFrame, OnPhysicsStep 1 (0.020 s), OnFrame, routine (next frame), OnAfterFrame, routine (end of frame)",
            "CallOrderLogger: frame 2 (dt 0.0333 s): OnPhysicsStep 1 (0.040 s), OnPhysicsStep 2 (0.060 s), OnFrame, routine (next frame), OnAfterFrame, routine (end of frame)",
        }, s.log.Texts().ToArray());

        logger.LogNextFrames();
        s.Step(2);
        // Two lines from the start and two for frames 5 and 6. Frame 6 ends at 0.2 s; frame 5
        // ended at 0.1667 s, after the physics step at 0.160, so the steps at 0.180 and 0.200 fall
        // to frame 6.
        Assert.Equal(4, logger.linesWritten);
        Assert.StartsWith("CallOrderLogger: frame 6 (dt 0.0333 s): OnPhysicsStep 1 (0.180 s), OnPhysicsStep 2 (0.200 s), OnFrame", logger.lastLine);

        // Switched off and on again, its routines come back with it.
        logger.sceneObject.SetActive(false);
        // One frame passes while the object is off, so the logger really goes through being
        // disabled before it is enabled again.
        s.Step();
        logger.sceneObject.SetActive(true);
        logger.LogNextFrames();
        s.Step();
        Assert.EndsWith("OnFrame, routine (next frame), OnAfterFrame, routine (end of frame)", logger.lastLine);
    }
}
