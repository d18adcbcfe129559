using System.Diagnostics;
using Tempo.Engine;
using Tempo.Engine.Desktop;

namespace Tempo;

/// <summary>Runs a scene in the window until it is closed, or for a number of frames or seconds
/// (with a screenshot of the last frame when asked).</summary>
public static class WindowRun
{
    /// <param name="dataFolder">The run's data folder (F12 screenshots go there); the world's when not given.</param>
    /// <param name="servicesReady">Waits until the world's services are set up (they are, on a worker, while the window opens).</param>
    public static int Run(World world, Options options, LogCounter counter, TextWriter stdout, TextWriter stderr,
        string dataFolder = null, Action servicesReady = null)
    {
        using var window = new DesktopWindow(world, dataFolder ?? world.dataFolder);
        var inspector = WindowLayers.AddTo(window);
        window.Open();
        servicesReady?.Invoke();
        RunInput input;
        try { input = RunInput.Window(window, world, options.script, options.recordPath, options.seed ?? 0, options.scene, world.SceneName(options.scene)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Tempo: the recording cannot be written to '{options.recordPath}': {e.Message}");
            return Program.Failed;
        }
        using var _ = input;
        world.input.SetScreenSize(window.width, window.height);
        // Open for authoring, the scene is loaded and drawn but its clock stands still until Play.
        world.isAuthoring = options.author;
        world.LoadScene(options.scene);
        if (options.author) inspector.Open();

        var frameSeconds = new List<double>();
        var watch = Stopwatch.StartNew();
        double lastAt = 0;
        byte[] png = null;
        bool finished = false;
        while (!window.shouldClose)
        {
            bool last = (options.frames is int n && window.framesDrawn + 1 >= n)
                     || (options.seconds is double t && watch.Elapsed.TotalSeconds >= t);
            png = window.Frame(capture: last && options.mode == RunMode.Screenshot);
            input.AfterFrame(png);
            double now = watch.Elapsed.TotalSeconds;
            frameSeconds.Add(now - lastAt);
            lastAt = now;
            if (last) { finished = true; break; }
        }

        input.Finish();
        string rate = FormattableString.Invariant($"median {FramesPerSecond(frameSeconds):0.0} fps");
        string size = $"{window.width}x{window.height}";
        if (options.mode != RunMode.Screenshot)
        {
            stdout.WriteLine(FormattableString.Invariant(
                $"Tempo: scene {world.loadedSceneIndex} \"{world.loadedSceneName}\" ran {window.framesDrawn} frames in {watch.Elapsed.TotalSeconds:0.00} s at {size}, {rate}{input.Summary()}; {counter}"));
            // Errors fail a run that ran its course; one the player ended by closing the window fails only
            // on what it was to write (a recording, a script's screenshot) and could not.
            return (counter.errors > 0 && finished) || input.failure != null ? Program.Failed : Program.Ok;
        }

        if (!finished || png == null)
        {
            stderr.WriteLine("Tempo: the window was closed before the screenshot was taken");
            return Program.Failed;
        }
        try
        {
            string path = Path.GetFullPath(options.screenshotPath);
            new DiskFileSystem().WriteAllBytesAtomic(path, png);
            stdout.WriteLine(FormattableString.Invariant(
                $"Tempo: screenshot of scene {world.loadedSceneIndex} \"{world.loadedSceneName}\" after {window.framesDrawn} frames written to {path} ({size}, {rate}); {counter}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Tempo: the screenshot could not be written to '{options.screenshotPath}': {e.Message}");
            return Program.Failed;
        }
        return counter.errors > 0 ? Program.Failed : Program.Ok;
    }

    /// <summary>Frames per second from the median frame time, leaving out the first frame (set-up).</summary>
    public static double FramesPerSecond(IReadOnlyList<double> frameSeconds)
    {
        // Zero intervals are dropped, which also keeps the division below from dividing by zero.
        // For 0.5, 0.01, 0.02 and 0.03 s the first is skipped, the median is 0.02 and the result
        // is 50 fps. A lone frame is kept, since there is nothing else to measure.
        var times = frameSeconds.Skip(frameSeconds.Count > 1 ? 1 : 0).Where(s => s > 0).OrderBy(s => s).ToArray();
        if (times.Length == 0) return 0;
        double median = times.Length % 2 == 1 ? times[times.Length / 2] : (times[times.Length / 2 - 1] + times[times.Length / 2]) / 2;
        return 1 / median;
    }
}
