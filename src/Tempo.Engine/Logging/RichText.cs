/*
 * Finds colour tags with one shared pattern and either removes them, turns them into terminal
 * escapes or cuts the text into coloured runs. Hex tags carry their own value, while names are
 * looked up in Named. Only Runs keeps a stack, so there a closing tag returns to the enclosing
 * colour; in ToAnsi it resets the terminal's colour outright.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Tempo.Engine;

/// <summary>The colour tags log lines and texts may carry: &lt;color=#RRGGBB&gt;…&lt;/color&gt;.</summary>
public static partial class RichText
{
    /// <summary>
    /// Group 1 is six hex digits, group 2 a lower-case name. Two more digits, as in #FF000080, are
    /// matched but not captured, so they have no effect. Anything else, such as a name in capitals,
    /// is no tag and stays in the text.
    /// </summary>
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
                // Each channel is one byte of the number: FFA500 gives 255, 165 and 0.
                int rgb = Convert.ToInt32(m.Groups[1].Value, 16);
                return $"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m";
            }
            return Named(m.Groups[2].Value) is Color c ? Ansi(c) : "";
        });
    }

    static string Ansi(Color c)
    {
        var (r, g, b) = (Channel(c.r), Channel(c.g), Channel(c.b));
        return $"\u001b[38;2;{r};{g};{b}m";
    }

    static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    /// <summary>The colour names the tags may use; an unknown name leaves the colour as it was.</summary>
    public static Color? Named(string name) => name switch
    {
        "red" => Color.FromHex("FF0000"), "green" => Color.FromHex("008000"), "lime" => Color.FromHex("00FF00"),
        "blue" => Color.FromHex("0000FF"), "yellow" => Color.FromHex("FFFF00"), "orange" => Color.FromHex("FFA500"),
        "cyan" => Color.FromHex("00FFFF"), "magenta" => Color.FromHex("FF00FF"), "white" => Color.FromHex("FFFFFF"),
        "black" => Color.FromHex("000000"), "grey" or "gray" => Color.FromHex("808080"),
        "brown" => Color.FromHex("A52A2A"), "purple" => Color.FromHex("800080"),
        _ => null,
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
            // Tags that touch leave no text between them and so add no empty run; a null colour
            // means that no tag is open.
            if (m.Index > at) runs.Add(new Run(text.Substring(at, m.Index - at), stack.Count > 0 ? stack.Peek() : null));
            // A closing tag with nothing open is swallowed. An unknown name still pushes an entry,
            // the current colour or white, so its closing tag does not pop the enclosing one.
            if (m.Value == "</color>") { if (stack.Count > 0) stack.Pop(); }
            else if (m.Groups[1].Success) stack.Push(Color.FromHex(m.Groups[1].Value));
            else stack.Push(Named(m.Groups[2].Value) ?? (stack.Count > 0 ? stack.Peek() : Color.white));
            at = m.Index + m.Length;
        }
        if (at < (text?.Length ?? 0)) runs.Add(new Run(text.Substring(at), stack.Count > 0 ? stack.Peek() : null));
        return runs;
    }
}
