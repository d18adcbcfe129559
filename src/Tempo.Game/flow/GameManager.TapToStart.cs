/*
 * Puts up the tap-to-start screen on the manager's first frame and, when the button is tapped,
 * hides it again and hands the start over to the scene's LevelController.
 */
using Tempo.Engine;

namespace Tempo.Game;

public partial class GameManager
{
    protected internal override void OnFirstFrame() => ShowTapToStart();

    /// <summary>The tap-to-play button: hides the tap-to-start screen and starts the loaded level.</summary>
    public void OnClick_TapToStart()
    {
        if (isDebug) DLog.D<GameManager>("OnClick_TapToStart");
        W.services.haptics.Play(HapticPulse.Medium);
        UIManager.Instance?.HideTapToStartPanel(isInstant: true);
        FindFirst<LevelController>()?.StartLevel();
    }

    void ShowTapToStart()
    {
        if (isDebug) DLog.D<GameManager>("ShowTapToStart");
        var ui = UIManager.Instance;
        // A scene without a UI manager goes on with no start screen.
        if (ui == null) return;
        ui.ShowTapToStartPanel();
        ui.SetPlayerStatsPanel(false, false, false, false, false);
    }
}
