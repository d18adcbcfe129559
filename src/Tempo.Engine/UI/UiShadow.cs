using System.Numerics;

namespace Tempo.Engine;

/// <summary>Draws the element's graphic (text or image) once more under it, offset and in one colour.</summary>
public class UiShadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>In the element's own units; +Y is up.</summary>
    public Vector2 effectDistance = new(1, -1);
    /// <summary>Multiply the effect's opacity by the element's.</summary>
    public bool useGraphicAlpha = true;

    /// <summary>Where the copies go, relative to the element.</summary>
    public virtual IEnumerable<Vector2> Offsets() { yield return effectDistance; }
}

/// <summary>A shadow on all four diagonals: an outline around texts and images.</summary>
public sealed class UiOutline : UiShadow
{
    public override IEnumerable<Vector2> Offsets()
    {
        var d = effectDistance;
        yield return new Vector2(d.X, d.Y);
        yield return new Vector2(-d.X, d.Y);
        yield return new Vector2(d.X, -d.Y);
        yield return new Vector2(-d.X, -d.Y);
    }
}
