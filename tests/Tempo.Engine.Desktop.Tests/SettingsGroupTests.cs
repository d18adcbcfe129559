/*
 * Checks that WriteTogether on a SqliteSettingsStore is all or nothing. Each test starts from the
 * two rows that Progress commits, writes through the store inside a group, and then compares two
 * views: the store's own getters, which see held writes, and OnDisk, which reads the file over a
 * separate connection and so sees only committed rows. The cases cover a normal end, an exception,
 * nested groups, and a file that refuses the commit, where the values live on in memory while the
 * file stays at Saved.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tempo.Engine.Desktop.Tests;

/// <summary>Several writes as one step: the file takes all of them or none, whatever happens in between.</summary>
public sealed class SettingsGroupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// folder and database file. The store is a using local in each test, so it is closed before
    /// Dispose releases the folder.
    /// </summary>
    readonly TempFolder temp = new();
    readonly PlayerNotices notices = new();
    string DbPath => temp.File("tempo.db");
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Must match OnDisk's format exactly: key=value pairs in key order, joined by single spaces.
    /// </summary>
    const string Saved = "currentLevel=3 money=200";

    SqliteSettingsStore Progress(StoreFaults faults = null)
    {
        // The starting rows are written by a plain store that is closed first, so they are in the
        // file before any faults passed in can apply.
        using (var s = new SqliteSettingsStore(DbPath))
        {
            s.SetText("money", "200");
            s.SetInt("currentLevel", 3);
        }
        return new SqliteSettingsStore(new StoreDatabase(DbPath, notices, faults), ownsDatabase: true);
    }

    /// <summary>The rows as another process reads the file: what a kill at this moment would leave.</summary>
    string OnDisk()
    {
        // With pooling off, disposing the connection really closes it, so no idle handle to the
        // file outlasts the read.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM settings ORDER BY key;";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)}={Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture)}");
        return string.Join(" ", rows);
    }

    [Fact]
    public void A_group_reaches_the_file_in_one_commit_when_it_ends_and_a_plain_write_after_it_at_once()
    {
        using var s = Progress();
        s.WriteTogether(() =>
        {
            s.SetText("money", "860");
            Assert.Equal(Saved, OnDisk());
            s.SetInt("currentLevel", 4);
            // Delete then set on one key: the later call wins, so the file ends with money=900.
            s.DeleteKey("money");
            s.SetText("money", "900");
            Assert.Equal(Saved, OnDisk());
        });
        Assert.Equal("currentLevel=4 money=900", OnDisk());
        Assert.True(s.isDurable);

        s.SetInt("currentLevel", 5);
        Assert.Equal("currentLevel=5 money=900", OnDisk());
        Assert.Empty(Log.capture.Warnings.Concat(Log.capture.Errors));
    }

    [Fact]
    public void An_exception_inside_a_group_commits_nothing_and_reaches_the_caller()
    {
        using var s = Progress();
        var failure = new InvalidOperationException("between the two writes");
        var thrown = Assert.Throws<InvalidOperationException>(() => s.WriteTogether(() =>
        {
            s.SetText("money", "860");
            s.DeleteKey("currentLevel");
            throw failure;
        }));
        // The very same exception object comes out, not a wrapper around it.
        Assert.Same(failure, thrown);
        Assert.Equal(Saved, OnDisk());
        Assert.Equal("200", s.GetText("money"));
        Assert.Equal(3, s.GetInt("currentLevel"));

        // The store is out of the group: the next write is its own step again.
        s.SetText("money", "210");
        Assert.Equal("currentLevel=3 money=210", OnDisk());
        Assert.Throws<ArgumentNullException>(() => s.WriteTogether(null));
    }

    [Fact]
    public void Reads_inside_a_group_see_its_writes_and_deletions()
    {
        using var s = Progress();
        s.SetFloat("volume", 0.5f);
        s.WriteTogether(() =>
        {
            Assert.Equal(3, s.GetInt("currentLevel"));   // untouched: from the file
            s.SetInt("currentLevel", 4);
            s.SetFloat("ratio", float.NaN);
            s.SetText("name", "007");
            s.DeleteKey("volume");
            s.DeleteKey("absent");

            Assert.Equal(4, s.GetInt("currentLevel"));
            Assert.True(float.IsNaN(s.GetFloat("ratio", 1f)));
            Assert.Equal("007", s.GetText("name"));
            Assert.True(s.HasKey("name"));
            Assert.False(s.HasKey("volume"));
            // The file still holds 0.5 here, so getting the 0.75 default shows that the held
            // deletion hides the stored row.
            Assert.Equal(0.75f, s.GetFloat("volume", 0.75f));
            Assert.False(s.HasKey("absent"));
            Assert.Empty(Log.capture.Warnings);

            // A held value of another kind reads as the default, with the same warning as a stored one.
            Assert.Equal("d", s.GetText("currentLevel", "d"));
            Assert.Contains("\"currentLevel\" holds a value of kind integer, read as text", Assert.Single(Log.capture.Warnings));
        });
        // The ratio row exists but its value prints as empty text; the next check shows it still
        // reads back as NaN, not as a missing key.
        Assert.Equal("currentLevel=4 money=200 name=007 ratio=", OnDisk());
        Assert.True(float.IsNaN(s.GetFloat("ratio", 1f)));
        Assert.False(s.HasKey("volume"));
    }

    [Fact]
    public void A_nested_group_is_part_of_the_outer_one_and_its_exception_undoes_only_its_own_writes()
    {
        using var s = Progress();
        s.WriteTogether(() =>
        {
            s.SetText("money", "500");
            s.WriteTogether(() => s.SetInt("netUpgradeLevel", 1));
            Assert.Equal(Saved, OnDisk());                     // the inner group waits for the outer one
            Assert.Equal(1, s.GetInt("netUpgradeLevel"));

            // Assert.Throws catches the exception within the outer action, so the outer group
            // carries on and can still commit.
            Assert.Throws<InvalidOperationException>(() => s.WriteTogether(() =>
            {
                s.SetText("money", "0");
                s.SetInt("speedUpgradeLevel", 1);
                throw new InvalidOperationException();
            }));
            // The inner failure takes money from 0 back to the outer group's held 500, not to the
            // 200 in the file.
            Assert.Equal("500", s.GetText("money"));
            Assert.False(s.HasKey("speedUpgradeLevel"));
        });
        Assert.Equal("currentLevel=3 money=500 netUpgradeLevel=1", OnDisk());
    }

    public static TheoryData<string> Refusals => new() { "locked by another program", "full disk" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void When_the_file_refuses_the_group_the_whole_group_goes_to_memory_and_the_file_keeps_what_it_had(string refusal)
    {
        bool full = refusal == "full disk";
        using var s = Progress(full ? new StoreFaults { extraPages = 0 } : null);
        // Declared outside the action because the lock has to outlive it: the group commits only
        // after the action returns, and must find the file locked then. It is disposed before
        // OnDisk reads the file at the end.
        SqliteConnection holder = null;
        try
        {
            s.WriteTogether(() =>
            {
                s.SetInt("currentLevel", 4);                    // fits on the page it changes
                s.SetText("journal", new string('j', 100_000)); // needs pages of its own
                s.SetText("money", "860");
                if (!full)
                {
                    holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
                    holder.Open();
                    using var cmd = holder.CreateCommand();
                    // Taken as the action's last step. It can succeed only while no other
                    // connection has a write transaction open, so the group has not begun one on
                    // the file by this point.
                    cmd.CommandText = "BEGIN EXCLUSIVE;";
                    cmd.ExecuteNonQuery();
                }
            });
        }
        finally { holder?.Dispose(); }

        Assert.False(s.isDurable);
        Assert.Equal(full ? StoreTrouble.Full : StoreTrouble.Busy, s.database.trouble);
        Assert.Equal(4, s.GetInt("currentLevel"));
        Assert.Equal("860", s.GetText("money"));
        Assert.Equal(100_000, s.GetText("journal").Length);
        // Three writes were refused together, yet there is one warning and one player notice for
        // the whole group.
        Assert.Contains("kept in memory for this run only", Assert.Single(Log.capture.Warnings));
        Assert.Empty(Log.capture.Errors);
        Assert.Single(notices.all);

        // Not even the level, which would have fitted, reached the file without the rest.
        Assert.Equal(Saved, OnDisk());
    }
}
