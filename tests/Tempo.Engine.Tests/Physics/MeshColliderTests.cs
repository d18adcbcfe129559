/*
 * Checks mesh colliders in three roles: as triangles that rays hit, as a trigger volume, and as a
 * hull on a dynamic body. Each test builds its own Scenario and hangs the mesh from Cube on a
 * spawned object, then casts rays at once or steps time first. The order of the quads in Cube
 * fixes the triangle numbers that the last test reads.
 */
using System.Numerics;

namespace Tempo.Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>A unit cube centred on the origin, faces wound clockwise seen from outside.</summary>
    static Mesh Cube()
    {
        var v = new Vector3[8];
        // Bits 0, 1 and 2 of the index pick the X, Y and Z side: i = 5 (binary 101) gives (0.5,
        // -0.5, 0.5).
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        var quads = new[]
        {
            (0, 2, 3, 1), // -Z
            (5, 7, 6, 4), // +Z
            (4, 6, 2, 0), // -X
            (1, 3, 7, 5), // +X
            (4, 0, 1, 5), // -Y
            (2, 6, 7, 3), // +Y
        };
        var tris = new List<int>();
        // Quad k becomes triangles 2k and 2k + 1, so the +Y face, k = 5, owns 10 and 11.
        // Reordering the quads would break the triangle check below.
        foreach (var (a, b, c, d) in quads) tris.AddRange(new[] { a, b, c, a, c, d });
        var mesh = new Mesh { vertices = v, uv = new Vector2[8], triangles = tris.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    [Fact]
    public void Cube_mesh_faces_outwards_for_rays_from_every_side()
    {
        var s = new Scenario();
        var block = s.Spawn("Block");
        block.Add<MeshCollider>().mesh = Cube();
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Assert.True(Engine.Physics.Raycast(new Ray(-dir * 3, dir), out var hit), $"from {-dir * 3}");
            // The ray starts 3 from the centre and the face lies 0.5 out, which leaves 2.5.
            Assert.Equal(2.5f, hit.distance, 4);
            Assert.Equal(-dir, hit.normal, new Near(1e-4f));
        }
    }

    [Fact]
    public void A_mesh_trigger_reports_bodies_inside_its_bounds()
    {
        var s = new Scenario();
        var zone = s.Spawn("Zone");
        zone.node.localScale = new Vector3(4, 2, 4);
        var m = zone.Add<MeshCollider>(); m.mesh = Cube(); m.isTrigger = true;
        var zoneLog = zone.Add<ContactLog>();

        var ball = s.Spawn("Ball");
        ball.node.position = new Vector3(-5, 0, 0);
        ball.Add<SphereCollider>().radius = 0.25f;
        Build.Body(ball, kinematic: true);
        ball.Add<Slide>().perSecond = new Vector3(2, 0, 0);

        s.StepSeconds(1.0f); // ball centre at -3: its edge is 0.75 short of the zone (x = -2)
        Assert.Empty(zoneLog.events);
        s.StepSeconds(1.0f); // centre at -1, well inside (touching no face)
        Assert.Equal(new[] { "entered Ball" }, zoneLog.events);
        // At 4.5 s the ball is at x = 4; its trailing edge cleared the zone at x = 2.25.
        s.StepSeconds(2.5f);
        Assert.Equal(new[] { "entered Ball", "left Ball" }, zoneLog.events);
    }

    [Fact]
    public void On_a_dynamic_body_a_mesh_collides_as_its_hull_and_rests_on_the_ground()
    {
        var s = new Scenario();
        Build.Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = s.Spawn("Crate");
        crate.node.position = new Vector3(0, 3, 0);
        crate.Add<MeshCollider>().mesh = Cube();
        var body = Build.Body(crate, kinematic: false);
        s.StepSeconds(3f);
        Assert.InRange(crate.node.position.Y, 0.45f, 0.56f);
        // A solid unit cube of mass 1 has (1 + 1) / 12 = 1/6 about each axis.
        Assert.Equal(1f / 6f, body.inertiaTensor.Y, 2);

        body.isKinematic = true; // back to triangles: rays report the mesh triangle again
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(crate.Get<MeshCollider>(), hit.collider);
        // The ray comes down on the diagonal that both triangles share, so either may be reported.
        Assert.InRange(hit.triangleIndex, 10, 11); // the +Y face
    }

    sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
