/*
 * Checks what a ray reports and what it passes by. Most tests start from Row, which lines up a
 * trigger zone, a car and a wall along +Z so that their near faces stand at 1.5, 4.5 and 9.5 from
 * the origin. They then change layers, positions or active state and cast the shared forward ray
 * again, often with no step in between, so queries must see the scene as it stands at that moment.
 */
using System.Numerics;

namespace Tempo.Engine.Tests.Physics;

public class RaycastTests
{
    static readonly Ray forward = new(Vector3.Zero, Vector3.UnitZ);

    static Scenario Row()
    {
        var s = new Scenario();
        // A car with a body, its collider on a child; the ray must report the car.
        var car = s.Spawn("Car");
        car.tag = "Controllable";
        car.node.position = new Vector3(0, 0, 5);
        Build.Body(car, kinematic: true);
        // The shell sits at the car's own origin, so its near face is at 5 - 0.5 = 4.5. Its tag
        // differs from the car's, which shows whose tag a hit carries.
        var shell = s.Spawn("Shell", car.node);
        shell.tag = "Untagged";
        shell.Add<BoxCollider>().size = Vector3.One;
        Build.Box(s, "Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1), tag: "Wall");
        Build.Box(s, "Zone", new Vector3(0, 0, 2), Vector3.One, trigger: true, tag: "Finish");
        return s;
    }

    [Fact]
    public void First_hit_is_the_nearest_collider_with_its_object_tag_point_and_normal()
    {
        var s = Row();
        // The zone is nearer, at 1.5, so triggers have to be left out for the car to come first.
        Assert.True(Engine.Physics.Raycast(forward, out var hit, hitTriggers: false));
        Assert.Equal("Car", hit.sceneObject.name);
        Assert.Equal("Controllable", hit.tag);
        // The collider keeps the name of the child that holds it, while sceneObject and tag come
        // from the object with the body.
        Assert.Equal("Shell", hit.collider.name);
        Assert.NotNull(hit.body);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 4);

        // Triggers count by default. The zone has no body, so the hit names the zone itself and
        // body is null.
        Assert.True(Engine.Physics.Raycast(forward, out var withTriggers));
        Assert.Equal("Finish", withTriggers.tag);
        Assert.Null(withTriggers.body);
        Assert.Equal(1.5f, withTriggers.distance, 4);
    }

    [Fact]
    public void A_ray_from_a_camera_through_the_screen_centre_finds_the_object_in_view()
    {
        var s = Row();
        var eye = s.Spawn("Eye");
        eye.tag = Camera.MainCameraTag;
        eye.node.position = new Vector3(0, 3, -6);
        eye.node.LookAt(new Vector3(0, 0, 5));
        var camera = eye.Add<Camera>();

        var centre = s.ScreenPoint(0.5f, 0.5f);
        Assert.True(Engine.Physics.Raycast(camera, centre, out var hit, hitTriggers: false));
        Assert.Equal("Controllable", hit.tag);
        // The line from (0, 3, -6) to (0, 0, 5) crosses z = 4.5 at y = 3 - 3 * 10.5 / 11, about
        // 0.14. That point is about 0.52 from the car's centre, hence the tolerance of 0.6.
        Assert.Equal(new Vector3(0, 0, 5), hit.point, new Approx3(0.6f)); // on the car's near face, around its middle
        Assert.Equal(hit.distance, Vector3.Distance(camera.ScreenPointToRay(centre).origin, hit.point), 3); // measured from the near plane

        // Off to the right of the view the ray passes the car and meets the wall.
        Assert.True(Engine.Physics.Raycast(Camera.main, s.ScreenPoint(0.65f, 0.5f), out hit, hitTriggers: false));
        Assert.Equal("Wall", hit.tag);
        Assert.True(hit.point.X > 0.5f, "screen right is world right");
    }

    sealed class Approx3(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Values within eps count as equal, so they must share a hash code; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Layer_masks_distance_and_ignore_raycast_filter_hits()
    {
        var s = Row();
        // Named car, but this is the child with the collider. Only its layer changes, not that of
        // the object with the body, so the masks below test the collider's own layer.
        var car = s.world.FindObject("Shell");
        car.layer = 8;
        s.world.FindObject("Zone").layer = Layers.IgnoreRaycast;

        Assert.True(Engine.Physics.Raycast(forward, out var hit));
        Assert.Equal("Shell", hit.collider.name); // default mask: everything but "Ignore Raycast"
        // Clearing bit 8 takes the shell out while the zone stays ignored, which leaves the wall.
        Assert.True(Engine.Physics.Raycast(forward, out hit, layerMask: Layers.DefaultRaycast & ~(1 << 8)));
        Assert.Equal("Wall", hit.tag);
        Assert.True(Engine.Physics.Raycast(forward, out hit, layerMask: Layers.All));
        Assert.Equal("Zone", hit.collider.name);
        // The mask admits only the shell, whose face at 4.5 lies beyond the limit of 4.
        Assert.False(Engine.Physics.Raycast(forward, out _, maxDistance: 4f, layerMask: 1 << 8));
        // Nothing in the row is on layer 3.
        Assert.False(Engine.Physics.Raycast(forward, out _, layerMask: 1 << 3));

        var all = Engine.Physics.RaycastAll(forward, layerMask: Layers.All);
        // The comparison minds the order: hits must come nearest first, though the car and wall
        // were created before the zone.
        Assert.Equal(new[] { "Zone", "Shell", "Wall" }, all.Select(h => h.collider.name));
        Assert.Equal(new[] { 1.5f, 4.5f, 9.5f }, all.Select(h => MathF.Round(h.distance, 3)));
        // A limit of 5 keeps the hits at 1.5 and 4.5 and drops the wall at 9.5.
        Assert.Equal(2, Engine.Physics.RaycastAll(forward, maxDistance: 5, layerMask: Layers.All).Length);
    }

    [Fact]
    public void A_ray_sees_moved_bodies_ignores_colliders_it_starts_in_and_inactive_ones()
    {
        var s = Row();
        var car = s.world.FindObject("Car");
        // This move goes through the node and is given steps to arrive; the near face is then at 8
        // - 0.5 = 7.5. The write to the body further down must show without any.
        car.node.position = new Vector3(0, 0, 8);
        s.Step(3);
        Assert.True(Engine.Physics.Raycast(forward, out var hit, hitTriggers: false));
        Assert.Equal(7.5f, hit.distance, 2);
        car.Get<PhysicsBody>().position = new Vector3(0, 0, 6); // placed at once, no step needed
        Assert.True(Engine.Physics.Raycast(forward, out hit, hitTriggers: false));
        Assert.Equal(5.5f, hit.distance, 3);

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 2), Vector3.UnitZ), out hit));
        Assert.Equal("Shell", hit.collider.name); // starts inside the zone: the zone is not hit

        var shell = s.world.FindObject("Shell").Get<BoxCollider>();
        shell.enabled = false;
        Assert.True(Engine.Physics.Raycast(forward, out hit, hitTriggers: false));
        Assert.Equal("Wall", hit.tag);
        shell.enabled = true;
        Assert.True(Engine.Physics.Raycast(forward, out hit, hitTriggers: false));
        Assert.Equal("Car", hit.sceneObject.name);
        // The collider is on a child, so switching off the parent has to take it out too.
        car.SetActive(false);
        Assert.True(Engine.Physics.Raycast(forward, out hit, hitTriggers: false));
        Assert.Equal("Wall", hit.tag);

        var ball = s.Spawn("Ball");
        ball.node.position = new Vector3(3, 0, 4);
        ball.Add<SphereCollider>().radius = 1;
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(3, 5, 4), -Vector3.UnitY), out hit));
        // The top of the ball is at y = 1 and the ray starts at y = 5.
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
    }

    [Fact]
    public void Mesh_collider_hits_report_the_texture_coordinate_front_faces_only()
    {
        var s = new Scenario();
        var quad = new Mesh
        {
            // A unit quad in the XY plane facing -Z, uv (0,0) at the bottom-left corner.
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var canvas = s.Spawn("Canvas");
        canvas.node.position = new Vector3(0, 0, 3);
        // The quad now spans -1 to 1 in X and Y, so a world offset is halved before it is read as
        // a place on the mesh.
        canvas.node.localScale = new Vector3(2, 2, 1);
        canvas.Add<MeshCollider>().mesh = quad;

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0.5f, -0.5f, 0), Vector3.UnitZ), out var hit));
        Assert.IsType<MeshCollider>(hit.collider);
        Assert.Equal(3f, hit.distance, 4);
        // World (0.5, -0.5) is (0.25, -0.25) on the mesh; adding 0.5 to each gives uv (0.75,
        // 0.25).
        Assert.Equal(0.75f, hit.textureCoordinate.X, 3);
        Assert.Equal(0.25f, hit.textureCoordinate.Y, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Equal(1, hit.triangleIndex); // the lower-right half

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(-0.9f, 0.9f, 0), Vector3.UnitZ), out hit));
        // Here (-0.9, 0.9) becomes (-0.45, 0.45) on the mesh, so uv is (0.05, 0.95).
        Assert.Equal(new Vector2(0.05f, 0.95f), hit.textureCoordinate, new Approx(1e-3f));
        Assert.Equal(0, hit.triangleIndex); // the upper-left half

        // This ray comes from behind the quad and must pass through; the next one runs 0.1 outside
        // its edge at x = 1.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 6), -Vector3.UnitZ), out _));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(1.1f, 0, 0), Vector3.UnitZ), out _));
    }

    sealed class Approx(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        public int GetHashCode(Vector2 v) => 0;
    }
}
