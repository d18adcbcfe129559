namespace Tempo.Engine;

/// <summary>
/// What a world has to draw: its enabled cameras, lights and renderers, in the order they were
/// enabled. Components add and remove themselves; drawing backends read the lists each frame
/// instead of walking the hierarchy. At the draw stage it re-skins the skinned renderers whose
/// bones moved, so a backend finds every skinned mesh up to date, and films into the render textures
/// that no backend draws (see <see cref="SpriteTargetRasterizer"/>).
/// </summary>
public sealed class SceneDrawing : IWorldSystem
{
    public readonly List<Camera> cameras = new();
    public readonly List<Light> lights = new();
    readonly List<Renderer> renderersList = new();
    int renderersGone;

    /// <summary>The enabled renderers, in the order they were enabled.</summary>
    public List<Renderer> renderers
    {
        get
        {
            if (renderersGone > 0) DropGoneRenderers();
            return renderersList;
        }
    }
    public readonly List<SpriteMask> spriteMasks = new();
    /// <summary>Development lines (see <see cref="DevelopmentLines"/>), dropped once their time is up.</summary>
    public readonly List<DevelopmentLines.Line> lines = new();
    readonly World world;

    public SceneDrawing(World world) => this.world = world;
    /// <summary>Light from every direction, added to what the lights give.</summary>
    public Color ambientLight = new(0.35f, 0.37f, 0.42f);

    public FrameStage stage => FrameStage.Draw;

    public static SceneDrawing Of(World world) => world.GetOrAddSystem(w => new SceneDrawing(w));

    public void Run(float dt)
    {
        var list = renderers;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is SkinnedMeshRenderer s && s.isVisible) s.UpdateSkin();
        SpriteTargetRasterizer.Draw(world, this);
        ExpireLines();
    }

    // A level of a few hundred renderers comes and goes at once: adding checks a flag instead of
    // searching the list, and a renderer switched off is only marked, the list closing up the next
    // time it is read (so a renderer going and coming back before that still moves to the end).
    internal void AddRenderer(Renderer r)
    {
        if (r._drawListed && !r._drawGone) return;
        if (r._drawGone) DropGoneRenderers();
        r._drawListed = true;
        renderersList.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (!r._drawListed || r._drawGone) return;
        r._drawGone = true;
        renderersGone++;
    }

    void DropGoneRenderers()
    {
        int kept = 0;
        for (int i = 0; i < renderersList.Count; i++)
        {
            var r = renderersList[i];
            if (r._drawGone) { r._drawGone = false; r._drawListed = false; continue; }
            renderersList[kept++] = r;
        }
        renderersList.RemoveRange(kept, renderersList.Count - kept);
        renderersGone = 0;
    }

    /// <summary>Drops the development lines whose time ran out before this frame (a line of 0 seconds
    /// shows in the frame it was added in).</summary>
    void ExpireLines()
    {
        double now = world.clock.gameTime;
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].until >= now) lines[kept++] = lines[i];
        if (kept < lines.Count) lines.RemoveRange(kept, lines.Count - kept);
    }

    /// <summary>Drops the lines that were to show for the current frame only (the clock stands still,
    /// so their time never runs out by itself).</summary>
    internal void DropOneFrameLines()
    {
        double now = world.clock.gameTime;
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].until > now) lines[kept++] = lines[i];
        if (kept < lines.Count) lines.RemoveRange(kept, lines.Count - kept);
    }

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}
