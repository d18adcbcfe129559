/*
 * Builds one box from size, centre and scale, and records the size and centre used so that
 * SettingsChanged can spot a later edit.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tempo.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    [NonSerialized] Vector3 builtSize, builtCenter;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        builtSize = size; builtCenter = center;
        // A mirrored (negative) scale still gives positive extents, and a side of 0 becomes 1e-4.
        var s = Vector3.Max(Abs(size * scale), new Vector3(1e-4f));
        into.Add(Place(new BoxShape(s.ToJitter()), offset + Vector3.Transform(center * scale, rotation), rotation));
    }

    internal override bool SettingsChanged() => size != builtSize || center != builtCenter;

    /// <summary>
    /// Scale only shifts the centre here; no new extents are handed on.
    /// </summary>
    internal override bool MoveShapes(Vector3 offset, Quaternion rotation, Vector3 scale) =>
        Move(_shapes, offset + Vector3.Transform(center * scale, rotation), rotation);
}
