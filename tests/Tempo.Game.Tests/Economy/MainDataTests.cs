/*
 * Specifies the player's saved progress: loading with defaults, money and its change event, level
 * and mini-game rewards, and income earned while the game was closed. Most tests seed the
 * in-memory settings store, call Place to load from it, act on MainData, then check its fields,
 * the store and the debug log. The order matters, since loading happens during placement, before
 * any frame is stepped. Frames are stepped where work is deferred, as with the money event and the
 * offline check. Rewards also pass through ShowAds, GameManager and UIManager, which Place puts on
 * the same object.
 */
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Economy;

public class MainDataTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case starts with its own scenario
    /// and store.
    /// </summary>
    readonly Scenario s = new();
    MemorySettingsStore store => s.settings;

    /// <summary>
    /// The configure action runs before the object enters the world, because loading reads fields
    /// such as startWithMoney and clearSettingsStoreOnStart during placement. No step is taken
    /// here, so the first money event is still pending when the test gets the object.
    /// </summary>
    MainData Place(Action<MainData> configure = null)
    {
        var go = new SceneObject("MainData");
        var data = go.Add<MainData>();
        configure?.Invoke(data);
        go.Add<ShowAds>();
        go.Add<GameManager>();
        go.Add<UIManager>();
        s.world.Place(go);
        return data;
    }

    [Fact]
    public void First_start_with_nothing_stored_loads_defaults_and_writes_nothing()
    {
        var data = Place();
        Assert.Equal(200.0, data.money);
        Assert.Equal(0, data.currentLevel);
        Assert.Equal(0, data.netUpgradeLevel + data.earningUpgradeLevel + data.speedUpgradeLevel);
        Assert.Equal(GameState.TapToStartWindow, data.gameState);
        Assert.True(data.isVibration);   // read by the game manager, true when nothing is stored
        // Loading must leave absent keys absent: a default is used in memory but is not written
        // back.
        Assert.False(store.HasKey("money"));
        Assert.False(store.HasKey("currentLevel"));
        Assert.False(store.HasKey("isVibration"));
    }

    [Fact]
    public void Start_with_money_opens_at_8000_and_stored_progress_wins_over_defaults()
    {
        Assert.Equal(8000.0, Place(d => d.startWithMoney = true).money);

        // A second scenario with stored progress, so the same startWithMoney flag now meets a
        // saved balance and has to lose to it.
        var next = new Scenario();
        next.settings.SetText("money", "1234.5");
        next.settings.SetInt("currentLevel", 7);
        next.settings.SetInt("netUpgradeLevel", 1);
        next.settings.SetInt("earningUpgradeLevel", 2);
        next.settings.SetInt("speedUpgradeLevel", 3);
        var go = new SceneObject("MainData");
        var data = go.Add<MainData>();
        data.startWithMoney = true;
        next.world.Place(go);
        Assert.Equal(1234.5, data.money);
        Assert.Equal(7, data.currentLevel);
        Assert.Equal((1, 2, 3), (data.netUpgradeLevel, data.earningUpgradeLevel, data.speedUpgradeLevel));
        Assert.Equal(1.0f, data.netEffect);
        Assert.Equal(1.9f, data.moveEffect, 5);
        Assert.Equal(90f, data.earningEffect);
        Assert.Equal(90f, data.GetEarningsValue());
        // The level index is stored from zero, but this parameter counts from one, so index 7 is
        // given as 8.
        Assert.Equal(8, MainData.GetStandartParameters()["Level Number"]);
    }

    [Fact]
    public void Bad_stored_money_still_starts_the_game_with_the_default_balance()
    {
        store.SetText("money", "lots");
        var data = Place();
        Assert.Equal(200.0, data.money);
        Assert.Contains(s.log.Errors, e => e.Contains("\"money\"") && e.Contains("\"lots\""));
        // The unreadable text stays in the store until the next change of money, which overwrites
        // it with the default plus that change, 200 + 5 = 205.
        Assert.Equal("lots", store.GetText("money"));
        data.AddMoney(5);
        Assert.Equal("205", store.GetText("money"));
    }

    [Fact]
    public void Money_changes_are_stored_at_once_and_announced_once_on_the_next_frame()
    {
        var data = Place();
        int raised = 0;
        data.OnMoneyChangeEvent.Add(() => raised++);
        s.Step();
        Assert.Equal(1, raised);          // pending from the start
        s.Step();
        Assert.Equal(1, raised);

        // Two changes in one frame reach the store and the cache at once, 200 + 50 + 50 = 300, but
        // share a single event on the next step.
        data.AddMoney(50);
        data.AddMoney(50);
        Assert.Equal("300", store.GetText("money"));
        Assert.Equal(300.0, CacheUtil.Get("money", 0.0));
        Assert.Equal(1, raised);
        s.Step();
        Assert.Equal(2, raised);
        s.Step(3);
        Assert.Equal(2, raised);

        data.AddMoney(-1000);
        // The balance has no lower limit: 300 - 1000 gives -700.
        Assert.Equal(-700.0, data.money);
    }

    [Fact]
    public void A_change_made_while_announcing_is_announced_on_the_following_frame()
    {
        var data = Place();
        int raised = 0;
        // The listener changes money on its first call only, otherwise each event would cause
        // another. The change made during the event must stay pending for the second step and not
        // be lost when the first event ends.
        data.OnMoneyChangeEvent.Add(() => { if (++raised == 1) data.AddMoney(1); });
        s.Step();
        s.Step();
        Assert.Equal(2, raised);
        Assert.Equal(201.0, data.money);
    }

    [Theory]
    [InlineData(0, 600.0)]
    [InlineData(1, 660.0)]
    [InlineData(3, 780.0)]
    [InlineData(10, 1200.0)]
    public void Plain_level_reward_grows_ten_percent_of_the_base_per_level(int level, double expected)
    {
        store.SetInt("currentLevel", level);
        var data = Place();
        GameManager.isDebug = true;
        data.TryAddLevelReward(false);
        // The reward is 600 × (1 + 0.1 × level), on top of the opening 200: level 3 gives 600 ×
        // 1.3 = 780 and a balance of 980. Passing false pays at once, with no advertisement and no
        // step.
        Assert.Equal(200.0 + expected, data.money, 3);
        Assert.Equal(1, s.log.Count("GameManager: OnEvent_LevelRewardRecieved"));
    }

    [Fact]
    public void Reward_values_are_single_precision_widened()
    {
        store.SetInt("currentLevel", 7);
        var data = Place(d => { d.baseLevelReward = 333.3f; d.baseMiniGameReward = 100; d.nextMiniGameRewardPercent = 0.25f; });
        // The product is worked out in float and only then widened. Working in double would give
        // other last digits, and this comparison has no tolerance.
        Assert.Equal((double)(333.3f * (0.1f * 7 + 1f)), data.GetLevelRewardValue());
        // The mini-game uses its own base and growth: 100 × (0.25 × 7 + 1) = 275.
        Assert.Equal(275.0, data.GetMiniGameRewardValue());
        Assert.Equal(data.GetLevelRewardValue(), data.GetRewardText(RewardType.Level));
        Assert.Equal(275.0, data.GetRewardText(RewardType.MiniGame));
        // A value outside the enum yields 0 and does not throw.
        Assert.Equal(0.0, data.GetRewardText((RewardType)9));
    }

    [Fact]
    public void Tripled_reward_waits_for_the_advertisement_and_is_paid_only_if_it_succeeds()
    {
        var data = Place();
        GameManager.isDebug = true;
        ShowAds.isDebug = true;
        MainData.isDebug = true;
        data.TryAddLevelReward(true);
        data.TryAddMinigameReward(true);
        // Ten frames pass without a callback, so nothing may be paid, logged as received or
        // announced in the meantime.
        s.Step(10);
        Assert.Equal(200.0, data.money);
        Assert.Equal(0, s.log.Count("OnEvent_LevelRewardRecieved"));
        // Both requests use the same placement name, the mini-game one included, hence the count
        // of 2.
        Assert.Equal(2, s.log.Count("ShowAds: ShowRewardAd level_reward_x3"));
        Assert.Equal(1, s.log.Count("MainData: TryAddLevelReward True"));
        Assert.Equal(1, s.log.Count("MainData: TryAddMinigameReward True"));
        Assert.Equal(0, s.log.Count("RewardRecieved"));

        var ads = ShowAds.Instance;
        Assert.Null(ads.failureCallback);
        // One call pays both requests, so the second must have been added to the callback and not
        // have replaced the first. They pay in the order asked: 200 + 600 × 3 = 2000, then 2000 +
        // 1800 = 3800.
        ads.successCallback();          // what a connected advertising service would do, for both requests
        Assert.Equal(200.0 + 1800 + 1800, data.money);
        // The level event comes once although two rewards were paid, because the mini-game reward
        // does not raise it.
        Assert.Equal(1, s.log.Count("OnEvent_LevelRewardRecieved"));
        Assert.Equal(2, s.log.Count("MainData: RewardRecieved True"));
        Assert.Equal(1, s.log.Count("MainData: MainData.GetReward(Level,3,money:200</color>"));
        Assert.Equal(1, s.log.Count("MainData: MainData.GetReward(MiniGame,3,money:2000</color>"));
    }

    [Fact]
    public void Debug_lines_of_paying()
    {
        var data = Place();
        MainData.isDebug = true;
        data.TryAddLevelReward(false);
        data.TryAddMinigameReward(false);
        // The money in each GetReward line is the balance before that reward is added: 200 for the
        // first and 800 for the second, after the level reward of 600.
        Assert.Equal(new[]
        {
            "<color=#000000>MainData: TryAddLevelReward False</color>",
            "<color=#000000>MainData: RewardRecieved False</color>",
            "<color=#000000>MainData: MainData.GetReward(Level,1,money:200</color>",
            "<color=#000000>MainData: TryAddMinigameReward False</color>",
            "<color=#000000>MainData: RewardRecieved False</color>",
            "<color=#000000>MainData: MainData.GetReward(MiniGame,1,money:800</color>",
        }, s.log.Texts().ToArray());
    }

    [Fact]
    public void IncreaceLevel_stores_the_new_index_and_tells_the_interface()
    {
        store.SetInt("currentLevel", 4);
        var data = Place();
        UIManager.isDebug = true;
        data.IncreaceLevel();
        Assert.Equal(5, data.currentLevel);
        Assert.Equal(5, store.GetInt("currentLevel"));
        Assert.Equal(1, s.log.Count("UIManager: UpdateCurrentLevel"));
    }

    /// <summary>
    /// The limit is strict: exactly 120 seconds away opens nothing, 121 does.
    /// </summary>
    [Theory]
    [InlineData(120, false)]
    [InlineData(121, true)]
    public void Offline_check_opens_the_bonus_panel_only_after_more_than_two_minutes(int secondsAway, bool opens)
    {
        var data = Place(d => d.incomePerSecond = () => 2.5);
        GameManager.isDebug = true;
        UIManager.isDebug = true;
        int now = (int)((IWallClock)s.wallClock).UnixSeconds;
        store.SetInt("CloseTime", now - secondsAway);

        data.OpenOfflinePanel();
        // The two times are taken at the call itself, while income is evaluated and the panel
        // opened after a short delay: not yet at 0.35 s, done by 0.45 s.
        Assert.Equal(now - secondsAway, data.pastCloseTime);
        Assert.Equal(now, data.nowTime);
        s.StepSeconds(0.35f);
        Assert.Equal(0, s.log.Count("OnEvent_OpenOfflineBonusPanel"));
        s.StepSeconds(0.1f);
        Assert.Equal(2.5, data.ips);
        Assert.Equal(secondsAway, data.timeToReward);
        Assert.Equal(opens ? 1 : 0, s.log.Count("GameManager: OnEvent_OpenOfflineBonusPanel"));
        Assert.Equal(opens ? 1 : 0, s.log.Count("UIManager: ShowOfflineBonusPanel"));
    }

    [Fact]
    public void Offline_check_without_income_or_close_time_opens_nothing()
    {
        var data = Place();
        GameManager.isDebug = true;
        // 5000 seconds is far beyond the two minutes, so the missing income source alone keeps the
        // panel shut.
        store.SetInt("CloseTime", (int)((IWallClock)s.wallClock).UnixSeconds - 5000);
        data.OpenOfflinePanel();
        s.StepSeconds(1);
        Assert.Equal(0, s.log.Count("OnEvent_OpenOfflineBonusPanel"));

        store.DeleteKey("CloseTime");
        data.incomePerSecond = () => 1;
        data.OpenOfflinePanel();
        // The fallback of -1 tells an absent key from a stored zero: the check itself has written
        // 0. A zero close time must count as none, or the absence would look decades long.
        Assert.Equal(0, store.GetInt("CloseTime", -1));
        s.StepSeconds(1);
        Assert.Equal(0, s.log.Count("OnEvent_OpenOfflineBonusPanel"));
    }

    [Fact]
    public void Offline_reward_consumes_the_close_time_and_caps_at_five_hours()
    {
        var data = Place(d => d.offlineIncomeMul = 2);
        UIManager.isDebug = true;
        store.SetInt("CloseTime", 12345);
        data.pastCloseTime = 12345;
        data.ips = 0.5;
        data.timeToReward = 20000;

        // Asking for the offline text also changes state. It cuts timeToReward from 20000 to 18000
        // seconds, which is five hours, clears the close time in memory and in the store, and
        // returns 0.5 × 18000 × 2 = 18000.
        Assert.Equal(18000.0, data.GetRewardText(RewardType.Offline));
        Assert.Equal(18000, data.timeToReward);
        Assert.Equal(0, data.pastCloseTime);
        Assert.Equal(0, store.GetInt("CloseTime"));

        data.timeToReward = 100;
        double before = data.money;
        data.ips = 3;
        data.AddReward(RewardType.Offline, 2);
        // Income 3 × 100 seconds × offlineIncomeMul 2 × the reward multiplier 2 adds 1200. Paying
        // also hides the panel.
        Assert.Equal(before + 3 * 100 * 2 * 2, data.money);
        Assert.Equal(1, s.log.Count("UIManager: HideOfflineBonusPanel"));
    }

    [Fact]
    public void Clearing_on_start_deletes_progress_keys_before_loading()
    {
        foreach (var key in new[] { "CloseTime", "currentLevel", "lastExitTime", "level", "freeSpinsCount", "currentGiftId" }) store.SetInt(key, 3);
        store.SetText("money", "5000");
        store.SetInt("netUpgradeLevel", 2);
        // The vibration setting and the upgrade level are not among the cleared keys, so they must
        // survive and be loaded as stored.
        store.SetInt("isVibration", 0);

        var data = Place(d => d.clearSettingsStoreOnStart = true);

        Assert.Contains("Caution! Settings Store Cleared!", s.log.Errors);
        Assert.Contains("Game PP Cleared", s.log.Texts(LogLevel.Info));
        foreach (var key in new[] { "CloseTime", "currentLevel", "money", "lastExitTime", "level", "freeSpinsCount", "currentGiftId" })
            Assert.False(store.HasKey(key), key);
        // The default 200, not the stored 5000, shows that clearing came before loading.
        Assert.Equal(200.0, data.money);
        Assert.Equal(0, data.currentLevel);
        Assert.Equal(2, data.netUpgradeLevel);
        Assert.False(data.isVibration);
    }

    [Fact]
    public void A_second_MainData_removes_itself()
    {
        var first = Place();
        var other = s.Spawn<MainData>("Other");
        s.Step();
        Assert.False(other.sceneObject.IsAlive());
        Assert.Same(first, MainData.Instance);
    }
}
