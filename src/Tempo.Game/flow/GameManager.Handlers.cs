using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

public partial class GameManager
{
    /// <summary>A restart click within this many seconds of the last accepted one is ignored.</summary>
    public const float RestartDebounce = 1.0f;
    /// <summary>From a completed level to its reward screen.</summary>
    public const float LevelRewardPanelDelay = 1.0f;
    /// <summary>From the player's death to the lost screen.</summary>
    public const float GameLoseDelay = 2.0f;
    /// <summary>How long the reward screen shows only the x3 button before the plain one appears.</summary>
    public const float ShowNoThanksDelay = 3;

    /// <summary>
    /// Where the scene goes on after the player took the level reward (the level index has risen,
    /// the current level was let go): the next level is loaded here. The argument says whether the
    /// tripled reward was asked for (paid only once its advertisement succeeds).
    /// </summary>
    public readonly Listeners<bool> onLevelRewardTaken = new();
    /// <summary>Where the scene reloads the level once a restart click got past the debounce.</summary>
    public readonly Listeners onRestartAccepted = new();

    // The reward or lost screen still on its way, for a scene that takes the level away first.
    Routine pendingRewardPanel, pendingGameLose;

    /// <summary>
    /// Stops the reward screen (after a completed level) and the lost screen (after the player died)
    /// that are still on their way. No handler calls it: a scene that restarts the level before they
    /// came does, so that neither shows up over the fresh level (a claim there would pay a level the
    /// player did not finish, and raise the level past it).
    /// </summary>
    public void CancelPendingScreens()
    {
        if (isDebug) Trace("CancelPendingScreens");
        CoroutineActions.Stop(pendingRewardPanel);
        CoroutineActions.Stop(pendingGameLose);
        pendingRewardPanel = pendingGameLose = null;
    }

    void Haptic() => W.services.haptics.Play(HapticPulse.Medium);

    static void StatsPanel(bool isEnabled, bool isShowSettings, bool isShowMoney, bool isShowHealth, bool isShowProgress) =>
        UIManager.Instance?.SetPlayerStatsPanel(isEnabled, isShowSettings, isShowMoney, isShowHealth, isShowProgress);

    static void SetState(GameState state)
    {
        var data = MainData.Instance;
        if (data != null) data.gameState = state;
    }

    static void Trace(string text) => DLog.D<GameManager>(text);

    // ------------------------------------------------------------------ buttons

    /// <summary>The level-reward screen: the plain button with false, the x3 button with true. The level
    /// rises at once; a tripled reward is paid only when the advertisement reports success. The money
    /// and the level are saved as one step: a kill between them would pay the level twice.</summary>
    public void OnClick_LevelTakeReward(bool isX2)
    {
        if (isDebug) Trace("OnClick_LevelTakeReward");
        var data = MainData.Instance;
        SettingsStore.WriteTogether(() =>
        {
            data?.TryAddLevelReward(isX2);
            data?.IncreaceLevel();
        });
        Haptic();
        UIManager.Instance?.HideLevelRewardPanel(isInstant: true);
        OnEvent_StartNextLevel();
        LevelManager.Instance?.DestroyCurrentLevel();
        var explosion = LevelCompleteExplosion.Instance;
        if (explosion != null) explosion.StartRoutine(explosion.PlayEffects());
        onLevelRewardTaken.Invoke(isX2);
    }

    public void OnEvent_UpgradeBuyed()
    {
        if (isDebug) Trace("OnEvent_UpgradeBuyed");
        Haptic();
    }

    public void OnClick_ChangeVibrationState()
    {
        if (isDebug) Trace("OnClick_ChangeVibrationState");
        Haptic();
        var data = MainData.Instance;
        if (data != null)
        {
            data.isVibration = !data.isVibration;
            CacheUtil.Set(VibrationKey, data.isVibration);
            UIManager.Instance?.ActivateVibrationSprite(data.isVibration);
        }
        Haptic();
    }

    public void OnClick_LevelComplete(bool isX3)
    {
        if (isDebug) Trace("OnClick_LevelComplete " + isX3);
        Haptic();
        MainData.Instance?.TryAddLevelReward(isX3);
        UIManager.Instance?.HideLevelRewardPanel(isInstant: true);
    }

    public void OnClick_Respawn()
    {
        if (isDebug) Trace("OnClick_Respawn");
        Haptic();
    }

    /// <summary>The lost screen's restart button; a click within <see cref="RestartDebounce"/> of the last accepted one is ignored.</summary>
    public void OnClick_Restart()
    {
        if (isDebug) Trace("OnClick_Restart");
        float clock = gameTime;
        if (onClick_RestartDelay > clock) return;
        onClick_RestartDelay = clock + RestartDebounce;
        Haptic();
        UIManager.Instance?.HideGameOverPanel();
        RestartCurrentLevel();
        onRestartAccepted.Invoke();
    }

    // ------------------------------------------------------------------ events

    public void OnEvent_EnemyDied()
    {
        if (isDebug) Trace("OnEvent_EnemyDied");
    }

    public void OnEvent_ObstacleDied()
    {
        if (isDebug) Trace("OnEvent_ObstacleDied");
    }

    public void OnEvent_LevelAnimationEnd()
    {
        if (isDebug) Trace("OnEvent_LevelAnimationEnd");
        SetState(GameState.PlayingGame);
    }

    /// <summary>The level was won: the reward screen follows a second later.</summary>
    public void OnEvent_LevelCompleted()
    {
        if (isDebug) Trace("OnEvent_LevelCompleted");
        SetState(GameState.LevelComplete);
        StatsPanel(true, true, true, false, false);
        if (isDebug) Trace("OnEvent_LevelCompleted: reward panel in " + LevelRewardPanelDelay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        pendingRewardPanel = CoroutineActions.ExecuteAction(LevelRewardPanelDelay, () =>
        {
            CameraMover.Instance?.Enable();
            UIManager.Instance?.ShowLevelRewardPanel(ShowNoThanksDelay);
        });
    }

    public void OnEvent_PlayerDied()
    {
        if (isDebug) Trace("OnEvent_PlayerDied");
        pendingGameLose = CoroutineActions.ExecuteAction(GameLoseDelay, OnEvent_GameLose);
    }

    public void OnEvent_GameLose()
    {
        if (isDebug) Trace("OnEvent_GameLose");
        SetState(GameState.LevelFail);
        CameraMover.Instance?.Enable();
        LevelManager.Instance?.DestroyCurrentLevel();
        UIManager.Instance?.ShowGameOverPanel();
        StatsPanel(true, true, true, false, true);
    }

    public void OnEvent_ShowLevelRewardPanel()
    {
        if (isDebug) Trace("OnEvent_ShowLevelRewardPanel");
        StatsPanel(false, false, false, false, true);
        UIManager.Instance?.ShowLevelRewardPanel(ShowNoThanksDelay);
    }

    public void OnEvent_StartNextLevel()
    {
        if (isDebug) Trace("OnEvent_StartNextLevel");
        StatsPanel(true, true, true, true, false);
        UIManager.Instance?.ShowTapToStartPanel();
    }

    /// <summary>Earnings paid at a world position: the label over it, then the money.</summary>
    public void OnEvent_AddEarnings(Vector3 workerPos)
    {
        if (isDebug) Trace("OnEvent_AddEarnings");
        var data = MainData.Instance;
        if (data == null) return;
        EffectsManager.Instance?.CreateEarningEffect(workerPos, data.GetEarningsValue());
        data.AddEarnings();
    }

    public void OnEvent_AllStageEnemiesKilled()
    {
        if (isDebug) Trace("OnEvent_AllStageEnemiesKilled");
        GoToNextStage();
    }

    // ------------------------------------------------------------------ level starts

    void StartGame()
    {
        if (isDebug) Trace("StartGame");
        SetState(GameState.PlayingAnimation);
        if (Level.Instance == null) LevelManager.Instance?.CreateCurrentLevel();
        StatsPanel(true, true, true, true, false);
    }

    public void RestartCurrentLevel()
    {
        if (isDebug) Trace("RestartCurrentLevel");
        SetState(GameState.PlayingAnimation);
        StatsPanel(true, true, true, true, false);
    }

    public void StartNextLevel()
    {
        if (isDebug) Trace("StartNextLevel");
        SetState(GameState.PlayingAnimation);
        if (Level.Instance == null)
        {
            var data = MainData.Instance;
            LevelManager.Instance?.CreateLevel((data?.currentLevel ?? 0) + 1, isRewriteMainDataLevelId: true);
        }
        StatsPanel(true, true, true, true, false);
    }

    void GoToNextStage()
    {
        if (isDebug) Trace("GoToNextStage");
        SetState(GameState.PlayingAnimation);
    }
}
