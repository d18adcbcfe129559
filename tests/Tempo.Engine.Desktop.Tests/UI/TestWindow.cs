using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tempo.Engine.Desktop.Tests.UI;

/// <summary>
/// A real window for drawing tests, in this process: on the display in DISPLAY, or on a private
/// Xvfb started for it. <see cref="WindowFactAttribute"/> skips, saying why, where neither exists.
/// </summary>
public sealed class TestWindow : IDisposable
{
    Process xvfb;

    public static bool CanOpen(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) { reason = "drawing tests run on Linux under X only"; return false; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || File.Exists("/usr/bin/Xvfb")) return true;
        reason = "skipped: no display (DISPLAY is unset and Xvfb is not installed)";
        return false;
    }

    public TestWindow(int width, int height)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) StartXvfb();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Tempo drawing test");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the test window did not open");
    }

    /// <summary>Draws one frame over black and returns what reached the screen, top row first; the caller unloads it.</summary>
    public static Raylib_cs.Image Shot(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        draw();
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return shot;
    }

    void StartXvfb()
    {
        // Xvfb picks a free display itself and writes its number once it takes clients, so test runs
        // that start together cannot pick the same one.
        var p = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", "-displayfd 1 -noreset -screen 0 1280x1024x24 -nolisten tcp")
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false });
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result?.Trim(), out int n))
        {
            Stop(p);
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        xvfb = p;
        // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", $":{n}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    static extern int kill(int pid, int signal);

    /// <summary>Asks Xvfb to stop (it removes its lock file then), and only kills it if it will not.</summary>
    static void Stop(Process p)
    {
        try
        {
            if (p.HasExited) return;
            kill(p.Id, 15);
            if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        if (xvfb == null) return;
        Stop(xvfb);
        setenv("DISPLAY", "", 1);
        Environment.SetEnvironmentVariable("DISPLAY", null);
        xvfb.Dispose();
    }
}

/// <summary>One window for a test class: the window library holds one per process.</summary>
public sealed class TestWindowFixture : IDisposable
{
    TestWindow window;
    public void Open() => window ??= new TestWindow(540, 960);
    public void Dispose() => window?.Dispose();
}

public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (!TestWindow.CanOpen(out var why)) Skip = why; }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { if (!TestWindow.CanOpen(out var why)) Skip = why; }
}
