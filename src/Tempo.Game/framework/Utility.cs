using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Number, text and time helpers. <see cref="FormatK"/> writes every amount the player sees: small
/// numbers in full with thousands separators, large ones as three significant figures and a suffix.
/// Texts always use "," between thousands and "." before decimals.
/// </summary>
public static partial class Utility
{
    static readonly CultureInfo Numbers = CultureInfo.InvariantCulture;

    public static readonly string[] shortNotation =
    {
        "", "k", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc",
        "U", "D", "a", "j", "aa", "jj", "!", "!!", "ss", "dd", "nn",
    };

    public static readonly Color enabledColor = new(1, 1, 1, 1);
    public static readonly Color disabledColor = new(1, 1, 1, 0.5f);
    public static readonly Color exploredAlpha = new(1, 1, 1, 0.75f);
    public static readonly Color zeroAlpha = new(1, 1, 1, 0);

    public static int bonusTimeInSeconds;

    static Utility()
    {
        ClassState.Register(() => bonusTimeInSeconds = 0);
    }

    // ------------------------------------------------------------------ short money text

    /// <summary>
    /// The display text of <paramref name="target"/>. From <paramref name="maxValue"/> on it is divided
    /// by 1000 until its rounded value is below <paramref name="minValue"/> and gets the suffix of that
    /// step; with <paramref name="auto"/> the decimals give three significant figures. Null when the
    /// number is too large for the suffix table.
    /// </summary>
    public static string FormatK(double target, string lowDecimalFormat = "N0", double maxValue = 1000, double minValue = 1000,
        bool isIgnoreLowDecWhenLessThanMinValue = false, bool auto = true)
    {
        Span<char> text = stackalloc char[ShortTextRoom];
        int n = WriteK(text, target, lowDecimalFormat, maxValue, minValue, isIgnoreLowDecWhenLessThanMinValue, auto);
        // Only a grouped number of some 80 digits and more (a caller's own huge maxValue) needs more room.
        for (int room = 4 * ShortTextRoom; n == NoRoom; room *= 2)
        {
            text = new char[room];
            n = WriteK(text, target, lowDecimalFormat, maxValue, minValue, isIgnoreLowDecWhenLessThanMinValue, auto);
        }
        return n < 0 ? null : new string(text[..n]);
    }

    /// <summary>Room for every text <see cref="FormatK"/> gives with its usual limits.</summary>
    public const int ShortTextRoom = 128;
    /// <summary><see cref="WriteK"/>'s answer when the number is too large for the suffix table.</summary>
    public const int TooLarge = -1;
    /// <summary><see cref="WriteK"/>'s answer when the text does not fit.</summary>
    public const int NoRoom = -2;

    /// <summary>
    /// <see cref="FormatK"/>'s text written into <paramref name="destination"/>, with nothing allocated:
    /// the number of characters written, <see cref="TooLarge"/> where FormatK gives null, or
    /// <see cref="NoRoom"/>.
    /// </summary>
    public static int WriteK(Span<char> destination, double target, string lowDecimalFormat = "N0", double maxValue = 1000, double minValue = 1000,
        bool isIgnoreLowDecWhenLessThanMinValue = false, bool auto = true)
    {
        string format = lowDecimalFormat;
        string suffix;
        double value = target;
        int steps = 0;
        if (target >= maxValue)
        {
            value = target / 1000;
            int i = 1;
            // Past the last suffix there is no text to give, so there is no point in dividing further
            // (and an infinite amount would never get below minValue).
            while (MathF.Round((float)value, MidpointRounding.ToEven) >= minValue && i < shortNotation.Length)
            {
                value /= 1000;
                i++;
            }
            if (auto)
            {
                Span<char> text = stackalloc char[64];
                // The shortest round-trip text of a double is at most 24 characters.
                value.TryFormat(text, out int length, default, Numbers);
                int dot = text[..length].IndexOf('.');
                int n = dot < 0 ? length : dot;
                format = n switch { 3 => "N0", 2 => "N1", 4 or 5 => "N0", _ => "N2" };
            }
            if (i >= shortNotation.Length) return TooLarge;
            suffix = shortNotation[i];
            steps = i;
        }
        else
        {
            suffix = "";
            if (isIgnoreLowDecWhenLessThanMinValue && target > -minValue && target < minValue && target != 0) format = "N0";
        }
        if (!Write(destination, target, steps, value, format, out int written)) return NoRoom;
        if (!suffix.AsSpan().TryCopyTo(destination[written..])) return NoRoom;
        return written + suffix.Length;
    }

    /// <summary>
    /// Writes <paramref name="target"/> divided by 1000 <paramref name="steps"/> times in
    /// <paramref name="format"/>. The grouped formats ("N0", "N1", ...) round halves away from zero in
    /// decimal, on the number as it is written (1005 in thousands is 1.005, so "N2" gives 1.01, where
    /// the binary 1005 / 1000 lies just below the half); a value that rounds to nothing is written 0,
    /// never -0. <paramref name="divided"/> is the same number in binary, written when a decimal
    /// cannot hold it. False when it does not fit.
    /// </summary>
    static bool Write(Span<char> destination, double target, int steps, double divided, string format, out int written)
    {
        if (format != null && format.Length >= 2 && (format[0] == 'N' || format[0] == 'n')
            && int.TryParse(format.AsSpan(1), NumberStyles.None, Numbers, out int decimals) && decimals <= 15
            && double.IsFinite(target))
        {
            // Binary and decimal rounding differ only next to a half; elsewhere the binary value will do.
            double scaled = Math.Abs(divided) * Math.Pow(10, decimals);
            if (Math.Abs(scaled - Math.Floor(scaled) - 0.5) < 1e-6 && TryDecimal(target, 3 * steps, out decimal exact))
            {
                exact = Math.Round(exact, decimals, MidpointRounding.AwayFromZero);
                if (exact == 0) exact = 0m;
                return exact.TryFormat(destination, out written, format, Numbers);
            }
            divided = Math.Round(divided, decimals, MidpointRounding.AwayFromZero);
            if (divided == 0) divided = 0;
        }
        return divided.TryFormat(destination, out written, format, Numbers);
    }

    /// <summary>The shortest decimal text of <paramref name="value"/> (the one that reads back as the same
    /// double) with its point moved <paramref name="shift"/> places left, as a decimal; false when a
    /// decimal cannot hold it.</summary>
    static bool TryDecimal(double value, int shift, out decimal result)
    {
        result = 0m;
        Span<char> text = stackalloc char[48];
        if (!value.TryFormat(text, out int length, "R", Numbers)) return false;
        int e = text[..length].IndexOf('E');
        int exponent = 0, mantissa = length;
        if (e >= 0)
        {
            exponent = int.Parse(text[(e + 1)..length], NumberStyles.AllowLeadingSign, Numbers);
            mantissa = e;
        }
        // The shift goes into the exponent, so the one parse is exact (a decimal keeps 28 places).
        text[mantissa] = 'E';
        if (!(exponent - shift).TryFormat(text[(mantissa + 1)..], out int written, default, Numbers)) return false;
        return decimal.TryParse(text[..(mantissa + 1 + written)], NumberStyles.Float, Numbers, out result);
    }

    // ------------------------------------------------------------------ time texts

    /// <summary>Countdown text: "mm:ss", or "h:mm:ss" from one hour on (hours not limited to 24).
    /// One second is added first, so a countdown never shows 00:00 while time is left.</summary>
    public static string ConvertToTime(float seconds)
    {
        float shown = seconds + 1f;
        double ms = Math.Round((double)shown * 1000.0, MidpointRounding.AwayFromZero);
        // A countdown that has run past its end shows 00:00, not a negative time.
        if (!(ms > 0)) ms = 0;
        var t = TimeSpan.FromMilliseconds(ms);
        string rest = string.Format(Numbers, "{1:D2}:{2:D2}", 0, t.Minutes, t.Seconds);
        return t.TotalHours >= 1 ? ((long)t.TotalHours).ToString(Numbers) + ":" + rest : rest;
    }

    /// <summary>The stored exit time, in the seconds of <see cref="LocalTime"/>; 0 when none.</summary>
    public static double LastExitTime
    {
        get
        {
            var text = SettingsStore.GetString("lastExitTime", "0");
            if (double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Numbers, out var value)) return value;
            Log.Error($"Utility: the stored value of \"lastExitTime\" is not a number: \"{text}\"; reading it as 0.");
            return 0;
        }
        set => SettingsStore.SetString("lastExitTime", value.ToString(Numbers));
    }

    /// <summary>How long ago the last exit was, as "1 days, 2 hours, 3 minutes, 4 seconds" (zero parts
    /// left out, seconds always); null when no exit time is stored. Sets <see cref="bonusTimeInSeconds"/>.</summary>
    public static string DateTimeSinceLastExit()
    {
        double last = LastExitTime;
        if (last == 0) return null;
        bonusTimeInSeconds = (int)(LocalTime() - last);
        var span = TimeSpan.FromSeconds(bonusTimeInSeconds);
        int days = (int)span.TotalDays;
        int years = days / 365, months = days % 365 / 30, restDays = days % 365 % 30;
        var text = new System.Text.StringBuilder();
        if (years > 0) text.Append(years).Append(" years, ");
        if (months > 0) text.Append(months).Append(" months, ");
        if (restDays > 0) text.Append(restDays).Append(" days, ");
        if (span.Hours > 0) text.Append(span.Hours).Append(" hours, ");
        if (span.Minutes > 0) text.Append(span.Minutes).Append(" minutes, ");
        text.Append(span.Seconds).Append(" seconds");
        return text.ToString();
    }

    static IWallClock WallClock => World.Current?.wallClock ?? new SystemWallClock();

    /// <summary>Milliseconds since 1 January 1970 UTC.</summary>
    public static long DateToTimeUnix() => WallClock.UnixMilliseconds;

    /// <summary>Seconds from 1 January 1900 00:00 to the local date and time, read as it is.</summary>
    public static double LocalTime() => (WallClock.Now - new DateTime(1900, 1, 1)).TotalSeconds;

    // ------------------------------------------------------------------ numbers

    /// <summary><paramref name="value"/> cut toward zero to <paramref name="digits"/> decimals.</summary>
    public static float Truncate2(double value, int digits)
    {
        double p = Math.Pow(10, digits);
        return (float)(Math.Truncate(value * p) / p);
    }

    /// <summary><paramref name="num"/> rounded to <paramref name="digits"/> significant whole digits
    /// (12345 → 12000); numbers with no more whole digits than that stay as they are.</summary>
    public static double RoundToX(double num, int digits = 2)
    {
        if (!(num >= 0)) throw new ArgumentOutOfRangeException(nameof(num), num, "RoundToX needs a positive number.");
        double a = Math.Floor(Math.Log10(num) + 1);
        if (digits >= a) return num;
        double b = Math.Pow(10, a - digits);
        return Math.Round(num / b, MidpointRounding.ToEven) * b;
    }

    /// <summary><paramref name="num"/> rounded to a multiple of 10 to the power −<paramref name="digits"/>.</summary>
    public static double RoundToXFromEnd(double num, int digits = -1)
    {
        double p = Math.Pow(10, -digits);
        return Math.Round(num / p, MidpointRounding.ToEven) * p;
    }

    /// <summary><paramref name="num"/> rounded to a step that grows with its size: tens up to 10 000,
    /// hundreds up to ten million, thousands up to ten billion, ten thousands above.</summary>
    public static double RoundToXFromEnd(double num)
    {
        double p = num <= 10_000 ? 10 : num <= 10_000_000 ? 100 : num <= 10_000_000_000 ? 1000 : 10_000;
        return Math.Round(num / p, MidpointRounding.ToEven) * p;
    }

    /// <summary>The n-th Fibonacci number (Fib(1) = Fib(2) = 1); 0 for n ≤ 0.</summary>
    public static long Fib(int n)
    {
        if (n <= 0) return 0;
        long a = 0, b = 1;
        for (int i = 1; i < n; i++) (a, b) = (b, unchecked(a + b));
        return b;
    }

    /// <summary>x!; 1 for x ≤ 0.</summary>
    public static long Fac(int x)
    {
        long r = 1;
        for (long i = x; i > 1; i--) r = unchecked(r * i);
        return r;
    }

    /// <summary><paramref name="id"/> wrapped into 0 … length − 1 (−1 with length 5 gives 4); 0 when length is 0.</summary>
    public static int Repeat(int id, int length)
    {
        if (length == 0) return 0;
        float v = id - MathF.Floor((float)id / length) * length;
        if (v < 0) v = 0;
        else if (v > length) v = length;
        return (int)MathF.Round(v);
    }

    /// <summary>Shuffles <paramref name="a"/> in place (Fisher–Yates) and returns it. Each call uses a
    /// generator of its own, seeded from the world's random so runs can be replayed.</summary>
    public static T[] ShuffleArray<T>(T[] a)
    {
        var random = new Random(World.Current?.random.Next() ?? Environment.TickCount);
        for (int n = a.Length; n >= 2; n--)
        {
            int j = random.Next(n);
            (a[n - 1], a[j]) = (a[j], a[n - 1]);
        }
        return a;
    }

    /// <summary>The first run of decimal digits in <paramref name="str"/>.</summary>
    /// <exception cref="FormatException">The text holds no digit.</exception>
    /// <exception cref="OverflowException">The digits do not fit a 32-bit integer.</exception>
    public static int GetNumberFromString(string str)
    {
        int start = 0;
        while (start < str.Length && !char.IsAsciiDigit(str[start])) start++;
        if (start == str.Length) throw new FormatException($"\"{str}\" holds no number.");
        int end = start;
        while (end < str.Length && char.IsAsciiDigit(str[end])) end++;
        return int.Parse(str.AsSpan(start, end - start), NumberStyles.None, Numbers);
    }
}
