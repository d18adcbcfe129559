using Tempo.Engine;

namespace Tempo.Game;

public partial class UIManager
{
    /// <summary>The tap-to-play button reaches the game manager; it is looked up when the button fires.</summary>
    partial void InitializeParts()
    {
        var button = tapToStartPanel?.tapToPlayButton;
        if (button == null) Log.Error("UIManager: the tap-to-start panel has no tapToPlayButton to wire");
        else button.onClick.Add(() => GameManager.Instance?.OnClick_TapToStart());
    }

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

    /// <summary>
    /// Configures the player status bar. This game has no status bar yet; once its panel record is in,
    /// this shows or hides it and its areas.
    /// </summary>
    public void SetPlayerStatsPanel(bool isEnabled, bool isShowSettings, bool isShowMoney, bool isShowHealth, bool isShowProgress)
    {
        if (isDebug) DLog.D<UIManager>($"SetPlayerStatsPanel {isEnabled},{isShowSettings},{isShowMoney},{isShowHealth},{isShowProgress}");
    }
}
