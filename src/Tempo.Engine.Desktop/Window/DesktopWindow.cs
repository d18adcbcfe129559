using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tempo.Engine.Desktop;

public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }
}

/// <summary>
/// The game's window: a resizable portrait window at 60 frames per second that feeds the world's
/// input, steps it in real time and draws its layers. Each <see cref="Frame"/>:
/// <list type="number">
/// <item>window keys: F11 toggles fullscreen, F12 writes a screenshot into <see cref="screenshotFolder"/>;</item>
/// <item>focus: losing it pauses the world, regaining it resumes without a time jump (see <see cref="FocusPause"/>);
/// a paused world is not stepped, only its interface is laid out and answers the pointer (<see cref="World.StepPaused"/>);</item>
/// <item>the tools over the game (<see cref="tools"/>) see the input first and may hold the world still;</item>
/// <item>the world steps by the real time that passed (reading the window's input as it starts), unless
/// it is open for authoring (<see cref="World.isAuthoring"/>): then its clock stands still and it is only drawn;</item>
/// <item>the layers draw in order: the scene, then the user interface over it (not on the first frame of
/// a scene just loaded: the first picture is its second frame's).</item>
/// </list>
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Tempo";

    public readonly World world;
    public readonly RealTimeDriver driver;
    public readonly DesktopInput input = new();
    public readonly List<WindowLayer> layers = new();
    public readonly List<IWindowTool> tools = new();
    /// <summary>The world's player notices, drawn over every layer.</summary>
    readonly NoticeOverlay notices = new();
    public int targetFps = 60;
    public RColor background = new(24, 26, 32, 255);
    /// <summary>Losing the focus pauses the game (see <see cref="FocusPause"/>); off while the input is
    /// recorded or replayed, which must run as it does headless.</summary>
    public bool pauseOnFocusLoss = true;
    /// <summary>Where F12 screenshots go; null turns F12 screenshots off.</summary>
    public string screenshotFolder;

    public bool isOpen { get; private set; }
    public int framesDrawn { get; private set; }
    public int width => isOpen ? Raylib.GetScreenWidth() : 0;
    public int height => isOpen ? Raylib.GetScreenHeight() : 0;

    FocusPause focus;

    public DesktopWindow(World world, string screenshotFolder = null)
    {
        this.world = world;
        this.screenshotFolder = screenshotFolder;
        driver = new RealTimeDriver(world);
    }

    /// <summary>Opens the window, fitted to the screen. Throws <see cref="DisplayUnavailableException"/>
    /// when there is no display to open it on.</summary>
    public void Open(int width = WindowSize.DefaultWidth, int height = WindowSize.DefaultHeight)
    {
        if (isOpen) return;
        if (!Display.IsNamed(Environment.GetEnvironmentVariable, Display.NeedsDisplayServer, out var why)) throw new DisplayUnavailableException(why);
        // Our own connection stays open until the window library has made its own.
        using (var held = Display.NeedsDisplayServer ? Display.Hold(Environment.GetEnvironmentVariable("DISPLAY"), out why, TimeSpan.FromSeconds(2)) : null)
        {
            if (Display.NeedsDisplayServer && held == null) throw new DisplayUnavailableException(why);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // The shipped fonts' glyphs are rendered on worker threads while the window opens.
            UiRenderer.PrepareFonts();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            OpenInScratchFolder(width, height);
        }
        if (!Raylib.IsWindowReady())
        {
            RemoveScratchFolder();
            throw new DisplayUnavailableException($"could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}'");
        }
        isOpen = true;

        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSize.FitToScreen(width, height, mw, mh);
        if (w != width || h != height)
        {
            Raylib.SetWindowSize(w, h);
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
        }
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game; the window closes from its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);

        world.input.source = input;
        focus = new FocusPause(world, driver, Raylib.IsWindowFocused());
        foreach (var layer in layers)
        {
            try { layer.Init(); } catch (Exception e) { Log.Exception(e, $"{layer.name} set-up"); }
        }
        notices.Init();
    }

    /// <summary>Frames per second the window waits for; 0 draws as fast as it can.</summary>
    public void SetTargetFps(int fps)
    {
        targetFps = Math.Max(0, fps);
        if (isOpen) Raylib.SetTargetFPS(targetFps);
    }

    /// <summary>True once the player closed the window, or the game asked to quit.</summary>
    public bool shouldClose => isOpen && (Raylib.WindowShouldClose() || world.quitRequested);

    /// <summary>Runs one frame; with <paramref name="capture"/> returns the frame's picture as PNG bytes.</summary>
    public byte[] Frame(bool capture = false)
    {
        if (!isOpen) throw new InvalidOperationException("The window is not open.");

        input.Capture();
        if (Pressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
        bool f12 = Pressed(Key.F12) && screenshotFolder != null;
        focus.Track(Raylib.IsWindowFocused(), pauseOnFocusLoss);

        bool hold = world.isAuthoring;
        foreach (var tool in tools)
        {
            try { hold |= tool.BeforeStep(this); }
            catch (Exception e) { Log.Exception(e, tool.GetType().Name); }
        }
        // Time held still is not made up for afterwards.
        if (hold)
        {
            driver.Resync();
            world.RedrawDevelopment();
        }
        else if (!world.isPaused) driver.Tick();
        else
        {
            driver.Resync();
            world.StepPaused();
            world.RedrawDevelopment();
        }
        bool requested = captureRequested;
        captureRequested = false;

        // The first frame of a scene just loaded is run but not shown: what it starts (the game makes its
        // level one frame after the first) is on the first picture, in place of an empty sky.
        if (framesDrawn == 0 && world.clock.frame == 1 && !capture && !requested && !f12)
        {
            framesDrawn++;
            return null;
        }

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        byte[] png = null;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        foreach (var layer in layers) DrawLayer(layer, w, h);
        notices.Draw(world, w, h, Raylib.GetFrameTime());
        if (capture || requested || f12)
        {
            try { png = ScreenCapture.CapturePng(); }
            catch (Exception e) when (!capture) { Log.Error("Screenshot failed: " + e.Message); }
        }
        Raylib.EndDrawing();
        framesDrawn++;
        if (traceFirstPicture && !pictureShown)
            Console.Error.WriteLine(FormattableString.Invariant($"Tempo: first picture shown at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} ms (Unix time)"));
        pictureShown = true;

        if (f12 && png != null) SaveScreenshot(png);
        return capture || requested ? png : null;
    }

    bool captureRequested;

    // TEMPO_TRACE_FIRST_PICTURE=1 writes when the first picture was shown, for measuring how soon the
    // level reaches the screen from outside the process.
    static readonly bool traceFirstPicture = Environment.GetEnvironmentVariable("TEMPO_TRACE_FIRST_PICTURE") == "1";
    bool pictureShown;

    /// <summary>Asks, while the world steps, for the picture of the frame being run: <see cref="Frame"/> returns it.</summary>
    public void RequestCapture() => captureRequested = true;

    bool Pressed(Key k)
    {
        var keys = input.keysThisFrame;
        for (int i = 0; i < keys.Count; i++) if (keys[i] == k) return true;
        return false;
    }

    void DrawLayer(WindowLayer layer, int w, int h)
    {
        try
        {
            layer.Draw(world, w, h);
            layer.lastFailure = null;
        }
        catch (Exception e)
        {
            // A broken layer would repeat its error sixty times a second; say it once until it recovers.
            if (layer.lastFailure == e.Message) return;
            layer.lastFailure = e.Message;
            Log.Exception(e, $"{layer.name} drawing");
        }
    }

    readonly List<Task> pendingWrites = new();
    readonly HashSet<string> takenNames = new(StringComparer.Ordinal);

    /// <summary>Writes the picture off the frame: a durable write can take longer than several
    /// frames, and the game would stall (and miss a click) while it waits.</summary>
    void SaveScreenshot(byte[] png)
    {
        string path;
        try { path = ScreenCapture.NewScreenshotPath(Path.Combine(screenshotFolder, "screenshots"), DateTime.Now, takenNames); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Screenshot could not be written: " + e.Message); return; }
        takenNames.Add(path);
        pendingWrites.RemoveAll(t => t.IsCompleted);
        pendingWrites.Add(Task.Run(() =>
        {
            try
            {
                new DiskFileSystem().WriteAllBytesAtomic(path, png);
                Log.Info("Screenshot saved: " + path);
            }
            catch (Exception e) { Log.Error("Screenshot could not be written: " + e.Message); }
        }));
    }

    string scratchFolder;

    /// <summary>
    /// Raylib saves a picture of its own ("screenshot000.png", numbered from 0 every run) into the
    /// working directory it saw when the window opened, whenever F12 is pressed. Ours goes to the
    /// data folder with a fresh name, so Raylib's copy is pointed at a scratch folder that closing
    /// the window removes, instead of littering (and overwriting) wherever the game was started.
    /// The scratch folder sits in the data folder (one place, private to the player, even if a run
    /// is killed before it can tidy up), or in a fresh temporary folder when there is none.
    /// </summary>
    void OpenInScratchFolder(int width, int height)
    {
        string before = Environment.CurrentDirectory;
        try
        {
            scratchFolder = screenshotFolder != null
                ? Directory.CreateDirectory(Path.Combine(screenshotFolder, ScratchFolderName)).FullName
                : Directory.CreateTempSubdirectory("tempo-window-").FullName;
            Environment.CurrentDirectory = scratchFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { scratchFolder = null; }
        try { Raylib.InitWindow(width, height, Title); }
        finally { Environment.CurrentDirectory = before; }
    }

    public const string ScratchFolderName = "window-scratch";

    public void Close()
    {
        if (!isOpen) return;
        Task.WaitAll(pendingWrites.ToArray());
        pendingWrites.Clear();
        foreach (var layer in layers)
        {
            try { layer.Unload(); } catch (Exception e) { Log.Exception(e, $"{layer.name} unload"); }
        }
        notices.Unload();
        FontAtlases.Shared.UnloadAll();
        if (world.input.source == input) world.input.source = null;
        WindowEvents.Forget();
        Raylib.CloseWindow();
        isOpen = false;
        RemoveScratchFolder();
    }

    void RemoveScratchFolder()
    {
        if (scratchFolder == null) return;
        try { Directory.Delete(scratchFolder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        scratchFolder = null;
    }

    public void Dispose() => Close();
}
