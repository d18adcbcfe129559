/*
 * Tests the text format of recorded input and its playback. The first group feeds text, bytes or a
 * path to the parser and checks the events it yields or the exact refusal, with file name and
 * line. The second group plays a parsed script into a headless scenario, steps it frame by frame
 * and reads what the world then sees as input. The last test bypasses scripts and writes pointer
 * and touch positions straight into the scenario. Each test builds its own scenario, so none
 * depends on another having run.
 */
using System.Numerics;
using System.Text;

namespace Tempo.Engine.Tests.Input;

public class InputScriptTests
{
    [Theory]
    [InlineData("1 jump 0.5 0.5", 1, "unknown event 'jump'")]
    [InlineData("# fine\n\n1 move 0.5", 3, "a field is missing: T move X Y")]
    [InlineData("1 tap 0.5 0.5 0.5", 1, "an extra field '0.5': T tap X Y")]
    [InlineData("1 down", 1, "a field is missing: T down BUTTON")]
    [InlineData("1 up left now", 1, "an extra field 'now'")]
    [InlineData("1", 1, "an event is missing after the time")]
    [InlineData("soon tap 0.5 0.5", 1, "the time 'soon' is not a number")]
    [InlineData("1 move half 0.5", 1, "the X 'half' is not a number")]
    [InlineData("1 move 0.5 0x10", 1, "the Y '0x10' is not a number")]
    [InlineData("1 move 0.5 0,5", 1, "the Y '0,5' is not a number")]
    [InlineData("2 move 0.5 0.5\n1 move 0.5 0.5", 2, "the time 1 goes backwards (the event before is at 2)")]
    [InlineData("1e300 move 0.5 0.5\n1 move 0.5 0.5", 2, "the time 1 goes backwards (the event before is at 1E+300)")]
    [InlineData("NaN move 0.5 0.5", 1, "the time 'NaN' is not a number (NaN)")]
    [InlineData("1 move nan 0.5", 1, "the X 'nan' is not a number (NaN)")]
    [InlineData("Infinity key A", 1, "the time 'Infinity' is infinite")]
    [InlineData("1 move 1e999 0.5", 1, "the X '1e999' is infinite")]
    [InlineData("1 move -Infinity 0.5", 1, "the X '-Infinity' is infinite")]
    [InlineData("1 move 0.5 1.5001", 1, "Y 1.5001 is outside -0.5 to 1.5")]
    [InlineData("1 tap -0.6 0.5", 1, "X -0.6 is outside -0.5 to 1.5")]
    [InlineData("-1 key A", 1, "the time -1 is before the start of the run (0)")]
    [InlineData("1 down middle", 1, "the button 'middle' is neither left nor right")]
    [InlineData("1 down Left", 1, "the button 'Left' is neither left nor right")]
    [InlineData("1 key F13", 1, "'F13' is not a key name")]
    [InlineData("1 key 7", 1, "'7' is not a key name (A ... Z, Alpha0 ... Alpha9,")]
    [InlineData("1 key None", 1, "'None' is not a key name")]
    [InlineData("1 key A,B", 1, "'A,B' is not a key name")]
    [InlineData("1 key F1,Space", 1, "'F1,Space' is not a key name")]
    [InlineData("1 \u001b]0;title\u0007 0.5 0.5", 1, "unknown event '\\u001B]0;title\\u0007'")]
    [InlineData("1 screenshot a\u001b[2Jb.png", 1, "the screenshot path 'a\\u001B[2Jb.png' has a control character in it")]
    [InlineData("1 screenshot shot.jpg", 1, "a screenshot is a PNG file")]
    [InlineData("1 screenshot my shot.png", 1, "an extra field 'shot.png'")]
    public void Each_refusal_names_its_line_and_reason(string text, int line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "case.txt"));
        // Only the start is compared, because a reason may run on: the one for key "7" continues
        // with the list of names.
        Assert.Equal(line, e.line);
        Assert.StartsWith(reason, e.reason);
        Assert.StartsWith($"case.txt:{line}: {reason}", e.Message);
    }

    [Fact]
    public void A_refusal_quotes_at_most_forty_characters_of_a_long_field()
    {
        // The field is 30 + 99,970 = 100,000 characters, and the quoted 40 are the 30 sevens and
        // the first ten x's. The whole message is compared, so any further text from the field
        // would fail the test.
        string field = new string('7', 30) + new string('x', 99_970);
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"0 move {field} 0.5", "long.txt"));
        Assert.Equal($"long.txt:1: the X '{field[..40]}... (100000 characters)' is not a number", e.Message);
    }

    [Fact]
    public void Comments_blank_lines_tabs_and_windows_line_ends_are_read_and_every_event_kept()
    {
        string text = "\uFEFF# a recording\r\n# seed -42\r\n\r\n  \t\r\n0\tmove 0.25  0.75\r\n0.5 down right\r\n0.5 up right\r\n1e0 tap 1.5 -0.5\r\n2 key space\r\n2 key F11\r\n3 screenshot out/a.PNG\r\n   # indented comment\r\n";
        // The byte overload is used so that a real UTF-8 byte order mark is read: text[1..] drops
        // the character and the preamble puts its three bytes in front.
        var script = InputScript.Parse(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text[1..])).ToArray(), "rec.txt");

        Assert.Equal(-42, script.seed);
        Assert.Equal(new[]
        {
            new ScriptEvent(5, 0, ScriptAction.Move, 0.25f, 0.75f),
            new ScriptEvent(6, 0.5, ScriptAction.Down, button: ScriptButton.Right),
            new ScriptEvent(7, 0.5, ScriptAction.Up, button: ScriptButton.Right),
            new ScriptEvent(8, 1, ScriptAction.Tap, 1.5f, -0.5f),
            new ScriptEvent(9, 2, ScriptAction.Key, key: Key.Space),
            new ScriptEvent(10, 2, ScriptAction.Key, key: Key.F11),
            new ScriptEvent(11, 3, ScriptAction.Screenshot, path: "out/a.PNG"),
        }, script.events);
        Assert.Equal(3, script.lastTime);
        // An event is written back in normal form: single spaces, and the key by its proper name
        // although the script said "space".
        Assert.Equal("0 move 0.25 0.75", script.events[0].ToLine());
        Assert.Equal("2 key Space", script.events[4].ToLine());
        // A seed comment that does not hold exactly one whole number is an ordinary comment: no
        // seed, and no refusal.
        Assert.Null(InputScript.Parse("# seed twelve\n# seed 1 2\n", "x").seed);
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_refused_on_their_line_and_a_missing_file_by_name()
    {
        var bytes = Encoding.UTF8.GetBytes("0 move 0.5 0.5\n# caf\u00e9 is fine\n1 key A ").Concat(new byte[] { 0xFF, 0xFE }).ToArray();
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(bytes, "bin.txt"));
        Assert.Equal("bin.txt:3: not UTF-8 text", e.Message);

        string missing = Path.Combine(Path.GetTempPath(), "tempo-no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");
        var m = Assert.Throws<InputScriptException>(() => InputScript.Load(missing));
        Assert.Equal(0, m.line);
        Assert.StartsWith($"{missing}: cannot be read:", m.Message);
    }

    [Fact]
    public void A_folder_and_a_file_too_big_for_a_script_are_refused_by_name_before_they_are_read()
    {
        string folder = Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar);
        Assert.Equal($"{folder}: is a folder, not an input script file", Assert.Throws<InputScriptException>(() => InputScript.Load(folder)).Message);

        string big = Path.Combine(Path.GetTempPath(), "tempo-big-script-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // SetLength makes the file one byte over the limit without writing its content. It
            // must be closed before Load, since File.Create lets nobody else open it meanwhile.
            using (var f = File.Create(big)) f.SetLength(InputScript.MaxFileBytes + 1);
            Assert.Equal($"{big}: is larger than 64 MB, more than any input script", Assert.Throws<InputScriptException>(() => InputScript.Load(big)).Message);
        }
        finally { File.Delete(big); }
        // A device that never ends is read only up to the limit (it used to be read until the memory ran out).
        if (OperatingSystem.IsLinux())
            Assert.Equal("/dev/zero: is larger than 64 MB, more than any input script", Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero")).Message);
    }

    /// <summary>
    /// What the game sees after a step; s.input, by contrast, is where a test puts raw input for
    /// the next step.
    /// </summary>
    static InputState Input(Scenario s) => s.world.input;

    [Fact]
    public void An_event_applies_on_the_first_frame_whose_game_time_is_at_or_after_its_time()
    {
        // Quarter-second frames: game times 0.25, 0.5, 0.75 ... are exact.
        var s = new Scenario(frameTime: 0.25f, screenWidth: 400, screenHeight: 800);
        // Positions are fractions of the screen: 0.25 × 400 and 0.5 × 800 put the pointer at (100,
        // 400).
        s.Play(InputScript.Parse("0.5 move 0.25 0.5\n0.6 down left\n1 up left", "t"));
        var seen = new List<(double time, Vector2 pointer, bool held)>();
        for (int i = 0; i < 6; i++)
        {
            s.Step();
            seen.Add((s.time, Input(s).pointerPosition, Input(s).primary.held));
        }
        Assert.Equal(new (double, Vector2, bool)[]
        {
            (0.25, Vector2.Zero, false),
            (0.5, new Vector2(100, 400), false),   // exactly at 0.5
            (0.75, new Vector2(100, 400), true),   // 0.6 falls between frames: the next one
            (1.0, new Vector2(100, 400), false),
            (1.25, new Vector2(100, 400), false),
            (1.5, new Vector2(100, 400), false),
        }, seen);
    }

    [Fact]
    public void A_tap_and_a_key_come_up_one_frame_later_and_changes_that_share_a_frame_are_spread_over_frames()
    {
        var s = new Scenario(screenWidth: 100, screenHeight: 200);
        var player = s.Play(InputScript.Parse(string.Join('\n',
            "0 tap 0.5 0.5",
            "0 key A",
            "0 key A",         // the same key twice in a frame: the second goes down a frame later
            "0.1 down right",
            "0.1 up right",    // a press and a release in one frame: the release waits a frame
            "0.1 move 0.1 0.1", // and the pointer does not move while a button changes
            "0.1 tap 0.9 0.9"), "t"));
        var frames = new List<string>();
        // Stops once the script is played out; the limit of 12 keeps a player that never finishes
        // from hanging the test.
        for (int i = 0; i < 12 && !player.finished; i++)
        {
            s.Step();
            var input = Input(s);
            // A press is checked before held, because held is already true on the frame the button
            // goes down. "+" marks a press, "-" a release, and the pointer's pixel follows the
            // "@".
            frames.Add($"{(input.primary.down ? "L+" : input.primary.up ? "L-" : input.primary.held ? "L" : "")}" +
                       $"{(input.secondary.down ? "R+" : input.secondary.up ? "R-" : "")}" +
                       $"{(input.GetKeyDown(Key.A) ? "A" : "")}@{input.pointerPosition.X},{input.pointerPosition.Y}");
        }
        // The sixth frame is the first to reach 0.1 s. The move to (10, 20) never shows, because
        // it waits out both right-button frames and then meets the tap at (90, 180).
        Assert.Equal(new[]
        {
            "L+A@50,100", "L-A@50,100",                   // tap at 0: down, up; the key twice
            "@50,100", "@50,100", "@50,100",              // waiting for 0.1 s
            "R+@50,100", "R-@50,100",                     // right down, then up the frame after
            "L+@90,180", "L-@90,180",                     // the waiting move and the tap share a frame: the tap's point wins
        }, frames);
    }

    [Fact]
    public void A_screenshot_without_a_window_is_one_warning_and_nothing_else()
    {
        var s = new Scenario();
        s.Play(InputScript.Parse("0 screenshot a.png\n0 screenshot b.png", "shots.txt"));
        // More steps than the events need, so a warning repeated on later frames would show up in
        // the list.
        s.Step(3);
        Assert.Equal(new[]
        {
            "Input script shots.txt:1: no window to take a screenshot in; 'a.png' is not written",
            "Input script shots.txt:2: no window to take a screenshot in; 'b.png' is not written",
        }, s.log.Warnings);
        Assert.False(File.Exists("a.png"));
    }

    [Fact]
    public void A_position_that_is_not_finite_is_refused_and_the_pointer_stays_where_it_was()
    {
        var s = new Scenario();
        // A known good position, which every bad one below must leave in place.
        s.input.MoveTo(30, 40);
        s.Step();
        foreach (var bad in new[] { new Vector2(float.NaN, 5), new Vector2(5, float.PositiveInfinity), new Vector2(float.NegativeInfinity, float.NaN) })
        {
            s.input.pointer = bad;
            // Each round offers one bad touch only, and it must be dropped rather than counted.
            s.input.touches.Clear();
            s.input.touches.Add(new Touch { id = 1, position = bad });
            s.Step();
            Assert.Equal(new Vector2(30, 40), Input(s).pointerPosition);
            Assert.Equal(Vector2.Zero, Input(s).pointerDelta);
            Assert.Equal(0, Input(s).touchCount);
        }
        s.input.touches.Clear();
        s.input.MoveTo(35, 40);
        s.Step();
        // The movement is measured from the last finite position, 35 − 30 = 5; had a NaN been
        // kept, the delta would be NaN too.
        Assert.Equal(new Vector2(5, 0), Input(s).pointerDelta);
    }
}
