using System.Diagnostics;
using Tempo.Content;

namespace Tempo.Bench;

/// <summary>
/// The first play of a fresh process, frame by frame: the main scene built, a level chosen, then a
/// winning play from the tap to the completed screen with each frame timed. It says the frames'
/// median, 99th percentile and worst, which is what a player's first level feels like before the
/// runtime has compiled or optimised anything. Run it in a new process each time (a published
/// ReadyToRun build of this project shows the same with code compiled ahead of time):
/// <code>
/// dotnet run -c Release --project bench/Tempo.Bench -- first-play [--level 0|1|2|3]
/// </code>
/// </summary>
public static class FirstPlay
{
    // Known winners, so that no search plays the level first (which would warm it up).
    static readonly Strategy[] winners =
    {
        new("Passenger 1", HoldMode.Fast, 0, 2),
        new("Bus", HoldMode.Fast, 0, 1),
    };

    public static int Run(string[] args)
    {
        int level = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
            if (args[i] == "--level") level = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        if (level < 0 || level >= winners.Length)
        {
            Console.Error.WriteLine($"first-play: --level is 0 (the airport) or 1 (the crossroads)");
            return 2;
        }
        var strategy = winners[level];
        var process = Stopwatch.StartNew();
        // As the program does at its start.
        Scenes.PrepareInBackground();
        var bot = new MainSceneBot(level);
        double built = process.Elapsed.TotalMilliseconds;
        var frames = new List<double>();
        long last = Stopwatch.GetTimestamp();
        bot.onFrame = _ =>
        {
            long now = Stopwatch.GetTimestamp();
            frames.Add((now - last) * 1e6 / Stopwatch.Frequency);
            last = now;
        };
        last = Stopwatch.GetTimestamp();
        int collections = GC.CollectionCount(0);
        bool won = bot.Play(strategy);
        collections = GC.CollectionCount(0) - collections;
        var sorted = frames.OrderBy(f => f).ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(FormattableString.Invariant(
            $"first-play level {level} ({strategy}): {(won ? "won" : "NOT WON")}, {sorted.Length} frames; median {P(0.5):0} us, p99 {P(0.99):0} us, worst {sorted[^1]:0} us; {collections} collections during the play; the game built in {built:0} ms"));
        return won ? 0 : 1;
    }
}
