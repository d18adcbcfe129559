/*
 * Builds the run report as UTF-8 JSON in memory and returns the bytes; nothing here touches the
 * disk. Build writes the whole document in a fixed key order and hands the player section to
 * PlayerData. Numbers that may be fractional go through Seconds or Number down to NumberValue,
 * which handles what JSON cannot hold, while event parameters of unknown type go through Value.
 * The only shared state is the list of upgrade fields, found once by reflection.
 */
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo;

/// <summary>
/// The JSON report of a run (<c>--report FILE</c>): the scene, frames, game and wall seconds, each
/// level loaded with its outcome, the player's data where the scene has it, the publisher events
/// and the counts of error and warning lines. Times are game seconds rounded to 0.1 ms; two runs of
/// the same script and seed give the same bytes except for <c>wallSeconds</c>.
/// </summary>
public static class RunReport
{
    /// <summary>
    /// Reads the world, the options and the counter as they stand at the call, so it belongs after
    /// the run: an error logged later is missing from the counts.
    /// </summary>
    public static byte[] Build(World world, Options options, LogCounter counter, double wallSeconds, int exitCode, string stoppedBy)
    {
        var buffer = new MemoryStream();
        // A fixed newline keeps the bytes the same on every platform. The relaxed encoder leaves
        // quotes, ampersands and letters beyond ASCII readable, which suits a plain JSON file but
        // not text pasted into HTML.
        var settings = new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The writer holds its output back until it is flushed. Leaving this block disposes it,
        // which flushes into the buffer and leaves the buffer open, so the bytes may be read only
        // after the block.
        using (var json = new Utf8JsonWriter(buffer, settings))
        {
            json.WriteStartObject();
            json.WriteStartObject("scene");
            json.WriteNumber("index", world.loadedSceneIndex);
            json.WriteString("name", world.loadedSceneName);
            json.WriteEndObject();
            json.WriteString("mode", ModeName(options.mode));
            // A run without a seed reports 0, the same number a window recording gets in its
            // header.
            json.WriteNumber("seed", options.seed ?? 0);
            if (options.replayPath != null) json.WriteString("replay", options.replayPath);
            else json.WriteNull("replay");
            json.WriteNumber("frames", world.clock.frame);
            Seconds(json, "gameSeconds", world.clock.gameTime);
            Seconds(json, "wallSeconds", wallSeconds);
            json.WriteNumber("exitCode", exitCode);
            // Unlike "replay", which is written as null when absent, this key is left out
            // altogether when nothing is given.
            if (stoppedBy != null) json.WriteString("stoppedBy", stoppedBy);

            json.WriteStartArray("levels");
            foreach (var level in world.runRecord.levels)
            {
                json.WriteStartObject();
                json.WriteNumber("index", level.index);
                json.WriteString("name", level.name);
                Seconds(json, "loadedAt", level.loadedAt);
                json.WriteString("outcome", OutcomeName(level.outcome));
                // NaN marks a level that has no report time; it becomes null here, before Seconds
                // would turn it into the text "NaN".
                if (double.IsNaN(level.reportedAt)) json.WriteNull("reportedAt");
                else Seconds(json, "reportedAt", level.reportedAt);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            // Inactive objects are searched too, so player data on a switched-off object still
            // reaches the report.
            PlayerData(json, world.FindFirst<MainData>(includeInactive: true));

            json.WriteStartArray("sdkEvents");
            foreach (var e in world.runRecord.sdkEvents)
            {
                json.WriteStartObject();
                Seconds(json, "time", e.time);
                json.WriteString("name", e.name);
                // The "level" key appears only for events that carry a level number.
                if (e.levelNumber is int n) json.WriteNumber("level", n);
                json.WriteStartObject("parameters");
                foreach (var (key, value) in e.parameters)
                {
                    json.WritePropertyName(key);
                    Value(json, value);
                }
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartObject("log");
            json.WriteNumber("errors", counter.errors);
            json.WriteNumber("warnings", counter.warnings);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Money, the level index and every upgrade level the player data keeps, by field name
    /// (each field named "…UpgradeLevel", the "max…" counts aside); null where the scene has no player data.</summary>
    static void PlayerData(Utf8JsonWriter json, MainData data)
    {
        if (data == null) { json.WriteNull("player"); return; }
        json.WriteStartObject("player");
        Number(json, "money", data.money);
        json.WriteNumber("currentLevel", data.currentLevel);
        json.WriteStartObject("upgrades");
        // The field names become the JSON keys, so renaming such a field in MainData changes the
        // report.
        foreach (var field in UpgradeFields)
        {
            json.WriteNumber(field.Name, (int)field.GetValue(data));
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>
    /// Reflection promises no field order, so the names are sorted ordinally to keep the report
    /// stable. The int filter is what makes the cast in PlayerData valid. For example,
    /// "speedUpgradeLevel" would be kept and "maxSpeedUpgradeLevel" dropped.
    /// </summary>
    static readonly FieldInfo[] UpgradeFields = typeof(MainData).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(int) && f.Name.EndsWith("UpgradeLevel", StringComparison.Ordinal) && !f.Name.StartsWith("max", StringComparison.Ordinal))
        .OrderBy(f => f.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// Four decimals: 12.34567 is written as 12.3457. NaN and infinity pass through the rounding
    /// unchanged and end up as text.
    /// </summary>
    static void Seconds(Utf8JsonWriter json, string name, double seconds) => Number(json, name, Math.Round(seconds, 4));

    /// <summary>JSON has no NaN or infinity: those are written as text.</summary>
    static void Number(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        NumberValue(json, value);
    }

    static void NumberValue(Utf8JsonWriter json, double value)
    {
        // WriteNumberValue throws on NaN and infinity, which would lose the whole report.
        if (double.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes a value only, so the caller must have written the property name first.
    /// </summary>
    static void Value(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            // Each of these types fits in a long. ulong has its own case because values above
            // long.MaxValue would overflow the conversion.
            case int or long or short or byte or sbyte or ushort or uint: json.WriteNumberValue(Convert.ToInt64(value)); break;
            case ulong u: json.WriteNumberValue(u); break;
            // The float is widened to double, so 0.1f is written as 0.10000000149011612.
            case float f: NumberValue(json, f); break;
            case double d: NumberValue(json, d); break;
            case decimal m: json.WriteNumberValue(m); break;
            // Any other type becomes invariant text; an enum value, for instance, is written by
            // its name.
            default: json.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// A mode not listed here is reported as "window", so a new mode needs its own line.
    /// </summary>
    static string ModeName(RunMode mode) => mode switch
    {
        RunMode.Headless => "headless",
        RunMode.Screenshot => "screenshot",
        RunMode.BenchDraw => "bench-draw",
        _ => "window",
    };

    static string OutcomeName(LevelOutcome o) => o switch
    {
        LevelOutcome.Complete => "complete",
        LevelOutcome.Failed => "failed",
        _ => "none",
    };
}
