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

    /// <summary>Whether the X server <paramref name="display"/> takes a connection (one is opened and closed).</summary>
    public static bool Answers(string display, out string reason)
    {
        using var held = Hold(display, out reason, TimeSpan.Zero);
        return held != null;
    }

    /// <summary>
    /// A connection to the X server <paramref name="display"/>, for as long as the window library
    /// needs to open its own: an X server with no clients left resets, and refuses connections
    /// while it does, so letting a probe's connection go just before the window opens can make the
    /// window fail (and the window library crash). Null, with the reason, if the server does not
    /// answer within <paramref name="patience"/>.
    /// </summary>
    public static IDisposable Hold(string display, out string reason, TimeSpan patience)
    {
        reason = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "no display: the X11 client library (libX11.so.6) is not installed";
            return null;
        }
        var connection = new XConnection(x11);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!connection.Open(display))
        {
            if (waited.Elapsed >= patience)
            {
                connection.Dispose();
                reason = $"no display: the X server at DISPLAY={display} does not answer (is it running, and may this user connect?)";
                return null;
            }
            Thread.Sleep(100);
        }
        return connection;
    }

    sealed unsafe class XConnection : IDisposable
    {
        readonly IntPtr library;
        readonly delegate* unmanaged<byte*, IntPtr> open;
        readonly delegate* unmanaged<IntPtr, int> close;
        IntPtr handle;

        public XConnection(IntPtr library)
        {
            this.library = library;
            open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
            close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        }

        public bool Open(string display)
        {
            var name = System.Text.Encoding.UTF8.GetBytes((display ?? "") + "\0");
            fixed (byte* p = name) handle = open(p);
            return handle != IntPtr.Zero;
        }

        public void Dispose()
        {
            if (handle != IntPtr.Zero) { close(handle); handle = IntPtr.Zero; }
            NativeLibrary.Free(library);
        }
    }
}
