using System.Numerics;

namespace Tempo.Engine;

/// <summary>A rectangle of a texture drawn as a flat picture. An asset.</summary>
public sealed class Sprite
{
    public string name = "Sprite";
    public readonly Texture texture;
    /// <summary>Pixels of the texture, origin bottom-left.</summary>
    public readonly Rect rect;
    /// <summary>The point the sprite is placed and turned about, as a fraction of <see cref="rect"/>.</summary>
    public readonly Vector2 pivot;
    public readonly float pixelsPerUnit;

    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside the {texture.width}x{texture.height} texture.");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite of the whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Local-space corners at scale 1: min (bottom-left) and max (top-right).</summary>
    public Vector2 localMin => -pivot * size;
    public Vector2 localMax => (Vector2.One - pivot) * size;

    /// <summary>Texture coordinates of the rectangle: min and max.</summary>
    public Vector2 uvMin => new(rect.x / texture.width, rect.y / texture.height);
    public Vector2 uvMax => new(rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>Alpha at a local point (scale 1), 0 outside the sprite.</summary>
    public float AlphaAt(Vector2 local)
    {
        var min = localMin; var max = localMax;
        if (local.X < min.X || local.Y < min.Y || local.X > max.X || local.Y > max.Y) return 0f;
        int px = (int)(rect.x + (local.X - min.X) * pixelsPerUnit);
        int py = (int)(rect.y + (local.Y - min.Y) * pixelsPerUnit);
        return texture.GetPixel(Math.Min(px, (int)rect.xMax - 1), Math.Min(py, (int)rect.yMax - 1)).a;
    }
}
