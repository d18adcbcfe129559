using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Tests.Building;

public class ShapesTests
{
    [Fact]
    public void Shapes_are_shared_assets()
    {
        Assert.Same(Primitives.Cube, Shapes.Cube);
        var copy = new World().Instantiate(Make.Object("Box").Mesh(Shapes.Cube));
        Assert.Same(Shapes.Cube, copy.Get<MeshRenderer>().mesh);
    }
}
