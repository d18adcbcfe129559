using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

// The screens: tap-to-start, level reward, level lost and the upgrades bar.
public partial class UIManager
{
    public void ShowTapToStartPanel()
    {
        if (isDebug) DLog.D<UIManager>("ShowTapToStartPanel");
        tapToStartPanel.SetPanelActive(true, false);
    }

    public void HideTapToStartPanel(bool isInstant)
    {
        if (isDebug) DLog.D<UIManager>("HideTapToStartPanel");
        tapToStartPanel.SetPanelActive(false, isInstant);
    }

    public void ShowUpgradePanel()
    {
        if (isDebug) DLog.D<UIManager>("ShowUpgradePanel");
        upgradesPanel.SetPanelActive(true, false);
    }

    public void HideUpgradePanel(bool isInstant)
    {
        if (isDebug) DLog.D<UIManager>("HideUpgradePanel");
        upgradesPanel.SetPanelActive(false, isInstant);
    }

    /// <summary>The level-lost screen; the upgrades bar goes away with its animation.</summary>
    public void ShowGameOverPanel()
    {
        if (isDebug) DLog.D<UIManager>("ShowGameOverPanel");
        levelLosePanel.SetPanelActive(true, false);
        HideUpgradePanel(false);
    }

    public void HideGameOverPanel()
    {
        if (isDebug) DLog.D<UIManager>("HideGameOverPanel");
        levelLosePanel.SetPanelActive(false, false);
    }

    /// <summary>
    /// The level-reward screen: "LEVEL N" and the level's reward from the player data, the x3 button
    /// as the scene has it, and the plain take-reward button only after <paramref name="showNoThanksDelay"/>
    /// seconds (if the panel's object is still active then).
    /// </summary>
    public void ShowLevelRewardPanel(float showNoThanksDelay)
    {
        if (isDebug) DLog.D<UIManager>("ShowLevelRewardPanel");
        var p = levelRewardPanel;
        if (!p.IsPresent())
        {
            // No reward screen to fill, but the upgrades bar still makes way for it.
            HideUpgradePanel(true);
            return;
        }
        p.SetPanelActive(true, false);
        var data = MainData.Instance;
        if (data != null)
        {
            if (Bound(p.levelRewardTitleText, "levelRewardPanel.levelRewardTitleText"))
                p.levelRewardTitleText.text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", data.currentLevel + 1);
            if (Bound(p.levelRewardMoneyText, "levelRewardPanel.levelRewardMoneyText"))
                p.levelRewardMoneyText.text = GenericUI.Money(data.GetLevelRewardValue());
        }
        bool hasButton = Bound(p.levelRewardButton, "levelRewardPanel.levelRewardButton");
        if (hasButton) p.levelRewardButton.sceneObject.SetActive(false);
        HideUpgradePanel(true);
        if (!hasButton) return;
        var button = p.levelRewardButton;
        var panel = p.current;
        CoroutineActions.ExecuteAction(showNoThanksDelay, () =>
        {
            if (panel.IsAlive() && panel.activeInHierarchy && button.IsAlive()) button.sceneObject.SetActive(true);
        });
    }

    public void HideLevelRewardPanel(bool isInstant)
    {
        if (isDebug) DLog.D<UIManager>("HideLevelRewardPanel");
        levelRewardPanel.SetPanelActive(false, isInstant);
    }
}
