using System.Runtime.InteropServices;

namespace Tempo.Engine.Desktop;

/// <summary>
/// Whether a window can be opened here. On Linux the window library speaks X11 only (through
/// XWayland on a Wayland desktop), and it takes the whole process down when the X server is not
/// there, so the program asks first: is DISPLAY set, and does the server at it answer?
/// </summary>
public static class Display
{
    /// <summary>True where windows need a display server named in the environment (Linux, BSD).</summary>
    public static bool NeedsDisplayServer => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    public static bool IsAvailable(out string reason) =>
        IsAvailable(Environment.GetEnvironmentVariable, NeedsDisplayServer, out reason);

    public static bool IsAvailable(Func<string, string> environment, bool needsDisplayServer, out string reason) =>
        IsNamed(environment, needsDisplayServer, out reason) && (!needsDisplayServer || Answers(environment("DISPLAY"), out reason));

    /// <summary>Only the environment: is an X display named?</summary>
    public static bool IsNamed(Func<string, string> environment, bool needsDisplayServer, out string reason)
    {
        reason = null;
        if (!needsDisplayServer || !string.IsNullOrEmpty(environment("DISPLAY"))) return true;
        reason = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "no display: only WAYLAND_DISPLAY is set, and the window needs X11 (XWayland): set DISPLAY, or run with --headless"
            : "no display: DISPLAY and WAYLAND_DISPLAY are not set (start one, for example `Xvfb :99 &` then DISPLAY=:99, or run with --headless)";
        return false;
    }

    /// <summary>Opens and closes a connection to the X server <paramref name="display"/>, the way the window library will.</summary>
    public static bool Answers(string display, out string reason)
    {
        reason = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "no display: the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        try
        {
            unsafe
            {
                var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
                var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
                IntPtr connection;
                var name = System.Text.Encoding.UTF8.GetBytes((display ?? "") + "\0");
                fixed (byte* p = name) connection = open(p);
                if (connection == IntPtr.Zero)
                {
                    reason = $"no display: the X server at DISPLAY={display} does not answer (is it running, and may this user connect?)";
                    return false;
                }
                close(connection);
                return true;
            }
        }
        finally { NativeLibrary.Free(x11); }
    }
}
