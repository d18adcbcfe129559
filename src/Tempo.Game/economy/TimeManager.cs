using System.Collections;
using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A clock the player cannot move by changing the device's date: at start it asks a public web server
/// for a page and takes the time from the answer's date header, then advances that time by a monotonic
/// stopwatch every frame. Keeps dates under keys of the settings store as decimal Unix milliseconds,
/// and caches whether the device has a network.
/// </summary>
public sealed partial class TimeManager : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;

    /// <summary>Any public HTTPS server whose answers carry a standard date header will do.</summary>
    public const string DefaultTimeSourceUrl = "https://www.wikipedia.org/";
    public const string DateHeaderFormat = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    static TimeManager _instance;

    static TimeManager()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    /// <summary>Where the network time is asked for (scene setting); empty asks nothing and takes the
    /// network-error path, for runs that must stay off the network.</summary>
    public string timeSourceUrl = DefaultTimeSourceUrl;
    /// <summary>Seconds a time request may take before it counts as a network error (scene setting).</summary>
    public float requestTimeout = 10f;

    public DateTimeOffset? internetTime;
    public bool isInternetTimeExist;
    public bool isHaveInternet;
    public TimeSpan currentTimeDif;
    [NonSerialized] public MonotonicStopwatch sw;

    public static TimeManager Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<TimeManager>();
        if (_instance != null) _instance.Initialize();
    }

    protected internal override void OnCreated()
    {
        sw ??= MonotonicStopwatch.StartNew(W.wallClock);
        Singleton.AtCreation(this, _instance, Init, logDestroying: true);
    }

    public void Initialize()
    {
        isInternetTimeExist = false;
        enabled = true;
        StartRoutine(NetworkTime(null, null));
    }

    protected internal override void OnPauseChanged(bool paused)
    {
        if (!paused) UpdateState();
    }

    protected internal override void OnFrame()
    {
        if (!isInternetTimeExist) return;
        // Whole milliseconds move the network time; the fraction stays on the stopwatch for the next frame.
        long ms = sw.ElapsedMilliseconds;
        if (ms <= 0) return;
        var step = TimeSpan.FromMilliseconds(ms);
        internetTime = internetTime.Value + step;
        sw.Consume(step);
    }

    // ------------------------------------------------------------------ network time

    public void GetInternetTime(Action success, Action fail) => StartRoutine(NetworkTime(success, fail));

    public DateTimeOffset? GetCurrentTime() => internetTime;

    IEnumerator NetworkTime(Action success, Action fail)
    {
        var request = Request();
        yield return Wait.For(request);
        var result = request.IsCompletedSuccessfully && request.Result != null
            ? request.Result
            : new HttpResult { isNetworkError = true, error = request.Exception?.GetBaseException().Message ?? "no answer" };

        if (result.isNetworkError)
        {
            if (isDebug) Log.Info("NETWORK ERROR");
            internetTime = null;
            isInternetTimeExist = false;
            fail?.Invoke();
            yield break;
        }

        string date = result.GetHeader("date");
        if (!string.IsNullOrEmpty(date))
        {
            if (DateTime.TryParseExact(date, DateHeaderFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
                internetTime = new DateTimeOffset(parsed, TimeSpan.Zero);
            else
            {
                Log.Error($"TimeManager: the date header \"{date}\" from {timeSourceUrl} is not in the format \"{DateHeaderFormat}\"; the network time is unchanged.");
                yield break;
            }
        }
        if (internetTime == null) yield break;

        if (isDebug) Log.Info("Global UTC time: " + internetTime.Value.ToString(CultureInfo.InvariantCulture));
        isInternetTimeExist = true;
        currentTimeDif = WholeSeconds(DeviceTime - internetTime.Value);
        sw = MonotonicStopwatch.StartNew(W.wallClock);
        success?.Invoke();
    }

    Task<HttpResult> Request()
    {
        if (string.IsNullOrWhiteSpace(timeSourceUrl))
            return Task.FromResult(new HttpResult { isNetworkError = true, error = "no time source is set" });
        try
        {
            var timeout = requestTimeout > 0 && float.IsFinite(requestTimeout) ? TimeSpan.FromSeconds(requestTimeout) : TimeSpan.FromSeconds(10);
            return W.services.http.Get(timeSourceUrl, timeout) ?? Task.FromResult<HttpResult>(null);
        }
        catch (Exception e)
        {
            return Task.FromException<HttpResult>(e);
        }
    }

    DateTimeOffset DeviceTime => new(DateTime.SpecifyKind(W.wallClock.UtcNow, DateTimeKind.Utc), TimeSpan.Zero);

    static TimeSpan WholeSeconds(TimeSpan t) => new(t.Days, t.Hours, t.Minutes, t.Seconds);

    // ------------------------------------------------------------------ reachability

    public void UpdateState()
    {
        var r = W.services.reachability.Current;
        isHaveInternet = r == Reachability.ViaCarrierData || r == Reachability.ViaLocalAreaNetwork;
    }

    public bool IsReachable()
    {
        UpdateState();
        return isHaveInternet;
    }

    public bool IsReachableCache() => isHaveInternet;
}
