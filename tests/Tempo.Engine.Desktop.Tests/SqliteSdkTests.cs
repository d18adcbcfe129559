/*
 * Runs SqliteSdk against real database files and checks what it stores, logs and reads back. The
 * tests build the sdk either on DbPath or on a StoreDatabase they own, record events through its
 * methods, and then inspect the outcome through ReadEvents, a raw SQLite connection or
 * Log.capture. A fixed clock handed to the constructor makes the stored times predictable. xUnit
 * makes a new instance for each test and disposes it afterwards, which is what ties the temporary
 * folder to a single test.
 */
namespace Tempo.Engine.Desktop.Tests;

public sealed class SqliteSdkTests : IDisposable
{
    readonly TempFolder temp = new();
    string DbPath => temp.File("tempo.db");
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The 345 milliseconds matter: a time cut to whole seconds on its way to the file would fail
    /// the comparison after the reopen.
    /// </summary>
    static readonly DateTime At = new(2026, 12, 17, 17, 44, 12, 345, DateTimeKind.Utc);

    [Fact]
    public void Events_come_back_in_order_with_time_level_and_parameters_after_a_reopen()
    {
        using (var sdk = new SqliteSdk(DbPath, () => At))
        {
            sdk.SetUp();
            sdk.MissionStarted(3, new Dictionary<string, object> { ["level"] = 3, ["mode"] = "Airport" });
            sdk.MissionComplete(new Dictionary<string, object> { ["score"] = 1.5, ["won"] = true });
            sdk.MissionFailed(null);
        }

        // No clock is passed this time, so times equal to At can only have come from the file.
        using var reopened = new SqliteSdk(DbPath);
        var events = reopened.ReadEvents();

        Assert.Equal(new[] { "set_up", "mission_started", "mission_complete", "mission_failed" }, events.Select(e => e.name));
        Assert.All(events, e => Assert.Equal(At, e.time));
        Assert.Equal(new int?[] { null, 3, null, null }, events.Select(e => e.levelNumber));
        // JSON text does not keep the C# integer type: the int 3 goes in and a long comes out,
        // hence 3L.
        Assert.Equal(3L, events[1].parameters["level"]);
        Assert.Equal("Airport", events[1].parameters["mode"]);
        Assert.Equal(1.5, events[2].parameters["score"]);
        Assert.Equal(true, events[2].parameters["won"]);
        // Null parameters read back as an empty collection, not as null.
        Assert.Empty(events[3].parameters);
    }

    [Fact]
    public void Each_event_is_logged()
    {
        using var sdk = new SqliteSdk(DbPath, () => At);
        sdk.MissionStarted(7, new Dictionary<string, object> { ["mode"] = "Railway" });
        sdk.MissionFailed(new Dictionary<string, object>());

        Assert.Contains(Log.capture.Lines, l => l.level == LogLevel.Info && l.text == "SDK: mission_started level 7 {\"mode\":\"Railway\"}");
        Assert.Contains(Log.capture.Lines, l => l.level == LogLevel.Info && l.text == "SDK: mission_failed {}");
    }

    [Fact]
    public void Events_and_settings_share_one_file_without_disturbing_each_other()
    {
        using (var db = new StoreDatabase(DbPath))
        {
            var settings = new SqliteSettingsStore(db);
            // This sdk is not disposed: the test owns db, and closing db ends the use of the file
            // for both the sdk and the settings.
            var sdk = new SqliteSdk(db, () => At);
            settings.SetInt("currentLevel", 4);
            sdk.MissionComplete(new Dictionary<string, object> { ["level"] = 4 });
            settings.DeleteKey("currentLevel");
        }
        using var again = new StoreDatabase(DbPath);
        Assert.Single(new SqliteSdk(again).ReadEvents());
        Assert.False(new SqliteSettingsStore(again).HasKey("currentLevel"));
    }

    [Fact]
    public void A_parameter_the_serializer_cannot_take_is_kept_as_its_text()
    {
        using var sdk = new SqliteSdk(DbPath, () => At);
        var cyclic = new Dictionary<string, object>();
        cyclic["self"] = cyclic;
        sdk.MissionComplete(new Dictionary<string, object> { ["odd"] = cyclic, ["n"] = 2 });

        var e = Assert.Single(sdk.ReadEvents());
        // One parameter that cannot be serialized turns the others to text as well: n went in as
        // the int 2 and reads back as "2", not as 2L.
        Assert.Equal("2", e.parameters["n"]);
        Assert.IsType<string>(e.parameters["odd"]);
    }

    [Fact]
    public void Collections_of_plain_values_are_written_as_json_arrays_and_objects()
    {
        using var sdk = new SqliteSdk(DbPath, () => At);
        sdk.MissionComplete(new Dictionary<string, object>
        {
            ["ints"] = new[] { 1, 2 },
            ["floats"] = new List<float> { 0.5f },
            ["byLevel"] = new Dictionary<int, string> { [3] = "won" },
            ["bytes"] = new byte[] { 1, 2, 3 },
            ["n"] = 2,
        });

        // The raw column is read because ReadEvents would hide the exact JSON. Without pooling,
        // disposing the connection really closes the file, so the folder can be deleted.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT parameters FROM sdk_events";
        Assert.Equal("{\"ints\":[1,2],\"floats\":[0.5],\"byLevel\":{\"3\":\"won\"},\"bytes\":\"AQID\",\"n\":2}", cmd.ExecuteScalar());
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_never_reaches_the_game()
    {
        var db = new StoreDatabase(DbPath);
        var sdk = new SqliteSdk(db, () => At);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Taking the table away behind the open store makes the next insert fail. The table
            // must exist by now, or this statement would itself throw.
            cmd.CommandText = "DROP TABLE sdk_events;";
            cmd.ExecuteNonQuery();
        }

        sdk.MissionFailed(new Dictionary<string, object> { ["level"] = 1 });

        // Getting here already shows that MissionFailed did not throw; the error line is the only
        // trace of the lost event.
        Assert.Contains(Log.capture.Lines, l => l.level == LogLevel.Error && l.text.StartsWith("SDK event mission_failed could not be stored"));
        db.Dispose();
    }
}
