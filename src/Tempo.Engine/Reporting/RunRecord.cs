namespace Tempo.Engine;

public enum LevelOutcome { None, Complete, Failed }

/// <summary>
/// What happened in a run, as the game tells it: each level loaded and the outcome reported for it,
/// and the publisher events sent, with the game time of each. The program's run report reads it.
/// It keeps nothing until <see cref="enabled"/> is set (a long run without a report does not grow).
/// </summary>
public sealed class RunRecord
{
    public sealed class Level
    {
        public int index;
        public string name;
        public double loadedAt;
        public LevelOutcome outcome;
        /// <summary>Game time of the outcome; NaN while there is none.</summary>
        public double reportedAt = double.NaN;
    }

    public sealed record SdkEvent(double time, string name, int? levelNumber, IReadOnlyDictionary<string, object> parameters);

    readonly Clock clock;
    public bool enabled;
    public readonly List<Level> levels = new();
    public readonly List<SdkEvent> sdkEvents = new();

    public RunRecord(Clock clock) { this.clock = clock; }

    /// <summary>A level was loaded: <paramref name="index"/> in its list, shown as <paramref name="name"/>.</summary>
    public void LevelLoaded(int index, string name)
    {
        if (!enabled) return;
        levels.Add(new Level { index = index, name = name ?? "", loadedAt = clock.gameTime });
    }

    /// <summary>The level loaded last reported its outcome. The first one stands; one reported with no level loaded is not kept.</summary>
    public void OutcomeReported(LevelOutcome outcome)
    {
        if (!enabled || levels.Count == 0 || outcome == LevelOutcome.None) return;
        var level = levels[^1];
        if (level.outcome != LevelOutcome.None) return;
        level.outcome = outcome;
        level.reportedAt = clock.gameTime;
    }

    public void SdkEventSent(string name, int? levelNumber, IReadOnlyDictionary<string, object> parameters)
    {
        if (!enabled) return;
        var copy = parameters == null || parameters.Count == 0 ? Empty : new Dictionary<string, object>(parameters);
        sdkEvents.Add(new SdkEvent(clock.gameTime, name, levelNumber, copy));
    }

    static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();
}
