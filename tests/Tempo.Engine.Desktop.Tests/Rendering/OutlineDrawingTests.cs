/*
 * Renders screen-space outlines in a real window and measures them in the screenshot. WhiteOnWhite
 * sets up a scene with two outlined balls at different distances, and Widths walks along a pixel
 * row from each ball's centre, counting the band and then the rim. The test compares both balls
 * with the same limits, so an outline that shrank with distance would fail.
 */
using System.Numerics;
using Raylib_cs;
using Tempo.Engine.Desktop.Tests.UI;
using EColor = Tempo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tempo.Engine.Desktop.Tests.Rendering;

public class OutlineDrawingTests : IClassFixture<TestWindowFixture>
{
    const int W = 540, H = 960;
    readonly TestWindowFixture fixture;

    public OutlineDrawingTests(TestWindowFixture fixture) { this.fixture = fixture; }

    /// <summary>Two white balls on white, one near and one far, outlined by a yellow band with a dark rim.</summary>
    static Scenario WhiteOnWhite(Material outline, out Camera cam, out Vector3 near, out Vector3 far)
    {
        var s = new Scenario(screenWidth: W, screenHeight: H);
        cam = s.Spawn<Camera>("Camera");
        cam.node.position = new Vector3(0, 0, -10);
        cam.backgroundColor = EColor.white;
        near = new Vector3(-1.2f, 2f, 0);
        // The camera is at z = -10, so this ball is 40 units deep and the near one 10. A 6 pixel
        // band that scaled with distance would shrink to about 1.5 here.
        far = new Vector3(4f, -6f, 30);
        foreach (var at in new[] { near, far })
        {
            var ball = s.world.Spawn("Ball");
            ball.node.position = at;
            var r = ball.Add<MeshRenderer>();
            r.mesh = Primitives.MeshOf(PrimitiveType.Sphere);
            // The same mesh carries both materials, the white ball and its outline.
            r.sharedMaterials = new[] { new Material("White", EColor.white, "Unlit"), outline };
        }
        s.Step();
        return s;
    }

    /// <summary>Going right from the ball's centre: how many pixels of band, then of rim, after the white ball.</summary>
    static (int band, int rim) Widths(Raylib_cs.Image shot, Camera cam, Vector3 ball)
    {
        var p = cam.WorldToScreenPoint(ball);
        // Screen points count up from the bottom and image rows down from the top, so a point at
        // height 0 is row 959.
        int x = (int)p.X, y = H - 1 - (int)p.Y;
        static bool White(RColor c) => c.R > 235 && c.G > 235 && c.B > 235;
        static bool Band(RColor c) => c.R > 200 && c.G > 170 && c.B < 110;
        static bool Rim(RColor c) => c.R < 70 && c.G < 70 && c.B < 70;
        while (x < W && White(Raylib.GetImageColor(shot, x, y))) x++;
        int band = 0, rim = 0;
        // Runs to the first dark pixel but counts just the clearly yellow ones, so blended pixels
        // at the edges do not widen the band.
        while (x < W && !Rim(Raylib.GetImageColor(shot, x, y))) { if (Band(Raylib.GetImageColor(shot, x, y))) band++; x++; }
        while (x < W && Rim(Raylib.GetImageColor(shot, x, y))) { rim++; x++; }
        // Looks two pixels further to get past a blended edge, and is clamped to stay inside the
        // image.
        Assert.True(White(Raylib.GetImageColor(shot, Math.Min(W - 1, x + 2), y)), "the background after the rim is not white");
        return (band, rim);
    }

    [WindowFact]
    public void A_screen_outline_shows_on_white_as_a_band_and_a_dark_rim_of_the_same_width_near_and_far()
    {
        fixture.Open();
        var s = WhiteOnWhite(Material.ScreenOutline(new EColor(1f, 0.9f, 0.2f), 6f, new EColor(0.05f, 0.05f, 0.08f), 3f), out var cam, out var near, out var far);
        var renderer = new SceneRenderer();
        renderer.Init();
        Raylib_cs.Image shot;
        // The renderer can be unloaded before measuring, because the screenshot is an image in
        // main memory.
        try { shot = TestWindow.Shot(() => renderer.Draw(s.world, W, H)); }
        finally { renderer.Unload(); }
        try
        {
            var n = Widths(shot, cam, near);
            var f = Widths(shot, cam, far);
            // The material asks for a band of 6 and a rim of 3 pixels; the limits leave room for
            // blended edges.
            Assert.InRange(n.band, 4, 8);
            Assert.InRange(n.rim, 2, 5);
            Assert.InRange(f.band, 4, 8);
            Assert.InRange(f.rim, 2, 5);
        }
        finally { Raylib.UnloadImage(shot); }
    }
}
