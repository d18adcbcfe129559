/*
 * Checks PrimitiveModule.Create for the listed shapes: the object must be live, named after its
 * type, placed and scaled as asked, and carry a mesh, a material and a fitting collider. A
 * Scenario is built before Create in both tests, and its log must hold no errors after the first.
 * The second fires a physics ray to show that a cube's collider follows its scale.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class PrimitiveModuleTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(BoxCollider))]
    [InlineData(PrimitiveType.Sphere, typeof(SphereCollider))]
    [InlineData(PrimitiveType.Capsule, typeof(CapsuleCollider))]
    [InlineData(PrimitiveType.Cylinder, typeof(MeshCollider))]
    [InlineData(PrimitiveType.Plane, typeof(MeshCollider))]
    [InlineData(PrimitiveType.Quad, typeof(MeshCollider))]
    public void Create_places_the_shape_scaled_with_a_matching_collider(PrimitiveType type, Type collider)
    {
        var s = new Scenario();
        var shape = PrimitiveModule.Create(type, new Vector3(1, 2, 3), 2.5f);
        Assert.Equal(type.ToString(), shape.name);
        Assert.True(shape.isLive);
        Assert.Equal(new Vector3(1, 2, 3), shape.node.position);
        Assert.Equal(new Vector3(2.5f), shape.node.lossyScale);
        var renderer = shape.Get<MeshRenderer>();
        Assert.NotNull(renderer.mesh);
        Assert.NotEmpty(renderer.mesh.triangles);
        Assert.NotNull(renderer.sharedMaterial);
        Assert.IsType(collider, shape.Get<Collider>());
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void The_cube_is_solid_to_pointer_rays()
    {
        var s = new Scenario();
        PrimitiveModule.Create(PrimitiveType.Cube, new Vector3(0, 0, 5), 2);
        s.Step();
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        // A side of 2 centred at z = 5 puts the near face at 5 - 1 = 4.
        Assert.Equal(4f, hit.distance, 3);
    }
}
