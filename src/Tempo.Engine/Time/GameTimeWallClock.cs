namespace Tempo.Engine;

/// <summary>
/// A wall clock that moves with game time: a start date plus the game seconds played. Runs that
/// must repeat exactly (headless, replayed or recorded) use it, so what the game draws from the
/// clock (the millisecond the level scripts mix into their random seeds) depends only on the frames
/// played. The start is a whole second, so two runs started at different moments still agree.
/// </summary>
public sealed class GameTimeWallClock : IWallClock
{
    readonly Clock clock;
    public readonly DateTime startUtc;
    readonly TimeSpan localOffset;

    public GameTimeWallClock(Clock clock, DateTime startUtc, TimeSpan? localOffset = null)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        var utc = startUtc.Kind == DateTimeKind.Local ? startUtc.ToUniversalTime() : DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        this.startUtc = new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        this.localOffset = localOffset ?? TimeZoneInfo.Local.GetUtcOffset(this.startUtc);
    }

    TimeSpan played => TimeSpan.FromSeconds(clock.gameTime);
    public DateTime UtcNow => startUtc + played;
    public DateTime Now => DateTime.SpecifyKind(startUtc + localOffset + played, DateTimeKind.Local);
    public TimeSpan Monotonic => played;
}
