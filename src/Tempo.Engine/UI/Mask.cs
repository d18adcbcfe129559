namespace Tempo.Engine;

/// <summary>
/// Clips the elements below it to its rectangle for pointer hits, and to the shape of its own
/// image for drawing: where the image's sprite is transparent, children do not show. An element
/// whose material has the integer "_StencilComp" at 6 ("not equal") shows only outside the shape.
/// </summary>
public sealed class Mask : Component
{
    public Mask() { uiRole = UiRole.Mask; }

    /// <summary>Whether the graphic on the mask's own object is drawn (it clips either way).</summary>
    public bool showMaskGraphic = true;

    /// <summary>The mask enclosing this one, as of the last layout.</summary>
    [NonSerialized] public Mask parentMask;
    /// <summary>1 for an outermost mask, 2 inside one, and so on.</summary>
    [NonSerialized] public int depth;

    /// <summary>The graphic whose shape clips: the one on the mask's own object.</summary>
    public Graphic graphic => sceneObject.Get<Graphic>();
}
