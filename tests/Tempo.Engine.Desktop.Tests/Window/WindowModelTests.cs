/*
 * Tests the decisions around the desktop window that can be checked as plain calls, without
 * opening one. Sizes, environment lookups, pointer states and clock times are passed in by the
 * tests, so results do not depend on the machine, except in the X server check, which really tries
 * to connect. Input is covered twice: once by filling a snapshot directly, and once through
 * FillSource, which lets a World poll the same conversion during a step.
 */
using System.Numerics;
using Raylib_cs;

namespace Tempo.Engine.Desktop.Tests.Window;

/// <summary>The window's decisions that need no window: size, display check, input conversion, file names.</summary>
public class WindowModelTests
{
    [Theory]
    [InlineData(1366, 768, 540, 960, 388, 691)]    // too tall for a small landscape monitor: shrunk to 90% of its height, same shape
    [InlineData(1920, 1080, 540, 960, 540, 960)]   // just fits
    [InlineData(2560, 1440, 540, 960, 540, 960)]   // fits: never enlarged
    [InlineData(1280, 1024, 540, 960, 518, 921)]   // the virtual display of the smoke runs
    [InlineData(0, 0, 540, 960, 540, 960)]         // monitor size unknown: left alone
    public void The_window_is_fitted_to_the_screen_keeping_its_shape(int mw, int mh, int w, int h, int ew, int eh)
    {
        // The limit is 90% of the monitor: 1080 gives 972, so 960 just fits, while 1024 gives
        // 921.6 and the width follows as 921.6 * 540 / 960 = 518.4.
        var (fw, fh) = WindowSize.FitToScreen(w, h, mw, mh);
        // One pixel of slack leaves the rounding open: the exact width for the 768 high monitor is
        // 388.8, and 388 or 389 both pass.
        Assert.True(Math.Abs(fw - ew) <= 1 && Math.Abs(fh - eh) <= 1, $"{fw}x{fh}");
        Assert.Equal((float)w / h, (float)fw / fh, 2);
    }

    [Theory]
    [InlineData(":0", null, null)]
    [InlineData(":0", "wayland-0", null)]
    [InlineData(null, "wayland-0", "no display: only WAYLAND_DISPLAY is set, and the window needs X11 (XWayland)")]
    [InlineData("", "", "no display: DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData(null, null, "no display: DISPLAY and WAYLAND_DISPLAY are not set")]
    public void A_window_is_only_opened_where_an_X_display_is_named(string x, string wayland, string refusal)
    {
        // The variables come from this dictionary through a delegate, so the real environment of
        // the test machine plays no part. An unset variable is a null value here.
        var env = new Dictionary<string, string> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(refusal == null, Display.IsNamed(n => env.GetValueOrDefault(n), needsDisplayServer: true, out string why));
        // Compares the beginning only, so the message may go on with further advice.
        if (refusal != null) Assert.StartsWith(refusal, why);
        // The lookup finds nothing at all, yet the answer is yes, because no display server is
        // required.
        Assert.True(Display.IsAvailable(_ => null, needsDisplayServer: false, out _), "systems without display servers always have a screen");
    }

    [Fact]
    public void A_named_X_display_that_does_not_answer_is_refused_before_the_window_library_is_touched()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Relies on no X server running under this display number.
        Assert.False(Display.Answers(":4321", out string why));
        // Two reasons are accepted, since a machine without the X11 client library cannot get as
        // far as asking the server. The last argument prints the actual reason on failure.
        Assert.True(why == "no display: the X server at DISPLAY=:4321 does not answer (is it running, and may this user connect?)"
                 || why == "no display: the X11 client library (libX11.so.6) is not installed", why);
    }

    [Fact]
    public void Window_input_is_turned_into_the_engines_bottom_left_pixels()
    {
        var snap = new InputSnapshot();
        // The window counts y from the top and the engine from the bottom, so 900 in a window 960
        // high becomes 60. The touch has the same position as the mouse, which marks it as the
        // mouse's copy.
        var pointer = new WindowPointer
        {
            mouse = new Vector2(100, 900), left = true, right = false, outside = true, wheel = 1.5f, width = 540, height = 960,
            touches = new[] { (0, new Vector2(100, 900)) },
        };
        DesktopInput.Fill(snap, pointer, new[] { Key.Space }, new[] { 'a' }, new[] { Key.W, Key.LeftShift });

        Assert.Equal(new Vector2(100, 60), snap.pointer);
        Assert.True(snap.primaryHeld);
        Assert.True(snap.pointerOutside);
        Assert.Empty(snap.touches);  // the mouse's own copy as a touch is not a second pointer
        Assert.Equal((540, 960), (snap.screenWidth, snap.screenHeight));
        Assert.Equal(1.5f, snap.scrollDelta);
        Assert.Equal(new[] { Key.Space }, snap.keysDown);
        Assert.Equal(new[] { Key.W, Key.LeftShift }, snap.keysHeld);
        Assert.Equal(new[] { 'a' }, snap.typed);
    }

    [Fact]
    public void Real_touches_become_the_primary_pointer_of_the_engine()
    {
        var world = new World();
        // Both touches lie away from the mouse, so they count as real ones. In a height of 800
        // their y values 200 and 790 become 600 and 10.
        var source = new FillSource
        {
            pointer = new WindowPointer { mouse = new Vector2(5, 5), width = 400, height = 800, touches = new[] { (7, new Vector2(300, 200)), (8, new Vector2(10, 790)) } },
        };
        world.input.source = source;
        world.Step(1 / 60f);

        // The left button is not set, so this press can come only from the first touch.
        Assert.True(world.input.primary.down);
        Assert.Equal(new Vector2(300, 600), world.input.pointerPosition);
        Assert.Equal(2, world.input.touchCount);
        Assert.Equal(new Vector2(10, 10), world.input.touches[1].position);
    }

    /// <summary>
    /// Feeds a fixed pointer into the world's input through the real conversion, with no keys and
    /// no typed characters. It gives the same state whatever frame is asked for.
    /// </summary>
    sealed class FillSource : IInputSource
    {
        public WindowPointer pointer;
        public void Poll(InputSnapshot into, int frame) => DesktopInput.Fill(into, pointer, Array.Empty<Key>(), Array.Empty<char>());
    }

    /// <summary>
    /// Covers both ends of the letter and digit ranges, a keypad key that shares its name with a
    /// main key, and a key that has no engine name and becomes Key.None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Alpha0)]
    [InlineData(KeyboardKey.Nine, Key.Alpha9)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Menu, Key.None)]
    public void Keys_map_to_the_engines_names(KeyboardKey k, Key expected) => Assert.Equal(expected, KeyMap.ToKey(k));

    [Fact]
    public void Screenshots_taken_in_the_same_second_get_their_own_files()
    {
        using var tmp = new TempFolder();
        var now = new DateTime(2026, 12, 23, 9, 5, 7);
        string first = ScreenCapture.NewScreenshotPath(tmp.path, now);
        Assert.Equal(Path.Combine(tmp.path, "Tempo-2026-12-23_09-05-07.png"), first);
        // The name is taken once the file exists on disk, which is what pushes the next call to
        // the suffix -2.
        File.WriteAllBytes(first, new byte[] { 1 });
        Assert.Equal(Path.Combine(tmp.path, "Tempo-2026-12-23_09-05-07-2.png"), ScreenCapture.NewScreenshotPath(tmp.path, now));
        // The -2 file is not on disk yet. Listing its name must be enough to skip it, or two
        // captures in progress would write to the same file.
        var beingWritten = new HashSet<string> { Path.Combine(tmp.path, "Tempo-2026-12-23_09-05-07-2.png") };
        Assert.Equal(Path.Combine(tmp.path, "Tempo-2026-12-23_09-05-07-3.png"), ScreenCapture.NewScreenshotPath(tmp.path, now, beingWritten));
    }
}
