using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tempo.Engine.Desktop;

public sealed record StoredSdkEvent(long id, DateTime time, string name, int? levelNumber, IReadOnlyDictionary<string, object> parameters);

/// <summary>
/// The publisher's SDK on the desktop: there is no publisher, so every event is kept in the game's
/// SQLite file (table sdk_events, time in UTC) and written to the log. A failed write is logged and
/// never reaches the game.
/// </summary>
public sealed class SqliteSdk : IPublisherSdk, IDisposable
{
    public const string SetUpEvent = "set_up", MissionStartedEvent = "mission_started",
        MissionCompleteEvent = "mission_complete", MissionFailedEvent = "mission_failed";

    public readonly StoreDatabase database;
    /// <summary>
    /// False when the database is shared, as in DesktopServices, where the settings store uses the
    /// same one and disposing this object must leave it open.
    /// </summary>
    readonly bool ownsDatabase;
    readonly Func<DateTime> utcNow;

    public SqliteSdk(string path, Func<DateTime> utcNow = null) : this(new StoreDatabase(path), utcNow, ownsDatabase: true) { }

    public SqliteSdk(StoreDatabase database, Func<DateTime> utcNow = null, bool ownsDatabase = false)
    {
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.ownsDatabase = ownsDatabase;
    }

    public void SetUp() => Record(SetUpEvent, null, null);
    public void MissionStarted(int levelNumber, IReadOnlyDictionary<string, object> parameters) => Record(MissionStartedEvent, levelNumber, parameters);
    public void MissionComplete(IReadOnlyDictionary<string, object> parameters) => Record(MissionCompleteEvent, null, parameters);
    public void MissionFailed(IReadOnlyDictionary<string, object> parameters) => Record(MissionFailedEvent, null, parameters);

    void Record(string name, int? level, IReadOnlyDictionary<string, object> parameters)
    {
        string json = ToJson(parameters);
        // Kept to the millisecond, with further digits cut off: 12:00:00.1239 is stored as
        // 12:00:00.123Z. A DateTime of unspecified kind is taken as local time here.
        string time = utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        Log.Info(level == null ? $"SDK: {name} {json}" : $"SDK: {name} level {level} {json}");
        try
        {
            // StoreDatabase may run this twice: if the file refuses the write, it rolls back and
            // repeats the work in memory. The time and JSON are computed outside, so the repeat
            // inserts the same values.
            database.Write(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "INSERT INTO sdk_events (time, name, level, parameters) VALUES ($time, $name, $level, $parameters);";
                cmd.Parameters.AddWithValue("$time", time);
                cmd.Parameters.AddWithValue("$name", name);
                cmd.Parameters.AddWithValue("$level", level.HasValue ? level.Value : DBNull.Value);
                cmd.Parameters.AddWithValue("$parameters", json);
                cmd.ExecuteNonQuery();
            });
        }
        catch (SqliteException e)
        {
            Log.Error($"SDK event {name} could not be stored in '{database.path}': {e.Message}");
        }
    }

    /// <summary>Every stored event, oldest first.</summary>
    public List<StoredSdkEvent> ReadEvents() => database.Read(c =>
    {
        var list = new List<StoredSdkEvent>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, time, name, level, parameters FROM sdk_events ORDER BY id;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // The quoted 'Z' is matched as a plain character and carries no zone, so
            // AssumeUniversal supplies UTC and AdjustToUniversal keeps the result from being
            // turned into local time.
            var time = DateTime.ParseExact(r.GetString(1), "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            list.Add(new StoredSdkEvent(r.GetInt64(0), time, r.GetString(2), r.IsDBNull(3) ? null : r.GetInt32(3), FromJson(r.GetString(4))));
        }
        return list;
    });

    static string ToJson(IReadOnlyDictionary<string, object> parameters)
    {
        if (parameters == null || parameters.Count == 0) return "{}";
        try { return JsonSerializer.Serialize(Plain(parameters, new HashSet<object>(ReferenceEqualityComparer.Instance), 0)); }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            // Something the serializer cannot take (a cycle, a pointer): keep what it says of itself.
            var texts = new Dictionary<string, string>();
            foreach (var (k, v) in parameters) texts[k] = Convert.ToString(v, CultureInfo.InvariantCulture);
            return JsonSerializer.Serialize(texts);
        }
    }

    /// <summary>
    /// The parameters with every collection in them made a list of objects and every map a map of
    /// texts to objects, which give the same JSON. The game compiled to native code has serializer
    /// code for those, not for a collection of every value type (an int[] there failed and the whole
    /// event fell back to texts).
    /// </summary>
    static object Plain(object value, HashSet<object> open, int depth)
    {
        if (value is null or string || value.GetType().IsPrimitive || value is decimal) return value;
        // Bytes are written as base64 text, and a map with keys of other kinds as the serializer knows them.
        if (value is not System.Collections.IEnumerable || value is byte[]) return value;
        if (value is System.Collections.IDictionary keyed)
            foreach (var key in keyed.Keys)
                if (key is not string && !key.GetType().IsPrimitive) return value;
        if (depth >= 64) throw new JsonException("the parameters are nested deeper than 64");
        if (!open.Add(value)) throw new JsonException("the parameters hold themselves");
        try
        {
            if (value is System.Collections.IDictionary map)
            {
                var plain = new Dictionary<string, object>();
                foreach (System.Collections.DictionaryEntry e in map)
                    plain[Convert.ToString(e.Key, CultureInfo.InvariantCulture)] = Plain(e.Value, open, depth + 1);
                return plain;
            }
            if (value is IEnumerable<KeyValuePair<string, object>> pairs)
            {
                var plain = new Dictionary<string, object>();
                foreach (var (k, v) in pairs) plain[k] = Plain(v, open, depth + 1);
                return plain;
            }
            var list = new List<object>();
            foreach (var item in (System.Collections.IEnumerable)value) list.Add(Plain(item, open, depth + 1));
            return list;
        }
        finally { open.Remove(value); }
    }

    static IReadOnlyDictionary<string, object> FromJson(string json)
    {
        var map = new Dictionary<string, object>();
        using var doc = JsonDocument.Parse(json);
        foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = Value(p.Value);
        return map;
    }

    /// <summary>
    /// Types are not fully restored: an int 3 returns as a long, 2.5 as a double, and an array such
    /// as [1,2] as its JSON text. The results do not depend on the JsonDocument, which FromJson
    /// disposes before the map is used.
    /// </summary>
    static object Value(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        _ => e.GetRawText(),
    };

    public void Dispose()
    {
        if (ownsDatabase) database.Dispose();
    }
}
