using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Tests.Building;

public class ShapesTests
{
    public static TheoryData<string, Vector3> Sizes => new()
    {
        { "Cube", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Cylinder", new Vector3(1, 2, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
        { "Plane", new Vector3(10, 0, 10) },
        { "Quad", new Vector3(1, 1, 0) },
    };

    static Mesh Get(string name) => name switch
    {
        "Cube" => Shapes.Cube, "Sphere" => Shapes.Sphere, "Cylinder" => Shapes.Cylinder,
        "Capsule" => Shapes.Capsule, "Plane" => Shapes.Plane, _ => Shapes.Quad,
    };

    [Theory, MemberData(nameof(Sizes))]
    public void Each_shape_has_its_size_centred_and_faces_wound_clockwise_from_outside(string name, Vector3 size)
    {
        var m = Get(name);
        Assert.True(Vector3.Distance(size, m.boundsMax - m.boundsMin) < 1e-4f, $"{name} is {m.boundsMax - m.boundsMin}");
        Assert.True((m.boundsMax + m.boundsMin).Length() < 1e-4f, $"{name} is not centred");
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0);
        Assert.All(m.uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));

        float area = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            var normal = m.normals[a] + m.normals[b] + m.normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {i / 3} faces inwards");
            area += face.Length() / 2;
        }
        float expected = name switch
        {
            "Cube" => 6, "Sphere" => MathF.PI, "Cylinder" => 2 * MathF.PI * 0.25f + MathF.PI * 2,
            "Capsule" => MathF.PI + MathF.PI, "Plane" => 100, _ => 1,
        };
        Assert.InRange(area, expected * 0.97f, expected * 1.001f);
    }

    [Fact]
    public void Shapes_are_shared_assets()
    {
        Assert.Same(Shapes.Cube, Shapes.Cube);
        var copy = new World().Instantiate(Make.Object("Box").Mesh(Shapes.Cube));
        Assert.Same(Shapes.Cube, copy.Get<MeshRenderer>().mesh);
    }
}
