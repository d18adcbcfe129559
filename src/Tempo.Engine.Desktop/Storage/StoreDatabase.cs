using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tempo.Engine.Desktop;

/// <summary>
/// The one SQLite file the game keeps its settings and SDK events in: WAL journal with synchronous
/// FULL, so a write is on disk when its call returns.
///
/// Opening looks at the file first without writing to it. A file SQLite calls damaged (not a
/// database, malformed, failing its quick check) or that belongs to another program (tables or
/// columns that are not ours) is moved aside untouched under a timestamped name, never deleted, and a
/// fresh file is used. A file that is merely busy, read-only or on a full disk is never moved.
///
/// No call waits on the file for more than <see cref="FrameWait"/> (<see cref="OpenWait"/> while
/// opening). When the file is locked by another program past that, or refuses a write (read-only,
/// immutable, disk full, an I/O error), the store changes to memory for the rest of the run: what the
/// file held is copied over as far as it can be read (see <see cref="ReadWithoutIndex"/> for a file
/// SQLite cannot open as usual on a full disk), the call is carried out there, one warning is
/// logged and the player is told once (<see cref="PlayerNotices"/>). From then on nothing reaches the
/// disk: a write is acknowledged (on disk, and safe from a crash) exactly when its call returns with
/// <see cref="inMemory"/> still false.
///
/// A copy of the game started on a data folder that another copy holds opens the file with
/// <see cref="BesideAnotherCopy"/>: it reads what the file holds into memory the same way, without
/// writing to it, and never touches it again.
/// </summary>
public sealed class StoreDatabase : IDisposable
{
    public static readonly TimeSpan OpenWait = TimeSpan.FromMilliseconds(500);
    public static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(100);
    public const string NoticeKey = "store";

    public readonly string path;
    /// <summary>Where a damaged or foreign file was moved this run, or null.</summary>
    public string movedAsideTo { get; private set; }
    /// <summary>True once nothing reaches the disk any more (this run only).</summary>
    public bool inMemory { get; private set; }
    /// <summary>Why the store is in memory, or null while it is on disk.</summary>
    public StoreTrouble? trouble { get; private set; }

    readonly object gate = new();
    readonly PlayerNotices notices;
    readonly StoreFaults faults;
    SqliteConnection connection;
    // The file the connection was opened on. SQLite goes on writing into a file removed (or replaced)
    // under the running game, and every write would seem saved while it went nowhere.
    (ulong device, ulong inode)? openedFile;

    // "value" has no declared type, so SQLite keeps each value exactly as written (a declared
    // type would give it an affinity, and text such as "007" would be stored as the number 7).
    const string SettingsTable = """
        CREATE TABLE IF NOT EXISTS settings (
            key   TEXT PRIMARY KEY NOT NULL,
            kind  INTEGER NOT NULL,
            value
        );
        """;
    const string EventsTable = """
        CREATE TABLE IF NOT EXISTS sdk_events (
            id         INTEGER PRIMARY KEY AUTOINCREMENT,
            time       TEXT NOT NULL,
            name       TEXT NOT NULL,
            level      INTEGER,
            parameters TEXT NOT NULL
        );
        """;
    static readonly string[] SettingsColumns = { "key", "kind", "value" };
    static readonly string[] EventColumns = { "id", "time", "name", "level", "parameters" };

    public StoreDatabase(string path, PlayerNotices notices = null) : this(path, notices, null) { }

    internal StoreDatabase(string path, PlayerNotices notices, StoreFaults faults, bool besideAnotherCopy = false)
    {
        this.path = Path.GetFullPath(path);
        this.notices = notices;
        this.faults = faults ?? new StoreFaults();
        try { Directory.CreateDirectory(Path.GetDirectoryName(this.path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ChangeToMemory(StoreTrouble.CannotWrite, "its folder cannot be created: " + e.Message);
            return;
        }
        if (besideAnotherCopy) OpenBesideAnotherCopy();
        else Open();
    }

    /// <summary>
    /// The store of a copy of the game that runs while another copy holds the data folder: two copies
    /// writing the same keys would undo each other's progress, so this one reads what the file holds
    /// as it stands into memory (nothing is written to it, nothing is moved aside), logs one warning,
    /// tells the player once, and leaves the file to the other copy.
    /// </summary>
    public static StoreDatabase BesideAnotherCopy(string path, PlayerNotices notices = null) =>
        new(path, notices, null, besideAnotherCopy: true);

    // ------------------------------------------------------------------ opening

    enum Look { Missing, Ours, Damaged, Foreign, Busy, Unusable }

    void Open()
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var look = Inspect(out string why, out bool migrate, out int rc);
            switch (look)
            {
                case Look.Damaged:
                case Look.Foreign:
                    string kind = look == Look.Damaged ? "corrupt" : "foreign";
                    string moved = MoveAside(path, kind, out string moveError);
                    if (moved == null)
                    {
                        ChangeToMemory(StoreTrouble.CannotWrite, $"it is {(look == Look.Damaged ? "damaged" : "not the game's")} ({why}) and could not be moved aside ({moveError})");
                        return;
                    }
                    movedAsideTo = moved;
                    Log.Error(look == Look.Damaged
                        ? $"The store file '{path}' is damaged ({why}); it was moved to '{moved}' and an empty store is used."
                        : $"The store file '{path}' belongs to another program ({why}); it was moved to '{moved}' untouched and an empty store is used.");
                    continue;
                case Look.Busy:
                    ChangeToMemory(StoreTrouble.Busy, why, readable: false);
                    return;
                case Look.Unusable:
                    bool readOnly = false;
                    if (rc is raw.SQLITE_IOERR or raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY) connection = ReadWithoutIndex(out readOnly);
                    ChangeToMemory(readOnly ? StoreTrouble.ReadOnly : StoreTrouble.CannotWrite, why, readable: connection != null);
                    return;
                default:
                    OpenForWriting(createOrMigrate: look == Look.Missing || migrate);
                    return;
            }
        }
        ChangeToMemory(StoreTrouble.CannotWrite, "a damaged file came back after it was moved aside", readable: false);
    }

    void OpenBesideAnotherCopy()
    {
        // While the other copy has the file open, its journal is beside it, and this reader shares the
        // journal's index with it. Else nothing has the file open: it is read as it stands, and nothing at
        // all is made beside it (a journal a crash left behind is not skipped: the file then reads as unusable).
        bool shared = File.Exists(path + "-wal") || File.Exists(path + "-journal");
        var look = Inspect(SqliteOpenMode.ReadOnly, out string why, out _, out _, frozen: !shared);
        if (look == Look.Ours) connection = Connected(shared ? () => Connect(SqliteOpenMode.ReadOnly) : ConnectFrozen);
        string detail = $"another copy of the game holds {DataFolderLock.FileName} beside it" + (look is Look.Ours or Look.Missing || why == null ? "" : $"; {why}");
        ChangeToMemory(StoreTrouble.AnotherCopy, detail, readable: connection != null, nothingToRead: look == Look.Missing);
    }

    /// <summary>Looks at the file through a read-only connection: nothing is written to it. Only a
    /// file a crash left half-written (a hot journal) needs SQLite's own repair first, which takes a
    /// connection that may write.</summary>
    Look Inspect(out string why, out bool migrate, out int rc)
    {
        var look = Inspect(SqliteOpenMode.ReadOnly, out why, out migrate, out rc);
        if (look == Look.Unusable && rc == raw.SQLITE_READONLY) look = Inspect(SqliteOpenMode.ReadWrite, out why, out migrate, out rc);
        return look;
    }

    /// <param name="alone">Through a connection that keeps the file to itself (<see cref="ConnectAlone"/>).</param>
    /// <param name="frozen">Through a connection that reads the file as it stands (<see cref="ConnectFrozen"/>).</param>
    Look Inspect(SqliteOpenMode mode, out string why, out bool migrate, out int rc, bool alone = false, bool frozen = false)
    {
        why = null;
        migrate = false;
        rc = raw.SQLITE_OK;
        if (Directory.Exists(path)) { why = "a folder is in the way"; return Look.Damaged; }
        // Opening a pipe waits for a writer, for good: such a file is never opened.
        if (SpecialFile.Is(path, out string special)) { why = special + " is in the way"; return Look.Damaged; }
        if (!File.Exists(path)) return Look.Missing;

        SqliteConnection c = null;
        try
        {
            c = alone ? ConnectAlone() : frozen ? ConnectFrozen() : Connect(mode);
            // Alone, it waits only briefly for another program to let go: it has waited at open already.
            raw.sqlite3_busy_timeout(c.Handle, (int)(alone ? FrameWait : OpenWait).TotalMilliseconds);
            rc = Exec(c, "BEGIN; PRAGMA schema_version;");
            if (rc != raw.SQLITE_OK) { why = Message(c, rc); return FromCode(rc); }

            bool settings = false, events = false;
            var objects = new List<(string type, string name)>();
            using (var cmd = Command(c, "SELECT type, name FROM sqlite_master;"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) objects.Add((r.GetString(0), r.GetString(1)));
            foreach (var (type, name) in objects)
            {
                if (name.StartsWith("sqlite_", StringComparison.Ordinal)) continue; // SQLite's own
                if (type == "table" && name == "settings")
                {
                    var columns = Columns(c, name);
                    if (!columns.Select(x => x.name).SequenceEqual(SettingsColumns)) { why = $"its settings table has the columns {List(columns)}"; return Look.Foreign; }
                    migrate = columns[2].type != "";
                    settings = true;
                }
                else if (type == "table" && name == "sdk_events")
                {
                    var columns = Columns(c, name);
                    if (!columns.Select(x => x.name).SequenceEqual(EventColumns)) { why = $"its sdk_events table has the columns {List(columns)}"; return Look.Foreign; }
                    events = true;
                }
                else { why = $"it has a {Shown(type)} \"{Shown(name)}\""; return Look.Foreign; }
            }
            // A table missing (a new file, or one from before the events were kept) is added.
            migrate |= !(settings && events);

            string check = Convert.ToString(Scalar(c, "PRAGMA quick_check;"), CultureInfo.InvariantCulture);
            if (check != "ok") { why = "integrity check: " + Shown(check); return Look.Damaged; }
            return Look.Ours;
        }
        catch (SqliteException e)
        {
            why = e.Message;
            rc = e.SqliteErrorCode;
            return FromCode(rc);
        }
        finally
        {
            if (c != null) { Exec(c, "COMMIT;"); c.Dispose(); }
        }
    }

    static Look FromCode(int rc) => rc switch
    {
        raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT => Look.Damaged,
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => Look.Busy,
        _ => Look.Unusable,
    };

    void OpenForWriting(bool createOrMigrate)
    {
        try
        {
            connection = Connect(faults.openReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate);
        }
        catch (SqliteException e)
        {
            ChangeToMemory(TroubleOf(e.SqliteErrorCode), e.Message, readable: false);
            return;
        }
        var h = connection.Handle;
        raw.sqlite3_busy_timeout(h, (int)OpenWait.TotalMilliseconds);
        // A file that cannot be written is opened for reading only, without an error: ask.
        if (raw.sqlite3_db_readonly(h, "main") == 1)
        {
            ChangeToMemory(StoreTrouble.ReadOnly, "SQLite could open it for reading only");
            return;
        }
        int rc = ScalarText(connection, "PRAGMA journal_mode=WAL;", out string mode);
        if (rc != raw.SQLITE_OK) { ChangeToMemory(TroubleOf(rc), Message(connection, rc)); return; }
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            ChangeToMemory(StoreTrouble.CannotWrite, $"its journal cannot be kept beside it (journal mode '{mode}', not WAL)");
            return;
        }
        Exec(connection, "PRAGMA synchronous=FULL;");
        if (faults.extraPages >= 0)
        {
            ScalarText(connection, "PRAGMA page_count;", out string pages);
            Exec(connection, $"PRAGMA max_page_count={long.Parse(pages, CultureInfo.InvariantCulture) + faults.extraPages};");
        }
        if (createOrMigrate)
        {
            rc = Exec(connection, "BEGIN IMMEDIATE;");
            if (rc == raw.SQLITE_OK) rc = Exec(connection, MigrateSettings + SettingsTable + EventsTable);
            if (rc == raw.SQLITE_OK) rc = Exec(connection, "COMMIT;");
            if (rc != raw.SQLITE_OK)
            {
                string why = Message(connection, rc);
                Exec(connection, "ROLLBACK;");
                ChangeToMemory(TroubleOf(rc), why);
                return;
            }
        }
        raw.sqlite3_busy_timeout(h, (int)FrameWait.TotalMilliseconds);
        openedFile = SpecialFile.IdentityOf(path);
    }

    /// <summary>False once the file the store opened is no longer the one at its path.</summary>
    bool StillOnItsFile() => openedFile == null || SpecialFile.IdentityOf(path) == openedFile;

    // An older file declared "value ANY", which gives the column numeric affinity. The rows move to a
    // table without it, as they are: what affinity changed before cannot be told apart any more.
    const string MigrateSettings = """
        CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);
        CREATE TABLE settings_moving (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);
        INSERT INTO settings_moving (key, kind, value) SELECT key, kind, value FROM settings;
        DROP TABLE settings;
        ALTER TABLE settings_moving RENAME TO settings;
        """;

    SqliteConnection Connect(SqliteOpenMode mode)
    {
        // No pooling: closing must really release the file (moving aside, reopening, tests).
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        try { c.Open(); }
        catch { c.Dispose(); throw; }
        return c;
    }

    /// <summary>
    /// SQLite keeps the index of the journal in a file beside the database; where that file cannot be
    /// made or sized (a full disk, a read-only file system, a folder the player may not write in, such
    /// as another user's) the file cannot be opened as usual, though
    /// it is sound. Returns a connection that reads it without that index, or null: first one that
    /// keeps the file to itself (the index then lives in its memory); where even that cannot be had
    /// (a read-only file system), one that reads the file as it stands, when no journal is left beside
    /// it (a journal left behind would be missed). <paramref name="readOnly"/>: the file cannot be
    /// opened for writing.
    /// </summary>
    SqliteConnection ReadWithoutIndex(out bool readOnly)
    {
        readOnly = false;
        var look = Inspect(SqliteOpenMode.ReadWrite, out _, out _, out _, alone: true);
        if (look == Look.Ours) return Connected(ConnectAlone);
        readOnly = aloneReadOnly;
        // Another program has it open (it kept the lock from us): the file is not read behind its back.
        if (look == Look.Busy) return null;
        return ReadFrozen();
    }

    /// <summary>A connection that reads the file as it stands (<see cref="ConnectFrozen"/>), or null
    /// when a journal beside it holds writes that would be missed, or it does not read as ours.</summary>
    SqliteConnection ReadFrozen()
    {
        var journal = new FileInfo(path + "-wal");
        if (journal.Exists && journal.Length > 0) return null;
        return Inspect(SqliteOpenMode.ReadOnly, out _, out _, out _, frozen: true) == Look.Ours ? Connected(ConnectFrozen) : null;
    }

    static SqliteConnection Connected(Func<SqliteConnection> connect)
    {
        try { return connect(); }
        catch (SqliteException) { return null; }
    }

    bool aloneReadOnly;

    /// <summary>A connection for reading only, that takes the file's lock for itself while it reads (so no
    /// shared index file is needed beside it) and leaves the file as it found it when it closes (no
    /// checkpoint of the journal). Another program that has the file open keeps it out.</summary>
    SqliteConnection ConnectAlone()
    {
        var c = Connect(faults.openReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite);
        aloneReadOnly = raw.sqlite3_db_readonly(c.Handle, "main") == 1;
        raw.sqlite3_db_config(c.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        Exec(c, "PRAGMA locking_mode=EXCLUSIVE; PRAGMA query_only=1;");
        return c;
    }

    /// <summary>A connection that reads the file as it stands, without locks or journal: for a file no
    /// connection of ours can open otherwise, with no journal beside it.</summary>
    SqliteConnection ConnectFrozen()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try { c.Open(); }
        catch { c.Dispose(); throw; }
        return c;
    }

    // ------------------------------------------------------------------ use

    /// <summary>Reads with the open connection, one caller at a time; waits at most <see cref="FrameWait"/>.</summary>
    internal T Read<T>(Func<SqliteConnection, T> work) => Run(work, write: false);

    /// <summary>Writes in one transaction, durable when it returns while the store is on disk.</summary>
    internal T Write<T>(Func<SqliteConnection, T> work) => Run(work, write: true);

    internal void Write(Action<SqliteConnection> work) => Run(c => { work(c); return 0; }, write: true);

    T Run<T>(Func<SqliteConnection, T> work, bool write)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(connection == null, this);
            if (inMemory) return work(connection);
            if (write && !StillOnItsFile())
            {
                // What the removed file held is still readable through the connection.
                ChangeToMemory(StoreTrouble.Removed, "it was removed or replaced while the game ran");
                return work(connection);
            }

            // The lock is taken here, by SQLite with its own short wait; the statements inside
            // then never wait (the library's retry loop would wait a whole second or more).
            int rc = Exec(connection, write ? "BEGIN IMMEDIATE;" : "BEGIN; PRAGMA schema_version;");
            if (rc != raw.SQLITE_OK)
            {
                string why = Message(connection, rc);
                Exec(connection, "ROLLBACK;");
                return InMemory(work, rc, why);
            }
            T result;
            try { result = work(connection); }
            catch (SqliteException e) when (IsFileTrouble(e.SqliteErrorCode))
            {
                Exec(connection, "ROLLBACK;");
                return InMemory(work, e.SqliteErrorCode, e.Message);
            }
            catch
            {
                Exec(connection, "ROLLBACK;");
                throw;
            }
            rc = Exec(connection, "COMMIT;");
            if (rc != raw.SQLITE_OK)
            {
                string why = Message(connection, rc);
                Exec(connection, "ROLLBACK;");
                return InMemory(work, rc, why);
            }
            return result;
        }
    }

    T InMemory<T>(Func<SqliteConnection, T> work, int rc, string why)
    {
        ChangeToMemory(TroubleOf(rc), why);
        return work(connection);
    }

    static bool IsFileTrouble(int rc) => rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_READONLY or raw.SQLITE_IOERR
        or raw.SQLITE_CORRUPT or raw.SQLITE_FULL or raw.SQLITE_CANTOPEN or raw.SQLITE_PROTOCOL or raw.SQLITE_NOTADB or raw.SQLITE_PERM;

    static StoreTrouble TroubleOf(int rc) => rc switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => StoreTrouble.Busy,
        raw.SQLITE_READONLY or raw.SQLITE_PERM => StoreTrouble.ReadOnly,
        raw.SQLITE_FULL => StoreTrouble.Full,
        raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB => StoreTrouble.Damaged,
        _ => StoreTrouble.CannotWrite,
    };

    /// <summary>Copies the journal into the main file and empties it. Writes are durable without it.</summary>
    public void Checkpoint()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(connection == null, this);
            if (inMemory) return;
            int rc = Exec(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
            if (rc != raw.SQLITE_OK) Log.Warning($"The store file '{path}' could not fold its journal in: {Message(connection, rc)}");
        }
    }

    // ------------------------------------------------------------------ memory

    /// <summary>
    /// From now on the store lives in memory: what the file holds is copied over when it can be read
    /// (<paramref name="readable"/> false when opening it already failed), the file is closed, one
    /// warning is logged and the player is told. <paramref name="nothingToRead"/>: there is no file yet,
    /// so nothing was lost by not reading it.
    /// </summary>
    void ChangeToMemory(StoreTrouble why, string detail, bool readable = true, bool nothingToRead = false)
    {
        if (why == StoreTrouble.CannotWrite && NoRoom()) why = StoreTrouble.Full;
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        Exec(memory, SettingsTable + EventsTable);
        string copyError = nothingToRead ? null : readable && connection != null ? Copy(connection, memory) : "the file could not be opened";
        connection?.Dispose();
        connection = memory;
        inMemory = true;
        trouble = why;

        Log.Warning($"The store file '{path}' {Says(why)} ({detail}): settings and events are kept in memory for this run only and will be lost when the game ends" +
                    (copyError == null ? "." : $", and what the file held could not be read into it ({copyError})."));
        notices?.Post(NoticeKey, NoticeText(why, loaded: copyError == null));
    }

    /// <summary>Copies every row into <paramref name="to"/>; returns null, or why it could not.</summary>
    string Copy(SqliteConnection from, SqliteConnection to)
    {
        raw.sqlite3_busy_timeout(from.Handle, (int)FrameWait.TotalMilliseconds);
        int rc = Exec(from, "BEGIN; PRAGMA schema_version;");
        if (rc != raw.SQLITE_OK) return Message(from, rc);
        try
        {
            using var tx = to.BeginTransaction();
            CopyRows(from, to, "settings", SettingsColumns);
            CopyRows(from, to, "sdk_events", EventColumns);
            tx.Commit();
            return null;
        }
        catch (SqliteException e) { return e.Message; }
        finally { Exec(from, "COMMIT;"); }
    }

    static void CopyRows(SqliteConnection from, SqliteConnection to, string table, string[] columns)
    {
        using (var exists = Command(from, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name;"))
        {
            exists.Parameters.AddWithValue("$name", table);
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return;
        }
        string list = string.Join(", ", columns);
        using var read = Command(from, $"SELECT {list} FROM {table};");
        using var insert = Command(to, $"INSERT INTO {table} ({list}) VALUES ({string.Join(", ", columns.Select(c => "$" + c))});");
        var parameters = columns.Select(c => insert.Parameters.Add(new SqliteParameter { ParameterName = "$" + c })).ToArray();
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            for (int i = 0; i < columns.Length; i++) parameters[i].Value = r.GetValue(i);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>Whether the disk the file is on has (next to) no room left: SQLite reports that as an
    /// input/output error when it cannot make the journal's index beside the file.</summary>
    bool NoRoom()
    {
        if (faults.freeBytes is long free) return free < RoomNeeded;
        try { return new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace < RoomNeeded; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    const long RoomNeeded = 64 * 1024;

    static string Says(StoreTrouble t) => t switch
    {
        StoreTrouble.Busy => "is locked by another program",
        StoreTrouble.ReadOnly => "is read-only",
        StoreTrouble.Full => "is on a full disk",
        StoreTrouble.Damaged => "was damaged while the game ran",
        StoreTrouble.AnotherCopy => "is in use by another Tempo",
        StoreTrouble.Removed => "is no longer the file the game opened",
        _ => "cannot be used",
    };

    /// <summary>What the player reads over the game.</summary>
    public static string NoticeText(StoreTrouble t, bool loaded)
    {
        string cause = t switch
        {
            StoreTrouble.Busy => "the save file is in use by another program",
            StoreTrouble.ReadOnly => "the save file is read-only",
            StoreTrouble.Full => "the disk is full",
            StoreTrouble.AnotherCopy => "another Tempo is running on this data folder",
            StoreTrouble.Removed => "the save file was removed or replaced while the game ran",
            _ => "the save file cannot be written",
        };
        return loaded
            ? $"Progress cannot be saved: {cause}. You can keep playing, but this session will be lost when the game closes."
            : $"Saved progress could not be loaded and cannot be saved: {cause}. You can keep playing, but this session will be lost when the game closes.";
    }

    // ------------------------------------------------------------------ moving aside

    /// <summary>Moves the file (and its journal files) to "name.KIND-yyyyMMdd-HHmmss[-n]"; returns the new path or null.</summary>
    static string MoveAside(string file, string kind, out string error)
    {
        error = null;
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string target = $"{file}.{kind}-{stamp}";
            for (int n = 2; Journals.Any(j => Exists(target + j)); n++)
                target = $"{file}.{kind}-{stamp}-{n}";
            if (Directory.Exists(file)) Directory.Move(file, target);
            else if (File.Exists(file)) File.Move(file, target);
            else { error = "there is no file to move"; return null; }
            foreach (var suffix in Journals)
                if (suffix != "" && File.Exists(file + suffix)) File.Move(file + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    static readonly string[] Journals = { "", "-wal", "-shm", "-journal" };

    static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }

    // ------------------------------------------------------------------ SQLite helpers

    /// <summary>Runs statements straight through SQLite, with its own busy wait and none of the library's retries.</summary>
    static int Exec(SqliteConnection c, string sql) => raw.sqlite3_exec(c.Handle, sql);

    static int ScalarText(SqliteConnection c, string sql, out string value)
    {
        value = null;
        int rc = raw.sqlite3_prepare_v2(c.Handle, sql, out sqlite3_stmt stmt);
        if (rc != raw.SQLITE_OK) return rc;
        using (stmt)
        {
            rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_ROW) { value = raw.sqlite3_column_text(stmt, 0).utf8_to_string(); return raw.SQLITE_OK; }
            return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
        }
    }

    static string Message(SqliteConnection c, int rc)
    {
        string text = raw.sqlite3_errmsg(c.Handle).utf8_to_string();
        return $"SQLite error {rc}: '{text}'";
    }

    static SqliteCommand Command(SqliteConnection c, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = Command(c, sql);
        return cmd.ExecuteScalar();
    }

    static List<(string name, string type)> Columns(SqliteConnection c, string table)
    {
        var list = new List<(string, string)>();
        using var cmd = Command(c, "SELECT name, type FROM pragma_table_info($table);");
        cmd.Parameters.AddWithValue("$table", table);
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    }

    static string List(List<(string name, string type)> columns) => Shown(string.Join(", ", columns.Select(x => x.name)));

    /// <summary>Text from another program's file, as it goes into the log: short, one line.</summary>
    static string Shown(string text)
    {
        const int Longest = 80;
        var chars = text.Take(Longest).Select(ch => char.IsControl(ch) ? '?' : ch).ToArray();
        return new string(chars) + (text.Length > Longest ? "…" : "");
    }
}

/// <summary>Why the store went to memory.</summary>
public enum StoreTrouble
{
    Busy, ReadOnly, Full, Damaged, CannotWrite,
    /// <summary>Another copy of the game holds the data folder (<see cref="DataFolderLock"/>).</summary>
    AnotherCopy,
    /// <summary>The file was deleted, or another put in its place, while the game ran.</summary>
    Removed,
}

/// <summary>Faults a test can put on the store's own connection, where the file system cannot be
/// made to refuse (root ignores file modes): open it read-only, or let it grow by only so many pages.</summary>
internal sealed class StoreFaults
{
    public bool openReadOnly;
    /// <summary>Pages the file may grow by before SQLite reports the disk full; negative: no limit.</summary>
    public long extraPages = -1;
    /// <summary>The room left on the disk, as the store is told it; null: ask the disk.</summary>
    public long? freeBytes;
}
