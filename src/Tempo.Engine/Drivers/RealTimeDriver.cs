using System.Diagnostics;

namespace Tempo.Engine;

/// <summary>Steps a world by the time that really passed since the last frame, for the window.
/// A long stall (a breakpoint, a dragged window) counts as at most <see cref="maxFrameTime"/>.</summary>
public sealed class RealTimeDriver
{
    public readonly World world;
    public float maxFrameTime = 0.1f;
    /// <summary>When above 0, every frame steps exactly this much game time, however long it really took
    /// (the same frames as a headless run, for recordings and replays).</summary>
    public float fixedFrameTime;
    readonly Stopwatch watch = new();
    double last;

    public RealTimeDriver(World world) { this.world = world; }

    public float Tick()
    {
        if (!watch.IsRunning) { watch.Start(); last = 0; }
        double now = watch.Elapsed.TotalSeconds;
        float dt = (float)Math.Min(now - last, maxFrameTime);
        last = now;
        if (world.isPaused) return 0;
        if (dt <= 0) dt = 1e-4f;
        if (fixedFrameTime > 0) dt = fixedFrameTime;
        world.Step(dt);
        return dt;
    }

    /// <summary>Forget the time spent paused so resuming does not jump.</summary>
    public void Resync() { if (watch.IsRunning) last = watch.Elapsed.TotalSeconds; }
}
