using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A passenger of the airport (on the options node of a walking character): boards when told,
/// counts once on reaching the boarding point, and is thrown about by the blast.
/// </summary>
public class AirportPassenger : Behaviour
{
    public const string FinishTag = "Finish";

    public LevelAirport thisLevel;
    public bool isEnded;
    public PhysicsBody ControlledRb;
    public Animator thisAnim;

    // A number unique to each passenger of a world, mixed into the blast's seed.
    static int lastInstanceNumber;
    static AirportPassenger() => ClassState.Register(() => lastInstanceNumber = 0);
    [NonSerialized] int instanceNumber;
    int InstanceNumber => instanceNumber != 0 ? instanceNumber : instanceNumber = ++lastInstanceNumber;

    /// <summary>The walking-character node two levels up.</summary>
    Node WalkerNode => node.parent?.parent;

    public void Initiate()
    {
        isEnded = false;
        thisAnim = WalkerNode?.sceneObject.Get<Animator>();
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
        if (isEnded || !other.sceneObject.CompareTag(FinishTag)) return;
        isEnded = true;
        thisLevel?.CountPassengers(-1);
    }

    /// <summary>The blast: the walk stops driving the body, which is thrown up and away from below the rocket.</summary>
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
            var c = thisLevel != null && thisLevel.ObjectRocket != null ? thisLevel.ObjectRocket.node.position : node.position;
            float f = thisLevel != null ? thisLevel.ExplosionRandomFactor : 0.3f;
            float rx = SharedRandom.Range(-f, f);
            float ry = SharedRandom.Range(-f, f);
            float rz = SharedRandom.Range(-f, f);
            ControlledRb.AddForce(Vector3.UnitY * SharedRandom.Range(150f, 250f), ForceMode.Impulse);
            ControlledRb.AddExplosionForce(SharedRandom.Range(150f, 200f), new Vector3(c.X + rx, c.Y + (ry - 10), c.Z + rz), 15, 5);
            if (ControlledRb.inertiaTensor.Y < 100) ControlledRb.AddForce(Vector3.UnitY * 100, ForceMode.Impulse);
        }
        WalkerNode?.sceneObject.Get<WalkingCharacter>()?.SetAnim("IsFalling", randomIdle: false);
    }
}
