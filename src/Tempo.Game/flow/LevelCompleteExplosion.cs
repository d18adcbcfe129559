using System.Collections;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The celebration when a level reward is taken: particle systems started after their own delays and
/// stopped together after <see cref="m_lifetime"/> seconds.
/// </summary>
public sealed class LevelCompleteExplosion : Behaviour
{
    [Serializable]
    public sealed class Data : TimedParticleEntry { }

    static LevelCompleteExplosion _instance;

    static LevelCompleteExplosion() => ClassState.Register(() => _instance = null);

    public List<Data> m_data = new();
    public float m_lifetime = 5;

    public static LevelCompleteExplosion Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<LevelCompleteExplosion>();
        _instance?.Initialize();
    }

    public void Initialize() => enabled = true;

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    public void PlayEffect() => StartRoutine(PlayEffects());

    public IEnumerator PlayEffects() => TimedParticles.Play(m_data, m_lifetime);
}
