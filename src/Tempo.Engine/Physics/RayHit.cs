using System.Numerics;

namespace Tempo.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RayHit
{
    public Collider collider;
    /// <summary>The physics body the collider moves with; null for a static collider.</summary>
    public PhysicsBody body;
    public Vector3 point;
    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 normal;
    public float distance;
    /// <summary>Texture coordinate at the hit on a mesh collider's triangle; zero for other colliders.</summary>
    public Vector2 textureCoordinate;
    /// <summary>Index of the mesh triangle hit on a mesh collider; -1 for other colliders.</summary>
    public int triangleIndex;

    /// <summary>The object of the body that owns the collider, or the collider's own object when it has no body.</summary>
    public SceneObject sceneObject => body != null ? body.sceneObject : collider?.sceneObject;
    public Node node => sceneObject?.node;
    public string tag => sceneObject?.tag;

    public override string ToString() => $"RayHit({collider} at {point}, {distance:0.###})";
}
