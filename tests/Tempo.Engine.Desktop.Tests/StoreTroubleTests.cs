using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tempo.Engine.Desktop.Tests;

/// <summary>The store under a file it cannot have: locked, read-only, full, or another program's.</summary>
public sealed class StoreTroubleTests : IDisposable
{
    /// <summary>
    /// Creating the folder also clears Log.capture, which is shared, so the checks for a single
    /// warning count this test's warnings alone.
    /// </summary>
    readonly TempFolder temp = new();
    readonly PlayerNotices notices = new();
    string DbPath => temp.File("tempo.db");

    public void Dispose()
    {
        // A file with the immutable flag cannot be deleted, even by root, so the flag must come
        // off before the folder goes. This matters when a test fails before clearing the flag
        // itself.
        if (immutable) Chattr("-i", DbPath);
        temp.Dispose();
    }

    /// <summary>A file with progress in it, as the game leaves it.</summary>
    void SaveProgress()
    {
        using var s = new SqliteSettingsStore(DbPath);
        s.SetText("money", "200");
        s.SetInt("currentLevel", 3);
        // Later checks rely on exactly this content: money "200", level 3 and one mission_started
        // event.
        new SqliteSdk(s.database).MissionStarted(3, null);
    }

    /// <summary>Another program's connection holding the file: a write transaction (readers go on),
    /// or exclusive locking, which keeps readers out too.</summary>
    sealed class LockHolder : IDisposable
    {
        readonly SqliteConnection c;
        public LockHolder(string path, bool keepReadersOut)
        {
            // Without pooling, Dispose really closes the connection; a pooled one could stay open
            // and keep its lock on the file.
            c = new SqliteConnection($"Data Source={path};Pooling=False");
            c.Open();
            if (keepReadersOut) Exec(c, "PRAGMA locking_mode=EXCLUSIVE;");
            // The insert needs the settings table, so SaveProgress must run first. The row is
            // rolled back in Dispose, and finding the key "holder" in the file later would mean
            // that uncommitted data got through.
            Exec(c, "BEGIN EXCLUSIVE; INSERT INTO settings (key, kind, value) VALUES ('holder', 2, 'x');");
        }
        public void Dispose()
        {
            Exec(c, "ROLLBACK;");
            c.Dispose();
        }
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Expects a store already in trouble. Assert.Single makes a second warning or notice fail the
    /// test, so several writes after the change to memory must not repeat the message.
    /// </summary>
    void AssertNothingMovedAndToldOnce(StoreTrouble trouble, SqliteSettingsStore s)
    {
        Assert.True(s.database.inMemory);
        Assert.False(s.isDurable);
        Assert.Equal(trouble, s.database.trouble);
        Assert.Null(s.database.movedAsideTo);
        // The pattern needs a dot after "tempo.db", so it finds renamed copies but not SQLite's
        // own "-wal" or "-journal" files.
        Assert.Empty(Directory.GetFileSystemEntries(temp.path, "tempo.db.*-*"));
        Assert.True(File.Exists(DbPath));
        var warning = Assert.Single(Log.capture.Warnings);
        Assert.Contains("kept in memory for this run only", warning);
        Assert.Empty(Log.capture.Errors);
        var notice = Assert.Single(notices.all);
        Assert.Equal(StoreDatabase.NoticeKey, notice.key);
    }

    [Fact]
    public void A_write_lock_held_by_another_program_sends_the_store_to_memory_with_what_it_held_and_the_file_keeps_every_acknowledged_write()
    {
        SaveProgress();
        using (var holder = new LockHolder(DbPath, keepReadersOut: false))
        {
            using var s = new SqliteSettingsStore(new StoreDatabase(DbPath, notices), ownsDatabase: true);
            Assert.True(s.isDurable); // reading goes on beside the other writer
            Assert.Equal("200", s.GetText("money"));

            // This is the first write to meet the lock, and it moves the store to memory; the
            // calls after it work there and must add no further warning.
            s.SetText("money", "300");
            s.SetInt("currentLevel", 4);
            s.DeleteKey("absent");
            new SqliteSdk(s.database).MissionComplete(null);

            Assert.Equal("300", s.GetText("money"));
            Assert.Equal(4, s.GetInt("currentLevel"));
            // mission_started was saved before the lock and mission_complete after it, so seeing
            // both shows that the memory store began with the file's events as well as its
            // settings.
            Assert.Equal(new[] { "mission_started", "mission_complete" }, new SqliteSdk(s.database).ReadEvents().Select(e => e.name));
            AssertNothingMovedAndToldOnce(StoreTrouble.Busy, s);
            Assert.Contains("locked by another program", Log.capture.Warnings.Single());
            Assert.StartsWith("Progress cannot be saved: the save file is in use by another program.", notices.all[0].text);
        }

        // Nothing written after the change to memory was acknowledged, and nothing before it is lost.
        using var after = new SqliteSettingsStore(DbPath);
        Assert.True(after.isDurable);
        Assert.Equal("200", after.GetText("money"));
        Assert.Equal(3, after.GetInt("currentLevel"));
        Assert.False(after.HasKey("holder"));
        Assert.Single(new SqliteSdk(after.database).ReadEvents());
    }

    [Fact]
    public void A_file_another_program_keeps_to_itself_at_start_is_waited_for_briefly_then_left_alone()
    {
        SaveProgress();
        var before = File.ReadAllBytes(DbPath);
        // With exclusive locking even the first read fails, so unlike under a plain write lock the
        // store starts empty and the notice also says that progress could not be loaded.
        using (new LockHolder(DbPath, keepReadersOut: true))
        {
            using var s = new SqliteSettingsStore(new StoreDatabase(DbPath, notices), ownsDatabase: true);

            Assert.Equal("none", s.GetText("money", "none")); // it could not be read
            s.SetText("money", "5");
            Assert.Equal("5", s.GetText("money"));
            AssertNothingMovedAndToldOnce(StoreTrouble.Busy, s);
            Assert.StartsWith("Saved progress could not be loaded and cannot be saved: the save file is in use by another program.", notices.all[0].text);
        }
        // Compared after the holder has rolled back and closed, so its unfinished insert plays no
        // part.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        using var after = new SqliteSettingsStore(DbPath);
        Assert.Equal("200", after.GetText("money"));
    }

    [Fact]
    public void The_installed_services_tell_the_player_through_the_world()
    {
        SaveProgress();
        var world = new World();
        // The holder is declared first and so released last: the services open and close while the
        // file is still locked. Their notice goes to the world's list, not to this class's.
        using (new LockHolder(DbPath, keepReadersOut: true))
        using (var services = DesktopServices.Install(world, temp.path))
        {
            Assert.False(services.settings.isDurable);
            var notice = Assert.Single(world.services.notices.all);
            Assert.Contains("cannot be saved", notice.text);
            Assert.True(notice.isShowing);
        }
    }

    [Fact]
    public void A_file_a_crash_left_half_written_is_repaired_by_SQLite_and_kept()
    {
        // A rollback-journal file caught in the middle of a transaction: the copy has a hot journal.
        string live = temp.File("live.db");
        using (var c = new SqliteConnection($"Data Source={live};Pooling=False"))
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode=DELETE; CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value); INSERT INTO settings VALUES ('money', 2, '200');");
            // A hundred rows of 5,000 bytes far outgrow a one-page cache, so SQLite must write
            // changed pages to the file before any commit, after saving the old pages in the
            // journal.
            Exec(c, "PRAGMA cache_size=1; BEGIN; UPDATE settings SET value = '999'; " +
                    "INSERT INTO settings SELECT 'k' || n, 2, randomblob(5000) FROM (WITH RECURSIVE r(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM r WHERE n < 100) SELECT n FROM r);");
            // Both files are copied while the transaction is open, because the rollback below
            // restores the live file and deletes its journal.
            File.Copy(live, DbPath);
            File.Copy(live + "-journal", DbPath + "-journal");
            Exec(c, "ROLLBACK;");
        }

        // Nobody holds a lock on the copy, so SQLite takes its journal as left by a crash and
        // plays it back: '999' returns to '200', the k rows vanish and the journal is deleted.
        using var s = new SqliteSettingsStore(new StoreDatabase(DbPath, notices), ownsDatabase: true);
        Assert.True(s.isDurable);
        Assert.Null(s.database.movedAsideTo);
        Assert.Equal("200", s.GetText("money"));
        Assert.False(s.HasKey("k1"));
        Assert.False(File.Exists(DbPath + "-journal"));
        Assert.Empty(Log.capture.Warnings.Concat(Log.capture.Errors));
        Assert.Empty(notices.all);
    }

    public static TheoryData<string> NoIndex => new() { "disk full", "index cannot be made", "read-only file system", "read-only file system, journal left" };

    [Theory]
    [MemberData(nameof(NoIndex))]
    public void A_file_whose_shared_index_cannot_be_made_is_still_read_into_memory_and_left_as_it_was(string how)
    {
        // SQLite keeps the index of the journal in a file beside the database, which it cannot size on a
        // full disk nor make on a read-only file system (a pipe in its place stands in for both here, and
        // the room left and the read-only file are faults). The database itself reads fine.
        if (OperatingSystem.IsWindows()) return; // no pipes in the file system to stand in
        SaveProgress();
        if (how.EndsWith("journal left"))
        {
            // What a run killed after a write leaves: the write in the journal, not yet in the file.
            string live = temp.File("live.db");
            File.Move(DbPath, live);
            using var c = new SqliteConnection($"Data Source={live};Pooling=False");
            c.Open();
            Exec(c, "PRAGMA wal_autocheckpoint=0; UPDATE settings SET value = 9 WHERE key = 'currentLevel';");
            File.Copy(live, DbPath);
            File.Copy(live + "-wal", DbPath + "-wal");
        }
        byte[] before = File.ReadAllBytes(DbPath);
        Assert.Equal(0, mkfifo(DbPath + "-shm", 0x1B6));
        var faults = new StoreFaults { freeBytes = how == "disk full" ? 0 : null, openReadOnly = how.StartsWith("read-only") };

        using (var s = new SqliteSettingsStore(new StoreDatabase(DbPath, notices, faults), ownsDatabase: true))
        {
            bool loaded = !how.EndsWith("journal left"); // the file alone would give an older level
            Assert.Equal(loaded ? "200" : "none", s.GetText("money", "none"));
            Assert.Equal(loaded ? 3 : -1, s.GetInt("currentLevel", -1));
            s.SetInt("currentLevel", 4);
            Assert.Equal(4, s.GetInt("currentLevel"));

            var trouble = how == "disk full" ? StoreTrouble.Full : how.StartsWith("read-only") ? StoreTrouble.ReadOnly : StoreTrouble.CannotWrite;
            AssertNothingMovedAndToldOnce(trouble, s);
            string cause = trouble switch { StoreTrouble.Full => "the disk is full", StoreTrouble.ReadOnly => "the save file is read-only", _ => "the save file cannot be written" };
            Assert.StartsWith(loaded ? $"Progress cannot be saved: {cause}." : $"Saved progress could not be loaded and cannot be saved: {cause}.", notices.all[0].text);
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        File.Delete(DbPath + "-shm");
        using var after = new SqliteSettingsStore(DbPath);
        Assert.Equal(how.EndsWith("journal left") ? 9 : 3, after.GetInt("currentLevel"));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// True while DbPath carries the flag, so that Dispose knows whether to clear it.
    /// </summary>
    bool immutable;

    /// <summary>
    /// Returns false both when chattr exits with an error and when the program is not there to
    /// start, which lets the caller fall back to another way of refusing writes.
    /// </summary>
    static bool Chattr(string flag, string file)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", $"{flag} \"{file}\"") { RedirectStandardError = true, RedirectStandardOutput = true });
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// The test's switch and its checks compare these exact strings, and those starting with "full"
    /// expect StoreTrouble.Full, so a new case needs its place in each.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "read-only", "immutable", "full at the first write", "full at start" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_refuses_writes_sends_the_store_to_memory_once_keeping_what_it_held(string refusal)
    {
        SaveProgress();
        var faults = new StoreFaults();
        switch (refusal)
        {
            case "read-only": faults.openReadOnly = true; break;
            // Root writes through file modes, but not through the immutable flag. Where the flag
            // cannot be set the file is opened read-only, which is how SQLite opens an immutable one.
            case "immutable": immutable = Chattr("+i", DbPath); faults.openReadOnly = !immutable; break;
            case "full at the first write": faults.extraPages = 0; break;
            case "full at start": File.Delete(DbPath); faults.extraPages = 0; break;
        }
        byte[] before = File.Exists(DbPath) ? File.ReadAllBytes(DbPath) : null;

        using (var s = new SqliteSettingsStore(new StoreDatabase(DbPath, notices, faults), ownsDatabase: true))
        {
            if (refusal != "full at start") Assert.Equal("200", s.GetText("money"));
            s.SetInt("currentLevel", 4);                    // fits on the page it changes
            s.SetText("journal", new string('j', 100_000)); // needs pages of its own
            s.SetText("money", "300");
            s.SetText("zeros", "007");

            Assert.Equal("300", s.GetText("money"));
            Assert.Equal("007", s.GetText("zeros")); // in memory too, text stays as written
            Assert.Equal(100_000, s.GetText("journal").Length);
            var trouble = refusal.StartsWith("full") ? StoreTrouble.Full : StoreTrouble.ReadOnly;
            AssertNothingMovedAndToldOnce(trouble, s);
            Assert.Contains(refusal.StartsWith("full") ? "the disk is full" : "the save file is read-only", notices.all[0].text);
        }
        if (immutable) { Chattr("-i", DbPath); immutable = false; }
        if (refusal is "read-only" or "immutable") Assert.Equal(before, File.ReadAllBytes(DbPath));

        using var after = new SqliteSettingsStore(DbPath);
        Assert.False(after.HasKey("journal"));
        if (refusal != "full at start") Assert.Equal("200", after.GetText("money"));
        // The level was written before the disk filled: acknowledged, so on disk.
        Assert.Equal(refusal == "full at the first write" ? 4 : refusal == "full at start" ? 0 : 3, after.GetInt("currentLevel"));
    }

    [Fact]
    public void A_file_removed_while_the_game_runs_sends_the_store_to_memory_at_the_next_write()
    {
        if (!OperatingSystem.IsLinux()) return; // which file a path names is asked of the system there
        SaveProgress();
        using (var s = new SqliteSettingsStore(new StoreDatabase(DbPath, notices), ownsDatabase: true))
        {
            s.SetText("money", "300"); // on the file the game opened
            Assert.True(s.isDurable);
            foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(DbPath + suffix);

            s.SetText("money", "400"); // used to seem saved while it went into the removed file
            Assert.False(s.isDurable);
            Assert.Equal(StoreTrouble.Removed, s.database.trouble);
            Assert.Equal("400", s.GetText("money"));
            Assert.Equal(3, s.GetInt("currentLevel")); // what the file held came along
            Assert.Contains("is no longer the file the game opened", Assert.Single(Log.capture.Warnings));
            Assert.Empty(Log.capture.Errors);
            Assert.StartsWith("Progress cannot be saved: the save file was removed or replaced while the game ran.", Assert.Single(notices.all).text);
        }
        // Nothing is made again where the player removed the file: the next start begins afresh.
        Assert.Empty(Directory.GetFileSystemEntries(temp.path));
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int setfsuid(int fsuid);

    /// <summary>Runs <paramref name="work"/> where the test's folder takes no new file and the file in it is
    /// another user's to write: as that user (the user "nobody" on a thread of its own, for root, whom file
    /// modes do not stop), or with the folder made read-only.</summary>
    void InAFolderOfAnotherUser(Action work)
    {
        if (Environment.UserName == "root")
        {
            Exception failure = null;
            var thread = new Thread(() =>
            {
                setfsuid(65534); // this thread only; root's file rights go with it
                try { work(); }
                catch (Exception e) { failure = e; }
                finally { setfsuid(0); }
            });
            thread.Start();
            thread.Join();
            if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            return;
        }
        var mode = File.GetUnixFileMode(temp.path);
        File.SetUnixFileMode(temp.path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try { work(); }
        finally { File.SetUnixFileMode(temp.path, mode); }
    }

    [Fact]
    public void A_file_in_a_folder_where_no_file_can_be_made_is_still_read_into_memory_and_left_as_it_was()
    {
        // A data folder of another user's, or one made read-only: SQLite can make no journal beside the
        // file, so neither a read-only nor a writing connection opens it as usual. It reads fine.
        SaveProgress();
        byte[] before = File.ReadAllBytes(DbPath);

        InAFolderOfAnotherUser(() =>
        {
            Assert.ThrowsAny<UnauthorizedAccessException>(() => File.WriteAllText(temp.File("probe"), ""));
            using var s = new SqliteSettingsStore(new StoreDatabase(DbPath, notices), ownsDatabase: true);
            Assert.Equal("200", s.GetText("money", "none"));
            Assert.Equal(3, s.GetInt("currentLevel", -1));
            s.SetInt("currentLevel", 4);
            Assert.Equal(4, s.GetInt("currentLevel"));
            Assert.True(s.database.inMemory);
            Assert.Null(s.database.movedAsideTo);
            Assert.StartsWith("Progress cannot be saved:", Assert.Single(notices.all).text);
        });
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Equal(new[] { DbPath }, Directory.GetFiles(temp.path, "tempo.db*"));
    }
}
