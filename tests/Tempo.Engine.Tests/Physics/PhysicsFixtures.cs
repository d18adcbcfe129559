/*
 * Gives the physics tests their shared parts: Build makes box objects and bodies, Slide moves a
 * node, and ContactLog keeps what the trigger callbacks said.
 */
using System.Numerics;

namespace Tempo.Engine.Tests.Physics;

/// <summary>Records every trigger callback its object receives.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    /// <summary>
    /// Grows on entering only, so its index counts entries and does not match the index in events.
    /// </summary>
    public readonly List<double> enteredAt = new();
    protected internal override void OnTriggerEntered(Collider other) { events.Add("entered " + other.name); enteredAt.Add(world.clock.gameTime); }
    protected internal override void OnTriggerLeft(Collider other) => events.Add("left " + other.name);
    public int Count(string prefix) => events.Count(e => e.StartsWith(prefix));
}

/// <summary>Moves its node a fixed distance every frame, as an animation clip would.</summary>
public sealed class Slide : Behaviour
{
    public Vector3 perSecond;
    /// <summary>
    /// Writes the node and not the body, so physics has to pick the move up; under a parent the
    /// motion follows the parent's axes.
    /// </summary>
    protected internal override void OnFrame() => node.localPosition += perSecond * frameTime;
}

internal static class Build
{
    /// <summary>
    /// Without a later call to Body the box is a static collider. The size goes on the collider;
    /// the node's scale stays as it was.
    /// </summary>
    public static SceneObject Box(Scenario s, string name, Vector3 at, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var o = s.Spawn(name);
        o.tag = tag;
        o.node.position = at;
        var c = o.Add<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    public static PhysicsBody Body(SceneObject o, bool kinematic, bool gravity = true, float mass = 1)
    {
        var b = o.Add<PhysicsBody>();
        b.isKinematic = kinematic;
        b.useGravity = gravity;
        b.mass = mass;
        return b;
    }
}
