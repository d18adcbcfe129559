/*
 * Turns the command-line arguments into one checked Options object, or throws a UsageException
 * whose message the program prints above the usage text before it exits with code 2. Parse reads
 * the arguments left to right, and small helpers convert each value and refuse bad ones. Only when
 * all are read does it check which options may go together and derive the run mode from them. Some
 * fields are completed later by the program: the scene index from a name, the seed, and the replay
 * script.
 */
using System.Globalization;
using Tempo.Engine;

namespace Tempo;

/// <summary>
/// Derived at the end of Parse from the flags given; Window is what remains when none of
/// --headless, --bench-draw and --screenshot is there.
/// </summary>
public enum RunMode { Window, Headless, Screenshot, BenchDraw }

public sealed class Options
{
    public RunMode mode = RunMode.Window;
    /// <summary>
    /// Null means not given. Parse refuses frames and seconds together, so at most one of the two
    /// is set.
    /// </summary>
    public int? frames;
    public double? seconds;
    public string screenshotPath;
    /// <summary>
    /// The build index, 0 unless given. When sceneName is set, Program.ResolveScene overwrites this
    /// with the index it finds.
    /// </summary>
    public int scene;
    /// <summary>The scene asked for by name (<c>--scene physics-toys</c>); the program looks it up once scenes are registered.</summary>
    public string sceneName;
    public string dataDir;
    /// <summary>An input script to feed as the input (<c>--replay</c>), a file to record the window's input into, a report to write at the end.</summary>
    public string replayPath, recordPath, reportPath;
    /// <summary>
    /// Null until Program.Run fills it in: from the script's seed, else the fixed seed when
    /// headless or replaying, else the tick count.
    /// </summary>
    public int? seed;
    /// <summary>Open the scene stopped for authoring, with the inspector up (<c>--author</c>).</summary>
    public bool author;
    /// <summary>
    /// Parse returns as soon as it meets the help option, so the other fields may be half filled
    /// and unchecked when this is true.
    /// </summary>
    public bool help;
    /// <summary>The script of <see cref="replayPath"/>, read whole before the run starts.</summary>
    public InputScript script;
}

public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

public static class CommandLine
{
    public const int DefaultScreenshotFrames = 60;
    /// <summary>
    /// Applied by DrawBenchmark, not by Parse, which leaves seconds null when --seconds is missing.
    /// </summary>
    public const double DefaultBenchSeconds = 3;

    /// <summary>
    /// The defaults in this text (60 frames, 3 seconds, seed 12345) are typed by hand, so change
    /// them together with their constants. For --help the program appends the list of scenes.
    /// </summary>
    public const string Usage =
        """
        Usage: Tempo [options]

          --scene N|NAME     run the scene with build index N, or by its name (default 0, the game)
          --frames N         stop after N frames
          --seconds T        stop after T seconds (game time when headless, real time in the window)
          --headless         no window: step the scene on a fixed 1/60 s frame and print a summary;
                             needs --frames or --seconds
          --screenshot PATH  open the window, run --frames N (default 60) or --seconds T, write the
                             last frame to PATH as a PNG and exit
          --bench-draw       measure drawing speed: the sandbox in the window against a bare Raylib loop
                             drawing the same primitives, 5 rounds of --seconds T each (default 3)
          --data-dir DIR     keep settings, the log and screenshots in DIR instead of the per-user folder
          --replay FILE      feed the input script FILE as the input, headless or in the window (in the
                             window the real mouse and keys are ignored until the script ends)
          --record FILE      in the window, write the player's input to a new FILE as an input script
          --report FILE      at the end of the run, write a JSON report to FILE: the scene, frames,
                             game and wall seconds, each level loaded and its outcome, the player's
                             data, the publisher events and the counts of errors and warnings
          --seed N           seed the run's random numbers with N (default: the script's "# seed N",
                             else 12345 headless or replaying, and a fresh one in the window)
          --author           open the scene stopped for authoring (nothing moves until Play), with
                             the developer inspector up
          -h, --help         show this help

        In the window: F1 opens and closes the developer inspector, F11 toggles fullscreen, F12
        saves a screenshot into the data folder; in the game, Escape (or losing the focus)
        opens the pause menu: Resume, Restart level, Quit.
        Exit codes: 0 done, 1 the run failed (errors were logged, a screenshot, recording or
        report could not be written), 2 a bad command line or input script, 3 no display to
        open the window on.

        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // Holds names without their inline value, so "--seed=1 --seed 2" counts as given twice.
        var seen = new HashSet<string>();
        bool headless = false, bench = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: "--data-dir=a=b" gives the name "--data-dir" and the
            // value "a=b". With eq at 2, as in "--=x", there is no name to cut out, so the
            // argument stays whole and ends up as an unknown option.
            if (arg.StartsWith("--") && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Help wins over whatever follows it, but a mistake earlier on the line has already
            // thrown.
            if (name is "-h" or "--help") { o.help = true; return o; }
            if (!name.StartsWith('-')) throw new UsageException($"unexpected argument '{arg}'");
            if (!seen.Add(name)) throw new UsageException($"{name} is given twice");

            // Shares i with the loop: taking the next argument advances i, so the loop does not
            // read that value as an option. Call it once per option at most.
            string Value()
            {
                if (inline != null) return inline;
                // Only a leading "--" marks a missing value, so "--seed -5" works while "--frames
                // --headless" is refused. A value that does start with "--" can be given inline,
                // after '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) throw new UsageException($"{name} needs a value");
                return args[++i];
            }

            switch (name)
            {
                case "--headless": NoValue(name, inline); headless = true; break;
                case "--bench-draw": NoValue(name, inline); bench = true; break;
                case "--author": NoValue(name, inline); o.author = true; break;
                case "--frames": o.frames = PositiveInt(name, Value()); break;
                case "--seconds": o.seconds = PositiveSeconds(name, Value()); break;
                case "--scene": SceneChoice(o, Value()); break;
                case "--screenshot": o.screenshotPath = NonEmpty(name, Value()); break;
                case "--data-dir": o.dataDir = NonEmpty(name, Value()); break;
                case "--replay": o.replayPath = NonEmpty(name, Value()); break;
                case "--record": o.recordPath = NonEmpty(name, Value()); break;
                case "--report": o.reportPath = NonEmpty(name, Value()); break;
                case "--seed": o.seed = Seed(Value()); break;
                default: throw new UsageException($"unknown option '{name}'");
            }
        }

        // The combination checks wait until all arguments are read, so the order of the options
        // does not matter.
        if (o.frames != null && o.seconds != null) throw new UsageException("give --frames or --seconds, not both");
        if (o.author && (headless || bench)) throw new UsageException($"--author opens the scene in the window for the inspector: leave out {(headless ? "--headless" : "--bench-draw")}");
        if (headless && o.screenshotPath != null) throw new UsageException("--headless and --screenshot cannot be combined: a screenshot needs the window");
        if (bench && (headless || o.screenshotPath != null || o.replayPath != null || o.recordPath != null))
            throw new UsageException("--bench-draw runs on its own: leave out --headless, --screenshot, --replay and --record");
        if (o.replayPath != null && o.recordPath != null) throw new UsageException("give --replay or --record, not both: a replay ignores the mouse and keys");
        if (headless && o.recordPath != null) throw new UsageException("--record writes down the window's input: leave out --headless");
        // A recording or a report written over the script being replayed would lose it.
        var files = new[] { ("--replay", o.replayPath), ("--record", o.recordPath), ("--report", o.reportPath), ("--screenshot", o.screenshotPath) }
            .Where(f => f.Item2 != null).ToArray();
        // Compares each pair once; b starts past a, so a file is never compared with itself.
        for (int a = 0; a < files.Length; a++)
        for (int b = a + 1; b < files.Length; b++)
            if (SamePath(files[a].Item2, files[b].Item2)) throw new UsageException($"{files[a].Item1} and {files[b].Item1} name the same file '{files[a].Item2}'");

        // The checks above have ruled out any two of these three modes together, so the order of
        // the branches decides nothing.
        if (headless)
        {
            if (o.frames == null && o.seconds == null) throw new UsageException("--headless needs --frames N or --seconds T");
            o.mode = RunMode.Headless;
        }
        else if (bench)
        {
            if (o.frames != null) throw new UsageException("--bench-draw runs for --seconds T per round, not a number of frames");
            o.mode = RunMode.BenchDraw;
        }
        else if (o.screenshotPath != null)
        {
            o.mode = RunMode.Screenshot;
            if (o.frames == null && o.seconds == null) o.frames = DefaultScreenshotFrames;
        }
        return o;
    }

    static void NoValue(string name, string inline)
    {
        if (inline != null) throw new UsageException($"{name} takes no value");
    }

    static int PositiveInt(string name, string text)
    {
        // NumberStyles.None takes digits alone: "+5", " 5" and "1,000" fail, as does a number too
        // large for an int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new UsageException($"{name} needs a whole number above 0, not '{text}'");
        return n;
    }

    static double PositiveSeconds(string name, string text)
    {
        // Takes "2.5" in any locale, but no sign or exponent. Writing !(t > 0) instead of t <= 0
        // also refuses NaN, for which both comparisons are false.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double t) || !(t > 0) || double.IsInfinity(t))
            throw new UsageException($"{name} needs a number of seconds above 0, not '{text}'");
        return t;
    }

    static void SceneChoice(Options o, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new UsageException("--scene needs a build index (0 or more) or a scene name");
        // All digits means an index, so "3" sets scene to 3, and "99999999999" is an error rather
        // than a name because it overflows. "3d" is taken as a name.
        if (text.All(char.IsAsciiDigit))
        {
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out o.scene))
                throw new UsageException($"--scene needs a build index (0 or more), not '{text}'");
        }
        else if (text.StartsWith('-') || text.StartsWith('+')) throw new UsageException($"--scene needs a build index (0 or more), not '{text}'");
        else o.sceneName = text;
    }

    static int Seed(string text)
    {
        // Unlike the frame count, a seed may be zero or negative.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"--seed needs a whole number, not '{text}'");
        return n;
    }

    /// <summary>
    /// Full paths make "run.txt" and "./run.txt" equal. GetFullPath throws on an empty path, which
    /// NonEmpty has already refused. Letter case counts only on Linux.
    /// </summary>
    static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Catches "--report=", whose inline value is empty but not null. The text is returned as
    /// given, untrimmed.
    /// </summary>
    static string NonEmpty(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new UsageException($"{name} needs a non-empty value");
        return text;
    }
}
