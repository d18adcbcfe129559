using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The base of the UI manager: one record per screen panel, each holding its panel object, the
/// panel's animator and the elements code touches. An element's object is named after its field
/// with the first letter upper-cased and sits somewhere below an object named after the panel; the
/// panel object itself is named after the record's type.
/// </summary>
public abstract partial class GeneratedUI : Behaviour
{
    public const string CanvasName = "MainCanvas";

    public SceneObject canvas;
    public TapToStartPanel tapToStartPanel = new();
    public LevelRewardPanel levelRewardPanel = new();
    public LevelLosePanel levelLosePanel = new();
    public PlayerStatusPanel playerStatusPanel = new();
    public UpgradesPanel upgradesPanel = new();

    /// <summary>The five records in linking order.</summary>
    public IEnumerable<PanelRecord> panels
    {
        get
        {
            yield return tapToStartPanel;
            yield return levelRewardPanel;
            yield return levelLosePanel;
            yield return playerStatusPanel;
            yield return upgradesPanel;
        }
    }

    /// <summary>Binds the canvas, then every panel record, by name. Binding twice changes nothing: only
    /// what is still empty is looked for (and reported).</summary>
    [AuthoringOperation("Link all")]
    public void LinkAll()
    {
        var registry = CollectorScript.Instance;
        if (registry == null)
        {
            Log.Error("GeneratedUI: there is no CollectorScript in the scene, so the panels cannot be linked by name.");
            return;
        }
        registry.InitProperty(ref canvas, CanvasName);
        if (!CollectorScript.IsHolding(canvas)) Log.Warning("Cant init canvas");
        foreach (var p in panels) p.Link();
    }

    /// <summary>Every panel back at the canvas's centre, where the game shows it.</summary>
    [AuthoringOperation("Position: game ready")]
    public void PositionGameReady()
    {
        foreach (var p in panels)
            if (p.current.IsAlive()) p.current.node.localPosition = Vector3.Zero;
    }

    /// <summary>The panels side by side, one screen width apart, to look at them all while editing.</summary>
    [AuthoringOperation("Position: side by side")]
    public void PositionEditorOnly()
    {
        var cam = Camera.main;
        int width = cam != null ? cam.pixelWidth : W.input.screenWidth;
        float scale = canvas.IsAlive() ? canvas.node.lossyScale.X : 1f;
        if (scale == 0) scale = 1f;
        int k = 1;
        foreach (var p in panels)
        {
            if (p.current.IsAlive()) p.current.node.localPosition = new Vector3(k * width / scale, 0, 0);
            k++;
        }
    }

    [AuthoringOperation("Show all")]
    public void ShowAllUI() => ScaleFirstChildren(Vector3.One);

    [AuthoringOperation("Hide all")]
    public void HideAllUI() => ScaleFirstChildren(new Vector3(0, 0, 1));

    void ScaleFirstChildren(Vector3 scale)
    {
        foreach (var p in panels)
            if (p.current.IsAlive() && p.current.node.childCount > 0) p.current.node.GetChild(0).localScale = scale;
    }

    /// <summary>
    /// What every panel record shares: its panel object and the panel's animator, linking by name, and
    /// showing and hiding. With an animator the panel shows while its "IsShow" is true (and jumps to
    /// "Idle" when hidden at once); without one, the first child of the panel object is scaled to one or
    /// to nothing. The panel object itself stays active either way.
    /// </summary>
    [Serializable]
    public abstract class PanelRecord
    {
        public SceneObject current;
        public Animator currentAnimator;

        public abstract string panelName { get; }

        /// <summary>Binds the panel, its animator and every element, in table order; logs each that stays empty.</summary>
        public void Link()
        {
            var registry = CollectorScript.Instance;
            if (registry == null)
            {
                Log.Error($"{panelName}: there is no CollectorScript in the scene to link the panel by name.");
                return;
            }
            registry.InitProperty(ref current, panelName);
            if (!CollectorScript.IsHolding(current)) Log.Warning("Cant init current panel");
            registry.InitProperty(ref currentAnimator, panelName);
            if (!CollectorScript.IsHolding(currentAnimator)) Log.Warning(panelName + ": No panel animator found");
            LinkElements(registry);
        }

        protected abstract void LinkElements(CollectorScript registry);

        protected void Bind<T>(CollectorScript registry, ref T field, string elementName, string failure) where T : class
        {
            registry.InitPropertyWhereAnyParentIs(ref field, elementName, panelName);
            if (!CollectorScript.IsHolding(field)) Log.Warning(failure);
        }

        /// <summary>Shows (true) or hides (false) the panel; <paramref name="isInstant"/> matters only when an animator hides it.</summary>
        public void SetPanelActive(bool value, bool isInstant)
        {
            if (currentAnimator.IsAlive())
            {
                if (value) GenericUI.Show(currentAnimator);
                else
                {
                    GenericUI.Hide(currentAnimator);
                    if (isInstant) currentAnimator.Play(PanelAnimation.IdleState);
                }
                return;
            }
            var scale = value ? Vector3.One : Vector3.Zero;
            if (!IsPresent()) return;
            if (current.node.childCount == 0)
            {
                Log.Error($"{panelName}: the panel has no content to scale, so it cannot be {(value ? "shown" : "hidden")}.");
                return;
            }
            current.node.GetChild(0).localScale = scale;
            ScaleAlong(scale);
        }

        [NonSerialized] bool reportedMissing;

        /// <summary>
        /// Whether the scene has this panel. A scene may well do without one of the screens (a tool
        /// scene, a test of the level loop): that is said once, as a warning, and the panel's
        /// operations then do nothing.
        /// </summary>
        public bool IsPresent()
        {
            if (current.IsAlive() || currentAnimator.IsAlive()) return true;
            if (!reportedMissing)
            {
                reportedMissing = true;
                Log.Warning($"{panelName}: this scene has no such panel; showing it, hiding it and filling it do nothing.");
            }
            return false;
        }

        /// <summary>What else scale-based showing scales with the panel's content.</summary>
        protected virtual void ScaleAlong(Vector3 scale) { }

        /// <summary>Whether the panel is up: its "IsShow", or the scale of its content.</summary>
        public bool isShown =>
            currentAnimator.IsAlive() ? currentAnimator.GetBool(PanelAnimation.ShowParameter)
            : current.IsAlive() && current.node.childCount > 0 && current.node.GetChild(0).localScale != Vector3.Zero;
    }

    /// <summary>The tap-to-start screen.</summary>
    [Serializable]
    public sealed class TapToStartPanel : PanelRecord
    {
        public const string PanelName = "TapToStartPanel";
        public override string panelName => PanelName;

        public Image background;
        public Button tapToPlayButton;
        public Text tapToPlayText;

        protected override void LinkElements(CollectorScript r)
        {
            Bind(r, ref background, "Background", "Cant init background");
            Bind(r, ref tapToPlayButton, "TapToPlayButton", "Cant init tapToPlayButton");
            Bind(r, ref tapToPlayText, "TapToPlayText", "Cant init tapToPlayText");
        }

        protected override void ScaleAlong(Vector3 scale)
        {
            if (background.IsAlive()) background.node.localScale = scale;
        }
    }

    /// <summary>The level-reward screen.</summary>
    [Serializable]
    public sealed class LevelRewardPanel : PanelRecord
    {
        public const string PanelName = "LevelRewardPanel";
        public override string panelName => PanelName;

        public Image background;
        public Image mainArea;
        public Image rewardLevelImage;
        public Image moneyImage;
        public Button levelRewardX3Button;
        public Button levelRewardButton;
        public Text levelRewardTitleText;
        public Text levelRewardTitleText_2;
        public Text levelRewardMoneyText;
        public Text levelRewardX3Text;

        protected override void LinkElements(CollectorScript r)
        {
            Bind(r, ref background, "Background", "Cant init background");
            Bind(r, ref mainArea, "MainArea", "Cant init mainArea");
            Bind(r, ref rewardLevelImage, "RewardLevelImage", "Cant init rewardLevelImage");
            Bind(r, ref moneyImage, "MoneyImage", "Cant init moneyImage");
            Bind(r, ref levelRewardX3Button, "LevelRewardX3Button", "Cant init levelRewardX3Button");
            Bind(r, ref levelRewardButton, "LevelRewardButton", "Cant init levelRewardButton");
            Bind(r, ref levelRewardTitleText, "LevelRewardTitleText", "Cant init levelRewardTitleText");
            Bind(r, ref levelRewardTitleText_2, "LevelRewardTitleText_2", "Cant init levelRewardTitleText_2");
            Bind(r, ref levelRewardMoneyText, "LevelRewardMoneyText", "Cant init levelRewardMoneyText");
            Bind(r, ref levelRewardX3Text, "LevelRewardX3Text", "Cant init levelRewardX3Text");
        }

        protected override void ScaleAlong(Vector3 scale)
        {
            if (background.IsAlive()) background.node.localScale = scale;
        }
    }

    /// <summary>The level-lost screen.</summary>
    [Serializable]
    public sealed class LevelLosePanel : PanelRecord
    {
        public const string PanelName = "LevelLosePanel";
        public override string panelName => PanelName;

        public Button levelLoseRespawnButton;
        public Button levelLoseRestartButton;
        public Text levelLoseTitleText;
        public Text levelLoseMoneyText;
        public Text levelLoseRespawnText;
        public Text levelLoseRestartText;

        protected override void LinkElements(CollectorScript r)
        {
            Bind(r, ref levelLoseRespawnButton, "LevelLoseRespawnButton", "Cant init levelLoseRespawnButton");
            Bind(r, ref levelLoseRestartButton, "LevelLoseRestartButton", "Cant init levelLoseRestartButton");
            Bind(r, ref levelLoseTitleText, "LevelLoseTitleText", "Cant init levelLoseTitleText");
            Bind(r, ref levelLoseMoneyText, "LevelLoseMoneyText", "Cant init levelLoseMoneyText");
            Bind(r, ref levelLoseRespawnText, "LevelLoseRespawnText", "Cant init levelLoseRespawnText");
            Bind(r, ref levelLoseRestartText, "LevelLoseRestartText", "Cant init levelLoseRestartText");
        }
    }

    /// <summary>The player status bar: money, settings, health and progress areas.</summary>
    [Serializable]
    public sealed class PlayerStatusPanel : PanelRecord
    {
        public const string PanelName = "PlayerStatusPanel";
        public override string panelName => PanelName;

        public SceneObject moneyArea;
        public SceneObject settingsArea;
        public SceneObject vibrationParent;
        public SceneObject healthArea;
        public SceneObject progressArea;
        public SceneObject progressCircle;
        public Image playerDamageImage;
        public Image moneyIcon;
        public Image healthIcon;
        public Image progressBg;
        public Image progressFill;
        public Image progressOutline;
        public Image progressCircleOutline;
        public Image progressCircleGoal;
        public Button settingsAnimation;
        public Button settingsButton;
        public Text moneyText;
        public Text healthText;
        /// <summary>The level counter ("LEVEL N"); this game's own addition to the bar.</summary>
        public Text levelText;

        protected override void LinkElements(CollectorScript r)
        {
            Bind(r, ref moneyArea, "MoneyArea", "Cant init moneyArea");
            Bind(r, ref settingsArea, "SettingsArea", "Cant init settingsArea");
            Bind(r, ref vibrationParent, "VibrationParent", "Cant init vibrationParent");
            Bind(r, ref healthArea, "HealthArea", "Cant init healthArea");
            Bind(r, ref progressArea, "ProgressArea", "Cant init progressArea");
            Bind(r, ref progressCircle, "ProgressCircle", "Cant init progressCircle");
            Bind(r, ref playerDamageImage, "PlayerDamageImage", "Cant init playerDamageImage");
            Bind(r, ref moneyIcon, "MoneyIcon", "Cant init moneyIcon");
            Bind(r, ref healthIcon, "HealthIcon", "Cant init healthIcon");
            Bind(r, ref progressBg, "ProgressBg", "Cant init progressBg");
            Bind(r, ref progressFill, "ProgressFill", "Cant init progressFill");
            Bind(r, ref progressOutline, "ProgressOutline", "Cant init progressOutline");
            Bind(r, ref progressCircleOutline, "ProgressCircleOutline", "Cant init progressCircleOutline");
            Bind(r, ref progressCircleGoal, "ProgressCircleGoal", "Cant init progressCircleGoal");
            Bind(r, ref settingsAnimation, "SettingsAnimation", "Cant init settingsAnimation");
            Bind(r, ref settingsButton, "SettingsButton", "Cant init settingsButton");
            Bind(r, ref moneyText, "MoneyText", "Cant init moneyText");
            Bind(r, ref healthText, "HealthText", "Cant init healthText");
            Bind(r, ref levelText, "LevelText", "Cant init levelText");
        }
    }

    /// <summary>The upgrades bar: amount, move and earnings.</summary>
    [Serializable]
    public sealed class UpgradesPanel : PanelRecord
    {
        public const string PanelName = "UpgradesPanel";
        public override string panelName => PanelName;

        public SceneObject horizontal;
        public Image amountUpgradePricePanel;
        public Image moveUpgradePricePanel;
        public Image earningsUpgradePricePanel;
        public Button amountUpgradeButton;
        public Button moveUpgradeButton;
        public Button earningsUpgradeButton;
        public Text amountUpgradeCostText;
        public Text amountUpgradeLevelText;
        public Text amountUpgradeNameText;
        public Text moveUpgradeCostText;
        public Text moveUpgradeLevelText;
        public Text moveUpgradeNameText;
        public Text earningsUpgradeCostText;
        public Text earningsUpgradeLevelText;
        public Text earningsUpgradeNameText;

        protected override void LinkElements(CollectorScript r)
        {
            Bind(r, ref horizontal, "Horizontal", "Cant init horizontal");
            Bind(r, ref amountUpgradePricePanel, "AmountUpgradePricePanel", "Cant init amountUpgradePricePanel");
            Bind(r, ref moveUpgradePricePanel, "MoveUpgradePricePanel", "Cant init moveUpgradePricePanel");
            Bind(r, ref earningsUpgradePricePanel, "EarningsUpgradePricePanel", "Cant init earningsUpgradePricePanel");
            Bind(r, ref amountUpgradeButton, "AmountUpgradeButton", "Cant init amountUpgradeButton");
            Bind(r, ref moveUpgradeButton, "MoveUpgradeButton", "Cant init moveUpgradeButton");
            Bind(r, ref earningsUpgradeButton, "EarningsUpgradeButton", "Cant init earningsUpgradeButton");
            Bind(r, ref amountUpgradeCostText, "AmountUpgradeCostText", "Cant init amountUpgradeCostText");
            Bind(r, ref amountUpgradeLevelText, "AmountUpgradeLevelText", "Cant init amountUpgradeLevelText");
            Bind(r, ref amountUpgradeNameText, "AmountUpgradeNameText", "Cant init amountUpgradeNameText");
            Bind(r, ref moveUpgradeCostText, "MoveUpgradeCostText", "Cant init moveUpgradeCostText");
            Bind(r, ref moveUpgradeLevelText, "MoveUpgradeLevelText", "Cant init moveUpgradeLevelText");
            Bind(r, ref moveUpgradeNameText, "MoveUpgradeNameText", "Cant init moveUpgradeNameText");
            Bind(r, ref earningsUpgradeCostText, "EarningsUpgradeCostText", "Cant init earningsUpgradeCostText");
            Bind(r, ref earningsUpgradeLevelText, "EarningsUpgradeLevelText", "Cant init earningsUpgradeLevelText");
            Bind(r, ref earningsUpgradeNameText, "EarningsUpgradeNameText", "Cant init earningsUpgradeNameText");
        }
    }
}
