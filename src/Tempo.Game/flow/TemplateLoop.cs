using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Runs the level database's own loop in a scene without a level controller: the current level is
/// created at the start; the play button starts it, and it can be played once its intro is over; after
/// the reward is taken the level at the raised index is created, and after an accepted restart the same
/// one again, played at once.
/// </summary>
public sealed class TemplateLoop : Behaviour
{
    /// <summary>How long a started level is being shown before it is played.</summary>
    public float introTime = 0.6f;

    protected internal override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.onLevelRewardTaken.Add(_ => CreateCurrentLevel());
            gm.onRestartAccepted.Add(() =>
            {
                CreateCurrentLevel();
                PlayAfterIntro();
            });
        }
        CreateCurrentLevel();
    }

    static void CreateCurrentLevel() => LevelManager.Instance?.CreateCurrentLevel();

    /// <summary>The tap-to-play button: the level is played after its intro.</summary>
    public void OnClick_Play()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.StartNextLevel();
        PlayAfterIntro();
    }

    void PlayAfterIntro() => CoroutineActions.ExecuteAction(introTime, () =>
    {
        // A level decided during its intro stays decided.
        if (MainData.Instance?.gameState == GameState.PlayingAnimation) GameManager.Instance?.OnEvent_LevelAnimationEnd();
    });
}
