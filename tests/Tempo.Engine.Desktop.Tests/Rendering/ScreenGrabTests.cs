/*
 * Checks that a screen grab holds the scene but not the interface drawn after it. The grab's layer
 * is drawn between the scene and the interface, so the pixels it reads are those present at that
 * moment. The same frame is also captured from the window, where the green cover must hide the red
 * cube, which proves that the interface really was drawn.
 */
using System.Numerics;
using Raylib_cs;
using Tempo.Engine.Desktop.Tests.UI;
using EColor = Tempo.Engine.Color;

namespace Tempo.Engine.Desktop.Tests.Rendering;

public class ScreenGrabTests : IClassFixture<TestWindowFixture>
{
    const int W = 540, H = 960;
    readonly TestWindowFixture fixture;

    public ScreenGrabTests(TestWindowFixture fixture) { this.fixture = fixture; }

    [WindowFact]
    public void A_grab_is_answered_in_the_next_drawn_frame_with_the_scene_and_without_the_interface_over_it()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var cam = s.Spawn<Camera>("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.node.position = new Vector3(0, 0, -5);
        cam.backgroundColor = new EColor(0.1f, 0.1f, 0.6f);
        var cube = s.world.Spawn("Cube");
        cube.node.localScale = new Vector3(2, 2, 2);
        var r = cube.Add<MeshRenderer>();
        r.mesh = Primitives.Cube;
        r.sharedMaterial = new Material("Red", new EColor(0.9f, 0.1f, 0.1f), "Unlit");
        var canvas = Ui.Canvas(s.world);
        // Placed in the centre, directly over the cube, so the same pixel tells the grab and the
        // window apart.
        Ui.Image(canvas.node, "Cover", Ui.Centre, new Vector2(120, 120), color: new EColor(0.1f, 0.9f, 0.1f));
        s.Step();

        var grab = new DesktopScreenGrab();
        var scene = new SceneRenderer();
        var ui = new UiRenderer();
        scene.Init();
        ui.Init();
        var answers = new List<(Texture picture, string why)>();
        Raylib_cs.Image shot;
        try
        {
            grab.Request((t, why) => answers.Add((t, why)));
            // The request only queues the callback; it is answered while the layer draws, inside
            // the frame below.
            Assert.Empty(answers);
            var layer = grab.Layer();
            shot = TestWindow.Shot(() =>
            {
                scene.Draw(s.world, W, H);
                layer.Draw(s.world, W, H);
                ui.Draw(s.world, W, H);
            });
        }
        finally { ui.Unload(); scene.Unload(); }

        try
        {
            // Exactly one answer is allowed, and a null reason goes with a delivered picture.
            var (picture, reason) = Assert.Single(answers);
            Assert.Null(reason);
            Assert.Equal((W, H), (picture.width, picture.height));
            // The middle of the picture is the cube; on the window the cover lies over it.
            var middle = picture.GetPixel(W / 2, H / 2);
            Assert.True(middle.r > 0.6f && middle.g < 0.3f, $"the grab's middle is {middle}");
            // The corner shows the camera's blue background, so the grab covers more than the
            // cube.
            var corner = picture.GetPixel(4, 4);
            Assert.True(corner.b > 0.4f && corner.r < 0.3f, $"the grab's corner is {corner}");
            var onWindow = Raylib.GetImageColor(shot, W / 2, H / 2);
            Assert.True(onWindow.G > 180 && onWindow.R < 80, $"the window's middle is {onWindow}");
        }
        finally { Raylib.UnloadImage(shot); }
    }
}
