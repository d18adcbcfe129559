/*
 * Prefixes each line with its level and sends it to a single text writer, having settled once, at
 * construction, whether colour tags become escapes or are stripped.
 */
namespace Tempo.Engine;

/// <summary>Writes log lines to the terminal; colour tags become colours on a terminal and vanish otherwise.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly bool colours;
    readonly TextWriter output;

    public ConsoleLogSink(TextWriter output = null, bool? colours = null)
    {
        this.output = output ?? Console.Out;
        // An explicit argument wins; otherwise colours need a standard output that is not
        // redirected and NO_COLOR unset.
        this.colours = colours ?? (!Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") == null);
    }

    public void Write(in LogLine line)
    {
        string prefix = line.level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        string text = colours ? RichText.ToAnsi(line.text) : RichText.Strip(line.text);
        // The escape is reset right after the prefix, so the text itself shows only the colours of
        // its own tags.
        if (colours && line.level == LogLevel.Error) prefix = "\u001b[31merror:\u001b[0m ";
        if (colours && line.level == LogLevel.Warning) prefix = "\u001b[33mwarning:\u001b[0m ";
        output.WriteLine(prefix + text);
    }
}
