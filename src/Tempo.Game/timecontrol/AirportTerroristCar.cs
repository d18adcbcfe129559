using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The hostile car; its "Hit" clip calls <see cref="PlayHitParticles"/> to leave smoke where it was struck.</summary>
public class AirportTerroristCar : Behaviour
{
    public ParticleSystem thisParticles;

    public void PlayHitParticles()
    {
        if (thisParticles == null) return;
        // Under the car's grandparent the smoke stays put while the car moves on.
        thisParticles.node.SetParent(node.parent?.parent, keepWorldPose: true);
        thisParticles.Play();
    }
}
