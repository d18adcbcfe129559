/*
 * Checks the camera's conversions between world, viewport and screen space, its pixel size, and
 * which camera counts as the main one. Screen points carry pixels in X and Y and the distance
 * along the view direction in Z. Most conversions are tested by going there and back, with a few
 * edge points computed by hand. Camera.main is static, so creating a Scenario also decides what it
 * returns.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Drawing;

public class CameraTests
{
    /// <summary>
    /// Sets the pose in world space on a newly spawned camera; the clip planes and view size keep
    /// their defaults.
    /// </summary>
    static Camera MakeCamera(Scenario s, bool orthographic, Vector3 position, Vector3 euler)
    {
        var cam = s.Spawn<Camera>("Cam");
        cam.orthographic = orthographic;
        cam.node.position = position;
        cam.node.eulerAngles = euler;
        return cam;
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 20f, 35f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, -30f, 120f)]
    public void Screen_centre_ray_runs_along_forward_and_points_round_trip(bool ortho, float pitch, float yaw)
    {
        var s = new Scenario(screenWidth: 540, screenHeight: 960);
        var cam = MakeCamera(s, ortho, new Vector3(1, 2, -3), new Vector3(pitch, yaw, 0));

        var centre = cam.ScreenPointToRay(new Vector2(270, 480));
        Near(cam.node.forward, centre.direction);
        // The ray begins on the near plane, not at the camera, so its origin lies nearClipPlane
        // units along forward.
        Near(cam.node.position + cam.node.forward * cam.nearClipPlane, centre.origin);

        foreach (var screen in new[] { new Vector3(10, 20, 4), new Vector3(530, 900, 12.5f), new Vector3(270, 480, 1) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            Near(screen, cam.WorldToScreenPoint(world), 1e-2f);
            var ray = cam.ScreenPointToRay(screen);
            var back = cam.WorldToScreenPoint(ray.GetPoint(7f));
            // Only X and Y must return, since the depth is now set by the 7 units along the ray
            // and not by the starting point.
            Assert.True(MathF.Abs(back.X - screen.X) < 1e-2f && MathF.Abs(back.Y - screen.Y) < 1e-2f, $"ray through {screen} came back at {back}");
        }
    }

    [Fact]
    public void Screen_axes_follow_world_axes_with_origin_bottom_left()
    {
        var s = new Scenario(screenWidth: 800, screenHeight: 600);
        var cam = MakeCamera(s, false, Vector3.Zero, Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 400 && MathF.Abs(right.Y - 300) < 1e-3f);
        Assert.True(up.Y > 300 && MathF.Abs(up.X - 400) < 1e-3f);
        Assert.Equal(10f, right.Z, 4);
        // The top edge of a 60 degree view, 10 units out, is at tan(30°) × 10.
        Assert.Equal(600f, cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10)).Y, 2);

        cam.orthographic = true;
        cam.orthographicSize = 2;
        // In an orthographic view the size is half the visible height, so y = 2 reaches the top
        // edge at any depth, here 50.
        Assert.Equal(600f, cam.WorldToScreenPoint(new Vector3(0, 2, 50)).Y, 2);
        // Half the width is the half height times the aspect ratio: 2 × 800 / 600 is about 2.67,
        // which lands on the right edge at pixel 800.
        Assert.Equal(800f, cam.WorldToScreenPoint(new Vector3(2 * 800f / 600f, 0, 3)).X, 2);
    }

    [Fact]
    public void Pixel_size_comes_from_the_screen_or_the_target_texture()
    {
        var s = new Scenario(screenWidth: 540, screenHeight: 960);
        var cam = MakeCamera(s, false, Vector3.Zero, Vector3.Zero);
        Assert.Equal((540, 960), (cam.pixelWidth, cam.pixelHeight));
        // The camera already exists when the screen changes, so its pixel size has to follow the
        // current screen until a target texture overrides it.
        s.world.input.SetScreenSize(1280, 720);
        Assert.Equal((1280, 720), (cam.pixelWidth, cam.pixelHeight));
        cam.targetTexture = new RenderTexture(64, 32);
        Assert.Equal((64, 32), (cam.pixelWidth, cam.pixelHeight));
        // Viewport (1, 1) is the far corner of the 64 by 32 texture, and the depth of 5 passes
        // through unchanged.
        Assert.Equal(new Vector3(64, 32, 5), cam.WorldToScreenPoint(cam.ViewportToWorldPoint(new Vector3(1, 1, 5))), new Vec3Near());
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_tagged_one_else_the_first_enabled()
    {
        var s = new Scenario();
        Assert.Null(Camera.main);
        var a = s.Spawn<Camera>("A");
        var b = s.Spawn<Camera>("B");
        Assert.Same(a, Camera.main);
        b.tag = Camera.MainCameraTag;
        // The tag outranks creation order, but only while its camera is enabled: disabling B hands
        // the role back to A.
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        b.enabled = true;
        a.sceneObject.SetActive(false);
        // Deactivating the object excludes A just as disabling the component excluded B.
        Assert.Same(b, Camera.main);
        s.world.Step(0);
        World.DestroyObject(b.sceneObject);
        Assert.Null(Camera.main);

        new Scenario();
        Assert.Null(Camera.main);
    }

    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-2f;
        /// <summary>
        /// Points within the tolerance count as equal and must share a hash code. A constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
