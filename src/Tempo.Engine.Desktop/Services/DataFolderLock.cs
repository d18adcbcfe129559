using System.Runtime.InteropServices;

namespace Tempo.Engine.Desktop;

/// <summary>
/// Which copy of the game owns a data folder: the first one to take an exclusive advisory lock on
/// "tempo.lock" in it, for as long as that copy runs. The operating system lets go of the lock when
/// the process ends in any way (a crash or kill -9 included), so a stale lock is never left behind;
/// the empty file itself stays and is taken again by the next start. Another copy that finds the lock
/// taken runs without writing to the folder's save file (see <see cref="DesktopServices"/>).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tempo.lock";

    public enum Outcome
    {
        /// <summary>This process holds the folder until <see cref="Dispose"/> or its end.</summary>
        Held,
        /// <summary>Another process holds it.</summary>
        HeldElsewhere,
        /// <summary>The lock file cannot be made or opened (a read-only folder, say): nobody can be told apart.</summary>
        Unavailable,
    }

    public readonly string path;
    public readonly Outcome outcome;
    /// <summary>Why the lock could not be had (<see cref="Outcome.Unavailable"/>), else null.</summary>
    public readonly string why;
    FileStream file;

    DataFolderLock(string path, Outcome outcome, FileStream file, string why)
    {
        this.path = path;
        this.outcome = outcome;
        this.file = file;
        this.why = why;
    }

    public bool held => outcome == Outcome.Held && file != null;

    /// <summary>Tries once, without waiting, to take the lock of <paramref name="folder"/>.</summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        // Opening a pipe would wait for its other end.
        if (SpecialFile.Is(path, out string special)) return new DataFolderLock(path, Outcome.Unavailable, null, special + " is in the way");
        FileStream f;
        try { f = Open(path, FileAccess.ReadWrite); }
        catch (UnauthorizedAccessException)
        {
            // A folder or file the player may not write in: a lock on a file opened for reading holds as well.
            try { f = Open(path, FileAccess.Read, FileMode.Open); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Failed(path, e); }
        }
        catch (IOException e) { return Failed(path, e); }

        if (!OperatingSystem.IsWindows())
        {
            // FileShare.None has the runtime take the same lock, unless its file locking is switched off
            // (DOTNET_SYSTEM_IO_DISABLEFILELOCKING): asked for here too, it holds either way.
            int rc = 0, errno = 0;
            try
            {
                rc = flock((int)f.SafeFileHandle.DangerousGetHandle(), LOCK_EX | LOCK_NB);
                if (rc != 0) errno = Marshal.GetLastPInvokeError();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // the runtime's lock alone, then
            if (rc != 0)
            {
                f.Dispose();
                if (errno == EWOULDBLOCK) return new DataFolderLock(path, Outcome.HeldElsewhere, null, null);
                return new DataFolderLock(path, Outcome.Unavailable, null, $"the lock cannot be taken (error {errno})");
            }
        }
        return new DataFolderLock(path, Outcome.Held, f, null);
    }

    static FileStream Open(string path, FileAccess access, FileMode mode = FileMode.OpenOrCreate) =>
        new(path, mode, access, FileShare.None, bufferSize: 1, FileOptions.None);

    static DataFolderLock Failed(string path, Exception e)
    {
        // The runtime reports a lock that another process holds as a sharing violation (on Windows) or
        // with flock's own error code, EWOULDBLOCK, as the exception's HResult (elsewhere).
        bool taken = OperatingSystem.IsWindows() ? e.HResult == SharingViolation : e.HResult == EWOULDBLOCK;
        if (e is IOException && taken && File.Exists(path))
            return new DataFolderLock(path, Outcome.HeldElsewhere, null, null);
        return new DataFolderLock(path, Outcome.Unavailable, null, e.Message);
    }

    const int SharingViolation = unchecked((int)0x80070020);
    const int LOCK_EX = 2, LOCK_NB = 4;
    static int EWOULDBLOCK => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;

    [DllImport("libc", SetLastError = true)]
    static extern int flock(int fd, int operation);

    /// <summary>Lets go of the folder (the file stays).</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
