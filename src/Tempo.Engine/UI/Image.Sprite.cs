using System.Numerics;

namespace Tempo.Engine;

public partial class Image
{
    public Sprite sprite;

    public override Texture mainTexture => sprite?.texture;

    /// <summary>The sprite's size in pixels (zero without a sprite).</summary>
    public Vector2 NativeSize() => sprite == null ? Vector2.Zero : sprite.rect.size;

    /// <summary>Canvas units per sprite pixel: 1 at the usual 100 pixels per unit.</summary>
    float SpriteUnitsPerPixel() => sprite == null ? 1f : 100f / sprite.pixelsPerUnit;

    (Vector2, Vector2) UvRect() => sprite == null ? (Vector2.Zero, Vector2.One) : (sprite.uvMin, sprite.uvMax);
}
