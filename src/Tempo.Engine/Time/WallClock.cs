namespace Tempo.Engine;

/// <summary>The date and time of day, behind an interface so tests can set it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    long UnixMilliseconds => new DateTimeOffset(UtcNow).ToUnixTimeMilliseconds();
    long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();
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

    public FixedWallClock(DateTime utc, TimeSpan localOffset = default)
    {
        this.utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        this.localOffset = localOffset;
    }

    public DateTime Now => DateTime.SpecifyKind(utc + localOffset, DateTimeKind.Local);
    public DateTime UtcNow => utc;
    public void Advance(TimeSpan by) => utc += by;
}
