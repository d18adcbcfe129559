namespace Tempo.Engine;

public sealed partial class World
{
    /// <summary>
    /// True while the scene is open for authoring: the game is not playing, so operations that
    /// change the scene's make-up may run. The program sets it for <c>--author</c>; tests set it
    /// directly.
    /// </summary>
    public bool isAuthoring;

    /// <summary>The game is running (not stopped for authoring).</summary>
    public bool isPlaying => !isAuthoring;
}
