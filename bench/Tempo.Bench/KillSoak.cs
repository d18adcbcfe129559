using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tempo.Content;
using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Game;

namespace Tempo.Bench;

/// <summary>
/// Kills a process that is writing the store with kill -9, over and over, and looks at the file after
/// each kill: SQLite's integrity check, nothing moved aside, and every acknowledged write still there
/// (a write is acknowledged when its call returned with the store on disk; the writer says so on its
/// output line by line, and the line is read after the process is gone).
/// <code>
/// dotnet run -c Release --project bench/Tempo.Bench -- soak kills --kills 300 [--writer store|game] [--data DIR] [--seed N]
/// </code>
/// <c>store</c> writes an integer, a text of changing length and an event in a loop; <c>game</c> plays the
/// main scene's levels with the bot as <c>soak levels</c> does, and its level number and money are the
/// acknowledged values. Without --data a new scratch folder is used.
/// </summary>
public static class KillSoak
{
    public static int Run(int kills, string writer, string data, int seed)
    {
        if (writer is not ("store" or "game")) { Console.Error.WriteLine("soak kills: --writer is store or game"); return 2; }
        data ??= Directory.CreateTempSubdirectory("tempo-kills-").FullName;
        // The game writer wins its levels with strategies found here once, not in every process killed.
        string strategies = writer == "game" ? string.Join(";", Enumerable.Range(0, 4).Select(l => Text(WinningStrategy(l)))) : "";
        Directory.CreateDirectory(data);
        string db = Path.Combine(data, DesktopServices.DatabaseFileName);
        var rng = new Random(seed);
        var wall = Stopwatch.StartNew();
        int corrupt = 0, lost = 0, movedAside = 0, troubled = 0, killedWhileWriting = 0;
        long ackedTotal = 0;
        var last = new Acks();
        for (int k = 1; k <= kills; k++)
        {
            // Mostly once the writing is well under way, sometimes while the process starts or opens the file.
            int delay = rng.Next(10) == 0 ? rng.Next(30, 250) : rng.Next(250, 1500);
            var (acks, wrote) = KillWriter(writer, data, seed + k, delay, strategies);
            if (wrote) killedWhileWriting++;
            ackedTotal += acks.count;
            last = last.Merge(acks);

            var problems = Look(db, writer, last, out bool damaged, out bool moved, out bool trouble);
            if (damaged) corrupt++;
            if (moved) movedAside++;
            if (trouble) troubled++;
            lost += problems.Count(p => p.StartsWith("lost", StringComparison.Ordinal));
            foreach (var p in problems) Console.WriteLine(FormattableString.Invariant($"  kill {k}: {p}"));
            if (k % 50 == 0)
                Console.WriteLine(FormattableString.Invariant($"  {k} kills, {wall.Elapsed.TotalSeconds:0} s: {corrupt} corrupt, {lost} lost, {ackedTotal} acknowledged writes"));
        }
        Console.WriteLine(FormattableString.Invariant(
            $"soak kills: {kills} kill -9 of the {writer} writer ({killedWhileWriting} while it wrote) in {wall.Elapsed.TotalSeconds:0} s, seed {seed}, data {data}; {ackedTotal} acknowledged writes; ") + FormattableString.Invariant(
            $"{corrupt} corrupt, {lost} lost acknowledged, {movedAside} moved aside, {troubled} opened in memory; last acknowledged {last}"));
        return corrupt + lost + movedAside + troubled > 0 ? 1 : 0;
    }

    /// <summary>The highest values acknowledged so far (they only grow; -1: none yet).</summary>
    public readonly record struct Acks(long counter = -1, long text = -1, long events = -1, long level = -1, long count = 0)
    {
        public Acks() : this(-1, -1, -1, -1, 0) { }
        public Acks Merge(Acks b) => new(Math.Max(counter, b.counter), Math.Max(text, b.text), Math.Max(events, b.events), Math.Max(level, b.level), count + b.count);
        public override string ToString() => FormattableString.Invariant($"counter {counter}, text {text}, events {events}, level {level}");
    }

    /// <summary>Starts a writer, kills it after <paramref name="delayMs"/>, and reads every line it wrote.</summary>
    static (Acks acks, bool wrote) KillWriter(string writer, string data, int seed, int delayMs, string strategies)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The same program again: `dotnet Tempo.Bench.dll` or the apphost.
        string self = typeof(KillSoak).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") { start.FileName = Environment.ProcessPath; start.ArgumentList.Add(self); }
        else start.FileName = Environment.ProcessPath;
        foreach (var a in new[] { "soak", "kill-writer", "--writer", writer, "--data", data, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--strategies", strategies })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var lines = new List<string>();
        var reading = Task.Run(() => { string l; while ((l = p.StandardOutput.ReadLine()) != null) lines.Add(l); });
        var errors = p.StandardError.ReadToEndAsync();
        Thread.Sleep(delayMs);
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        reading.Wait();
        string err = errors.Result;
        if (p.ExitCode != 137 && p.ExitCode != -1 && !string.IsNullOrWhiteSpace(err))
            Console.WriteLine("  the writer ended by itself: " + err.Split('\n')[0]);
        var acks = new Acks();
        bool wrote = false;
        foreach (var l in lines)
        {
            var f = l.Split(' ');
            if (f.Length != 2 || !long.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n)) continue;
            wrote = true;
            acks = f[0] switch
            {
                "counter" => acks with { counter = n, count = acks.count + 1 },
                "text" => acks with { text = n, count = acks.count + 1 },
                "event" => acks with { events = n, count = acks.count + 1 },
                "level" => acks with { level = n, count = acks.count + 1 },
                _ => acks,
            };
        }
        return (acks, wrote);
    }

    /// <summary>Opens the file as the game does, then checks it; returns what is wrong.</summary>
    static List<string> Look(string db, string writer, Acks acked, out bool damaged, out bool moved, out bool trouble)
    {
        var problems = new List<string>();
        damaged = moved = trouble = false;
        Log.capture.Clear();
        using (var database = new StoreDatabase(db))
        {
            if (database.movedAsideTo != null) { moved = damaged = true; problems.Add("the file was moved aside to " + database.movedAsideTo); }
            if (database.inMemory) { trouble = true; problems.Add($"the store opened in memory ({database.trouble})"); }
            foreach (var l in Log.capture.Lines.Where(l => l.level >= LogLevel.Warning)) problems.Add("logged: " + l.text.Split('\n')[0]);
            if (database.inMemory) return problems;
        }
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        string check = Scalar(c, "PRAGMA integrity_check;")?.ToString();
        if (check != "ok") { damaged = true; problems.Add("integrity check: " + check); }

        if (writer == "store")
        {
            long counter = Long(Setting(c, "counter"));
            if (counter < acked.counter) problems.Add($"lost: counter {counter}, acknowledged {acked.counter}");
            string text = Setting(c, "text") as string;
            if (text != null)
            {
                // "n:length:payload"
                var f = text.Split(':', 3);
                if (f.Length != 3 || f[2].Length != int.Parse(f[1], CultureInfo.InvariantCulture) || f[2].Any(ch => ch != f[2][0])) { damaged = true; problems.Add($"the text is not whole ({text.Length} characters)"); }
                else if (long.Parse(f[0], CultureInfo.InvariantCulture) < acked.text) problems.Add($"lost: text {f[0]}, acknowledged {acked.text}");
            }
            else if (acked.text >= 0) problems.Add($"lost: no text, acknowledged {acked.text}");
            long events = Long(Scalar(c, "SELECT max(level) FROM sdk_events WHERE name = 'mission_started';"));
            if (events < acked.events) problems.Add($"lost: event {events}, acknowledged {acked.events}");
        }
        else
        {
            long level = Long(Setting(c, "currentLevel"));
            if (level < acked.level) problems.Add($"lost: level {level}, acknowledged {acked.level}");
        }
        return problems;
    }

    static object Setting(SqliteConnection c, string key)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar();
    }

    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static Strategy WinningStrategy(int level) =>
        MainSceneBot.Search(level, Enumerable.Range(0, 25).Select(i => i * 0.25f), new[] { 1f, 2f, 3f, 4f }).strategy
        ?? throw new InvalidOperationException($"no winning strategy for level {level}");

    static string Text(Strategy s) => FormattableString.Invariant($"{s.target}|{s.mode}|{s.start}|{s.duration}");

    static Strategy Parse(string text)
    {
        var f = text.Split('|');
        return new Strategy(f[0], Enum.Parse<HoldMode>(f[1]), float.Parse(f[2], CultureInfo.InvariantCulture), float.Parse(f[3], CultureInfo.InvariantCulture));
    }

    static long Long(object v) => v is null or DBNull ? -1 : Convert.ToInt64(v, CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ the process that is killed

    /// <summary>Writes until it is killed, one line on its output for each acknowledged write.</summary>
    public static int Writer(string writer, string data, int seed, string strategies)
    {
        var output = Console.Out;
        var rng = new Random(seed);
        if (writer == "game") return GameWriter(data, seed, strategies.Split(';').Select(Parse).ToArray(), output);

        using var database = new StoreDatabase(Path.Combine(data, DesktopServices.DatabaseFileName));
        using var store = new SqliteSettingsStore(database);
        var sdk = new SqliteSdk(database);
        // Go on from what the file holds, so that every run's values are higher than the last's.
        long n = Math.Max(store.GetInt("counter", 0), 0);
        var ack = (string what, long value) => { if (store.isDurable) { output.WriteLine(FormattableString.Invariant($"{what} {value}")); output.Flush(); } };
        while (true)
        {
            n++;
            store.SetInt("counter", (int)n);
            ack("counter", n);
            // Texts from empty to a few pages, so rows move between pages and overflow pages come and go.
            int length = rng.Next(4) == 0 ? rng.Next(2000, 20000) : rng.Next(0, 300);
            store.SetText("text", FormattableString.Invariant($"{n}:{length}:") + new string((char)('a' + n % 26), length));
            ack("text", n);
            if (n % 5 == 0)
            {
                sdk.MissionStarted((int)n, null);
                ack("event", n);
            }
            if (n % 97 == 0) store.Flush();
        }
    }

    /// <summary>The main scene played by the bot on the data folder, as the game plays it.</summary>
    static int GameWriter(string data, int seed, Strategy[] wins, TextWriter output)
    {
        var rng = new Random(seed);
        var world = new World(seed);
        using var services = DesktopServices.Install(world, data);
        var bot = new MainSceneBot(0, settings: services.settings);
        while (true)
        {
            // Mostly won, so the stored level climbs.
            bot.Play(rng.NextDouble() < 0.7 ? wins[bot.lc.currentLevel % 4] : null);
            var before = bot.lc.currentLvlScript;
            bot.Click(bot.ScreenButton);
            for (int f = 0; f < 600 && (bot.lc.currentLvlScript == before || !bot.lc.IsLevelActive); f++) bot.Step();
            if (services.settings.isDurable && MainData.Instance != null)
            {
                output.WriteLine(FormattableString.Invariant($"level {MainData.Instance.currentLevel}"));
                output.Flush();
            }
        }
    }
}
