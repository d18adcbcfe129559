using Tempo.Engine;

namespace Tempo.Content.FrameworkTools;

/// <summary>Shows the last few lines of the log on a text: what the tools of the scene write.</summary>
public sealed class ToolLogView : Behaviour, ILogSink
{
    public Text text;
    /// <summary>Rows of text the view holds, and characters in a row (about: the text wraps itself).</summary>
    public int rows = 12;
    public int rowWidth = 52;
    /// <summary>Rows one line may take before it is cut, so several lines stay in view.</summary>
    public int rowsPerLine = 3;

    [NonSerialized] readonly Queue<(LogLevel level, string text)> recent = new();
    [NonSerialized] readonly object gate = new();
    [NonSerialized] bool changed = true;

    protected override void OnEnabled() => Log.AddSink(this);
    protected override void OnDisabled() => Log.RemoveSink(this);

    // Lines can come from other threads (a screenshot being saved).
    public void Write(in LogLine line)
    {
        lock (gate)
        {
            recent.Enqueue((line.level, RichText.Strip(line.text).Replace('\n', ' ')));
            while (recent.Count > rows) recent.Dequeue();
            changed = true;
        }
    }

    protected override void OnFrame()
    {
        if (!changed || !text.IsAlive()) return;
        lock (gate)
        {
            changed = false;
            // Newest last; from the newest back, as many lines as fit in the rows.
            var all = recent.ToArray();
            var parts = new List<string>();
            int used = 0;
            for (int i = all.Length - 1; i >= 0; i--)
            {
                var (level, t) = all[i];
                int limit = rowWidth * rowsPerLine;
                string shown = t.Length > limit ? t[..(limit - 1)] + "…" : t;
                int need = Math.Max(1, (shown.Length + rowWidth - 1) / rowWidth);
                if (used + need > rows) break;
                used += need;
                string colour = level switch { LogLevel.Error => "#FF6B5E", LogLevel.Warning => "#FFC857", _ => Tint(t) };
                parts.Add($"<color={colour}>{shown}</color>");
            }
            parts.Reverse();
            text.text = string.Join("\n", parts);
        }
    }

    static string Tint(string t) =>
        t.StartsWith("SwipeSystem", StringComparison.Ordinal) ? "#7FD8FF"
        : t.StartsWith("CallOrderLogger", StringComparison.Ordinal) ? "#B8F28A"
        : t.StartsWith("AnimatorParameterSetter", StringComparison.Ordinal) ? "#F5A8FF"
        : "#DDE3EE";
}
