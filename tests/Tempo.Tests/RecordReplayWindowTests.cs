/*
 * Runs the program in a real window on a virtual X display and compares its JSON report with that
 * of a headless run of the same input script. The window is driven by a script, by xdotool, or by
 * both at once where the real mouse must be ignored. FindWindow gives the window's id and size for
 * aiming the mouse, and ReplayHeadless plays a script inside the test process and returns its
 * report. The last test closes the circle: it plays by hand with --record and feeds the recording
 * to ReplayHeadless. Scripts, reports and data folders lie in a temporary folder that Dispose
 * removes.
 */
using System.Diagnostics;
using System.Text.Json;
using Tempo.Engine;

namespace Tempo.Tests;

/// <summary>A run played with the real mouse and keyboard in the window, recorded, then replayed headless.</summary>
public sealed class RecordReplayWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance for each test, so the random name gives each test a folder of its
    /// own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-record-" + Guid.NewGuid().ToString("N"));

    public RecordReplayWindowTests() { Directory.CreateDirectory(folder); }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so the folder is then
        // left behind.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The search waits until a visible window with exactly this title is there, and the first line
    /// is its id. The geometry comes as KEY=number lines, so "WIDTH=540" becomes size["WIDTH"] =
    /// 540; lines without a single equals sign are dropped.
    /// </summary>
    static (string id, int width, int height) FindWindow(string display)
    {
        string window = WindowSmokeTests.Xdo(display, "search --sync --onlyvisible --name ^Tempo$").Split('\n')[0];
        var size = WindowSmokeTests.Xdo(display, $"getwindowgeometry --shell {window}").Split('\n')
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
        return (window, size["WIDTH"], size["HEIGHT"]);
    }

    /// <summary>The report of a headless replay of <paramref name="script"/> for as many frames as the window ran.</summary>
    JsonElement ReplayHeadless(string script, int frames)
    {
        // The report and data folder names are fixed, so a test should call this once: a second
        // replay would find the data of the first.
        string report = Path.Combine(folder, "headless.json");
        var stdout = new StringWriter();
        // The lookup hides DISPLAY from the program. No --seed is given, so the seed is the
        // script's own or, without a seed line, Program.HeadlessSeed.
        int code = Program.Run(new[] { "--headless", "--frames", frames.ToString(), "--replay", script, "--report", report,
            "--data-dir", Path.Combine(folder, "headless") }, stdout, new StringWriter(), n => n == "DISPLAY" ? null : Environment.GetEnvironmentVariable(n));
        Assert.True(code == 0, stdout.ToString());
        return JsonDocument.Parse(File.ReadAllBytes(report)).RootElement;
    }

    /// <summary>
    /// The real mouse is pressed while the script waits for its first tap. Had the window heeded
    /// it, the level would have started early and its times would differ from those of the headless
    /// run.
    /// </summary>
    [DisplayFact(tool: "xdotool")]
    public void A_replay_in_the_window_ignores_the_real_mouse_takes_its_screenshots_and_ends_as_headless_does()
    {
        using var x = new VirtualDisplay();
        string shot = Path.Combine(folder, "during.png");
        string script = Path.Combine(folder, "win.txt");
        // The README's winning play, 3 s later: a real click on TAP TO PLAY before then must change nothing.
        // A second in the pause menu in the middle of the hold (the game's clock stands still, the script's
        // goes on) is taken in the window, and played headless, as if it had not been.
        File.WriteAllText(script, $"3.05 tap 0.5 0.5\n3.85 down left\n4 move 0.51 0.45\n4.5 key Escape\n5 screenshot {shot}\n5.5 key Escape\n6 move 0.43 0.53\n6.85 up left\n");
        string windowReport = Path.Combine(folder, "window.json");
        // 720 frames are 12 s at 60 a second, well past the script's last event at 6.85 s.
        var run = WindowSmokeTests.StartProgram($"--frames 720 --replay {script} --report {windowReport} --data-dir {Path.Combine(folder, "window")}", x.display, null);
        var (window, width, height) = FindWindow(x.display);
        // The middle of the window is where the script itself taps to start the level, so a press
        // that got through would do something.
        WindowSmokeTests.Xdo(x.display, $"mousemove --window {window} {width / 2} {height / 2}");
        WindowSmokeTests.Xdo(x.display, "mousedown 1");
        Thread.Sleep(300);
        WindowSmokeTests.Xdo(x.display, "mouseup 1");
        var (exitCode, stdout, stderr) = WindowSmokeTests.Finish(run);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{stdout}\n{stderr}");
        // The screenshot stands on the fifth line of the script, and the message names that line.
        Assert.Contains($"Input script {script}:5: screenshot written to {shot}", stdout);
        Assert.True(PngColours.Read(File.ReadAllBytes(shot)).DistinctColours > 100, "the screenshot shows the level");

        var recorded = JsonDocument.Parse(File.ReadAllBytes(windowReport)).RootElement;
        Assert.Equal(Program.HeadlessSeed, recorded.GetProperty("seed").GetInt32());   // a script without a seed line
        Assert.Equal(660, recorded.GetProperty("frames").GetInt32());                 // 60 of the 720 paused
        // The replay gets 720 and not the 660 of the report, because --frames counts the paused
        // second too while the report counts only frames of play.
        var replayed = ReplayHeadless(script, 720);
        Assert.Equal("complete", recorded.GetProperty("levels")[0].GetProperty("outcome").GetString());
        // The raw JSON text is compared, so the times must agree to the last digit written.
        Assert.Equal(recorded.GetProperty("levels").GetRawText(), replayed.GetProperty("levels").GetRawText());
        Assert.Equal(recorded.GetProperty("sdkEvents").GetRawText(), replayed.GetProperty("sdkEvents").GetRawText());
    }

    /// <summary>
    /// Needs no xdotool, as the script does the clicking: two screenshots that cannot be written,
    /// at 0.5 and 0.6 s, then Escape and a tap on Quit.
    /// </summary>
    [DisplayFact]
    public void A_window_run_ended_from_the_pause_menu_fails_when_a_screenshot_of_its_script_could_not_be_written()
    {
        using var x = new VirtualDisplay();
        // "blocker" is a plain file, so no picture can be created at a path beneath it.
        string blocker = Path.Combine(folder, "blocker"), pipe = Path.Combine(folder, "pipe.png"), report = Path.Combine(folder, "quit.json");
        File.WriteAllText(blocker, "a file where a folder should be");
        using (var mk = Process.Start("mkfifo", pipe)) mk.WaitForExit();
        string script = Path.Combine(folder, "quit.txt");
        // The window closes by the game's own Quit, as a player ends a run, not by --frames. A pipe is left
        // alone without being opened (that waited for a writer, and the window stood still).
        File.WriteAllText(script, $"0.5 screenshot {Path.Combine(blocker, "shot.png")}\n0.6 screenshot {pipe}\n1 key Escape\n1.5 tap 0.5 0.352\n");
        // 600 frames are only the upper limit, in case the tap on Quit does nothing.
        var (exitCode, stdout, stderr) = WindowSmokeTests.Finish(
            WindowSmokeTests.StartProgram($"--frames 600 --replay {script} --report {report} --data-dir {Path.Combine(folder, "data")}", x.display, null));
        Assert.Contains($"Input script {script}:1: the screenshot could not be written", stdout);
        Assert.Contains($"Input script {script}:2: '{pipe}' is a pipe; it is left alone and the screenshot is not written", stdout);
        // The path must still be a pipe afterwards, neither deleted nor replaced by a picture.
        Assert.True(SpecialFile.Is(pipe, out string kind) && kind == "a pipe");
        var r = JsonDocument.Parse(File.ReadAllBytes(report)).RootElement;
        Assert.True(r.GetProperty("frames").GetInt32() < 100, "the run ended by Quit\n" + stdout);
        // Leaving by Quit does not hide the failed screenshots: the process ends with 1, and the
        // report carries the same code.
        Assert.True(exitCode == 1, $"exit code {exitCode}\n{stdout}\n{stderr}");
        Assert.Equal(1, r.GetProperty("exitCode").GetInt32());
    }

    /// <summary>
    /// Whether the level is won or lost does not matter here, only that the headless replay ends
    /// the same way.
    /// </summary>
    [DisplayFact(tool: "xdotool")]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_levels_and_outcomes()
    {
        using var x = new VirtualDisplay();
        string recording = Path.Combine(folder, "run.txt"), windowReport = Path.Combine(folder, "window.json");
        var output = new List<string>();
        // Set by the thread that reads the program's output and waited for by the test, which can
        // only go on once the level is over.
        var outcome = new ManualResetEventSlim();
        string program = typeof(Program).Assembly.Location;
        // 840 frames are 14 s at 60 a second. The whole play below, with the click on the card at
        // the end, has to fit in them.
        var info = new ProcessStartInfo("dotnet", $"\"{program}\" --frames 840 --record {recording} --report {windowReport} --data-dir {Path.Combine(folder, "window")}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // With this variable left in place the window could open in the desktop's Wayland session
        // and not on the virtual display.
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["DISPLAY"] = x.display;
        using var p = Process.Start(info);
        // The two output handlers run on other threads, hence the lock around the shared list. A
        // null line marks the end of the stream.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.Add(e.Data);
            if (e.Data.StartsWith("SDK: mission_complete") || e.Data.StartsWith("SDK: mission_failed")) outcome.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add("stderr: " + e.Data); };
        // Both streams are read from the start, since a full pipe that nobody empties would block
        // the program.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var (window, width, height) = FindWindow(x.display);
            // Script coordinates (from the bottom-left) as the window's pixels (from the top-left).
            string At(double fx, double fy) => $"mousemove --window {window} {(int)(fx * width)} {(int)((1 - fy) * height)}";
            // The pointer moves before the button goes down, so that the press already lands on
            // the target.
            void Click(double fx, double fy)
            {
                WindowSmokeTests.Xdo(x.display, At(fx, fy));
                WindowSmokeTests.Xdo(x.display, "mousedown 1");
                Thread.Sleep(300);  // a press spans frames: the window reads held buttons once a frame
                WindowSmokeTests.Xdo(x.display, "mouseup 1");
            }

            // The window is there before the level is built, so the first click has to wait.
            Thread.Sleep(1500);
            Click(0.5, 0.5);                             // TAP TO PLAY
            Thread.Sleep(700);
            WindowSmokeTests.Xdo(x.display, At(0.51, 0.45));
            WindowSmokeTests.Xdo(x.display, "mousedown 1");  // hold: the target runs fast
            Thread.Sleep(1000);
            WindowSmokeTests.Xdo(x.display, At(0.43, 0.53));
            Thread.Sleep(900);
            WindowSmokeTests.Xdo(x.display, "mouseup 1");
            // The recording is searched for this key below, which shows that keys are recorded as
            // well as the mouse.
            WindowSmokeTests.Xdo(x.display, "key A");
            Assert.True(outcome.Wait(TimeSpan.FromSeconds(30)), "the level reported no outcome\n" + string.Join("\n", output));
            Thread.Sleep(3000);                          // the failed card comes 2 s after the outcome
            // In a window of 540 by 960 this is pixel 270, 838, near the bottom edge.
            Click(0.5, 0.127);                           // Next or Retry
            Assert.True(p.WaitForExit(60_000), "the window run did not end");
        }
        finally
        {
            // After a failed check the program would otherwise run on in the background.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        // The wait with a time limit can return before the last lines have reached the handlers;
        // this one without a limit waits for them too.
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n" + string.Join("\n", output));

        var script = InputScript.Load(recording);
        // A recording has to carry its seed. Without it the replay would run with the fixed
        // headless seed and the level could go differently.
        Assert.NotNull(script.seed);
        Assert.Contains(script.events, e => e.action == ScriptAction.Down && e.button == ScriptButton.Left);
        Assert.Contains(script.events, e => e.action == ScriptAction.Key && e.key == Key.A);
        var recorded = JsonDocument.Parse(File.ReadAllBytes(windowReport)).RootElement;
        Assert.Equal(script.seed, recorded.GetProperty("seed").GetInt32());

        // Nothing pauses this run, so the frame count of the report is also the length to replay.
        var replayed = ReplayHeadless(recording, recorded.GetProperty("frames").GetInt32());

        var levels = recorded.GetProperty("levels");
        // Two runs in which nothing happened would agree as well, so the level must have been
        // played to an outcome first.
        Assert.True(levels.GetArrayLength() >= 1 && levels[0].GetProperty("outcome").GetString() != "none", "the tap started no level\n" + recorded);
        // Only what the play decides is compared; fields such as the mode and the wall time belong
        // to the single run.
        foreach (var field in new[] { "levels", "sdkEvents", "player", "gameSeconds", "seed" })
            Assert.Equal(recorded.GetProperty(field).GetRawText(), replayed.GetProperty(field).GetRawText());
    }
}
