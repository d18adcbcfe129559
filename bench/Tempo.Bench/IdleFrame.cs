using System.Diagnostics;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// The main scene's idle frame, as the program's headless run steps it (the level at its tap-to-play
/// screen, no pointer): first three fresh worlds from the process's start, each frame span timed by
/// game time (the first of them shows what a cold process pays while its code is not yet optimised;
/// a published ReadyToRun build of this project shows what the ahead-of-time code costs), then
/// rounds of the whole frame and of the user interface's layout alone, after 3 s of warm-up.
/// <code>
/// dotnet run -c Release --project bench/Tempo.Bench -- idle-frame [--rounds N]
/// </code>
/// With DOTNET_TieredCompilation=0 a ReadyToRun build runs its ahead-of-time code only.
/// </summary>
public static class IdleFrame
{
    public static int Run(string[] args)
    {
        int rounds = 15;
        for (int i = 0; i + 1 < args.Length; i += 2)
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);

        for (int w = 0; w < 3; w++)
        {
            var fresh = MainScene();
            int done = 0;
            var line = new System.Text.StringBuilder(FormattableString.Invariant($"idle-frame: world {w}, us a frame over game time"));
            foreach (int upTo in new[] { 1800, 18000, 72000 })
            {
                int from = done;
                long a = Stopwatch.GetTimestamp();
                for (; done < upTo; done++) fresh.Step();
                long b = Stopwatch.GetTimestamp();
                line.Append(FormattableString.Invariant($"; {from / 60}-{upTo / 60} s: {(b - a) * 1e6 / Stopwatch.Frequency / (upTo - from):0.00}"));
            }
            Console.WriteLine(line);
        }

        var s = MainScene();
        var ui = UiSystem.Of(s.world);
        const int perRound = 4000;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) { s.Step(); ui.Refresh(); }
        var frame = new List<double>();
        var layout = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < perRound; i++) s.Step();
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < perRound; i++) ui.Refresh();
            long t2 = Stopwatch.GetTimestamp();
            frame.Add((t1 - t0) * 1e6 / Stopwatch.Frequency / perRound);
            layout.Add((t2 - t1) * 1e6 / Stopwatch.Frequency / perRound);
        }
        static double Median(List<double> v) { var a = v.OrderBy(x => x).ToArray(); return a[a.Length / 2]; }
        Console.WriteLine(FormattableString.Invariant(
            $"idle-frame: warm, whole frame {Median(frame):0.00} us, layout alone (UiSystem.Refresh) {Median(layout):0.00} us, {ui.drawList.Count} elements drawn; medians of {rounds} rounds of {perRound} frames"));
        return 0;
    }

    // As the program's headless run: every scene registered, the main scene loaded, no pointer at all.
    static Scenario MainScene()
    {
        var s = new Scenario();
        s.world.wallClock = new GameTimeWallClock(s.world.clock, s.wallClock.utc);
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(0);
        return s;
    }
}
