using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A pop-up panel that opens and closes by its animator's "IsOpen", and closes from its own close
/// button: from the first frame on, that button does nothing else, whatever the scene gave it.
/// </summary>
public class PanelBase : Behaviour
{
    public const string OpenParameter = "IsOpen";

    public Button closePanelButton;
    public Animator panelAnimator;
    /// <summary>Whether the panel was last opened (true) or closed.</summary>
    public bool panelIsOpen;

    protected internal override void OnFirstFrame() => ButtonsSetup();

    void ButtonsSetup()
    {
        if (!closePanelButton.IsAlive()) return;
        closePanelButton.onClick.RemoveAll();
        closePanelButton.onClick.Add(ClosePanel);
    }

    public void OpenPanel(string memberName)
    {
        Pulse();
        SetOpen(true);
    }

    public void ClosePanel() => SetOpen(false);

    public void GetReward()
    {
        ClosePanel();
        Pulse();
    }

    public void GetDoubleReward() => Pulse();

    void SetOpen(bool value)
    {
        if (panelAnimator.IsAlive()) panelAnimator.SetBool(OpenParameter, value);
        else Log.Error($"PanelBase on '{name}': no animator to {(value ? "open" : "close")} the panel with.");
        panelIsOpen = value;
    }

    void Pulse() => W.services.haptics.Play(HapticPulse.Medium);
}
