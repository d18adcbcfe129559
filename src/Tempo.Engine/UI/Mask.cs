namespace Tempo.Engine;

/// <summary>Clips the elements below it to its rectangle, for drawing and for pointer hits.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own object is drawn (it clips either way).</summary>
    public bool showMaskGraphic = true;
}
