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
        // Written out per axis (the same operations in the same order as the vector form, so the same
        // result): ahead-of-time compiled code calls each vector operator instead of inlining it, and
        // the layout asks this of every element every frame.
        float x = Axis(anchorMin.X, anchorMax.X, pivot.X, sizeDelta.X, anchoredPosition.X, parentSize.X, out float w);
        float y = Axis(anchorMin.Y, anchorMax.Y, pivot.Y, sizeDelta.Y, anchoredPosition.Y, parentSize.Y, out float h);
        return new Rect(x, y, w, h);
    }

    static float Axis(float anchorMin, float anchorMax, float pivot, float sizeDelta, float anchoredPosition, float parentSize, out float size)
    {
        float aMin = anchorMin * parentSize, aMax = anchorMax * parentSize;
        size = aMax - aMin + sizeDelta;
        float refPoint = aMin + (aMax - aMin) * pivot;
        float pivotPos = refPoint + anchoredPosition;
        return pivotPos - size * pivot;
    }

    // ---- layout (filled in by the user-interface system) ----

    /// <summary>Where the layout last put this node; a different local position means code moved it.</summary>
    internal Vector2 laidOutPosition;
    internal bool laidOut;
    /// <summary>The outermost canvas this node was last laid out in.</summary>
    internal Canvas layoutCanvas;

    /// <summary>
    /// From this node's own units to screen pixels: its world matrix on an overlay canvas (where world
    /// units are pixels); on a canvas in front of a camera, the world point taken back to that
    /// camera's pixels through the canvas's plane.
    /// </summary>
    public Matrix4x4 localToScreen
    {
        get
        {
            var m = localToWorld;
            var c = layoutCanvas;
            return c != null && c.onCamera && !c.sceneObject._destroyed ? m * c.worldToScreen : m;
        }
    }

    internal Vector2 parentSize => parent is RectNode p ? p.localRect.size : Vector2.Zero;

    /// <summary>This rectangle in its own units, relative to its pivot (the pivot is the origin).</summary>
    public Rect localRect
    {
        get
        {
            var r = RectIn(parentSize);
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    public Vector2 size => localRect.size;

    /// <summary>Sets the size, whatever the anchors span.</summary>
    public void SetSize(Vector2 value) => sizeDelta = value - (anchorMax - anchorMin) * parentSize;

    /// <summary>Where the pivot sits in the parent's units, relative to the parent's pivot.</summary>
    public Vector2 PivotInParent() => PivotInParent(parentSize, parent is RectNode p ? p.pivot : Vector2.Zero);

    /// <summary>The same, with the parent's size and pivot known already.</summary>
    internal Vector2 PivotInParent(Vector2 parentSize, Vector2 parentPivot)
    {
        var r = RectIn(parentSize);
        return new Vector2(r.x + r.width * pivot.X - parentPivot.X * parentSize.X, r.y + r.height * pivot.Y - parentPivot.Y * parentSize.Y);
    }

    /// <summary>The four corners on screen (bottom-left, top-left, top-right, bottom-right), in pixels.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = localRect;
        var m = localToScreen;
        corners[0] = Project(m, r.xMin, r.yMin);
        corners[1] = Project(m, r.xMin, r.yMax);
        corners[2] = Project(m, r.xMax, r.yMax);
        corners[3] = Project(m, r.xMax, r.yMin);
    }

    /// <summary>The smallest screen rectangle holding the element, in pixels.</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The screen point in this node's own units, or false when the node is squashed flat.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var m = localToScreen;
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-9f || float.IsNaN(det)) { local = default; return false; }
        float dx = screen.X - m.M41, dy = screen.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && localRect.Contains(l);

    static Vector2 Project(in Matrix4x4 m, float x, float y) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}

public struct Rect : IEquatable<Rect>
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
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"Rect({x}, {y}, {width}, {height})");
}
