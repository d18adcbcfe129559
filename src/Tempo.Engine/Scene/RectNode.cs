using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// The node of a user-interface object: a rectangle placed inside its parent's rectangle by
/// anchors (fractions of the parent), a pivot (fraction of itself), a size and an anchored position,
/// in canvas units. The user-interface layout turns these into screen rectangles.
/// </summary>
public class RectNode : Node
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size beyond what the anchors span (equal to the size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Stretch over the whole parent.</summary>
    public RectNode Fill()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        return this;
    }

    public RectNode Anchor(Vector2 anchor, Vector2 size, Vector2 position)
    {
        anchorMin = anchorMax = anchor; pivot = anchor; sizeDelta = size; anchoredPosition = position;
        return this;
    }

    /// <summary>The rectangle in the parent's local canvas units, given the parent's size.</summary>
    public Rect RectIn(Vector2 parentSize)
    {
        var aMin = anchorMin * parentSize;
        var aMax = anchorMax * parentSize;
        var size = aMax - aMin + sizeDelta;
        var refPoint = aMin + (aMax - aMin) * pivot;
        var pivotPos = refPoint + anchoredPosition;
        var min = pivotPos - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}

public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override string ToString() => FormattableString.Invariant($"Rect({x}, {y}, {width}, {height})");
}
