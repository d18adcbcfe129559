using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Plays a list of particle systems, each after its own delay, and stops them all after <see cref="m_lifetime"/>.</summary>
public sealed class ParticleSystemsPlay : Behaviour
{
    [Serializable]
    public sealed class Data : TimedParticleEntry { }

    public List<Data> m_data = new();
    public float m_lifetime = 5;

    public void PlayEffect() => StartRoutine(TimedParticles.Play(m_data, m_lifetime));

    /// <summary>After <paramref name="delay"/> seconds, switches every system's object off and on again,
    /// restarting those that play when they come alive.</summary>
    public void SimplePlayEffects(float delay)
    {
        CoroutineActions.ExecuteAction(delay, () =>
        {
            foreach (var d in m_data) if (d?.ps.IsAlive() == true) d.ps.sceneObject.SetActive(false);
            foreach (var d in m_data) if (d?.ps.IsAlive() == true) d.ps.sceneObject.SetActive(true);
        });
    }
}
