/*
 * Supplies a sphere shape to the physics world and records the settings it was built from, so
 * `PhysicsWorld.Refresh` can detect edits and rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tempo.Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    [NonSerialized] float builtRadius;
    [NonSerialized] Vector3 builtCenter;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        builtRadius = radius; builtCenter = center;
        var a = Abs(scale);
        // The largest axis scale wins: radius 0.5 at scale (1, 3, 2) gives 1.5; zero becomes
        // 0.0001.
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f);
        into.Add(Place(new SphereShape(r), offset + Vector3.Transform(center * scale, rotation), rotation));
    }

    internal override bool SettingsChanged() => radius != builtRadius || center != builtCenter;

    /// <summary>
    /// Keeps the built radius, so callers must rebuild instead when scale changed.
    /// </summary>
    internal override bool MoveShapes(Vector3 offset, Quaternion rotation, Vector3 scale) =>
        Move(_shapes, offset + Vector3.Transform(center * scale, rotation), rotation);
}
