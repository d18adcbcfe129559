using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Turns <see cref="renderTexture"/> (the painting, say) into the sprite of <see cref="maskImage"/>
/// every frame, so that what is painted cuts a live mask: where the picture is see-through, the
/// mask's children do not show.
/// </summary>
public sealed class MaskPaint : Behaviour
{
    public Image maskImage;
    public RenderTexture renderTexture;

    [NonSerialized] readonly PictureCopy picture = new("Mask");
    [NonSerialized] bool warned;

    protected internal override void OnFrame()
    {
        if (!RenderTextureMask.Ready(this, maskImage, "maskImage", renderTexture, ref warned)) return;
        maskImage.sprite = picture.Copy(renderTexture, maskImage.sprite);
    }
}
