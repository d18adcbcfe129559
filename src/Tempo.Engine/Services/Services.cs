namespace Tempo.Engine;

public enum HapticPulse { Light, Medium }

/// <summary>Short vibrations.</summary>
public interface IHaptics
{
    void Play(HapticPulse pulse);
}

/// <summary>The publisher's advertising and analytics SDK, as far as the game talks to it.</summary>
public interface IPublisherSdk
{
    void SetUp();
    void MissionStarted(int levelNumber, IReadOnlyDictionary<string, object> parameters);
    void MissionComplete(IReadOnlyDictionary<string, object> parameters);
    void MissionFailed(IReadOnlyDictionary<string, object> parameters);
}

public sealed class HttpResult
{
    public int status;
    public bool isNetworkError;
    public string error;
    public IReadOnlyDictionary<string, string> headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
    public string GetHeader(string name) => headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>HTTP GET with a timeout; never hangs, never throws: failures come back as a network error.</summary>
public interface IHttp
{
    Task<HttpResult> Get(string url, TimeSpan timeout);
}

public enum Reachability { NotReachable, ViaCarrierData, ViaLocalAreaNetwork }

public interface INetworkReachability
{
    Reachability Current { get; }
}

/// <summary>The file system as the game uses it.</summary>
public interface IFileSystem
{
    string CurrentDirectory { get; }
    void CreateDirectory(string path);
    /// <summary>Writes the whole file or leaves the old one untouched.</summary>
    void WriteAllBytesAtomic(string path, byte[] bytes);
}

/// <summary>Every outside service a world talks to. Defaults are quiet in-memory doubles.</summary>
public sealed class ServiceSet
{
    public IHaptics haptics = new RecordingHaptics();
    public IPublisherSdk sdk = new RecordingSdk();
    public IHttp http = new FakeHttp();
    public INetworkReachability reachability = new FixedReachability();
    public IFileSystem files = new DiskFileSystem();
    /// <summary>The window's picture on request; none without a window.</summary>
    public IScreenGrab screenGrab = new NoScreenGrab();
    /// <summary>What the window tells the player over every scene.</summary>
    public PlayerNotices notices = new();
}
