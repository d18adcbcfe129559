namespace Tempo.Engine;

public enum SelectableTransition { None, ColorTint }

/// <summary>The tints of a control's target graphic per state; multiplied with the graphic's own colour.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// The base of the controls: an <see cref="interactable"/> flag (together with enclosing canvas
/// groups) and a colour tint of <see cref="targetGraphic"/> for normal, highlighted (the pointer
/// over it), pressed and disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerPressedHandler, IPointerReleasedHandler
{
    protected Selectable() { uiRole = UiRole.Selectable; }

    public bool interactable = true;
    /// <summary>The graphic tinted by the control's state; defaults to the graphic on the same object.</summary>
    public Graphic targetGraphic;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;

    [NonSerialized] internal bool groupsAllow = true;
    [NonSerialized] bool pressed;
    [NonSerialized] internal bool hovered;

    public bool isPressed => pressed;
    /// <summary>The pointer is over the control (it is the topmost control under it).</summary>
    public bool isHighlighted => hovered;

    /// <summary>Interactable, and no enclosing canvas group turns interaction off.</summary>
    public bool IsInteractable() => interactable && groupsAllow;

    protected internal override void OnCreated()
    {
        if (targetGraphic == null) targetGraphic = sceneObject.Get<Graphic>();
    }

    protected internal override void OnDisabled()
    {
        pressed = false;
        hovered = false;
        if (targetGraphic.IsAlive()) targetGraphic.stateTint = Color.white;
    }

    public virtual void OnPointerPressed(PointerEvent e)
    {
        if (IsInteractable()) pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerReleased(PointerEvent e)
    {
        pressed = false;
        ApplyTint();
    }

    /// <summary>The tint for the current state (run by the user-interface layout every frame).</summary>
    internal void ApplyTint()
    {
        if (!targetGraphic.IsAlive()) return;
        if (transition != SelectableTransition.ColorTint) { targetGraphic.stateTint = Color.white; return; }
        var c = !IsInteractable() ? colors.disabledColor : pressed ? colors.pressedColor : hovered ? colors.highlightedColor : colors.normalColor;
        float k = colors.colorMultiplier <= 0 ? 1f : colors.colorMultiplier;
        targetGraphic.stateTint = new Color(Math.Min(1, c.r * k), Math.Min(1, c.g * k), Math.Min(1, c.b * k), Math.Min(1, c.a * k));
    }
}
