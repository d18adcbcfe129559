namespace Tempo.Engine.Desktop.Inspector;

/// <summary>What the inspector's log shows: which levels, and lines containing a text (any case).</summary>
public struct LogFilter
{
    public bool info, warnings, errors;
    public string text;

    public static LogFilter All => new() { info = true, warnings = true, errors = true, text = "" };

    public readonly bool Matches(in LogLine line)
    {
        bool level = line.level switch { LogLevel.Warning => warnings, LogLevel.Error => errors, _ => info };
        return level && (string.IsNullOrEmpty(text) || line.text.Contains(text, StringComparison.OrdinalIgnoreCase));
    }
}

/// <summary>
/// The most recent log lines, kept for the inspector. Lines can come from any thread (a screenshot is
/// written off the frame); the inspector reads them on the main thread through <see cref="CopyMatching"/>.
/// Colour tags are taken out as a line arrives, so filters match what is shown.
/// </summary>
public sealed class LogBuffer : ILogSink
{
    public readonly int capacity;
    readonly LogLine[] ring;
    readonly object gate = new();
    int start, count;

    /// <summary>Goes up with every line written or dropped, so a view knows when to look again.</summary>
    public int version { get; private set; }

    public LogBuffer(int capacity = 2000)
    {
        this.capacity = Math.Max(1, capacity);
        ring = new LogLine[this.capacity];
    }

    public int Count { get { lock (gate) return count; } }

    public void Write(in LogLine line)
    {
        var plain = line with { text = RichText.Strip(line.text) };
        lock (gate)
        {
            if (count < capacity) ring[(start + count++) % capacity] = plain;
            else { ring[start] = plain; start = (start + 1) % capacity; }
            version++;
        }
    }

    public void Clear()
    {
        lock (gate) { start = 0; count = 0; version++; }
    }

    /// <summary>Fills <paramref name="into"/> with the kept lines that match, oldest first.</summary>
    public void CopyMatching(LogFilter filter, List<LogLine> into)
    {
        into.Clear();
        lock (gate)
        {
            for (int i = 0; i < count; i++)
            {
                ref readonly var line = ref ring[(start + i) % capacity];
                if (filter.Matches(line)) into.Add(line);
            }
        }
    }
}
