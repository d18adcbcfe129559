using System.Globalization;
using System.Text;

namespace Tempo.Engine;

public enum ScriptAction { Move, Down, Up, Tap, Key, Screenshot }

public enum ScriptButton { Left, Right }

/// <summary>One line of an input script. Positions are fractions of the screen (origin bottom-left, +Y up).</summary>
public readonly record struct ScriptEvent(int line, double time, ScriptAction action, float x = 0, float y = 0,
    ScriptButton button = ScriptButton.Left, Key key = Key.None, string path = null)
{
    /// <summary>The event as a script line, with the time as given.</summary>
    public string ToLine() => InputScript.Line(time, action, x, y, button, key, path);
}

/// <summary>Why a script was refused, and where: <c>FILE:LINE: reason</c> (no line when the file itself cannot be read).</summary>
public sealed class InputScriptException : Exception
{
    public readonly string file;
    public readonly int line;
    public readonly string reason;

    public InputScriptException(string file, int line, string reason)
        : base(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}")
    {
        this.file = file;
        this.line = line;
        this.reason = reason;
    }
}

/// <summary>
/// A player's input written down: a UTF-8 text file with one event per line.
/// <code>
/// T move X Y          the pointer moves to (X, Y)
/// T down BUTTON       left (primary pointer) or right (secondary pointer)
/// T up BUTTON
/// T tap X Y           move to (X, Y), press left, release it one frame later
/// T key NAME          a key goes down, and comes up one frame later
/// T screenshot PATH   in the window, the frame as a PNG; headless, one warning
/// </code>
/// T is seconds of game time (each frame the game stands paused counting one frame more, see
/// <see cref="ScriptClock"/>) and never goes backwards; X and Y are fractions of the screen from
/// -0.5 to 1.5. Blank lines and lines starting with # are skipped; a recording's header line
/// <c># seed N</c> names the seed it was made with. A script is read whole or refused whole.
/// </summary>
public sealed class InputScript
{
    public const float MinCoordinate = -0.5f, MaxCoordinate = 1.5f;

    /// <summary>The file name the script was read from, as given; used in refusals and warnings.</summary>
    public readonly string file;
    public readonly IReadOnlyList<ScriptEvent> events;
    /// <summary>The seed of a <c># seed N</c> line, if the script has one.</summary>
    public readonly int? seed;

    InputScript(string file, List<ScriptEvent> events, int? seed)
    {
        this.file = file;
        this.events = events;
        this.seed = seed;
    }

    /// <summary>The time of the last event; 0 for a script without events.</summary>
    public double lastTime => events.Count == 0 ? 0 : events[^1].time;

    /// <summary>The largest script file read: about nine hours of a recording that moves the pointer every
    /// frame. Anything bigger (a device that never ends, a file that is not a script) is refused before it
    /// fills the memory.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>Reads and checks a script file. Throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Load(string path)
    {
        if (Directory.Exists(path)) throw new InputScriptException(path, 0, "is a folder, not an input script file");
        byte[] bytes;
        try { bytes = ReadAtMost(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(path, 0, "cannot be read: " + e.Message);
        }
        if (bytes == null) throw new InputScriptException(path, 0, $"is larger than {MaxFileBytes >> 20} MB, more than any input script");
        return Parse(bytes, path);
    }

    /// <summary>The file's bytes, or null when there are more than <paramref name="limit"/> of them. Read to
    /// its end rather than by its stated length, which a pipe or a device does not have.</summary>
    static byte[] ReadAtMost(string path, int limit)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (file.CanSeek && file.Length > limit) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        for (int n; (n = file.Read(chunk, 0, chunk.Length)) > 0;)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a script from its UTF-8 bytes (a byte-order mark is allowed). Each line is decoded on
    /// its own, so a byte that is not UTF-8 is refused on its line.</summary>
    public static InputScript Parse(byte[] utf8, string file)
    {
        int start = utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? 3 : 0;
        var reader = new Reader(file, utf8.AsSpan(start).Count((byte)'\n') + 1);
        int line = 0;
        for (int at = start; at <= utf8.Length;)
        {
            int end = Array.IndexOf(utf8, (byte)'\n', at);
            if (end < 0) end = utf8.Length;
            line++;
            string text;
            // A newline byte is never part of a longer UTF-8 sequence, so a line decodes on its own.
            try { text = StrictUtf8.GetString(utf8, at, end - at); }
            catch (DecoderFallbackException) { throw new InputScriptException(file, line, "not UTF-8 text"); }
            reader.Line(text, line);
            at = end + 1;
        }
        return reader.Done();
    }

    public static InputScript Parse(string text, string file)
    {
        var reader = new Reader(file, 16);
        int line = 0;
        foreach (var raw in text.Split('\n')) reader.Line(raw, ++line);
        return reader.Done();
    }

    /// <summary>Reads a script line by line, checking each as it comes.</summary>
    sealed class Reader
    {
        readonly string file;
        readonly List<ScriptEvent> events;
        int? seed;
        double last;

        public Reader(string file, int lines)
        {
            this.file = file;
            events = new List<ScriptEvent>(Math.Min(lines, 1 << 20));
        }

        public void Line(string raw, int lineNumber)
        {
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            var fields = line.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0) return;
            if (fields[0].StartsWith('#'))
            {
                seed = SeedLine(fields) ?? seed;
                return;
            }
            var e = ParseLine(fields, lineNumber, file);
            if (e.time < last)
                throw new InputScriptException(file, lineNumber, $"the time {Number(e.time)} goes backwards (the event before is at {Number(last)})");
            last = e.time;
            events.Add(e);
        }

        public InputScript Done() => new(file, events, seed);
    }

    static readonly char[] Separators = { ' ', '\t' };

    static int? SeedLine(string[] fields)
    {
        var words = string.Join(' ', fields)[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words.Length == 2 && words[0] == "seed"
            && int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    const string Forms = "move X Y, down BUTTON, up BUTTON, tap X Y, key NAME or screenshot PATH";

    static ScriptEvent ParseLine(string[] f, int line, string file)
    {
        InputScriptException Refuse(string reason) => new(file, line, reason);

        double time = Finite(f[0], "time");
        if (time < 0) throw Refuse($"the time {Shown(f[0])} is before the start of the run (0)");
        if (f.Length < 2) throw Refuse($"an event is missing after the time: {Forms}");

        string name = f[1];
        var (action, arity, form) = name switch
        {
            "move" => (ScriptAction.Move, 2, "T move X Y"),
            "down" => (ScriptAction.Down, 1, "T down BUTTON"),
            "up" => (ScriptAction.Up, 1, "T up BUTTON"),
            "tap" => (ScriptAction.Tap, 2, "T tap X Y"),
            "key" => (ScriptAction.Key, 1, "T key NAME"),
            "screenshot" => (ScriptAction.Screenshot, 1, "T screenshot PATH"),
            _ => throw Refuse($"unknown event '{Shown(name)}': the events are {Forms}"),
        };
        if (f.Length < 2 + arity) throw Refuse($"a field is missing: {form}");
        if (f.Length > 2 + arity) throw Refuse($"an extra field '{Shown(f[2 + arity])}': {form}");

        switch (action)
        {
            case ScriptAction.Move:
            case ScriptAction.Tap:
                return new ScriptEvent(line, time, action, Coordinate(f[2], "X"), Coordinate(f[3], "Y"));
            case ScriptAction.Down:
            case ScriptAction.Up:
                var button = f[2] switch
                {
                    "left" => ScriptButton.Left,
                    "right" => ScriptButton.Right,
                    _ => throw Refuse($"the button '{Shown(f[2])}' is neither left nor right"),
                };
                return new ScriptEvent(line, time, action, button: button);
            case ScriptAction.Key:
                if (!TryKey(f[2], out var key)) throw Refuse($"'{Shown(f[2])}' is not a key name (A ... Z, Alpha0 ... Alpha9, F1 ... F12, Space, Escape, Enter and the others the window names)");
                return new ScriptEvent(line, time, action, key: key);
            default:
                if (!f[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Refuse($"a screenshot is a PNG file: '{Shown(f[2])}' does not end in .png");
                // The path is written to the log and the console; a control character there could drive the terminal.
                if (f[2].Any(char.IsControl)) throw Refuse($"the screenshot path '{Shown(f[2])}' has a control character in it");
                return new ScriptEvent(line, time, action, path: f[2]);
        }

        double Finite(string text, string what)
        {
            if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                    CultureInfo.InvariantCulture, out double v))
                throw Refuse($"the {what} '{Shown(text)}' is not a number");
            if (double.IsNaN(v)) throw Refuse($"the {what} '{Shown(text)}' is not a number (NaN)");
            if (double.IsInfinity(v)) throw Refuse($"the {what} '{Shown(text)}' is infinite");
            return v;
        }

        float Coordinate(string text, string what)
        {
            double v = Finite(text, what);
            if (v < MinCoordinate || v > MaxCoordinate) throw Refuse($"{what} {Shown(text)} is outside {Number(MinCoordinate)} to {Number(MaxCoordinate)}");
            return (float)v;
        }
    }

    /// <summary>A field as a refusal quotes it: control characters written as <c>\u001B</c>, so a file
    /// from elsewhere cannot drive the terminal the message is printed on, and a long field cut short.</summary>
    internal static string Shown(string field)
    {
        const int Longest = 40;
        int keep = field.Length <= Longest ? field.Length : char.IsHighSurrogate(field[Longest - 1]) ? Longest - 1 : Longest;
        var text = new StringBuilder();
        foreach (char c in field.AsSpan(0, keep))
        {
            if (char.IsControl(c)) text.Append($"\\u{(int)c:X4}");
            else text.Append(c);
        }
        if (field.Length > Longest) text.Append($"... ({field.Length} characters)");
        return text.ToString();
    }

    /// <summary>A key by the name the engine and the window give it (case does not matter); never <see cref="Key.None"/>.</summary>
    public static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        // Enum.TryParse would take "7" as a number, and "A,B" as the two flags' sum (the key C).
        if (name.Length == 0 || !char.IsAsciiLetter(name[0]) || !name.All(char.IsAsciiLetterOrDigit)) return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>A time or a fraction as a script writes it; a huge time (1e300 parses) in exponent form, not 301 digits.</summary>
    internal static string Number(double v) => v.ToString(Math.Abs(v) < 1e9 ? "0.######" : "0.#####E+0", CultureInfo.InvariantCulture);

    internal static string Line(double time, ScriptAction action, float x, float y, ScriptButton button, Key key, string path)
    {
        string t = Number(time);
        return action switch
        {
            ScriptAction.Move => $"{t} move {Number(x)} {Number(y)}",
            ScriptAction.Tap => $"{t} tap {Number(x)} {Number(y)}",
            ScriptAction.Down => $"{t} down {ButtonName(button)}",
            ScriptAction.Up => $"{t} up {ButtonName(button)}",
            ScriptAction.Key => $"{t} key {key}",
            _ => $"{t} screenshot {path}",
        };
    }

    static string ButtonName(ScriptButton b) => b == ScriptButton.Left ? "left" : "right";
}
