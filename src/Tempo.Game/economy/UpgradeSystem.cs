using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Sells the three upgrades (amount, move, earnings) for money. A level L costs
/// (L × 0.1 + 1) × (L × 100 + 100); a type with level count M can be raised while L + 1 &lt; M.
/// The upgrades bar's buttons buy, and while the bar is open they are restyled every frame: price,
/// next level, and whether the player can afford it, or the maximum once it is reached.
/// </summary>
public sealed class UpgradeSystem : Behaviour
{
    public const int LookAffordable = 0;
    public const int LookTooExpensive = 1;
    public const int LookMax = 2;
    public const int PriceSlot = 0;
    public const int LevelSlot = 1;

    static readonly UpgradeType[] Types = { UpgradeType.Net, UpgradeType.Speed, UpgradeType.Earning };

    static UpgradeSystem _instance;

    static UpgradeSystem() => ClassState.Register(() => _instance = null);

    public bool isDebug;
    public Color debugColor;
    public Button netUpgradeButton;
    public Button speedUpgradeButton;
    public Button earningUpgradeButton;
    public bool isPanelOpened;
    /// <summary>The bar opens when the tap-to-start screen comes up and closes when it goes (a scene setting).</summary>
    public bool showWithTapToStart;
    public UpgradeType lastBuyedUpgrade;
    public bool isButtonOutlooksInitialized;
    public List<ButtonOutlook> buttonOutlooks;
    Listeners<bool> _onSetActiveEvent;

    /// <summary>Raised with true when the bar is opened and false when it is closed.</summary>
    public Listeners<bool> OnSetActiveEvent => _onSetActiveEvent ??= new Listeners<bool>();

    public static UpgradeSystem Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<UpgradeSystem>();
        _instance?.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    public void Initialize()
    {
        if (isDebug) Trace("UpgradeSystem.DebugEnabled");
        InitUI();
        enabled = true;
    }

    void InitUI()
    {
        if (isDebug) Trace("InitUI");
        var panel = UIManager.Instance?.upgradesPanel;
        if (panel == null) return;
        netUpgradeButton = panel.amountUpgradeButton;
        speedUpgradeButton = panel.moveUpgradeButton;
        earningUpgradeButton = panel.earningsUpgradeButton;
        OnSetActiveEvent.Add(value => panel.SetPanelActive(value, false));
        netUpgradeButton?.onClick.Add(() => OnClick_UpgradeButton(UpgradeType.Net));
        speedUpgradeButton?.onClick.Add(() => OnClick_UpgradeButton(UpgradeType.Speed));
        earningUpgradeButton?.onClick.Add(() => OnClick_UpgradeButton(UpgradeType.Earning));
    }

    public void ShowPanel()
    {
        if (isDebug) Trace("Show panel");
        isPanelOpened = true;
        OnSetActiveEvent.Invoke(true);
    }

    public void HidePanel()
    {
        if (isDebug) Trace("Hide panel");
        isPanelOpened = false;
        OnSetActiveEvent.Invoke(false);
    }

    // ------------------------------------------------------------------ levels and prices

    public int GetLevel(UpgradeType upgradeType)
    {
        var data = MainData.Instance;
        if (data == null) return 0;
        return upgradeType switch
        {
            UpgradeType.Net => data.netUpgradeLevel,
            UpgradeType.Speed => data.speedUpgradeLevel,
            UpgradeType.Earning => data.earningUpgradeLevel,
            _ => 0,
        };
    }

    public int GetMaxLevel(UpgradeType upgradeType)
    {
        var data = MainData.Instance;
        if (data == null) return 0;
        return upgradeType switch
        {
            UpgradeType.Net => data.maxNetUpgradeLevel,
            UpgradeType.Speed => data.maxSpeedUpgradeLevel,
            UpgradeType.Earning => data.maxEarningUpgradeLevel,
            _ => 0,
        };
    }

    public static string KeyOf(UpgradeType upgradeType) => upgradeType switch
    {
        UpgradeType.Net => "netUpgradeLevel",
        UpgradeType.Speed => "speedUpgradeLevel",
        UpgradeType.Earning => "earningUpgradeLevel",
        _ => null,
    };

    public bool IsMaxLevel(UpgradeType upgradeType) => GetLevel(upgradeType) + 1 >= GetMaxLevel(upgradeType);

    /// <summary>The price of the next level, worked out in single precision as shown to the player.</summary>
    public double GetUpgradeCost(UpgradeType upgradeType) => CostAt(GetLevel(upgradeType));

    public static double CostAt(int level)
    {
        float l = level;
        float price = (l * 0.1f + 1f) * (l * 100f + 100f);
        return price;
    }

    public bool IsEnoughMoney(UpgradeType upgradeType)
    {
        var data = MainData.Instance;
        return data != null && GetUpgradeCost(upgradeType) <= data.money;
    }

    public bool IsCanBuy(UpgradeType upgradeType) => IsEnoughMoney(upgradeType) && GetLevel(upgradeType) + 1 < GetMaxLevel(upgradeType);

    // ------------------------------------------------------------------ buying

    public void OnClick_UpgradeButton(UpgradeType upgradeType)
    {
        if (isDebug) Trace("OnClick_UpgradeButton " + upgradeType);
        TryBuyUpgrade(upgradeType);
    }

    public void TryBuyUpgrade(UpgradeType upgradeType)
    {
        if (!IsCanBuy(upgradeType)) return;
        // The price and the level are saved as one step: a kill between them would lose the price.
        SettingsStore.WriteTogether(() =>
        {
            TakeMoney(upgradeType);
            AddLevel(upgradeType, 1);
        });
        lastBuyedUpgrade = upgradeType;
        GameManager.Instance?.OnEvent_UpgradeBuyed();
    }

    public void TakeMoney(UpgradeType upgradeType) => MainData.Instance?.AddMoney(-GetUpgradeCost(upgradeType));

    public void AddLevel(UpgradeType upgradeType, int count)
    {
        var data = MainData.Instance;
        var key = KeyOf(upgradeType);
        if (data == null || key == null) return;
        int level;
        switch (upgradeType)
        {
            case UpgradeType.Net: level = data.netUpgradeLevel += count; break;
            case UpgradeType.Speed: level = data.speedUpgradeLevel += count; break;
            default: level = data.earningUpgradeLevel += count; break;
        }
        CacheUtil.Set(key, level);
    }

    /// <summary>One level up without paying.</summary>
    public void Upgrade(UpgradeType upgradeType) => AddLevel(upgradeType, 1);

    // ------------------------------------------------------------------ looks

    protected internal override void OnFrame()
    {
        if (showWithTapToStart) FollowTapToStart();
        if (isPanelOpened) RefreshLooks();
    }

    GameManager.OnChangeBool<bool> tapToStartShown;

    void FollowTapToStart()
    {
        tapToStartShown ??= new GameManager.OnChangeBool<bool>
        {
            Value = static () => UIManager.Instance?.tapToStartPanel.isShown == true,
            onChangeEvent = shown => { if (shown) ShowPanel(); else HidePanel(); },
        };
        tapToStartShown.Update();
    }

    /// <summary>Restyles the three buttons: price and next level with an affordable or too-expensive
    /// look, or the maximum level with its own look.</summary>
    public void RefreshLooks()
    {
        if (!isButtonOutlooksInitialized && !InitOutlooks()) return;
        for (int i = 0; i < Types.Length; i++)
        {
            var t = Types[i];
            var look = buttonOutlooks[i];
            int level = GetLevel(t), max = GetMaxLevel(t);
            if (level + 1 < max)
            {
                look.ChangeCurrentOutlookText(PriceSlot, PriceText(level));
                look.ChangeCurrentOutlookText(LevelSlot, LevelText(level + 1));
                look.SetOutlook(IsEnoughMoney(t) ? LookAffordable : LookTooExpensive, false);
            }
            else
            {
                look.ChangeCurrentOutlookText(LevelSlot, MaxText(max));
                look.SetOutlook(LookMax, false);
            }
        }
    }

    // The texts change only when a level does: each is made once per number, not every frame.
    readonly Dictionary<int, string> priceTexts = new(), levelTexts = new(), maxTexts = new();
    string PriceText(int level) => priceTexts.TryGetValue(level, out var s) ? s
        : priceTexts[level] = Utility.FormatK(CostAt(level), "N0", 1000, 1000, false, true) ?? "";
    string LevelText(int n) => levelTexts.TryGetValue(n, out var s) ? s : levelTexts[n] = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", n);
    string MaxText(int n) => maxTexts.TryGetValue(n, out var s) ? s : maxTexts[n] = string.Format(CultureInfo.InvariantCulture, "MAX {0}", n);

    bool reportedMissingLooks;

    bool InitOutlooks()
    {
        var buttons = new[] { netUpgradeButton, speedUpgradeButton, earningUpgradeButton };
        var looks = new List<ButtonOutlook>(3);
        foreach (var b in buttons)
        {
            var look = b.IsAlive() ? b.Get<ButtonOutlook>() : null;
            if (look == null)
            {
                // Said once; the bar keeps its looks until the scene gives every button its own.
                if (!reportedMissingLooks) Log.Error("UpgradeSystem: the upgrades bar needs its three buttons, each with a ButtonOutlook.");
                reportedMissingLooks = true;
                return false;
            }
            looks.Add(look);
        }
        buttonOutlooks = looks;
        isButtonOutlooksInitialized = true;
        return true;
    }

    void Trace(string text) => DLog.D<UpgradeSystem>(text, debugColor);
}
