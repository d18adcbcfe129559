using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

/// <summary>
/// A HUD hold control as a key standing on its base: up, with its shadow under it, while it is free;
/// pushed down onto the base and darker while it is held or its mode is on (the time control makes
/// the control of the running mode not interactable), so it reads as pressed and never as disabled.
/// </summary>
public sealed class HoldControlLook : Behaviour
{
    public const float Travel = 7f;

    public Button button;
    public HoldButton hold;
    public UiShadow shadow;
    public Vector2 restPosition;
    public bool isDown;

    protected override void OnCreated()
    {
        if (node is RectNode r) restPosition = r.anchoredPosition;
    }

    protected override void OnAfterFrame()
    {
        isDown = hold.IsAlive() && hold.IsPressed || button.IsAlive() && !button.interactable;
        if (node is RectNode r) r.anchoredPosition = restPosition - new Vector2(0, isDown ? Travel : 0);
        if (shadow != null) shadow.effectDistance = new Vector2(0, isDown ? -1.5f : -(Travel + 1.5f));
    }
}
