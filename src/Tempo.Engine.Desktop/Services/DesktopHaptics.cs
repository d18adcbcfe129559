namespace Tempo.Engine.Desktop;

public readonly record struct HapticRecord(HapticPulse pulse, int frame, double gameTime);

/// <summary>A desktop has nothing to vibrate: the last <see cref="Kept"/> pulses are kept, with when
/// they came, and each is logged when <see cref="logPulses"/> is on. A long session taps thousands of
/// times, so older pulses are dropped; <see cref="count"/> still counts them all.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public const int Kept = 64;

    public readonly RecentList<HapticRecord> pulses = new(Kept);
    /// <summary>Every pulse played, kept or not.</summary>
    public long count;
    public bool logPulses;

    public void Play(HapticPulse pulse)
    {
        var world = World.Current;
        pulses.Add(new HapticRecord(pulse, world?.clock.frame ?? 0, world?.clock.gameTime ?? 0));
        count++;
        if (logPulses) Log.Info($"Haptic pulse: {pulse}");
    }
}

/// <summary>The last <c>capacity</c> items added, oldest first; adding never allocates.</summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    readonly T[] items;
    int start, length;

    public RecentList(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        items = new T[capacity];
    }

    public int Count => length;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)length) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(start + index) % items.Length];
        }
    }

    public void Add(T item)
    {
        if (length < items.Length) items[(start + length++) % items.Length] = item;
        else
        {
            items[start] = item;
            start = (start + 1) % items.Length;
        }
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < length; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
