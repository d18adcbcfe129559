namespace Tempo.Engine;

/// <summary>
/// The window's picture, on request: the scene as the next drawn frame shows it, before the user
/// interface is drawn over it. Each request is answered once, on the main thread: with the picture
/// (row 0 at the bottom; the service's own texture, overwritten by its next picture, so copy what
/// you keep), or with no picture and the reason.
/// </summary>
public interface IScreenGrab
{
    /// <summary>False where there is no window to take a picture of (headless runs, tests).</summary>
    bool hasPicture { get; }
    void Request(Action<Texture, string> done);
}

/// <summary>The answer where nothing is drawn: no picture, said at once.</summary>
public sealed class NoScreenGrab : IScreenGrab
{
    public const string Reason = "there is no window drawing this run (headless)";

    public bool hasPicture => false;
    public void Request(Action<Texture, string> done) => done?.Invoke(null, Reason);
}
