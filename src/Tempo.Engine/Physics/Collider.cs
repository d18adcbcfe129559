using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tempo.Engine;

/// <summary>
/// A collision shape on a scene object, placed at <see cref="center"/> in the object's own axes and
/// scaled with its node. It belongs to the nearest <see cref="PhysicsBody"/> on its object or an
/// ancestor; without one it is static. A trigger collider pushes nothing: it reports every collider
/// that starts or stops overlapping it, to the behaviours of both objects, whenever at least one of
/// the two moves with a physics body (kinematic and sleeping bodies included; two static colliders
/// never report each other, so a volume resting on the ground stays quiet). The layer is the object's layer.
/// </summary>
public abstract class Collider : Component
{
    public Vector3 center;
    public bool isTrigger;

    [NonSerialized] internal PhysicsWorld _physics;
    [NonSerialized] internal int _id;
    [NonSerialized] internal PhysicsBody _owner;
    /// <summary>The simulation body of a collider that belongs to no physics body.</summary>
    [NonSerialized] internal RigidBody _static;
    [NonSerialized] internal readonly List<RigidBodyShape> _shapes = new();
    [NonSerialized] internal int _poseVersion = -1;
    [NonSerialized] internal Vector3 _builtScale;
    [NonSerialized] internal bool _builtTrigger;
    /// <summary>For a collider below its body's node: its pose in the body node's frame when the shapes were built.</summary>
    [NonSerialized] internal Vector3 _relPosition;
    [NonSerialized] internal Quaternion _relRotation = Quaternion.Identity;

    public int layer => sceneObject.layer;
    /// <summary>The physics body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody attachedBody => _owner;

    /// <summary>World-space bounds of the collider as last placed in the simulation.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            _physics?.Refresh();
            if (_shapes.Count == 0) { var p = node.position; return (p, p); }
            var box = ExactBounds(_shapes);
            return (box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(world).AddCollider(this);
    protected internal override void OnDisabled() => _physics?.RemoveCollider(this);

    /// <summary>
    /// Adds this collider's shapes to <paramref name="into"/>, in the frame of the simulation body:
    /// the collider's node sits at <paramref name="offset"/> turned by <paramref name="rotation"/> in it.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool forDynamicBody);

    /// <summary>True when a shape setting differs from what the simulation was built with.</summary>
    internal abstract bool SettingsChanged();

    /// <summary>
    /// Puts the shapes already built at a new <paramref name="offset"/> and <paramref name="rotation"/>
    /// in the simulation body's frame, scale and settings unchanged, without making new ones; false
    /// when they cannot be moved in place (they are then built again).
    /// </summary>
    internal virtual bool MoveShapes(Vector3 offset, Quaternion rotation, Vector3 scale) => false;

    /// <summary>Moves a shape made by <see cref="Place"/> with a translation or turn to another placement.</summary>
    internal static bool Move(List<RigidBodyShape> shapes, Vector3 translation, Quaternion rotation)
    {
        if (shapes.Count != 1 || shapes[0] is not TransformedShape placed) return false;
        placed.Translation = translation.ToJitter();
        placed.Transformation = JMatrix.CreateFromQuaternion(rotation.ToJitter());
        return true;
    }

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && translation.LengthSquared() < 1e-14f) return shape;
        var m = turned ? JMatrix.CreateFromQuaternion(rotation.ToJitter()) : JMatrix.Identity;
        return new TransformedShape(shape, translation.ToJitter(), m);
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>World bounds of shapes at their bodies' current poses (the broad phase's boxes are padded for motion).</summary>
    internal static JBoundingBox ExactBounds(IReadOnlyList<RigidBodyShape> shapes)
    {
        JBoundingBox box = default;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var rb = s.RigidBody;
            var q = rb.Orientation; var p = rb.Position;
            s.CalculateBoundingBox(q, p, out var b);
            if (i == 0) box = b; else JBoundingBox.CreateMerged(box, b, out box);
        }
        return box;
    }
}
