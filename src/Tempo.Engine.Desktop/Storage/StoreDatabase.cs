using Microsoft.Data.Sqlite;

namespace Tempo.Engine.Desktop;

/// <summary>
/// The one SQLite file the game keeps its settings and SDK events in. WAL journal with synchronous
/// FULL: a write is on disk when its statement returns. A file that cannot be opened or fails its
/// integrity check is moved aside under a timestamped name (never deleted) and a fresh file is used;
/// when even that fails the database lives in memory for this run and says so.
/// </summary>
public sealed class StoreDatabase : IDisposable
{
    public readonly string path;
    /// <summary>Where a damaged file was moved this run, or null.</summary>
    public string movedAsideTo { get; private set; }
    /// <summary>True when nothing reaches the disk this run (the file could not be used at all).</summary>
    public bool inMemory { get; private set; }

    readonly object gate = new();
    SqliteConnection connection;

    const string Schema = """
        CREATE TABLE IF NOT EXISTS settings (
            key   TEXT PRIMARY KEY NOT NULL,
            kind  INTEGER NOT NULL,
            value ANY
        );
        CREATE TABLE IF NOT EXISTS sdk_events (
            id         INTEGER PRIMARY KEY AUTOINCREMENT,
            time       TEXT NOT NULL,
            name       TEXT NOT NULL,
            level      INTEGER,
            parameters TEXT NOT NULL
        );
        SELECT key, kind, value FROM settings LIMIT 0;
        SELECT id, time, name, level, parameters FROM sdk_events LIMIT 0;
        """;

    public StoreDatabase(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        if (TryOpen(this.path, out var firstError)) return;

        movedAsideTo = MoveAside(this.path, out var moveError);
        if (movedAsideTo != null)
        {
            Log.Error($"The store file '{this.path}' could not be opened ({firstError}); it was moved to '{movedAsideTo}' and an empty store is used.");
            if (TryOpen(this.path, out var secondError)) return;
            Log.Error($"A fresh store file '{this.path}' could not be created either ({secondError}).");
        }
        else
        {
            Log.Error($"The store file '{this.path}' could not be opened ({firstError}) nor moved aside ({moveError}).");
        }
        OpenInMemory();
        Log.Error("Settings and events are kept in memory for this run only and will be lost when the game ends.");
    }

    bool TryOpen(string file, out string error)
    {
        SqliteConnection c = null;
        try
        {
            // No pooling: closing must really release the file (moving aside, reopening, tests).
            c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            c.Open();
            string mode = Scalar(c, "PRAGMA journal_mode=WAL;")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"journal mode is '{mode}', not WAL");
            Execute(c, "PRAGMA synchronous=FULL;");
            string check = Scalar(c, "PRAGMA quick_check;")?.ToString();
            if (check != "ok") throw new InvalidOperationException("integrity check failed: " + check);
            Execute(c, Schema);
            connection = c;
            error = null;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            c?.Dispose();
            error = e.Message;
            return false;
        }
    }

    void OpenInMemory()
    {
        inMemory = true;
        connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Execute(connection, Schema);
    }

    /// <summary>Moves the file (and its journal files) to "name.corrupt-yyyyMMdd-HHmmss[-n]"; returns the new path or null.</summary>
    static string MoveAside(string file, out string error)
    {
        error = null;
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string target = $"{file}.corrupt-{stamp}";
            for (int n = 2; Exists(target) || Exists(target + "-wal") || Exists(target + "-shm"); n++)
                target = $"{file}.corrupt-{stamp}-{n}";
            if (Directory.Exists(file)) Directory.Move(file, target);
            else if (File.Exists(file)) File.Move(file, target);
            else { error = "there is no file to move"; return null; }
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);

    /// <summary>Runs <paramref name="work"/> with the open connection, one caller at a time.</summary>
    internal T Use<T>(Func<SqliteConnection, T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(connection == null, this);
            return work(connection);
        }
    }

    internal void Use(Action<SqliteConnection> work) => Use(c => { work(c); return 0; });

    /// <summary>Copies the journal into the main file and empties it.</summary>
    public void Checkpoint() => Use(c => { if (!inMemory) Execute(c, "PRAGMA wal_checkpoint(TRUNCATE);"); });

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
