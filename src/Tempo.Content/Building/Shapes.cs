using Tempo.Engine;

namespace Tempo.Content.Building;

/// <summary>
/// The engine's primitive meshes under the names content uses, shared by everything that draws
/// them. Sizes: cube 1 on each side, sphere 1 across, cylinder and capsule 1 across and 2 tall
/// (caps included), plane 10 x 10 facing up, quad 1 x 1 facing -Z. All are centred on their origin.
/// </summary>
public static class Shapes
{
    public static Mesh Cube => Primitives.Cube;
    public static Mesh Sphere => Primitives.Sphere;
    public static Mesh Capsule => Primitives.Capsule;
    public static Mesh Cylinder => Primitives.Cylinder;
    public static Mesh Plane => Primitives.Plane;
    public static Mesh Quad => Primitives.Quad;
}
