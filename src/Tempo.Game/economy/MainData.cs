/*
 * Keeps the balance and progress in plain public fields and sends changes to the store from the
 * methods that make them. Reading Instance, or the object's creation, leads through Init to
 * Initialize, which loads the stored values. Reward calls pass from TryAddReward through PayReward
 * and AddReward to AddMoney, which marks the balance as changed; OnFrame later turns that mark
 * into one event. The offline check leaves its income rate and seconds away in fields that
 * GetOfflineRewardValue multiplies afterwards, so the check has to run before an offline reward is
 * worth anything.
 */
using System.Collections;
using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The player's progress and the economy's tuning: money, level index, game state, upgrade levels,
/// rewards and the offline-income check. Loads from the store on start-up, writes every change through
/// at once, and raises <see cref="OnMoneyChangeEvent"/> once per frame after the balance changed.
/// </summary>
public sealed class MainData : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;

    static MainData _instance;

    static MainData()
    {
        // The callback returns the statics to their starting values; with _instance null, the next
        // read of Instance searches the scene and loads again.
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public bool clearSettingsStoreOnStart;
    public double money;
    /// <summary>
    /// Starts true so that the first frame raises the event even if nothing was earned, which gives
    /// listeners the loaded balance.
    /// </summary>
    public bool isMoneyChanged = true;
    Listeners _onMoneyChangeEvent;
    public int currentLevel;
    public float baseLevelReward = 600;
    public float nextLevelRewardPercent = 0.1f;
    public float baseMiniGameReward = 600;
    public float nextMiniGameRewardPercent = 0.1f;
    public float interStartDelay;
    public float interIntervalDelay;
    public float afterRewardDelay;
    /// <summary>
    /// Unix seconds; 0 means no close time is waiting to be rewarded.
    /// </summary>
    public int pastCloseTime;
    public int nowTime;
    /// <summary>
    /// Seconds away, set by OfflineCheck and cut to the cap by GetOfflineRewardValue.
    /// </summary>
    public int timeToReward;
    public double ips;
    public double reward;
    public float offlineIncomeMul;
    public bool isVibration;
    public GameState gameState = GameState.TapToStartWindow;
    public bool startWithMoney;
    public int netUpgradeLevel;
    public int earningUpgradeLevel;
    public int speedUpgradeLevel;
    public int maxNetUpgradeLevel;
    public int maxEarningUpgradeLevel;
    public int maxSpeedUpgradeLevel;

    /// <summary>
    /// Created on first use, so subscribers and OnFrame get a list whichever comes first.
    /// </summary>
    public Listeners OnMoneyChangeEvent => _onMoneyChangeEvent ??= new Listeners();

    public static MainData Instance
    {
        get
        {
            // With no MainData in the scene this still returns null, and each read searches and
            // logs the error again, hence the null checks at the callers.
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<MainData>();
        if (_instance == null)
        {
            Log.Error("MainData: there is no MainData in the scene.");
            return;
        }
        _instance.Initialize();
    }

    /// <summary>
    /// If Instance was read before this runs, this object is already registered and is not loaded a
    /// second time.
    /// </summary>
    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    public void Initialize()
    {
        if (isDebug) DLog.D<MainData>("MainData.DebugEnabled");
        if (clearSettingsStoreOnStart)
        {
            Log.Error("Caution! Settings Store Cleared!");
            // Has to come before the loads below, which would otherwise pick up the old progress.
            ClearGamePP();
        }
        if (SettingsStore.IsShowSettingsStore) DLog.D<MainData>("SettingsStore.DebugEnabled", SettingsStore.traceColor);
        // The second argument is the fallback when nothing is stored: 200, or 8000 with
        // startWithMoney. A stored balance takes precedence over both.
        money = CacheUtil.Get("money", startWithMoney ? 8000.0 : 200.0);
        currentLevel = CacheUtil.Get("currentLevel", 0);
        netUpgradeLevel = CacheUtil.Get("netUpgradeLevel", 0);
        earningUpgradeLevel = CacheUtil.Get("earningUpgradeLevel", 0);
        speedUpgradeLevel = CacheUtil.Get("speedUpgradeLevel", 0);
    }

    protected internal override void OnFrame()
    {
        if (!isMoneyChanged) return;
        // Cleared before the call, so a listener that adds money sets it again and the next frame
        // reports that change too.
        isMoneyChanged = false;
        OnMoneyChangeEvent.Invoke();
    }

    // ------------------------------------------------------------------ queries

    public bool IsPlaying => gameState == GameState.PlayingAnimation || gameState == GameState.PlayingGame;
    /// <summary>
    /// Level 0 gives 0.5 and level 3 gives 2.
    /// </summary>
    public float netEffect => 0.5f + 0.5f * netUpgradeLevel;
    public float moveEffect => 1.6f + 0.1f * speedUpgradeLevel;
    public float earningEffect => (earningUpgradeLevel + 1) * 30f;
    public float GetEarningsValue() => (earningUpgradeLevel + 1) * 30f;

    public double GetLevelRewardValue() => Grown(baseLevelReward, nextLevelRewardPercent, currentLevel);
    public double GetMiniGameRewardValue() => Grown(baseMiniGameReward, nextMiniGameRewardPercent, currentLevel);

    // Single precision on purpose: rewards are tuned and shown as 32-bit values.
    static double Grown(float baseReward, float percent, int level)
    {
        // Growth is linear, not compound: base 600 and percent 0.1 give 600 at level 0 and about
        // 900 at level 5.
        float factor = percent * level + 1f;
        float value = baseReward * factor;
        return value;
    }

    /// <summary>
    /// The offline case does more than read: it clears the stored close time and caps timeToReward.
    /// </summary>
    public double GetRewardText(RewardType _rewardType) => _rewardType switch
    {
        RewardType.Level => GetLevelRewardValue(),
        RewardType.MiniGame => GetMiniGameRewardValue(),
        RewardType.Offline => GetOfflineRewardValue(),
        _ => 0,
    };

    /// <summary>
    /// Levels count from 0 inside and from 1 here; without an instance the number is 1.
    /// </summary>
    public static Dictionary<string, object> GetStandartParameters() => new()
    {
        ["Level Number"] = (Instance?.currentLevel ?? 0) + 1,
    };

    // ------------------------------------------------------------------ changes

    public void AddMoney(double _value)
    {
        // Code that changes money directly skips both the store and the event.
        money += _value;
        CacheUtil.Set("money", money);
        isMoneyChanged = true;
    }

    public void AddEarnings() => AddMoney(GetEarningsValue());

    public void CheatMoney() => AddMoney(100000);

    internal void AddReward(RewardType rewardType, int _multi)
    {
        if (isDebug) DLog.D<MainData>(string.Format(CultureInfo.InvariantCulture, "MainData.GetReward({0},{1},money:{2}", rewardType, _multi, money));
        switch (rewardType)
        {
            case RewardType.Offline:
                // Clearing the close time and paying are one step, or a kill between them loses the reward.
                SettingsStore.WriteTogether(() => AddMoney(GetOfflineRewardValue() * _multi));
                UIManager.Instance?.HideOfflineBonusPanel();
                break;
            case RewardType.MiniGame:
                AddMoney(_multi * GetMiniGameRewardValue());
                break;
            case RewardType.Level:
                AddMoney(_multi * GetLevelRewardValue());
                break;
        }
    }

    public const string RewardX3Placement = "level_reward_x3";

    public void TryAddLevelReward(bool isX3) => TryAddReward("TryAddLevelReward ", RewardType.Level, isX3, tellGameManager: true);
    public void TryAddMinigameReward(bool isX3) => TryAddReward("TryAddMinigameReward ", RewardType.MiniGame, isX3, tellGameManager: false);

    // A plain reward is paid at once; a tripled one only when the rewarded advertisement succeeds.
    void TryAddReward(string trace, RewardType rewardType, bool isX3, bool tellGameManager)
    {
        if (isDebug) DLog.D<MainData>(trace + isX3);
        // The amount is worked out when the callback runs, from currentLevel at that moment. With
        // no ShowAds instance, a tripled request pays nothing.
        if (isX3) ShowAds.Instance?.ShowRewardAd(() => PayReward(rewardType, true, tellGameManager), RewardX3Placement, null);
        else PayReward(rewardType, false, tellGameManager);
    }

    void PayReward(RewardType rewardType, bool isX3, bool tellGameManager)
    {
        if (isDebug) DLog.D<MainData>("RewardRecieved " + isX3);
        AddReward(rewardType, isX3 ? 3 : 1);
        // Comes after the payment, so the handler already sees the new balance.
        if (tellGameManager) GameManager.Instance?.OnEvent_LevelRewardRecieved();
    }

    public void IncreaceLevel()
    {
        // Both reward formulas read this level: with the default tuning, a first level reward
        // worked out after this call is about 660 instead of 600.
        currentLevel = currentLevel + 1;
        CacheUtil.Set("currentLevel", currentLevel);
        UIManager.Instance?.UpdateCurrentLevel(currentLevel);
    }

    // ------------------------------------------------------------------ offline income

    public const int OfflineThresholdSeconds = 120;
    /// <summary>
    /// Five hours; a longer absence pays the same as this one.
    /// </summary>
    public const int OfflineCapSeconds = 18000;

    public void OpenOfflinePanel()
    {
        if (isDebug) DLog.D<MainData>("OpenOfflinePanel");
        StartRoutine(OfflineCheck());
    }

    IEnumerator OfflineCheck()
    {
        if (SettingsStore.HasKey("CloseTime"))
        {
            pastCloseTime = SettingsStore.GetInt("CloseTime", 0);
        }
        else
        {
            CacheUtil.Set("CloseTime", 0);
            pastCloseTime = 0;
        }
        // Taken before the wait, so the 0.4 seconds do not count as time away.
        nowTime = (int)W.wallClock.UnixSeconds;
        yield return Wait.Seconds(0.4f);
        // Read after the wait, so an income source set during it still counts.
        ips = IncomePerSecond();
        if (ips != 0 && pastCloseTime != 0)
        {
            // 120 seconds away does not open the panel, 121 does.
            timeToReward = nowTime - pastCloseTime;
            if (timeToReward > OfflineThresholdSeconds) GameManager.Instance?.OnEvent_OpenOfflineBonusPanel();
        }
    }

    /// <summary>Where income per second comes from, for the offline reward. This game has no idle
    /// income: with none set it is 0 and the offline check never opens the panel.</summary>
    public Func<double> incomePerSecond;
    double IncomePerSecond() => incomePerSecond?.Invoke() ?? 0;

    public void CalculateIdleIncome() { }

    public double GetOfflineRewardValue()
    {
        if (isDebug) DLog.D<MainData>("GetOfflineRewardValue");
        // The field and the key are both zeroed so that a later check does not offer the same
        // absence again. The factors stay, so a repeated call returns the same amount: 2 per
        // second, 20000 seconds capped to 18000 and a multiplier of 0.5 give 18000.
        pastCloseTime = 0;
        CacheUtil.Set("CloseTime", 0);
        if (timeToReward > OfflineCapSeconds) timeToReward = OfflineCapSeconds;
        reward = ips * timeToReward * offlineIncomeMul;
        return reward;
    }

    /// <summary>
    /// Only stored keys go; a running MainData keeps its fields until Initialize, and its next
    /// AddMoney writes the balance back.
    /// </summary>
    public static void ClearGamePP()
    {
        Log.Info("Game PP Cleared");
        foreach (var key in new[] { "CloseTime", "currentLevel", "money", "lastExitTime", "level", "freeSpinsCount", "currentGiftId" })
            SettingsStore.DeleteKey(key);
    }
}
