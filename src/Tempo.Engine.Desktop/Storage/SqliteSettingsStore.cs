using Microsoft.Data.Sqlite;

namespace Tempo.Engine.Desktop;

/// <summary>
/// The settings store on the desktop: one row per key in the game's SQLite file, tagged with the
/// kind of value it holds; text is kept exactly as written. Each write is its own transaction and is
/// on disk when the call returns, unless the file has stopped taking writes and the store has gone to
/// memory (see <see cref="StoreDatabase"/>): a write is acknowledged when it returns with
/// <see cref="isDurable"/> still true. Writes made inside <see cref="WriteTogether"/> are held and go
/// to the file in one transaction when the group ends.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public readonly StoreDatabase database;
    readonly bool ownsDatabase;

    public SqliteSettingsStore(string path) : this(new StoreDatabase(path), ownsDatabase: true) { }

    public SqliteSettingsStore(StoreDatabase database, bool ownsDatabase = false)
    {
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        this.ownsDatabase = ownsDatabase;
    }

    /// <summary>False once the store lives in memory: nothing written from then on survives the run.</summary>
    public bool isDurable => !database.inMemory;

    // The writes of the group open on the thread that holds groupGate, by key (a deletion holds no
    // value); null outside a group. Other threads' calls go straight to the file meanwhile.
    readonly object groupGate = new();
    Dictionary<string, Held> held;

    readonly record struct Held(SettingKind kind, object value, bool deleted);

    bool InGroup => held != null && Monitor.IsEntered(groupGate);

    /// <summary>
    /// Holds every write made inside and commits them in one transaction at the end, so a crash or a
    /// kill keeps all of them or none. Reads inside see the held values. A nested group is part of the
    /// outer one; an exception undoes the writes of its own group and is rethrown. When the file stops
    /// taking writes at the commit, the whole group goes to memory with the change-over.
    /// </summary>
    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (groupGate)
        {
            if (held != null)
            {
                var before = new Dictionary<string, Held>(held);
                try { writes(); }
                catch { held = before; throw; }
                return;
            }
            held = new Dictionary<string, Held>();
            Dictionary<string, Held> group;
            try { writes(); }
            finally { group = held; held = null; }
            Commit(group);
        }
    }

    void Commit(Dictionary<string, Held> group)
    {
        if (group.Count == 0) return;
        try
        {
            database.Write(c =>
            {
                foreach (var (key, h) in group)
                {
                    if (h.deleted) Delete(c, key);
                    else Upsert(c, key, h.kind, h.value);
                }
            });
        }
        catch (SqliteException e)
        {
            Log.Error($"Could not save settings {string.Join(", ", group.Keys.Select(k => $"\"{k}\""))} in '{database.path}': {e.Message}");
        }
    }

    /// <summary>A held value as its reader returns it (a float is kept as SQLite takes it).</summary>
    static object Typed(Held h) => h.kind == SettingKind.Float ? (h.value is double d ? (float)d : float.NaN) : h.value;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (InGroup && held.TryGetValue(key, out var h)) return !h.deleted;
        try
        {
            return database.Read(c =>
            {
                using var cmd = Command(c, "SELECT 1 FROM settings WHERE key = $key;", key);
                return cmd.ExecuteScalar() != null;
            });
        }
        catch (SqliteException e) { Failed("read", key, e); return false; }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, SettingKind.Int, defaultValue, r => checked((int)r.GetInt64(0)));

    public float GetFloat(string key, float defaultValue = 0f) =>
        // SQLite keeps NaN as NULL.
        Read(key, SettingKind.Float, defaultValue, r => r.IsDBNull(0) ? float.NaN : (float)r.GetDouble(0));

    public string GetText(string key, string defaultValue = "") =>
        Read(key, SettingKind.Text, defaultValue, r => r.IsDBNull(0) ? "" : r.GetString(0));

    public void SetInt(string key, int value) => Write(key, SettingKind.Int, value);
    public void SetFloat(string key, float value) => Write(key, SettingKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);
    public void SetText(string key, string value) => Write(key, SettingKind.Text, value ?? "");

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (InGroup) { held[key] = new Held(default, null, deleted: true); return; }
        try { database.Write(c => Delete(c, key)); }
        catch (SqliteException e) { Failed("delete", key, e); }
    }

    /// <summary>Writes are durable already; this folds the journal into the main file.</summary>
    public void Flush()
    {
        try { database.Checkpoint(); }
        catch (SqliteException e) { Log.Error($"Settings could not be flushed to '{database.path}': {e.Message}"); }
    }

    T Read<T>(string key, SettingKind kind, T defaultValue, Func<SqliteDataReader, T> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (InGroup && held.TryGetValue(key, out var h))
        {
            if (h.deleted) return defaultValue;
            if (h.kind != kind) return OtherKind(key, (long)h.kind, kind, defaultValue);
            return (T)Typed(h);
        }
        try
        {
            return database.Read(c =>
            {
                using var cmd = Command(c, "SELECT value, kind FROM settings WHERE key = $key;", key);
                using var r = cmd.ExecuteReader();
                if (!r.Read()) return defaultValue;
                long stored = r.GetInt64(1);
                if (stored != (long)kind) return OtherKind(key, stored, kind, defaultValue);
                return value(r);
            });
        }
        catch (Exception e) when (e is SqliteException or OverflowException or InvalidCastException or FormatException)
        {
            Failed("read", key, e);
            return defaultValue;
        }
    }

    static T OtherKind<T>(string key, long stored, SettingKind kind, T defaultValue)
    {
        string held = Enum.IsDefined(typeof(SettingKind), (int)stored) ? Name((SettingKind)stored) : $"unknown ({stored})";
        Log.Warning($"Setting \"{key}\" holds a value of kind {held}, read as {Name(kind)}: using the default.");
        return defaultValue;
    }

    void Write(string key, SettingKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (InGroup) { held[key] = new Held(kind, value, deleted: false); return; }
        try { database.Write(c => Upsert(c, key, kind, value)); }
        catch (SqliteException e) { Failed("save", key, e); }
    }

    static void Upsert(SqliteConnection c, string key, SettingKind kind, object value)
    {
        using var cmd = Command(c,
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", key);
        cmd.Parameters.AddWithValue("$kind", (int)kind);
        cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
    }

    static void Delete(SqliteConnection c, string key)
    {
        using var cmd = Command(c, "DELETE FROM settings WHERE key = $key;", key);
        cmd.ExecuteNonQuery();
    }

    static SqliteCommand Command(SqliteConnection c, string sql, string key)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$key", key);
        return cmd;
    }

    void Failed(string what, string key, Exception e) =>
        Log.Error($"Could not {what} setting \"{key}\" in '{database.path}': {e.Message}");

    static string Name(SettingKind k) => k switch { SettingKind.Int => "integer", SettingKind.Float => "float", _ => "text" };

    public void Dispose()
    {
        if (ownsDatabase) database.Dispose();
    }
}
