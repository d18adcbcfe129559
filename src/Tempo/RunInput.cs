using System.Globalization;
using System.Text;
using Tempo.Engine;
using Tempo.Engine.Desktop;

namespace Tempo;

/// <summary>
/// Where a run's input comes from, set up in one place: headless, a script or nothing; in the
/// window, the mouse and keys, a replayed script (the window's own input ignored until the script
/// has ended, then handed back to the player), or the mouse and keys written down as they happen.
/// A replayed or recorded window run steps a fixed 1/60 s a frame, like a headless run, so a
/// recording replays headless on the same frames.
/// </summary>
public sealed class RunInput : IDisposable
{
    public const float FixedFrameTime = 1f / 60f;

    public readonly ScriptPlayer player;
    public readonly InputRecorder recorder;
    readonly DesktopWindow window;
    readonly StreamWriter recording;
    readonly List<ScriptEvent> shotsDue = new();
    bool handedBack;
    string shotFailure;

    readonly InputState recorded;

    RunInput(ScriptPlayer player, InputRecorder recorder, DesktopWindow window, StreamWriter recording, InputState recorded = null)
    {
        this.player = player;
        this.recorder = recorder;
        this.window = window;
        this.recording = recording;
        this.recorded = recorded;
    }

    /// <summary>Headless: the script if there is one (its screenshots are warnings), else no input at all.</summary>
    public static RunInput Headless(World world, InputScript script)
    {
        var input = new ScriptedInput();
        world.input.source = input;
        return new RunInput(script == null ? null : input.Play(script, world.clock), null, null, null);
    }

    /// <summary>The open window's input: replayed from <paramref name="script"/>, recorded into
    /// <paramref name="recordPath"/>, or the mouse and keys as they are. Throws <see cref="IOException"/>
    /// (or <see cref="UnauthorizedAccessException"/>) when the recording cannot be created.</summary>
    public static RunInput Window(DesktopWindow window, World world, InputScript script, string recordPath, int seed, int sceneIndex, string sceneName)
    {
        if (script != null)
        {
            var scripted = new ScriptedInput();
            var player = scripted.Play(script, world.clock);
            var input = new RunInput(player, null, window, null);
            player.onScreenshot = e =>
            {
                input.shotsDue.Add(e);
                window.RequestCapture();
            };
            window.input.replay = scripted;
            window.driver.fixedFrameTime = FixedFrameTime;
            window.pauseOnFocusLoss = false;
            return input;
        }
        if (recordPath != null)
        {
            var stream = new FileStream(recordPath, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
            var recorder = new InputRecorder(writer, world.clock);
            recorder.WriteHeader(
                FormattableString.Invariant($"Tempo input script, recorded in the window at {window.width}x{window.height} on {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z"),
                $"scene {sceneIndex} {sceneName}",
                "seed " + seed.ToString(CultureInfo.InvariantCulture));
            recorder.Attach(world.input);
            window.driver.fixedFrameTime = FixedFrameTime;
            window.pauseOnFocusLoss = false;
            return new RunInput(null, recorder, window, writer, world.input);
        }
        return new RunInput(null, null, window, null);
    }

    /// <summary>After each window frame: writes the screenshots the script asked for into this frame's
    /// picture, and hands the mouse and keys back once the script has ended.</summary>
    public void AfterFrame(byte[] picture)
    {
        if (shotsDue.Count > 0)
        {
            foreach (var shot in shotsDue) WriteShot(shot, picture);
            shotsDue.Clear();
        }
        if (player != null && window != null && !handedBack && player.finished)
        {
            handedBack = true;
            window.input.replay = null;
            window.pauseOnFocusLoss = true;
            Log.Info(FormattableString.Invariant($"Replay of {player.script.file} finished at {World.Current?.clock.gameTime ?? 0:0.00} s; the mouse and keys work again"));
        }
    }

    void WriteShot(in ScriptEvent shot, byte[] picture)
    {
        string where = $"{player.script.file}:{shot.line}";
        if (picture == null)
        {
            Log.Error($"Input script {where}: the screenshot '{shot.path}' could not be taken");
            shotFailure ??= $"the screenshot of {where} could not be taken";
            return;
        }
        try
        {
            string path = Path.GetFullPath(shot.path);
            // A script from elsewhere may name any path: it replaces a picture, never another kind of file.
            // A pipe or a device is not even opened to look (opening a pipe waits for a writer).
            string special = SpecialFile.Is(path, out string kind) ? kind : null;
            if (special != null || (File.Exists(path) && !LooksLikePng(path)))
            {
                Log.Error($"Input script {where}: '{path}' {(special != null ? "is " + special : "exists and is not a PNG picture")}; it is left alone and the screenshot is not written");
                shotFailure ??= $"the screenshot of {where} was not written";
                return;
            }
            new DiskFileSystem().WriteAllBytesAtomic(path, picture);
            Log.Info($"Input script {where}: screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Input script {where}: the screenshot could not be written to '{shot.path}': {e.Message}");
            shotFailure ??= $"the screenshot of {where} could not be written";
        }
    }

    internal static bool LooksLikePng(string path)
    {
        Span<byte> head = stackalloc byte[8];
        using var f = File.OpenRead(path);
        return f.ReadAtLeast(head, 8, throwOnEndOfStream: false) == 8
            && head.SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
    }

    /// <summary>At the end of the run: a warning when the run stopped before the script did, since the
    /// rest of its input never played.</summary>
    public void Finish()
    {
        if (player == null || player.finished) return;
        var events = player.script.events;
        int left = events.Count - player.applied;
        Log.Warning(FormattableString.Invariant(
            $"Input script {player.script.file}: the run ended at {player.time:0.00} s with {left} of {events.Count} events not played (the last is at {player.script.lastTime.ToString(player.script.lastTime < 1e9 ? "0.###" : "0.#####E+0", CultureInfo.InvariantCulture)} s)"));
    }

    /// <summary>What the run was to write and could not (the recording stopped early, a screenshot the script
    /// asked for), or null. The run fails on it however it ended, a window closed by the player too.</summary>
    public string failure => recorder?.failure != null ? "the recording stopped early: " + recorder.failure : shotFailure;

    /// <summary>A few words for the run's summary line, or an empty text.</summary>
    public string Summary()
    {
        if (player != null) return $"; replayed {player.applied} of {player.script.events.Count} events of {player.script.file}";
        if (recorder != null)
            return recorder.failure == null
                ? $"; recorded {recorder.linesWritten} events to {((FileStream)recording.BaseStream).Name}"
                : $"; the recording stopped early: {recorder.failure}";
        return "";
    }

    public void Dispose()
    {
        if (window != null)
        {
            window.input.replay = null;
            window.driver.fixedFrameTime = 0;
            window.pauseOnFocusLoss = true;
        }
        if (recorded != null) recorder.Detach(recorded);
        try { recording?.Dispose(); }
        catch (IOException e) { Log.Error("Input recording could not be closed: " + e.Message); }
    }
}
