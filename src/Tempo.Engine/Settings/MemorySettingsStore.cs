/*
 * Keeps settings in one dictionary whose entries pair a value with its kind. The setters write
 * that tag, and the typed getters share one generic read that checks it before casting. Nothing
 * reaches disk, so values last only as long as the object.
 */
namespace Tempo.Engine;

/// <summary>The settings store kept in memory, for tests and throwaway runs.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, (SettingKind kind, object value)> values = new();
    public int flushCount;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Read(key, SettingKind.Int, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Read(key, SettingKind.Float, defaultValue);
    public string GetText(string key, string defaultValue = "") => Read(key, SettingKind.Text, defaultValue);

    T Read<T>(string key, SettingKind kind, T defaultValue)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        // Kinds are not converted: after SetInt("a", 3), GetFloat("a", 1f) warns and returns 1,
        // although HasKey("a") is true.
        if (v.kind != kind)
        {
            Log.Warning($"Setting \"{key}\" holds a {v.kind.ToString().ToLowerInvariant()}, read as {kind.ToString().ToLowerInvariant()}: using the default.");
            return defaultValue;
        }
        return (T)v.value;
    }

    public void SetInt(string key, int value) => values[key] = (SettingKind.Int, value);
    public void SetFloat(string key, float value) => values[key] = (SettingKind.Float, value);
    /// <summary>
    /// Null is stored as empty text, so reading a stored text never gives null.
    /// </summary>
    public void SetText(string key, string value) => values[key] = (SettingKind.Text, value ?? "");
    public void DeleteKey(string key) => values.Remove(key);
    public void Flush() => flushCount++;
}
