/*
 * Checks how a walking passenger picks its look, switches its animation flags and loses the spread
 * it starts with. Walker builds the object tree and places it in the scenario's world; a test then
 * calls Initiate, which fills activeOption and charAnim, before it reads flags or offsets. The
 * spread tests watch the local position of the node between walker and options while stepping time
 * by hand.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.TimeControl;

public sealed class WalkingCharacterTests
{
    readonly Scenario s = new(frameTime: 0.05f);

    static AnimatorController LookController() =>
        new AnimatorController("Look").State("Idle", null).Bools(WalkingCharacter.AnimFlags);

    /// <summary>walker (WalkingCharacter, animator with "Boarding") → offset → options (passenger) → three looks and a shadow.</summary>
    (WalkingCharacter w, SceneObject options) Walker(string name = "Passenger", Vector3? spread = null, float offsetTime = 1f)
    {
        var walker = new SceneObject(name);
        var w = walker.Add<WalkingCharacter>();
        w.offsetPointAtStart = spread ?? new Vector3(2f, 0f, 1f);
        w.offsetTime = offsetTime;
        walker.Add(new Animator(new AnimatorController("Walk").State("Stand", null).Trigger("Boarding")));
        var offset = new SceneObject("Offset");
        offset.node.SetParent(walker.node, false);
        var options = new SceneObject("Options");
        options.node.SetParent(offset.node, false);
        options.Add<AirportPassenger>();
        for (int i = 0; i < 3; i++)
        {
            var look = new SceneObject("Look" + i);
            look.Add(new Animator(LookController()));
            look.node.SetParent(options.node, false);
        }
        // The shadow is the fourth child and starts inactive, so the test can tell if Initiate
        // ever switches it on as a look.
        var shadow = new SceneObject("Shadow");
        shadow.SetActive(false);
        shadow.node.SetParent(options.node, false);
        s.world.Place(walker);
        return (w, options);
    }

    [Fact]
    public void Initiate_shows_exactly_one_look_and_leaves_the_last_child_alone()
    {
        var picked = new HashSet<int>();
        for (int run = 0; run < 12; run++)
        {
            var (w, options) = Walker("Passenger " + run);
            // Moves the wall clock on between passengers, so the twelve picks happen at different
            // times; at least two different looks must come out.
            s.wallClock.Advance(TimeSpan.FromMilliseconds(37));
            w.Initiate();
            var active = Enumerable.Range(0, 3).Where(i => options.node.GetChild(i).sceneObject.activeSelf).ToList();
            Assert.Single(active);
            Assert.Same(options.node.GetChild(active[0]).sceneObject, w.activeOption);
            Assert.Same(w.activeOption.Get<Animator>(), w.charAnim);
            Assert.False(options.node.GetChild(3).sceneObject.activeSelf);
            picked.Add(active[0]);
        }
        Assert.True(picked.Count > 1, "every passenger got the same look");
    }

    [Fact]
    public void SetAnim_sets_only_the_named_flag_or_one_random_idle()
    {
        var (w, _) = Walker();
        w.Initiate();
        var a = w.charAnim;

        w.SetAnim("IsWalking", randomIdle: false);
        Assert.Equal(new[] { "IsWalking" }, WalkingCharacter.AnimFlags.Where(a.GetBool));

        // IsWalking is still set from the call before, so a single flag starting with IsIdle also
        // proves that the old one was cleared.
        w.SetAnim("", randomIdle: true);
        var on = WalkingCharacter.AnimFlags.Where(a.GetBool).ToList();
        Assert.Single(on);
        Assert.StartsWith("IsIdle", on[0]);

        w.SetAnim("IsFalling", randomIdle: false);
        Assert.Equal(new[] { "IsFalling" }, WalkingCharacter.AnimFlags.Where(a.GetBool));
    }

    [Fact]
    public void The_starting_spread_holds_until_unlocked_then_closes_over_the_offset_time()
    {
        var (w, options) = Walker(spread: new Vector3(2f, 0f, 1f), offsetTime: 1f);
        var moved = options.node.parent;
        w.Initiate();
        s.Step(2);
        // The start lies within half the spread either way: 2 on X gives -1 to 1, and 1 on Z gives
        // -0.5 to 0.5.
        var start = moved.localPosition;
        Assert.InRange(start.X, -1f, 1f);
        Assert.Equal(0f, start.Y);
        Assert.InRange(start.Z, -0.5f, 0.5f);
        Assert.True(start.Length() > 1e-3f);

        s.StepSeconds(2f);
        Assert.Equal(start, moved.localPosition);

        w.OffsetUnlocked = true;
        s.StepSeconds(0.5f);
        // Half of the one-second offset time has passed, so half the start offset should remain.
        // The tolerance of a tenth is worth two frames of 0.05 s.
        var half = moved.localPosition;
        Assert.InRange((half - start * 0.5f).Length(), 0f, start.Length() * 0.1f + 1e-4f);

        s.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, moved.localPosition);
    }

    [Fact]
    public void The_spread_closes_with_the_walk_animation_speed()
    {
        var (w, options) = Walker(offsetTime: 1f);
        var moved = options.node.parent;
        w.Initiate();
        s.Step(2);
        Assert.NotEqual(Vector3.Zero, moved.localPosition);

        // At speed 2, the 0.55 s stepped below count as 1.1 s and pass the offset time of 1 s; at
        // speed 1 the offset would still be open.
        options.Get<AirportPassenger>().thisAnim.speed = 2f;
        w.OffsetUnlocked = true;
        s.StepSeconds(0.55f);
        Assert.Equal(Vector3.Zero, moved.localPosition);
    }
}
