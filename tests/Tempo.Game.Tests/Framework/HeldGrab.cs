using Tempo.Engine;

namespace Tempo.Game.Tests.Framework;

/// <summary>A window's grab as a test drives it: requests wait until <see cref="Answer"/>.</summary>
sealed class HeldGrab : IScreenGrab
{
    public Texture next;
    public readonly List<Action<Texture, string>> asked = new();
    public bool hasPicture => true;
    public void Request(Action<Texture, string> done) => asked.Add(done);
    public void Answer()
    {
        var all = asked.ToArray();
        asked.Clear();
        foreach (var done in all) done(next, next == null ? "the picture could not be read" : null);
    }
}
