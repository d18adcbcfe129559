using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The rocket: reaching its hit zone while the level runs, it blows up the aircraft and loses the level.</summary>
public class AirportRocket : Behaviour
{
    public const string LoseTag = "LoseCollider";

    public CameraShakeLight camShake;
    public ColourFlashOverlay overlay;
    public LevelAirport thisLevel;
    public bool isEnded;
    public ParticleSystem trailParticles, explosionParticles;

    protected internal override void OnFirstFrame()
    {
        isEnded = false;
        overlay = FindFirst<ColourFlashOverlay>();
        camShake = FindFirst<CameraShakeLight>();
        thisLevel = FindFirst<LevelAirport>();
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (isEnded || !other.sceneObject.CompareTag(LoseTag)) return;
        isEnded = true;
        if (thisLevel == null || thisLevel.State != LevelState.Running) return;
        overlay?.Flash(1, 1);
        camShake?.Shake();
        // The rocket is built of several pieces; all of them go.
        foreach (var r in GetAllInChildren<MeshRenderer>()) r.enabled = false;
        var anim = Get<AnimationPlayer>();
        if (anim != null) anim.enabled = false;
        trailParticles?.Stop();
        thisLevel.PlaneScript?.Explode();
        thisLevel.FinishFailure();
        explosionParticles?.Play();
    }
}
