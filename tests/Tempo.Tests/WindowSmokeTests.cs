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
        Assert.True(picture.width >= 100 && picture.height > picture.width, $"a portrait window, not {picture.width}x{picture.height}");
        Assert.True(picture.DistinctColours > 1, "the screenshot is blank");
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_instead_of_crashing()
    {
        var run = RunProgram($"--frames 5 --data-dir {folder}", display: null);

        Assert.Equal(3, run.exitCode);
        Assert.Equal("", run.stdout);
        var line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tempo: no display:", line);
    }

    static (int exitCode, string stdout, string stderr) RunProgram(string arguments, string display)
    {
        string program = typeof(Program).Assembly.Location;
        var info = new ProcessStartInfo("dotnet", $"\"{program}\" {arguments}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program),
        };
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;

        using var p = Process.Start(info);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within two minutes: {arguments}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
