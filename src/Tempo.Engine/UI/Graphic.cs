using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Something a canvas draws in its rect node: an image, a raw image or a text. Elements are drawn
/// in hierarchy order (later siblings and children over earlier ones), and the topmost element
/// under the pointer that is a <see cref="raycastTarget"/> takes pointer events.
/// </summary>
public abstract class Graphic : Component
{
    protected Graphic() { uiRole = UiRole.Graphic; }

    public Color color = Color.white;
    /// <summary>Whether the element takes pointer events and shows up in hit tests.</summary>
    public bool raycastTarget = true;
    /// <summary>Optional material; the desktop renderer reads "_OverrideWhite" (0..1: how far to flash the element white).</summary>
    public Material material;

    /// <summary>Colour multiplier from a button's or toggle's state (pressed, disabled...).</summary>
    [NonSerialized] internal Color stateTint = Color.white;
    /// <summary>Opacity from enclosing canvas groups, as of the last layout.</summary>
    [NonSerialized] internal float groupAlpha = 1f;

    /// <summary>The colour it is drawn in: its own colour times its button state and canvas groups.</summary>
    public Color drawColor
    {
        get { var c = color * stateTint; c.a *= groupAlpha; return c; }
    }

    public Canvas canvas => GetInParents<Canvas>();

    /// <summary>The material the element is drawn with: its <see cref="material"/>, unless a kind of element
    /// answers another (an inverted mask, for one).</summary>
    public virtual Material materialForDrawing => material;

    /// <summary>The picture the element draws, if any.</summary>
    public virtual Texture mainTexture => null;

    /// <summary>Whether a screen point lies on the element's rectangle (masks and groups are checked by the hit test).</summary>
    public virtual bool Contains(Vector2 screen) => rect != null && rect.ContainsScreenPoint(screen);

    protected internal override void OnAttached()
    {
        if (rect == null) Log.Error($"{GetType().Name} on '{name}' needs an object made with a rect node; it will not be drawn.");
    }
}
