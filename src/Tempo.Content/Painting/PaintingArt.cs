using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Painting;

/// <summary>The pictures of the painting scene, drawn in code.</summary>
public static class PaintingArt
{
    /// <summary>
    /// The brush: a round splat, fully opaque inside and fully clear outside, drawn pixel for pixel.
    /// Painting bakes the picture over and over; with no half-transparent edge nothing fades as it does.
    /// </summary>
    public static Sprite Brush(int size, float worldSize)
    {
        var t = new Texture(size, size) { name = "Brush", smooth = false };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, d <= r - 0.5f ? Color.white : new Color(1, 1, 1, 0));
            }
        t.Apply();
        return Sprite.Create(t, size / worldSize);
    }

    /// <summary>An empty canvas: white, fully see-through, one world unit across.</summary>
    public static Sprite EmptyCanvas(int size)
    {
        var t = new Texture(size, size) { name = "Empty canvas", smooth = false };
        t.Fill(new Color(1, 1, 1, 0));
        t.Apply();
        return Sprite.Create(t, size);
    }

    /// <summary>Diagonal stripes of the given colours.</summary>
    public static Sprite Stripes(int size, int width, params string[] hexes)
    {
        var colours = hexes.Select(Color.FromHex).ToArray();
        var t = new Texture(size, size) { name = "Stripes" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, colours[((x + y) / width) % colours.Length]);
        t.Apply();
        return Sprite.Create(t);
    }

    public static Sprite Checker(int size, int cell, string a, string b)
    {
        Color ca = Color.FromHex(a), cb = Color.FromHex(b);
        var t = new Texture(size, size) { name = "Checker" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb);
        t.Apply();
        return Sprite.Create(t);
    }

    /// <summary>A five-pointed star, opaque inside and clear outside, on a texture of its own.</summary>
    public static Sprite Star(int size, string hex)
    {
        var c = Color.FromHex(hex);
        var t = new Texture(size, size) { name = "Star" };
        var centre = new Vector2(size * 0.5f);
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            corners[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Inside(corners, new Vector2(x + 0.5f, y + 0.5f)) ? c : new Color(c.r, c.g, c.b, 0));
        t.Apply();
        return Sprite.Create(t);
    }

    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i]; var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>A round hole's shape: an opaque disc on a clear square, for an ordinary mask.</summary>
    public static Sprite Disc(int size)
    {
        var t = new Texture(size, size) { name = "Disc" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, Color.white.WithAlpha(Math.Clamp(r - 1 - d + 0.5f, 0f, 1f)));
            }
        t.Apply();
        return Sprite.Create(t);
    }
}
