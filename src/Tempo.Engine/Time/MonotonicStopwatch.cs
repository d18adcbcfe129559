namespace Tempo.Engine;

/// <summary>
/// A stopwatch on a wall clock's monotonic time, so tests that move a <see cref="FixedWallClock"/>
/// move it too. Changing the date never moves it.
/// </summary>
public sealed class MonotonicStopwatch
{
    readonly IWallClock clock;
    TimeSpan startedAt, elapsedWhenStopped;
    bool running;

    public MonotonicStopwatch(IWallClock clock) { this.clock = clock ?? throw new ArgumentNullException(nameof(clock)); }

    public static MonotonicStopwatch StartNew(IWallClock clock)
    {
        var sw = new MonotonicStopwatch(clock);
        sw.Start();
        return sw;
    }

    public bool isRunning => running;
    public TimeSpan Elapsed => running ? elapsedWhenStopped + (clock.Monotonic - startedAt) : elapsedWhenStopped;
    public long ElapsedMilliseconds => (long)Elapsed.TotalMilliseconds;

    public void Start()
    {
        if (running) return;
        startedAt = clock.Monotonic;
        running = true;
    }

    public void Stop()
    {
        if (!running) return;
        elapsedWhenStopped = Elapsed;
        running = false;
    }

    public void Restart()
    {
        elapsedWhenStopped = TimeSpan.Zero;
        startedAt = clock.Monotonic;
        running = true;
    }

    /// <summary>Takes <paramref name="span"/> off the elapsed time, keeping whatever is left over.</summary>
    public void Consume(TimeSpan span)
    {
        if (running) startedAt += span;
        else elapsedWhenStopped -= span;
    }
}
