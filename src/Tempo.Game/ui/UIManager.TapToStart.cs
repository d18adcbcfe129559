using Tempo.Engine;

namespace Tempo.Game;

public partial class UIManager
{
    /// <summary>The tap-to-play button reaches the game manager; it is looked up when the button fires.
    /// A manager without the panel (a tool scene, a test) has nothing to wire; showing the panel then says so.</summary>
    partial void InitializeParts()
    {
        tapToStartPanel?.tapToPlayButton?.onClick.Add(() => GameManager.Instance?.OnClick_TapToStart());
    }

    public void ShowTapToStartPanel()
    {
        if (isDebug) DLog.D<UIManager>("ShowTapToStartPanel");
        if (TapToStartBound()) tapToStartPanel.SetPanelActive(true, false);
    }

    public void HideTapToStartPanel(bool isInstant)
    {
        if (isDebug) DLog.D<UIManager>("HideTapToStartPanel");
        if (TapToStartBound()) tapToStartPanel.SetPanelActive(false, isInstant);
    }

    bool TapToStartBound()
    {
        if (tapToStartPanel?.current != null) return true;
        Log.Error("UIManager: the tap-to-start panel is not bound (no \"TapToStartPanel\" object)");
        return false;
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
