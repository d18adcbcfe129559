namespace Tempo.Engine;

/// <summary>A picture in memory, row 0 at the bottom. An asset; drawing backends upload it when
/// <see cref="version"/> changes.</summary>
public class Texture
{
    public string name = "Texture";
    public readonly int width, height;
    protected Color[] pixels;
    public int version;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    public void SetPixel(int x, int y, Color c) { if (x >= 0 && y >= 0 && x < width && y < height) pixels[y * width + x] = c; }
    public Color[] GetPixels() => (Color[])pixels.Clone();
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.");
        Array.Copy(colors, pixels, pixels.Length);
    }
    /// <summary>Makes pixel changes visible to drawing.</summary>
    public void Apply() => version++;
    internal Color[] RawPixels => pixels;
}
