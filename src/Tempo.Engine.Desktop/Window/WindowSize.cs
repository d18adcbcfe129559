namespace Tempo.Engine.Desktop;

public static class WindowSize
{
    /// <summary>Portrait, like a phone.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>
    /// The largest size of the same shape as <paramref name="width"/> x <paramref name="height"/> that
    /// fits in <paramref name="fraction"/> of the monitor (room for title bar and task bar); never larger
    /// than asked. An unknown monitor size (0) leaves the size alone.
    /// </summary>
    public static (int width, int height) FitToScreen(int width, int height, int monitorWidth, int monitorHeight, float fraction = 0.9f)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        float scale = Math.Min(1f, Math.Min(monitorWidth * fraction / width, monitorHeight * fraction / height));
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
