namespace Tempo.Engine;

/// <summary>
/// A texture a camera can draw into (its <see cref="Camera.targetTexture"/>). Its pixels can be read
/// and written like any texture's: after a backend has drawn into it, the next read brings the
/// drawn picture back. Without a backend (headless runs) it holds what code wrote into it.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Bits of depth buffer (0, 16, 24 or 32).</summary>
    public readonly int depth;

    /// <summary>The render texture that <see cref="Texture.ReadPixels"/> reads from; null means the window.</summary>
    public static RenderTexture active;

    /// <summary>Set by a window backend: gives the last picture the window showed.</summary>
    internal static Func<RenderTexture> screen;

    static RenderTexture() => ClassState.Register(() => active = null);

    public RenderTexture(int width, int height, int depth = 24) : base(width, height)
    {
        this.depth = depth;
        name = "RenderTexture";
    }

    internal Action<RenderTexture, Color[]> readBack;
    int drawnVersion, readVersion;

    /// <summary>Called by a backend after drawing into this texture on its side.</summary>
    internal void MarkDrawn(Action<RenderTexture, Color[]> reader)
    {
        readBack = reader;
        drawnVersion++;
    }

    public override int pictureVersion => version + drawnVersion;

    /// <summary>A backend has drawn a picture here that has not been read over yet.</summary>
    internal bool pictureOnBackend => readBack != null && drawnVersion != readVersion;

    protected override void BeforeRead()
    {
        if (drawnVersion == readVersion || readBack == null) return;
        readVersion = drawnVersion;
        readBack(this, pixels);
    }
}
