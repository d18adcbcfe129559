using System.Numerics;
using Raylib_cs;
using EColor = Tempo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tempo.Engine.Desktop.Tests.UI;

public class CameraCanvasDrawingTests : IClassFixture<TestWindowFixture>
{
    const int W = 540, H = 960;
    readonly TestWindowFixture fixture;

    public CameraCanvasDrawingTests(TestWindowFixture fixture) { this.fixture = fixture; }

    static MeshRenderer Cube(Scenario s, Vector3 at, EColor color)
    {
        var o = s.world.Spawn("Cube");
        o.node.position = at;
        var r = o.Add<MeshRenderer>();
        r.mesh = Primitives.MeshOf(PrimitiveType.Cube);
        r.sharedMaterial = new Material("Cube", color) { shader = "Unlit" };
        return r;
    }

    static Canvas OnCamera(Scenario s, Camera cam, string name, float distance)
    {
        var canvas = Ui.Canvas(s.world, name, new Vector2(W, H));
        canvas.renderMode = CanvasMode.ScreenCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = distance;
        return canvas;
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_canvas_is_filmed_on_its_plane_behind_nearer_objects_and_into_its_cameras_texture(bool orthographic)
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var cam = s.Spawn<Camera>("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.backgroundColor = EColor.black;
        cam.orthographic = orthographic;
        cam.node.position = new Vector3(2, 1, -3);
        cam.node.eulerAngles = new Vector3(10, 15, 0);

        var canvas = OnCamera(s, cam, "Plane", 10);
        var panel = Ui.Image(canvas.node, "Panel", Ui.Centre, default, default, EColor.green);
        panel.rect.Fill();
        // A 2 × 2 picture: red and green along the bottom row, blue and white along the top.
        var tex = new Texture(2, 2) { smooth = false };
        tex.SetPixel(0, 0, EColor.red); tex.SetPixel(1, 0, EColor.green); tex.SetPixel(0, 1, EColor.blue); tex.SetPixel(1, 1, EColor.white);
        tex.Apply();
        var picture = Ui.Image(canvas.node, "Picture", new Vector2(0.25f, 0.25f), new Vector2(120, 120), default, EColor.white);
        picture.sprite = Sprite.Create(tex);
        var label = Ui.Text(canvas.node, "Label", "HHHH", new Vector2(0.5f, 0.8f), new Vector2(400, 100), default, 64);
        // A mask on the plane keeps its wide child inside it.
        var window = Ui.Image(canvas.node, "Window", new Vector2(0.2f, 0.6f), new Vector2(100, 100), default, new EColor(0, 0, 1));
        window.sceneObject.Add<Mask>();
        Ui.Image(window.node, "Spill", Ui.Centre, new Vector2(300, 40), default, EColor.white);

        // One cube in front of the plane, one behind it; an overlay image over the near one's corner.
        var near = Cube(s, cam.ViewportToWorldPoint(new Vector3(0.7f, 0.5f, 5)), EColor.red);
        near.node.rotation = cam.node.rotation;
        var far = Cube(s, cam.ViewportToWorldPoint(new Vector3(0.7f, 0.2f, 14)), EColor.blue);
        far.node.rotation = cam.node.rotation;
        far.node.localScale = new Vector3(3, 3, 3);
        var overlay = Ui.Canvas(s.world, "Overlay", new Vector2(W, H));
        var nearAt = cam.WorldToScreenPoint(near.node.position);
        var badge = Ui.Image(overlay.node, "Badge", Vector2.Zero, new Vector2(30, 30), new Vector2(nearAt.X, nearAt.Y), EColor.white);
        badge.rect.pivot = new Vector2(0.5f, 0.5f);

        // A second camera films into a texture, with a canvas over the right half of its picture.
        var target = new RenderTexture(64, 32);
        var side = s.Spawn<Camera>("Side Camera");
        side.node.position = new Vector3(100, 0, 0);
        side.targetTexture = target;
        side.backgroundColor = EColor.black;
        var inTexture = OnCamera(s, side, "InTexture", 5);
        var half = Ui.Image(inTexture.node, "Half", Vector2.Zero, default, default, new EColor(1, 1, 0));
        half.rect.anchorMin = new Vector2(0.5f, 0); half.rect.anchorMax = Vector2.One; half.rect.sizeDelta = Vector2.Zero;
        s.Step();

        var scene = new SceneRenderer();
        var ui = new UiRenderer();
        scene.Init();
        ui.Init();
        ui.AttachTo(scene);
        Raylib_cs.Image shot;
        try
        {
            shot = TestWindow.Shot(() => { scene.Draw(s.world, W, H); ui.Draw(s.world, W, H); });
        }
        finally { ui.Unload(); scene.Unload(); }

        try
        {
            Raylib.ExportImage(shot, Path.Combine(Path.GetTempPath(), $"tempo-camera-canvas-test{(orthographic ? "-ortho" : "")}.png"));
            // Where the camera sees a world point, as the window reads pixels (top row first).
            RColor At(Vector3 world, float dx = 0, float dy = 0)
            {
                var p = cam.WorldToScreenPoint(world);
                return Raylib.GetImageColor(shot, (int)(p.X + dx), H - 1 - (int)(p.Y + dy));
            }
            RColor Px(float x, float y) => Raylib.GetImageColor(shot, (int)x, H - 1 - (int)y);
            var green = new RColor(0, 255, 0, 255);

            Assert.Equal(new RColor(255, 0, 0, 255), At(near.node.position, 20, 20));   // the nearer cube hides the canvas
            Assert.Equal(green, At(far.node.position));                                // the canvas hides the farther one
            Assert.Equal(new RColor(255, 255, 255, 255), At(near.node.position));        // the overlay is over both
            Assert.Equal(green, Px(10, 10));                                            // the plane covers the whole view
            Assert.Equal(green, Px(W - 10, H - 10));

            // The picture on the plane, where its world position is seen, the right way up.
            var c = picture.rect.screenRect.center;
            Assert.Equal(new RColor(255, 0, 0, 255), Px(c.X - 30, c.Y - 30));
            Assert.Equal(new RColor(0, 255, 0, 255), Px(c.X + 30, c.Y - 30));
            Assert.Equal(new RColor(0, 0, 255, 255), Px(c.X - 30, c.Y + 30));
            Assert.Equal(new RColor(255, 255, 255, 255), Px(c.X + 30, c.Y + 30));
            // Its pivot, a quarter in from its bottom-left corner, is where the camera sees its world position.
            var seen = cam.WorldToScreenPoint(picture.node.position);
            var pivot = picture.rect.screenRect.min + picture.rect.screenRect.size * 0.25f;
            Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), pivot) < 0.5f, $"{seen} vs {pivot}");
            Assert.True(Vector2.Distance(new Vector2(W * 0.25f, H * 0.25f), pivot) < 0.01f, $"{pivot}");

            var wr = window.rect.screenRect;
            Assert.Equal(new RColor(255, 255, 255, 255), Px(wr.center.X + 40, wr.center.Y));   // the child inside the mask
            Assert.Equal(green, Px(wr.xMax + 20, wr.center.Y));                                   // and cut off outside it
            Assert.Equal(new RColor(0, 0, 255, 255), Px(wr.center.X, wr.center.Y + 40));       // the mask's own image

            int white = 0;
            var lr = label.rect.screenRect;
            for (int y = (int)lr.yMin; y < (int)lr.yMax; y++)
                for (int x = (int)lr.xMin; x < (int)lr.xMax; x++)
                    if (Px(x, y) is { R: > 200, G: > 200, B: > 200 }) white++;
            Assert.True(white > 500, $"the label shows on the plane ({white} white pixels)");

            // The texture's canvas is in the texture, not on the window.
            Assert.Equal(EColor.black, target.GetPixel(10, 16));
            Assert.Equal(new EColor(1, 1, 0), target.GetPixel(50, 16));
            int yellow = 0;
            for (int y = 0; y < H; y += 4)
                for (int x = 0; x < W; x += 4)
                    if (Raylib.GetImageColor(shot, x, y) is { R: > 200, G: > 200, B: < 60 }) yellow++;
            Assert.Equal(0, yellow);
            Assert.True(ui.elementsDrawn >= 5, $"{ui.elementsDrawn} elements drawn");
        }
        finally { Raylib.UnloadImage(shot); }
    }
}
