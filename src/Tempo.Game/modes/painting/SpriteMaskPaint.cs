using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The same as <see cref="MaskPaint"/> for a sprite mask in the scene.</summary>
public sealed class SpriteMaskPaint : Behaviour
{
    public SpriteMask spriteMask;
    public RenderTexture renderTexture;

    [NonSerialized] readonly PictureCopy picture = new("Sprite mask");
    [NonSerialized] bool warned;

    protected internal override void OnFrame()
    {
        if (!RenderTextureMask.Ready(this, spriteMask, "spriteMask", renderTexture, ref warned)) return;
        spriteMask.sprite = picture.Copy(renderTexture, spriteMask.sprite);
    }
}
