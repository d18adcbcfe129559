using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The aircraft: its animator ("Arrive", "Takeoff", "Explode") and its engines' thrust effects.</summary>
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

    /// <summary>Idle engines; the aircraft's own clips may call it.</summary>
    public void SmallThrust()
    {
        SetThrust(FullThrustEff, false);
        SetThrust(SmallThrustEff, true);
    }

    public void Explode() => thisAnim?.SetTrigger("Explode");

    static void SetThrust(SceneObject[] effects, bool play)
    {
        if (effects == null) return;
        foreach (var e in effects)
        {
            var ps = e.IsAlive() ? e.Get<ParticleSystem>() : null;
            if (ps == null) continue;
            if (play) ps.Play(); else ps.Stop();
        }
    }
}
