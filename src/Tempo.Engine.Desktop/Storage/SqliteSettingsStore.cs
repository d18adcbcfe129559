using Microsoft.Data.Sqlite;

namespace Tempo.Engine.Desktop;

/// <summary>
/// The settings store on the desktop: one row per key in the game's SQLite file, tagged with the
/// kind of value it holds; text is kept exactly as written. Each write is its own transaction and is
/// on disk when the call returns, unless the file has stopped taking writes and the store has gone to
/// memory (see <see cref="StoreDatabase"/>): a write is acknowledged when it returns with
/// <see cref="isDurable"/> still true.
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

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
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
        try
        {
            database.Write(c =>
            {
                using var cmd = Command(c, "DELETE FROM settings WHERE key = $key;", key);
                cmd.ExecuteNonQuery();
            });
        }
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
        try
        {
            return database.Read(c =>
            {
                using var cmd = Command(c, "SELECT value, kind FROM settings WHERE key = $key;", key);
                using var r = cmd.ExecuteReader();
                if (!r.Read()) return defaultValue;
                long stored = r.GetInt64(1);
                if (stored != (long)kind)
                {
                    string held = Enum.IsDefined(typeof(SettingKind), (int)stored) ? Name((SettingKind)stored) : $"unknown ({stored})";
                    Log.Warning($"Setting \"{key}\" holds a value of kind {held}, read as {Name(kind)}: using the default.");
                    return defaultValue;
                }
                return value(r);
            });
        }
        catch (Exception e) when (e is SqliteException or OverflowException or InvalidCastException or FormatException)
        {
            Failed("read", key, e);
            return defaultValue;
        }
    }

    void Write(string key, SettingKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            database.Write(c =>
            {
                using var cmd = Command(c,
                    "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
                    "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", key);
                cmd.Parameters.AddWithValue("$kind", (int)kind);
                cmd.Parameters.AddWithValue("$value", value);
                cmd.ExecuteNonQuery();
            });
        }
        catch (SqliteException e) { Failed("save", key, e); }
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
