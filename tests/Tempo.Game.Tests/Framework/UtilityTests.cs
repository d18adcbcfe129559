/*
 * Pins down the static Utility helpers: short number texts, time texts, the time since the last
 * exit, rounding and number functions, and the shuffle. Most cases are plain input and expected
 * output. The clock, settings and shuffle tests first create a Scenario, although it is never
 * passed on: Utility reads the clock, the stored settings, the log and the random seed from the
 * world it sets up. That is why a Scenario must exist before those calls.
 */
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class UtilityTests
{
    /// <summary>
    /// From 1000 up, amounts get three significant figures and a suffix. The number of decimals is
    /// picked before rounding, so 9999 (9.999k) keeps two and becomes 10.00k. The suffix moves on
    /// when rounding would reach 1000: 999500 gives 1.00M, not 1000k. Below 1000 no suffix is added
    /// even when rounding gets there, as 999.7 shows. Negative amounts are written in full, and
    /// -0.4 loses its sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(2.5, "3")]
    [InlineData(-2.5, "-3")]
    [InlineData(-0.4, "0")]
    [InlineData(999, "999")]
    [InlineData(999.4, "999")]
    [InlineData(999.7, "1,000")]
    [InlineData(1000, "1.00k")]
    [InlineData(1234, "1.23k")]
    [InlineData(1500, "1.50k")]
    [InlineData(9999, "10.00k")]
    [InlineData(15000, "15.0k")]
    [InlineData(99999, "100.0k")]
    [InlineData(150000, "150k")]
    [InlineData(999499, "999k")]
    [InlineData(999500, "1.00M")]
    [InlineData(999999, "1.00M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2.5e9, "2.50B")]
    [InlineData(1e66, "1.00nn")]
    [InlineData(-5000, "-5,000")]
    [InlineData(-1234567.6, "-1,234,568")]
    [InlineData(600, "600")]
    [InlineData(1800, "1.80k")]
    public void FormatK_with_the_arguments_every_caller_passes(double value, string expected)
    {
        Assert.Equal(expected, Utility.FormatK(value, "N0", 1000, 1000, false, true));
        // The short call must match the long one, which fixes the default arguments.
        Assert.Equal(expected, Utility.FormatK(value));
    }

    [Fact]
    public void FormatK_rounds_every_whole_amount_in_decimal_with_halves_going_up()
    {
        // Three significant figures worked out in whole numbers: 1005 is 1.005k, a half, so 1.01k.
        static string Expected(int n) => n switch
        {
            < 10_000 => Tenths((n + 5) / 10, 100),
            < 100_000 => Tenths((n + 50) / 100, 10),
            _ => ((n + 500) / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "k",
        };
        // Takes the amount already rounded to hundredths or tenths of a thousand. For 1005, q is
        // (1005 + 5) / 10 = 101, so 101 / 100 = 1 and 101 % 100 = 1, padded to "01": 1.01k.
        // Without the padding it would read 1.1k.
        static string Tenths(int q, int unit) =>
            $"{q / unit}.{(q % unit).ToString(unit == 100 ? "00" : "0", System.Globalization.CultureInfo.InvariantCulture)}k";

        // Mismatches are collected, so that one run reports all of them instead of stopping at the
        // first.
        var wrong = new List<string>();
        // Ends at 999,499, because from 999,500 on the text changes to M, which Expected does not
        // cover.
        for (int n = 1000; n <= 999_499; n++)
        {
            string got = Utility.FormatK(n);
            if (got != Expected(n)) wrong.Add($"{n}: {got}, not {Expected(n)}");
        }
        Assert.Empty(wrong);
        Assert.Equal("1.01k", Utility.FormatK(1005));
        Assert.Equal("2.14k", Utility.FormatK(2135));
        // The double nearest to 1.005 lies slightly below it, so rounding the binary value would
        // give 1.00. The expected 1.01 needs rounding on the decimal digits, and the negative case
        // shows halves going away from zero.
        Assert.Equal("1.01", Utility.FormatK(1.005, "N2"));
        Assert.Equal("-1.01", Utility.FormatK(-1.005, "N2"));
        // A binary amount just under a half stays under it.
        Assert.Equal("1.00k", Utility.FormatK(1004.9999999999999));
    }

    /// <summary>
    /// 1e66 still has a suffix in the table above; a thousand times that has none. The result is
    /// null, not an empty text, so a caller has to be ready for it.
    /// </summary>
    [Theory]
    [InlineData(1e69)]
    [InlineData(double.PositiveInfinity)]
    public void FormatK_past_the_last_suffix_gives_no_text(double value) => Assert.Null(Utility.FormatK(value));

    [Fact]
    public void FormatK_other_arguments()
    {
        Assert.Equal("12.35", Utility.FormatK(12.345, "N2"));
        // 0.125 and 1.25 are exact in binary, so they are true halves: rounding to even would give
        // 0.12 and 1.2.
        Assert.Equal("0.13", Utility.FormatK(0.125, "N2"));
        Assert.Equal("1.3", Utility.FormatK(1.25, "N1"));
        // The flag drops the decimals of a small amount, but zero keeps its "0.00".
        Assert.Equal("12", Utility.FormatK(12.345, "N2", isIgnoreLowDecWhenLessThanMinValue: true));
        Assert.Equal("0.00", Utility.FormatK(0, "N2", isIgnoreLowDecWhenLessThanMinValue: true));
        // With auto off the given format is used as it is and the amount stays in thousands, where
        // the automatic form would move on to M.
        Assert.Equal("1,234.5k", Utility.FormatK(1234500, "N1", 1000, 10000, auto: false));
        // Below a huge maxValue a huge amount is written in full, however long.
        Assert.Equal(1e200.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Utility.FormatK(1e200, "N0", double.MaxValue));
        Assert.Equal(1e300.ToString("N2", System.Globalization.CultureInfo.InvariantCulture), Utility.FormatK(1e300, "N2", double.MaxValue));
    }

    /// <summary>
    /// One second is added, then the fraction is cut: 58.4 becomes 59.4 and shows 00:59. Results
    /// below zero are held at 00:00. Hours are not turned into days, so 90000 s reads 25:00:01.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:01")]
    [InlineData(-1f, "00:00")]
    [InlineData(-30f, "00:00")]
    [InlineData(58.4f, "00:59")]
    [InlineData(59f, "01:00")]
    [InlineData(3598f, "59:59")]
    [InlineData(3599f, "1:00:00")]
    [InlineData(3661.5f, "1:01:02")]
    [InlineData(90000f, "25:00:01")]
    public void ConvertToTime_adds_a_second_and_shows_hours_only_when_needed(float seconds, string expected) =>
        Assert.Equal(expected, Utility.ConvertToTime(seconds));

    [Fact]
    public void DateTimeSinceLastExit_names_the_non_zero_parts_and_always_the_seconds()
    {
        var s = new Scenario();
        Assert.Null(Utility.DateTimeSinceLastExit());

        double now = Utility.LocalTime();
        // 90061 is 86400 + 3600 + 60 + 1, one of each part. The exact match relies on the world
        // clock standing still, as no frame is stepped. The call also leaves the difference in
        // bonusTimeInSeconds.
        Utility.LastExitTime = now - 90061;
        Assert.Equal("1 days, 1 hours, 1 minutes, 1 seconds", Utility.DateTimeSinceLastExit());
        Assert.Equal(90061, Utility.bonusTimeInSeconds);

        Utility.LastExitTime = now - 30;
        Assert.Equal("30 seconds", Utility.DateTimeSinceLastExit());

        // 400 days split into a year of 365, a month of 30 and 5 days, with no calendar involved.
        // The 7200 s give 2 hours; the zero minutes are left out while the zero seconds stay.
        double longAgo = now - (400 * 86400 + 7200);
        Utility.LastExitTime = longAgo;
        Assert.Equal("1 years, 1 months, 5 days, 2 hours, 0 seconds", Utility.DateTimeSinceLastExit());
        Assert.Equal(longAgo.ToString(System.Globalization.CultureInfo.InvariantCulture), s.settings.GetText("lastExitTime"));
    }

    [Fact]
    public void LocalTime_and_unix_time_read_the_world_clock()
    {
        var s = new Scenario();
        s.wallClock.localOffset = TimeSpan.FromHours(2);
        var local = new DateTime(2026, 12, 17, 19, 44, 12);
        // With the offset of two hours, 19:44:12 on the local clock is 17:44:12 UTC. LocalTime
        // counts seconds on the local clock, DateToTimeUnix milliseconds in UTC.
        Assert.Equal((local - new DateTime(1900, 1, 1)).TotalSeconds, Utility.LocalTime());
        Assert.Equal(new DateTimeOffset(2026, 12, 17, 17, 44, 12, TimeSpan.Zero).ToUnixTimeMilliseconds(), Utility.DateToTimeUnix());
    }

    [Fact]
    public void A_stored_exit_time_that_is_not_a_number_reads_as_none_with_an_error()
    {
        var s = new Scenario();
        s.settings.SetText("lastExitTime", "yesterday");
        Assert.Null(Utility.DateTimeSinceLastExit());
        Assert.Contains(s.log.Errors, e => e.Contains("lastExitTime") && e.Contains("yesterday"));
        // The unreadable text is left in the settings, not cleared or overwritten.
        Assert.Equal("yesterday", s.settings.GetText("lastExitTime"));
    }

    [Fact]
    public void Number_helpers()
    {
        // 12345 and 125 keep their two leading digits, while 12.5 comes back unchanged.
        Assert.Equal(12000, Utility.RoundToX(12345));
        Assert.Equal(12.5, Utility.RoundToX(12.5));
        Assert.Equal(120, Utility.RoundToX(125));          // halves to the even neighbour
        Assert.Equal(0, Utility.RoundToX(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utility.RoundToX(-5));

        // The second argument counts decimals, and a negative one rounds to the left of the point:
        // -1 means tens.
        Assert.Equal(1230, Utility.RoundToXFromEnd(1234.0, -1));
        Assert.Equal(1.23, Utility.RoundToXFromEnd(1.234, 2), 10);
        // Without that argument the step grows with the amount: tens for 9994, hundreds for
        // 123456, thousands for eight digits and ten thousands for eleven.
        Assert.Equal(9990, Utility.RoundToXFromEnd(9994.0));
        Assert.Equal(123500, Utility.RoundToXFromEnd(123456.0));
        Assert.Equal(12_346_000, Utility.RoundToXFromEnd(12_345_678.0));
        Assert.Equal(12_345_680_000, Utility.RoundToXFromEnd(12_345_678_901.0));

        Assert.Equal(1.23f, Utility.Truncate2(1.239, 2));
        // Cuts towards zero; rounding down would give -1.24.
        Assert.Equal(-1.23f, Utility.Truncate2(-1.239, 2));

        Assert.Equal(new long[] { 0, 1, 1, 2, 3, 5, 8 }, Enumerable.Range(0, 7).Select(Utility.Fib));
        Assert.Equal(12586269025L, Utility.Fib(50));
        Assert.Equal(1, Utility.Fac(0));
        Assert.Equal(120, Utility.Fac(5));
        // 20! is the largest factorial that fits in a long.
        Assert.Equal(2432902008176640000L, Utility.Fac(20));

        // A length of 0 gives 0 instead of a division error, and -1 wraps round to 4, where the %
        // operator would give -1.
        Assert.Equal(0, Utility.Repeat(7, 0));
        Assert.Equal(2, Utility.Repeat(7, 5));
        Assert.Equal(4, Utility.Repeat(-1, 5));
        Assert.Equal(0, Utility.Repeat(10, 5));

        // Reading stops after the first run of digits, so the 7 is not joined on. The eleven-digit
        // number does not fit in an int.
        Assert.Equal(42, Utility.GetNumberFromString("Level 42 (b7)"));
        Assert.Throws<FormatException>(() => Utility.GetNumberFromString("none"));
        Assert.Throws<OverflowException>(() => Utility.GetNumberFromString("x99999999999"));
    }

    [Fact]
    public void ShuffleArray_permutes_in_place_and_repeats_with_the_world_seed()
    {
        int[] Shuffled(int seed)
        {
            // The Scenario is created only for its effect: its seed restarts the random numbers
            // the shuffle draws from.
            _ = new Scenario(seed: seed);
            var a = Enumerable.Range(0, 20).ToArray();
            Assert.Same(a, Utility.ShuffleArray(a));
            return a;
        }
        var first = Shuffled(7);
        // Sorting the result gives back the full range, so nothing is lost or doubled. The order
        // is known to differ because the seed is fixed.
        Assert.Equal(Enumerable.Range(0, 20), first.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        Assert.Equal(first, Shuffled(7));
        Assert.Empty(Utility.ShuffleArray(Array.Empty<int>()));
    }
}
