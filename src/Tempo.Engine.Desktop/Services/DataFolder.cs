namespace Tempo.Engine.Desktop;

/// <summary>
/// Where the game keeps its saved data and log: the folder given on the command line
/// (--data-dir) when there is one, else $XDG_DATA_HOME/tempo, else ~/.local/share/tempo.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "tempo";

    /// <summary>The folder to use, created if missing. Throws <see cref="IOException"/> with a clear
    /// message when it cannot be created.</summary>
    public static string Resolve(string explicitFolder = null, Func<string, string> environment = null)
    {
        string folder = Locate(explicitFolder, environment ?? Environment.GetEnvironmentVariable);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"The data folder '{folder}' cannot be created: {e.Message}", e);
        }
        return folder;
    }

    /// <summary>The folder to use, without touching the disk.</summary>
    public static string Locate(string explicitFolder, Func<string, string> environment)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(Path.GetFullPath(xdg), AppFolderName);

        string home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new IOException("No home folder is known (HOME is not set): give the data folder with --data-dir.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
