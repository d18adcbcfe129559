using Raylib_cs;
using EColor = Tempo.Engine.Color;

namespace Tempo.Engine.Desktop;

/// <summary>Reads what the window's drawing buffer holds now into a texture.</summary>
internal static class ScreenReadback
{
    /// <summary>
    /// Copies the window's drawing buffer, as drawn so far in this frame, into <paramref name="picture"/>
    /// (made again by <paramref name="make"/> when the window's size changed; <paramref name="scratch"/>
    /// goes with it). False, changing nothing, when the buffer could not be read.
    /// </summary>
    public static unsafe bool Read<T>(ref T picture, ref EColor[] scratch, Func<int, int, T> make) where T : Texture
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return false;
            int w = img.Width, h = img.Height;
            if (picture == null || picture.width != w || picture.height != h || scratch == null || scratch.Length != w * h)
            {
                picture = make(w, h);
                scratch = new EColor[w * h];
            }
            var bytes = (byte*)img.Data;
            // The window reads top row first; textures keep the bottom row first.
            for (int y = 0; y < h; y++)
            {
                int from = (h - 1 - y) * w * 4, to = y * w;
                for (int x = 0; x < w; x++)
                {
                    int i = from + x * 4;
                    scratch[to + x] = EColor.FromBytes(bytes[i], bytes[i + 1], bytes[i + 2], 255);
                }
            }
            picture.SetPixels(scratch);
            picture.Apply();
            return true;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
