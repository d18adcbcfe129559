using System.Buffers;
using System.Globalization;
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
    public static Color? Named(string name) => Named(name.AsSpan());

    static Color? Named(ReadOnlySpan<char> name) => name switch
    {
        "red" => Color.FromHex("FF0000"), "green" => Color.FromHex("008000"), "lime" => Color.FromHex("00FF00"),
        "blue" => Color.FromHex("0000FF"), "yellow" => Color.FromHex("FFFF00"), "orange" => Color.FromHex("FFA500"),
        "cyan" => Color.FromHex("00FFFF"), "magenta" => Color.FromHex("FF00FF"), "white" => Color.FromHex("FFFFFF"),
        "black" => Color.FromHex("000000"), "grey" or "gray" => Color.FromHex("808080"),
        "brown" => Color.FromHex("A52A2A"), "purple" => Color.FromHex("800080"),
        _ => null,
    };

    public readonly record struct Run(string text, Color? color);

    /// <summary>Where the colour tags of a text are, in order.</summary>
    internal static Regex.ValueMatchEnumerator Tags(ReadOnlySpan<char> text) => ColorTag().EnumerateMatches(text);

    /// <summary>What one tag <see cref="Tags"/> found does to the colours in force: a closing tag
    /// drops the last one, an opening tag adds its own (an unknown name repeats the one in force).</summary>
    internal static void Apply(ReadOnlySpan<char> tag, Stack<Color> colours)
    {
        if (tag[1] == '/') { if (colours.Count > 0) colours.Pop(); return; }
        var value = tag["<color=".Length..^1];
        // The hex form is tried first, so a name made of six (or eight) hex digits is a hex colour.
        bool hex = value[0] == '#' || ((value.Length == 6 || value.Length == 8) && !value.ContainsAnyExcept(HexDigits));
        if (hex)
        {
            uint rgb = uint.Parse(value.TrimStart('#')[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            colours.Push(Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb));
        }
        else colours.Push(Named(value) ?? (colours.Count > 0 ? colours.Peek() : Color.white));
    }

    static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>Splits a text into runs of one colour each, for drawing.</summary>
    public static List<Run> Runs(string text)
    {
        text ??= "";
        var runs = new List<Run>();
        var colours = new Stack<Color>();
        int at = 0;
        foreach (var tag in Tags(text))
        {
            if (tag.Index > at) runs.Add(new Run(text.Substring(at, tag.Index - at), colours.Count > 0 ? colours.Peek() : null));
            Apply(text.AsSpan(tag.Index, tag.Length), colours);
            at = tag.Index + tag.Length;
        }
        if (at < text.Length) runs.Add(new Run(text.Substring(at), colours.Count > 0 ? colours.Peek() : null));
        return runs;
    }
}
