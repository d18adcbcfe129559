/*
 * Draws the developer inspector into a real window and judges it by the pixels read back. Both
 * tests load the renderer, open an inspector on a small scene, run a few frames of Update and
 * Build so the layout settles, and do the last Build inside the shot that draws it. The first test
 * looks at the panel's place, background and title; the second uses the rectangles the inspector
 * keeps for its rows and editors to see what each one shows. The helpers at the end turn such a
 * rectangle into pixel counts.
 */
using Raylib_cs;
using Tempo.Engine.Desktop.Inspector;
using Tempo.Engine.Desktop.Tests.UI;
using EInspector = Tempo.Engine.Desktop.Inspector.Inspector;

namespace Tempo.Engine.Desktop.Tests.Inspector;

public class ImGuiRendererTests : IClassFixture<TestWindowFixture>
{
    /// <summary>
    /// Serves as the scene's screen size, the inspector's size and the limit for reading pixels, so
    /// the three stay in step.
    /// </summary>
    const int W = 540, H = 960;
    /// <summary>
    /// xUnit shares one fixture among the tests of the class, so each test's call to Open has to
    /// work whether or not the other ran first.
    /// </summary>
    readonly TestWindowFixture fixture;

    public ImGuiRendererTests(TestWindowFixture fixture) { this.fixture = fixture; }

    [WindowFact]
    public void The_inspector_reaches_the_screen_as_a_window_with_readable_text_below_the_scene()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        s.Spawn("Gate");
        using var host = new ImGuiHost();
        using var renderer = new ImGuiRenderer();
        renderer.Load(host);
        using var inspector = new EInspector(s.world, host);
        inspector.Open();
        // The mouse is kept outside the window so that no row or button is drawn as hovered.
        var input = new ToolInput { mouse = new System.Numerics.Vector2(-100, -100) };
        // Immediate-mode layout can rely on sizes measured a frame earlier, so three frames are
        // built and thrown away. The Update after them is paired with the Build inside the shot.
        for (int i = 0; i < 3; i++) { inspector.Update(input, W, H, 1f / 60); inspector.Build(out _); }
        inspector.Update(input, W, H, 1f / 60);

        // If Build returns false nothing is drawn, and the checks below fail on the triangle count
        // or the pixels.
        var shot = TestWindow.Shot(() => { if (inspector.Build(out var data)) renderer.Draw(data, W, H); });
        try
        {
            Assert.True(renderer.trianglesDrawn > 100, $"{renderer.trianglesDrawn} triangles");
            int top = (int)MathF.Round(H * EInspector.TopShare);
            // Above the inspector nothing is drawn; inside it, its background.
            Assert.Equal((0, 0, 0), Rgb(shot, W / 2, top - 20));
            // A range for each channel leaves room for small colour changes while still telling
            // the dark panel from the black (0, 0, 0) above it.
            var (r, g, b) = Rgb(shot, W / 2, H - 30);
            Assert.True(r is > 10 and < 40 && g is > 10 and < 40 && b is > 15 and < 50, $"inspector background ({r}, {g}, {b})");

            // The title is letters, not blocks: within the title's bright pixels' bounds most pixels are still dark.
            int minX = W, maxX = -1, minY = H, maxY = -1, bright = 0;
            // Scans the top 22 rows of the inspector over the left half, 270 columns. A pixel is
            // bright when its channels add up to 500 or more of 765.
            for (int y = top; y < top + 22; y++)
                for (int x = 0; x < W / 2; x++)
                {
                    var (pr, pg, pb) = Rgb(shot, x, y);
                    if (pr + pg + pb < 500) continue;
                    bright++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            // Has to come before the share: with no bright pixel the bounds keep their starting
            // values, -540 by -960, and a share of 0 would pass.
            Assert.True(bright > 40, $"{bright} bright pixels in the title bar");
            // For example, 120 bright pixels in bounds of 60 by 10 give 0.2 and pass, while solid
            // blocks would come close to 1.
            float share = bright / (float)((maxX - minX + 1) * (maxY - minY + 1));
            Assert.True(share < 0.35f, $"the title's bright pixels fill {share:P0} of their bounds: glyphs drawn as blocks");
        }
        finally { Raylib.UnloadImage(shot); }
    }

    sealed class Gatekeeper : Behaviour
    {
        /// <summary>
        /// The class and field names form the keys "Gatekeeper.count" and "Gatekeeper.label" looked
        /// up below, so renaming one breaks the lookup.
        /// </summary>
        public int count = 3;
        public string label = "north";
    }

    [WindowFact]
    public void A_picture_of_the_inspector_shows_the_tree_with_the_selected_object_and_its_components_fields()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var gate = s.Spawn("Gate");
        var keeper = gate.Add<Gatekeeper>();
        var lamp = s.Spawn("Lamp");
        using var host = new ImGuiHost();
        using var renderer = new ImGuiRenderer();
        renderer.Load(host);
        using var inspector = new EInspector(s.world, host);
        inspector.Open();
        inspector.SelectAndReveal(gate);
        var input = new ToolInput { mouse = new System.Numerics.Vector2(-100, -100) };
        Raylib_cs.Image Picture()
        {
            // The same number of frames runs before each picture, so two pictures differ only by
            // what changed in the scene. The caller has to unload the image.
            for (int i = 0; i < 3; i++) { inspector.Update(input, W, H, 1f / 60); inspector.Build(out _); }
            inspector.Update(input, W, H, 1f / 60);
            return TestWindow.Shot(() => { if (inspector.Build(out var data)) renderer.Draw(data, W, H); });
        }

        var first = Picture();
        // The rectangles are read after the first picture and used on both, which holds only while
        // the layout stays put between them.
        var gateRow = inspector.tree.rows[gate];
        var lampRow = inspector.tree.rows[lamp];
        var countEditor = inspector.objectView.fieldEditors["Gatekeeper.count"];
        var labelEditor = inspector.objectView.fieldEditors["Gatekeeper.label"];
        // Going from one digit to six changes plenty of pixels in the count's editor without
        // touching the label.
        keeper.count = 987654;
        var second = Picture();
        try
        {
            // The tree: both names are written in their rows, and the selected one is highlighted.
            Assert.True(Letters(first, gateRow) > 15, $"no name in the Gate row ({Letters(first, gateRow)} letter pixels)");
            Assert.True(Letters(first, lampRow) > 15, $"no name in the Lamp row ({Letters(first, lampRow)} letter pixels)");
            Assert.True(Highlighted(first, gateRow) > 0.5f, $"the selected row is not highlighted ({Highlighted(first, gateRow):P0})");
            Assert.True(Highlighted(first, lampRow) < 0.1f, $"an unselected row is highlighted ({Highlighted(first, lampRow):P0})");

            // The component's fields: each editor shows its value, and what it shows is the value:
            // changing the number changes that editor's pixels and no other's.
            Assert.True(Letters(first, countEditor) > 10, "the count editor shows no value");
            Assert.True(Letters(first, labelEditor) > 10, "the label editor shows no value");
            Assert.True(Differing(first, second, countEditor) > 20, "the picture of the count did not change with its value");
            // Exactly zero is asked for, so even a one-step colour change in the label's editor or
            // the Gate row fails the test.
            Assert.Equal(0, Differing(first, second, labelEditor));
            Assert.Equal(0, Differing(first, second, gateRow));
        }
        finally
        {
            // Raylib images live in unmanaged memory, so they are released even when an assertion
            // fails.
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    static IEnumerable<(int x, int y)> Pixels((System.Numerics.Vector2 min, System.Numerics.Vector2 max) r)
    {
        // The far edge is left out and the rest is clipped to the picture: x from 530 to 560 gives
        // 530 to 539. A rectangle wholly outside yields no pixels.
        int x0 = Math.Max(0, (int)r.min.X), x1 = Math.Min(W - 1, (int)r.max.X - 1);
        int y0 = Math.Max(0, (int)r.min.Y), y1 = Math.Min(H - 1, (int)r.max.Y - 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) yield return (x, y);
    }

    /// <summary>Bright pixels in the rectangle: the inspector's text on its dark panels.</summary>
    static int Letters(Raylib_cs.Image image, (System.Numerics.Vector2, System.Numerics.Vector2) r) =>
        Pixels(r).Count(p => { var (pr, pg, pb) = Rgb(image, p.x, p.y); return pr + pg + pb > 480; });

    /// <summary>The share of the rectangle in the selection's blue.</summary>
    static float Highlighted(Raylib_cs.Image image, (System.Numerics.Vector2, System.Numerics.Vector2) r)
    {
        var all = Pixels(r).ToList();
        // Blue must pass 90 and beat red by more than 40, so (60, 100, 160) counts while grey or
        // white letters do not. That is why the selected row needs only half its pixels blue.
        int blue = all.Count(p => { var (pr, pg, pb) = Rgb(image, p.x, p.y); return pb > 90 && pb > pr + 40; });
        // Avoids dividing by zero. An empty rectangle would pass as not highlighted, but the
        // letter counts checked earlier already require pixels in both rows.
        return all.Count == 0 ? 0 : blue / (float)all.Count;
    }

    /// <summary>
    /// Counts a pixel once however much its colour differs; both images are read at the same
    /// coordinates.
    /// </summary>
    static int Differing(Raylib_cs.Image a, Raylib_cs.Image b, (System.Numerics.Vector2, System.Numerics.Vector2) r) =>
        Pixels(r).Count(p => Rgb(a, p.x, p.y) != Rgb(b, p.x, p.y));

    static (int r, int g, int b) Rgb(Raylib_cs.Image image, int x, int y)
    {
        // Alpha is dropped, so comparisons see colour alone.
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }
}
