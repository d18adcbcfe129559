using Raylib_cs;

namespace Tempo.Engine.Desktop;

public static class ScreenCapture
{
    /// <summary>
    /// The window's picture as PNG bytes. Call while a frame is being drawn, after everything in it:
    /// it reads the frame that is about to be shown.
    /// </summary>
    public static unsafe byte[] CapturePng()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null) throw new IOException("the window's picture could not be read");
            int size = 0;
            using var type = ".png".ToUtf8Buffer();
            byte* png = Raylib.ExportImageToMemory(image, type.AsPointer(), &size);
            if (png == null || size <= 0) throw new IOException("the window's picture could not be encoded as PNG");
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { Raylib.MemFree(png); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A fresh file name in <paramref name="folder"/> for a screenshot taken now: neither an
    /// existing file nor one of <paramref name="taken"/> (names handed out whose files are still being written).</summary>
    public static string NewScreenshotPath(string folder, DateTime now, IReadOnlySet<string> taken = null)
    {
        string stem = Path.Combine(folder, $"Tempo-{now:yyyy-MM-dd_HH-mm-ss}");
        string path = stem + ".png";
        for (int n = 2; File.Exists(path) || (taken?.Contains(path) ?? false); n++) path = $"{stem}-{n}.png";
        return path;
    }
}
