/*
 * Replays a recorded input script in the real program on a virtual display, waits for it to
 * finish, then inspects what it left on disk. The exported canvas is decoded and its pixels sorted
 * into red, blue and white, which shows both that strokes were painted and that the rest stayed
 * blank.
 */
using Tempo.Content.Painting;
using Tempo.Engine;

namespace Tempo.Tests;

/// <summary>The painting scene in the real window: a replayed drag is filmed by the paint camera on the
/// graphics card, baked and written to a file.</summary>
public sealed class PaintingWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-paint-window-" + Guid.NewGuid().ToString("N"));

    public PaintingWindowTests() { Directory.CreateDirectory(folder); }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [DisplayFact]
    public void A_replayed_drag_in_the_window_paints_a_stroke_that_shows_in_the_exported_png()
    {
        using var x = new VirtualDisplay();
        string script = ReplayTests.ScriptFile("painting-stroke.txt");
        // The folder passed last is where the program's relative outputs are looked for below:
        // UserCanvas and docs both sit directly under it.
        var run = WindowSmokeTests.StartProgram($"--scene 8 --frames 250 --replay {script} --data-dir {Path.Combine(folder, "data")}", x.display, folder);
        var (exitCode, stdout, stderr) = WindowSmokeTests.Finish(run);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{stdout}\n{stderr}");

        string path = Path.Combine(folder, "UserCanvas", "CanvasTexture.png");
        // The path follows the exclamation mark without a space, and the expected text has to
        // match that.
        Assert.Contains("Saved Successfully!" + path, stdout);
        var picture = Texture.FromPNG(File.ReadAllBytes(path));
        Assert.Equal((PaintingScene.PictureSize, PaintingScene.PictureSize), (picture.width, picture.height));
        // The bands are loose, so blended stroke edges may fall in none of them. A pixel such as
        // (0.9, 0.2, 0.2) counts as red; (0.9, 0.6, 0.6) is not counted.
        int red = 0, blue = 0, white = 0;
        foreach (var c in picture.GetPixels())
        {
            if (c.r > 0.8f && c.g < 0.35f && c.b < 0.35f) red++;
            else if (c.b > 0.7f && c.r < 0.3f) blue++;
            else if (c.r > 0.97f && c.g > 0.97f && c.b > 0.97f) white++;
        }
        Assert.True(red > 3000 && blue > 2000, $"{red} red and {blue} blue pixels");
        // More than half the canvas must be nearly pure white, so a picture flooded with colour
        // fails even if it has enough red and blue.
        Assert.True(white > picture.width * picture.height / 2, $"{white} white pixels: the canvas is not white where nothing was painted");
        Assert.True(File.Exists(Path.Combine(folder, "docs", "painting.png")), "the script's screenshot was not written");
    }
}
