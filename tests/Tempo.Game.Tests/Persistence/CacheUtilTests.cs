/*
 * Checks the settings cache: a read looks in the cache first, goes to the store on a miss, and
 * keeps what it got for the rest of the run. The tests work both ends, calling CacheUtil as the
 * game does and reading or writing the Scenario's memory store behind its back, so a difference
 * between the two shows which one answered. A direct store write is therefore seen only if it
 * comes before the first read of that key and type. The last test swaps in a database file and a
 * second Scenario to show which values survive a restart.
 */
using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Game;

namespace Tempo.Game.Tests.Persistence;

public class CacheUtilTests
{
    readonly Scenario s = new();
    /// <summary>
    /// Goes straight to the stored values, past the cache, so a test can tell what was saved from
    /// what is merely remembered.
    /// </summary>
    MemorySettingsStore store => s.settings;

    [Fact]
    public void The_first_read_fixes_the_value_for_the_run_and_writes_nothing()
    {
        // The default is cached as well: after 200 was handed out for the missing key, a later
        // call with default 8000 still gets 200, and the store gains no key.
        Assert.Equal(200.0, CacheUtil.Get("money", 200.0));
        Assert.False(store.HasKey("money"));
        Assert.Equal(200.0, CacheUtil.Get("money", 8000.0));

        // The 4 is in the store before the first read, so it is picked up and cached. The 9 comes
        // after that read and stays unseen.
        store.SetInt("currentLevel", 4);
        Assert.Equal(4, CacheUtil.Get("currentLevel", 0));
        store.SetInt("currentLevel", 9);
        Assert.Equal(4, CacheUtil.Get("currentLevel", 0));

        // Set changes the cache and the store together, which is how a value moves on within a
        // run.
        CacheUtil.Set("currentLevel", 5);
        Assert.Equal(5, CacheUtil.Get("currentLevel", 0));
        Assert.Equal(5, store.GetInt("currentLevel"));
    }

    [Fact]
    public void Each_type_has_its_own_cache_while_the_store_has_one_slot_per_key()
    {
        // The second write replaces the 7 in the store's single slot, but the int cache still
        // holds it. Reading one key as two types can thus give answers that no longer match the
        // store.
        CacheUtil.Set("k", 7);
        CacheUtil.Set("k", "text");
        Assert.Equal(7, CacheUtil.Get("k", 0));
        Assert.Equal("text", CacheUtil.Get("k", ""));
        Assert.Equal("text", store.GetText("k"));
    }

    [Theory]
    [InlineData(8000.0, "8000")]
    [InlineData(1234.5, "1234.5")]
    [InlineData(1.5e16, "1.5E+16")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(123456789.123456789, "123456789.123457")]
    [InlineData(-42.25, "-42.25")]
    public void Doubles_are_stored_as_text_with_fifteen_significant_digits(double value, string text)
    {
        // 0.1 + 0.2 is 0.30000000000000004 as a double and is saved as "0.3". The read below still
        // returns the full value because it comes from the cache and not from the rounded text.
        CacheUtil.Set("money", value);
        Assert.Equal(text, store.GetText("money"));
        Assert.Equal(value, CacheUtil.Get("money", 0.0));
    }

    [Fact]
    public void Stored_number_text_may_carry_spaces_and_group_separators()
    {
        // Written directly to the store so that the read has to parse it: the outer spaces and the
        // comma are accepted, giving 1234.5 with no error logged.
        store.SetText("money", " 1,234.5 ");
        Assert.Equal(1234.5, CacheUtil.Get("money", 200.0));
        Assert.Empty(s.log.Errors);
    }

    [Theory]
    // NaN and the infinities parse as doubles, but money that is one of them never comes right again
    // (a reward added to it changes nothing, no price is ever below it, or every one is).
    [InlineData("12abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    public void Stored_money_that_is_not_a_number_is_reported_read_as_the_default_and_kept_until_the_next_write(string text)
    {
        // 1e400 is well-formed but beyond the range of a double, so it belongs with the
        // infinities. The error must quote both the key and the text, and reading must not
        // overwrite the bad text.
        store.SetText("money", text);
        Assert.Equal(200.0, CacheUtil.Get("money", 200.0));
        var error = Assert.Single(s.log.Errors);
        Assert.Contains("\"money\"", error);
        Assert.Contains($"\"{text}\"", error);
        Assert.Equal(text, store.GetText("money"));

        CacheUtil.Set("money", 250.0);
        Assert.Equal("250", store.GetText("money"));
    }

    [Fact]
    public void Booleans_are_stored_as_one_and_zero_and_any_other_integer_reads_true()
    {
        CacheUtil.Set("isVibration", true);
        Assert.Equal(1, store.GetInt("isVibration"));
        Assert.True(CacheUtil.GetBool("isVibration", false));
        CacheUtil.Set("isVibration", false);
        Assert.Equal(0, store.GetInt("isVibration"));

        // Anything but zero is true, so a stored 5 reads as true. A missing key gives the passed
        // default, or false when none is passed, and is not created by the read.
        store.SetInt("five", 5);
        Assert.True(CacheUtil.GetBool("five", false));
        Assert.True(CacheUtil.GetBool("absent", true));
        Assert.False(CacheUtil.GetBool("absent"));
        Assert.True(CacheUtil.Get("absent", true));
        Assert.False(store.HasKey("absent"));

        CacheUtil.SetBool("raw", true);
        Assert.Equal(1, store.GetInt("raw"));
    }

    [Fact]
    public void Deleting_a_key_leaves_its_cached_value_for_the_run_and_DeleteAll_leaves_the_store()
    {
        // DeleteKey reaches the store but not the cache, so 900 is still returned until the run
        // ends.
        CacheUtil.Set("money", 900.0);
        SettingsStore.DeleteKey("money");
        Assert.False(store.HasKey("money"));
        Assert.Equal(900.0, CacheUtil.Get("money", 200.0));

        store.SetInt("currentLevel", 3);
        SettingsStore.DeleteAll();
        Assert.True(store.HasKey("currentLevel"));
    }

    [Fact]
    public void The_store_trace_writes_a_red_line_before_each_operation()
    {
        var memory = store;
        // The wrapper logs its own line into the same log as the trace, which makes the order of
        // the two visible.
        s.world.settings = new TracingStore(memory);
        SettingsStore.IsShowSettingsStore = true;

        SettingsStore.SetInt("CloseTime", 0);
        SettingsStore.GetFloat("f", 1.5f);
        SettingsStore.GetString("name", "x");
        SettingsStore.DeleteKey("money");
        SettingsStore.Save();
        SettingsStore.DeleteAll();

        // The red line for SetInt must stand before the wrapper's line, so the trace is written
        // before the store is touched. The texts are compared exactly, including 1.5 with a point.
        Assert.Equal(new[]
        {
            "<color=#FF0000>SettingsStore: PP.SetInt(CloseTime,0)</color>",
            "store: SetInt CloseTime",
            "<color=#FF0000>SettingsStore: PP.GetFloat(f,1.5)</color>",
            "<color=#FF0000>SettingsStore: PP.GetString(name,x)</color>",
            "<color=#FF0000>SettingsStore: PP.DeleteKey()</color>",
            "<color=#FF0000>SettingsStore: PP.Save()</color>",
            "<color=#FF0000>SettingsStore: PP.DeleteAll</color>",
        }, s.log.Texts().ToArray());
        // The whole sequence flushes the store once.
        Assert.Equal(1, memory.flushCount);
    }

    [Fact]
    public void Values_written_through_the_cache_are_read_back_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tempo-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "settings.db");
        try
        {
            // The using block closes the database before it is opened again, so the second half
            // depends on what reached the file.
            using (var disk = new SqliteSettingsStore(file))
            {
                s.world.settings = disk;
                CacheUtil.Set("money", 1234.5);
                CacheUtil.Set("currentLevel", 6);
                CacheUtil.Set("ratio", 0.25f);
                CacheUtil.Set("name", "Tempo");
                CacheUtil.Set("isVibration", false);
            }

            // The new Scenario plays the restart. Each default below differs from the saved value,
            // so a lost key or a leftover default would fail the test.
            var next = new Scenario();
            using (var disk = new SqliteSettingsStore(file))
            {
                next.world.settings = disk;
                Assert.Equal(1234.5, CacheUtil.Get("money", 200.0));
                Assert.Equal(6, CacheUtil.Get("currentLevel", 0));
                Assert.Equal(0.25f, CacheUtil.Get("ratio", 1f));
                Assert.Equal("Tempo", CacheUtil.Get("name", ""));
                Assert.False(CacheUtil.Get("isVibration", true));
                Assert.Equal("1234.5", disk.GetText("money"));
            }
        }
        finally
        {
            // Pooled connections can keep the file open after their store is disposed, which would
            // block deleting the folder on Windows. A failed delete is ignored so that it does not
            // hide the test's result.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Passes each call on to the inner store. SetInt alone adds a log line, which is enough to
    /// show the order of trace and operation.
    /// </summary>
    sealed class TracingStore : ISettingsStore
    {
        readonly ISettingsStore inner;
        public TracingStore(ISettingsStore inner) { this.inner = inner; }
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int d = 0) => inner.GetInt(key, d);
        public float GetFloat(string key, float d = 0) => inner.GetFloat(key, d);
        public string GetText(string key, string d = "") => inner.GetText(key, d);
        public void SetInt(string key, int v) { Log.Info("store: SetInt " + key); inner.SetInt(key, v); }
        public void SetFloat(string key, float v) => inner.SetFloat(key, v);
        public void SetText(string key, string v) => inner.SetText(key, v);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void Flush() => inner.Flush();
    }
}
