/*
 * Checks that instantiating an object does not copy its mesh: the instance's renderer holds the
 * very same Primitives.Cube reference.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Tests.Building;

public class ShapesTests
{
    [Fact]
    public void Shapes_are_shared_assets()
    {
        var copy = new World().Instantiate(Make.Object("Box").Mesh(Primitives.Cube));
        Assert.Same(Primitives.Cube, copy.Get<MeshRenderer>().mesh);
    }
}
