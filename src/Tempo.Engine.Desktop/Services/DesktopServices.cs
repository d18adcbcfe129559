namespace Tempo.Engine.Desktop;

/// <summary>
/// Puts the desktop's real services into a world: the settings store and SDK events in
/// "tempo.db" in the data folder, the log file "tempo.log" beside it, haptics that record,
/// HTTP on the machine's network and reachability from its interfaces. Dispose at the end of the
/// run to close the file and the log.
///
/// The first copy of the game on a data folder holds it (<see cref="DataFolderLock"/>) until it is
/// disposed or the process ends. A copy started while another holds it runs on memory
/// (<see cref="StoreDatabase.BesideAnotherCopy"/>): it starts from the saved progress, and what it
/// does is not saved, so it can never write over the other copy's progress.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    public const string DatabaseFileName = "tempo.db";

    public readonly string dataFolder;
    /// <summary>Null when the log file could not be opened.</summary>
    public readonly FileLogSink logFile;
    /// <summary>This run's hold on the data folder; see <see cref="DataFolderLock.outcome"/>.</summary>
    public readonly DataFolderLock folderLock;
    public readonly StoreDatabase database;
    public readonly SqliteSettingsStore settings;
    public readonly SqliteSdk sdk;
    public readonly DesktopHaptics haptics = new();
    public readonly DesktopHttp http = new();
    public readonly DesktopReachability reachability = new();

    DesktopServices(World world, string dataFolder, string logHeader)
    {
        this.dataFolder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(this.dataFolder);
        // The log file first, so a damaged store file is reported there too.
        try
        {
            logFile = new FileLogSink(this.dataFolder, header: logHeader);
            Log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file in '{this.dataFolder}' cannot be written ({e.Message}); the log goes to the console only.");
        }
        folderLock = DataFolderLock.Take(this.dataFolder);
        // Where no lock file can be made, nobody can be told apart: the store copes with that folder as before.
        if (folderLock.outcome == DataFolderLock.Outcome.Unavailable)
            Log.Info($"The data folder '{this.dataFolder}' cannot be held against another copy of the game ({folderLock.why}).");
        string file = Path.Combine(this.dataFolder, DatabaseFileName);
        database = folderLock.outcome == DataFolderLock.Outcome.HeldElsewhere
            ? StoreDatabase.BesideAnotherCopy(file, world.services.notices)
            : new StoreDatabase(file, world.services.notices);
        settings = new SqliteSettingsStore(database);
        sdk = new SqliteSdk(database, () => world.wallClock.UtcNow);

        world.dataFolder = this.dataFolder;
        world.settings = settings;
        world.services.sdk = sdk;
        world.services.haptics = haptics;
        world.services.http = http;
        world.services.reachability = reachability;
    }

    /// <param name="dataFolder">The folder from --data-dir, or null for the usual per-user folder.</param>
    /// <param name="logHeader">The first line of this run in the log file.</param>
    public static DesktopServices Install(World world, string dataFolder, string logHeader = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new DesktopServices(world, DataFolder.Resolve(dataFolder), logHeader);
    }

    public void Dispose()
    {
        database.Dispose();
        folderLock.Dispose();
        http.Dispose();
        if (logFile != null)
        {
            Log.RemoveSink(logFile);
            logFile.Dispose();
        }
    }
}
