using System.Buffers;
using System.Numerics;

namespace Tempo.Engine;

/// <summary>One live particle. Positions are in the system's simulation space (see
/// <see cref="ParticleSystem.simulationSpace"/>); rotation is in degrees about the view axis.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    public float startLifetime;
    /// <summary>Seconds left; a particle whose remaining lifetime reaches 0 is removed.</summary>
    public float remainingLifetime;
    public float rotation;
    public float angularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float age01 => startLifetime <= 0f ? 1f : Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f);

    public override readonly string ToString() =>
        FormattableString.Invariant($"Particle(pos {position}, vel {velocity}, size {startSize}, life {remainingLifetime}/{startLifetime})");
}

/// <summary>A value picked between two bounds each time it is used (equal bounds give a constant).</summary>
public struct ParticleRange
{
    public float min, max;
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator ParticleRange(float v) => new(v, v);
    public readonly float Pick(Random random) => min == max ? min : min + (float)random.NextDouble() * (max - min);
    internal readonly float Pick(SeededRandom random) => min == max ? min : min + (float)random.NextDouble() * (max - min);
    public override readonly string ToString() => min == max ? FormattableString.Invariant($"{min}") : FormattableString.Invariant($"{min}..{max}");
}

/// <summary>A number of particles emitted at once, <paramref name="time"/> seconds into each cycle,
/// <c>cycles</c> times <c>interval</c> seconds apart.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time; this.count = count; this.cycles = Math.Max(1, cycles); this.interval = interval;
    }
}

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShape { Point, Sphere, Cone }
public enum ParticleStopBehaviour { StopEmitting, StopEmittingAndClear }

/// <summary>
/// Emits and moves particles: a rate per second and timed bursts during each cycle of
/// <see cref="duration"/> seconds (repeated while <see cref="looping"/>), each particle with a start
/// lifetime, speed, size and colour, pulled by gravity × <see cref="gravityModifier"/>. Particle
/// systems on child objects are child systems: playing, stopping and clearing a system does the
/// same to them unless asked not to. Simulated on game time at the animation stage of each frame
/// (see <see cref="ParticleSimulation"/>). The particle buffer is taken when the system is enabled,
/// at the size its settings can keep alive at once, from buffers that destroyed systems gave back,
/// so playing and emitting allocate nothing. Drawn through the <see cref="ParticleRenderer"/> on the same object (or with
/// a default look when there is none).
/// </summary>
public sealed class ParticleSystem : Component
{
    // ---------------------------------------------------------------- settings
    public float duration = 5f;
    public bool looping = true;
    bool _playOnAwake = true;

    /// <summary>Starts playing when enabled. A system just added to a live object has started already;
    /// turning this off before its first frame stops it again, untouched.</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set
        {
            _playOnAwake = value;
            if (value || !awakeUntouched) return;
            awakeUntouched = false;
            playing = emitting = paused = false;
            count = 0;
        }
    }
    public float startDelay;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    public ParticleRange startRotation = 0f;
    public ParticleRange angularVelocity = 0f;
    public Color startColor = Color.white;
    /// <summary>When set, each particle's start colour is picked between <see cref="startColor"/> and this.</summary>
    public Color? startColor2;
    /// <summary>Colour multiplier at the end of a particle's life (white keeps the start colour).</summary>
    public Color endColor = Color.white;
    /// <summary>Size multiplier at the end of a particle's life.</summary>
    public float endSize = 1f;
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second (0 none).</summary>
    public float drag;
    public int maxParticles = 1000;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees, around the node's forward axis.</summary>
    public float shapeAngle = 25f;
    /// <summary>Radius of the emitting sphere or cone base.</summary>
    public float shapeRadius = 0.5f;
    /// <summary>Whether play, stop and clear reach child systems by default.</summary>
    public bool withChildren = true;

    // ---------------------------------------------------------------- state
    [NonSerialized] Particle[] buffer = Array.Empty<Particle>();
    [NonSerialized] int count;
    [NonSerialized] bool playing, emitting, paused;
    [NonSerialized] float cycleTime, delayLeft, rateCarry;
    [NonSerialized] int[] burstFired = Array.Empty<int>();
    [NonSerialized] readonly SeededRandom random = new();
    // Started by playOnAwake and neither stepped nor played, stopped or emitted by code since: the
    // settings made right after adding the system to a live object still apply.
    [NonSerialized] bool awakeUntouched;

    public int particleCount => count;
    /// <summary>Playing: emitting, or waiting for its last particles to die after a stop.</summary>
    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    protected internal override void OnEnabled()
    {
        ParticleSimulation.Of(world).Add(this);
        EnsureCapacity(workingSize);
        // Sized with the buffer, so that the first play (a level's first crash, say) makes nothing.
        if (burstFired.Length != bursts.Count) burstFired = new int[bursts.Count];
        if (!playOnAwake) return;
        Restart();
        awakeUntouched = true;
    }

    protected internal override void OnDisabled()
    {
        world?.GetSystem<ParticleSimulation>()?.Remove(this);
        playing = emitting = paused = awakeUntouched = false;
        count = 0;
    }

    protected internal override void OnDestroyed()
    {
        count = 0;
        ParticleBuffers.Return(buffer);
        buffer = Array.Empty<Particle>();
    }

    /// <summary>How many particles the settings can keep alive at once: the rate over the longest
    /// lifetime, and every burst of the cycles a particle can live through; at most <see cref="maxParticles"/>.</summary>
    internal int workingSize
    {
        get
        {
            float life = MathF.Max(startLifetime.min, startLifetime.max);
            if (!(life > 0) || maxParticles <= 0) return 0;
            double n = Math.Ceiling(Math.Max(0f, rateOverTime) * (double)life);
            long burst = 0;
            for (int i = 0; i < bursts.Count; i++) burst += (long)Math.Max(0, bursts[i].count) * Math.Max(1, bursts[i].cycles);
            if (burst > 0 && looping && duration > 0) burst *= (long)Math.Ceiling(life / duration) + 1;
            return (int)Math.Min(maxParticles, n + burst + 1);
        }
    }

    // ---------------------------------------------------------------- control

    public void Play() => Play(withChildren);

    /// <summary>Starts emitting from the beginning of a cycle; a system already playing goes on as it was.</summary>
    public void Play(bool withChildren)
    {
        ForEach(withChildren, static s =>
        {
            if (s.playing && s.emitting && !s.paused) return;
            if (s.paused && s.playing) { s.paused = false; return; }
            s.StartCycle(delay: true);
            s.playing = true;
            s.emitting = true;
            s.paused = false;
        });
    }

    public void Stop() => Stop(withChildren);

    /// <summary>Stops emitting; live particles play out, or are removed with <see cref="ParticleStopBehaviour.StopEmittingAndClear"/>.</summary>
    public void Stop(bool withChildren, ParticleStopBehaviour behaviour = ParticleStopBehaviour.StopEmitting)
    {
        ForEach(withChildren, behaviour == ParticleStopBehaviour.StopEmitting
            ? static s => { s.emitting = false; s.paused = false; if (s.count == 0) s.playing = false; }
            : static s => { s.emitting = false; s.paused = false; s.playing = false; s.count = 0; });
    }

    /// <summary>Freezes the system where it is; <see cref="Play()"/> resumes it.</summary>
    public void Pause() => ForEach(withChildren, static s => { if (s.playing) s.paused = true; });

    /// <summary>Removes every live particle.</summary>
    public void Clear() => Clear(withChildren);
    public void Clear(bool withChildren) => ForEach(withChildren, static s => s.count = 0);

    void Restart()
    {
        count = 0;
        StartCycle(delay: true);
        playing = emitting = true;
        paused = false;
    }

    void StartCycle(bool delay)
    {
        cycleTime = 0f;
        if (delay) { delayLeft = startDelay; rateCarry = 0f; }
        if (burstFired.Length != bursts.Count) burstFired = new int[bursts.Count];
        else Array.Clear(burstFired);
    }

    void ForEach(bool children, Action<ParticleSystem> act)
    {
        awakeUntouched = false;
        act(this);
        if (children && _sceneObject != null) Descend(node, act);
    }

    static void Descend(Node n, Action<ParticleSystem> act)
    {
        var kids = n.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var o = kids[i].sceneObject;
            if (!o.activeInHierarchy) continue;
            var s = o.Get<ParticleSystem>();
            if (s != null && s.isActiveAndEnabled) { s.awakeUntouched = false; act(s); }
            Descend(kids[i], act);
        }
    }

    // ---------------------------------------------------------------- particles

    /// <summary>Emits <paramref name="n"/> particles now, whether or not the system is playing.</summary>
    public void Emit(int n)
    {
        awakeUntouched = false;
        for (int i = 0; i < n && count < maxParticles; i++) Spawn();
        if (count > 0 && !playing) { playing = true; emitting = false; }
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        if (into == null) throw new ArgumentNullException(nameof(into));
        int n = Math.Min(count, into.Length);
        Array.Copy(buffer, into, n);
        return n;
    }

    /// <summary>A new array of the live particles.</summary>
    public Particle[] GetParticles()
    {
        var a = new Particle[count];
        Array.Copy(buffer, a, count);
        return a;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/>
    /// (at most <see cref="maxParticles"/>). Particles with no lifetime left go at the next step.</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        if (particles == null) throw new ArgumentNullException(nameof(particles));
        if (size < 0 || size > particles.Length) throw new ArgumentOutOfRangeException(nameof(size), $"{size} is not between 0 and {particles.Length}.");
        awakeUntouched = false;
        size = Math.Min(size, maxParticles);
        EnsureCapacity(size);
        Array.Copy(particles, buffer, size);
        count = size;
        if (count > 0 && !playing) { playing = true; emitting = false; }
    }

    public void SetParticles(Particle[] particles) => SetParticles(particles, particles?.Length ?? 0);

    /// <summary>The live particles themselves, for drawing (valid until the next step).</summary>
    internal ReadOnlySpan<Particle> live => new(buffer, 0, count);

    /// <summary>Colour of a particle now: its start colour faded towards × <see cref="endColor"/>.</summary>
    public Color ColorOf(in Particle p) => endColor == Color.white ? p.startColor : p.startColor * Color.Lerp(Color.white, endColor, p.age01);

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => endSize == 1f ? p.startSize : p.startSize * (1f + (endSize - 1f) * p.age01);

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPositionOf(in Particle p) => simulationSpace == ParticleSimulationSpace.World ? p.position : node.TransformPoint(p.position);

    void EnsureCapacity(int n)
    {
        if (buffer.Length >= n) return;
        int size = Math.Max(n, Math.Min(Math.Max(16, buffer.Length * 2), Math.Max(maxParticles, n)));
        var grown = ParticleBuffers.Rent(size);
        Array.Copy(buffer, grown, count);
        ParticleBuffers.Return(buffer);
        buffer = grown;
    }

    void Spawn()
    {
        if (!random.seeded) random.Seed((world ?? World.Current)?.random.Next() ?? 1);
        EnsureCapacity(count + 1);
        Vector3 offset, dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                offset = dir * shapeRadius * MathF.Cbrt((float)random.NextDouble());
                break;
            case ParticleShape.Cone:
            {
                float a = (float)(random.NextDouble() * Math.PI * 2);
                float r = MathF.Sqrt((float)random.NextDouble());
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * Angles.Deg2Rad);
                var disc = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                offset = new Vector3(disc.X * shapeRadius, disc.Y * shapeRadius, 0f);
                dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
            }
            default:
                offset = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        float speed = startSpeed.Pick(random);
        ref var p = ref buffer[count++];
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            p.position = node.TransformPoint(offset);
            p.velocity = node.TransformDirection(dir) * speed;
        }
        else
        {
            // Local space ignores the node's scale for velocity, like its rotation does for positions.
            p.position = offset;
            p.velocity = dir * speed;
        }
        p.startLifetime = p.remainingLifetime = Math.Max(0.0001f, startLifetime.Pick(random));
        p.startSize = startSize.Pick(random);
        p.startColor = startColor2 is Color c2 ? Color.Lerp(startColor, c2, (float)random.NextDouble()) : startColor;
        p.rotation = startRotation.Pick(random);
        p.angularVelocity = angularVelocity.Pick(random);
    }

    Vector3 RandomUnit()
    {
        float z = (float)(random.NextDouble() * 2 - 1);
        float a = (float)(random.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds of game time.</summary>
    internal void Simulate(float dt, Vector3 gravity)
    {
        if (paused || dt <= 0f) return;
        if (awakeUntouched)
        {
            awakeUntouched = false;
            delayLeft = startDelay; // set after the system was added
        }

        // Age and move the particles already alive; dead ones are replaced by the last one.
        Vector3 g = gravity * gravityModifier;
        if (simulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero)
            g = node.InverseTransformDirection(g);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                buffer[i] = buffer[--count];
                continue;
            }
            // Moving by the mean of the old and new velocity is exact under constant gravity.
            var v0 = p.velocity;
            p.velocity = (v0 + g * dt) * keep;
            p.position += (v0 + p.velocity) * (0.5f * dt);
            p.rotation += p.angularVelocity * dt;
            i++;
        }

        if (emitting) EmitFor(dt);
        else if (count == 0) playing = false;
    }

    void EmitFor(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float from = cycleTime, to = cycleTime + dt;
        EmitBetween(from, MathF.Min(to, duration));
        while (to >= duration)
        {
            if (!looping)
            {
                emitting = false;
                cycleTime = duration;
                if (count == 0) playing = false;
                return;
            }
            to -= duration;
            StartCycle(delay: false);
            if (duration <= 0f) return;
            EmitBetween(0f, MathF.Min(to, duration));
        }
        cycleTime = to;
    }

    /// <summary>Rate and burst emission for the part [from, to) of the cycle.</summary>
    void EmitBetween(float from, float to)
    {
        if (rateOverTime > 0f)
        {
            rateCarry += rateOverTime * (to - from);
            int n = (int)rateCarry;
            rateCarry -= n;
            for (int i = 0; i < n && count < maxParticles; i++) Spawn();
        }
        if (burstFired.Length != bursts.Count) Array.Resize(ref burstFired, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (burstFired[b] < cycles)
            {
                float at = burst.time + burstFired[b] * burst.interval;
                if (at >= to) break;
                burstFired[b]++;
                for (int i = 0; i < burst.count && count < maxParticles; i++) Spawn();
            }
        }
    }
}

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing
/// squares with its material (the main texture, tinted by each particle's colour).</summary>
public sealed class ParticleRenderer : Renderer
{
    public ParticleSystem system => _sceneObject?.Get<ParticleSystem>();
}

/// <summary>Particle buffers for the whole process: a level's systems give theirs back when the level
/// is destroyed, and the next level's take them again instead of allocating.</summary>
internal static class ParticleBuffers
{
    static readonly ArrayPool<Particle> pool = ArrayPool<Particle>.Create(maxArrayLength: 1 << 20, maxArraysPerBucket: 256);

    public static Particle[] Rent(int minimumLength) => pool.Rent(minimumLength);

    public static void Return(Particle[] buffer)
    {
        if (buffer.Length > 0) pool.Return(buffer);
    }
}

/// <summary>Moves every playing particle system of a world on game time, at the animation stage.</summary>
public sealed class ParticleSimulation : IWorldSystem
{
    readonly List<ParticleSystem> systems = new();
    readonly World world;

    public ParticleSimulation(World world) => this.world = world;

    public FrameStage stage => FrameStage.Animation;
    public IReadOnlyList<ParticleSystem> all => systems;

    public static ParticleSimulation Of(World world) => world.GetOrAddSystem(w => new ParticleSimulation(w));

    internal void Add(ParticleSystem s) { if (!systems.Contains(s)) systems.Add(s); }
    internal void Remove(ParticleSystem s) => systems.Remove(s);

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public void Run(float dt)
    {
        var g = world.GetSystem<PhysicsWorld>()?.gravity ?? DefaultGravity;
        for (int i = 0; i < systems.Count; i++) systems[i].Simulate(dt, g);
    }
}
