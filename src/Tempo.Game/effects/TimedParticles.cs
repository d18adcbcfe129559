using System.Collections;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A particle system started a set time after its effect begins.</summary>
[Serializable]
public class TimedParticleEntry
{
    public ParticleSystem ps;
    public float m_delay;
    public bool m_isStarted;
}

/// <summary>
/// The timed play shared by the celebration effects: each entry starts in the first frame past its
/// delay, and all stop together once the lifetime is over. The marks make an entry start once per
/// play; two plays at once share them, and the first to end stops everything and clears them.
/// </summary>
public static class TimedParticles
{
    public static IEnumerator Play<T>(IReadOnlyList<T> entries, float lifetime) where T : TimedParticleEntry
    {
        float t = 0;
        while (t < lifetime)
        {
            t += World.Current.clock.frameTime;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e == null || e.m_isStarted || !(e.m_delay < t)) continue;
                e.ps?.Play();
                e.m_isStarted = true;
            }
            yield return Wait.EndOfFrame;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e == null) continue;
            if (e.ps.IsAlive()) e.ps.Stop();
            e.m_isStarted = false;
        }
    }
}
