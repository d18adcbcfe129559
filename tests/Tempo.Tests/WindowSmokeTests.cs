/*
 * Starts the built program in a process of its own and judges it from outside, by exit code,
 * output and the files it leaves. StartProgram launches it and begins reading its output, Finish
 * waits for the end and collects the results, and RunProgram does both for tests that need no
 * input in between. Xdo sends mouse, key and focus changes to the window while it runs.
 * RecordReplayWindowTests uses StartProgram, Finish and Xdo as well.
 */
using System.Diagnostics;

namespace Tempo.Tests;

/// <summary>The real program in its own process: the window under X, and the refusal without a display.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() { Directory.CreateDirectory(folder); }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_window_draws_the_first_scene_and_writes_a_screenshot()
    {
        using var x = new VirtualDisplay();
        string shot = Path.Combine(folder, "shot.png");
        var run = RunProgram($"--screenshot {shot} --frames 30 --data-dir {folder}", x.display);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Contains("Tempo: screenshot of scene 0", run.stdout);
        var picture = PngColours.Read(File.ReadAllBytes(shot));
        // A colour count alone would also pass for a window of the wrong shape, so the portrait
        // form is checked too.
        Assert.True(picture.width >= 100 && picture.height > picture.width, $"a portrait window, not {picture.width}x{picture.height}");
        Assert.True(picture.DistinctColours > 1, "the screenshot is blank");
    }

    [DisplayFact(tool: "xdotool")]
    public void F12_saves_a_screenshot_a_click_reaches_the_button_under_it_and_losing_focus_pauses()
    {
        using var x = new VirtualDisplay();
        // The working folder is kept apart from the data folder, so that the check at the end can
        // show that nothing is written to it.
        string workDir = Path.Combine(folder, "work");
        Directory.CreateDirectory(workDir);
        // The run lasts 6 s and the steps below must fit into it; longer sleeps need a larger
        // --seconds.
        var run = StartProgram($"--scene 2 --seconds 6 --data-dir {folder}", x.display, workDir);
        string window = Xdo(x.display, "search --sync --onlyvisible --name ^Tempo$").Split('\n')[0];
        Thread.Sleep(1500);  // past the first frames

        Xdo(x.display, $"mousemove --window {window} 1 1");
        Xdo(x.display, "key F12");
        var size = Xdo(x.display, $"getwindowgeometry --shell {window}").Split('\n')
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
        // The sandbox's burst button sits 166 of 960 reference pixels below the top, centred.
        Xdo(x.display, $"mousemove --window {window} {size["WIDTH"] / 2} {size["HEIGHT"] * 166 / 960}");
        // Held long enough to span a frame even on a busy machine: a press and release inside one
        // frame is not seen (the window library reports held buttons per frame).
        Xdo(x.display, "mousedown 1");
        Thread.Sleep(300);
        Xdo(x.display, "mouseup 1");
        // A search of depth 0 finds the root window alone. Giving it the focus takes the focus
        // from the program without opening a second window.
        string root = Xdo(x.display, "search --maxdepth 0 --name \"\"").Split('\n')[0];
        // The window must hold the focus first, or there would be none to lose.
        Xdo(x.display, $"windowfocus {window}");
        // The pauses between focus changes let frames pass, so that the program can notice each
        // one.
        Thread.Sleep(300);
        Xdo(x.display, $"windowfocus {root}");
        Thread.Sleep(500);
        Xdo(x.display, $"windowfocus {window}");
        var (exitCode, stdout, stderr) = Finish(run);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{stdout}\n{stderr}");
        Assert.Contains("Sandbox: burst button clicked (1)", stdout);
        int paused = stdout.IndexOf("Sandbox: paused", StringComparison.Ordinal);
        // The search for "resumed" starts at the place of "paused", so the order is checked too; a
        // missing line gives -1 and fails.
        Assert.True(paused >= 0 && stdout.IndexOf("Sandbox: resumed", paused, StringComparison.Ordinal) > paused, "focus away pauses and focus back resumes\n" + stdout);
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(folder, "screenshots"), "Tempo-*.png"));
        Assert.Contains("Screenshot saved: " + saved, stdout);
        Assert.True(PngColours.Read(File.ReadAllBytes(saved)).DistinctColours > 1, "the F12 screenshot is blank");
        Assert.Empty(Directory.GetFiles(workDir));
        // The scratch folder would lie in the data folder, so its absence shows that the program
        // cleared up on exit.
        Assert.False(Directory.Exists(Path.Combine(folder, Engine.Desktop.DesktopWindow.ScratchFolderName)), "the window's scratch folder is removed");
    }

    /// <summary>
    /// A plain Theory and not a DisplayFact, since it needs no X server and so runs on machines
    /// that skip the window tests.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4321")]  // named, but no server there
    public void Without_a_display_the_program_says_so_and_exits_instead_of_crashing(string display)
    {
        var run = RunProgram($"--frames 5 --data-dir {folder}", display);

        // 3 is the exit code for a missing display, apart from the 1 and 2 that ReplayTests
        // expects for other failures.
        Assert.Equal(3, run.exitCode);
        Assert.Equal("", run.stdout);
        // Exactly one line of error output means that no stack trace was printed.
        var line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tempo: no display:", line);
    }

    static (int exitCode, string stdout, string stderr) RunProgram(string arguments, string display) =>
        Finish(StartProgram(arguments, display, workDir: null));

    internal static (Process process, Task<string> stdout, Task<string> stderr) StartProgram(string arguments, string display, string workDir)
    {
        string program = typeof(Program).Assembly.Location;
        var info = new ProcessStartInfo("dotnet", $"\"{program}\" {arguments}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = workDir ?? Path.GetDirectoryName(program),
        };
        // The child inherits the test's environment. Without this a Wayland session could still
        // offer it a display, and DISPLAY alone would not decide.
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;

        var p = Process.Start(info);
        // Both streams are read from the start. A child that filled an unread pipe would block,
        // and the wait in Finish would run out.
        return (p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    internal static (int exitCode, string stdout, string stderr) Finish((Process process, Task<string> stdout, Task<string> stderr) run)
    {
        // The process is disposed here, so Finish can be called once for each started run.
        using var p = run.process;
        if (!p.WaitForExit(120_000))
        {
            // Kills child processes too, which could otherwise hold the output pipes and the
            // display.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within two minutes");
        }
        // The reads end when the streams close, so after the exit these results hold the whole
        // output.
        return (p.ExitCode, run.stdout.Result, run.stderr.Result);
    }

    /// <summary>
    /// Needs xdotool on the PATH, so tests that call it are marked DisplayFact(tool: "xdotool") and
    /// skipped where it is missing.
    /// </summary>
    internal static string Xdo(string display, string arguments)
    {
        var info = new ProcessStartInfo(VirtualDisplay.FindOnPath("xdotool"), arguments)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info);
        // Output is read to its end before the wait, so a full pipe cannot hold xdotool up.
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException("xdotool " + arguments); }
        // A failed command throws with xdotool's own message, so the test stops at the input that
        // went wrong and not at a later check.
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {arguments} failed: {p.StandardError.ReadToEnd()}");
        return output.Trim();
    }
}
