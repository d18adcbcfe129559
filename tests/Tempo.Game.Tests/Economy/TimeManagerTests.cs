/*
 * Exercises TimeManager's network clock, the dates it saves and the DailyReward timer built on it.
 * Answers come from the scenario's FakeHttp, from HeldHttp, or from DesktopHttp talking to a
 * LocalHttpServer on this machine. The service and its answer must be ready before Place, which
 * sends the start-up request; stepped frames then carry that request to its end. Three clocks are
 * kept apart: frames move with s.Step, the device clock moves when a test changes s.wallClock, and
 * real time limits the wait in StepUntil.
 */
using System.Diagnostics;
using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Tests;
using static Tempo.Game.TimeManager;

namespace Tempo.Game.Tests.Economy;

public sealed class TimeManagerTests : IDisposable
{
    /// <summary>
    /// The same instant as ServerTime, written as an HTTP date. Change both together, day name
    /// included, because a day name that does not fit the date is refused.
    /// </summary>
    const string ServerDate = "Thu, 17 Dec 2026 17:44:12 GMT";
    static readonly DateTimeOffset ServerTime = new(2026, 12, 17, 17, 44, 12, TimeSpan.Zero);

    readonly Scenario s = new();
    readonly List<IDisposable> toClose = new();

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so servers and clients
    /// are closed after every test, in the order they were added.
    /// </summary>
    public void Dispose() { foreach (var d in toClose) d.Dispose(); }

    /// <summary>
    /// A null date leaves the header out, while an empty string adds it with an empty value; the
    /// Answers table uses both.
    /// </summary>
    LocalHttpServer Server(string date = ServerDate, int status = 200)
    {
        var server = new LocalHttpServer { status = status };
        if (date != null) server.headers.Add(("Date", date));
        toClose.Add(server);
        return server;
    }

    /// <summary>
    /// Replaces the scenario's FakeHttp, so call it before Place if the start-up request is to use
    /// a real connection, and after WithNetworkTime, which casts the service to FakeHttp.
    /// </summary>
    DesktopHttp UseRealHttp()
    {
        var http = new DesktopHttp();
        toClose.Add(http);
        s.world.services.http = http;
        return http;
    }

    /// <summary>Puts a time manager asking <paramref name="url"/> into the scene: its request starts at once.</summary>
    TimeManager Place(string url, float timeout = 10f)
    {
        var o = new SceneObject("TimeManager");
        var tm = o.Add<TimeManager>();
        // Both settings are written before the object enters the scene, because placing it already
        // sends the start-up request.
        tm.timeSourceUrl = url;
        tm.requestTimeout = timeout;
        s.world.Place(o);
        return tm;
    }

    /// <summary>Steps frames (the device clock standing still) until the condition holds or 20 s of real time pass.</summary>
    void StepUntil(Func<bool> condition)
    {
        // Real time bounds the wait because the answer comes over a real connection; the
        // one-millisecond sleep leaves the server time to work between frames.
        var real = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(20), "the time request did not end");
            s.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Frames whose length also passes on the device clock, as in a real run.</summary>
    void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock advances before the step, so the frame finds its own length already on the
            // device clock.
            s.wallClock.Advance(TimeSpan.FromSeconds(s.driver.frameTime));
            s.Step();
        }
    }

    /// <summary>
    /// Header names are looked up without regard to case, as HTTP requires.
    /// </summary>
    static HttpResult Answer(string date, int status = 200) => new()
    {
        status = status,
        headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Date"] = date },
    };

    /// <summary>A manager that got its network time from a fake answer, a frame ago.</summary>
    TimeManager WithNetworkTime(DateTimeOffset? deviceUtc = null)
    {
        // The device time and the prepared answer must be set before Place sends the request; the
        // one step afterwards lets the finished answer be taken.
        if (deviceUtc != null) s.wallClock.utc = deviceUtc.Value.UtcDateTime;
        ((FakeHttp)s.world.services.http).next = Answer(ServerDate);
        var tm = Place("http://time.test/");
        s.Step();
        Assert.True(tm.isInternetTimeExist);
        return tm;
    }

    [Fact]
    public void The_date_header_of_a_local_server_sets_the_network_time_which_then_advances_with_the_frames()
    {
        var server = Server();
        UseRealHttp();
        TimeManager.isDebug = true;
        s.wallClock.utc = new DateTime(2026, 12, 17, 18, 44, 12, DateTimeKind.Utc); // the device is an hour ahead

        var tm = Place(server.url);
        Assert.False(tm.isInternetTimeExist);
        StepUntil(() => tm.isInternetTimeExist);

        Assert.Equal(ServerTime, tm.GetCurrentTime());
        // currentTimeDif is device time minus network time: 18:44:12 less 17:44:12 gives plus one
        // hour.
        Assert.Equal(TimeSpan.FromHours(1), tm.currentTimeDif);
        Assert.Contains("Global UTC time: 12/17/2026 17:44:12 +00:00", s.log.Texts(LogLevel.Info));
        Assert.StartsWith("GET / HTTP/1.1", Assert.Single(server.Requests));

        Play(120); // two seconds at 60 frames a second
        var now = tm.GetCurrentTime().Value;
        // Whole milliseconds per frame; the fractions are carried, not lost.
        Assert.InRange(now, ServerTime.AddSeconds(2).AddMilliseconds(-1), ServerTime.AddSeconds(2));
        Assert.Equal(TimeSpan.Zero, now - tm.ToDTONetTimeAsUnixTime());
    }

    /// <summary>
    /// Setting utc makes the date jump, unlike Advance, with which Play lets time pass. Neither the
    /// three-day jump nor ten frames without Advance may move the network time.
    /// </summary>
    [Fact]
    public void Changing_the_device_date_does_not_move_the_network_time()
    {
        var tm = WithNetworkTime();
        s.wallClock.utc = s.wallClock.utc.AddDays(3);
        s.Step(10);
        Assert.Equal(ServerTime, tm.GetCurrentTime());
    }

    /// <summary>
    /// A failed connection drops the time obtained before and sets internetTime to null. An answer
    /// with a bad status keeps it, as the redirect test checks.
    /// </summary>
    [Fact]
    public void A_refused_connection_takes_the_network_error_path_and_clears_an_earlier_time()
    {
        var server = Server();
        UseRealHttp();
        var tm = Place(server.url);
        StepUntil(() => tm.isInternetTimeExist);

        TimeManager.isDebug = true;
        tm.timeSourceUrl = $"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/";
        int succeeded = 0, failed = 0;
        tm.GetInternetTime(() => succeeded++, () => failed++);
        StepUntil(() => failed > 0);

        Assert.Equal(0, succeeded);
        Assert.Equal(1, failed);
        Assert.Null(tm.internetTime);
        Assert.False(tm.isInternetTimeExist);
        Assert.Contains("NETWORK ERROR", s.log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// Two requests reach the silent server, the start-up one and the explicit one, each with a
    /// timeout of 0.3 s of real time. The five frames finish before that, which shows that the wait
    /// does not block stepping.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_ends_in_the_network_error_path_at_the_timeout_while_frames_go_on()
    {
        var server = Server();
        server.silent = true;
        UseRealHttp();
        var tm = Place(server.url, timeout: 0.3f);
        int failed = 0;
        tm.GetInternetTime(null, () => failed++);

        s.Step(5);
        Assert.Equal(5, s.frame); // frames ran while the request was out
        Assert.Equal(0, failed);
        StepUntil(() => failed > 0);

        Assert.False(tm.isInternetTimeExist);
        Assert.Null(tm.internetTime);
        Assert.Equal(2, server.Requests.Length);
    }

    /// <summary>
    /// Needs TimeManager.isDebug to be off when the test begins, as the flag is static and the last
    /// check expects silence. FakeHttp has no prepared answer here, which plays the part of a
    /// missing network.
    /// </summary>
    [Fact]
    public void The_default_source_is_a_public_https_root_page_and_without_a_network_it_fails_quietly()
    {
        var tm = Place(TimeManager.DefaultTimeSourceUrl);
        s.Step();

        Assert.Equal(TimeManager.DefaultTimeSourceUrl, Assert.Single(((FakeHttp)s.world.services.http).requests));
        Assert.Matches("^https://[^/]+/$", TimeManager.DefaultTimeSourceUrl);
        Assert.False(tm.isInternetTimeExist);
        Assert.DoesNotContain("NETWORK ERROR", s.log.Texts()); // only with the debug switch
    }

    /// <summary>
    /// Both the start-up request and the explicit one log NETWORK ERROR, hence two lines, but
    /// failed counts one, because the start-up request carries none of the test's callbacks.
    /// isDebug is set before Place so that the first line is logged too.
    /// </summary>
    [Fact]
    public void Without_a_source_address_nothing_is_asked_and_the_network_error_path_is_taken()
    {
        TimeManager.isDebug = true;
        var tm = Place("");
        int failed = 0;
        tm.GetInternetTime(null, () => failed++);
        s.Step();

        Assert.Empty(((FakeHttp)s.world.services.http).requests);
        Assert.Equal(1, failed);
        Assert.Equal(2, s.log.Count("NETWORK ERROR"));
    }

    /// <summary>
    /// The last column is a fragment of the expected log text. The date in the year 9999 is well
    /// formed, but DateTimeOffset ends less than a second later, so a clock started there would
    /// have no room to run on.
    /// </summary>
    public static TheoryData<int, string, string> Answers => new()
    {
        // status, date header, the log line that refuses it (null: the time is taken)
        { 200, ServerDate, null },
        { 204, ServerDate, null },
        { 503, ServerDate, "answered with status 503; its date is not trusted" },
        { 500, null, "answered with status 500" },
        { 200, null, "has no date header" },
        { 200, "", "has no date header" },
        { 200, "2026-12-17T17:44:12Z", "is not in the format" },
        { 200, "Fri, 17 Dec 2026 17:44:12 GMT", "is not in the format" }, // the day name does not match the date
        { 200, "Fri, 31 Dec 9999 23:59:59 GMT", "too close to the end of the calendar" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_a_successful_answer_with_a_usable_date_sets_the_network_time_and_each_request_ends_in_one_callback(int status, string date, string refusal)
    {
        var server = Server(date, status);
        UseRealHttp();
        var tm = Place(server.url);
        int succeeded = 0, failed = 0;
        tm.GetInternetTime(() => succeeded++, () => failed++);
        // Waits until both requests have arrived and the routines have ended, so that the log
        // holds the outcome of both before its lines are counted.
        StepUntil(() => server.Requests.Length == 2 && s.world.routines.Count == 0);
        Play(30); // the clock runs on, or stays unset, without a fault

        bool sets = refusal == null;
        Assert.Equal(sets, tm.isInternetTimeExist);
        // Play(30) adds 30/60 s, or 500 ms; the lower bound allows for one millisecond still
        // carried as a fraction.
        if (sets) Assert.InRange(tm.internetTime.Value, ServerTime.AddMilliseconds(499), ServerTime.AddMilliseconds(500));
        else Assert.Null(tm.internetTime);
        Assert.Equal((sets ? 1 : 0, sets ? 0 : 1), (succeeded, failed));
        if (sets) Assert.Empty(s.log.Warnings.Concat(s.log.Errors));
        else Assert.Equal(2, s.log.Lines.Count(l => l.level >= LogLevel.Warning && l.text.Contains(refusal))); // the start-up request too
        Assert.DoesNotContain(s.log.Lines, l => l.text.Contains("Exception"));
    }

    /// <summary>
    /// The server keeps answering 302 to /again, so following it does not end by itself.
    /// WithNetworkTime runs first because it needs FakeHttp, and the five extra steps would bring a
    /// second callback to light.
    /// </summary>
    [Fact]
    public void A_redirect_loop_fails_once_and_a_failed_answer_leaves_an_earlier_time_running()
    {
        var tm = WithNetworkTime();
        var server = Server(date: ServerDate, status: 302);
        server.headers.Add(("Location", "/again"));
        UseRealHttp();
        tm.timeSourceUrl = server.url;
        int succeeded = 0, failed = 0;
        tm.GetInternetTime(() => succeeded++, () => failed++);
        StepUntil(() => failed + succeeded > 0);
        s.Step(5);

        Assert.Equal((0, 1), (succeeded, failed));
        Assert.True(server.Requests.Length > 10); // it was followed for a while, then given up
        Assert.True(tm.isInternetTimeExist);
        Assert.Equal(ServerTime, tm.internetTime); // the device clock stood still
        Assert.Contains(s.log.Warnings, w => w.Contains("answered with status 302"));
    }

    [Fact]
    public void A_huge_date_header_is_cut_in_the_log()
    {
        // The header has 17 + 60,000 + 5 = 60,022 characters. The log line must state that full
        // length while staying under 400 characters itself.
        string date = "Thu, 17 Dec 2026 " + new string('9', 60_000) + "\u001b[31m";
        var server = Server(date);
        UseRealHttp();
        var tm = Place(server.url);
        int failed = 0;
        tm.GetInternetTime(null, () => failed++);
        StepUntil(() => failed > 0 && s.world.routines.Count == 0);

        var errors = s.log.Errors.Where(e => e.Contains("is not in the format")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.True(e.Length < 400, $"{e.Length} characters logged");
            Assert.Contains($"… ({date.Length} characters)", e);
        });
        Assert.Equal("a?b", TimeManager.Outside("a\u001bb"));
    }

    /// <summary>Requests that stay out until the test answers them.</summary>
    sealed class HeldHttp : IHttp
    {
        public readonly List<TaskCompletionSource<HttpResult>> held = new();
        /// <summary>
        /// The address and the timeout are ignored, so these tasks end when the test sets their
        /// result and not before.
        /// </summary>
        public Task<HttpResult> Get(string url, TimeSpan timeout)
        {
            var t = new TaskCompletionSource<HttpResult>();
            held.Add(t);
            return t.Task;
        }
    }

    /// <summary>
    /// Whichever way the manager goes away, its request ends in one failure. The held tasks then
    /// receive a good date, and this late answer may neither set the time nor call back again.
    /// </summary>
    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("inactive from the start")]
    public void A_request_whose_manager_goes_away_fails_once(string how)
    {
        var http = new HeldHttp();
        s.world.services.http = http;
        var tm = Place("http://time.test/");
        int succeeded = 0, failed = 0;
        // Place has already sent the start-up request, so this case covers a GetInternetTime call
        // made on an inactive object.
        if (how == "inactive from the start") tm.sceneObject.SetActive(false);
        tm.GetInternetTime(() => succeeded++, () => failed++);
        if (how == "deactivated") tm.sceneObject.SetActive(false);
        if (how == "destroyed") World.DestroyObject(tm.sceneObject);
        s.Step(2);
        foreach (var t in http.held) t.SetResult(Answer(ServerDate));
        s.Step(2);

        Assert.Equal((0, 1), (succeeded, failed));
        Assert.False(tm.isInternetTimeExist);
    }

    /// <summary>
    /// Is24HoursLeft turns true when the stored moment is reached, not while 24 hours remain. With
    /// 24 h less 1 s gone it is false and the difference is 1 s; at exactly 24 h it is true and the
    /// difference is zero. Each Advance is followed by a step, in which the network time catches
    /// up.
    /// </summary>
    [Fact]
    public void The_daily_reward_is_due_24_hours_after_it_was_taken_on_the_network_time()
    {
        var tm = WithNetworkTime();
        var t = tm.internetTime.Value;

        DailyReward.Time_DailyTaken();
        Assert.Equal(t.AddHours(24).ToUnixTimeMilliseconds().ToString(), s.settings.GetText(DailyReward.LastRewardDateTime));
        Assert.False(DailyReward.Is24HoursLeft());
        Assert.Equal(t.AddHours(24), DailyReward.Time_GetBackTo());

        s.wallClock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        s.Step();
        Assert.False(DailyReward.Is24HoursLeft());
        Assert.Equal(TimeSpan.FromSeconds(1), DailyReward.GetCurrentTimeDifference());

        s.wallClock.Advance(TimeSpan.FromSeconds(1));
        s.Step();
        Assert.True(DailyReward.Is24HoursLeft());
        Assert.Equal(TimeSpan.Zero, DailyReward.GetCurrentTimeDifference());

        // Moves the due moment to five seconds after the current network time, replacing the one
        // that was just reached.
        DailyReward.Time_TestDebugSetActive();
        Assert.Equal(TimeSpan.FromSeconds(5), DailyReward.GetCurrentTimeDifference());

        DailyReward.Time_BackTo_ForFirstTime();
        Assert.True(DailyReward.Is24HoursLeft());
    }

    /// <summary>
    /// FakeHttp has no answer prepared, so the network time stays null and the saves are refused,
    /// leaving the old text of the key in place.
    /// </summary>
    [Fact]
    public void Saving_on_the_network_time_before_it_arrived_logs_and_leaves_the_key_alone()
    {
        var tm = Place("http://time.test/");
        s.Step();
        s.settings.SetText("chest", "123");

        tm.SaveWithNetTime("chest", TimeSpan.FromHours(1));
        tm.SaveWithCurrentTime("chest", TimeSpan.FromHours(1));
        DailyReward.Time_DailyTaken();

        Assert.Equal("123", s.settings.GetText("chest"));
        Assert.False(s.settings.HasKey(DailyReward.LastRewardDateTime));
        Assert.Contains("Your value cant be saved until you get net time!", s.log.Errors);
        Assert.Contains("Your value chest cant be saved until you get net time!", s.log.Errors);
        Assert.Contains("SaveWithCurrentTime chest 01:00:00", s.log.Texts(LogLevel.Info));
        // Read as Unix milliseconds, 123 lies in 1970 and is long past. The answer is still false,
        // because there is no network time to compare it with.
        Assert.False(tm.IsNetDateReached("chest"));
        Assert.Null(tm.ToStrInternetTime(TimeSpan.Zero));
        Assert.Contains("null time", s.log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// With sinceCurrent false the span is added to the stored date, or to the network time while
    /// the key is absent: t + 10 min, then t + 20 min. With sinceCurrent true the stored date is
    /// passed over and the result is t + 10 min again.
    /// </summary>
    [Fact]
    public void Set_available_in_starts_from_the_network_time_or_adds_to_the_stored_date()
    {
        var tm = WithNetworkTime();
        var t = tm.internetTime.Value;

        tm.SetAvailableIn("gift", TimeSpan.FromMinutes(10), sinceCurrent: false);
        Assert.Equal(t.AddMinutes(10), tm.GetExact("gift"));
        tm.SetAvailableIn("gift", TimeSpan.FromMinutes(10), sinceCurrent: false);
        Assert.Equal(t.AddMinutes(20), tm.GetExact("gift"));
        tm.SetAvailableIn("gift", TimeSpan.FromMinutes(10), sinceCurrent: true);
        Assert.Equal(t.AddMinutes(10), tm.GetExact("gift"));
        Assert.Equal(3, s.log.Count("SetAvailableIn 00:10:00"));

        // Dates are stored as whole Unix milliseconds and the fraction is cut, not rounded: 1.7 ms
        // becomes 1.
        tm.SetAvailableExactTime("exact", t.AddMilliseconds(1.7));
        Assert.Equal((t.ToUnixTimeMilliseconds() + 1).ToString(), s.settings.GetText("exact"));
        Assert.Equal(s.settings.GetText("exact"), tm.ToStrInternetTime(TimeSpan.FromMilliseconds(1)));
    }

    /// <summary>
    /// A lead of 26 h 3 min 4.5 s becomes 2:03:04, because GetTimeDifference drops whole days and
    /// milliseconds. It keeps the sign: with isCurrentMore the stored date is subtracted from the
    /// current time, giving -2:03:04. The floor at zero is checked on GetDifference, where five
    /// minutes past counts as zero.
    /// </summary>
    [Fact]
    public void Differences_drop_whole_days_and_never_go_below_zero()
    {
        var tm = WithNetworkTime();
        var t = tm.internetTime.Value;

        tm.SaveWithSpecifiedValue("ahead", t.AddHours(26).AddMinutes(3).AddSeconds(4).AddMilliseconds(500));
        Assert.Equal(new TimeSpan(2, 3, 4), tm.GetTimeDifference("ahead", isCurrentMore: false));
        Assert.Equal(new TimeSpan(-2, -3, -4), tm.GetTimeDifference("ahead", isCurrentMore: true));

        tm.SaveWithSpecifiedValue("past", t.AddMinutes(-5));
        Assert.Equal(TimeSpan.Zero, tm.GetDifference("past", isCurrentMore: false));
        Assert.Equal(TimeSpan.FromMinutes(5), tm.GetDifference("past", isCurrentMore: true));
    }

    /// <summary>
    /// The stored date is 18:14:12. The network clock says 17:44:12, so it is not reached; the
    /// device says 18:44:12, so it is. The expected 90 minutes equal the 30 from network time to
    /// that date plus the 60 of currentTimeDif.
    /// </summary>
    [Fact]
    public void With_the_device_an_hour_ahead_network_checks_use_the_network_time_and_local_checks_the_device()
    {
        var tm = WithNetworkTime(ServerTime.AddHours(1));
        Assert.Equal(TimeSpan.FromHours(1), tm.currentTimeDif);

        tm.SaveWithSpecifiedValue("shop", ServerTime.AddMinutes(30));
        Assert.False(tm.IsNetDateReached("shop"));
        Assert.True(tm.IsLocalDateReached("shop"));
        Assert.Equal(TimeSpan.FromMinutes(90), tm.GetDifference("shop", isCurrentMore: false));
        // An absent key counts as not reached, although DTOLoad gives it a date in year 1, which
        // is long past.
        Assert.False(tm.IsNetDateReached("absent"));
        Assert.False(tm.IsLocalDateReached("absent"));
    }

    /// <summary>
    /// -62135596800000 is the Unix millisecond count of 1 January of year 1, the date also returned
    /// for a missing value, so it loads without an error. The unreadable texts differ in kind: not
    /// a number, not whole, too large for a 64-bit integer, and, with 18 digits, within that
    /// integer's range but past the year 9999.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("-62135596800000", false)]
    [InlineData("soon", true)]
    [InlineData("12.5", true)]
    [InlineData("99999999999999999999", true)]
    [InlineData("999999999999999999", true)]
    public void Loading_a_date_absent_empty_or_unreadable(string text, bool error)
    {
        var tm = Place("http://time.test/");
        if (text != null) s.settings.SetText("k", text);

        var date = tm.DTOLoad("k");

        if (text == "0") Assert.Equal(DateTimeOffset.UnixEpoch, date);
        else Assert.Equal(new DateTimeOffset(1, 1, 1, 0, 0, 0, TimeSpan.Zero), date);
        Assert.Equal(error, s.log.Errors.Any(e => e.Contains("\"k\"") && e.Contains(text ?? "?")));
        if (text != null) Assert.Equal(text, s.settings.GetText("k")); // nothing is lost
    }

    /// <summary>
    /// An absent key loads as the first day of year 1, so taking one day away would fall below
    /// DateTimeOffset.MinValue.
    /// </summary>
    [Fact]
    public void A_date_pushed_off_the_calendar_is_refused_with_an_error()
    {
        var tm = Place("http://time.test/");
        tm.AddToExist("k", TimeSpan.FromDays(-1));
        Assert.False(s.settings.HasKey("k"));
        Assert.Contains(s.log.Errors, e => e.Contains("outside the calendar"));
    }

    /// <summary>
    /// The network comes up after Place, and the cache keeps its old answer through the pause until
    /// the resume refreshes it. IsReachable sees a changed service at once, and carrier data counts
    /// as reachable just as the local network does.
    /// </summary>
    [Fact]
    public void Reachability_is_cached_and_refreshed_on_resume_and_when_asked()
    {
        var net = (FixedReachability)s.world.services.reachability;
        var tm = Place("http://time.test/");
        net.value = Reachability.ViaLocalAreaNetwork;
        Assert.False(tm.IsReachableCache());

        s.world.SetPaused(true);
        Assert.False(tm.IsReachableCache());
        s.world.SetPaused(false);
        Assert.True(tm.IsReachableCache());

        net.value = Reachability.NotReachable;
        Assert.True(tm.IsReachableCache());
        Assert.False(tm.IsReachable());
        net.value = Reachability.ViaCarrierData;
        Assert.True(tm.IsReachable());
    }

    [Fact]
    public void A_second_manager_logs_and_destroys_its_own_object()
    {
        var first = Place("http://time.test/");
        var second = Place("http://time.test/");
        s.Step();

        Assert.Same(first, TimeManager.Instance);
        Assert.False(second.sceneObject.IsAlive());
        Assert.Contains("Destroying TimeManager, caused by one singleton instance", s.log.Texts(LogLevel.Info));
        // One request for two managers shows that the second asks for no time of its own before
        // its object goes.
        Assert.Single(((FakeHttp)s.world.services.http).requests);
    }
}
