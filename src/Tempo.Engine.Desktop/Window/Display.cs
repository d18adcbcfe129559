namespace Tempo.Engine.Desktop;

/// <summary>
/// Whether a window can be opened here. On Linux the native window library takes the whole process
/// down when it starts without a display server, so the program asks first.
/// </summary>
public static class Display
{
    /// <summary>True where windows need a display server named in the environment (Linux, BSD).</summary>
    public static bool NeedsDisplayServer => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    public static bool IsAvailable(out string reason) =>
        IsAvailable(Environment.GetEnvironmentVariable, NeedsDisplayServer, out reason);

    public static bool IsAvailable(Func<string, string> environment, bool needsDisplayServer, out string reason)
    {
        reason = null;
        if (!needsDisplayServer) return true;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return true;
        reason = "no display: DISPLAY and WAYLAND_DISPLAY are not set (start one, for example `Xvfb :99 &` then DISPLAY=:99, or run with --headless)";
        return false;
    }
}
