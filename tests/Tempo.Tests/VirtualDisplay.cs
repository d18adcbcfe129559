using System.Diagnostics;
using System.Runtime.InteropServices;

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

        // A random high display number keeps clear of desktops and of other test servers that start
        // and stop around it; Xvfb writes the number once it is ready to take clients.
        string xvfbPath = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        var random = new Random();
        for (int attempt = 0; attempt < 10 && display == null; attempt++)
        {
            int n = random.Next(1000, 30000);
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfbPath, $":{n} -displayfd 1 -noreset -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && line.Result?.Trim() == n.ToString())
            {
                xvfb = p;
                display = $":{n}";
            }
            else Stop(p);
        }
        if (display == null) throw new InvalidOperationException("Xvfb did not start (ten displays tried)");
    }

    public void Dispose() { if (xvfb != null) Stop(xvfb); }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Asks the server to end (so it removes its lock and socket), and kills it only if it will not.</summary>
    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                kill(p.Id, 15);
                if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(5000); }
            }
        }
        catch (InvalidOperationException) { }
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
