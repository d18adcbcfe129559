using System.Diagnostics;
using System.Globalization;
using Tempo.Content;
using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Game;

namespace Tempo.Bench;

/// <summary>
/// Long runs that look for faults rather than time: a scene under random input for millions of frames,
/// a scene loaded thousands of times, the game's levels played through Next and Retry thousands of
/// times. Each prints what it found (exceptions, errors and warnings by kind, poses that are not
/// numbers, the object count, the managed heap) and exits 1 when it found an exception, an error or a
/// pose that is not a number.
/// <code>
/// dotnet run -c Release --project bench/Tempo.Bench -- soak input --scene 0 --frames 2000000 [--window 1] [--data DIR] [--seed N] [--reload-every F] [--check-every F]
/// dotnet run -c Release --project bench/Tempo.Bench -- soak loads --scene 3 --loads 5000 [--frames-between F] [--data DIR]
/// dotnet run -c Release --project bench/Tempo.Bench -- soak levels --levels 3000 [--data DIR]
/// dotnet run -c Release --project bench/Tempo.Bench -- soak kills --kills 300 [--writer store|game] [--data DIR]   (see KillSoak)
/// </code>
/// Without --data the settings live in memory; with it, in the folder's database as in the game (a new
/// folder is a fresh game, a folder used before goes on from what it holds). With --window 1 the frames are
/// run as the window runs them, the developer inspector included (see <see cref="WindowShell"/>). Poses are
/// looked at every --check-every frames (60). The run works in a new scratch folder, where the painting
/// scene's Save PNG writes. Same options, same run: a fault found is found again.
/// </summary>
public static class Soak
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) return Usage("say what to soak: input, loads or levels");
        var o = new Dictionary<string, string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) return Usage($"'{args[i]}' is not an option with a value");
            o[args[i][2..]] = args[++i];
        }
        int Int(string name, int fallback) => o.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        long Long(string name, long fallback) => o.TryGetValue(name, out var v) ? long.Parse(v, CultureInfo.InvariantCulture) : fallback;
        o.TryGetValue("data", out string data);
        if (data != null) data = Path.GetFullPath(data);
        int seed = Int("seed", 12345);
        // The process a kill soak kills: it leaves no scratch folder behind.
        if (args[0] == "kill-writer") return KillSoak.Writer(o["writer"], data, seed, o.GetValueOrDefault("strategies", ""));
        var scratch = Directory.CreateTempSubdirectory("tempo-soak-");
        Directory.SetCurrentDirectory(scratch.FullName);
        try
        {
            return args[0] switch
            {
                "input" => Input(Int("scene", 0), Long("frames", 100_000), Int("reload-every", 0), Int("window", 0) != 0, Int("check-every", 60), data, seed),
                "loads" => Loads(Int("scene", 0), Int("loads", 1000), Int("frames-between", 30), data, seed),
                "levels" => Levels(Int("levels", 1000), data, seed),
                "kills" => KillSoak.Run(Int("kills", 300), o.GetValueOrDefault("writer", "store"), data, seed),
                _ => Usage($"'{args[0]}' is not a soak: input, loads, levels or kills"),
            };
        }
        finally
        {
            Directory.SetCurrentDirectory(Path.GetTempPath());
            try { scratch.Delete(recursive: true); } catch (IOException) { }
        }
    }

    static int Usage(string why)
    {
        Console.Error.WriteLine("soak: " + why);
        Console.Error.WriteLine("  soak input --scene N --frames N [--window 1] [--reload-every F] [--check-every F] [--data DIR] [--seed N]");
        Console.Error.WriteLine("  soak loads --scene N --loads N [--frames-between F] [--data DIR] [--seed N]");
        Console.Error.WriteLine("  soak levels --levels N [--data DIR] [--seed N]");
        Console.Error.WriteLine("  soak kills --kills N [--writer store|game] [--data DIR] [--seed N]");
        return 2;
    }

    /// <summary>A world as the program makes it for a headless run, on the given data folder (or in memory).</summary>
    static (World world, ScriptedInput input, DeterministicDriver driver, IDisposable services) Start(string data, int seed)
    {
        var world = new World(seed);
        world.wallClock = new GameTimeWallClock(world.clock, new DateTime(2026, 12, 17, 17, 44, 12, DateTimeKind.Utc));
        IDisposable services = data == null ? null : DesktopServices.Install(world, data);
        if (data == null) KeepNothing(world);
        Scenes.RegisterAll(world);
        var input = new ScriptedInput();
        world.input.source = input;
        world.input.SetScreenSize(WindowSize.DefaultWidth, WindowSize.DefaultHeight);
        return (world, input, new DeterministicDriver(world), services);
    }

    static int Input(int scene, long frames, int reloadEvery, bool window, int checkEvery, string data, int seed)
    {
        var (world, input, driver, services) = Start(data, seed);
        using var _ = services;
        using var watch = new SoakWatch(world);
        var player = new RandomInput(world, input, seed);
        using var shell = window ? new WindowShell(world, player, seed) : null;
        var wall = Stopwatch.StartNew();
        world.LoadScene(scene);
        long paused = 0, quits = 0, reloads = 0;
        for (long f = 1; f <= frames; f++)
        {
            player.Next();
            if (shell != null) { if (shell.Frame()) paused++; }
            else if (driver.StepAsWindow()) paused++;
            if (world.quitRequested)
            {
                // The player quit from the pause menu: start the scene again, as the next run would.
                quits++;
                world.quitRequested = false;
                if (world.isPaused) world.SetPaused(false);
                world.LoadScene(scene);
            }
            if (reloadEvery > 0 && f % reloadEvery == 0) { world.LoadScene(scene); reloads++; }
            if (f % checkEvery == 0)
            {
                bool before = watch.nonFinite > 0;
                watch.Check();
                if (!before && watch.nonFinite > 0) LastLines($"loop frame {f}: the first pose that is not a number: " + watch.firstNonFinite);
            }
            if (f % 1_000_000 == 0) Progress(world, watch, f, wall);
        }
        watch.Check();
        Console.WriteLine(Inv(
            $"soak input: scene {scene} \"{world.SceneName(scene)}\", {frames} frames ({paused} paused) in {wall.Elapsed.TotalSeconds:0} s, data {data ?? "in memory"}, seed {seed}; ") + Inv(
            $"{player.clicks} clicks, {player.holds} holds, {player.controlClicks} on controls, {player.touches} touches, {player.keyPresses} keys, {player.resizes} resizes; ") + Inv(
            $"{quits} quits, {reloads} reloads{shell?.Summary()}; objects {watch.minObjects}..{watch.maxObjects} (last {watch.lastObjects}); heap {Heap()} MB"));
        return Report(watch);
    }

    static int Loads(int scene, int loads, int framesBetween, string data, int seed)
    {
        var (world, input, driver, services) = Start(data, seed);
        using var _ = services;
        using var watch = new SoakWatch(world);
        var player = new RandomInput(world, input, seed);
        var wall = Stopwatch.StartNew();
        var heap = new List<(int load, double mb)>();
        for (int n = 1; n <= loads; n++)
        {
            world.LoadScene(scene);
            for (int f = 0; f < framesBetween; f++) { player.Next(); driver.StepAsWindow(); }
            if (world.isPaused) world.SetPaused(false);
            world.quitRequested = false;
            if (n % 10 == 0) watch.Check();
            if (n == 20 || n % Math.Max(1, loads / 10) == 0) heap.Add((n, HeapMb()));
        }
        Console.WriteLine(FormattableString.Invariant(
            $"soak loads: scene {scene} \"{world.SceneName(scene)}\", {loads} loads with {framesBetween} frames each in {wall.Elapsed.TotalSeconds:0} s; objects {watch.minObjects}..{watch.maxObjects}"));
        Console.WriteLine("  heap after load: " + string.Join(", ", heap.Select(h => FormattableString.Invariant($"{h.load}: {h.mb:0.00} MB"))));
        PerLoad(heap);
        return Report(watch);
    }

    /// <summary>The main scene as the bot plays it: each level won or lost (about half each, by a
    /// strategy found once per level), then CLAIM or RESTART, over and over.</summary>
    static int Levels(int levels, string data, int seed)
    {
        var rng = new Random(seed);
        var wins = new Strategy[4];
        for (int l = 0; l < 4; l++)
        {
            wins[l] = MainSceneBot.Search(l, Enumerable.Range(0, 25).Select(i => i * 0.25f), new[] { 1f, 2f, 3f, 4f }).strategy
                ?? throw new InvalidOperationException($"no winning strategy for level {l}");
            Console.WriteLine($"level {l}: {wins[l]}");
        }
        ISettingsStore store = null;
        DesktopServices services = null;
        var scratch = new World(seed);
        if (data != null) { services = DesktopServices.Install(scratch, data); store = services.settings; }
        var bot = new MainSceneBot(0, settings: store);
        if (services != null) { bot.s.world.services.sdk = services.sdk; bot.s.world.services.haptics = services.haptics; }
        else KeepNothing(bot.s.world);
        using var _ = services;
        using var watch = new SoakWatch(bot.s.world);
        var wall = Stopwatch.StartNew();
        var heap = new List<(int load, double mb)>();
        int won = 0, lost = 0, missed = 0;
        for (int n = 1; n <= levels; n++)
        {
            int template = bot.lc.currentLevel % 4;
            bool win = rng.NextDouble() < 0.5;
            bool result = bot.Play(win ? wins[template] : null);
            if (result) won++; else lost++;
            // The levels draw some of their timing at random, so a strategy that won once may miss.
            if (win && !result) missed++;
            var before = bot.lc.currentLvlScript;
            bot.Click(bot.ScreenButton);
            for (int f = 0; f < 600 && (bot.lc.currentLvlScript == before || !bot.lc.IsLevelActive); f++) bot.Step();
            watch.Check();
            if (n == 20 || n % Math.Max(1, levels / 10) == 0) heap.Add((n, HeapMb()));
        }
        Console.WriteLine(Inv(
            $"soak levels: {levels} levels ({won} won, {lost} lost, {missed} of them meant to be won) in {wall.Elapsed.TotalSeconds:0} s, {bot.s.world.clock.frame} frames, data {data ?? "in memory"}; ") + Inv(
            $"level number {bot.lc.levelNumber}, money {MainData.Instance?.money}; objects {watch.minObjects}..{watch.maxObjects}"));
        Console.WriteLine("  heap after level: " + string.Join(", ", heap.Select(h => FormattableString.Invariant($"{h.load}: {h.mb:0.00} MB"))));
        PerLoad(heap);
        return Report(watch);
    }

    /// <summary>The game's own services keep what they are told within bounds; the tests' doubles keep
    /// every event and pulse, which over thousands of levels would pass for growth in the game. A soak
    /// without a data folder gets the desktop's haptics and an SDK that only counts.</summary>
    static void KeepNothing(World world)
    {
        world.services.haptics = new DesktopHaptics();
        world.services.sdk = new CountingSdk();
    }

    sealed class CountingSdk : IPublisherSdk
    {
        public long events;
        public void SetUp() => events++;
        public void MissionStarted(int levelNumber, IReadOnlyDictionary<string, object> parameters) => events++;
        public void MissionComplete(IReadOnlyDictionary<string, object> parameters) => events++;
        public void MissionFailed(IReadOnlyDictionary<string, object> parameters) => events++;
    }

    /// <summary>What the log said just before something went wrong, info lines too.</summary>
    static void LastLines(string what, int count = 30)
    {
        Console.WriteLine("  " + what + "; the log before it:");
        var lines = Log.capture.Lines;
        for (int i = Math.Max(0, lines.Count - count); i < lines.Count; i++)
            Console.WriteLine(FormattableString.Invariant($"    [{lines[i].frame} {lines[i].level}] {lines[i].text.Split('\n')[0]}"));
    }

    static void PerLoad(List<(int load, double mb)> heap)
    {
        if (heap.Count < 2) return;
        var (a, b) = (heap[0], heap[^1]);
        Console.WriteLine(FormattableString.Invariant($"  growth from load {a.load} to {b.load}: {(b.mb - a.mb) * 1024 * 1024 / (b.load - a.load):0} bytes a load"));
    }

    static string Inv(FormattableString f) => FormattableString.Invariant(f);
    /// <summary>The managed heap after a full collection. The log's in-memory capture (the last 20,000
    /// lines, for tests and the inspector) is emptied first: it fills up over a run and would pass for growth.</summary>
    static double HeapMb()
    {
        Log.capture.Clear();
        return GC.GetTotalMemory(true) / (1024.0 * 1024);
    }
    static string Heap() => HeapMb().ToString("0.0", CultureInfo.InvariantCulture);

    static void Progress(World world, SoakWatch watch, long frame, Stopwatch wall) =>
        Console.WriteLine(FormattableString.Invariant(
            $"  {frame} frames, {wall.Elapsed.TotalSeconds:0} s: {watch.exceptions} exceptions, {watch.errors} errors, {watch.warnings} warnings, {watch.nonFinite} non-finite; objects {watch.lastObjects}; heap {Heap()} MB"));

    static int Report(SoakWatch watch)
    {
        Console.WriteLine(FormattableString.Invariant(
            $"  {watch.exceptions} exceptions, {watch.errors} errors, {watch.warnings} warnings, {watch.nonFinite} non-finite poses"));
        Console.Write(watch.Describe());
        return watch.exceptions + watch.errors + watch.nonFinite > 0 ? 1 : 0;
    }
}
