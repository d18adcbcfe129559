/*
 * Lets someone try out edits to a live particle system by hand, one authoring operation at a time.
 * Each operation first asks HasSystem whether there is a system to work on. Those that change
 * particles then fetch the particle array, edit it and hand it back through SetParticles with its
 * length.
 */
using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Counts, moves, pushes and adds live particles of a particle system.</summary>
public sealed class ParticleSystemPhysicsDemo : Behaviour
{
    public ParticleSystem ps;
    /// <summary>
    /// Added once per call and not scaled by time: MoveAll uses it as a position offset,
    /// VelocityAll as a change of velocity.
    /// </summary>
    public Vector3 velocityToAdd;
    public Vector3 addNewPos;

    [AuthoringOperation("Count")]
    public void GetParticlesCount()
    {
        if (!HasSystem(nameof(GetParticlesCount))) return;
        Log.Info("Count: " + ps.particleCount.ToString(CultureInfo.InvariantCulture));
    }

    Particle[] GetAllParticles() => ps.GetParticles();

    [AuthoringOperation("Move all")]
    public void MoveAll()
    {
        if (!HasSystem(nameof(MoveAll))) return;
        var all = GetAllParticles();
        for (int i = 0; i < all.Length; i++) all[i].position += velocityToAdd;
        ps.SetParticles(all, all.Length);
    }

    [AuthoringOperation("Push all")]
    public void VelocityAll()
    {
        if (!HasSystem(nameof(VelocityAll))) return;
        var all = GetAllParticles();
        for (int i = 0; i < all.Length; i++) all[i].velocity += velocityToAdd;
        ps.SetParticles(all, all.Length);
    }

    /// <summary>Adds a copy of the last live particle at <see cref="addNewPos"/>, after logging what it copies.</summary>
    [AuthoringOperation("Add particle")]
    public void AddParticle()
    {
        if (!HasSystem(nameof(AddParticle))) return;
        var all = GetAllParticles();
        // The new particle is modelled on the last one, so an empty system has nothing to copy.
        if (all.Length == 0) return;
        // With maxParticles at 100, 99 particles can still grow to 100, but 100 stop here.
        if (all.Length >= ps.maxParticles)
        {
            Log.Warning($"ParticleSystemPhysicsDemo on '{name}': the system holds its most particles ({ps.maxParticles}); none added.");
            return;
        }
        var copy = all[^1];
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}\n{1}\n{2}\n{3}\n{4}\n{5}\n{6}\n{7}",
            ps.ColorOf(copy), copy.remainingLifetime, copy.remainingLifetime, copy.rotation, ps.SizeOf(copy),
            copy.startLifetime, copy.startSize, copy.velocity));
        copy.position = addNewPos;
        // Arrays cannot grow, so 3 particles go into an array of 4, with the copy at index 3.
        var grown = new Particle[all.Length + 1];
        all.CopyTo(grown, 0);
        grown[^1] = copy;
        ps.SetParticles(grown, grown.Length);
    }

    /// <summary>
    /// Logs the failure under the caller's name, so callers just return on false.
    /// </summary>
    bool HasSystem(string operation)
    {
        if (ps.IsAlive()) return true;
        Log.Error($"ParticleSystemPhysicsDemo.{operation} on '{name}': no particle system (ps is not set).");
        return false;
    }
}
