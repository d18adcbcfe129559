/*
 * Checks the triangles that Image produces for filled, sprite-mapped and sliced images. Each test
 * lays out one image with a Step, has BuildMesh write into a UiMesh, and then measures that mesh
 * by area, by vertex extremes or by whether a point is covered. The Step comes before the first
 * BuildMesh, and later property changes are followed by another BuildMesh. Vertex positions are in
 * element units relative to the pivot, which is at the centre.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Returns a laid-out 200 by 100 image, so x runs from -100 to 100 and y from -50 to 50 in its
    /// mesh.
    /// </summary>
    static Image Filled(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: new Vector2(540, 960));
        var img = Ui.Image(canvas.node, "Fill", Ui.Centre, new Vector2(200, 100));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        s.Step();
        return img;
    }

    /// <summary>
    /// Shares are of the 20,000 square units of the rectangle, and amounts outside 0 to 1 are
    /// clamped. Radial 0.875 must leave out 2,500 units, the triangle from the centre to the bottom
    /// middle and a corner (100 × 50 / 2). A true 45° wedge would leave out only 1,250, so the
    /// sweep has to be stretched with the rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0f, 0f)]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.875f, 0.875f)]
    [InlineData(FillMethod.Horizontal, 1.7f, 1f)]
    [InlineData(FillMethod.Horizontal, -0.2f, 0f)]
    public void Fill_amount_covers_that_share_of_the_rectangle(FillMethod method, float amount, float share)
    {
        var img = Filled(method, amount);
        Assert.InRange(img.fillAmount, 0f, 1f);
        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        Assert.Equal(share * 200 * 100, mesh.Area(), 1);
    }

    [Theory]
    // origin, point inside the covered part, point outside it (element units, pivot at the centre)
    [InlineData(FillMethod.Horizontal, 0, -90, 0, 90, 0)]
    [InlineData(FillMethod.Horizontal, 1, 90, 0, -90, 0)]
    [InlineData(FillMethod.Vertical, 0, 0, -40, 0, 40)]
    [InlineData(FillMethod.Vertical, 1, 0, 40, 0, -40)]
    public void Linear_fill_starts_at_its_origin(FillMethod method, int origin, float inX, float inY, float outX, float outY)
    {
        // At 0.4 a horizontal fill is 80 units wide, x -100 to -20 from origin 0 and 20 to 100
        // from origin 1. A vertical one is 40 high, y -50 to -10 or 10 to 50.
        var img = Filled(method, 0.4f, origin);
        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        Assert.True(Covers(mesh, new Vector2(inX, inY)));
        Assert.False(Covers(mesh, new Vector2(outX, outY)));
    }

    [Fact]
    public void Radial_fill_from_the_bottom_sweeps_clockwise_through_the_left_first()
    {
        var cw = Filled(FillMethod.Radial360, 0.25f);
        var mesh = new UiMesh();
        cw.BuildMesh(mesh);
        Assert.True(Covers(mesh, new Vector2(-60, -30)), "bottom-left quarter");
        Assert.False(Covers(mesh, new Vector2(60, -30)));

        var ccw = Filled(FillMethod.Radial360, 0.25f, clockwise: false);
        // The same mesh is passed again, so BuildMesh must replace the old triangles; leftovers
        // from the clockwise fill would still cover the bottom-left point.
        ccw.BuildMesh(mesh);
        Assert.True(Covers(mesh, new Vector2(60, -30)));
        Assert.False(Covers(mesh, new Vector2(-60, -30)));
    }

    /// <summary>
    /// Reads the vertices as a plain triangle list, three per triangle, so their count must be a
    /// multiple of three. A point is outside a triangle when its side tests have mixed signs; this
    /// works for either winding, and a point on an edge counts as covered.
    /// </summary>
    static bool Covers(UiMesh m, Vector2 p)
    {
        for (int i = 0; i < m.vertices.Count; i += 3)
        {
            var a = m.vertices[i].position; var b = m.vertices[i + 1].position; var c = m.vertices[i + 2].position;
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// Gives twice the signed area of the triangle p, a, b: positive when p is left of the line
    /// from a to b, negative when right, zero when on it.
    /// </summary>
    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
}

public class ImageSpriteTests
{
    [Fact]
    public void A_sprite_from_part_of_a_texture_maps_only_that_part_and_can_keep_its_shape()
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: new Vector2(540, 960));
        var atlas = new Texture(200, 100);
        var img = Ui.Image(canvas.node, "Icon", Ui.Centre, new Vector2(100, 100));
        // The cut takes x 100 to 200 of 200 and y 0 to 50 of 100, so u must run from 0.5 to 1 and
        // v must end at 0.5.
        img.sprite = Sprite.Create(atlas, new Rect(100, 0, 100, 50), new Vector2(0.5f, 0.5f));
        s.Step();
        Assert.Equal(new Vector2(100, 50), img.NativeSize());
        Assert.Same(atlas, img.mainTexture);

        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        Assert.Equal(0.5f, mesh.vertices.Min(v => v.uv.X), 4);
        Assert.Equal(1f, mesh.vertices.Max(v => v.uv.X), 4);
        Assert.Equal(0.5f, mesh.vertices.Max(v => v.uv.Y), 4);
        // Without preserveAspect the 2:1 sprite is stretched over the whole square element.
        Assert.Equal(100 * 100, mesh.Area(), 1);

        // Keeping 2:1 in a 100 by 100 element leaves 100 by 50, so y runs from -25 to 25.
        img.preserveAspect = true;
        img.BuildMesh(mesh);
        Assert.Equal(100 * 50, mesh.Area(), 1);
        Assert.Equal(-25, mesh.vertices.Min(v => v.position.Y), 3); // centred on the pivot
    }
}

public class SlicedImageTests
{
    [Theory]
    // element width, height → width of the left column of quads (the corner keeps 9 units until it must shrink)
    [InlineData(300, 100, 9)]
    [InlineData(12, 100, 6)]
    public void A_sliced_rounded_panel_keeps_its_corners_at_any_size(float w, float h, float corner)
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: new Vector2(540, 960));
        var img = Ui.Image(canvas.node, "Panel", Ui.Centre, new Vector2(w, h)).Rounded(8);
        s.Step();
        var mesh = new UiMesh();
        img.BuildMesh(mesh);
        // A matching total area shows that the slices add up to the panel, with no net gap or
        // overlap.
        Assert.Equal(w * h, mesh.Area(), 1);
        float left = mesh.vertices.Min(v => v.position.X);
        // Distinct compares floats exactly, so vertices on the same column edge must have
        // identical X; otherwise xs[1] would not be the next edge. At width 12 two 9-unit corners
        // would need 18, so each gets 6.
        var xs = mesh.vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(corner, xs[1] - left, 3);
        // The corner texels are transparent, the middle ones opaque.
        var tex = img.sprite.texture;
        Assert.True(tex.GetPixel(0, 0).a < 0.1f);
        Assert.Equal(1f, tex.GetPixel(tex.width / 2, tex.height / 2).a);
        // Sprites for one radius are shared between callers, so changing this one would affect
        // other panels that use it.
        Assert.Same(img.sprite, UiSprites.RoundedRect(8));
    }
}
