/*
 * Checks keyframe curves and the clips played from them. One theory builds a curve by kind name
 * through Make and samples it between its keys and beyond them. Another plays a one-second slide
 * on a spawned object, advances a Scenario by whole frames, then reads back the position and the
 * playing flag. The last test covers keys, events and bindings that must be rejected when they are
 * built.
 */
using Tempo.Engine;

namespace Tempo.Engine.Tests.Animation;

public class CurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // linear through (0,0) (2,10), held outside the keys
        { "linear", -1f, 0f }, { "linear", 0.5f, 2.5f }, { "linear", 1f, 5f }, { "linear", 3f, 10f },
        // two smooth keys ease in and out: smoothstep
        { "ease", 0.25f, 0.15625f }, { "ease", 0.5f, 0.5f }, { "ease", 1f, 1f },
        // smooth through (0,0) (1,1) (2,2): flat at the ends, slope 1 at the middle key
        { "smooth3", 0.5f, 0.375f }, { "smooth3", 1f, 1f }, { "smooth3", 1.5f, 1.625f },
        // step: each key holds until the next
        { "step", 0.99f, 0f }, { "step", 1f, 5f }, { "step", 1.5f, 5f },
        // wrap beyond the keys
        { "loop", 1.25f, 0.25f }, { "loop", -0.25f, 0.75f }, { "pingpong", 1.25f, 0.75f }, { "pingpong", 2.25f, 0.25f },
    };

    /// <summary>
    /// Builds a fresh curve for each case. The looping kinds take the keys of a straight line and
    /// set their wraps on a new Curve; "pingpong" sets only postWrap, so its cases sample past the
    /// last key and not before the first.
    /// </summary>
    static Curve Make(string kind) => kind switch
    {
        "linear" => Curve.Linear(0, 0, 2, 10),
        "ease" => Curve.EaseInOut(0, 0, 1, 1),
        "smooth3" => Curve.Build(Tangents.Smooth, new[] { (0f, 0f), (1f, 1f), (2f, 2f) }),
        "step" => Curve.Build(Tangents.Step, new[] { (0f, 0f), (1f, 5f) }),
        "loop" => new Curve(Curve.Linear(0, 0, 1, 1).keys) { preWrap = CurveWrap.Loop, postWrap = CurveWrap.Loop },
        "pingpong" => new Curve(Curve.Linear(0, 0, 1, 1).keys) { postWrap = CurveWrap.PingPong },
        _ => throw new ArgumentException(kind),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Curves_evaluate_between_and_beyond_their_keys(string kind, float t, float expected)
    {
        Assert.Equal(expected, Make(kind).Evaluate(t), 4);
    }

    public static TheoryData<WrapMode, int, float, bool> WrapCases => new()
    {
        // a clip moving x from 0 to 1 in 1 s, after n frames of 1/16 s
        { WrapMode.Once, 8, 0.5f, true }, { WrapMode.Once, 24, 1f, false },
        { WrapMode.Loop, 20, 0.25f, true }, { WrapMode.Loop, 40, 0.5f, true },
        { WrapMode.Clamp, 24, 1f, true },
        { WrapMode.PingPong, 20, 0.75f, true },
    };

    [Theory, MemberData(nameof(WrapCases))]
    public void A_clip_plays_once_loops_or_holds_its_end_as_its_wrap_mode_says(WrapMode wrap, int frames, float x, bool stillPlaying)
    {
        // A frame of 1/16 s is exact in binary, so frame times add up without rounding: 20 frames
        // are 1.25 s, which Loop reads at 0.25 and PingPong, on its way back, at 0.75.
        var s = new Scenario(frameTime: 1f / 16);
        var clip = new AnimationClip("Slide", wrap).Position("", Tangents.Linear, (0, System.Numerics.Vector3.Zero), (1, System.Numerics.Vector3.UnitX));
        var o = s.Spawn("Box");
        var player = o.Add<ClipPlayer>();
        player.clip = clip;
        player.Play();

        s.Step(frames);

        Assert.Equal(x, o.node.localPosition.X, 4);
        Assert.Equal(stillPlaying, player.isPlaying);
    }

    [Fact]
    public void Bad_keys_are_refused_with_a_clear_error()
    {
        // Assert.Throws accepts only the exact exception type, so the negative event time must
        // raise ArgumentOutOfRangeException while the other cases raise plain ArgumentException.
        Assert.Throws<ArgumentException>(() => new AnimationClip().Position("", Array.Empty<(float, System.Numerics.Vector3)>()));
        Assert.Throws<ArgumentException>(() => new AnimationClip().Event(1, ""));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip().Event(-1, "Go"));
        Assert.Throws<ArgumentException>(() => new CurveBinding("", AnimatedProperty.Position, new[] { Curve.Constant(0) }));
    }
}
