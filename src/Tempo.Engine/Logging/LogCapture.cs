/*
 * Appends log lines to a single list, trimmed from the front when full, which the queries scan in
 * order of arrival.
 */
namespace Tempo.Engine;

/// <summary>Keeps the most recent lines in memory; tests read and assert on them.</summary>
public sealed class LogCapture : ILogSink
{
    public int capacity = 20000;
    readonly List<LogLine> lines = new();

    public void Write(in LogLine line)
    {
        // Dropping the oldest quarter at once, 5000 lines of 20000, spares shifting the whole list
        // on each write once it is full.
        if (lines.Count >= capacity) lines.RemoveRange(0, capacity / 4);
        lines.Add(line);
    }

    public IReadOnlyList<LogLine> Lines => lines;
    /// <summary>
    /// The filter runs lazily, while the result is enumerated, so a write in the middle of a loop
    /// over it makes the enumeration throw.
    /// </summary>
    public IEnumerable<string> Texts(LogLevel? level = null) =>
        lines.Where(l => level == null || l.level == level).Select(l => l.text);
    public IEnumerable<string> Errors => Texts(LogLevel.Error);
    public IEnumerable<string> Warnings => Texts(LogLevel.Warning);
    public bool Contains(string text) => lines.Any(l => l.text.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => lines.Count(l => l.text.Contains(text, StringComparison.Ordinal));
    public void Clear() => lines.Clear();
}
