/*
 * Exercises SqliteSettingsStore on real files. Tests of stored values write through one store,
 * dispose it and open a second on the same DbPath, so that what they compare has come from disk.
 * Others first put something unusable, foreign or older at DbPath, with the help of MakeDamaged
 * and MakeOldFile, and then check whether opening the store migrates it or moves it aside. They
 * judge that by database.movedAsideTo, by the values still readable and by the lines in
 * Log.capture.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Tempo.Engine.Desktop.Tests;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    string DbPath => temp.File("tempo.db");
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Longer than the largest SQLite page (65,536 bytes), so the value has to be spread over
    /// several pages.
    /// </summary>
    static readonly string LongText = new('x', 100_000);

    /// <summary>
    /// The rows aim at places where a value could change on its way through SQLite. SQLite stores a
    /// NaN as NULL, a \0 ends a C string early, and the quotes would break out of a statement built
    /// by joining text. A column with numeric affinity would turn "1.0" into 1, "007" into 7 and
    /// the twenty digits into a rounded float.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "money", "1234.5" },
        { "currentLevel", 7 },
        { "int.min", int.MinValue },
        { "int.max", int.MaxValue },
        { "float.tiny", float.Epsilon },
        { "float.max", float.MaxValue },
        { "float.third", 1f / 3f },
        { "float.-inf", float.NegativeInfinity },
        { "float.nan", float.NaN },
        { "empty", "" },
        { "Last Reward Date Time", "1797529452000" },
        { "quote'); DROP TABLE settings; --", "x'); DELETE FROM settings; --" },
        { "ключ ✓", "значение ✓\n\0tail" },
        { "long", LongText },
        // Text that looks like a number stays text.
        { "padded", " 12 " },
        { "zeros", "007" },
        { "one point oh", "1.0" },
        { "too big", "1e999" },
        { "twenty digits", "12345678901234567890" },
        { "hex", "0x1F" },
    };

    /// <summary>
    /// The boxed type picks the setter. Anything but an int or a float is cast to string, so a row
    /// holding a long, for example, would throw here until it gets a case of its own.
    /// </summary>
    static void Write(ISettingsStore s, string key, object value)
    {
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            default: s.SetText(key, (string)value); break;
        }
    }

    /// <summary>
    /// The type of like picks the getter, and its value is ignored. The defaults -1, -1f and
    /// "default" must not occur in Values, or a lost value would pass as one read back.
    /// </summary>
    static object Read(ISettingsStore s, string key, object like) => like switch
    {
        int => s.GetInt(key, -1),
        float => s.GetFloat(key, -1f),
        _ => s.GetText(key, "default"),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_comes_back_after_the_store_is_reopened(string key, object value)
    {
        using (var s = new SqliteSettingsStore(DbPath))
        {
            s.SetInt("other", 1);
            Write(s, key, value);
            Assert.Equal(value, Read(s, key, value));
        }
        using (var s = new SqliteSettingsStore(DbPath))
        {
            Assert.True(s.HasKey(key));
            Assert.Equal(value, Read(s, key, value));
            Assert.Equal(1, s.GetInt("other"));
            Assert.True(s.HasKey("other"));
        }
        // A read of the wrong kind warns and a file moved aside logs an error, so an empty log
        // shows that neither happened along the way.
        Assert.Empty(Log.capture.Warnings);
        Assert.Empty(Log.capture.Errors);
    }

    [Fact]
    public void Every_write_is_on_disk_before_close_or_flush_and_flush_empties_the_journal()
    {
        // Disposed by hand further down, because the test has to look at the files before the
        // flush, after it and after closing.
        var s = new SqliteSettingsStore(DbPath);
        s.SetInt("currentLevel", 3);
        s.SetFloat("volume", 0.25f);
        s.SetText("money", "8000");
        s.SetText("gone", "soon");
        s.DeleteKey("gone");

        // A second connection of its own, as another process would read the file, while the store is still open.
        using (var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM settings ORDER BY key;";
            using var r = cmd.ExecuteReader();
            var rows = new List<string>();
            while (r.Read()) rows.Add($"{r.GetString(0)}={Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)}");
            // The rows follow ORDER BY key, and the deleted "gone" is missing. The volume 0.25 is
            // exact in binary, so it prints without rounding noise.
            Assert.Equal(new[] { "currentLevel=3", "money=8000", "volume=0.25" }, rows);
        }

        Assert.True(new FileInfo(DbPath + "-wal").Length > 0);
        // The second connection is closed by now; a reader still using the journal could keep the
        // flush from emptying it.
        s.Flush();
        Assert.Equal(0, new FileInfo(DbPath + "-wal").Length);
        s.Dispose();

        // With the journal emptied, these values must have reached the main file.
        using var again = new SqliteSettingsStore(DbPath);
        Assert.Equal(3, again.GetInt("currentLevel"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("fallback", again.GetText("gone", "fallback"));
    }

    [Fact]
    public void A_key_holds_one_kind_the_last_writer_wins_and_a_wrong_kind_read_warns_and_defaults()
    {
        using (var s = new SqliteSettingsStore(DbPath))
        {
            s.SetInt("k", 5);
            s.SetFloat("k", 2.5f);
            s.SetText("k", "last");
        }
        using (var s = new SqliteSettingsStore(DbPath))
        {
            Assert.Equal("last", s.GetText("k"));
            Assert.Empty(Log.capture.Warnings);

            // A read of the wrong kind does not convert: the caller's default comes back, and the
            // stored text stays as it is.
            Assert.Equal(42, s.GetInt("k", 42));
            Assert.Equal(1.5f, s.GetFloat("k", 1.5f));
            var warnings = Log.capture.Warnings.ToList();
            Assert.Equal(2, warnings.Count);
            Assert.All(warnings, w => Assert.Contains("\"k\" holds a value of kind text", w));

            // Writing replaces the kind along with the value, so from here on it is the text read
            // that warns.
            s.SetInt("k", 9);
            Assert.Equal(9, s.GetInt("k"));
            Assert.Equal("d", s.GetText("k", "d"));
            Assert.Contains("\"k\" holds a value of kind integer, read as text", Log.capture.Warnings.Last());

            // An absent key gives the default silently.
            Log.capture.Clear();
            Assert.Equal(-3, s.GetInt("absent", -3));
            Assert.Empty(Log.capture.Warnings);
        }
    }

    [Fact]
    public void Null_keys_are_refused_and_a_null_text_is_stored_as_empty()
    {
        using var s = new SqliteSettingsStore(DbPath);
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null, 1));
        Assert.Throws<ArgumentNullException>(() => s.GetText(null));
        s.SetText("t", null);
        Assert.True(s.HasKey("t"));
        // The default differs from "" so that a stored empty text can be told from a missing key.
        Assert.Equal("", s.GetText("t", "default"));
    }

    /// <summary>
    /// These names select the cases in MakeDamaged. One without a case there, like "directory in
    /// the way", falls through to the default and makes a directory.
    /// </summary>
    public static TheoryData<string> Damage => new() { "garbage", "damaged pages", "directory in the way" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_is_moved_aside_and_an_empty_one_is_used(string damage)
    {
        byte[] original = MakeDamaged(damage);

        using (var s = new SqliteSettingsStore(DbPath))
        {
            Assert.False(s.HasKey("money"));
            // After the move the store works on a new file at DbPath, not in memory, which is why
            // the value written next survives the reopen.
            Assert.False(s.database.inMemory);
            s.SetText("money", "200");

            string moved = s.database.movedAsideTo;
            Assert.NotNull(moved);
            Assert.Matches(@"tempo\.db\.corrupt-\d{8}-\d{6}$", moved);
            if (original != null) Assert.Equal(original, File.ReadAllBytes(moved));
            else Assert.True(Directory.Exists(moved));
            var error = Assert.Single(Log.capture.Errors);
            Assert.Contains("moved to '" + moved + "'", error);
        }
        using (var s = new SqliteSettingsStore(DbPath))
        {
            Assert.Equal("200", s.GetText("money"));
            // movedAsideTo tells of this opening only: the replacement file is sound, so the
            // second store moves nothing.
            Assert.Null(s.database.movedAsideTo);
        }
    }

    [Fact]
    public void A_pipe_in_the_place_of_the_file_is_moved_aside_without_being_opened()
    {
        // Opening a pipe waits for the other end for good: the game would never start.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", DbPath)) mk.WaitForExit();
        // Opening runs on a task so that a store stuck on the pipe fails the test after 20 seconds
        // instead of hanging the whole run.
        var open = Task.Run(() =>
        {
            using var s = new SqliteSettingsStore(DbPath);
            s.SetText("money", "200");
            return (s.database.movedAsideTo, s.database.inMemory);
        });
        Assert.True(open.Wait(TimeSpan.FromSeconds(20)), "the store waited on the pipe");
        var (moved, inMemory) = open.Result;
        Assert.False(inMemory);
        Assert.True(SpecialFile.Is(moved, out string kind) && kind == "a pipe", "the pipe is kept, moved aside");
        Assert.Contains("a pipe is in the way", Assert.Single(Log.capture.Errors));
        using var again = new SqliteSettingsStore(DbPath);
        Assert.Equal("200", again.GetText("money"));
    }

    /// <summary>
    /// Puts the chosen damage at DbPath and returns the bytes the moved file must still have, or
    /// null when a directory stands there instead.
    /// </summary>
    byte[] MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same garbage on every run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                return bytes;
            case "damaged pages":
                using (var s = new SqliteSettingsStore(DbPath))
                {
                    // 400 values of 200 characters make about 80,000 characters, enough to fill
                    // many pages for the loop below to damage.
                    for (int i = 0; i < 400; i++) s.SetText("key" + i, new string((char)('a' + i % 26), 200));
                    s.Flush();
                }
                var file = File.ReadAllBytes(DbPath);
                // The first 4096 bytes are spared, so the file still begins with a valid SQLite
                // header and the damage lies deeper in. XOR with a nonzero value changes every
                // byte it touches.
                for (int i = 4096; i < file.Length - 4096; i += 7) file[i] ^= 0x5A;
                File.WriteAllBytes(DbPath, file);
                return file;
            default:
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "keep.txt"), "mine");
                return null;
        }
    }

    /// <summary>A file as an earlier build left it: the value column declared ANY (numeric affinity).</summary>
    void MakeOldFile()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The ANY column converts on insert: '1234.5' becomes a number and '007' becomes 7, while
        // 'Ada' stays text. In the kind column 0 is an integer, 1 a float and 2 a text, matching
        // the typed reads in the migration test.
        cmd.CommandText = """
            PRAGMA journal_mode=WAL;
            CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY);
            CREATE TABLE sdk_events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL, level INTEGER, parameters TEXT NOT NULL);
            INSERT INTO settings VALUES ('money', 2, '1234.5'), ('name', 2, 'Ada'), ('level', 0, 7), ('volume', 1, 0.25), ('zeros', 2, '007');
            INSERT INTO sdk_events (time, name, level, parameters) VALUES ('2026-12-17T17:44:12.000Z', 'set_up', NULL, '{}');
            """;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void An_older_file_is_migrated_keeping_its_values_and_then_keeps_text_as_written()
    {
        MakeOldFile();
        using (var s = new SqliteSettingsStore(DbPath))
        {
            Assert.True(s.isDurable);
            // Migration happens in place: an older layout counts as the store's own file, not as a
            // foreign or damaged one.
            Assert.Null(s.database.movedAsideTo);
            Assert.Equal("1234.5", s.GetText("money"));
            Assert.Equal("Ada", s.GetText("name"));
            Assert.Equal(7, s.GetInt("level"));
            Assert.Equal(0.25f, s.GetFloat("volume"));
            Assert.Equal("7", s.GetText("zeros")); // what the old column had made of it already
            Assert.Single(new SqliteSdk(s.database).ReadEvents());

            // Writing "007" again shows that the column no longer converts; the next opening must
            // read it back with its zeros.
            s.SetText("zeros", "007");
            s.SetText("padded", " 12 ");
        }
        using (var s = new SqliteSettingsStore(DbPath))
        {
            Assert.Equal("007", s.GetText("zeros"));
            Assert.Equal(" 12 ", s.GetText("padded"));
            Assert.Equal("1234.5", s.GetText("money"));
        }
        Assert.Empty(Log.capture.Warnings);
        Assert.Empty(Log.capture.Errors);
    }

    /// <summary>
    /// Each row pairs a schema with the reason expected in the log. The first differs from the
    /// store's table by an extra owner column. The last has a settings table with the expected
    /// columns, and the added view alone makes the file foreign.
    /// </summary>
    public static TheoryData<string, string> Foreign => new()
    {
        { "CREATE TABLE settings (key TEXT PRIMARY KEY, kind INTEGER, value ANY, owner TEXT); INSERT INTO settings VALUES ('money', 2, '5', 'me');", "settings table has the columns key, kind, value, owner" },
        { "CREATE TABLE users (name TEXT, password TEXT); INSERT INTO users VALUES ('ada', 'secret');", "it has a table \"users\"" },
        { "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value); CREATE VIEW keys AS SELECT key FROM settings;", "it has a view \"keys\"" },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Another_programs_file_is_moved_aside_untouched_and_an_empty_store_is_used(string schema, string reason)
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = schema;
            cmd.ExecuteNonQuery();
        }
        // Taken once the connection is closed, so the bytes are those of a finished file.
        var original = File.ReadAllBytes(DbPath);

        using (var s = new SqliteSettingsStore(DbPath))
        {
            Assert.True(s.isDurable);
            Assert.False(s.HasKey("money"));
            s.SetText("money", "200");

            string moved = s.database.movedAsideTo;
            Assert.Matches(@"tempo\.db\.foreign-\d{8}-\d{6}$", moved);
            // Untouched: the same bytes (still a rollback-journal file, no table of ours added).
            Assert.Equal(original, File.ReadAllBytes(moved));
            var error = Assert.Single(Log.capture.Errors);
            Assert.Contains(reason, error);
            Assert.Contains("moved to '" + moved + "' untouched", error);
        }
        using var again = new SqliteSettingsStore(DbPath);
        Assert.Equal("200", again.GetText("money"));
        Assert.Null(again.database.movedAsideTo);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(DbPath, "not a database, first");
        using (var s = new SqliteSettingsStore(DbPath)) { }
        // The first store left a new database at DbPath, which has to go before a second damaged
        // file can take its place.
        File.Delete(DbPath);
        File.WriteAllText(DbPath, "not a database, second");
        using (var s = new SqliteSettingsStore(DbPath)) { }

        // Journal and index companions are left out, and the texts are sorted because the order of
        // directory listings is not guaranteed. Two texts prove that the second move did not
        // overwrite the first.
        var aside = Directory.GetFiles(temp.path, "tempo.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Select(File.ReadAllText).OrderBy(t => t).ToList();
        Assert.Equal(new[] { "not a database, first", "not a database, second" }, aside);
    }

    [Fact]
    public void A_closed_store_refuses_use()
    {
        var s = new SqliteSettingsStore(DbPath);
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.SetInt("k", 1));
    }
}
