using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Building;

/// <summary>Colliders and bodies for a chain. Sizes are in the object's own units (its scale applies).</summary>
public static class PhysicsBuilding
{
    public static ObjectBuilder BoxCollider(this ObjectBuilder b, Vector3? size = null, Vector3? center = null, bool trigger = false) =>
        b.With<BoxCollider>(c => { c.size = size ?? Vector3.One; c.center = center ?? Vector3.Zero; c.isTrigger = trigger; });

    /// <summary>A box trigger: reports what enters and leaves it, pushes nothing.</summary>
    public static ObjectBuilder Trigger(this ObjectBuilder b, Vector3? size = null, Vector3? center = null) =>
        b.BoxCollider(size, center, trigger: true);

    public static ObjectBuilder SphereCollider(this ObjectBuilder b, float radius = 0.5f, Vector3? center = null, bool trigger = false) =>
        b.With<SphereCollider>(c => { c.radius = radius; c.center = center ?? Vector3.Zero; c.isTrigger = trigger; });

    /// <summary>A mesh collider on the object's drawn mesh (ray hits report texture coordinates on it).</summary>
    public static ObjectBuilder MeshCollider(this ObjectBuilder b, Mesh mesh = null, bool trigger = false) =>
        b.With<MeshCollider>(c => { c.mesh = mesh ?? b.obj.Get<MeshRenderer>()?.mesh; c.isTrigger = trigger; });

    /// <summary>A body moved by animation or code; it pushes dynamic bodies and sets off triggers.</summary>
    public static ObjectBuilder Kinematic(this ObjectBuilder b) =>
        b.With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; });

    /// <summary>A body moved by gravity, forces and contacts.</summary>
    public static ObjectBuilder Dynamic(this ObjectBuilder b, float mass = 1f, bool gravity = true) =>
        b.With<PhysicsBody>(p => { p.mass = mass; p.useGravity = gravity; });
}
