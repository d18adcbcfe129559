using BenchmarkDotNet.Attributes;
using StbImageWriteSharp;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// Writing a screenshot-sized picture as PNG: the engine's encoder (rows unfiltered, the runtime's
/// zlib) against StbImageWriteSharp (a filter chosen per row, its own deflate), both from the same
/// texture, colour conversion included. The engine keeps whichever is faster.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PngEncodeBench
{
    [Params(360, 1280)]
    public int width;

    Texture picture;
    byte[] rgba;

    [GlobalSetup]
    public void Setup()
    {
        int height = width * 16 / 9;
        picture = new Texture(width, height);
        var px = new Color[width * height];
        var rng = new Random(3);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // A sky gradient with flat panels and a little noise, as a frame of the game looks.
                var c = Color.Lerp(Color.FromBytes(90, 150, 220), Color.FromBytes(230, 240, 250), y / (float)height);
                if ((x / 90 + y / 120) % 5 == 0) c = Color.FromBytes(60, 60, 70);
                if ((x + y) % 97 < 3) c = Color.FromBytes((byte)rng.Next(256), 200, 40);
                px[y * width + x] = c;
            }
        picture.SetPixels(px);
        rgba = new byte[width * height * 4];
    }

    [Benchmark(Baseline = true, Description = "engine encoder")]
    public byte[] Engine() => Png.Encode(picture);

    [Benchmark(Description = "StbImageWriteSharp")]
    public byte[] Stb()
    {
        var px = picture.GetPixels();
        int w = picture.width, h = picture.height, o = 0;
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                var c = px[y * w + x];
                rgba[o++] = B(c.r); rgba[o++] = B(c.g); rgba[o++] = B(c.b); rgba[o++] = B(c.a);
            }
        using var file = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, file);
        return file.ToArray();
    }

    static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
