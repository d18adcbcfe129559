using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A passenger of the airport: boards when told, counts once at the boarding point, and is thrown by the blast.</summary>
public class AirportPassenger : Behaviour
{
    public LevelAirport thisLevel;
    public bool isEnded;
    public PhysicsBody ControlledRb;
    public Animator thisAnim;

    public void Initiate()
    {
        isEnded = false;
        var walker = node.parent?.parent;
        thisAnim = walker?.sceneObject.Get<Animator>();
        thisAnim?.ResetTrigger("Boarding");
        thisLevel = FindFirst<LevelAirport>();
        thisLevel?.CountPassengers(1);
    }

    public void StartBoardingSequence(float delay, WalkingCharacter w) => StartRoutine(Boarding(delay, w));

    IEnumerator Boarding(float delay, WalkingCharacter w)
    {
        yield return new WaitSeconds(delay);
        if (w != null)
        {
            w.SetAnim("IsWalking", randomIdle: false);
            w.OffsetUnlocked = true;
        }
        thisAnim?.SetTrigger("Boarding");
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (isEnded || other.tag != "Finish") return;
        isEnded = true;
        thisLevel?.CountPassengers(-1);
    }

    public void Explosion()
    {
        if (thisAnim != null) thisAnim.enabled = false;
        if (ControlledRb != null)
        {
            ControlledRb.isKinematic = false;
            ControlledRb.useGravity = true;
            var inner = ControlledRb.node.childCount > 0 ? ControlledRb.node.GetChild(0).sceneObject.Get<PhysicsBody>() : null;
            if (inner != null) inner.isKinematic = false;

            SharedRandom.Reseed(SharedRandom.WallMillisecond * InstanceNumber);
            var c = thisLevel?.ObjectRocket != null ? thisLevel.ObjectRocket.node.position : node.position;
            float f = thisLevel?.ExplosionRandomFactor ?? 0.3f;
            float rx = SharedRandom.Range(-f, f), ry = SharedRandom.Range(-f, f), rz = SharedRandom.Range(-f, f);
            ControlledRb.AddForce(Vector3.UnitY * SharedRandom.Range(150f, 250f), ForceMode.Impulse);
            ControlledRb.AddExplosionForce(SharedRandom.Range(150f, 200f), new Vector3(c.X + rx, c.Y + (ry - 10), c.Z + rz), 15, 5);
            if (ControlledRb.inertiaTensor.Y < 100) ControlledRb.AddForce(Vector3.UnitY * 100, ForceMode.Impulse);
        }
        var walker = node.parent?.parent?.sceneObject.Get<WalkingCharacter>();
        walker?.SetAnim("IsFalling", randomIdle: false);
    }

    // A number unique to this component for as long as the process runs, to spread reseeds made in the same millisecond.
    static int nextInstance = 1;
    [NonSerialized] int instanceNumber;
    int InstanceNumber => instanceNumber != 0 ? instanceNumber : instanceNumber = Interlocked.Increment(ref nextInstance);
}
