using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The aircraft: its animator and its thrust effects.</summary>
public class AirportPlane : Behaviour
{
    public Animator thisAnim;
    public SceneObject[] FullThrustEff = Array.Empty<SceneObject>();
    public SceneObject[] SmallThrustEff = Array.Empty<SceneObject>();

    protected internal override void OnCreated() => thisAnim = Get<Animator>();

    public void FullThrust()
    {
        SetThrust(FullThrustEff, true);
        SetThrust(SmallThrustEff, false);
    }

    public void SmallThrust()
    {
        SetThrust(FullThrustEff, false);
        SetThrust(SmallThrustEff, true);
    }

    public void Explode() => thisAnim?.SetTrigger("Explode");

    static void SetThrust(SceneObject[] effects, bool play)
    {
        foreach (var e in effects)
        {
            var ps = e?.Get<ParticleSystem>();
            if (ps == null) continue;
            if (play) ps.Play(); else ps.Stop();
        }
    }
}
