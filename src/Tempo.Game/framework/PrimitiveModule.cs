using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Makes a primitive shape (with its collider) at a point.</summary>
public static class PrimitiveModule
{
    /// <summary>A new shape of <paramref name="type"/> in the loaded scene at world
    /// <paramref name="position"/>, scaled by <paramref name="size"/> on every axis.</summary>
    public static SceneObject Create(PrimitiveType type, Vector3 position, float size)
    {
        var shape = Primitives.Create(type);
        shape.node.position = position;
        shape.node.localScale = new Vector3(size);
        return shape;
    }
}
