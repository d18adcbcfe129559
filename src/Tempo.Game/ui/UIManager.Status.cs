using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

// The player status bar: its areas, the progress fill, the level counter and the damage blink.
public partial class UIManager
{
    /// <summary>The routine slot of the progress fill (a new fill replaces the running one).</summary>
    public const int ProgressRoutineId = 0;

    /// <summary>Shows or hides (at once) the status bar, and switches its settings, money, health and progress areas.</summary>
    public void SetPlayerStatsPanel(bool isEnabled, bool isShowSettings, bool isShowMoney, bool isShowHealth, bool isShowProgress)
    {
        if (isDebug) DLog.D<UIManager>($"SetPlayerStatsPanel {isEnabled},{isShowSettings},{isShowMoney},{isShowHealth},{isShowProgress}");
        var p = playerStatusPanel;
        if (!p.IsPresent()) return;
        p.SetPanelActive(isEnabled, true);
        SetArea(p.settingsArea, isShowSettings, "playerStatusPanel.settingsArea");
        SetArea(p.moneyArea, isShowMoney, "playerStatusPanel.moneyArea");
        SetArea(p.healthArea, isShowHealth, "playerStatusPanel.healthArea");
        SetArea(p.progressArea, isShowProgress, "playerStatusPanel.progressArea");
        if (isEnabled && MainData.Instance is MainData data) ShowLevel(data.currentLevel);
        if (isShowProgress) UpdateProgress();
    }

    static void SetArea(SceneObject area, bool value, string what)
    {
        if (Bound(area, what)) area.SetActive(value);
    }

    sealed class ProgressFill
    {
        public bool filling = true;
        public float target = 1f;
    }

    /// <summary>Fills the progress bar towards full, a frame-time share of the rest each frame, until it is within 0.01 of it.</summary>
    public void UpdateProgress()
    {
        var fill = playerStatusPanel.progressFill;
        if (!playerStatusPanel.IsPresent() || !Bound(fill, "playerStatusPanel.progressFill")) return;
        var state = new ProgressFill();
        CoroutineActions.DoActionUntilConditionIsTrue(ProgressRoutineId, () => state.filling, () =>
        {
            if (!fill.IsAlive()) { state.filling = false; return; }
            float f = fill.fillAmount;
            float t = Math.Clamp(World.Current.clock.frameTime, 0f, 1f);
            fill.fillAmount = f + (state.target - f) * t;
            if (MathF.Abs(state.target - fill.fillAmount) < 0.01f) state.filling = false;
        });
    }

    /// <summary>Plays the damage image's "Blink" from its start (again, if it is playing).</summary>
    public void BlinkDamage()
    {
        if (isDebug) DLog.D<UIManager>("BlinkDamage");
        var image = playerStatusPanel.playerDamageImage;
        if (!playerStatusPanel.IsPresent() || !Bound(image, "playerStatusPanel.playerDamageImage")) return;
        var animator = image.Get<Animator>();
        if (animator == null)
        {
            Log.Error("UIManager: the damage image has no animator to play \"Blink\" on.");
            return;
        }
        animator.Play(PanelAnimation.BlinkState, 0, 0);
    }

    /// <summary>Sets the toggle on the object, if it has one (its listeners hear of it).</summary>
    public void FlipToggle(SceneObject toggle, bool _value)
    {
        var t = toggle.IsAlive() ? toggle.Get<Toggle>() : null;
        if (t != null) t.isOn = _value;
    }

    // The level counter of the status bar, "LEVEL N" for the level index N - 1. Rewritten only when the
    // level changes, so a frame with the bar up makes no text.
    int shownLevel = int.MinValue;

    void ShowLevel(int levelIndex)
    {
        var text = playerStatusPanel.levelText;
        if (!text.IsAlive() || levelIndex == shownLevel) return;
        shownLevel = levelIndex;
        text.text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", levelIndex + 1);
    }

    // Hooks where a tutorial, a level counter, a vibration icon and an offline-bonus panel are driven.

    public void ShowTutorial()
    {
        if (isDebug) DLog.D<UIManager>("Show Tutorial Panel");
    }

    public void HideTutorial()
    {
        if (isDebug) DLog.D<UIManager>("Hide Tutorial Panel");
    }

    /// <summary>The player data raised the level index to <paramref name="_level"/>: the status bar's counter follows.</summary>
    public void UpdateCurrentLevel(int _level)
    {
        if (isDebug) DLog.D<UIManager>("UpdateCurrentLevel");
        ShowLevel(_level);
    }

    public void ActivateVibrationSprite(bool _value)
    {
        if (isDebug) DLog.D<UIManager>(string.Format(CultureInfo.InvariantCulture, "ActivateVibrationSprite {0}", _value));
    }

    public void ShowOfflineBonusPanel()
    {
        if (isDebug) DLog.D<UIManager>("ShowOfflineBonusPanel");
    }

    public void HideOfflineBonusPanel()
    {
        if (isDebug) DLog.D<UIManager>("HideOfflineBonusPanel");
    }
}
