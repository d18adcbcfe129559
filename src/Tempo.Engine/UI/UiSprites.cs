using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Pictures for user interfaces made in code: a rounded rectangle to slice for panels and buttons,
/// and a disc for round badges and radial fills. White, so an image's colour tints them; made once
/// per size and shared.
/// </summary>
public static class UiSprites
{
    static readonly Dictionary<(string, int), Sprite> made = new();

    /// <summary>A rounded square whose corners have this radius in pixels; use it with
    /// <see cref="ImageType.Sliced"/> and <see cref="RoundedBorder"/>.</summary>
    public static Sprite RoundedRect(int radius)
    {
        radius = Math.Clamp(radius, 1, 256);
        lock (made)
        {
            if (made.TryGetValue(("rounded", radius), out var s)) return s;
            int size = radius * 2 + 2;
            var tex = new Texture(size, size) { name = $"Rounded{radius}" };
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Distance from the nearest corner's centre, sampled at the pixel's middle.
                    float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                    float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                    tex.SetPixel(x, y, Color.white.WithAlpha(Math.Clamp(radius - d + 0.5f, 0f, 1f)));
                }
            tex.Apply();
            return made[("rounded", radius)] = Sprite.Create(tex);
        }
    }

    /// <summary>The slicing border that goes with <see cref="RoundedRect"/>.</summary>
    public static Vector4 RoundedBorder(int radius) { radius = Math.Clamp(radius, 1, 256); return new Vector4(radius + 1); }

    /// <summary>A filled circle of this diameter in pixels, smooth at its edge.</summary>
    public static Sprite Disc(int diameter = 128)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        lock (made)
        {
            if (made.TryGetValue(("disc", diameter), out var s)) return s;
            var tex = new Texture(diameter, diameter) { name = $"Disc{diameter}" };
            float r = diameter / 2f;
            for (int y = 0; y < diameter; y++)
                for (int x = 0; x < diameter; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                    tex.SetPixel(x, y, Color.white.WithAlpha(Math.Clamp(r - d + 0.5f, 0f, 1f)));
                }
            tex.Apply();
            return made[("disc", diameter)] = Sprite.Create(tex);
        }
    }

    /// <summary>Makes an image a rounded panel of the given corner radius (in canvas units at 100 pixels per unit).</summary>
    public static Image Rounded(this Image image, int radius)
    {
        image.sprite = RoundedRect(radius);
        image.type = ImageType.Sliced;
        image.border = RoundedBorder(radius);
        return image;
    }
}
