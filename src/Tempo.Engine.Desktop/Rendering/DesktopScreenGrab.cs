using EColor = Tempo.Engine.Color;

namespace Tempo.Engine.Desktop;

/// <summary>
/// The window's screen grab: requests wait for the next drawn frame and are answered from its
/// <see cref="Layer"/>, which goes between the scene and the user interface, so the picture is the
/// scene as drawn in that frame without the interface. The window's buffer is read once for all the
/// requests of a frame, and only when there are some.
/// </summary>
public sealed class DesktopScreenGrab : IScreenGrab
{
    readonly List<Action<Texture, string>> waiting = new();
    readonly List<Action<Texture, string>> answering = new();
    Texture picture;
    EColor[] scratch;

    public bool hasPicture => true;

    public void Request(Action<Texture, string> done)
    {
        if (done != null) waiting.Add(done);
    }

    /// <summary>The layer that answers the requests; put it right after the scene's.</summary>
    public WindowLayer Layer() => new("Screen grab", Answer);

    void Answer(World world, int width, int height)
    {
        if (waiting.Count == 0) return;
        answering.AddRange(waiting);
        waiting.Clear();
        bool read = ScreenReadback.Read(ref picture, ref scratch, (w, h) => new Texture(w, h) { name = "Screen grab" });
        foreach (var done in answering)
        {
            try { done(read ? picture : null, read ? null : "the window's picture could not be read"); }
            catch (Exception e) { Log.Exception(e, "Screen grab answer"); }
        }
        answering.Clear();
    }
}
