using System.Numerics;
using System.Text;

namespace Tempo.Engine;

/// <summary>
/// Watches a long run for what must never happen: exceptions (logged with their stack), errors and
/// warnings (each distinct line counted, with the frame it first came on), poses that are not numbers
/// or infinite, and objects that keep piling up. Listens to the log from construction until disposed.
/// </summary>
public sealed class SoakWatch : ILogSink, IDisposable
{
    public sealed class Finding
    {
        public LogLevel level;
        public bool exception;
        public string text;
        public int count;
        public int firstFrame;
        public string firstScene;
    }

    readonly World world;
    readonly Dictionary<string, Finding> findings = new();
    public long exceptions, errors, warnings;
    public long nonFinite;
    public string firstNonFinite;
    public int minObjects = int.MaxValue, maxObjects;
    public int lastObjects;

    public SoakWatch(World world)
    {
        this.world = world;
        Log.AddSink(this);
    }

    public IEnumerable<Finding> Findings => findings.Values.OrderBy(f => f.firstFrame);

    public void Write(in LogLine line)
    {
        if (line.level == LogLevel.Info) return;
        // An exception's line is its head and its stack: one finding per head and place thrown.
        bool exception = line.level == LogLevel.Error && line.text.Contains("\n   at ", StringComparison.Ordinal);
        if (exception) exceptions++;
        else if (line.level == LogLevel.Error) errors++;
        else warnings++;
        string key = Key(line.text, exception);
        if (!findings.TryGetValue(key, out var f))
            findings[key] = f = new Finding { level = line.level, exception = exception, text = line.text, firstFrame = line.frame, firstScene = world.loadedSceneName };
        f.count++;
    }

    /// <summary>Lines that differ only in their numbers (a frame, a time, a count) are one finding.</summary>
    static string Key(string text, bool exception)
    {
        int cut = exception ? NthLine(text, 2) : text.IndexOf('\n');
        var head = cut < 0 ? text : text[..cut];
        var b = new StringBuilder(head.Length);
        bool digits = false;
        foreach (char c in head)
        {
            if (char.IsDigit(c)) { if (!digits) b.Append('#'); digits = true; }
            else { b.Append(c); digits = false; }
        }
        return b.ToString();
    }

    static int NthLine(string text, int n)
    {
        int at = -1;
        for (int i = 0; i < n; i++) { at = text.IndexOf('\n', at + 1); if (at < 0) return -1; }
        return at;
    }

    /// <summary>Looks over every object of the world, inactive ones too: its pose (local and world) and,
    /// for an interface element, its layout numbers must be finite. Counts the live objects.</summary>
    public void Check()
    {
        int n = 0;
        foreach (var root in world.SceneRoots) n += CheckBelow(root.node);
        foreach (var root in world.PersistentRoots) n += CheckBelow(root.node);
        lastObjects = n;
        minObjects = Math.Min(minObjects, n);
        maxObjects = Math.Max(maxObjects, n);
    }

    int CheckBelow(Node node)
    {
        if (!node.IsAlive()) return 0;
        int n = 1;
        if (!Finite(node.localPosition) || !Finite(node.localRotation) || !Finite(node.localScale)
            || !Finite(node.position) || !Finite(node.rotation)
            || (node is RectNode r && !(Finite(r.anchoredPosition) && Finite(r.sizeDelta) && Finite(r.pivot))))
        {
            nonFinite++;
            firstNonFinite ??= $"'{Path(node)}' at frame {world.clock.frame} in {world.loadedSceneName}: local {node.localPosition} {node.localRotation} {node.localScale}";
        }
        for (int i = 0; i < node.childCount; i++) n += CheckBelow(node.GetChild(i));
        return n;
    }

    static string Path(Node n) => n.parent == null ? n.name : Path(n.parent) + "/" + n.name;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The findings as lines: level, count, where first seen, and the line (an exception with
    /// the first lines of its stack).</summary>
    public string Describe(int stackLines = 6)
    {
        var b = new StringBuilder();
        foreach (var f in Findings)
        {
            string kind = f.exception ? "EXCEPTION" : f.level == LogLevel.Error ? "ERROR" : "WARNING";
            var lines = f.text.Split('\n');
            b.Append($"  {kind} x{f.count} (first at frame {f.firstFrame}, {f.firstScene}): {lines[0]}\n");
            for (int i = 1; i < Math.Min(lines.Length, stackLines + 1); i++) b.Append("      ").Append(lines[i].Trim()).Append('\n');
        }
        if (firstNonFinite != null) b.Append($"  NON-FINITE x{nonFinite}: first {firstNonFinite}\n");
        return b.ToString();
    }

    public void Dispose() => Log.RemoveSink(this);
}
