/*
 * Throws a burst of particles from near the middle of the screen and, GatherDelay seconds later,
 * turns them towards an icon. PlayEffect fills the particles array and hands it to the particle
 * system; Gather reads the living ones back into the same array, changes their velocity and
 * lifetime, and writes them again. Particle positions are screen pixels divided by the aspect
 * node's world x.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A burst of particles from the middle of the screen that, after a moment, all head for an icon.
/// <see cref="aspectTr"/>'s world x scales screen pixels to the particle space.
/// </summary>
public sealed class EffectsCoffeeManager : Behaviour
{
    public const float GatherDelay = 0.4f;
    public const float FlightLifetime = 12f;

    public Node aspectTr;
    public IntPair particleCount;
    public Node energyIconTr;
    public float particlesSize = 25;
    public ParticleSystem rewardPS;
    public Particle[] particles;

    protected internal override void OnCreated()
    {
        rewardPS = Get<ParticleSystem>();
        enabled = true;
    }

    public void PlayEffect()
    {
        if (rewardPS == null || aspectTr == null || aspectTr.position.X == 0)
        {
            Log.Error($"EffectsCoffeeManager on '{name}' needs its own particle system and an aspect node with a non-zero x.");
            return;
        }
        rewardPS.Play();
        float a = aspectTr.position.X;
        var cam = Camera.main;
        float w = cam?.pixelWidth ?? W.input.screenWidth, h = cam?.pixelHeight ?? W.input.screenHeight;
        // The upper end is left out: a pair of (10, 20) gives 10 to 19 particles.
        int n = RandomSpace.Range(particleCount.x, particleCount.y);
        particles = new Particle[n];
        for (int i = 0; i < n; i++)
        {
            particles[i] = new Particle
            {
                position = new Vector3(w / a * 0.5f, h / a / 1.8f, 0),
                remainingLifetime = 1000,
                startLifetime = 1000,
                startSize = particlesSize,
                startColor = Color.white,
                velocity = RandomSpace.InsideUnitSphere() * 30,
            };
        }
        rewardPS.SetParticles(particles, n);
        CoroutineActions.ExecuteAction(GatherDelay, Gather);
    }

    void Gather()
    {
        // The system or either node may have been destroyed during the delay.
        if (!rewardPS.IsAlive() || !aspectTr.IsAlive() || !energyIconTr.IsAlive()) return;
        float a = aspectTr.position.X;
        var icon = energyIconTr.position;
        int n = rewardPS.GetParticles(particles);
        for (int i = 0; i < n; i++)
        {
            // Pixels are used for the difference, then divided back into particle space. Dividing
            // by 12 spreads the way over FlightLifetime, so the two numbers must change together:
            // 24 units away gives a speed of 2.
            particles[i].velocity = (icon - particles[i].position * a) / a / 12f;
            particles[i].remainingLifetime = FlightLifetime;
        }
        rewardPS.SetParticles(particles, n);
    }
}
