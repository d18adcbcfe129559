/*
 * Checks how copies started on one data folder share it: one holds the folder lock and saves to
 * disk, while another reads the saved progress and then keeps its own changes in memory. The tests
 * install services or take the bare lock on a temporary folder, write through a world's settings,
 * then reopen the folder to see what reached the disk. Warnings and errors are read from the
 * shared Log.capture, so what was logged earlier in a test counts in its later assertions. Other
 * cases cover a lock file that cannot be opened and a holder that is killed.
 */
using System.Runtime.InteropServices;

namespace Tempo.Engine.Desktop.Tests;

/// <summary>Two copies of the game on one data folder: the first holds it, the second runs on memory.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's lock
    /// file or database.
    /// </summary>
    readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    string Db => temp.File("tempo.db");

    /// <summary>
    /// Compared by equality, so a change to the wording shown to the player has to be repeated
    /// here.
    /// </summary>
    const string Notice = "Progress cannot be saved: another Tempo is running on this data folder. You can keep playing, but this session will be lost when the game closes.";

    /// <summary>
    /// Expects exactly one warning and one notice so far, so call it before anything else in the
    /// test logs or notifies.
    /// </summary>
    static void AssertOnMemoryBesideAnotherCopy(World world, DesktopServices services)
    {
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, services.folderLock.outcome);
        Assert.False(services.settings.isDurable);
        Assert.Equal(StoreTrouble.AnotherCopy, services.database.trouble);
        Assert.Null(services.database.movedAsideTo);
        var warning = Assert.Single(Log.capture.Warnings);
        Assert.Contains("is in use by another Tempo", warning);
        Assert.Contains("kept in memory for this run only", warning);
        Assert.Empty(Log.capture.Errors);
        Assert.Equal(Notice, Assert.Single(world.services.notices.all).text);
    }

    [Fact]
    public void A_second_copy_starts_from_the_saved_progress_and_cannot_write_over_what_the_first_saves()
    {
        // The services are disposed by hand further down and once more by the using at the end of
        // the test, so their Dispose has to bear a second call.
        var first = new World();
        using var a = DesktopServices.Install(first, temp.path);
        Assert.True(a.folderLock.held);
        // Nothing flushes these writes before the second copy starts, so the test also requires
        // that another opener can read them straight away.
        first.settings.SetText("money", "100");
        first.settings.SetInt("currentLevel", 2);

        var second = new World();
        using (var b = DesktopServices.Install(second, temp.path))
        {
            AssertOnMemoryBesideAnotherCopy(second, b);
            Assert.Equal("100", second.settings.GetText("money"));
            Assert.Equal(2, second.settings.GetInt("currentLevel"));

            // Both earn; the second claims last. Before, its write replaced the first one's money.
            first.settings.SetText("money", "150");
            // The second copy reads back its own 999, while the first still reads 150. The level 7
            // goes through WriteTogether, so a grouped write is covered as well as a single one.
            second.settings.SetText("money", "999");
            second.settings.WriteTogether(() => second.settings.SetInt("currentLevel", 7));
            Assert.Equal("999", second.settings.GetText("money"));
            Assert.Equal("150", first.settings.GetText("money"));
            Assert.True(a.settings.isDurable);
            Assert.Empty(first.services.notices.all);
        }
        // Lets go of the folder before the third install, which could not hold it otherwise.
        a.Dispose();

        // Drops the second copy's warning, which would otherwise fail the check for no warnings at
        // the end.
        Log.capture.Clear();
        var next = new World();
        using var c = DesktopServices.Install(next, temp.path);
        Assert.True(c.folderLock.held);
        Assert.True(c.settings.isDurable);
        // 150 and 2 are the first copy's last values; 999 or 7 here would mean that the second
        // copy's memory had reached the disk.
        Assert.Equal("150", next.settings.GetText("money"));
        Assert.Equal(2, next.settings.GetInt("currentLevel"));
        Assert.Empty(next.services.notices.all);
        Assert.Empty(Log.capture.Warnings);
    }

    /// <summary>
    /// "none yet" matches neither set-up step below, so that case starts without a database file.
    /// </summary>
    public static TheoryData<string> Files => new() { "saved", "none yet", "damaged" };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_copy_that_finds_the_folder_held_leaves_the_save_file_untouched(string file)
    {
        // The store is closed before the lock is taken, leaving one settings value and one event
        // for the second copy to load.
        if (file == "saved")
            using (var s = new SqliteSettingsStore(Db)) { s.SetText("money", "200"); new SqliteSdk(s.database).MissionStarted(3, null); }
        if (file == "damaged") File.WriteAllText(Db, "not a database at all, and long enough to be looked at by SQLite as one");
        // Only the bare lock is taken, with no store open behind it, so a change in the files can
        // come only from the copy under test.
        using (var holder = DataFolderLock.Take(temp.path))
        {
            Assert.True(holder.held);
            // Taken once the lock is held, so the lock file's name is in both snapshots and does
            // not count as a difference.
            var before = Snapshot();
            var world = new World();
            using (var services = DesktopServices.Install(world, temp.path))
            {
                Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, services.folderLock.outcome);
                Assert.False(services.settings.isDurable);
                Assert.Equal(StoreTrouble.AnotherCopy, services.database.trouble);
                Assert.Single(Log.capture.Warnings);
                var notice = Assert.Single(world.services.notices.all).text;
                // With a damaged file there was no progress to start from, so the notice must say
                // that loading failed too. Only its beginning is compared.
                if (file == "damaged") Assert.StartsWith("Saved progress could not be loaded and cannot be saved: another Tempo is running on this data folder.", notice);
                else Assert.Equal(Notice, notice);
                Assert.Equal(file == "saved" ? "200" : "none", world.settings.GetText("money", "none"));
                if (file == "saved") Assert.Single(((SqliteSdk)world.services.sdk).ReadEvents());

                // A setting, an event and an explicit flush each get a chance to touch the disk;
                // the setting must still read back from memory.
                world.settings.SetText("money", "5");
                world.services.sdk.MissionComplete(null);
                world.settings.Flush();
                Assert.Equal("5", world.settings.GetText("money"));
            }
            // Compared after the services are disposed, so a write made while closing is caught
            // too.
            Assert.Equal(before, Snapshot());
        }
    }


    /// <summary>The save file and its journals as they are on disk (the lock file and the log aside).</summary>
    string Snapshot() => string.Join("\n", new[] { "", "-wal", "-shm", "-journal" }.Select(j => Db + j)
        .Select(f => File.Exists(f) ? $"{f}: {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}" : $"{f}: none"))
        + "\n" + string.Join("\n", Directory.GetFileSystemEntries(temp.path).Select(Path.GetFileName).Where(n => n != "tempo.log").Order());

    [Fact]
    public void The_folder_is_held_until_its_holder_lets_go_and_a_lone_run_holds_it_again()
    {
        // Both takes come from this one process, so the lock has to shut out a second taker here
        // and not just another process.
        using (var first = DataFolderLock.Take(temp.path))
        {
            Assert.True(first.held);
            using var second = DataFolderLock.Take(temp.path);
            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, second.outcome);
            Assert.False(second.held);
        }
        using var again = DataFolderLock.Take(temp.path);
        Assert.True(again.held);
        Assert.True(File.Exists(temp.File(DataFolderLock.FileName)));
    }

    /// <summary>
    /// Makes a named pipe, which .NET has no portable call for; it returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_lock_file_that_cannot_be_had_leaves_the_game_as_it_was_without_the_lock(string inTheWay)
    {
        string lockFile = temp.File(DataFolderLock.FileName);
        // 0x1B6 is octal 666, written in hexadecimal because C# has no octal literals.
        if (inTheWay == "folder") Directory.CreateDirectory(lockFile);
        else Assert.Equal(0, mkfifo(lockFile, 0x1B6));

        var world = new World();
        using (var services = DesktopServices.Install(world, temp.path))
        {
            // Unavailable differs from HeldElsewhere: no other copy is known to run, so saving
            // stays on and neither a notice nor a warning appears.
            Assert.Equal(DataFolderLock.Outcome.Unavailable, services.folderLock.outcome);
            Assert.True(services.settings.isDurable);
            world.settings.SetText("money", "42");
            Assert.Empty(world.services.notices.all);
            Assert.Empty(Log.capture.Warnings);
        }
        // Opened after the services are disposed, so 42 can only come from the disk.
        using var after = new SqliteSettingsStore(Db);
        Assert.Equal("42", after.GetText("money"));
    }

    [Fact]
    public void A_holder_killed_with_SIGKILL_leaves_no_lock_behind()
    {
        string lockFile = temp.File(DataFolderLock.FileName);
        // Another process takes the same kind of lock on the folder's lock file and keeps it (the
        // process that holds it is the one killed: flock runs sleep in its own place).
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("flock", $"--exclusive --no-fork \"{lockFile}\" sleep 600")
            { RedirectStandardOutput = true, RedirectStandardError = true });
        // The child needs a moment to start, so the lock is probed until it is found held, for 20
        // seconds at most.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            using var probe = DataFolderLock.Take(temp.path);
            if (probe.outcome == DataFolderLock.Outcome.HeldElsewhere) break;
            Assert.True(DateTime.UtcNow < deadline, "the child never took the lock");
            // A probe that got the lock must release it before sleeping, or the child could not
            // take it during the wait.
            probe.Dispose();
            Thread.Sleep(50);
        }
        child.Kill(); // SIGKILL
        // Kill does not wait for the process to end, so without this the take below could run
        // while the child still holds the lock.
        child.WaitForExit(10_000);
        Assert.True(child.HasExited);

        // One attempt without a retry: the system drops the lock with the dead process, although
        // the lock file itself was never cleaned up by it.
        using var taken = DataFolderLock.Take(temp.path);
        Assert.True(taken.held);
    }
}
