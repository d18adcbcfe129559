/*
 * Tests MainSceneBot, which plays a level in the main scene, by giving it a small race it can win
 * or lose. Scene replaces the levels of the built main scene with the one from Race, and each bot
 * then plays it with no strategy or a chosen one. The runner walks to the finish by animation
 * while RaceScript's clock runs, and speeding the runner up gets it there in time. RunnerFinish
 * reports the arrival to RaceScript, which tells the LevelController the outcome.
 */
using System.Collections;
using System.Numerics;
using Tempo.Content;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

/// <summary>A race for the bot's own tests: a runner has 6 s of walk to the finish, the level is lost at 4.5 s.</summary>
public sealed class RaceScript : Behaviour
{
    /// <summary>
    /// Set by whichever comes first, the clock or the arrival; the other then returns early, so the
    /// controller is told one outcome only.
    /// </summary>
    public bool ended;
    public void OnStart() => StartRoutine(Clock());

    IEnumerator Clock()
    {
        yield return new WaitSeconds(4.5f);
        if (ended) yield break;
        ended = true;
        FindFirst<LevelController>().OnFail();
    }

    public void Arrived()
    {
        if (ended) return;
        ended = true;
        FindFirst<LevelController>().OnComplete();
    }
}

public sealed class RunnerFinish : Behaviour
{
    protected internal override void OnTriggerEntered(Collider other)
    {
        if (other.sceneObject.CompareTag("Finish")) FindFirst<RaceScript>().Arrived();
    }
}

public sealed class BotHarnessTests
{
    /// <summary>
    /// Decoy can be sped up like the runner, but it has no part in reaching the finish, which makes
    /// it the wrong choice.
    /// </summary>
    static SceneObject Race()
    {
        // 12 units in 6 s is 2 per second, so at normal speed the runner has covered only 9 when
        // the 4.5 s are up.
        var walk = new AnimationClip("Walk").Position("", Tangents.Linear, (0, new Vector3(6, 1, 0)), (6, new Vector3(6, 1, 12)));
        var controller = new AnimatorController("Runner").State("Idle", null).State("Walk", walk).Trigger("Go");
        controller.Transition("Idle", "Walk").If("Go");
        return Make.Object("Race").With<GameLevel>(g => g.LevelName = "Race").With<RaceScript>()
            .Child(Make.Object("Rig").At(0, 4, -8).LookAt(0, 1, 6).Child(Make.Object("LevelCamera").Tag(Camera.MainCameraTag).With<Camera>()))
            .Child(Make.Object("Runner").At(6, 1, 0).Animate(controller)
                .With<PhysicsBody>(b => { b.isKinematic = true; b.useGravity = false; })
                .With<BoxCollider>(c => { c.isTrigger = true; }).With<RunnerFinish>().With<TimeControlledObject>()
                .With<StartOnPlay>())
            .Child(Make.Object("Decoy").At(-5, 1, 4).With<BoxCollider>().With<ClipPlayer>().With<TimeControlledObject>())
            .Child(Make.Object("Finish").Tag("Finish").At(6, 1, 12.5f).With<BoxCollider>(c => c.isTrigger = true));
    }

    public sealed class StartOnPlay : Behaviour
    {
        public void OnStart() => Get<Animator>().SetTrigger("Go");
    }

    static IEnumerable<SceneObject> Scene(World w)
    {
        // The list fixes one set of roots, so the Managers object changed here is the one
        // returned.
        var roots = MainScene.Build(w).ToList();
        roots.First(r => r.name == "Managers").Get<LevelController>().Levels = new[] { Race() };
        return roots;
    }

    [Fact]
    public void Without_input_the_race_is_lost_and_the_failed_screen_shows()
    {
        var bot = new MainSceneBot(0, Scene);
        Assert.False(bot.Play(null));
        Assert.True(bot.Failed);
        Assert.False(bot.Completed);
    }

    [Fact]
    public void Speeding_up_the_wrong_object_loses_and_the_runner_wins()
    {
        Assert.False(new MainSceneBot(0, Scene).Play(new Strategy("Decoy", HoldMode.Fast, 0, 4)));
        var bot = new MainSceneBot(0, Scene);
        Assert.True(bot.Play(new Strategy("Runner", HoldMode.Fast, 0, 4)));
        Assert.True(bot.Completed);
    }

    [Fact]
    public void After_a_win_the_Next_button_loads_the_next_level_and_it_can_be_played_again()
    {
        var bot = new MainSceneBot(0, Scene);
        Assert.True(bot.Play(new Strategy("Runner", HoldMode.Fast, 0, 4)));
        // The same ScreenButton is clicked here after a win and below after a loss; the short wait
        // lets the game move on before the flags are read.
        bot.Click(bot.ScreenButton);
        bot.Wait(0.2f);
        Assert.False(bot.Completed);
        Assert.Equal("Level 2\nRace", bot.lc.LevelNameText.text); // the only template, as the second level won
        Assert.False(bot.Play(null));
        bot.Click(bot.ScreenButton);
        bot.Wait(0.2f);
        Assert.False(bot.Failed);
        Assert.True(bot.Play(new Strategy("Runner", HoldMode.Fast, 0.5f, 4)));
    }

    [Fact]
    public void The_search_finds_a_winning_strategy()
    {
        var (strategy, tried) = MainSceneBot.Search(0, new[] { 0f, 1f }, new[] { 4f }, Scene);
        Assert.NotNull(strategy);
        Assert.Equal("Runner", strategy.target);
        Assert.Equal(HoldMode.Fast, strategy.mode);
        Assert.InRange(tried, 1, 8);
    }
}
