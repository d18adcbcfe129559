/*
 * Polls the gate's entry count each frame, rewriting the status text only when it changes, and
 * passes button clicks to the same gate's Burst, which leaves that count alone.
 */
using Tempo.Engine;

namespace Tempo.Content.Sandbox;

/// <summary>The sandbox's panel: counts the gate's contacts and lets a button set off a burst.</summary>
public sealed class SandboxPanel : Behaviour
{
    public Text status;
    public Button burstButton;
    public ContactLogger gate;
    public int clicks;
    /// <summary>
    /// No entry count starts at -1, so the first frame with a live status and gate writes the text
    /// even at 0.
    /// </summary>
    int shown = -1;

    protected override void OnFirstFrame()
    {
        if (burstButton.IsAlive()) burstButton.onClick.Add(OnClick_Burst);
    }

    protected override void OnFrame()
    {
        if (!status.IsAlive() || !gate.IsAlive() || gate.entered == shown) return;
        shown = gate.entered;
        status.text = $"Gate contacts: <color=#FFD24A>{shown}</color>";
    }

    protected override void OnPauseChanged(bool paused) => Log.Info(paused ? "Sandbox: paused" : "Sandbox: resumed");

    public void OnClick_Burst()
    {
        clicks++;
        Log.Info($"Sandbox: burst button clicked ({clicks})");
        gate?.Burst();
    }
}
