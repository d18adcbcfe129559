using System.Diagnostics;
using System.Reflection;
using Tempo.Content;
using Tempo.Engine;
using Tempo.Engine.Desktop;

namespace Tempo;

/// <summary>
/// The game's entry point. Exit codes: 0 done, 1 the run failed (errors were logged, a screenshot, a
/// recording or the report could not be written), 2 a bad command line or input script, 3 no display to
/// open the window on.
/// </summary>
public static class Program
{
    public const int Ok = 0, Failed = 1, BadUsage = 2, NoDisplay = 3;
    public const int HeadlessSeed = 12345;

    [System.Diagnostics.CodeAnalysis.DynamicDependency(nameof(NativeBuildRoots.Keep), typeof(NativeBuildRoots))]
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <param name="registerScenes">The scenes to offer; the game's own (<see cref="Scenes.RegisterAll"/>) unless given.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string> environment = null,
        Action<World> registerScenes = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        Options options;
        try { options = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            stderr.WriteLine("Tempo: " + e.Message);
            stderr.WriteLine();
            stderr.Write(CommandLine.Usage);
            return BadUsage;
        }
        registerScenes ??= Scenes.RegisterAll;
        if (options.help) { stdout.Write(HelpText(registerScenes)); return Ok; }
        // Code the first level needs, loaded while the program does its own start-up.
        Scenes.PrepareInBackground();

        // The files the run writes, checked before it starts.
        var outputs = new[] { ("--screenshot", options.screenshotPath), ("--record", options.recordPath), ("--report", options.reportPath) };
        foreach (var (option, path) in outputs)
        {
            if (path == null) continue;
            // Written by renaming over the target, which would replace a device such as /dev/null.
            string kind = Directory.Exists(path) || Path.EndsInDirectorySeparator(path) ? "a folder" : SpecialFile.Is(path, out string special) ? special : null;
            if (kind == null) kind = OtherKindOfFile(option, path);
            if (kind == null) continue;
            stderr.WriteLine($"Tempo: {option} needs a file name, and '{path}' is {kind}");
            return BadUsage;
        }
        // A recording is the one copy of what the player did: it never replaces a file (a script given to
        // --record in place of --replay, say).
        if (options.recordPath != null && File.Exists(options.recordPath))
        {
            stderr.WriteLine($"Tempo: --record would replace '{options.recordPath}', which exists; give a new file name (or remove that one first)");
            return BadUsage;
        }
        // The whole script is read and checked before anything runs.
        if (options.replayPath != null)
        {
            try { options.script = InputScript.Load(options.replayPath); }
            catch (InputScriptException e)
            {
                stderr.WriteLine("Tempo: " + e.Message);
                return BadUsage;
            }
        }

        // Whether the server answers is asked as the window opens (see DesktopWindow.Open).
        if (options.mode != RunMode.Headless && !Display.IsNamed(environment, Display.NeedsDisplayServer, out string why))
        {
            stderr.WriteLine("Tempo: " + why);
            return NoDisplay;
        }

        // Found out now, not after a long run whose report would then be lost.
        if (options.reportPath != null && CannotWrite(options.reportPath) is string whyNot)
        {
            stderr.WriteLine($"Tempo: the report cannot be written to '{options.reportPath}': {whyNot}");
            return Failed;
        }

        string dataFolder;
        try { dataFolder = DataFolder.Resolve(options.dataDir, environment); }
        catch (IOException e) { stderr.WriteLine("Tempo: " + e.Message); return Failed; }
        // The save file's journals and the logs come and go while the game runs: a file written in their place
        // would be written over, or would damage the save file.
        foreach (var (option, path) in outputs)
        {
            if (path == null || !IsGameFile(Path.GetFullPath(path), dataFolder)) continue;
            stderr.WriteLine($"Tempo: {option} needs a file name of its own, and '{path}' is where the game keeps its saved data or its log");
            return BadUsage;
        }

        // Headless, replayed, recorded and seeded runs repeat exactly: a known seed, and a wall clock that
        // moves with game time (the level scripts seed their random draws from its millisecond). A plain
        // window run varies from run to run.
        bool repeatable = options.mode == RunMode.Headless || options.replayPath != null || options.recordPath != null || options.seed != null;
        // A replay repeats: in the window as headless, a script without a seed line plays on the same seed.
        options.seed ??= options.script?.seed ?? (options.mode == RunMode.Headless || options.script != null ? HeadlessSeed : Environment.TickCount);
        var world = new World(options.seed.Value);
        if (repeatable) world.wallClock = new GameTimeWallClock(world.clock, DateTime.UtcNow);
        world.runRecord.enabled = options.reportPath != null;
        registerScenes(world);
        if (!ResolveScene(world, options, stderr)) return BadUsage;
        var console = new ConsoleLogSink(stdout);
        var counter = new LogCounter();
        Log.AddSink(console);
        Log.AddSink(counter);
        // The store and the log file are set up on a worker; a window run opens its window meanwhile and
        // waits for them before the scene loads (ServicesReady), every other run waits at once. The
        // window library changes the working folder while it opens, so the folder is made whole first.
        string header = LogHeader(world, options), folder = Path.GetFullPath(dataFolder);
        var installing = Task.Run(() =>
        {
            var made = DesktopServices.Install(world, folder, header);
            world.services.sdk = new RunRecordSdk(world.services.sdk, world.runRecord);
            return made;
        });
        void ServicesReady() => installing.GetAwaiter().GetResult();
        try
        {
            if (options.mode is not (RunMode.Window or RunMode.Screenshot)) ServicesReady();
            var wall = Stopwatch.StartNew();
            int code;
            string stoppedBy = null;
            try { code = RunScene(world, options, counter, stdout, stderr, folder, ServicesReady); }
            catch (Exception e) when (e is not DisplayUnavailableException)
            {
                // Callbacks log their own exceptions and the frame goes on; what lands here stopped the run.
                Log.Exception(e, "Tempo");
                stderr.WriteLine($"Tempo: the run stopped: {e.GetType().Name}: {e.Message} (the stack is in the log)");
                code = Failed;
                stoppedBy = $"{e.GetType().Name}: {e.Message}";
            }
            wall.Stop();
            if (options.reportPath != null && world.loadedSceneIndex >= 0)
            {
                var report = RunReport.Build(world, options, counter, wall.Elapsed.TotalSeconds, code, stoppedBy);
                try { new DiskFileSystem().WriteAllBytesAtomic(Path.GetFullPath(options.reportPath), report); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"Tempo: the report could not be written to '{options.reportPath}': {e.Message}");
                    return Failed;
                }
            }
            return code;
        }
        catch (DisplayUnavailableException e)
        {
            stderr.WriteLine("Tempo: " + e.Message);
            return NoDisplay;
        }
        finally
        {
            // Set up or not (a window that could not open), they are closed before the run ends.
            try { installing.Wait(); } catch (AggregateException) { }
            if (installing.IsCompletedSuccessfully) installing.Result.Dispose();
            Log.RemoveSink(console);
            Log.RemoveSink(counter);
        }
    }

    /// <summary>Whether <paramref name="path"/> names the save file, one of its journals, the folder's lock or a log in the data folder.</summary>
    static bool IsGameFile(string path, string dataFolder)
    {
        if (!string.Equals(Path.GetDirectoryName(path), Path.GetFullPath(dataFolder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)) return false;
        string name = Path.GetFileName(path);
        return name.StartsWith(DesktopServices.DatabaseFileName, StringComparison.Ordinal) || name == DataFolderLock.FileName
            || (name.StartsWith("tempo.", StringComparison.Ordinal) && name.EndsWith(".log", StringComparison.Ordinal));
    }

    /// <summary>What <paramref name="path"/> is when it is a file the run must not replace, else null: a
    /// screenshot replaces a PNG picture and a report a JSON report (either may replace an empty file, as
    /// mktemp makes), never another kind of file (the save file, a log, a script, a document named by a slip).</summary>
    static string OtherKindOfFile(string option, string path)
    {
        if (option == "--record" || !File.Exists(path)) return null;
        try
        {
            if (option == "--screenshot") return new FileInfo(path).Length == 0 || RunInput.LooksLikePng(path) ? null : "a file that is not a PNG picture (it is left as it is)";
            using var f = File.OpenRead(path);
            int first;
            while ((first = f.ReadByte()) is ' ' or '\t' or '\r' or '\n') { }
            return first is -1 or '{' ? null : "a file that is not a run report (it is left as it is)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; } // the write says why
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/> (its folder is made if missing), or null
    /// when a file can be made there.</summary>
    static string CannotWrite(string path)
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path));
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>The usage, then every scene the program offers, by number and name.</summary>
    static string HelpText(Action<World> registerScenes)
    {
        var listing = new World();
        registerScenes(listing);
        return CommandLine.Usage + "\nScenes (--scene N or --scene NAME):\n" + Scenes.Listing(listing);
    }

    /// <summary>Turns a scene name into its build index; false, having said why, when there is no such scene.</summary>
    static bool ResolveScene(World world, Options options, TextWriter stderr)
    {
        if (options.sceneName != null)
        {
            int found = world.FindScene(options.sceneName);
            if (found < 0)
            {
                stderr.WriteLine($"Tempo: there is no scene called '{options.sceneName}'; the scenes are:");
                stderr.Write(Scenes.Listing(world));
                return false;
            }
            options.scene = found;
        }
        if (!world.HasScene(options.scene))
        {
            stderr.WriteLine($"Tempo: there is no scene with build index {options.scene} (there are: {string.Join(", ", world.sceneIndices)})");
            stderr.WriteLine();
            stderr.Write(Scenes.Listing(world));
            return false;
        }
        return true;
    }

    /// <summary>The run's first line in the log file: the program's version, the scene and how it runs.</summary>
    public static string LogHeader(World world, Options options)
    {
        string version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        int plus = version.IndexOf('+');
        if (plus >= 0 && version.Length > plus + 8) version = version[..(plus + 8)]; // the commit, shortened
        return FormattableString.Invariant(
            $"Tempo {version}: scene {options.scene} \"{world.SceneName(options.scene)}\", {options.mode.ToString().ToLowerInvariant()} run, seed {options.seed}");
    }

    static int RunScene(World world, Options options, LogCounter counter, TextWriter stdout, TextWriter stderr, string dataFolder, Action servicesReady)
    {
        return options.mode switch
        {
            RunMode.Headless => HeadlessRun.Run(world, options, counter, stdout),
            RunMode.BenchDraw => DrawBenchmark.Run(world, options, stdout),
            _ => WindowRun.Run(world, options, counter, stdout, stderr, dataFolder, servicesReady),
        };
    }
}
