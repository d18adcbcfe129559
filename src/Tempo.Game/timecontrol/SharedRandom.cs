using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The one random generator the level scripts share (the world's). Scripts reseed it from the wall
/// clock before a burst of draws, so two characters started in the same millisecond still differ
/// only by what they mix into the seed.
/// </summary>
public static class SharedRandom
{
    static World World => Engine.World.Current;

    public static void Reseed(int seed)
    {
        if (World != null) World.random = new Random(seed);
    }

    /// <summary>The current wall-clock millisecond (0 … 999).</summary>
    public static int WallMillisecond => World?.wallClock.UtcNow.Millisecond ?? 0;

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        var r = World?.random ?? Random.Shared;
        return min + (max - min) * (float)(r.Next(0, 1 << 24) / (double)((1 << 24) - 1));
    }

    /// <summary>An integer from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded).</summary>
    public static int Range(int min, int maxExclusive)
    {
        var r = World?.random ?? Random.Shared;
        return maxExclusive <= min ? min : r.Next(min, maxExclusive);
    }

    /// <summary>A stable hash of a text (the framework's own string hash changes between runs).</summary>
    public static int StableHash(string text)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in text ?? "") h = (h ^ c) * 16777619;
            return h;
        }
    }
}
