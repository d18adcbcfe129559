/*
 * Plays the painting demo scene with replayed and simulated input, then checks the brush, the
 * exported PNG and the masks that follow the painting. xUnit builds a new instance of the class
 * for each test, so each test has a fresh scene and its own temporary folder. The constructor
 * gives the world a file system rooted in that folder before anything can be saved, and Dispose
 * deletes the folder again. In between, a test clicks or replays, steps the world so that the
 * effects arrive, and reads the painter's state, the status text or the file on disk.
 */
using Tempo.Content;
using Tempo.Content.Painting;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public sealed class PaintingSceneTests : IDisposable
{
    readonly DemoScene d = new(Scenes.Painting);
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-painting-" + Guid.NewGuid().ToString("N"));
    SpritePainter Painter => d.Find<SpritePainter>();

    public PaintingSceneTests()
    {
        Directory.CreateDirectory(folder);
        // This must come before the first save: the export path is built from the current
        // directory, here giving folder/UserCanvas/CanvasTexture.png.
        d.s.world.services.files = new InFolder(folder);
    }

    public void Dispose()
    {
        // A file that is still held open, or a folder already gone, raises an IOException and must
        // not fail a test that passed; other exceptions still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes really reach the disk; only the current directory is replaced, because the real one
    /// is shared by the whole process.
    /// </summary>
    sealed class InFolder : IFileSystem
    {
        readonly DiskFileSystem disk = new();
        public InFolder(string current) => CurrentDirectory = current;
        public string CurrentDirectory { get; }
        public void CreateDirectory(string path) => disk.CreateDirectory(path);
        public void WriteAllBytesAtomic(string path, byte[] bytes) => disk.WriteAllBytesAtomic(path, bytes);
    }

    /// <summary>A disk that refuses every write.</summary>
    sealed class ReadOnlyDisk : IFileSystem
    {
        public ReadOnlyDisk(string current) => CurrentDirectory = current;
        public string CurrentDirectory { get; }
        /// <summary>
        /// UnauthorizedAccessException does not derive from IOException, so code that catches only
        /// the latter would let this one through.
        /// </summary>
        public void CreateDirectory(string path) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        public void WriteAllBytesAtomic(string path, byte[] bytes) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }

    static int Count(Texture t, Func<Color, bool> match)
    {
        int n = 0;
        foreach (var c in t.GetPixels()) if (match(c)) n++;
        return n;
    }

    /// <summary>
    /// 0.02 a channel is about 5 steps of 255, which leaves room for rounding to 8 bits in the PNG.
    /// Alpha is not compared.
    /// </summary>
    static bool Near(Color c, Color want) => MathF.Abs(c.r - want.r) < 0.02f && MathF.Abs(c.g - want.g) < 0.02f && MathF.Abs(c.b - want.b) < 0.02f;

    [Fact]
    public void A_replayed_drag_paints_strokes_that_show_in_the_exported_png_and_cut_the_masks()
    {
        var player = d.s.PlayFile(DemoScene.Docs("painting-stroke.txt"));
        // A replay that has not finished within 600 steps fails here, before the missing file
        // could confuse the cause.
        Assert.True(d.s.StepUntil(() => player.finished, 600));
        d.s.Step(3);

        string path = Path.Combine(folder, "UserCanvas", "CanvasTexture.png");
        Assert.Equal(path, Painter.lastSavedPath);
        var picture = Texture.FromPNG(File.ReadAllBytes(path));
        Assert.Equal((PaintingScene.PictureSize, PaintingScene.PictureSize), (picture.width, picture.height));
        Color red = PaintingDemo.Palette[0].colour, blue = PaintingDemo.Palette[1].colour;
        // The red wave runs across the whole board; the blue ring went on the ball, whose front is
        // the right half of the picture.
        int redLeft = 0, redRight = 0, blueRight = 0, blueLeft = 0;
        for (int y = 0; y < picture.height; y++)
            for (int x = 0; x < picture.width; x++)
            {
                var c = picture.GetPixel(x, y);
                bool left = x < picture.width / 2;
                if (Near(c, red)) { if (left) redLeft++; else redRight++; }
                if (Near(c, blue)) { if (left) blueLeft++; else blueRight++; }
            }
        Assert.True(redLeft > 2000 && redRight > 1000, $"red {redLeft} left, {redRight} right");
        // The red and blue counts are lower bounds, so a slightly different brush edge passes, but
        // a single blue pixel on the left means a stroke on the ball landed in the board's half.
        Assert.True(blueRight > 2000 && blueLeft == 0, $"blue {blueLeft} left, {blueRight} right");
        Assert.Equal(Color.white, picture.GetPixel(5, 5));

        // The live masks are the painting: stripes show through wherever it is painted.
        var painted = Count(Painter.paintRT, c => c.a > 0.5f);
        // Masks are compared by how many pixels they cover, not pixel by pixel. The floor of 5000
        // below keeps three empty textures from passing as equal.
        Assert.Equal(painted, Count(d.Find<MaskPaint>().maskImage.sprite.texture, c => c.a > 0.5f));
        Assert.Equal(painted, Count(d.Find<SpriteMaskPaint>().spriteMask.sprite.texture, c => c.a > 0.5f));
        Assert.True(painted > 5000);
        Assert.Empty(d.s.log.Errors);
    }

    [Fact]
    public void The_buttons_pick_the_brush_switch_baking_and_start_a_new_painting()
    {
        var demo = d.Find<PaintingDemo>();
        d.Click("GreenButton");
        Assert.Equal(PaintingDemo.Palette[2].colour, Painter.brushColor);
        d.Click("SingletextureButton");
        Assert.False(Painter.convertToSingleTex);
        Assert.Equal("Single: off", Content.ModeDemos.DemoPanel.Label(demo.singleButton).text);

        var board = d.Object("Board").node.position;
        var p = Camera.main.WorldToScreenPoint(board);
        // Each position needs its own step to be seen as a frame of the drag: four held frames, 3
        // pixels apart, leave four splats, and the release adds none.
        for (int i = 0; i < 4; i++) { d.s.input.Press(p.X + i * 3, p.Y); d.s.Step(); }
        d.s.input.Release();
        d.s.Step();
        Assert.Equal(4, Painter.spritesContainer.childCount);
        Assert.Contains("Splats in the container: 4", demo.status.text);

        // Baking moves the splats into the base material's texture, so the container empties while
        // the texture appears; clearing then drops that texture.
        d.Click("BakeButton");
        Assert.Equal(0, Painter.spritesContainer.childCount);
        Assert.NotNull(Painter.baseMaterial.mainTexture);
        d.Click("ClearButton");
        d.s.Step();
        Assert.Null(Painter.baseMaterial.mainTexture);
        Assert.Same(demo.emptyCanvas, Painter.background.sprite);
        Assert.Empty(d.s.log.Errors);
    }

    [Fact]
    public void A_save_that_fails_after_one_that_worked_says_it_failed()
    {
        var demo = d.Find<PaintingDemo>();
        d.Click("SavePNGButton");
        d.s.Step(3);
        string path = Path.Combine(folder, "UserCanvas", "CanvasTexture.png");
        Assert.Contains("Saved to " + path, demo.status.text);

        // The disk fails only after a save that worked, so lastSavedPath and the status line both
        // hold an old success that the failed save has to replace.
        d.s.world.services.files = new ReadOnlyDisk(folder);
        d.s.world.dataFolder = null;
        d.Click("SavePNGButton");
        d.s.Step(3);
        Assert.Null(Painter.lastSavedPath);
        Assert.Contains("could not be saved", demo.status.text);
        Assert.DoesNotContain("Saved to", demo.status.text);
    }
}
