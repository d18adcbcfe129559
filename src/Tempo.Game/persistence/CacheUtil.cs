using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Typed, cached, write-through access to the settings store. The first read of a key fixes its value
/// for the run until a write of the same type changes it. 64-bit floats are stored as text with 15
/// significant digits, booleans as the integers 1 and 0. Each type has its own cache.
/// </summary>
public static class CacheUtil
{
    public static Dictionary<string, string> stringDictionary = new();
    public static Dictionary<string, int> intDictionary = new();
    public static Dictionary<string, double> doubleDictionary = new();
    public static Dictionary<string, float> floatDictionary = new();
    public static Dictionary<string, bool> boolDictionary = new();

    static CacheUtil()
    {
        // A new world is a new run: the caches go with it, the store keeps what was written.
        ClassState.Register(() =>
        {
            stringDictionary = new();
            intDictionary = new();
            doubleDictionary = new();
            floatDictionary = new();
            boolDictionary = new();
        });
    }

    const NumberStyles DoubleStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    static readonly CultureInfo Format = CultureInfo.InvariantCulture;

    public static string ToStoredText(double value) => value.ToString("G15", Format);

    public static string Get(string key, string defaultValue) => Cached(stringDictionary, key, defaultValue, SettingsStore.GetString);
    public static int Get(string key, int defaultValue) => Cached(intDictionary, key, defaultValue, SettingsStore.GetInt);
    public static float Get(string key, float defaultValue) => Cached(floatDictionary, key, defaultValue, SettingsStore.GetFloat);
    public static double Get(string key, double defaultValue) => Cached(doubleDictionary, key, defaultValue, ReadDouble);
    public static bool Get(string key, bool defaultValue) => Cached(boolDictionary, key, defaultValue, GetBool);

    /// <summary>The held value, or the store's (read once) which is then held for the run.</summary>
    static T Cached<T>(Dictionary<string, T> map, string key, T defaultValue, Func<string, T, T> read)
    {
        if (map.TryGetValue(key, out var held)) return held;
        var value = read(key, defaultValue);
        map[key] = value;
        return value;
    }

    /// <summary>A stored text that is not a number (NaN and the infinities included: no amount is either)
    /// is reported and read as the default; the store keeps the bad text until the key is next written.</summary>
    static double ReadDouble(string key, double defaultValue)
    {
        var text = SettingsStore.GetString(key, ToStoredText(defaultValue));
        if (double.TryParse(text, DoubleStyle, Format, out var value) && double.IsFinite(value)) return value;
        Log.Error($"CacheUtil: the stored value of \"{key}\" is not a number: \"{text}\"; using {ToStoredText(defaultValue)}.");
        return defaultValue;
    }

    public static void Set(string key, string newValue)
    {
        stringDictionary[key] = newValue;
        SettingsStore.SetString(key, newValue);
    }

    public static void Set(string key, int newValue)
    {
        intDictionary[key] = newValue;
        SettingsStore.SetInt(key, newValue);
    }

    public static void Set(string key, float newValue)
    {
        floatDictionary[key] = newValue;
        SettingsStore.SetFloat(key, newValue);
    }

    public static void Set(string key, double newValue)
    {
        doubleDictionary[key] = newValue;
        SettingsStore.SetString(key, ToStoredText(newValue));
    }

    public static void Set(string key, bool newValue)
    {
        boolDictionary[key] = newValue;
        SetBool(key, newValue);
    }

    public static bool GetBool(string key, bool defaultValue) =>
        SettingsStore.HasKey(key) ? SettingsStore.GetInt(key) != 0 : defaultValue;

    public static bool GetBool(string key) => SettingsStore.GetInt(key) != 0;

    public static void SetBool(string key, bool value) => SettingsStore.SetInt(key, value ? 1 : 0);
}
