/*
 * Turns radius, height and axis into a capsule, or into a sphere when no straight part is left
 * between the round ends. BuildShapes scales the measures, places the shape and records the
 * settings it used, which SettingsChanged compares with the current ones. MoveShapes turns the
 * shape by the recorded axis, so it counts on BuildShapes having run.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tempo.Engine;

/// <summary>A capsule along one of the object's axes; <see cref="height"/> includes both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>The axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;

    [NonSerialized] float builtRadius, builtHeight;
    [NonSerialized] int builtDirection;
    [NonSerialized] Vector3 builtCenter;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        builtRadius = radius; builtHeight = height; builtDirection = direction; builtCenter = center;
        var a = Abs(scale);
        // A capsule's cross-section stays round, so the larger of the two scales across the axis
        // sets the radius: scale (1, 2, 3) along Y gives along 2 and across 3.
        float along, across;
        switch (direction)
        {
            case 0: along = a.X; across = MathF.Max(a.Y, a.Z); break;
            case 2: along = a.Z; across = MathF.Max(a.X, a.Y); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); break;
        }
        float r = MathF.Max(MathF.Abs(radius) * across, 1e-4f);
        // The shape takes only the straight part's length: height 2 and radius 0.5 at scale 1
        // leave 1. Height 1 leaves 0, which makes a sphere.
        float cylinder = MathF.Max(MathF.Abs(height) * along - 2 * r, 0f);
        var shape = cylinder > 1e-5f ? (RigidBodyShape)new CapsuleShape(r, cylinder) : new SphereShape(r);
        into.Add(Place(shape, offset + Vector3.Transform(center * scale, rotation), Quaternion.Normalize(rotation * Axis(direction))));
    }

    internal override bool MoveShapes(Vector3 offset, Quaternion rotation, Vector3 scale) =>
        Move(_shapes, offset + Vector3.Transform(center * scale, rotation), Quaternion.Normalize(rotation * Axis(builtDirection)));

    // The simulation's capsules run along Y.
    static Quaternion Axis(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override bool SettingsChanged() =>
        radius != builtRadius || height != builtHeight || direction != builtDirection || center != builtCenter;
}
