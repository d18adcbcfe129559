namespace Tempo.Engine;

/// <summary>The date and time of day, behind an interface so tests can set it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    long UnixMilliseconds => new DateTimeOffset(UtcNow).ToUnixTimeMilliseconds();
    long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();
    /// <summary>Time since a fixed start that only ever moves forward: setting the date does not move it.</summary>
    TimeSpan Monotonic => System.Diagnostics.Stopwatch.GetElapsedTime(0);
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until moved; for tests.</summary>
public sealed class FixedWallClock : IWallClock
{
    public DateTime utc;
    public TimeSpan localOffset;
    /// <summary>Moved only by <see cref="Advance"/>; setting <see cref="utc"/> is the player changing the date.</summary>
    public TimeSpan monotonic;

    public FixedWallClock(DateTime utc, TimeSpan localOffset = default)
    {
        this.utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        this.localOffset = localOffset;
    }

    public DateTime Now => DateTime.SpecifyKind(utc + localOffset, DateTimeKind.Local);
    public DateTime UtcNow => utc;
    public TimeSpan Monotonic => monotonic;
    public void Advance(TimeSpan by) { utc += by; monotonic += by; }
}
