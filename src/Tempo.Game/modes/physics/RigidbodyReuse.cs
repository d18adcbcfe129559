using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Remembers where a set of bodies started and puts them back there, at rest, each time it is
/// enabled again, so a physics set-up can be played again and again.
/// </summary>
public sealed class RigidbodyReuse : Behaviour
{
    public bool isReuseOnEnable = true;
    public List<PhysicsBody> rigidbodies = new();
    public List<Vector3> defaultLocalPos = new();
    public List<Quaternion> defaultLocalRotation = new();

    protected internal override void OnCreated()
    {
        defaultLocalPos = new List<Vector3>();
        defaultLocalRotation = new List<Quaternion>();
        foreach (var body in rigidbodies)
        {
            // A missing body keeps its place in the lists, so entry i stays body i's.
            defaultLocalPos.Add(body.IsAlive() ? body.node.localPosition : Vector3.Zero);
            defaultLocalRotation.Add(body.IsAlive() ? body.node.localRotation : Quaternion.Identity);
        }
    }

    protected internal override void OnEnabled()
    {
        if (isReuseOnEnable) Reuse();
    }

    [AuthoringOperation]
    public void Reuse()
    {
        int n = Math.Min(rigidbodies.Count, Math.Min(defaultLocalPos.Count, defaultLocalRotation.Count));
        for (int i = 0; i < n; i++)
        {
            var body = rigidbodies[i];
            if (!body.IsAlive()) continue;
            body.node.localPosition = defaultLocalPos[i];
            body.node.localRotation = defaultLocalRotation[i];
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
