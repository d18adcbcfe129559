using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.UI;

public class CameraCanvasTests
{
    const int W = 540, H = 960;
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A camera away from the origin, turned, and a canvas hanging in front of it.</summary>
    static (Scenario s, Camera cam, Canvas canvas) Rig(bool orthographic, float distance = 10, int sortingOrder = 0)
    {
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var cam = s.Spawn("Eye").Add<Camera>();
        cam.orthographic = orthographic;
        cam.fieldOfView = 50;
        cam.orthographicSize = 4;
        cam.node.position = new Vector3(3, -2, 7);
        cam.node.rotation = Angles.Euler(20, -35, 10);
        var canvas = CameraCanvas(s, cam, "OnCamera", distance, sortingOrder);
        return (s, cam, canvas);
    }

    static Canvas CameraCanvas(Scenario s, Camera cam, string name, float distance, int sortingOrder = 0)
    {
        // Half the reference resolution: canvas units are two pixels each.
        var canvas = Ui.Canvas(s.world, name, V(W / 2f, H / 2f));
        canvas.renderMode = CanvasMode.ScreenCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = distance;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    static void Near(Vector2 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Elements_lie_on_the_plane_where_the_camera_sees_them(bool orthographic)
    {
        var (s, cam, canvas) = Rig(orthographic);
        var corner = Ui.Image(canvas.node, "Corner", V(0.25f, 0.75f), V(40, 20));
        var child = Ui.Image(corner.node, "Child", V(1, 0), V(10, 10), V(15, -5));
        child.node.localRotation = Angles.Euler(0, 0, 30);
        s.Step();

        // The canvas covers the camera's view at the plane: its corners are the screen's.
        Assert.Equal(new Rect(0, 0, W, H).ToString(), Round(canvas.rect.screenRect).ToString());
        var worldCorner0 = canvas.rect.TransformPoint(new Vector3(canvas.rect.localRect.min, 0));
        var worldCorner1 = canvas.rect.TransformPoint(new Vector3(canvas.rect.localRect.max, 0));
        float viewHeight = orthographic ? 2 * cam.orthographicSize : 2 * 10 * MathF.Tan(25 * Angles.Deg2Rad);
        var diagonal = Vector3.Transform(worldCorner1 - worldCorner0, Quaternion.Inverse(cam.node.rotation));
        Assert.Equal(viewHeight * W / H, diagonal.X, 3);
        Assert.Equal(viewHeight, diagonal.Y, 3);
        Assert.Equal(0, diagonal.Z, 3);

        // An element's world position is seen at its place on the screen, at the plane's distance.
        var p = cam.WorldToScreenPoint(corner.node.position);
        Near(V(W * 0.25f, H * 0.75f), p);
        Assert.Equal(10, p.Z, 3);
        // 40 × 20 units are 80 × 40 px; the pivot is a quarter in from the left, three quarters up.
        var sr = corner.rect.screenRect;
        Assert.Equal(80, sr.width, 2);
        Assert.Equal(40, sr.height, 2);
        Near(sr.center, p + new Vector3(20, -10, 0));

        // The turned child: its pivot is 55 units right of and 5 below the corner's bottom-left.
        var q = cam.WorldToScreenPoint(child.node.position);
        Near(V(W * 0.25f - 20 + 110, H * 0.75f - 30 - 10), q);
        var middle = cam.WorldToScreenPoint(MiddleInWorld(child.rect));
        Assert.True(child.rect.ContainsScreenPoint(new Vector2(middle.X, middle.Y)));
        Assert.False(corner.rect.ContainsScreenPoint(new Vector2(middle.X, middle.Y)));

        // And back: the screen point on the plane is the element's world position.
        var back = cam.ScreenToWorldPoint(new Vector3(W * 0.25f, H * 0.75f, 10));
        Assert.True(Vector3.Distance(back, corner.node.position) < 1e-3f, $"{back} vs {corner.node.position}");
    }

    static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));

    [Fact]
    public void The_canvas_follows_its_camera_and_a_plane_out_of_range_is_kept_inside_the_clip_planes()
    {
        var (s, cam, canvas) = Rig(orthographic: false, distance: 2000);
        var dot = Ui.Image(canvas.node, "Dot", Ui.Centre, V(10, 10));
        s.Step();
        Assert.Equal(cam.farClipPlane, cam.WorldToScreenPoint(dot.node.position).Z, 1);

        canvas.planeDistance = 6;
        cam.node.position += new Vector3(5, 1, -2);
        cam.node.rotation = Angles.Euler(0, 90, 0);
        s.Step();
        var p = cam.WorldToScreenPoint(dot.node.position);
        Near(V(W / 2f, H / 2f), p);
        Assert.Equal(6, p.Z, 3);

        // Back to an overlay: canvas units are pixels again, unturned.
        canvas.renderMode = CanvasMode.ScreenOverlay;
        s.Step();
        Assert.Equal(new Vector3(W / 2f, H / 2f, 0), dot.node.position);
        Assert.Equal(Quaternion.Identity, canvas.node.rotation);

        // A camera canvas whose camera is gone is laid out, and hit, like an overlay.
        canvas.renderMode = CanvasMode.ScreenCamera;
        s.Step();
        Assert.NotEqual(new Vector3(W / 2f, H / 2f, 0), dot.node.position);
        World.DestroyObject(cam.sceneObject);
        s.Step();
        Assert.Equal(new Vector3(W / 2f, H / 2f, 0), dot.node.position);
        Assert.Same(dot, UiSystem.Of(s.world).TopmostAt(V(W / 2f, H / 2f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_through_a_camera_canvas_reaches_the_element_under_it(bool orthographic)
    {
        var (s, cam, canvas) = Rig(orthographic);
        var clicks = new List<string>();
        foreach (var (name, anchor) in new[] { ("Left", V(0.2f, 0.3f)), ("Right", V(0.8f, 0.3f)), ("Top", V(0.5f, 0.9f)) })
        {
            var b = Ui.Button(canvas.node, name, name, anchor, V(60, 30));
            b.onClick.Add(() => clicks.Add(name));
        }
        s.Step();

        foreach (var name in new[] { "Right", "Top", "Left" })
        {
            // Where the camera shows the button's middle, found from the world alone.
            var at = cam.WorldToScreenPoint(MiddleInWorld(s.world.FindObject(name).rect));
            s.input.Press(at.X, at.Y); s.Step();
            s.input.Release(); s.Step();
        }
        Assert.Equal(new[] { "Right", "Top", "Left" }, clicks);

        // Just outside a button's edge (60 units = 120 px wide) nothing is hit.
        var left = cam.WorldToScreenPoint(MiddleInWorld(s.world.FindObject("Left").rect));
        Assert.Null(UiSystem.Of(s.world).TopmostAt(new Vector2(left.X + 62, left.Y)));
        Assert.NotNull(UiSystem.Of(s.world).TopmostAt(new Vector2(left.X + 58, left.Y)));
    }

    static Vector3 MiddleInWorld(RectNode r) => r.TransformPoint(new Vector3(r.localRect.center, 0));

    [Fact]
    public void Overlays_are_over_camera_canvases_and_the_nearer_plane_is_on_top()
    {
        var (s, cam, near) = Rig(orthographic: false, distance: 5);
        var far = CameraCanvas(s, cam, "Far", 20, sortingOrder: 50);
        var overlay = Ui.Canvas(s.world, "Overlay", V(W, H));
        var behind = s.Spawn("Behind").Add<Camera>();
        behind.depth = -1;
        var under = CameraCanvas(s, behind, "Under", 1, sortingOrder: 99);
        foreach (var c in new[] { overlay, near, far, under }) Ui.Image(c.node, c.name + "Image", Ui.Centre, V(100, 100));
        var ui = UiSystem.Of(s.world);
        s.Step();
        var centre = V(W / 2f, H / 2f);
        Assert.Equal(new[] { "OverlayImage", "OnCameraImage", "FarImage", "UnderImage" }, ui.HitTest(centre).Select(g => g.name));
        Assert.Equal(new[] { "UnderImage", "FarImage", "OnCameraImage", "OverlayImage" },
            ui.drawList.Select(i => i.graphic.name).Where(n => n.EndsWith("Image")));

        // Moving the far plane nearer than the other puts it on top.
        far.planeDistance = 2;
        Assert.Equal(new[] { "OverlayImage", "FarImage", "OnCameraImage", "UnderImage" }, ui.HitTest(centre).Select(g => g.name));

        // A canvas in front of a camera that films into a texture is laid out for the texture and not hit on the window.
        behind.targetTexture = new RenderTexture(200, 100);
        Assert.Equal(new[] { "OverlayImage", "FarImage", "OnCameraImage" }, ui.HitTest(centre).Select(g => g.name));
        // Scaled from the reference like an overlay: the two axes' ratios blended half and half.
        float scale = MathF.Sqrt(200f / (W / 2f) * (100f / (H / 2f)));
        Assert.True(Vector2.Distance(new Vector2(200, 100) / scale, under.size) < 0.01f, $"{under.size}");
    }
}
