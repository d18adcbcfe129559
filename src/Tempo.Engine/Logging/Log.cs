namespace Tempo.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel level, string text, double gameTime, int frame);

public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The development log. Lines go to every sink; <see cref="capture"/> always listens so tests and
/// tools can read what was written during the current world.
/// </summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();

    public static readonly LogCapture capture = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e, string where = null)
    {
        var head = where == null ? e.GetType().Name : where + ": " + e.GetType().Name;
        Write(LogLevel.Error, head + ": " + e.Message + "\n" + e.StackTrace);
    }

    public static void Write(LogLevel level, string text)
    {
        var world = World.Current;
        var line = new LogLine(level, text ?? "", world?.clock.gameTime ?? 0, world?.clock.frame ?? 0);
        lock (gate)
        {
            capture.Write(line);
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(line); }
                catch { /* a broken sink must not take the game down */ }
            }
        }
    }
}
