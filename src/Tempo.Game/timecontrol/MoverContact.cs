using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// On a mover of a <see cref="ContactLevel"/>: the first contact of its trigger volume decides. A
/// collider tagged "Finish" wins the level (when <see cref="CanFinish"/>); one tagged "LoseCollider"
/// flashes the screen, shakes the camera and loses it, with this mover's crash.
/// </summary>
public class MoverContact : Behaviour
{
    public bool CanFinish = true;
    public ParticleSystem[] DamageParticles = Array.Empty<ParticleSystem>();
    public bool isEnded;
    public ContactLevel thisLevel;
    public CameraShakeLight camShake;
    public ColourFlashOverlay overlay;

    protected internal override void OnFirstFrame()
    {
        isEnded = false;
        overlay = FindFirst<ColourFlashOverlay>();
        camShake = FindFirst<CameraShakeLight>();
        thisLevel = sceneObject.GetInParents<ContactLevel>() ?? FindFirst<ContactLevel>();
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (isEnded || thisLevel == null) return;
        var o = other.sceneObject;
        if (CanFinish && o.CompareTag("Finish"))
        {
            isEnded = true;
            thisLevel.FinishSuccessful();
        }
        else if (o.CompareTag("LoseCollider"))
        {
            isEnded = true;
            if (thisLevel.State != LevelState.Running) return;
            overlay?.Flash(1, 1);
            camShake?.Shake();
            thisLevel.FinishFailure(this);
        }
    }
}
