using System.Text;
using System.Text.RegularExpressions;

namespace Tempo.Engine;

/// <summary>The colour tags log lines and texts may carry: &lt;color=#RRGGBB&gt;…&lt;/color&gt;.</summary>
public static partial class RichText
{
    [GeneratedRegex("<color=#?([0-9A-Fa-f]{6})(?:[0-9A-Fa-f]{2})?>|<color=([a-z]+)>|</color>")]
    private static partial Regex ColorTag();

    public static string Strip(string text) => ColorTag().Replace(text ?? "", "");

    /// <summary>Turns colour tags into 24-bit terminal colour escapes.</summary>
    public static string ToAnsi(string text)
    {
        return ColorTag().Replace(text ?? "", m =>
        {
            if (m.Value == "</color>") return "\u001b[0m";
            if (m.Groups[1].Success)
            {
                int rgb = Convert.ToInt32(m.Groups[1].Value, 16);
                return $"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m";
            }
            return NamedAnsi(m.Groups[2].Value);
        });
    }

    static string NamedAnsi(string name) => name switch
    {
        "red" => "\u001b[31m", "green" => "\u001b[32m", "yellow" => "\u001b[33m",
        "blue" => "\u001b[34m", "magenta" => "\u001b[35m", "cyan" => "\u001b[36m",
        "white" => "\u001b[37m", _ => "",
    };

    public readonly record struct Run(string text, Color? color);

    /// <summary>Splits a text into runs of one colour each, for drawing.</summary>
    public static List<Run> Runs(string text)
    {
        var runs = new List<Run>();
        var stack = new Stack<Color>();
        int at = 0;
        foreach (Match m in ColorTag().Matches(text ?? ""))
        {
            if (m.Index > at) runs.Add(new Run(text.Substring(at, m.Index - at), stack.Count > 0 ? stack.Peek() : null));
            if (m.Value == "</color>") { if (stack.Count > 0) stack.Pop(); }
            else if (m.Groups[1].Success) stack.Push(Color.FromHex(m.Groups[1].Value));
            else stack.Push(Color.white);
            at = m.Index + m.Length;
        }
        if (at < (text?.Length ?? 0)) runs.Add(new Run(text.Substring(at), stack.Count > 0 ? stack.Peek() : null));
        return runs;
    }
}
