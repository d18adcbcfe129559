using System.Collections.Concurrent;
using System.Reflection;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Development trace lines: <c>&lt;color=#RRGGBB&gt;ClassName: text&lt;/color&gt;</c>. The writing class
/// is named by the type argument; callers test their own <c>isDebug</c> first and only then build text.
/// </summary>
public static class DLog
{
    public const string FallbackColor = "#ffffff";

    public static void D<TCaller>() => D(typeof(TCaller));
    public static void D<TCaller>(string text) => D(typeof(TCaller), text);
    public static void D<TCaller>(Color color) => D(typeof(TCaller), color);
    public static void D<TCaller>(string text, Color color) => D(typeof(TCaller), text, color);

    // The same for callers that cannot be type arguments (static classes).
    public static void D(Type caller) => Write(GetString(null, TryGetColor(caller), GetCaller(caller)));
    public static void D(Type caller, string text) => Write(GetString(text, TryGetColor(caller), GetCaller(caller)));
    public static void D(Type caller, Color color) => Write(GetString(null, GetColor(color), GetCaller(caller)));
    public static void D(Type caller, string text, Color color) => Write(GetString(text, GetColor(color), GetCaller(caller)));

    static void Write(string line) => Log.Info(line);

    internal static string GetString(string text, string colorText, string caller) =>
        string.IsNullOrEmpty(text)
            ? "<color=" + colorText + ">" + caller + "</color>"
            : "<color=" + colorText + ">" + caller + ": " + text + "</color>";

    /// <summary>Each channel times 255, truncated toward zero, unclamped; alpha ignored.</summary>
    internal static string GetColor(Color color) =>
        string.Format("#{0:X2}{1:X2}{2:X2}", (int)(color.r * 255f), (int)(color.g * 255f), (int)(color.b * 255f));

    static readonly ConcurrentDictionary<Type, FieldInfo> colorFields = new();

    /// <summary>The class-wide <c>debugColor</c> of the caller, or the fallback for anything else.</summary>
    internal static string TryGetColor(Type caller)
    {
        try
        {
            var field = colorFields.GetOrAdd(caller, t => t.GetField("debugColor", BindingFlags.Public | BindingFlags.Static));
            if (field == null || field.FieldType != typeof(Color)) return FallbackColor;
            return GetColor((Color)field.GetValue(null));
        }
        catch
        {
            return FallbackColor;
        }
    }

    internal static string GetCaller(Type caller) => caller.Name;
}
