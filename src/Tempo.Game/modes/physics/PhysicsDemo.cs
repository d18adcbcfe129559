using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Pushes a physics body with one kind of force while enabled, every frame, every physics step or
/// after every frame, and can run for exactly one second and stop (optionally freezing the body).
/// The push is the object's forward direction × the time the moment covers × <see cref="force"/>;
/// the explosion is not scaled by time.
/// </summary>
public sealed class PhysicsDemo : Behaviour
{
    public enum UpdateType { EveryFrame = 0, EveryPhysicsStep = 1, AfterEveryFrame = 2 }
    public enum ForceType { Explosion = 0, Force = 1, ForceAtPosition = 2, RelativeForce = 3, RelativeTorque = 4, Torque = 5 }

    public PhysicsBody rb;
    public float force;
    public UpdateType updateType;
    public ForceType forceType;
    public ForceMode forceMode;
    public Vector3 resetPos;
    public Vector3 resetRot;
    public float explosionForce;
    public Vector3 explosionPosition;
    public float explosionRadius;
    public float upwardsModifier;
    public Vector3 position;
    /// <summary>Seconds the last timed run really lasted.</summary>
    public float execTime;
    /// <summary>Sum of the time covered by each push of the current run.</summary>
    public float deltaTime;

    [NonSerialized] Routine timedRun;
    [NonSerialized] bool reportedNoBody;

    protected internal override void OnFrame() { if (updateType == UpdateType.EveryFrame) Action(frameTime); }
    // A physics step covers the fixed step, not the frame.
    protected internal override void OnPhysicsStep() { if (updateType == UpdateType.EveryPhysicsStep) Action(Clock.PhysicsStep); }
    protected internal override void OnAfterFrame() { if (updateType == UpdateType.AfterEveryFrame) Action(frameTime); }

    void Action(float dt)
    {
        if (!rb.IsAlive())
        {
            if (!reportedNoBody) Log.Error($"PhysicsDemo on '{name}': no body to push (rb is not set).");
            reportedNoBody = true;
            return;
        }
        var f = node.forward * dt * force;
        switch (forceType)
        {
            case ForceType.Explosion: rb.AddExplosionForce(explosionForce, explosionPosition, explosionRadius, upwardsModifier, forceMode); break;
            case ForceType.Force: rb.AddForce(f, forceMode); break;
            case ForceType.ForceAtPosition: rb.AddForceAtPosition(f, position, forceMode); break;
            case ForceType.RelativeForce: rb.AddRelativeForce(f, forceMode); break;
            case ForceType.RelativeTorque: rb.AddRelativeTorque(f, forceMode); break;
            case ForceType.Torque: rb.AddTorque(f, forceMode); break;
        }
        deltaTime += dt;
    }

    [AuthoringOperation("Enable for 1 s")]
    public void EnableFor1Sec() => StartTimedRun(freeze: false);

    [AuthoringOperation("Enable for 1 s and freeze")]
    public void EnableFor1SecAndFreeze() => StartTimedRun(freeze: true);

    // A new run replaces one still going, so each run lasts its full second and measures itself.
    void StartTimedRun(bool freeze)
    {
        timedRun?.Stop();
        enabled = true;
        reportedNoBody = false;
        execTime = gameTime;
        deltaTime = 0;
        timedRun = CoroutineActions.ExecuteAction(1f, () =>
        {
            timedRun = null;
            if (!this.IsAlive()) return;
            execTime = gameTime - execTime;
            if (freeze) Freeze();
            enabled = false;
        });
    }

    [AuthoringOperation]
    public void Freeze()
    {
        if (!rb.IsAlive()) return;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    [AuthoringOperation("Reset position")]
    public void ResetPos()
    {
        Freeze();
        if (rb.IsAlive() && rb.sceneObject == sceneObject)
        {
            rb.rotation = Angles.Euler(resetRot);
            rb.position = resetPos;
            return;
        }
        node.SetPositionAndRotation(resetPos, Angles.Euler(resetRot));
    }
}
