namespace Tempo.Engine.Desktop;

public readonly record struct HapticRecord(HapticPulse pulse, int frame, double gameTime);

/// <summary>A desktop has nothing to vibrate: pulses are kept, with when they came, and logged when
/// <see cref="logPulses"/> is on.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public readonly List<HapticRecord> pulses = new();
    public bool logPulses;

    public void Play(HapticPulse pulse)
    {
        var world = World.Current;
        var record = new HapticRecord(pulse, world?.clock.frame ?? 0, world?.clock.gameTime ?? 0);
        pulses.Add(record);
        if (logPulses) Log.Info($"Haptic pulse: {pulse}");
    }
}
