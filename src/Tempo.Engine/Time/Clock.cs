using System.Diagnostics;

namespace Tempo.Engine;

/// <summary>The frame clock of a world. Game time is the sum of frame times; nothing scales it.</summary>
public sealed class Clock
{
    public const float PhysicsStep = 0.02f;

    /// <summary>Seconds the current frame covers.</summary>
    public float frameTime { get; internal set; }
    /// <summary>Seconds of game time since the world started (sum of frame times).</summary>
    public double gameTime { get; internal set; }
    /// <summary>1 during the first stepped frame.</summary>
    public int frame { get; internal set; }
    /// <summary>Game time at which the physics has been stepped up to.</summary>
    public double physicsTime { get; internal set; }
    /// <summary>True while the physics-step callbacks and simulation run.</summary>
    public bool inPhysicsStep { get; internal set; }

    readonly Stopwatch real = Stopwatch.StartNew();
    /// <summary>Wall seconds since the world was created (monotonic).</summary>
    public double realTime => real.Elapsed.TotalSeconds;

    public float time => (float)gameTime;
}
