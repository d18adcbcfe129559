using Raylib_cs;
using EColor = Tempo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tempo.Engine.Desktop;

/// <summary>Engine colours and textures as the window library takes them; shared by the scene and interface renderers.</summary>
static class TextureUpload
{
    public static RColor ToRaylib(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// The texture's RGBA bytes, bottom row first (engine texture coordinates then need no flip), in
    /// <paramref name="buffer"/>, grown as needed: a texture changed every frame allocates nothing.
    /// </summary>
    public static byte[] Bytes(Texture t, ref byte[] buffer)
    {
        var px = t.RawPixels;
        if (buffer == null || buffer.Length < px.Length * 4) buffer = new byte[px.Length * 4];
        var bytes = buffer;
        for (int i = 0; i < px.Length; i++)
        {
            var c = ToRaylib(px[i]);
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        return bytes;
    }

    /// <summary>A new GPU texture holding <paramref name="bytes"/> (as from <see cref="Bytes"/>), without mipmaps.</summary>
    public static unsafe Texture2D Load(Texture t, byte[] bytes)
    {
        fixed (byte* data = bytes)
        {
            var img = new Raylib_cs.Image { Data = data, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }
}
