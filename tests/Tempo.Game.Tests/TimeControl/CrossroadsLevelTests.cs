/*
 * Plays the crossroads level, where a bus must break a barrier and cross the rails before a train,
 * and checks which speed changes win or lose it. LevelRun loads the template into a scene and
 * supplies the start, the stepping and the outcome events, while each test sets the bus's speed or
 * calls its contact handlers directly. Timing tests run from the start to the first outcome and
 * then step on to see what follows. The others examine single rules, such as the acceleration ramp
 * and the train's trigger.
 */
using System.Numerics;
using Tempo.Content.Levels;
using Tempo.Engine;

namespace Tempo.Game.Tests.TimeControl;

/// <summary>The crossroads template played through the level controller, the bus's speed set by hand as the time control would.</summary>
public sealed class CrossroadsLevelTests
{
    /// <summary>
    /// Built anew for each test. Its constructor loads the scene and steps a few frames but does
    /// not start play, so tests that need a running level must call Start first.
    /// </summary>
    readonly LevelRun run = new(CrossroadsLevel.Build());
    LevelCrossroads Level => run.Find<LevelCrossroads>();
    CrossroadsBus Bus => run.Find<CrossroadsBus>();
    TimeControlledObject BusTco => Level.ObjectBus.Get<TimeControlledObject>();
    /// <summary>
    /// Takes the first collider in the level copy with the tag, and throws if there is none, so a
    /// template that lost a tagged piece fails here.
    /// </summary>
    Collider Tagged(string tag) => run.Copy.GetAllInChildren<Collider>().First(c => c.sceneObject.CompareTag(tag));

    /// <summary>Runs to the outcome with the bus at <paramref name="factor"/> times its base speed between the two times.</summary>
    void Play(float from = 0, float until = 0, float factor = 1)
    {
        run.Start();
        var tco = BusTco;
        // Multiplies by SpeedFactor instead of overwriting it, so a factor changed by the level
        // itself still counts. The window includes from and excludes until: with 0.2, 1.2 and 2
        // the bus doubles its speed from 0.2 s and is back to normal at 1.2 s. With the defaults
        // the window is empty.
        run.PlayOut(t => tco.speed = tco.SpeedFactor * (t >= from && t < until ? factor : 1f));
    }

    [Fact]
    public void The_template_is_a_level_with_the_pieces_its_script_and_the_time_control_look_for()
    {
        var copy = run.Copy;
        Assert.Equal(CrossroadsLevel.Name, copy.name);
        Assert.NotNull(copy.Get<GameLevel>());
        var level = Level;
        Assert.NotNull(level.ObjectBus.Get<CrossroadsBus>());
        Assert.Equal("Controllable", level.ObjectBus.tag);
        Assert.NotNull(level.ObjectTrain.Get<Animator>());
        Assert.NotNull(level.ObjectBarrier.Get<Animator>());
        Assert.NotNull(copy.GetInChildren<CrossroadsTrainTrigger>());
        // Two signs give the two bubbles that the losing run below waits for.
        Assert.Equal(2, level.WarningSigns.Length);
        // The train's nose carries a strike volume.
        Assert.Contains(level.ObjectTrain.GetAllInChildren<Collider>(), c => c.isTrigger && c.sceneObject.CompareTag("LoseCollider"));
        Assert.NotEmpty(level.TrainExhaustParticles);
        Assert.NotEmpty(level.BusDamageParticles);
        Assert.NotEmpty(level.BarrierDamageParticles);
    }

    [Fact]
    public void Doing_nothing_the_bus_runs_the_barrier_into_the_train_and_the_level_is_lost()
    {
        run.Start();
        var level = Level;
        // -1 means not seen yet. Each time is recorded once, and a moment that never comes leaves
        // -1, which falls outside the ranges checked later.
        double bubblesAt = -1, brokeAt = -1;
        run.PlayOut(t =>
        {
            if (bubblesAt < 0 && run.ShownBubbles == 2) bubblesAt = t;
            if (brokeAt < 0 && level.barrierAnim.GetCurrentStateInfo().IsName("Break")) brokeAt = t;
        });
        Assert.True(run.Failed);
        Assert.False(run.Completed);
        Assert.Equal(LevelState.Fail, level.State);
        Assert.True(Bus.isEnded);
        // Both bubbles must be up within 0.05 s of the start, which is three frames at 60 per
        // second.
        Assert.InRange(bubblesAt, 0, 0.05);
        Assert.InRange(brokeAt, 0.5, run.SinceStart);
        Assert.True(level.TrainExhaustParticles[0].isPlaying);
        Assert.All(level.BusDamageParticles, p => Assert.True(p.isPlaying));
        Assert.True(run.overlay.thisImg.color.a > 0.5f, "no flash");
        Assert.NotEqual(Vector3.Zero, run.s.world.FindFirst<CameraController>().RotationOffset);
        Assert.Equal(1f, level.busAnim.speed);
        // The crash may still be blending in after two frames, so it counts as either the current
        // or the next state.
        run.s.Step(2);
        Assert.True(level.busAnim.GetCurrentStateInfo().IsName("Crash") || level.busAnim.GetNextStateInfo().IsName("Crash"));

        run.s.StepSeconds(2.1f);
        Assert.True(run.lc.LevelFailedObj.activeSelf);
        Assert.Equal(0, run.ShownBubbles);
    }

    /// <summary>
    /// Each window doubles the speed for one full second, once early and once late, so the win does
    /// not hang on a single exact moment.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1.2f)]
    [InlineData(1.0f, 2.0f)]
    public void Speeding_the_bus_up_for_a_second_before_the_rails_gets_it_across_first(float from, float until)
    {
        Play(from, until, 2f);
        Assert.True(run.Completed);
        Assert.False(run.Failed);
        Assert.Equal(LevelState.Success, Level.State);
        Assert.True(run.lc.LevelCompletedObj.activeSelf);
        Assert.True(Level.barrierAnim.GetCurrentStateInfo().IsName("Break"), "the bus went round the barrier");

        // Past the finish the bus's clip calls for its acceleration: its factor climbs to 3 and the train never hits it.
        run.s.StepSeconds(2f);
        Assert.Equal(3f, BusTco.SpeedFactor);
        Assert.True(Bus.BusHeavyExhaustParticles.isPlaying);
        Assert.DoesNotContain(run.s.sdk.events, e => e.name == "mission_failed");
    }

    [Theory]
    [InlineData(0.2f, 0.6f, 2f)]  // too short a push
    [InlineData(0.2f, 3.0f, 0.5f)] // slowing the bus only makes the crash surer
    public void The_wrong_use_of_the_control_still_loses(float from, float until, float factor)
    {
        // The first case lasts only 0.4 s at double speed, against the full second that wins
        // above.
        Play(from, until, factor);
        Assert.True(run.Failed);
    }

    [Fact]
    public void Breaking_the_barrier_then_reaching_the_finish_wins_and_a_later_strike_is_ignored()
    {
        run.Start();
        var bus = Bus;
        // The handlers are called directly with the level's own colliders, so the order of
        // contacts is fixed and does not depend on the animations.
        bus.OnTriggerEntered(Tagged("BreakCollider"));
        Assert.False(bus.isEnded);
        run.s.Step(2);
        Assert.True(Level.barrierAnim.GetCurrentStateInfo().IsName("Break") || Level.barrierAnim.GetNextStateInfo().IsName("Break"));

        bus.OnTriggerEntered(Tagged("Finish"));
        Assert.True(bus.isEnded);
        Assert.Equal(LevelState.Success, Level.State);
        bus.OnTriggerEntered(Tagged("LoseCollider"));
        // The late failure is tried by both routes, through the bus's contact and on the level
        // script itself, because either could otherwise overturn the win.
        Level.FinishFailure();
        Assert.Equal(LevelState.Success, Level.State);
        Assert.Single(run.s.sdk.events, e => e.name == "mission_complete");
        Assert.DoesNotContain(run.s.sdk.events, e => e.name == "mission_failed");
        Assert.Equal(0f, run.overlay.thisImg.color.a);
    }

    /// <summary>
    /// The factor rises by 2 over 0.75 s, so after 0.375 s it should be near 1 + 2 * 0.5 = 2.
    /// </summary>
    [Fact]
    public void The_acceleration_ramps_the_factor_from_1_to_3_over_three_quarters_of_a_second()
    {
        run.Start();
        var tco = BusTco;
        Assert.Equal(1f, tco.SpeedFactor);
        Bus.Accelerate();
        run.s.StepSeconds(0.375f);
        // Within two frames (the first step runs inside the call; 0.375 s is not a whole number of frames).
        const float perFrame = 2f / 0.75f / 60f;
        // One frame adds about 0.044, so the accepted range is roughly 1.956 to 2.089.
        Assert.InRange(tco.SpeedFactor, 2.0f - perFrame, 2.0f + 2 * perFrame);
        // This brings the total to 0.775 s, just past the ramp, where the factor must be exactly 3
        // and then stay there.
        run.s.StepSeconds(0.4f);
        Assert.Equal(3f, tco.SpeedFactor);
        run.s.StepSeconds(1f);
        Assert.Equal(3f, tco.SpeedFactor);
    }

    [Fact]
    public void The_train_trigger_sets_the_bus_to_2_5_for_every_finish_tagged_contact()
    {
        run.Start();
        var trigger = run.Find<CrossroadsTrainTrigger>();
        var tco = BusTco;
        // Starting above 2.5 and later below it shows that the trigger assigns the value, lowering
        // 3 as well as raising 1. The strike-tagged contact in between must change nothing.
        tco.SpeedFactor = 3f;
        trigger.OnTriggerEntered(Tagged("LoseCollider"));
        Assert.Equal(3f, tco.SpeedFactor);
        trigger.OnTriggerEntered(Tagged("Finish"));
        Assert.Equal(2.5f, tco.SpeedFactor);
        tco.SpeedFactor = 1f;
        trigger.OnTriggerEntered(Tagged("Finish"));
        Assert.Equal(2.5f, tco.SpeedFactor);
        Assert.False(trigger.triggered);
    }

    [Fact]
    public void The_train_s_tail_passing_its_trigger_sends_the_bus_on_at_2_5()
    {
        // Nothing else happening: the level is loaded but not started, the train set going on its own.
        var level = Level;
        level.ObjectTrain.Get<Animator>().SetTrigger("Move");
        // Allows 720 frames, 12 s at 60 per second, for the tail to arrive. Exact comparison works
        // because 2.5 is assigned, not reached by adding up.
        Assert.True(run.s.StepUntil(() => BusTco.SpeedFactor == 2.5f, 60 * 12), "the train's tail never met its trigger");
        Assert.False(run.Decided);
    }
}
