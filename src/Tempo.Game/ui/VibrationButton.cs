using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The settings fold-out: its button opens ("Show") and closes ("Hide") it, and inside it the one of
/// the vibration pair that switches the setting over is shown. The setting is kept in the player data
/// and stored under "isVibration".
/// </summary>
public sealed class VibrationButton : Behaviour
{
    public const string SettingKey = "isVibration";
    public const string ShowState = "Show";
    public const string HideState = "Hide";

    public Button button;
    public Button buttonOn;
    public Button buttonOff;
    public Animator animator;
    public bool isOpenedSettings;

    protected internal override void OnCreated()
    {
        if (button.IsAlive()) button.onClick.Add(ToggleSettings);
        else Log.Error($"VibrationButton on '{name}': no settings button to open the fold-out with.");
        if (buttonOff.IsAlive()) buttonOff.onClick.Add(() => SetVibration(false));
        if (buttonOn.IsAlive()) buttonOn.onClick.Add(() => SetVibration(true));
    }

    void ToggleSettings()
    {
        bool wasOpen = isOpenedSettings;
        isOpenedSettings = !isOpenedSettings;
        if (wasOpen)
        {
            animator?.Play(HideState);
            return;
        }
        animator?.Play(ShowState);
        bool on = MainData.Instance?.isVibration ?? true;
        SetShown(buttonOff, on);
        SetShown(buttonOn, !on);
    }

    void SetVibration(bool value)
    {
        SetShown(value ? buttonOn : buttonOff, false);
        SetShown(value ? buttonOff : buttonOn, true);
        var data = MainData.Instance;
        if (data != null) data.isVibration = value;
        // Kept for the next run too: a setting the player changes should not come back changed.
        CacheUtil.Set(SettingKey, value);
    }

    static void SetShown(Button b, bool value)
    {
        if (b.IsAlive()) b.sceneObject.SetActive(value);
    }
}
