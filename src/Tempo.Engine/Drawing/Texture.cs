namespace Tempo.Engine;

public enum TextureFormat { RGBA32, RGB24 }

/// <summary>A picture in memory, row 0 at the bottom. An asset; drawing backends upload it when
/// <see cref="version"/> changes.</summary>
public class Texture
{
    public string name = "Texture";
    public readonly int width, height;
    protected Color[] pixels;
    public int version;
    /// <summary>RGB24 keeps no alpha: every pixel reads back opaque.</summary>
    public readonly TextureFormat format = TextureFormat.RGBA32;
    /// <summary>Whether a backend should build smaller copies for distant drawing.</summary>
    public readonly bool mipChain;
    /// <summary>Bilinear (true) or nearest-pixel (false) sampling when drawn.</summary>
    public bool smooth = true;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public Texture(int width, int height, TextureFormat format, bool mipChain = false) : this(width, height)
    {
        this.format = format;
        this.mipChain = mipChain;
        if (format == TextureFormat.RGB24) Array.Fill(pixels, Color.black);
    }

    /// <summary>Coordinates outside the texture read the nearest edge pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        BeforeRead();
        return pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    }

    /// <summary>Bilinear sample at texture coordinates (0..1, origin bottom-left), clamped at the edges.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    /// <summary>Coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        BeforeRead();
        pixels[y * width + x] = Stored(c);
    }

    public Color[] GetPixels() { BeforeRead(); return (Color[])pixels.Clone(); }

    /// <summary>Copies every pixel into <paramref name="into"/> (at least width × height long) without allocating.</summary>
    public void GetPixels(Color[] into)
    {
        if (into.Length < pixels.Length) throw new ArgumentException($"Need room for {pixels.Length} pixels, got {into.Length}.");
        BeforeRead();
        Array.Copy(pixels, into, pixels.Length);
    }

    /// <summary>The block of <paramref name="w"/> × <paramref name="h"/> pixels at (x, y), rows from the bottom.</summary>
    public Color[] GetPixels(int x, int y, int w, int h)
    {
        CheckBlock(x, y, w, h);
        BeforeRead();
        var block = new Color[w * h];
        for (int row = 0; row < h; row++) Array.Copy(pixels, (y + row) * width + x, block, row * w, w);
        return block;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.");
        BeforeRead();
        for (int i = 0; i < pixels.Length; i++) pixels[i] = Stored(colors[i]);
    }

    public void SetPixels(int x, int y, int w, int h, Color[] colors)
    {
        CheckBlock(x, y, w, h);
        if (colors.Length != w * h) throw new ArgumentException($"Expected {w * h} pixels, got {colors.Length}.");
        BeforeRead();
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++) pixels[(y + row) * width + x + col] = Stored(colors[row * w + col]);
    }

    /// <summary>Every pixel set to one colour.</summary>
    public void Fill(Color c) { BeforeRead(); Array.Fill(pixels, Stored(c)); }

    /// <summary>
    /// Copies the block (x, y, w, h) of <see cref="RenderTexture.active"/>, or of the last picture the
    /// window showed when none is active, to (destX, destY) of this texture. Returns false, changing
    /// nothing, when there is nothing to read from (no active render texture and no window).
    /// </summary>
    public bool ReadPixels(int x, int y, int w, int h, int destX = 0, int destY = 0)
    {
        var source = RenderTexture.active ?? RenderTexture.screen?.Invoke();
        if (source == null) return false;
        source.CheckBlock(x, y, w, h);
        CheckBlock(destX, destY, w, h);
        source.BeforeRead();
        BeforeRead();
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                pixels[(destY + row) * width + destX + col] = Stored(source.pixels[(y + row) * source.width + x + col]);
        return true;
    }

    /// <summary>Copies all of <paramref name="source"/>, which must have the same size.</summary>
    public void CopyFrom(Texture source)
    {
        if (source.width != width || source.height != height)
            throw new ArgumentException($"Cannot copy a {source.width}x{source.height} texture into a {width}x{height} one.");
        // A picture a backend has just drawn into a render texture is still on the backend's side:
        // copied there, it need not be read over here only to be sent back for drawing. Its pixels
        // come over when something here reads them.
        if (source is RenderTexture rt && rt.pictureOnBackend && this is not RenderTexture
            && format == TextureFormat.RGBA32 && !mipChain && backendCopy != null)
        {
            Apply();
            var reader = backendCopy(rt, this);
            if (reader != null) { copiedOnBackend = reader; return; }
        }
        copiedOnBackend = null;
        source.BeforeRead();
        BeforeRead();
        for (int i = 0; i < pixels.Length; i++) pixels[i] = Stored(source.pixels[i]);
        Apply();
    }

    /// <summary>Makes pixel changes visible to drawing.</summary>
    public void Apply() => version++;

    /// <summary>Changes whenever the picture may have: at every <see cref="Apply"/>, and for a render
    /// texture also each time a backend draws into it. Equal values mean the same pixels.</summary>
    public virtual int pictureVersion => version;

    public byte[] EncodeToPNG() => Png.Encode(this);

    /// <summary>A texture from PNG bytes, of any colour type, depth or interlacing.</summary>
    public static Texture FromPNG(byte[] png) => Png.Decode(png);

    /// <summary>Lets a texture whose pixels live elsewhere (a render target, a copy made on the
    /// backend's side) bring them in first.</summary>
    protected virtual void BeforeRead()
    {
        var reader = copiedOnBackend;
        if (reader == null) return;
        copiedOnBackend = null;
        reader(this, pixels);
    }

    /// <summary>
    /// Set by a window backend: copies the picture it drew into a render texture into another
    /// texture of the same size on its own side, and returns how to bring that copy's pixels over
    /// (or null when it cannot, and the copy is made here).
    /// </summary>
    internal static Func<RenderTexture, Texture, Action<Texture, Color[]>> backendCopy;

    /// <summary>Reads the pixels of a copy made on the backend's side that nothing here has read yet.</summary>
    Action<Texture, Color[]> copiedOnBackend;

    /// <summary>Whether this texture's current pixels are a copy the backend made and still holds alone.</summary>
    internal bool pixelsOnBackend => copiedOnBackend != null;

    Color Stored(Color c) => format == TextureFormat.RGB24 ? new Color(c.r, c.g, c.b, 1f) : c;

    void CheckBlock(int x, int y, int w, int h)
    {
        if (w < 0 || h < 0 || x < 0 || y < 0 || x + w > width || y + h > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {w}x{h}) is outside the {width}x{height} texture '{name}'.");
    }

    /// <summary>The pixels themselves, for backends and encoders (after any pending read-back).</summary>
    internal Color[] RawPixels { get { BeforeRead(); return pixels; } }
}
