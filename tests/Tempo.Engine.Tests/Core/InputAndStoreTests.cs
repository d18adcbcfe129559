/*
 * Covers pointer, key and swipe input, the settings store, colour tags in log text, the log file
 * and atomic file writes. The input tests change the simulated device in s.input, step the
 * Scenario, and only then read s.world.input, since a change becomes visible with the next frame.
 * The file tests work on the real disk, each in a temporary folder with a unique name that is
 * deleted in a finally block, so that runs do not meet each other's files.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Core;

public class InputAndStoreTests
{
    /// <summary>
    /// One press is followed over several frames: down is true in the first only, held stays true,
    /// and up appears in the frame after the release. The touch comes after the mouse was released,
    /// so it counts as a new press and brings its own position, (5, 6) in place of (10, 20).
    /// </summary>
    [Fact]
    public void Pointer_edges_last_one_frame_and_a_touch_is_the_primary_pointer()
    {
        var s = new Scenario();
        s.input.Press(10, 20);
        s.Step();
        Assert.True(s.world.input.primary.down && s.world.input.primary.held);
        s.Step();
        Assert.False(s.world.input.primary.down);
        Assert.True(s.world.input.GetPointer(0));
        s.input.Release();
        s.Step();
        Assert.True(s.world.input.primary.up);
        s.input.touches.Add(new Touch { id = 1, position = new Vector2(5, 6) });
        s.Step();
        Assert.True(s.world.input.primary.down);
        Assert.Equal(new Vector2(5, 6), s.world.input.pointerPosition);
        s.input.PressKey(Key.Space);
        s.Step();
        Assert.True(s.world.input.GetKeyDown(Key.Space));
        s.Step();
        Assert.False(s.world.input.GetKeyDown(Key.Space));
    }

    /// <summary>
    /// HoldKey lasts until ReleaseKey, while PressKey ends by itself after one frame. Holding a key
    /// that is already held must not produce another down edge.
    /// </summary>
    [Fact]
    public void A_held_key_is_held_every_frame_until_released_and_a_one_frame_press_for_its_frame()
    {
        var s = new Scenario();
        var input = s.world.input;
        s.input.HoldKey(Key.W);
        s.Step();
        Assert.True(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        s.input.HoldKey(Key.W);   // already held: no second press
        s.Step(3);
        Assert.False(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        s.input.ReleaseKey(Key.W);
        s.Step();
        Assert.False(input.GetKey(Key.W));

        s.input.PressKey(Key.A);
        s.Step();
        Assert.True(input.GetKey(Key.A));
        s.Step();
        Assert.False(input.GetKey(Key.A));
    }

    /// <summary>
    /// Positive y counts as up. The diagonal rows include unequal sides, such as -100 by 80, so a
    /// diagonal need not be exact. The 10 by 10 move, about 14 units long, is too small to be
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(100, 0, SwipeDirection.Right)]
    [InlineData(-100, 0, SwipeDirection.Left)]
    [InlineData(0, 100, SwipeDirection.Up)]
    [InlineData(0, -100, SwipeDirection.Down)]
    [InlineData(100, 100, SwipeDirection.UpRight)]
    [InlineData(-100, 80, SwipeDirection.UpLeft)]
    [InlineData(90, -100, SwipeDirection.DownRight)]
    [InlineData(-100, -100, SwipeDirection.DownLeft)]
    [InlineData(10, 10, SwipeDirection.None)]
    public void Swipes_are_classified_in_eight_directions(float dx, float dy, SwipeDirection expected)
    {
        var s = new Scenario(frameTime: 0.1f);
        var seen = new List<(SwipeDirection, float)>();
        s.world.input.swipes.OnSwipeDetected += (d, v) => seen.Add((d, v));
        s.input.Press(200, 200);
        s.Step();
        s.input.MoveTo(200 + dx, 200 + dy);
        s.Step();
        s.input.Release();
        s.Step();
        if (expected == SwipeDirection.None) Assert.Empty(seen);
        else
        {
            Assert.Equal(expected, Assert.Single(seen).Item1);
            // Press, move and release fall in three successive frames of 0.1 s, so 0.2 s pass
            // between press and release. A move of 100 units gives 100 / 0.2 = 500 units per
            // second, compared to one decimal.
            Assert.Equal(new Vector2(dx, dy).Length() / 0.2f, seen[0].Item2, 1);
        }
    }

    /// <summary>
    /// In the frame of the release no touch is left to read, so the last position must have been
    /// remembered. Falling back to the mouse at (500, 900) would give a wrong pointer position and
    /// a wrong swipe; the finger itself moved 120 units to the right in 0.2 s, which is 600 per
    /// second.
    /// </summary>
    [Fact]
    public void A_touch_released_stays_where_the_finger_lifted_and_its_swipe_is_measured_there()
    {
        var s = new Scenario(frameTime: 0.1f);
        var seen = new List<(SwipeDirection, float)>();
        s.world.input.swipes.OnSwipeDetected += (d, v) => seen.Add((d, v));
        s.input.MoveTo(500, 900); // the mouse rests far away
        s.input.touches.Add(new Touch { id = 3, position = new Vector2(100, 100) });
        s.Step();
        s.input.touches[0] = new Touch { id = 3, position = new Vector2(220, 100) };
        s.Step();
        s.input.touches.Clear();
        s.Step();

        Assert.True(s.world.input.primary.up);
        Assert.Equal(new Vector2(220, 100), s.world.input.pointerPosition);
        var (direction, velocity) = Assert.Single(seen);
        Assert.Equal(SwipeDirection.Right, direction);
        Assert.Equal(120 / 0.2f, velocity, 1);
    }

    /// <summary>
    /// Setting text under a key that held a number replaces the number. Asking for the number again
    /// then returns the caller's default, 9, and logs a warning that quotes the key. A missing key
    /// also returns the default.
    /// </summary>
    [Fact]
    public void Memory_store_keeps_one_kind_per_key_and_warns_on_the_wrong_kind()
    {
        var s = new Scenario();
        var store = s.world.settings;
        store.SetInt("k", 3);
        Assert.Equal(3, store.GetInt("k", 0));
        store.SetText("k", "now text");
        Assert.Equal(9, store.GetInt("k", 9));
        Assert.Contains(s.log.Warnings, w => w.Contains("\"k\""));
        Assert.Equal("now text", store.GetText("k"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));
    }

    /// <summary>
    /// FF8000 becomes 255;128;0 in the terminal's 24-bit colour sequence, and the closing tag
    /// becomes a reset. A sink without colours removes the tags and puts the level in front; Trim
    /// drops the line end.
    /// </summary>
    [Fact]
    public void Colour_tags_become_terminal_colours_or_vanish()
    {
        const string line = "<color=#FF8000>GameManager: hi</color>";
        Assert.Equal("GameManager: hi", RichText.Strip(line));
        Assert.Equal("\u001b[38;2;255;128;0mGameManager: hi\u001b[0m", RichText.ToAnsi(line));
        var w = new StringWriter();
        new ConsoleLogSink(w, colours: false).Write(new LogLine(LogLevel.Error, line, 0, 0));
        Assert.Equal("error: GameManager: hi", w.ToString().Trim());
    }

    /// <summary>
    /// The unknown name adds no colour sequence, yet its closing tag still writes a reset, hence
    /// two resets at the end. Its text also forms a run of its own, "b", which keeps the green of
    /// the tag around it.
    /// </summary>
    [Fact]
    public void Named_colour_tags_keep_their_colour_and_unknown_names_change_nothing()
    {
        const string line = "<color=yellow>Caution</color> <color=#00FF00>a <color=nosuch>b</color></color>";
        Assert.Equal("\u001b[38;2;255;255;0mCaution\u001b[0m \u001b[38;2;0;255;0ma b\u001b[0m\u001b[0m", RichText.ToAnsi(line));
        var runs = RichText.Runs(line);
        Assert.Equal(new[] { "Caution", " ", "a ", "b" }, runs.Select(r => r.text));
        Assert.Equal(Color.FromHex("FFFF00"), runs[0].color);
        Assert.Null(runs[1].color);
        Assert.Equal(Color.FromHex("00FF00"), runs[3].color);
    }

    [Fact]
    public void The_file_log_rolls_over_and_keeps_older_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tempo-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The sink is disposed before the files are read, so what it wrote is complete on
            // disk.
            using (var sink = new FileLogSink(dir, maxBytes: 200))
                for (int i = 0; i < 20; i++) sink.Write(new LogLine(LogLevel.Info, $"<color=#00FF00>line {i}</color>", 0, i));
            Assert.True(File.Exists(Path.Combine(dir, "tempo.1.log")));
            // The last line may be in the current file or in the one just rolled over, depending
            // on where the size limit fell, so both are searched together.
            var all = File.ReadAllText(Path.Combine(dir, "tempo.1.log")) + File.ReadAllText(Path.Combine(dir, "tempo.log"));
            Assert.Contains("line 19", all);
            Assert.DoesNotContain("<color", all);
            Assert.False(File.Exists(Path.Combine(dir, "tempo.4.log")));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Needs the mkfifo command, so it runs only where that exists.
    /// </summary>
    [Fact]
    public void A_log_file_that_is_a_pipe_is_refused_without_being_opened()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tempo-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string log = Path.Combine(dir, "tempo.log");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", log)) mk.WaitForExit();
            // Opening a pipe waits for a reader for good.
            var open = Task.Run(() => new FileLogSink(dir, header: "run"));
            // The constructor runs in a task raced against 20 seconds, so that a sink which did
            // open the pipe fails the test and does not hang the whole run.
            Assert.True(Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))).Result == open, "the log waited on the pipe");
            var e = Assert.IsType<IOException>(open.Exception?.InnerException);
            Assert.Contains("is a pipe, not a plain file", e.Message);
            Assert.True(SpecialFile.Is(log, out _));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The folder does not exist beforehand, so the write has to create it. The second, shorter
    /// write must leave one byte, not 4 followed by old content, and the single file in the folder
    /// shows that no temporary file stays behind.
    /// </summary>
    [Fact]
    public void Atomic_write_replaces_the_whole_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tempo-fs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var fs = new DiskFileSystem();
            var path = Path.Combine(dir, "sub", "a.bin");
            fs.WriteAllBytesAtomic(path, new byte[] { 1, 2, 3 });
            fs.WriteAllBytesAtomic(path, new byte[] { 4 });
            Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "sub")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
