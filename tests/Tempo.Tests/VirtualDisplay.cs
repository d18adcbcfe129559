using System.Diagnostics;

namespace Tempo.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY when there is one, else a private Xvfb started
/// for the test run. Tests that need it are <see cref="DisplayFactAttribute"/>s, skipped (and saying
/// why) on a machine with neither.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public readonly string display;
    readonly Process xvfb;

    public static bool CanProvide(out string reason, string tool = null)
    {
        reason = null;
        if (tool != null && FindOnPath(tool) == null) { reason = $"skipped: {tool} is not installed"; return false; }
        if (!OperatingSystem.IsLinux()) { reason = "window smoke tests run on Linux under X only"; return false; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindOnPath("Xvfb") != null) return true;
        reason = "skipped: no display (DISPLAY is unset and Xvfb is not installed)";
        return false;
    }

    public VirtualDisplay()
    {
        string existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { display = existing; return; }

        string xvfbPath = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        for (int n = 140; n < 200 && xvfb == null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfbPath, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            });
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { Stop(p); continue; }
            xvfb = p;
            display = $":{n}";
        }
        if (xvfb == null) throw new InvalidOperationException("Xvfb did not start on any display from :140 to :199");
    }

    public void Dispose() { if (xvfb != null) Stop(xvfb); }

    static void Stop(Process p)
    {
        try { if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
        p.Dispose();
    }

    public static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs an X display; skipped, with the reason, where none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(string tool = null)
    {
        if (!VirtualDisplay.CanProvide(out string reason, tool)) Skip = reason;
    }
}
