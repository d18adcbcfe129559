/*
 * Calls Program.Run directly with captured output and a substitute environment, then checks the
 * exit code, the text on both streams and the files left in a temporary data folder. The tests
 * expect 0 for success, 1 for a run that failed, 2 for a usage error and Program.NoDisplay when no
 * window can open. Hiding the display variables by default keeps the results the same on a desktop
 * and on a server.
 */
using Tempo.Engine;

namespace Tempo.Tests;

/// <summary>The program run in this process, as a player's shell would start it.</summary>
public sealed class ProgramTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tempo-program-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Both writers collect the text of all runs within one test. xUnit makes a new instance for
    /// each test case, so nothing carries over between them.
    /// </summary>
    readonly StringWriter stdout = new(), stderr = new();

    static string NoDisplay(string name) => name is "DISPLAY" or "WAYLAND_DISPLAY" ? null : Environment.GetEnvironmentVariable(name);

    /// <summary>
    /// Arguments are cut at spaces, so a data folder path containing one would be split. Without an
    /// environment given, the run sees no display.
    /// </summary>
    int Run(string line, Func<string, string> environment = null) =>
        Program.Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), stdout, stderr, environment ?? NoDisplay);

    public void Dispose()
    {
        // Refused runs may never create the folder; the resulting DirectoryNotFoundException is an
        // IOException and is ignored.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_bad_option_prints_the_error_and_the_usage_and_exits_with_2()
    {
        Assert.Equal(2, Run("--frames ten"));
        var err = stderr.ToString();
        Assert.StartsWith("Tempo: --frames needs a whole number above 0, not 'ten'", err);
        Assert.Contains("Usage: Tempo [options]", err);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_goes_to_standard_output()
    {
        Assert.Equal(0, Run("--help"));
        foreach (var option in new[] { "--screenshot PATH", "--replay FILE", "--record FILE", "--report FILE", "--seed N" })
            Assert.Contains(option, stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("--screenshot x.png --frames 5")]
    public void Without_a_display_the_window_is_refused_in_one_line(string line)
    {
        // Program.NoDisplay is the exit code, not this class's method of the same name.
        Assert.Equal(Program.NoDisplay, Run(line + $" --data-dir {dataDir}"));
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Tempo: no display:", lines[0]);
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error_that_lists_the_scenes()
    {
        Assert.Equal(2, Run($"--headless --frames 1 --scene 99 --data-dir {dataDir}"));
        // Scene 1 is optional in the pattern, while 0 and 2 must be listed, and any number of
        // further scenes may follow.
        Assert.Matches(@"^Tempo: there is no scene with build index 99 \(there are: 0, (1, )?2(, \d+)*\)", stderr.ToString());
    }

    [Fact]
    public void Help_lists_every_scene_by_number_and_name_and_a_name_opens_one()
    {
        Assert.Equal(0, Run("--help"));
        Assert.Matches(@"\n   0  Main\n(.*\n)*   2  Sandbox\n", stdout.ToString());

        // The scene is registered as "Sandbox", so this also shows that names match regardless of
        // case.
        Assert.Equal(0, Run($"--headless --frames 2 --scene SANDBOX --data-dir {dataDir}"));
        Assert.Contains("Tempo: scene 2 \"Sandbox\" ran headless for 2 frames", stdout.ToString());

        Assert.Equal(2, Run($"--headless --frames 1 --scene nowhere --data-dir {dataDir}"));
        // Matching from the start works because the two earlier runs wrote nothing to the error
        // stream.
        Assert.StartsWith("Tempo: there is no scene called 'nowhere'; the scenes are:", stderr.ToString());
        Assert.Contains("   2  Sandbox", stderr.ToString());
    }

    /// <summary>
    /// Both limits meet on a fixed step of 1/60 s: 30 frames make 0.50 s, and 1.5 s makes 90
    /// frames.
    /// </summary>
    [Theory]
    [InlineData("--frames 30 --scene 2", 30, "0.50")]
    [InlineData("--seconds 1.5 --scene 2", 90, "1.50")]
    public void Headless_runs_the_scene_on_a_fixed_frame_and_sums_it_up(string limit, int frames, string seconds)
    {
        Assert.Equal(0, Run($"--headless {limit} --data-dir {dataDir}"));
        // Other output may come first; the summary is the last non-empty line.
        var summary = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        Assert.Matches($"^Tempo: scene 2 \"Sandbox\" ran headless for {frames} frames \\({seconds} s of game time\\) in [0-9.]+ s; \\d+ objects; 0 errors, 0 warnings", summary);
        Assert.Equal("", stderr.ToString());
        Assert.True(File.Exists(Path.Combine(dataDir, "tempo.log")), "the log file is kept in the data folder");
        Assert.True(File.Exists(Path.Combine(dataDir, "tempo.db")), "so is the settings store");
    }

    [Fact]
    public void The_first_scene_runs_headless_without_errors()
    {
        int code = Run($"--headless --seconds 5 --data-dir {dataDir}");
        var summary = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        // The captured output serves as the failure message, so a failing run shows what it
        // printed.
        Assert.True(code == 0, stdout.ToString());
        Assert.Matches("^Tempo: scene 0 \".+\" ran headless for 300 frames \\(5.00 s of game time\\) in [0-9.]+ s; \\d+ objects; 0 errors", summary);
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_is_refused_before_the_window_opens()
    {
        Directory.CreateDirectory(dataDir);
        // A display is named here so that the run is not refused for lacking one; the folder must
        // be noticed before any attempt to connect to it.
        Assert.Equal(2, Run($"--screenshot {dataDir} --data-dir {dataDir}", environment: n => n == "DISPLAY" ? ":12345" : null));
        Assert.StartsWith($"Tempo: --screenshot needs a file name, and '{dataDir}' is a folder", stderr.ToString());
    }

    [Fact]
    public void A_scene_that_cannot_be_built_stops_the_run_with_a_clear_failure()
    {
        // The last argument registers scene 0 with a builder that throws, so the failure happens
        // while the scene is being built, after the options were accepted.
        int code = Program.Run(new[] { "--headless", "--frames", "5", "--data-dir", dataDir }, stdout, stderr, NoDisplay,
            w => w.RegisterScene(0, "Broken", _ => throw new InvalidDataException("the level list is empty")));

        Assert.Equal(1, code);
        // The whole error text is compared, so a stack trace on the console would fail the test.
        // Line endings are unified first because they differ by platform.
        Assert.Equal("Tempo: the run stopped: InvalidDataException: the level list is empty (the stack is in the log)\n", stderr.ToString().Replace("\r\n", "\n"));
        Assert.Contains("Tempo: InvalidDataException: the level list is empty", File.ReadAllText(Path.Combine(dataDir, "tempo.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_clear_failure()
    {
        // A plain file stands where the parent folder would have to be, so creating "data" beneath
        // it fails whatever the user's permissions.
        string blocker = Path.Combine(Path.GetTempPath(), "tempo-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            Assert.Equal(1, Run($"--headless --frames 1 --data-dir {blocker}/data"));
            Assert.StartsWith($"Tempo: The data folder '{blocker}/data' cannot be created", stderr.ToString());
        }
        finally { File.Delete(blocker); }
    }
}
