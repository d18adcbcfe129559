/*
 * Translates the bus's trigger contacts into level outcomes and speeds the bus up after the
 * crossing. The first contact tagged as finish or loss closes the script to further contacts
 * through isEnded. The speed-up is a separate routine that writes the speed factor of the level's
 * bus object.
 */
using System.Collections;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The bus: its contacts decide the crossing; its own clip calls <see cref="Accelerate"/> once it is over.</summary>
public class CrossroadsBus : Behaviour
{
    public ParticleSystem BusHeavyExhaustParticles;
    public LevelCrossroads thisLevel;
    public TimeControlledObject thisTco;
    public bool isEnded;
    public CameraShakeLight camShake;
    public ColourFlashOverlay overlay;

    protected internal override void OnFirstFrame()
    {
        isEnded = false;
        overlay = FindFirst<ColourFlashOverlay>();
        camShake = FindFirst<CameraShakeLight>();
        thisLevel = FindFirst<LevelCrossroads>();
        // The speed control comes from the level's ObjectBus, not from this script's own object;
        // if it is missing, the ramp ends without effect.
        thisTco = thisLevel?.ObjectBus?.Get<TimeControlledObject>();
    }

    /// <summary>Heavy exhaust and a ramp of the bus's speed factor up to the level's <see cref="LevelCrossroads.BusSpeedUpAtFinish"/>.</summary>
    public void Accelerate()
    {
        BusHeavyExhaustParticles?.Play();
        StartRoutine(AccelerateBus());
    }

    IEnumerator AccelerateBus()
    {
        if (thisTco == null || thisLevel == null) yield break;
        float target = thisLevel.BusSpeedUpAtFinish, duration = thisLevel.BusSpeedUpAtFinishTime;
        // The ramp starts from the factor in force now, which CrossroadsTrainTrigger may already
        // have raised to 2.5.
        float s0 = thisTco.SpeedFactor;
        float t = 0;
        while (t < duration)
        {
            t += frameTime;
            // Linear in time: from 1 to a target of 3 over 2 seconds, the factor at 0.5 seconds is
            // 1.5. A duration of 0 skips the loop and sets the target at once.
            thisTco.SpeedFactor = s0 + (target - s0) * Maths.Clamp01(t / duration);
            yield return null;
        }
        thisTco.SpeedFactor = target;
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (isEnded || thisLevel == null) return;
        var o = other.sceneObject;
        if (o.CompareTag("Finish"))
        {
            isEnded = true;
            thisLevel.FinishSuccessful();
        }
        else if (o.CompareTag("LoseCollider"))
        {
            overlay?.Flash(1, 1);
            camShake?.Shake();
            isEnded = true;
            thisLevel.FinishFailure();
        }
        else if (o.CompareTag("BreakCollider"))
        {
            // Leaves isEnded unset, because breaking the barrier decides nothing: the bus can
            // still reach the finish or a loss afterwards.
            thisLevel.BreakBarrier();
        }
    }
}
