/*
 * Tests particle emission, motion, lifetime, playback control and the random generator behind them
 * by counting or reading particles after a known stretch of game time. MakeSystem supplies a
 * system with its automatic start and steady emission turned off, so a test sees just the bursts
 * and rates it sets. Particles appear and age when the scenario steps, while Emit, SetParticles
 * and clearing change the count at once. Expected values come from adding up emission times and
 * lifetimes, so altering a frame time or a step shifts the sums that follow.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Drawing;

public class ParticleTests
{
    static ParticleSystem MakeSystem(Scenario s, Action<ParticleSystem> setup, bool play = true)
    {
        var o = s.world.Spawn("Sparks");
        var ps = o.Add<ParticleSystem>();
        // Switched off before the setup callback runs, so that Play alone starts the system and
        // the first emission uses the finished settings. Setup can still override both defaults.
        ps.playOnAwake = false;
        ps.rateOverTime = 0;
        setup(ps);
        if (play) ps.Play();
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_in_the_first_frame_and_the_particles_die_after_their_lifetime()
    {
        var s = new Scenario(frameTime: 0.02f);
        var ps = MakeSystem(s, p =>
        {
            p.looping = false;
            p.duration = 2f;
            p.startLifetime = 1f;
            p.bursts.Add(new ParticleBurst(0f, 30));
            // Two cycles of 5 at 0.5 s and 0.6 s, so this burst adds 10 in all.
            p.bursts.Add(new ParticleBurst(0.5f, 5, cycles: 2, interval: 0.1f));
        });
        Assert.True(ps.isEmitting);
        s.Step();
        Assert.Equal(30, ps.particleCount);
        s.StepSeconds(0.5f);
        // The clock is at 0.52 s: the first 30 plus one cycle of 5. After another 0.12 s, at 0.64
        // s, the second cycle has brought it to 40.
        Assert.Equal(35, ps.particleCount);
        s.StepSeconds(0.12f);
        Assert.Equal(40, ps.particleCount);
        // The first burst's particles are gone once a second has passed, the later ones a bit after.
        s.StepSeconds(0.4f);
        Assert.Equal(10, ps.particleCount);
        // This reaches 1.74 s. The last particles were born around 0.6 s and live for 1 s, so none
        // remain, but the 2 s duration is not over.
        s.StepSeconds(0.7f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying); // the cycle still runs to its end
        s.StepSeconds(1f);
        Assert.False(ps.isEmitting);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Rate_emits_per_second_of_game_time_and_loops_repeat_bursts()
    {
        var s = new Scenario(frameTime: 0.01f);
        var ps = MakeSystem(s, p =>
        {
            p.duration = 1f;
            p.startLifetime = 10f;
            p.rateOverTime = 20f;
            p.bursts.Add(new ParticleBurst(0.25f, 3));
        });
        s.StepSeconds(2.5f);
        // 20 a second for 2.5 s, plus the burst of each of the three cycles reached.
        Assert.InRange(ps.particleCount, 49 + 9, 50 + 9);
        Assert.True(ps.isEmitting);

        // A plain stop ends emission only. Particles live for 10 s here, so none can die in the
        // next half second and the count must hold.
        ps.Stop();
        Assert.False(ps.isEmitting);
        int before = ps.particleCount;
        s.StepSeconds(0.5f);
        Assert.Equal(before, ps.particleCount);
        ps.Stop(true, ParticleStopBehaviour.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Gravity_pulls_particles_down_by_half_g_t_squared()
    {
        var s = new Scenario(frameTime: 0.005f);
        var ps = MakeSystem(s, p =>
        {
            p.shape = ParticleShape.Point;
            p.startSpeed = 0f;
            p.startLifetime = 5f;
            p.gravityModifier = 2f;
            p.simulationSpace = ParticleSimulationSpace.World;
            p.bursts.Add(new ParticleBurst(0f, 1));
        });
        // World simulation space makes the particle's position directly comparable with world
        // height, starting from 10.
        ps.node.position = new Vector3(0, 10, 0);
        s.Step();
        s.StepSeconds(1f);
        var p = ps.GetParticles()[0];
        // 10 − 0.5 × 19.62 × 1² is 0.19, and the speed after one second is −19.62. Comparing to
        // one decimal leaves room for the small error of moving in steps.
        Assert.Equal(10f - 0.5f * 9.81f * 2f, p.position.Y, 1);
        Assert.Equal(-9.81f * 2f, p.velocity.Y, 1);

        // Without gravity the particle keeps its speed along the emitter's forward axis.
        var s2 = new Scenario(frameTime: 0.01f);
        var straight = MakeSystem(s2, q =>
        {
            q.shape = ParticleShape.Point;
            q.startSpeed = 3f;
            q.simulationSpace = ParticleSimulationSpace.World;
            q.bursts.Add(new ParticleBurst(0f, 1));
        });
        straight.node.eulerAngles = new Vector3(0, 90, 0); // forward becomes +X
        s2.Step();
        s2.StepSeconds(1f);
        var moved = straight.GetParticles()[0];
        // A speed of 3 for one second along the turned forward axis gives x = 3, with no change in
        // height.
        Assert.Equal(3f, moved.position.X, 1);
        Assert.Equal(0f, moved.position.Y, 3);
    }

    [Fact]
    public void Child_systems_play_and_stop_with_their_parent()
    {
        var s = new Scenario();
        // Not played yet, because the child has to be in place before Play passes down to it.
        var parent = MakeSystem(s, p => p.rateOverTime = 30, play: false);
        var childObject = s.world.Spawn("Smoke", parent.node);
        var child = childObject.Add<ParticleSystem>();
        child.playOnAwake = false;
        child.rateOverTime = 30;

        parent.Play();
        Assert.True(child.isEmitting);
        s.StepSeconds(0.5f);
        Assert.True(child.particleCount > 0);
        parent.Stop();
        Assert.False(child.isEmitting);
        // Playing the parent alone must leave the child stopped, even though the parent's earlier
        // Play had started it.
        parent.Play(withChildren: false);
        Assert.False(child.isEmitting);
        Assert.True(parent.isEmitting);
    }

    [Fact]
    public void Particles_read_and_written_back_keep_their_changes_and_dead_ones_go()
    {
        var s = new Scenario();
        var ps = MakeSystem(s, p =>
        {
            p.startLifetime = 100f;
            p.startSpeed = 0f;
            p.shape = ParticleShape.Point;
            p.bursts.Add(new ParticleBurst(0f, 4));
        });
        s.Step();
        // Larger than the four particles, so there is a free slot for the extra one; the call
        // returns how many entries it filled.
        var buffer = new Particle[10];
        int n = ps.GetParticles(buffer);
        Assert.Equal(4, n);
        buffer[0].velocity = new Vector3(0, 60, 0);
        // Zero remaining life does not remove the particle on writing back: the count is 5 at
        // first and drops to 4 on the next step.
        buffer[1].remainingLifetime = 0f;
        buffer[n] = buffer[2];
        // Moved away from the origin so it can be told apart. With no start speed it must still be
        // exactly there after the step.
        buffer[n].position = new Vector3(5, 5, 5);
        ps.SetParticles(buffer, n + 1);
        Assert.Equal(5, ps.particleCount);
        s.Step();
        Assert.Equal(4, ps.particleCount);
        var after = ps.GetParticles();
        Assert.Contains(after, p => p.position.Y > 0.9f);
        Assert.Contains(after, p => p.position == new Vector3(5, 5, 5));
        // Eleven is more than the ten entries the array holds, so the count is rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.SetParticles(buffer, 11));
    }

    [Fact]
    public void Play_on_awake_restarts_when_the_object_is_activated_again()
    {
        var s = new Scenario();
        var o = s.world.Spawn("Puff");
        var ps = o.Add<ParticleSystem>();
        ps.rateOverTime = 0;
        ps.looping = false;
        ps.bursts.Add(new ParticleBurst(0f, 7));
        s.Step();
        Assert.Equal(7, ps.particleCount);
        o.SetActive(false);
        // Deactivation clears the particles at once. Seven after reactivation, not fourteen, shows
        // a fresh start with the burst fired again.
        Assert.Equal(0, ps.particleCount);
        o.SetActive(true);
        s.Step();
        Assert.Equal(7, ps.particleCount);
    }

    /// <summary>
    /// At 10 particles a second, 0.5 s gives 5 and 1 s gives 10. A start delay of 0.5 s moves this
    /// to 0 and 5, while the system counts as playing from the beginning.
    /// </summary>
    [Theory]
    [InlineData("as added", true, 5, 10)]
    [InlineData("not on awake", false, 0, 0)]
    [InlineData("half a second late", true, 0, 5)]
    public void Settings_made_right_after_adding_a_system_to_a_live_object_apply_to_its_start(string change, bool playing, int after05, int after10)
    {
        var s = new Scenario(frameTime: 0.05f);
        var ps = s.world.Spawn("Steam").Add<ParticleSystem>();
        ps.rateOverTime = 10;
        // Set after Add on an object that is already active, so the automatic start must not be
        // fixed at the moment of adding.
        if (change == "not on awake") ps.playOnAwake = false;
        if (change == "half a second late") ps.startDelay = 0.5f;

        Assert.Equal(playing, ps.isPlaying);
        s.StepSeconds(0.5f);
        Assert.Equal(after05, ps.particleCount);
        s.StepSeconds(0.5f);
        Assert.Equal(after10, ps.particleCount);
    }

    [Fact]
    public void Size_and_colour_change_over_a_particle_life()
    {
        var s = new Scenario(frameTime: 0.01f);
        var ps = MakeSystem(s, p =>
        {
            p.startLifetime = 2f;
            p.startSize = 2f;
            p.endSize = 0f;
            p.startColor = new Color(1, 1, 1, 1);
            p.endColor = new Color(1, 0, 0, 0);
            p.bursts.Add(new ParticleBurst(0f, 1));
        });
        s.Step();
        s.StepSeconds(1f);
        var p = ps.GetParticles()[0];
        // Halfway through a 2 s life, the size is midway between 2 and 0, and green and alpha are
        // midway between 1 and 0.
        Assert.Equal(1f, ps.SizeOf(p), 1);
        Assert.Equal(0.5f, ps.ColorOf(p).g, 1);
        Assert.Equal(0.5f, ps.ColorOf(p).a, 1);
    }

    /// <summary>
    /// The limits of int are included because negating int.MinValue overflows, which makes it a
    /// special case for code that takes a seed's magnitude.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12345)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void The_particle_generator_draws_what_a_seeded_Random_draws(int seed)
    {
        var expected = new Random(seed);
        var mine = new SeededRandom();
        mine.Seed(seed);
        // Compared exactly, so one differing step in the sequence fails the test.
        for (int i = 0; i < 2000; i++) Assert.Equal(expected.NextDouble(), mine.NextDouble());
        // Seeded again, it starts over.
        mine.Seed(seed);
        // A new Random is needed for comparison, since the first has already advanced by 2000
        // draws.
        Assert.Equal(new Random(seed).NextDouble(), mine.NextDouble());
    }

    [Fact]
    public void A_system_made_after_another_was_destroyed_starts_empty_and_the_destroyed_one_keeps_nothing()
    {
        var s = new Scenario(frameTime: 0.02f);
        ParticleSystem Burst(int n) => MakeSystem(s, p =>
        {
            p.looping = false;
            p.startLifetime = 5f;
            p.bursts.Add(new ParticleBurst(0f, n));
        });
        var first = Burst(40);
        s.Step();
        Assert.Equal(40, first.particleCount);
        World.DestroyObject(first.sceneObject);
        // Reading a destroyed system gives zero and an empty result instead of an exception.
        Assert.Equal(0, first.particleCount);
        Assert.Empty(first.GetParticles());

        // The next system may take the first one's buffer: none of the old particles come with it.
        var second = Burst(3);
        Assert.Equal(0, second.particleCount);
        s.Step();
        Assert.Equal(3, second.particleCount);
        // After one frame of 0.02 s a new particle has nearly its full 5 s left, so the range
        // would expose any with an older or unset lifetime.
        Assert.All(second.GetParticles(), p => Assert.InRange(p.remainingLifetime, 4.9f, 5f));
        second.Emit(100);
        // Emit takes effect without a step: 3 + 100 = 103, well beyond the 40 the first system
        // held.
        Assert.Equal(103, second.particleCount);
    }
}
