using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The hostile car; its "Hit" clip leaves its particles behind where it was struck.</summary>
public class AirportTerroristCar : Behaviour
{
    public ParticleSystem thisParticles;

    public void PlayHitParticles()
    {
        if (thisParticles == null) return;
        var grandparent = node.parent?.parent;
        thisParticles.node.SetParent(grandparent, keepWorldPose: true);
        thisParticles.Play();
    }
}
