/*
 * Draws the inspector into a real window through ImGuiRenderer and judges the result by the pixels
 * of a screenshot. The test opens the shared window, loads the renderer from the ImGuiHost and
 * runs a few update and build frames without drawing. The last built frame is then drawn inside
 * TestWindow.Shot, and Rgb reads pixels of that image for the background and title checks.
 */
using Raylib_cs;
using Tempo.Engine.Desktop.Inspector;
using Tempo.Engine.Desktop.Tests.UI;
using EInspector = Tempo.Engine.Desktop.Inspector.Inspector;

namespace Tempo.Engine.Desktop.Tests.Inspector;

public class ImGuiRendererTests : IClassFixture<TestWindowFixture>
{
    const int W = 540, H = 960;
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
        // The pointer lies outside the window, so nothing is drawn as hovered.
        var input = new ToolInput { mouse = new System.Numerics.Vector2(-100, -100) };
        for (int i = 0; i < 3; i++) { inspector.Update(input, W, H, 1f / 60); inspector.Build(out _); }
        // This Update has its Build inside the shot callback, so the data goes straight from Build
        // to Draw.
        inspector.Update(input, W, H, 1f / 60);

        var shot = TestWindow.Shot(() => { if (inspector.Build(out var data)) renderer.Draw(data, W, H); });
        try
        {
            Assert.True(renderer.trianglesDrawn > 100, $"{renderer.trianglesDrawn} triangles");
            int top = (int)MathF.Round(H * EInspector.TopShare);
            // Above the inspector nothing is drawn; inside it, its background.
            Assert.Equal((0, 0, 0), Rgb(shot, W / 2, top - 20));
            var (r, g, b) = Rgb(shot, W / 2, H - 30);
            Assert.True(r is > 10 and < 40 && g is > 10 and < 40 && b is > 15 and < 50, $"inspector background ({r}, {g}, {b})");

            // The title is letters, not blocks: within the title's bright pixels' bounds most pixels are still dark.
            int minX = W, maxX = -1, minY = H, maxY = -1, bright = 0;
            for (int y = top; y < top + 22; y++)
                for (int x = 0; x < W / 2; x++)
                {
                    var (pr, pg, pb) = Rgb(shot, x, y);
                    // The three channels sum to at most 765. The background accepted above reaches
                    // at most 39 + 39 + 49 = 127, so it never counts as bright.
                    if (pr + pg + pb < 500) continue;
                    bright++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            Assert.True(bright > 40, $"{bright} bright pixels in the title bar");
            // The bounds are inclusive, hence the + 1. For example, 60 bright pixels within 30 by
            // 10 give 0.2 and pass, while solid blocks come close to 1.
            float share = bright / (float)((maxX - minX + 1) * (maxY - minY + 1));
            Assert.True(share < 0.35f, $"the title's bright pixels fill {share:P0} of their bounds: glyphs drawn as blocks");
        }
        finally { Raylib.UnloadImage(shot); }
    }

    static (int r, int g, int b) Rgb(Raylib_cs.Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }
}
