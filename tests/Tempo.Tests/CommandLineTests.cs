/*
 * Feeds command lines to CommandLine.Parse and checks either the options that come back or the
 * start of the UsageException message. Each line is written as one string and cut into arguments
 * by Split, so the tests need no process, window or file. The accepted lines are compared value by
 * value, and the refused ones are matched on their wording, which makes the messages part of what
 * is tested.
 */
namespace Tempo.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The columns follow the parameters of the test below: line, mode, frames, seconds, scene,
    /// data folder. Null means the option was left unset. A screenshot without a limit gets
    /// DefaultScreenshotFrames, but with --seconds 3 the frames stay null, so the default must not
    /// be filled in beside a time limit. A scene given by name, as in "--scene physics-toys",
    /// leaves the scene index at 0.
    /// </summary>
    public static TheoryData<string, RunMode, int?, double?, int, string> Valid => new()
    {
        { "", RunMode.Window, null, null, 0, null },
        { "--scene 2", RunMode.Window, null, null, 2, null },
        { "--headless --frames 120", RunMode.Headless, 120, null, 0, null },
        { "--headless --seconds=2.5 --scene=1", RunMode.Headless, null, 2.5, 1, null },
        { "--screenshot shot.png", RunMode.Screenshot, CommandLine.DefaultScreenshotFrames, null, 0, null },
        { "--screenshot shot.png --seconds 3", RunMode.Screenshot, null, 3.0, 0, null },
        { "--frames 10 --data-dir /tmp/x", RunMode.Window, 10, null, 0, "/tmp/x" },
        { "--scene physics-toys --headless --frames 1", RunMode.Headless, 1, null, 0, null },
        { "--bench-draw", RunMode.BenchDraw, null, null, 0, null },
        { "--bench-draw --seconds 5", RunMode.BenchDraw, null, 5.0, 0, null },
    };

    [Theory, MemberData(nameof(Valid))]
    public void Parses_the_options_a_player_gives(string line, RunMode mode, int? frames, double? seconds, int scene, string dataDir)
    {
        var o = CommandLine.Parse(Split(line));
        Assert.Equal(mode, o.mode);
        Assert.Equal(frames, o.frames);
        Assert.Equal(seconds, o.seconds);
        Assert.Equal(scene, o.scene);
        Assert.Equal(dataDir, o.dataDir);
    }

    /// <summary>
    /// The rows separate cases that are easy to merge. In "--frames -3" the word after the option
    /// is taken as its value and refused for its range, while in "--frames --headless" the next
    /// option is not taken as a value at all. "nan" and "1e400" are both readable as doubles in
    /// .NET, as not-a-number and infinity, so a successful parse is not enough to accept them.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--headless", "--headless needs --frames N or --seconds T")]
    [InlineData("--headless --frames 0", "--frames needs a whole number above 0, not '0'")]
    [InlineData("--frames -3", "--frames needs a whole number above 0, not '-3'")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 2.5", "--frames needs a whole number above 0, not '2.5'")]
    [InlineData("--seconds nan", "--seconds needs a number of seconds above 0, not 'nan'")]
    [InlineData("--seconds 1e400", "--seconds needs a number of seconds above 0, not '1e400'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene -1", "--scene needs a build index (0 or more), not '-1'")]
    [InlineData("--frames 5 --seconds 5", "give --frames or --seconds, not both")]
    [InlineData("--scene 1 --scene 2", "--scene is given twice")]
    [InlineData("--headless=yes --frames 1", "--headless takes no value")]
    [InlineData("--headless --frames 1 --screenshot a.png", "--headless and --screenshot cannot be combined")]
    [InlineData("--data-dir=", "--data-dir needs a non-empty value")]
    [InlineData("--bench-draw --frames 100", "--bench-draw runs for --seconds T per round, not a number of frames")]
    [InlineData("--bench-draw --headless --seconds 1", "--bench-draw runs on its own")]
    [InlineData("--author --headless --frames 5", "--author opens the scene in the window for the inspector: leave out --headless")]
    [InlineData("--bench-draw --author", "--author opens the scene in the window for the inspector: leave out --bench-draw")]
    [InlineData("--author=yes", "--author takes no value")]
    public void Refuses_a_bad_command_line_with_a_reason(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(Split(line)));
        // Only the start is compared, so a message may go on with further help after the reason.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Author_opens_a_window_run_or_a_screenshot_for_authoring()
    {
        // Authoring is off unless asked for. It leaves the mode alone: a plain run stays Window
        // and a screenshot run stays Screenshot.
        Assert.False(CommandLine.Parse(Split("--scene 2")).author);
        var o = CommandLine.Parse(Split("--scene sandbox --author"));
        Assert.Equal((RunMode.Window, true, "sandbox"), (o.mode, o.author, o.sceneName));
        o = CommandLine.Parse(Split("--author --screenshot a.png"));
        Assert.Equal((RunMode.Screenshot, true), (o.mode, o.author));
    }

    [Fact]
    public void Input_script_options_take_their_files_and_the_seed_a_whole_number()
    {
        // The seed may be negative, unlike frames and seconds, which must be above 0.
        var o = CommandLine.Parse(Split("--headless --seconds 5 --replay in.txt --report out.json --seed -12"));
        Assert.Equal(("in.txt", null, "out.json", -12), (o.replayPath, o.recordPath, o.reportPath, o.seed));
        o = CommandLine.Parse(Split("--record=rec.txt --report=r.json"));
        // A seed that was not given stays null instead of becoming 0, so it can be told from
        // "--seed 0".
        Assert.Equal((RunMode.Window, "rec.txt", (int?)null), (o.mode, o.recordPath, o.seed));
    }

    /// <summary>
    /// "a.txt" and "./a.txt" are spelled differently but must be recognised as one file, so
    /// comparing the raw strings would not pass. The seed 99999999999 is a whole number yet does
    /// not fit in an int, whose largest value is 2147483647, and gets the same message as 1.5.
    /// </summary>
    [Theory]
    [InlineData("--replay a.txt --record b.txt", "give --replay or --record, not both")]
    [InlineData("--headless --frames 5 --record b.txt", "--record writes down the window's input: leave out --headless")]
    [InlineData("--bench-draw --replay a.txt", "--bench-draw runs on its own")]
    [InlineData("--replay a.txt --report ./a.txt", "--replay and --report name the same file 'a.txt'")]
    [InlineData("--record r.txt --screenshot r.txt", "--record and --screenshot name the same file 'r.txt'")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number, not '99999999999'")]
    [InlineData("--replay=", "--replay needs a non-empty value")]
    public void Refuses_input_script_options_that_cannot_work_together(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(Split(line)));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Help_wins_over_everything_after_it()
    {
        // The unknown option after --help would be refused on its own; here it must not raise an
        // exception.
        Assert.True(CommandLine.Parse(Split("--help --bogus")).help);
        Assert.True(CommandLine.Parse(Split("-h")).help);
    }

    /// <summary>
    /// There is no quoting: a value containing a space would become two arguments. Dropping empty
    /// entries turns the empty line into no arguments, while "--data-dir=" survives as one argument
    /// with an empty value.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
