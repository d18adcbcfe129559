using System.Numerics;

namespace Tempo.Engine;

/// <summary>A collision shape on a scene object. Trigger colliders raise enter and leave callbacks.</summary>
public abstract class Collider : Component
{
    public Vector3 center;
    public bool isTrigger;
}
