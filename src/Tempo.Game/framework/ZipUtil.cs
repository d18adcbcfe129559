using System.IO.Compression;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Zip archives of files and folders. Failures are error lines and a false (or null) result; an archive
/// is written whole or not at all, and one is only unpacked when every entry stays inside its folder.
/// </summary>
public static class ZipUtil
{
    /// <summary>Unpacks <paramref name="zipFilePath"/> into the folder <paramref name="location"/>
    /// (made if missing), replacing files of the same names.</summary>
    public static bool Unzip(string zipFilePath, string location)
    {
        try
        {
            string root = Path.GetFullPath(location);
            string inside = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            using var archive = ZipFile.OpenRead(zipFilePath);
            var targets = new List<(ZipArchiveEntry entry, string path)>();
            foreach (var entry in archive.Entries)
            {
                string path = Path.GetFullPath(Path.Combine(root, entry.FullName));
                if (!path.StartsWith(inside, StringComparison.Ordinal))
                {
                    Log.Error($"ZipUtil: '{zipFilePath}' is not unpacked: its entry '{entry.FullName}' would land outside '{root}'.");
                    return false;
                }
                targets.Add((entry, path));
            }
            Directory.CreateDirectory(root);
            foreach (var (entry, path) in targets)
            {
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) { Directory.CreateDirectory(path); continue; }
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                entry.ExtractToFile(path, overwrite: true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Error($"ZipUtil: '{zipFilePath}' could not be unpacked into '{location}': {e.Message}");
            return false;
        }
    }

    /// <summary>Writes an archive <paramref name="zipFileName"/> holding each of <paramref name="files"/>
    /// under its own file name.</summary>
    public static bool Zip(string zipFileName, IReadOnlyList<string> files)
    {
        if (files == null || files.Count == 0)
        {
            Log.Error($"ZipUtil: no files to put in '{zipFileName}'.");
            return false;
        }
        var entries = new List<(string source, string name)>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in files)
        {
            string name = Path.GetFileName(f ?? "");
            if (!names.Add(name))
            {
                Log.Error($"ZipUtil: '{zipFileName}' would hold two files named '{name}'; nothing is written.");
                return false;
            }
            entries.Add((f, name));
        }
        return Write(zipFileName, entries);
    }

    /// <summary>Writes an archive <paramref name="zipFileName"/> of everything under
    /// <paramref name="directoryPath"/> (paths kept relative to it); the archive's full path, or null.</summary>
    public static string ZipDirectoryContents(string zipFileName, string directoryPath)
    {
        try
        {
            string root = Path.GetFullPath(directoryPath);
            string zip = Path.GetFullPath(zipFileName);
            var entries = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Where(f => !string.Equals(Path.GetFullPath(f), zip, StringComparison.Ordinal))
                .OrderBy(f => f, StringComparer.Ordinal)
                .Select(f => (f, Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/')))
                .ToList();
            return Write(zip, entries) ? zip : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"ZipUtil: the folder '{directoryPath}' could not be zipped into '{zipFileName}': {e.Message}");
            return null;
        }
    }

    static bool Write(string zipFileName, List<(string source, string name)> entries)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
                foreach (var (source, name) in entries)
                    archive.CreateEntryFromFile(source, name, CompressionLevel.Optimal);
            new DiskFileSystem().WriteAllBytesAtomic(zipFileName, buffer.ToArray());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"ZipUtil: '{zipFileName}' could not be written: {e.Message}");
            return false;
        }
    }
}
