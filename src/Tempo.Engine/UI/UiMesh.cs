using System.Numerics;

namespace Tempo.Engine;

public struct UiVertex
{
    /// <summary>In the element's own units, relative to its pivot.</summary>
    public Vector2 position;
    public Vector2 uv;
    public UiVertex(Vector2 position, Vector2 uv) { this.position = position; this.uv = uv; }
}

/// <summary>The triangles an element is drawn with, three vertices each, in its own units.</summary>
public sealed class UiMesh
{
    public readonly List<UiVertex> vertices = new();
    public int triangleCount => vertices.Count / 3;

    public void Clear() => vertices.Clear();

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c) { vertices.Add(a); vertices.Add(b); vertices.Add(c); }

    /// <summary>A rectangle with the matching part of the texture rectangle [uvMin, uvMax].</summary>
    public void AddQuad(Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var bl = new UiVertex(r.min, uvMin);
        var tl = new UiVertex(new Vector2(r.xMin, r.yMax), new Vector2(uvMin.X, uvMax.Y));
        var tr = new UiVertex(r.max, uvMax);
        var br = new UiVertex(new Vector2(r.xMax, r.yMin), new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>The covered area, in square units (what a fill amount shows).</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i + 2 < vertices.Count; i += 3)
        {
            var a = vertices[i].position; var b = vertices[i + 1].position; var c = vertices[i + 2].position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
