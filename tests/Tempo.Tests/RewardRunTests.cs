/*
 * Runs the game headless through Program.Run against a temporary data folder, then checks what
 * each run leaves behind. Evidence comes from three places: the JSON report a run writes, the text
 * it prints, and the settings table in tempo.db. Runs within a test share the data folder, so
 * their order matters: a later run starts from what an earlier one stored. One test also starts
 * the program as a separate process, so that the folder is held by another copy while the
 * in-process run plays.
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
        // Pooled connections can keep tempo.db open after they are disposed, which would stop the
        // delete below on systems that refuse to remove open files.
        SqliteConnection.ClearAllPools();
        // A folder that cannot be removed is left behind rather than failing a test whose checks
        // have passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Answers null for the two display variables, so a run sees no display even on a desktop
    /// machine; other names read the real environment.
    /// </summary>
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
            // 200 at the start, plus the 600 reward, less 100 for the upgrade, gives 700; the
            // second report must repeat it without earning or paying again.
            Assert.Equal(200 + 600 - 100, player.GetProperty("money").GetDouble());
            Assert.Equal(1, player.GetProperty("currentLevel").GetInt32());
            Assert.Equal(1, player.GetProperty("upgrades").GetProperty("netUpgradeLevel").GetInt32());
        }

        // Read-only mode makes Open fail if the database is missing, where the default mode would
        // create an empty one.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, "tempo.db"), Mode = SqliteOpenMode.ReadOnly }.ToString());
        db.Open();
        string Stored(string key)
        {
            using var read = db.CreateCommand();
            read.CommandText = "SELECT value FROM settings WHERE key = $key";
            read.Parameters.AddWithValue("$key", key);
            // Converting to text lets the check ignore the column's storage type; a missing key
            // gives an empty string and so fails the comparison.
            return Convert.ToString(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.Equal("700", Stored("money"));
        Assert.Equal("1", Stored("currentLevel"));
        Assert.Equal("1", Stored("netUpgradeLevel"));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_plays_on_memory_and_leaves_the_first_copys_progress_alone_even_when_that_copy_is_killed()
    {
        string data = Path.Combine(folder, "data"), second = Path.Combine(folder, "second.json"), next = Path.Combine(folder, "next.json");

        // The first copy: a long headless run in a process of its own.
        string program = typeof(Program).Assembly.Location;
        using var first = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", $"\"{program}\" --headless --frames 2000000000 --data-dir \"{data}\"")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (true)
            {
                Assert.False(first.HasExited, "the first copy ended before it held the folder");
                Assert.True(DateTime.UtcNow < deadline, "the first copy never held the folder");
                // Probing waits for the database file, and each probe is disposed before the
                // sleep, to keep the test itself from holding the folder while the first copy
                // starts.
                if (File.Exists(Path.Combine(data, "tempo.db")))
                {
                    using var probe = Engine.Desktop.DataFolderLock.Take(data);
                    if (probe.outcome == Engine.Desktop.DataFolderLock.Outcome.HeldElsewhere) break;
                }
                Thread.Sleep(100);
            }

            // The second copy claims the reward and buys the upgrade: it sees them, the file does not get them.
            Assert.Equal(0, Run("--headless", "--seconds", "12", "--replay", ReplayTests.ScriptFile("claim-and-upgrade.txt"), "--report", second, "--data-dir", data));
            Assert.Equal(200 + 600 - 100, Player(second).GetProperty("money").GetDouble());
            Assert.Contains("is in use by another Tempo", stdout.ToString());
            Assert.Contains("kept in memory for this run only", stdout.ToString());
        }
        finally
        {
            if (!first.HasExited) first.Kill(); // SIGKILL: the system lets go of its lock
            first.WaitForExit(30_000);
        }
        // Checked outside the finally block, so it cannot hide an earlier failure.
        Assert.True(first.HasExited);

        // A lone run after the kill holds the folder again and finds none of the second copy's progress.
        stdout.GetStringBuilder().Clear();
        Assert.Equal(0, Run("--headless", "--frames", "3", "--report", next, "--data-dir", data));
        Assert.DoesNotContain("another Tempo", stdout.ToString());
        Assert.DoesNotContain("kept in memory", stdout.ToString());
        // Had the second copy's progress reached the file, this would be 700 and the level 1.
        Assert.Equal(200, Player(next).GetProperty("money").GetDouble());
        Assert.Equal(0, Player(next).GetProperty("currentLevel").GetInt32());
    }
}
