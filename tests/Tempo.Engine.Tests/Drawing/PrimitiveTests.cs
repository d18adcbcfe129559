/*
 * Checks the built-in shapes as geometry and as objects placed in a world. The first test measures
 * each mesh from its bounds and walks its index list three at a time to see which way the
 * triangles face. The second checks that created objects refer to the shared mesh and material
 * instances and carry a collider suited to their shape.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Drawing;

public class PrimitiveTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Shapes_have_their_size_and_every_triangle_faces_out(PrimitiveType type, float sx, float sy, float sz)
    {
        var m = Primitives.MeshOf(type);
        var size = m.boundsMax - m.boundsMin;
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), size) < 1e-3f, $"{type} is {size}");
        Assert.True(Vector3.Distance(Vector3.Zero, (m.boundsMax + m.boundsMin) / 2) < 1e-3f);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        // Six indices are two triangles, the least that makes a flat square.
        Assert.True(m.triangles.Length >= 6 && m.triangles.Length % 3 == 0);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            // Clockwise from the front in our left-handed world: (b - a) × (c - a) points out,
            // the way the vertex normals do.
            var face = Vector3.Cross(b - a, c - a);
            // The sum is not normalised, as only the sign of the dot product counts. The test is
            // strict, so a triangle with no area fails too: its cross product is zero.
            var normal = m.normals[m.triangles[i]] + m.normals[m.triangles[i + 1]] + m.normals[m.triangles[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{type} triangle {i / 3} faces in");
        }
    }

    [Fact]
    public void Created_shapes_get_the_shared_mesh_the_default_material_and_a_collider()
    {
        var s = new Scenario();
        var cube = Primitives.Create(PrimitiveType.Cube, name: "Crate");
        Assert.Equal("Crate", cube.name);
        Assert.Same(Primitives.Cube, cube.Get<MeshRenderer>().mesh);
        Assert.Same(Primitives.DefaultMaterial, cube.Get<MeshRenderer>().sharedMaterial);
        Assert.NotNull(cube.Get<BoxCollider>());
        Assert.NotNull(Primitives.Create(PrimitiveType.Capsule).Get<CapsuleCollider>());
        // The collider must hold the very same mesh instance, not an equal copy.
        Assert.Same(Primitives.Plane, Primitives.Create(PrimitiveType.Plane, s.world).Get<MeshCollider>().mesh);
    }
}
