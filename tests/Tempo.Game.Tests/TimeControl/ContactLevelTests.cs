using System.Numerics;
using Tempo.Content.Levels;
using Tempo.Engine;

namespace Tempo.Game.Tests.TimeControl;

/// <summary>The harbour and the drawbridge played through the level controller, speeds set by hand as the time control would.</summary>
public sealed class ContactLevelTests
{
    static LevelRun Run(string level) => new(level == HarbourLevel.Name ? HarbourLevel.Build() : DrawbridgeLevel.Build());

    static TimeControlledObject Tco(LevelRun run, string name) =>
        run.Copy.GetAllInChildren<TimeControlledObject>().Single(t => t.name == name);

    /// <summary>Runs to the outcome with <paramref name="target"/> at <paramref name="factor"/> times its speed between the two times.</summary>
    static void Play(LevelRun run, string target, float factor, float from, float until)
    {
        run.Start();
        var tco = target == null ? null : Tco(run, target);
        run.PlayOut(t => { if (tco != null) tco.speed = t >= from && t < until ? factor : 1f; });
    }

    public static TheoryData<string, string, float, float, float, string> Plays => new()
    {
        // level, object controlled, factor, from, until -> the mover struck, or null for a win
        { HarbourLevel.Name, null, 1f, 0f, 0f, "Tug" },             // the container meets the tug's wheelhouse
        { HarbourLevel.Name, "Crane", 2f, 0f, 2f, null },            // the container goes across first
        { HarbourLevel.Name, "Tug", 2f, 0f, 2f, null },              // the tug goes under first
        { HarbourLevel.Name, "Tug", 0.5f, 0f, 3.2f, null },          // the container passes ahead of it
        { HarbourLevel.Name, "Tug", 2f, 0f, 1f, "Tug" },             // too short a push
        { HarbourLevel.Name, "Crane", 0.5f, 0f, 2f, "Tug" },         // too short a hold
        { DrawbridgeLevel.Name, null, 1f, 0f, 0f, "Sailing Boat" },  // the mast meets the leaves half up
        { DrawbridgeLevel.Name, "Bridge", 2f, 3f, 4f, null },        // up in time, the lorry long across
        { DrawbridgeLevel.Name, "Sailing Boat", 0.5f, 1f, 3f, null },// the bridge is up before the mast comes
        { DrawbridgeLevel.Name, "Bridge", 2f, 0f, 2f, "Lorry" },     // up under the lorry
        { DrawbridgeLevel.Name, "Lorry", 0.5f, 0f, 2f, "Lorry" },    // the lorry still on it as it lifts
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_timing_decides_the_level_and_the_first_outcome_stands(string level, string target, float factor, float from, float until, string struck)
    {
        var run = Run(level);
        Play(run, target, factor, from, until);
        var script = run.Find<ContactLevel>();
        var movers = run.Copy.GetAllInChildren<MoverContact>();
        if (struck == null)
        {
            Assert.True(run.Completed);
            Assert.Equal(LevelState.Success, script.State);
            Assert.True(run.lc.LevelCompletedObj.activeSelf);
        }
        else
        {
            Assert.True(run.Failed);
            Assert.Equal(LevelState.Fail, script.State);
            var hit = movers.Single(m => m.name == struck);
            Assert.True(hit.isEnded);
            Assert.All(hit.DamageParticles, p => Assert.True(p.isPlaying));
            Assert.True(run.overlay.thisImg.color.a > 0.5f, "no flash");
            Assert.Equal(1f, hit.Get<Animator>().speed);
            run.s.Step(2);
            var anim = hit.Get<Animator>();
            Assert.True(anim.GetCurrentStateInfo().IsName("Crash") || anim.GetNextStateInfo().IsName("Crash"));
            Assert.DoesNotContain(movers, m => m != hit && m.isEnded);
        }
        run.s.StepSeconds(3f);
        Assert.Single(run.s.sdk.events, e => e.name is "mission_complete" or "mission_failed");
        Assert.Equal(struck != null, run.lc.LevelFailedObj.activeSelf);
    }

    [Theory]
    [InlineData("Harbour", 2, 0.8f, 2.4f)]
    [InlineData("Drawbridge", 3, 1.5f, 2.5f)]
    public void The_warnings_pop_up_over_the_danger_and_go(string level, int signs, float delay, float life)
    {
        var run = Run(level);
        run.Start();
        run.s.StepSeconds(delay - 0.1f);
        Assert.Equal(0, run.ShownBubbles);
        run.s.StepSeconds(0.15f);
        Assert.Equal(signs, run.ShownBubbles);
        run.s.StepSeconds(life + BubbleElement.RemoveDelay + 0.1f);
        Assert.Equal(0, run.ShownBubbles);
    }

    [Theory]
    [InlineData("Harbour")]
    [InlineData("Drawbridge")]
    public void Every_controllable_object_can_be_aimed_at_and_outlined_and_its_strike_volumes_move_with_it(string level)
    {
        var run = Run(level);
        foreach (var tco in run.Copy.GetAllInChildren<TimeControlledObject>())
        {
            Assert.NotNull(tco.Get<Animator>());
            Assert.NotEmpty(tco.renderers);
            Assert.All(tco.renderers, r => Assert.False(r.enabled));
            // A collider that a ray from the camera meets, on a body tagged for the time control.
            var aimed = tco.GetAllInChildren<Collider>().Where(c => c.sceneObject.layer != Layers.IgnoreRaycast).ToList();
            Assert.NotEmpty(aimed);
            Assert.All(aimed, c => Assert.Equal("Controllable", c.attachedBody.sceneObject.tag));
        }
        foreach (var strike in run.Copy.GetAllInChildren<Collider>().Where(c => c.sceneObject.CompareTag("LoseCollider")))
        {
            Assert.True(strike.isTrigger);
            Assert.NotNull(strike.attachedBody); // moved by its owner's animation, so the contact is made where it is drawn
        }
    }

    [Fact]
    public void A_mover_that_cannot_finish_ignores_the_finish_and_a_strike_after_the_win_changes_nothing()
    {
        var run = Run(DrawbridgeLevel.Name);
        run.Start();
        var movers = run.Copy.GetAllInChildren<MoverContact>();
        var lorry = movers.Single(m => m.name == "Lorry");
        var boat = movers.Single(m => m.name == "Sailing Boat");
        var finish = run.Copy.GetAllInChildren<Collider>().First(c => c.sceneObject.CompareTag("Finish"));
        var strike = run.Copy.GetAllInChildren<Collider>().First(c => c.sceneObject.CompareTag("LoseCollider"));

        lorry.OnTriggerEntered(finish);
        Assert.False(lorry.isEnded);
        Assert.False(run.Decided);
        boat.OnTriggerEntered(finish);
        Assert.Equal(LevelState.Success, run.Find<ContactLevel>().State);
        lorry.OnTriggerEntered(strike);
        run.s.Step(3);
        Assert.Equal(LevelState.Success, run.Find<ContactLevel>().State);
        Assert.Equal(0f, run.overlay.thisImg.color.a);
        Assert.DoesNotContain(run.s.sdk.events, e => e.name == "mission_failed");
        Assert.False(lorry.Get<Animator>().GetCurrentStateInfo().IsName("Crash"));
    }
}
