/*
 * Stands in for outside services by recording calls in memory or giving preset answers. Code under
 * test calls the interfaces; a test sets the public fields beforehand and reads the lists and
 * counters afterwards. Nothing here clears the records, so they build up over the object's life.
 */
namespace Tempo.Engine;

/// <summary>Keeps every pulse; logs each one when <see cref="logPulses"/> is set.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public readonly List<HapticPulse> pulses = new();
    public bool logPulses;
    public void Play(HapticPulse pulse)
    {
        pulses.Add(pulse);
        if (logPulses) Log.Info($"Haptic: {pulse}");
    }
}

public sealed record SdkEvent(string name, int? levelNumber, IReadOnlyDictionary<string, object> parameters);

public sealed class RecordingSdk : IPublisherSdk
{
    public int setUpCount;
    public readonly List<SdkEvent> events = new();
    public void SetUp() => setUpCount++;
    /// <summary>
    /// The dictionary is kept by reference, so a caller that changes it later changes the recorded
    /// event too.
    /// </summary>
    public void MissionStarted(int levelNumber, IReadOnlyDictionary<string, object> p) => events.Add(new("mission_started", levelNumber, p));
    public void MissionComplete(IReadOnlyDictionary<string, object> p) => events.Add(new("mission_complete", null, p));
    public void MissionFailed(IReadOnlyDictionary<string, object> p) => events.Add(new("mission_failed", null, p));
}

/// <summary>Answers every request with <see cref="next"/>; records the addresses asked for.</summary>
public sealed class FakeHttp : IHttp
{
    public HttpResult next = new() { isNetworkError = true, error = "no network in tests" };
    public readonly List<string> requests = new();
    /// <summary>
    /// The timeout is ignored: the task is already completed, and requests share one result object
    /// until the field is replaced.
    /// </summary>
    public Task<HttpResult> Get(string url, TimeSpan timeout) { requests.Add(url); return Task.FromResult(next); }
}

public sealed class FixedReachability : INetworkReachability
{
    public Reachability value = Reachability.NotReachable;
    public Reachability Current => value;
}
