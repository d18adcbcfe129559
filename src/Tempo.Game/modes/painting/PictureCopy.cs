using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A picture copied out of a texture (a render texture, usually) into one of its own, with a sprite
/// of the whole copy pivoted at its centre. The copy is made again into the same texture each time,
/// so code that takes a fresh picture every frame makes no garbage; and while neither the source's
/// picture nor the copy has changed since the last copy, the copy already holds it and is not made
/// again (a render texture left undrawn is not read back, and the copy is not uploaded again).
/// </summary>
internal sealed class PictureCopy
{
    readonly string name;
    readonly bool smooth;
    Texture texture;
    Sprite sprite;
    Texture copiedFrom;
    int copiedPicture, copyVersion;

    public PictureCopy(string name, bool smooth = true) { this.name = name; this.smooth = smooth; }

    /// <summary>
    /// Copies <paramref name="source"/> and returns the sprite of the copy. The sprite is as large in
    /// the world as <paramref name="sizeLike"/> (the sprite it replaces), or 100 pixels a unit without one.
    /// </summary>
    public Sprite Copy(Texture source, Sprite sizeLike)
    {
        if (texture == null || texture.width != source.width || texture.height != source.height)
        {
            texture = new Texture(source.width, source.height, TextureFormat.RGBA32) { name = name, smooth = smooth };
            sprite = null;
            copiedFrom = null;
        }
        if (!ReferenceEquals(copiedFrom, source) || copiedPicture != source.pictureVersion || copyVersion != texture.version)
        {
            texture.CopyFrom(source);
            copiedFrom = source;
            copiedPicture = source.pictureVersion;
            copyVersion = texture.version;
        }
        float ppu = sizeLike != null && sizeLike.size.X > 0 ? texture.width / sizeLike.size.X : 100f;
        if (sprite == null || MathF.Abs(sprite.pixelsPerUnit - ppu) > 1e-4f * ppu) sprite = Sprite.Create(texture, ppu);
        return sprite;
    }
}
