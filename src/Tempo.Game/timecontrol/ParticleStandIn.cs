using Tempo.Engine;

namespace Tempo.Game;

// Interim: the engine's particle systems are not in yet. These keep the effect calls in place and
// go as soon as the engine's own ParticleSystem and ParticleRenderer land.
public class ParticleSystem : Component
{
    public bool isEmitting;
    public void Play() => isEmitting = true;
    public void Stop() => isEmitting = false;
}

public class ParticleRenderer : Renderer { }
