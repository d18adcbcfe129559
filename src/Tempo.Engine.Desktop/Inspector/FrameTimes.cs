namespace Tempo.Engine.Desktop.Inspector;

/// <summary>The last few hundred frame times in milliseconds, oldest first from <see cref="offset"/>, for a graph.</summary>
public sealed class FrameTimes
{
    public readonly float[] milliseconds;
    int next;

    public FrameTimes(int frames = 240) { milliseconds = new float[Math.Max(2, frames)]; }

    /// <summary>How many frames are kept so far (up to the buffer's length).</summary>
    public int count { get; private set; }
    /// <summary>Where the oldest kept frame is; a graph reads the buffer round from here.</summary>
    public int offset => count < milliseconds.Length ? 0 : next;

    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        milliseconds[next] = (float)(seconds * 1000);
        next = (next + 1) % milliseconds.Length;
        if (count < milliseconds.Length) count++;
    }

    float[] scratch;

    /// <summary>Median and longest of the kept frames (0 with none).</summary>
    public (float median, float max) Summary()
    {
        if (count == 0) return (0, 0);
        scratch ??= new float[milliseconds.Length];
        Array.Copy(milliseconds, scratch, count);
        Array.Sort(scratch, 0, count);
        float median = count % 2 == 1 ? scratch[count / 2] : (scratch[count / 2 - 1] + scratch[count / 2]) / 2;
        return (median, scratch[count - 1]);
    }
}
