namespace Tempo.Engine;

public enum SettingKind { Int, Float, Text }

/// <summary>
/// The key-value settings store. One key space holds three kinds of value; a key holds one kind and
/// the last writer wins. Reading a key as another kind gives the default (and a warning).
/// Every write is durable when the call returns.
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
}
