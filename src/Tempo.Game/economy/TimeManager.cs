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
        Ask(null, null);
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

    /// <summary>The latest date taken from a server: it leaves a century for the clock to run and for
    /// dates to be stored ahead of it before the calendar ends.</summary>
    public static readonly DateTimeOffset LatestNetworkTime = DateTimeOffset.MaxValue - TimeSpan.FromDays(36525);
    /// <summary>How much of a server's text goes into a log line.</summary>
    public const int LoggedTextLength = 80;

    /// <summary>A request still out, with the callbacks it ends in; exactly one of them runs.</summary>
    sealed class Pending
    {
        public Action success, fail;
        public bool ended;
    }

    readonly List<Pending> pending = new();

    /// <summary>Asks for the network time; ends in exactly one of the callbacks: <paramref name="success"/>
    /// when a time was taken, else <paramref name="fail"/> (no answer, an error status, no date or a date
    /// that cannot be used, or the manager going away before the answer came).</summary>
    public void GetInternetTime(Action success, Action fail) => Ask(success, fail);

    void Ask(Action success, Action fail)
    {
        var request = new Pending { success = success, fail = fail };
        pending.Add(request);
        var routine = StartRoutine(NetworkTime(request));
        // An inactive manager cannot wait for an answer: the request fails at once.
        if (routine.isDone && !request.ended) End(request, ok: false);
    }

    public DateTimeOffset? GetCurrentTime() => internetTime;

    IEnumerator NetworkTime(Pending pendingRequest)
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
            End(pendingRequest, ok: false);
            yield break;
        }

        // A failed answer may carry a date, but it is not trusted: proxies and error pages send stale
        // or made-up ones. Whatever else goes wrong leaves an earlier network time as it was.
        if (result.status < 200 || result.status > 299)
        {
            Log.Warning($"TimeManager: {timeSourceUrl} answered with status {result.status}; its date is not trusted and the network time is unchanged.");
            End(pendingRequest, ok: false);
            yield break;
        }
        string date = result.GetHeader("date");
        if (string.IsNullOrEmpty(date))
        {
            Log.Warning($"TimeManager: the answer from {timeSourceUrl} has no date header; the network time is unchanged.");
            End(pendingRequest, ok: false);
            yield break;
        }
        if (!DateTime.TryParseExact(date, DateHeaderFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
        {
            Log.Error($"TimeManager: the date header \"{Outside(date)}\" from {timeSourceUrl} is not in the format \"{DateHeaderFormat}\"; the network time is unchanged.");
            End(pendingRequest, ok: false);
            yield break;
        }
        var time = new DateTimeOffset(parsed, TimeSpan.Zero);
        if (time > LatestNetworkTime)
        {
            Log.Error($"TimeManager: the date header \"{Outside(date)}\" from {timeSourceUrl} is too close to the end of the calendar to run on; the network time is unchanged.");
            End(pendingRequest, ok: false);
            yield break;
        }
        internetTime = time;

        if (isDebug) Log.Info("Global UTC time: " + internetTime.Value.ToString(CultureInfo.InvariantCulture));
        isInternetTimeExist = true;
        currentTimeDif = WholeSeconds(DeviceTime - internetTime.Value);
        sw = MonotonicStopwatch.StartNew(W.wallClock);
        End(pendingRequest, ok: true);
    }

    void End(Pending request, bool ok)
    {
        if (request.ended) return;
        request.ended = true;
        pending.Remove(request);
        (ok ? request.success : request.fail)?.Invoke();
    }

    /// <summary>Requests still out when the manager goes away fail, so their callers hear of them.</summary>
    void DropPending(string why)
    {
        if (pending.Count == 0) return;
        Log.Warning($"TimeManager: {pending.Count} time request{(pending.Count == 1 ? " was" : "s were")} dropped: {why}.");
        foreach (var request in pending.ToArray())
        {
            try { End(request, ok: false); }
            catch (Exception e) { Log.Exception(e, "TimeManager fail callback"); }
        }
    }

    protected internal override void OnDisabled()
    {
        // Deactivating the object stops its routines; disabling only the component does not.
        if (!sceneObject.activeInHierarchy) DropPending("the TimeManager was deactivated");
    }

    protected internal override void OnDestroyed() => DropPending("the TimeManager was destroyed");

    /// <summary>A server's text as it goes into the log: control characters shown as '?', and cut to
    /// <see cref="LoggedTextLength"/> characters.</summary>
    internal static string Outside(string text)
    {
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, LoggedTextLength) + 24);
        for (int i = 0; i < text.Length && i < LoggedTextLength; i++) shown.Append(char.IsControl(text[i]) ? '?' : text[i]);
        if (text.Length > LoggedTextLength) shown.Append($"… ({text.Length} characters)");
        return shown.ToString();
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
