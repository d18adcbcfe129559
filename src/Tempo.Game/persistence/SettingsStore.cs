/*
 * Forwards string-keyed reads and writes to the settings object of the current world, holding no
 * values itself. CacheUtil sits on top and keeps what it has read, so a write or delete made
 * directly here does not change a value CacheUtil already holds. Reads pass a default down with
 * the key, and the overloads without one use 0 or empty text.
 */
using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The platform settings store, one operation for one. With <see cref="IsShowSettingsStore"/> on, each
/// operation first writes a red trace line.
/// </summary>
public static class SettingsStore
{
    public static bool IsShowSettingsStore;
    public static readonly Color traceColor = new(1, 0, 0, 1);

    static SettingsStore()
    {
        // The flag is static and would otherwise outlive the world it was switched on in.
        ClassState.Register(() => IsShowSettingsStore = false);
    }

    /// <summary>
    /// Looked up on each call, so operations follow a change of world; a saved reference would keep
    /// pointing at the old one.
    /// </summary>
    static ISettingsStore Store => World.Current.settings;
    static void Trace(string text) => DLog.D(typeof(SettingsStore), text, traceColor);
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The key goes in as an argument, not as part of the format, so braces in a key cannot break
    /// the formatting.
    /// </summary>
    static string F2(string format, object a, object b) => string.Format(CultureInfo.InvariantCulture, format, a, b);

    public static bool HasKey(string key)
    {
        if (IsShowSettingsStore) Trace("PP.HasKey(" + key + ")");
        return Store.HasKey(key);
    }

    public static int GetInt(string key)
    {
        if (IsShowSettingsStore) Trace("PP.GetInt(" + key + ")");
        // An absent key and a stored 0 look alike here, which is why CacheUtil.GetBool with a
        // default asks HasKey first.
        return Store.GetInt(key, 0);
    }

    public static int GetInt(string key, int value)
    {
        if (IsShowSettingsStore) Trace(F2("PP.GetInt({0},{1})", key, value));
        return Store.GetInt(key, value);
    }

    public static float GetFloat(string key)
    {
        if (IsShowSettingsStore) Trace("PP.GetFloat(" + key + ")");
        return Store.GetFloat(key, 0f);
    }

    public static float GetFloat(string key, float value)
    {
        if (IsShowSettingsStore) Trace(F2("PP.GetFloat({0},{1})", key, F(value)));
        return Store.GetFloat(key, value);
    }

    public static string GetString(string key)
    {
        if (IsShowSettingsStore) Trace("PP.GetString(" + key + ")");
        return Store.GetText(key, "");
    }

    public static string GetString(string key, string value)
    {
        if (IsShowSettingsStore) Trace("PP.GetString(" + key + "," + value + ")");
        return Store.GetText(key, value);
    }

    public static void SetInt(string key, int i)
    {
        if (IsShowSettingsStore) Trace(F2("PP.SetInt({0},{1})", key, i));
        Store.SetInt(key, i);
    }

    public static void SetFloat(string key, float f)
    {
        if (IsShowSettingsStore) Trace(F2("PP.SetFloat({0},{1})", key, F(f)));
        Store.SetFloat(key, f);
    }

    public static void SetString(string key, string s)
    {
        if (IsShowSettingsStore) Trace("PP.SetString(" + key + "," + s + ")");
        // CacheUtil's doubles also arrive here, already turned into text.
        Store.SetText(key, s);
    }

    public static void DeleteKey(string key)
    {
        if (IsShowSettingsStore) Trace("PP.DeleteKey()");
        Store.DeleteKey(key);
    }

    public static void Save()
    {
        if (IsShowSettingsStore) Trace("PP.Save()");
        Store.Flush();
    }

    /// <summary>The writes of one player action as one step: a kill or a crash keeps all of them or none.</summary>
    public static void WriteTogether(Action writes) => Store.WriteTogether(writes);

    /// <summary>Deliberately leaves the store untouched: wiping everything is not a game operation.</summary>
    public static void DeleteAll()
    {
        if (IsShowSettingsStore) Trace("PP.DeleteAll");
    }
}
