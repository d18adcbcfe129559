namespace Tempo.Engine;

public enum SettingKind { Int, Float, Text }

/// <summary>
/// The key-value settings store. One key space holds three kinds of value; a key holds one kind and
/// the last writer wins. Reading a key as another kind gives the default (and a warning).
/// Every write is durable when the call returns; <see cref="WriteTogether"/> makes several writes one
/// durable step.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetText(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetText(string key, string value);
    void DeleteKey(string key);
    void Flush();

    /// <summary>
    /// Runs <paramref name="writes"/> as one step. A store that keeps its values through a crash keeps
    /// either every write made inside or none of them (a reward paid and the level raised, say): reads
    /// inside see the writes made so far, a group inside a group is part of it, and an exception inside
    /// undoes the writes of its group before it goes on to the caller. A store that loses everything in
    /// a crash anyway (this default) runs the writes as they come, and an exception keeps those before it.
    /// </summary>
    void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        writes();
    }
}
