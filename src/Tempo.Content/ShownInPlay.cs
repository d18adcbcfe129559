using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

/// <summary>
/// Shows an object only while a level is being played (from the tap to the outcome): the control
/// effect's hand, which would otherwise stand over the start screen's upgrades bar and the reward screens.
/// </summary>
public sealed class ShownInPlay : Behaviour
{
    public SceneObject shown;
    public LevelController levels;

    protected override void OnFirstFrame() => levels = FindFirst<LevelController>();

    protected override void OnAfterFrame()
    {
        if (!shown.IsAlive()) return;
        bool playing = levels.IsAlive() && levels.IsLevelActive;
        if (shown.activeSelf != playing) shown.SetActive(playing);
    }
}
