/*
 * Draws small interface scenes in a real window and checks the pixels that come back. A test opens
 * the shared window, builds a canvas in a new Scenario, steps it, then calls DrawInterface, which
 * runs a fresh UiRenderer inside TestWindow.Shot and returns the frame as an image. The caller
 * owns that image and unloads it in a finally block. Interface positions count y upwards from the
 * bottom while image rows count downwards from the top, so expected rows are flipped by hand. The
 * text comparisons go through LineDrawn, which copies a band of pixels out so that two separate
 * frames can be compared.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Tempo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tempo.Engine.Desktop.Tests.UI;

/// <summary>
/// The class fixture gives the tests here one window between them, because the window library holds
/// only one per process.
/// </summary>
public class UiRendererTests : IClassFixture<TestWindowFixture>
{
    /// <summary>
    /// These must equal the size TestWindowFixture opens, 540 by 960: the canvas, the renderer and
    /// the probed pixel positions are worked out from them.
    /// </summary>
    const int W = 540, H = 960;

    /// <summary>One frame of the scenario's user interface drawn by a fresh renderer, read back from the screen.</summary>
    static Raylib_cs.Image DrawInterface(Scenario s) => DrawInterface(s, out _);

    /// <summary>
    /// Init needs the window to be open already, so a test calls fixture.Open first. The count is
    /// read before Unload, and Unload runs even if drawing throws. The returned image outlives the
    /// renderer and is the caller's to unload.
    /// </summary>
    static Raylib_cs.Image DrawInterface(Scenario s, out int elementsDrawn)
    {
        var renderer = new UiRenderer();
        renderer.Init();
        try { return TestWindow.Shot(() => renderer.Draw(s.world, W, H)); }
        finally
        {
            elementsDrawn = renderer.elementsDrawn;
            renderer.Unload();
        }
    }

    /// <summary>
    /// Storing the fixture opens nothing; the window appears at the first Open call, and later
    /// calls reuse it.
    /// </summary>
    readonly TestWindowFixture fixture;

    public UiRendererTests(TestWindowFixture fixture) { this.fixture = fixture; }

    [WindowFact]
    public void Images_fills_masks_and_text_reach_the_screen()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var canvas = Ui.Canvas(s.world, "MainCanvas", new Vector2(W, H));
        var c = canvas.node;
        Ui.Image(c, "Red", new Vector2(0, 1), new Vector2(100, 100), new Vector2(0, 0), EColor.red);
        // Anchor and pivot are both the top right corner, so the box spans x 340 to 540. Half
        // filled, it is green from 340 to 440: the probe at x 390 is green and the one at x 490 is
        // black.
        var fill = Ui.Image(c, "HalfGreen", new Vector2(1, 1), new Vector2(200, 100), default, EColor.green);
        fill.type = ImageType.Filled; fill.fillAmount = 0.5f;
        // The mask covers 20 to 120 on both axes, counted from the bottom left. Its child is
        // centred on (70, 70) and is 400 by 60, so it would reach x 270 unmasked; the probe at x
        // 200 lies in that cut part. The child starts at height 40, so the mask's own blue still
        // shows at height 30.
        var window1 = Ui.Image(c, "Window", new Vector2(0, 0), new Vector2(100, 100), new Vector2(20, 20), new EColor(0, 0, 1));
        window1.sceneObject.Add<Mask>();
        Ui.Image(window1.node, "Spill", new Vector2(0.5f, 0.5f), new Vector2(400, 60), default, EColor.white);
        var title = Ui.Text(c, "Title", "Level 1\nAirport", Ui.Centre, new Vector2(400, 200), default, 48);
        var tagged = Ui.Text(c, "Tagged", "<color=#FFFF00>WWWW</color>", new Vector2(0.5f, 0.25f), new Vector2(400, 80), default, 48);
        var b = Ui.Button(c, "Hidden", "x", new Vector2(0.5f, 0.1f), new Vector2(100, 50), default, EColor.red);
        b.node.localScale = Vector3.Zero;
        // The image spans x 450 to 510 and heights 30 to 90, and its shadow is moved 10 right and
        // 10 down. The probe at x 515, height 25 therefore meets the shadow alone.
        var shadowed = Ui.Image(c, "Shadowed", new Vector2(1, 0), new Vector2(60, 60), new Vector2(-30, 30), EColor.white);
        var shadow = shadowed.sceneObject.Add<UiShadow>();
        shadow.effectColor = new EColor(1, 0, 1); shadow.effectDistance = new Vector2(10, -10);
        // A 2 × 2 picture: red and green along the bottom row, blue and white along the top.
        var tex = new Texture(2, 2) { smooth = false };
        tex.SetPixel(0, 0, EColor.red); tex.SetPixel(1, 0, EColor.green); tex.SetPixel(0, 1, EColor.blue); tex.SetPixel(1, 1, EColor.white);
        tex.Apply();
        // The box is 100 pixels square at the left edge, so each texel fills a 50 pixel square and
        // the probes at 25 and 75 hit the texel centres. Without smoothing those squares stay flat
        // colours.
        var picture = Ui.Image(c, "Picture", new Vector2(0, 0.5f), new Vector2(100, 100), default, EColor.white);
        picture.sprite = Sprite.Create(tex);
        // The box spans x 420 to 540 and rows 450 to 510. The corner probe at (421, 451) is 19
        // pixels from the arc's centre on both axes, about 27 away in all, so it falls outside the
        // radius of 20.
        var rounded = Ui.Image(c, "Rounded", new Vector2(1, 0.5f), new Vector2(120, 60), default, new EColor(1, 0.8f, 0.2f)).Rounded(20);
        // The pivot follows the anchor, 0.4 up the box, so the disc's centre is at row 568 and not
        // at the anchor's row 576. The probes at row 596 are 28 below the centre and 20 to the
        // side, about 34 away, which is still inside the radius of 40.
        var ring = Ui.Image(c, "Ring", new Vector2(0.5f, 0.4f), new Vector2(80, 80), default, EColor.green);
        ring.sprite = UiSprites.Disc(); ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.75f;
        s.Step();

        var shot = DrawInterface(s, out int elementsDrawn);

        try
        {
            // Exported before the asserts, so the picture is there to look at when one of them
            // fails. The next run overwrites it.
            Raylib.ExportImage(shot, Path.Combine(Path.GetTempPath(), "tempo-ui-renderer-test.png"));
            // Pixels from the top-left, as the window reads them.
            RColor At(int x, int y) => Raylib.GetImageColor(shot, x, y);
            Assert.Equal(new RColor(255, 0, 0, 255), At(50, 50));                  // red, top-left corner
            Assert.Equal(new RColor(0, 255, 0, 255), At(W - 150, 50));             // left half of the fill
            Assert.Equal(new RColor(0, 0, 0, 255), At(W - 50, 50));                // unfilled half
            Assert.Equal(new RColor(255, 255, 255, 255), At(70, H - 70));          // the spill inside the mask
            Assert.Equal(new RColor(0, 0, 0, 255), At(200, H - 70));               // the spill clipped outside it
            Assert.Equal(new RColor(0, 0, 255, 255), At(30, H - 30));              // the mask's own image
            Assert.Equal(new RColor(0, 0, 0, 255), At(W / 2, (int)(H * 0.9f)));    // scaled to nothing
            // The picture the right way up: bottom-left red, top-right white.
            Assert.Equal(new RColor(255, 0, 0, 255), At(25, H / 2 + 25));
            Assert.Equal(new RColor(0, 255, 0, 255), At(75, H / 2 + 25));
            Assert.Equal(new RColor(0, 0, 255, 255), At(25, H / 2 - 25));
            Assert.Equal(new RColor(255, 255, 255, 255), At(75, H / 2 - 25));
            // Rounded corners are see-through; the middle is not.
            Assert.Equal(new RColor(0, 0, 0, 255), At(W - 119, H / 2 - 29));
            Assert.Equal(new RColor(255, 204, 51, 255), At(W - 60, H / 2));
            // Three quarters of the disc, swept clockwise from the bottom: the lower right quarter stays empty.
            Assert.Equal(new RColor(0, 0, 0, 255), At(W / 2 + 20, (int)(H * 0.6f) + 20));
            Assert.Equal(new RColor(0, 255, 0, 255), At(W / 2 - 20, (int)(H * 0.6f) + 20));
            // The shadow shows below and right of its image, which covers the rest of it.
            Assert.Equal(new RColor(255, 0, 255, 255), At(W - 25, H - 25));
            Assert.Equal(new RColor(255, 255, 255, 255), At(W - 60, H - 60));

            // Counts matching pixels in image coordinates; x1 and y1 are exclusive.
            int Count(int x0, int y0, int x1, int y1, Func<RColor, bool> match)
            {
                int n = 0;
                for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (match(At(x, y))) n++;
                return n;
            }
            int white = Count(W / 2 - 200, H / 2 - 100, W / 2 + 200, H / 2 + 100, p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.True(white > 500, $"the title shows ({white} white pixels)");
            // The band is rows 680 to 759. It must stay clear of the rounded box at rows 450 to
            // 510, whose colour (255, 204, 51) would also pass this yellow test.
            int yellow = Count(W / 2 - 200, H * 3 / 4 - 40, W / 2 + 200, H * 3 / 4 + 40, p => p.R > 200 && p.G > 200 && p.B < 60);
            Assert.True(yellow > 500, $"the tagged text is yellow ({yellow} yellow pixels)");
            Assert.True(elementsDrawn >= 8);
        }
        finally { Raylib.UnloadImage(shot); }
    }

    /// <summary>
    /// A graphic that supplies its own drawing material, so that under a mask it shows where
    /// ordinary children are hidden.
    /// </summary>
    sealed class OutsideMask : RawImage
    {
        public override Material materialForDrawing
        {
            // Each read builds a new material, so changes made to a returned one do not carry over
            // to the next read.
            get { var m = new Material("Outside", shader: "UI"); m.SetInt("_StencilComp", 6); return m; }
        }
    }

    [WindowFact]
    public void A_mask_with_a_round_picture_shows_its_children_only_inside_the_circle_and_inverted_ones_only_outside()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var canvas = Ui.Canvas(s.world, "MainCanvas", new Vector2(W, H));
        var round = Ui.Image(canvas.node, "Round", new Vector2(0.3f, 0.5f), new Vector2(200, 200), default, EColor.white);
        round.sprite = UiSprites.Disc(256);
        round.sceneObject.Add<Mask>().showMaskGraphic = false;
        // Larger than the 200 pixel mask on purpose: it reaches 150 pixels from the centre, so the
        // black probes at 90 diagonally and at 140 sideways lie where only masking can remove it.
        Ui.Image(round.node, "Inside", Ui.Centre, new Vector2(300, 300), default, EColor.red);

        var round2 = Ui.Image(canvas.node, "Round2", new Vector2(0.75f, 0.5f), new Vector2(200, 200), default, EColor.white);
        round2.sprite = UiSprites.Disc(256);
        round2.sceneObject.Add<Mask>().showMaskGraphic = false;
        var outside = Ui.Element(round2.node, "Outside", Ui.Centre, new Vector2(200, 200)).Add<OutsideMask>();
        outside.color = EColor.blue;
        s.Step();

        var shot = DrawInterface(s);
        try
        {
            Raylib.ExportImage(shot, Path.Combine(Path.GetTempPath(), "tempo-ui-mask-test.png"));
            RColor At(int x, int y) => Raylib.GetImageColor(shot, x, y);
            // The centres come from the laid out rectangles because the pivot follows the anchor:
            // Round is anchored at x 162 but its centre is near 202.
            int cx = (int)round.rect.screenRect.center.X, cx2 = (int)round2.rect.screenRect.center.X, cy = H / 2;
            Assert.Equal(new RColor(255, 0, 0, 255), At(cx, cy));             // inside the circle
            Assert.Equal(new RColor(0, 0, 0, 255), At(cx - 90, cy - 90));     // in the mask's square, outside the circle
            Assert.Equal(new RColor(0, 0, 0, 255), At(cx - 140, cy));         // outside the mask's square
            Assert.Equal(new RColor(0, 0, 0, 255), At(cx2, cy));              // the inverted child is kept out of the circle
            Assert.Equal(new RColor(0, 0, 255, 255), At(cx2 - 90, cy - 90));  // and shows in the corners
        }
        finally { Raylib.UnloadImage(shot); }
    }

    [WindowFact]
    public void Drawn_text_is_as_wide_as_the_headless_layout_measures_it()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var canvas = Ui.Canvas(s.world, "MainCanvas", new Vector2(W, H));
        var t = Ui.Text(canvas.node, "Line", "HHHHHHHHHH", new Vector2(0, 0.5f), new Vector2(W, 100), new Vector2(20, 0), 40, TextAlignment.MiddleLeft);
        s.Step();
        var layout = t.Layout();
        // The line starts 20 pixels in, and the measured width includes the blank side bearings,
        // so the last inked pixel should fall slightly short of this.
        float expectedRight = 20 + layout.lines[0].width;

        var shot = DrawInterface(s);
        try
        {
            // Starting values are inverted so that the first bright pixel replaces both. On a
            // blank frame they stay at 540 and -1 and the range checks fail.
            int left = W, right = -1;
            for (int y = H / 2 - 50; y < H / 2 + 50; y++)
                for (int x = 0; x < W; x++)
                    if (Raylib.GetImageColor(shot, x, y).R > 128) { left = Math.Min(left, x); right = Math.Max(right, x); }
            // 'H' has side bearings of about a tenth of an em; a wrong font scale would be off by tens of pixels.
            Assert.InRange(left, 20, 20 + 6);
            Assert.InRange(right, expectedRight - 8, expectedRight);
        }
        finally { Raylib.UnloadImage(shot); }
    }

    [WindowFact]
    public void A_word_in_a_colour_tag_is_drawn_where_the_same_text_without_the_tag_is()
    {
        fixture.Open();
        // The tag splits the line into runs of their own; a run drawn shorter than measured left a gap
        // after the tagged word ("Force , not pushed").
        var plain = LineDrawn(32, 60, t => t.text = "Push: Force, not pushed yet");
        var tagged = LineDrawn(32, 60, t => t.text = "Push: <color=#FFFFFF>Force</color>, not pushed yet");
        // Guards the comparison below, since two blank bands would also be equal.
        Assert.Contains(plain, c => c.R > 128);
        Assert.Equal(0, Differing(plain, tagged));
    }

    /// <summary>The middle band, <paramref name="band"/> pixels high, of a screen showing one line of
    /// text across it at <paramref name="size"/>, written by <paramref name="write"/> after a frame.</summary>
    static RColor[] LineDrawn(float size, int band, Action<Text> write)
    {
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var canvas = Ui.Canvas(s.world, "MainCanvas", new Vector2(W, H));
        var t = Ui.Text(canvas.node, "Line", "0", new Vector2(0, 0.5f), new Vector2(W, 100), new Vector2(20, 0), size, TextAlignment.MiddleLeft);
        // The first step lays out the placeholder "0", so write changes a text that has already
        // been through a frame; the second step takes in the new content before drawing.
        s.Step();
        write(t);
        s.Step();
        var shot = DrawInterface(s);
        try
        {
            var ink = new RColor[W * band];
            // Stored row by row, W entries to a row, centred on the middle of the screen: a band
            // of 60 covers rows 450 to 509.
            for (int y = 0; y < band; y++)
                for (int x = 0; x < W; x++) ink[y * W + x] = Raylib.GetImageColor(shot, x, H / 2 - band / 2 + y);
            return ink;
        }
        finally { Raylib.UnloadImage(shot); }
    }

    /// <summary>
    /// Compares by index over the length of a, so both bands must have been taken with the same
    /// height.
    /// </summary>
    static int Differing(RColor[] a, RColor[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length; i++) if (!a[i].Equals(b[i])) differing++;
        return differing;
    }

    [WindowFact]
    public void A_text_counted_up_as_characters_is_drawn_as_the_same_text_set_as_a_string()
    {
        fixture.Open();
        var set = LineDrawn(40, 100, t => t.text = "1.23k <color=#FFD700>coins</color>");
        var counted = LineDrawn(40, 100, t =>
        {
            // The shorter values come first and no step runs between them, so anything left over
            // from an earlier value would show up as differing pixels.
            foreach (var shown in new[] { "1", "999", "1.00k", "1.23k <color=#FFD700>coins</color>" }) t.SetText(shown);
        });
        Assert.Contains(set, c => c.R > 128);
        Assert.Equal(0, Differing(set, counted));
    }

    [WindowFact]
    public void A_material_with_four_corner_colours_draws_the_element_as_a_gradient()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var canvas = Ui.Canvas(s.world, "MainCanvas", new Vector2(W, H));
        var sky = Ui.Image(canvas.node, "Sky", Ui.Centre, new Vector2(W, H), default, EColor.white);
        sky.material = new Material("Sky", EColor.white, "UI");
        sky.material.SetColor("_TopLeftColor", EColor.red);
        sky.material.SetColor("_TopRightColor", EColor.green);
        sky.material.SetColor("_BottomLeftColor", EColor.blue);
        sky.material.SetColor("_BottomRightColor", EColor.white);
        s.Step();

        var shot = DrawInterface(s);
        try
        {
            RColor At(int x, int y) => Raylib.GetImageColor(shot, x, y);
            // Allows 12 levels either way per channel and ignores alpha. The bounds are computed
            // as int, so 0 - 12 gives -12 and does not wrap round.
            static void Near(RColor expected, RColor actual)
            {
                Assert.InRange(actual.R, expected.R - 12, expected.R + 12);
                Assert.InRange(actual.G, expected.G - 12, expected.G + 12);
                Assert.InRange(actual.B, expected.B - 12, expected.B + 12);
            }
            Near(new RColor(255, 0, 0, 255), At(1, 1));                 // top-left, read from the top
            Near(new RColor(0, 255, 0, 255), At(W - 2, 1));
            Near(new RColor(0, 0, 255, 255), At(1, H - 2));
            Near(new RColor(255, 255, 255, 255), At(W - 2, H - 2));
            // Each channel is 255 in two corners and 0 in the other two, so an even mix gives
            // about 128. Plain blending over two triangles would average only the two corners on
            // the diagonal, such as red and white, giving (255, 128, 128), and fail here.
            Near(new RColor(128, 128, 128, 255), At(W / 2, H / 2));     // the four mixed in the middle
        }
        finally { Raylib.UnloadImage(shot); }
    }
}
