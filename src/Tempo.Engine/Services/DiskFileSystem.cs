using System.Runtime.InteropServices;

namespace Tempo.Engine;

public sealed class DiskFileSystem : IFileSystem
{
    public string CurrentDirectory => Directory.GetCurrentDirectory();
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Writes the whole file or nothing: into a temporary file beside it, flushed to disk, then
    /// renamed over the target. A target that is there but is not a plain file (a folder, a device such as
    /// /dev/null, a pipe) is refused with an <see cref="IOException"/>: renaming over it would replace it.</summary>
    public void WriteAllBytesAtomic(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException($"'{full}' is a folder, not a file");
        if (SpecialFile.Is(full, out string kind)) throw new IOException($"'{full}' is {kind}, not a plain file; it is left alone");
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}

/// <summary>
/// Whether a path names something other than a plain file or a folder: a character or block device,
/// a pipe or a socket. .NET reports those as ordinary files, so on Linux this asks the system (statx,
/// whose record is laid out alike on every architecture); elsewhere it answers false.
/// </summary>
public static class SpecialFile
{
    const int AtCurrentFolder = -100, StatxType = 1;
    const ushort TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;
    static bool unavailable = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    /// <summary>Asks the system about <paramref name="path"/> (links followed: what would be written
    /// through is what counts); false where it cannot say or nothing is there.</summary>
    static unsafe bool Query(string path, uint mask, byte* record)
    {
        if (unavailable) return false;
        try { return Statx(AtCurrentFolder, path, 0, mask, record) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    public static unsafe bool Is(string path, out string kind)
    {
        kind = null;
        byte* record = stackalloc byte[256];
        if (!Query(path, StatxType, record)) return false;
        ushort mode = *(ushort*)(record + 28);
        kind = (mode & TypeMask) switch
        {
            CharDevice => "a character device",
            BlockDevice => "a block device",
            Fifo => "a pipe",
            Socket => "a socket",
            _ => null,
        };
        return kind != null;
    }

    const uint StatxInode = 0x100;

    /// <summary>
    /// Which file a path names now (its device and inode, links followed), so that a file opened
    /// earlier can be told apart from one removed or put in its place since; null where the system
    /// cannot say (not Linux) or nothing is there.
    /// </summary>
    public static unsafe (ulong device, ulong inode)? IdentityOf(string path)
    {
        byte* record = stackalloc byte[256];
        if (!Query(path, StatxType | StatxInode, record)) return null;
        ulong inode = *(ulong*)(record + 32);
        ulong device = ((ulong)*(uint*)(record + 136) << 32) | *(uint*)(record + 140);
        return (device, inode);
    }
}
