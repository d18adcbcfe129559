using System.Collections;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The bus: its contacts decide the crossing, and its own clip may call <see cref="Accelerate"/>.</summary>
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
        thisTco = thisLevel?.ObjectBus?.Get<TimeControlledObject>();
    }

    public void Accelerate()
    {
        BusHeavyExhaustParticles?.Play();
        StartRoutine(AccelerateBus());
    }

    IEnumerator AccelerateBus()
    {
        if (thisTco == null || thisLevel == null) yield break;
        float s0 = thisTco.SpeedFactor;
        float t = 0;
        while (t < thisLevel.BusSpeedUpAtFinishTime)
        {
            t += frameTime;
            thisTco.SpeedFactor = s0 + (thisLevel.BusSpeedUpAtFinish - s0) * Maths.Clamp01(t / thisLevel.BusSpeedUpAtFinishTime);
            yield return null;
        }
        thisTco.SpeedFactor = thisLevel.BusSpeedUpAtFinish;
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (isEnded || thisLevel == null) return;
        if (other.tag == "Finish")
        {
            isEnded = true;
            thisLevel.FinishSuccessful();
        }
        else if (other.tag == "LoseCollider")
        {
            overlay?.Flash(1, 1);
            camShake?.Shake();
            isEnded = true;
            thisLevel.FinishFailure();
        }
        else if (other.tag == "BreakCollider")
        {
            thisLevel.BreakBarrier();
        }
    }
}
