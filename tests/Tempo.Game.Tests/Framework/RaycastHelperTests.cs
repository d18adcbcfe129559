/*
 * Tests turning the pointer or a world point into rays, hits and positions through a camera, and
 * drawing a plane as short-lived development lines. The constructor sets up the scene the tests
 * share: a main camera at (1, 2, -10) and the pointer at the screen centre, so the pointer ray
 * runs along +Z through x = 1, y = 2. xUnit builds a new instance for each test, so a test may
 * move the pointer or destroy the camera without touching the others. A pointer move is followed
 * by a Step before it is used.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class RaycastHelperTests
{
    readonly Scenario s = new();
    readonly Camera camera;

    public RaycastHelperTests()
    {
        var eye = s.Spawn("Eye");
        eye.tag = Camera.MainCameraTag;
        eye.node.position = new Vector3(1, 2, -10);
        camera = eye.Add<Camera>();
        s.input.MoveTo(270, 480);      // screen centre
        s.Step();
    }

    SceneObject Box(string name, Vector3 at, int layer = Layers.Default)
    {
        var o = s.Spawn(name);
        o.layer = layer;
        o.node.position = at;
        o.Add<BoxCollider>().size = Vector3.One;
        return o;
    }

    [Fact]
    public void DoRaycast_looks_through_the_pointer_on_the_Default_layer_or_a_named_one()
    {
        Box("Near", new Vector3(1, 2, 0), Layers.Water);
        // The Water box stands in front of this one, so hitting Far shows that the default call
        // skips that layer rather than taking the nearest box.
        Box("Far", new Vector3(1, 2, 5));

        Assert.True(RaycastHelper.DoRaycast(camera, out var hit, 100));
        Assert.Equal("Far", hit.sceneObject.name);
        Assert.True(RaycastHelper.DoRaycast(camera, out hit, 100, "Water"));
        Assert.Equal("Near", hit.sceneObject.name);
        // Far's front face is at z = 4.5, about 14.5 from the camera, well past a reach of 5.
        Assert.False(RaycastHelper.DoRaycast(camera, out _, 5));

        s.input.MoveTo(10, 10);
        s.Step();
        Assert.False(RaycastHelper.DoRaycast(camera, out _, 100));
    }

    [Fact]
    public void An_unknown_layer_name_is_reported_and_hits_nothing()
    {
        Box("Far", new Vector3(1, 2, 5));
        Assert.False(RaycastHelper.DoRaycast(camera, out _, 100, "Nowhere"));
        Assert.Contains(s.log.Errors, e => e.Contains("\"Nowhere\""));
    }

    [Fact]
    public void Points_along_the_pointer_ray_and_back_onto_the_screen()
    {
        var p = RaycastHelper.CameraRayPoint(camera, 5);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        // The distance counts from the near plane, not from the camera's position, hence the added
        // nearClipPlane.
        Assert.Equal(-10f + camera.nearClipPlane + 5f, p.Z, 4);

        Assert.True(RaycastHelper.WorldToScreen(camera, new Vector3(1, 2, 20), out var screen));
        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f, screen.Y, 2);
        // z = -11 lies behind the camera at z = -10, so there is no screen point.
        Assert.False(RaycastHelper.WorldToScreen(camera, new Vector3(1, 2, -11), out _));
    }

    [Fact]
    public void MousePointInWorld_is_on_the_near_plane_with_z_zeroed()
    {
        s.input.MoveTo(540, 480);     // right edge, half way up
        s.Step();
        var p = Utility.MousePointInWorld();
        // Half of a 60 degree vertical view: tan(30) times the near distance is the half height,
        // and the aspect turns it into the half width.
        float halfWidth = MathF.Tan(30f * MathF.PI / 180f) * camera.aspect * camera.nearClipPlane;
        Assert.Equal(1f + halfWidth, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void MousePointInWorld_without_a_camera_is_zero_with_an_error()
    {
        World.DestroyObject(camera.sceneObject);
        Assert.Equal(Vector3.Zero, Utility.MousePointInWorld());
        Assert.Single(s.log.Errors);
    }

    [Fact]
    public void DrawPlane_shows_the_normal_in_red_and_a_cross_in_the_plane_for_five_seconds()
    {
        var origin = new Vector3(1, 2, 3);
        var normal = new Vector3(0, 0, 2);
        Utility.DrawPlane(origin, normal);
        var lines = DevelopmentLines.current;
        Assert.Equal(3, lines.Count);
        Assert.Equal((origin, origin + normal, Color.red), (lines[0].from, lines[0].to, lines[0].color));
        foreach (var cross in lines.Skip(1))
        {
            Assert.Equal(Color.blue, cross.color);
            var half = (cross.to - cross.from) / 2;
            // The normal has length 2, yet each arm of the cross is 1 long: only the red line
            // follows the normal's length.
            Assert.Equal(1f, half.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(half, normal), 4);
            Assert.Equal(origin, (cross.from + cross.to) / 2);
        }
        Assert.Equal(0f, Vector3.Dot(lines[1].to - lines[1].from, lines[2].to - lines[2].from), 4);
        Assert.Equal(new Vector3(0, 2, 0), lines[1].to - lines[1].from);   // up axis of a view along the normal

        s.StepSeconds(4.9f);
        Assert.Equal(3, DevelopmentLines.current.Count);
        s.StepSeconds(0.2f);
        Assert.Empty(DevelopmentLines.current);
    }
}
