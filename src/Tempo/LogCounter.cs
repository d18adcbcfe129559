using Tempo.Engine;

namespace Tempo;

/// <summary>Counts the log lines of a run by level, for its closing summary.</summary>
public sealed class LogCounter : ILogSink
{
    public int infos, warnings, errors;

    public void Write(in LogLine line)
    {
        switch (line.level)
        {
            case LogLevel.Error: errors++; break;
            case LogLevel.Warning: warnings++; break;
            default: infos++; break;
        }
    }

    public override string ToString() => $"{errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}";
}
