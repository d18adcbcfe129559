namespace Tempo.Engine.Desktop;

/// <summary>Something the window draws every frame, in the order the layers were added
/// (the scene first, the user interface over it).</summary>
public sealed class WindowLayer
{
    public readonly string name;
    readonly Action init, unload;
    readonly Action<World, int, int> draw;
    internal string lastFailure;

    public WindowLayer(string name, Action<World, int, int> draw, Action init = null, Action unload = null)
    {
        this.name = name;
        this.draw = draw ?? throw new ArgumentNullException(nameof(draw));
        this.init = init;
        this.unload = unload;
    }

    internal void Init() => init?.Invoke();
    internal void Draw(World world, int width, int height) => draw(world, width, height);
    internal void Unload() => unload?.Invoke();
}
