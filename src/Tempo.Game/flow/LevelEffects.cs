using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A level template's settings for its effects: the colours of its leaf and fruit bursts, the size of
/// its cut-off effect and how often the screen-squish effect comes, and whether it is showing. Values
/// only: nothing in the game reads them yet.
/// </summary>
public sealed class LevelEffects : Behaviour
{
    public Color m_leafsEffectColor;
    public Color m_fruitEffectColor;
    public float m_cutOffEffectSize;
    public float m_squishScreenEffectChance;
    public bool m_isSquishEffectShowing;
}
