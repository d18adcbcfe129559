using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content;

/// <summary>The panels' small pictures, drawn once in code: a coin and a settings gear.</summary>
public static class PanelArt
{
    static Sprite coin, gear;
    static readonly object gate = new();

    /// <summary>A gold coin with a rim and a raised middle.</summary>
    public static Sprite Coin
    {
        get
        {
            lock (gate) return coin ??= Draw("Coin", 96, (d, a) =>
            {
                var rim = Color.FromHex("#C98A12");
                var face = Color.FromHex("#FFC93A");
                var shine = Color.FromHex("#FFE69A");
                if (d > 0.78f) return rim;
                if (d > 0.66f) return face;
                if (d > 0.58f) return rim;
                // A light from the top left on the middle.
                return Vector2.Dot(a, new Vector2(-0.7f, 0.7f)) > 0.25f ? shine : face;
            });
        }
    }

    /// <summary>A white gear with eight teeth and a hole, for the settings button.</summary>
    public static Sprite Gear
    {
        get
        {
            lock (gate) return gear ??= Draw("Gear", 96, (d, a) =>
            {
                float angle = MathF.Atan2(a.Y, a.X);
                float tooth = MathF.Cos(angle * 8) > 0.1f ? 0.98f : 0.74f;
                return d <= tooth && d >= 0.3f ? Color.white : Color.clear;
            });
        }
    }

    /// <summary>Paints a square texture from the distance to its middle (0 centre, 1 edge) and the direction there.</summary>
    static Sprite Draw(string name, int size, Func<float, Vector2, Color> paint)
    {
        var tex = new Texture(size, size) { name = name };
        const int samples = 3; // per axis, so the edges come out smooth
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = default;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / samples - half, y + (sy + 0.5f) / samples - half) / half;
                        float d = p.Length();
                        var c = d > 1 ? Color.clear : paint(d, d > 0 ? p / d : Vector2.Zero);
                        sum += new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
                    }
                sum /= samples * samples;
                tex.SetPixel(x, y, sum.W > 0 ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Color.clear);
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
