/*
 * Checks the timed starting and stopping of particle systems in LevelCompleteExplosion and
 * ParticleSystemsPlay, and the current slot that minigames share. Each effect entry has a delay
 * and an m_isStarted mark: a play starts unmarked entries whose delay has passed, and at its
 * lifetime stops the systems and clears the marks. The tests step frames and compare scenario time
 * with these delays, allowing a frame or so either way.
 */
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Flow;

public class CelebrationTests
{
    readonly Scenario s = new();

    ParticleSystem System(string name)
    {
        var o = new SceneObject(name);
        var ps = o.Add<ParticleSystem>();
        // Switched off so that a system runs when the code under test starts it, and not on
        // entering the scene.
        ps.playOnAwake = false;
        s.world.Place(o);
        return ps;
    }

    [Fact]
    public void Entries_start_in_the_first_frame_past_their_delay_and_all_stop_at_the_lifetime()
    {
        var explosion = s.Spawn<LevelCompleteExplosion>();
        // The lifetime in this test is 5 s, so the entry with a delay of 6 s does not get its
        // turn.
        foreach (var delay in new[] { 0f, 0.5f, 6f })
            explosion.m_data.Add(new LevelCompleteExplosion.Data { ps = System("Burst " + delay), m_delay = delay });
        var (now, half, late) = (explosion.m_data[0], explosion.m_data[1], explosion.m_data[2]);
        s.Step();

        explosion.StartRoutine(explosion.PlayEffects());
        Assert.True(now.ps.isPlaying);                       // inside the call, in the first frame
        Assert.False(half.ps.isPlaying);

        double start = s.time - 1 / 60.0;
        s.StepUntil(() => half.ps.isPlaying);
        Assert.InRange(s.time - start, 0.5, 0.5 + 1 / 60.0);
        s.StepUntil(() => !now.ps.isEmitting);
        Assert.InRange(s.time - start, 5 - 1 / 60.0, 5 + 1 / 60.0 + 1e-6);   // float sums of frame times                    // the frame in which the lifetime ran out
        Assert.False(late.ps.isPlaying);
        Assert.All(explosion.m_data, d => Assert.False(d.m_isStarted));
        Assert.False(half.ps.isEmitting);
    }

    /// <summary>
    /// The two plays begin about 0.5 s apart and share one set of marks. The first starts Late at
    /// 0.8 and ends near 1.0; the second counts 0.8 s from its own start and so reaches Late at
    /// about 1.3.
    /// </summary>
    [Fact]
    public void A_second_play_during_the_first_starts_nothing_twice_and_the_first_to_end_stops_all()
    {
        var play = s.Spawn<ParticleSystemsPlay>();
        play.m_lifetime = 1;
        var early = new ParticleSystemsPlay.Data { ps = System("Early"), m_delay = 0 };
        var late = new ParticleSystemsPlay.Data { ps = System("Late"), m_delay = 0.8f };
        play.m_data.AddRange(new[] { early, late });
        s.Step();
        play.PlayEffect();
        s.StepSeconds(0.5f);
        // Stopped and cleared by hand, so that isPlaying would turn true again if the second play
        // restarted this entry.
        early.ps.Stop(true, ParticleStopBehaviour.StopEmittingAndClear);
        play.PlayEffect();
        Assert.False(early.ps.isPlaying);                    // still marked by the first play: not restarted
        s.StepUntil(() => late.ps.isPlaying);
        s.StepUntil(() => !late.ps.isEmitting);
        Assert.InRange(s.time, 1.0, 1.04);                   // the first play ends and stops all
        Assert.False(late.m_isStarted);
        // The marks are clear again, so the second play starts the late entry once more at its own 0.8 s.
        s.StepUntil(() => late.ps.isEmitting);
        Assert.InRange(s.time, 1.3, 1.36);
    }

    [Fact]
    public void Simple_play_switches_every_system_off_and_on_after_the_delay()
    {
        s.Spawn<CoroutineActions>();
        var play = s.Spawn<ParticleSystemsPlay>();
        var ps = s.Spawn<ParticleSystem>("Confetti");
        // playOnAwake is left as it is, since the system must play again when its object is
        // switched back on. Without looping, its first run is over within the six seconds below.
        ps.looping = false;
        play.m_data.Add(new ParticleSystemsPlay.Data { ps = ps });
        s.StepSeconds(6);
        Assert.False(ps.isEmitting);
        // The checks at 0.2 s and 0.3 s lie on either side of the 0.25 s delay.
        play.SimplePlayEffects(0.25f);
        s.StepSeconds(0.2f);
        Assert.False(ps.isEmitting);
        s.StepSeconds(0.1f);
        Assert.True(ps.isEmitting);                           // playing again as it came alive
    }

    sealed class CoinToss : Minigame
    {
        /// <summary>
        /// Keeps each isX2 value in order of arrival, so a test can see both how often the event
        /// came and with what.
        /// </summary>
        public readonly List<bool> taken = new();
        public override void OnEvent_RewardTake(bool isX2) => taken.Add(isX2);
    }

    [Fact]
    public void Minigames_share_one_current_slot_and_report_launching_or_exiting_out_of_turn()
    {
        var first = s.Spawn<CoinToss>("First");
        var second = s.Spawn<CoinToss>("Second");
        first.Launch();
        Assert.Same(first, Minigame.Current);
        Assert.Equal(Minigame.GameState.Ready, first.gameState);
        first.Run();
        Assert.Equal(Minigame.GameState.Runned, first.gameState);
        first.OnEvent_Win();
        Assert.Equal(Minigame.GameState.Win, first.gameState);
        first.Restart();
        Assert.Equal(Minigame.GameState.Ready, first.gameState);
        first.OnEvent_Lose();
        Assert.Equal(Minigame.GameState.Lose, first.gameState);
        Assert.Empty(s.log.Errors);

        second.Launch();
        // The error only reports the clash: the launch goes ahead and second takes the slot.
        Assert.Equal(new[] { "You are launching minigame while another game is launched" }, s.log.Errors.ToArray());
        Assert.Same(second, Minigame.Current);

        first.Exit();                                          // not the current one: still clears the slot
        Assert.Null(Minigame.Current);
        Assert.Equal(Minigame.GameState.NotLaunched, first.gameState);
        // The slot was emptied by the exit of first, so this exit logs an error although second
        // had been launched.
        second.Exit();
        Assert.Contains("You are exiting minigame while no game is launched", s.log.Errors);
        second.OnEvent_RewardTake(true);
        Assert.Equal(new[] { true }, second.taken);
    }
}
