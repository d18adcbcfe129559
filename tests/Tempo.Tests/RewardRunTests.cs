/*
 * Plays a script that wins a level, claims the reward and buys an upgrade, then starts a second
 * run without input on the same data folder. The reports of both runs must show the same money,
 * level and upgrade, which shows that the second run loaded what the first one saved. Last, the
 * values are read straight from the SQLite settings table, without going through the program.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tempo.Tests;

/// <summary>The reward and an upgrade through the program, headless, and what a later run finds in the data folder.</summary>
public sealed class RewardRunTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-reward-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter stdout = new(), stderr = new();

    public RewardRunTests() { Directory.CreateDirectory(folder); }

    public void Dispose()
    {
        // Microsoft.Data.Sqlite keeps pooled connections open after they are disposed. Clearing
        // the pools first lets go of the database file, which could otherwise not be deleted on
        // Windows.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string NoDisplay(string name) => name is "DISPLAY" or "WAYLAND_DISPLAY" ? null : Environment.GetEnvironmentVariable(name);

    int Run(params string[] args) => Program.Run(args, stdout, stderr, NoDisplay);

    static JsonElement Player(string report) => JsonDocument.Parse(File.ReadAllBytes(report)).RootElement.GetProperty("player");

    [Fact]
    public void A_claimed_reward_and_a_bought_upgrade_are_kept_for_the_next_run_and_are_in_the_settings_file()
    {
        string data = Path.Combine(folder, "data"), first = Path.Combine(folder, "first.json"), next = Path.Combine(folder, "next.json");
        string script = ReplayTests.ScriptFile("claim-and-upgrade.txt");

        Assert.Equal(0, Run("--headless", "--seconds", "12", "--replay", script, "--report", first, "--data-dir", data));
        var levels = JsonDocument.Parse(File.ReadAllBytes(first)).RootElement.GetProperty("levels");
        Assert.Equal("complete", levels[0].GetProperty("outcome").GetString());
        Assert.Equal(1, levels[1].GetProperty("index").GetInt32());           // claimed: the next level loaded

        // A new run on the same folder, with no input, starts from what the first one left.
        Assert.Equal(0, Run("--headless", "--frames", "3", "--report", next, "--data-dir", data));
        foreach (var report in new[] { first, next })
        {
            var player = Player(report);
            // 200 is what the plain win in ReplayTests leaves; with 600 added and 100 spent it
            // comes to 700, the figure looked for in the table below.
            Assert.Equal(200 + 600 - 100, player.GetProperty("money").GetDouble());
            Assert.Equal(1, player.GetProperty("currentLevel").GetInt32());
            Assert.Equal(1, player.GetProperty("upgrades").GetProperty("netUpgradeLevel").GetInt32());
        }

        // Read-only mode makes Open fail when the database is missing, where the default mode
        // would create an empty one.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, "tempo.db"), Mode = SqliteOpenMode.ReadOnly }.ToString());
        db.Open();
        string Stored(string key)
        {
            using var read = db.CreateCommand();
            read.CommandText = "SELECT value FROM settings WHERE key = $key";
            read.Parameters.AddWithValue("$key", key);
            // Turns a number or a text value into the same string in any culture. A missing key
            // gives an empty string, which fails the comparison.
            return Convert.ToString(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.Equal("700", Stored("money"));
        Assert.Equal("1", Stored("currentLevel"));
        Assert.Equal("1", Stored("netUpgradeLevel"));
    }
}
