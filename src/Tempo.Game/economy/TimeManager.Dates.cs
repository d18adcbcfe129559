/*
 * Saves moments under string keys and tells whether they have been reached. Writes go through
 * Save, or through SaveSum when a span is added, and reads go through DTOLoad. Checks use either
 * internetTime, which is null until network time is known, or DeviceTime. DailyReward builds on
 * the same methods with one fixed key, holding the moment when the next reward opens.
 */
using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

// Dates kept under keys of the settings store, as decimal Unix milliseconds (UTC).
public sealed partial class TimeManager
{
    public bool IsDateExist(string key) => SettingsStore.HasKey(key);

    /// <summary>
    /// The key test matters: a missing date loads as the minimum date, which would otherwise count
    /// as reached.
    /// </summary>
    public bool IsNetDateReached(string key) => IsDateExist(key) && IsNetTimeMoreThanSavedValue(key);

    /// <summary>
    /// False while the network time is unknown. A time equal to the stored date counts as reached.
    /// </summary>
    internal bool IsNetTimeMoreThanSavedValue(string key) => internetTime != null && internetTime.Value >= DTOLoad(key);

    public bool IsLocalDateReached(string key) => IsDateExist(key) && IsCurrentTimeMoreThanSavedValue(key);

    internal bool IsCurrentTimeMoreThanSavedValue(string key) => DeviceTime >= DTOLoad(key);

    public void SetAvailableExactTime(string key, DateTimeOffset dt) => Save(key, dt);

    public void SetAvailableIn(string key, TimeSpan time, bool sinceCurrent)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SetAvailableIn {0}", time));
        // With 12:00 stored, 10:00 now and one hour to add, sinceCurrent saves 11:00; otherwise
        // the stored date moves to 13:00. Extending needs no network time.
        if (!IsDateExist(key) || sinceCurrent) SaveWithCurrentTime(key, time);
        else AddToExist(key, time);
    }

    internal void SaveWithCurrentTime(string key, TimeSpan add)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SaveWithCurrentTime {0} {1}", key, add));
        // The base is the network time, not the device clock, so without it nothing is saved and
        // the old date stays.
        if (internetTime == null)
        {
            Log.Error("Your value " + key + " cant be saved until you get net time!");
            return;
        }
        SaveSum(key, internetTime.Value, add);
    }

    internal void SaveWithNetTime(string key, TimeSpan add)
    {
        if (internetTime == null)
        {
            Log.Error("Your value cant be saved until you get net time!");
            return;
        }
        SaveSum(key, internetTime.Value, add);
    }

    /// <summary>
    /// A missing key counts from the minimum date, so check IsDateExist first, as SetAvailableIn
    /// does.
    /// </summary>
    internal void AddToExist(string key, TimeSpan add) => SaveSum(key, DTOLoad(key), add);

    internal void SaveWithSpecifiedValue(string key, DateTimeOffset dto) => Save(key, dto);

    public DateTimeOffset GetExact(string key) => DTOLoad(key);

    /// <summary>
    /// The date stored under the key; the minimum date when there is none. Text that is not a date
    /// this class wrote is reported and read as the minimum date, and stays in the store.
    /// </summary>
    internal DateTimeOffset DTOLoad(string key)
    {
        string text = SettingsStore.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return DateTimeOffset.MinValue;
        // The range test protects the conversion below, which throws for milliseconds outside the
        // calendar.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ms)
            && ms >= MinUnixMilliseconds && ms <= MaxUnixMilliseconds)
            return DateTimeOffset.FromUnixTimeMilliseconds(ms);
        Log.Error($"TimeManager: the date stored under \"{key}\" is not a number of milliseconds (\"{text}\"); the minimum date is used.");
        return DateTimeOffset.MinValue;
    }

    static readonly long MinUnixMilliseconds = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    static readonly long MaxUnixMilliseconds = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    internal TimeSpan GetTimeDifference(string key, bool isCurrentMore)
    {
        var stored = DTOLoad(key);
        // Needs a known network time: Value throws when internetTime is null.
        var now = internetTime.Value;
        var d = isCurrentMore ? now - stored : stored - now;
        // Hours, Minutes and Seconds are the parts of the span, so whole days and fractions are
        // dropped: 1 day 02:03:04.5 becomes 02:03:04.
        return new TimeSpan(d.Hours, d.Minutes, d.Seconds);
    }

    public TimeSpan GetDifference(string key, bool isCurrentMore)
    {
        var d = GetTimeDifference(key, isCurrentMore) + currentTimeDif;
        // Clamped after the correction is added: -3 seconds with a currentTimeDif of 5 gives 2,
        // not 0.
        if (d < TimeSpan.Zero) return TimeSpan.Zero;
        return WholeSeconds(d);
    }

    internal string ToStrInternetTime(TimeSpan add)
    {
        if (internetTime == null)
        {
            Log.Info("null time");
            return null;
        }
        return ToText(internetTime.Value + add);
    }

    /// <summary>
    /// The round trip drops anything below a millisecond and gives a UTC offset of zero. It throws
    /// while the network time is unknown.
    /// </summary>
    internal DateTimeOffset ToDTONetTimeAsUnixTime() =>
        DateTimeOffset.FromUnixTimeMilliseconds(internetTime.Value.ToUnixTimeMilliseconds());

    /// <summary>
    /// The invariant culture matches the parsing in DTOLoad, so saved text reads back under any
    /// device language.
    /// </summary>
    static string ToText(DateTimeOffset dt) => dt.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);

    static void Save(string key, DateTimeOffset dt) => SettingsStore.SetString(key, ToText(dt));

    static void SaveSum(string key, DateTimeOffset from, TimeSpan add)
    {
        // Compares against the limit moved back by the span, because from + add itself would
        // throw. One hour after the minimum date with -2 hours is refused, as it lies before the
        // minimum plus 2 hours.
        if ((add > TimeSpan.Zero && from > DateTimeOffset.MaxValue - add) || (add < TimeSpan.Zero && from < DateTimeOffset.MinValue - add))
        {
            Log.Error($"TimeManager: {from.ToString(CultureInfo.InvariantCulture)} + {add} is outside the calendar; \"{key}\" is left as it was.");
            return;
        }
        Save(key, from + add);
    }

    /// <summary>A reward that can be taken once a day, on the network time.</summary>
    public static class DailyReward
    {
        public const string LastRewardDateTime = "Last Reward Date Time";

        /// <summary>
        /// Logs when the manager is missing; the callers then save nothing or return the minimum
        /// date, false or zero.
        /// </summary>
        static TimeManager Manager
        {
            get
            {
                var m = Instance;
                if (m == null) Log.Error("TimeManager: there is no TimeManager in the scene; the daily reward cannot be read or saved.");
                return m;
            }
        }

        /// <summary>
        /// Stores the next opening, not the time of taking: taken at 10:00, the key holds 10:00 the
        /// next day.
        /// </summary>
        public static void Time_DailyTaken() => Manager?.SaveWithNetTime(LastRewardDateTime, TimeSpan.FromHours(24));
        /// <summary>
        /// A date 24 hours in the past counts as reached at once, so the first reward is open.
        /// </summary>
        public static void Time_BackTo_ForFirstTime() => Manager?.SaveWithNetTime(LastRewardDateTime, TimeSpan.FromHours(-24));
        public static void Time_TestDebugSetActive() => Manager?.SaveWithNetTime(LastRewardDateTime, TimeSpan.FromSeconds(5));
        public static DateTimeOffset Time_GetBackTo() => Manager?.DTOLoad(LastRewardDateTime) ?? DateTimeOffset.MinValue;
        /// <summary>
        /// True once the stored moment has been reached. With no stored date it is true as soon as
        /// the network time is known.
        /// </summary>
        public static bool Is24HoursLeft() => Manager?.IsNetTimeMoreThanSavedValue(LastRewardDateTime) ?? false;

        public static TimeSpan GetCurrentTimeDifference()
        {
            var m = Manager;
            if (m == null) return TimeSpan.Zero;
            // Throws while the network time is unknown, so call it after that has arrived. Unlike
            // GetDifference, it does not add currentTimeDif.
            var d = m.GetTimeDifference(LastRewardDateTime, isCurrentMore: false);
            return d < TimeSpan.Zero ? TimeSpan.Zero : d;
        }
    }
}
