using System.Numerics;

namespace Tempo.Engine;

public enum ImageType { Simple, Filled, Sliced }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a plain colour without one) over its rectangle. A filled image shows only
/// the fraction <see cref="fillAmount"/> of itself: from one side (horizontal, vertical) or swept
/// around its centre (radial).
/// </summary>
public partial class Image : Graphic
{
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Sliced: the sprite's edges that keep their size (left, bottom, right, top, in sprite pixels);
    /// the middle stretches. Corners of a rounded panel stay round at any size.</summary>
    public Vector4 border;
    /// <summary>Sliced: larger values draw the border smaller.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    float _fillAmount = 1f;
    /// <summary>The shown fraction, 0..1 (values outside are clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The triangles to draw, in the element's own units.</summary>
    public void BuildMesh(UiMesh mesh)
    {
        mesh.Clear();
        if (rect == null) return;
        var r = DrawRect();
        var (uvMin, uvMax) = UvRect();
        if (type == ImageType.Sliced) { Sliced(mesh, r, uvMin, uvMax); return; }
        if (type == ImageType.Simple || _fillAmount >= 1f) { mesh.AddQuad(r, uvMin, uvMax); return; }
        if (_fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal: FillLinear(mesh, r, uvMin, uvMax, horizontal: true); break;
            case FillMethod.Vertical: FillLinear(mesh, r, uvMin, uvMax, horizontal: false); break;
            default: FillRadial(mesh, r, uvMin, uvMax); break;
        }
    }

    Rect DrawRect()
    {
        var r = rect.localRect;
        var native = NativeSize();
        if (!preserveAspect || native.X <= 0 || native.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = native.X / native.Y;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) * rect.pivot.X, r.y + (r.height - h) * rect.pivot.Y, w, h);
    }

    void Sliced(UiMesh mesh, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        var native = NativeSize();
        if (border == Vector4.Zero || native.X <= 0 || native.Y <= 0) { mesh.AddQuad(r, uvMin, uvMax); return; }
        float k = SpriteUnitsPerPixel() / (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f);
        float l = border.X * k, b = border.Y * k, rt = border.Z * k, t = border.W * k;
        // Borders wider than the element shrink together so they still meet.
        if (l + rt > r.width && l + rt > 0) { float f = r.width / (l + rt); l *= f; rt *= f; }
        if (b + t > r.height && b + t > 0) { float f = r.height / (b + t); b *= f; t *= f; }
        var du = (uvMax - uvMin) / native;
        float[] xs = { r.xMin, r.xMin + l, r.xMax - rt, r.xMax };
        float[] ys = { r.yMin, r.yMin + b, r.yMax - t, r.yMax };
        float[] us = { uvMin.X, uvMin.X + border.X * du.X, uvMax.X - border.Z * du.X, uvMax.X };
        float[] vs = { uvMin.Y, uvMin.Y + border.Y * du.Y, uvMax.Y - border.W * du.Y, uvMax.Y };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                mesh.AddQuad(new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
    }

    void FillLinear(UiMesh mesh, Rect r, Vector2 uvMin, Vector2 uvMax, bool horizontal)
    {
        float f = _fillAmount;
        bool fromFar = fillOrigin == 1;
        if (horizontal)
        {
            float w = r.width * f, u = (uvMax.X - uvMin.X) * f;
            if (!fromFar) mesh.AddQuad(new Rect(r.x, r.y, w, r.height), uvMin, new Vector2(uvMin.X + u, uvMax.Y));
            else mesh.AddQuad(new Rect(r.xMax - w, r.y, w, r.height), new Vector2(uvMax.X - u, uvMin.Y), uvMax);
        }
        else
        {
            float h = r.height * f, v = (uvMax.Y - uvMin.Y) * f;
            if (!fromFar) mesh.AddQuad(new Rect(r.x, r.y, r.width, h), uvMin, new Vector2(uvMax.X, uvMin.Y + v));
            else mesh.AddQuad(new Rect(r.x, r.yMax - h, r.width, h), new Vector2(uvMin.X, uvMax.Y - v), uvMax);
        }
    }

    // Swept around the centre as a fan of triangles out to the rectangle's edge. Angles are measured
    // on the square the rectangle is stretched from, so the corners sit at odd multiples of 45°,
    // and each triangle between two of those angles lies along one straight edge.
    void FillRadial(UiMesh mesh, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * _fillAmount * (fillClockwise ? -1f : 1f);
        var angles = new List<float> { start };
        float step = fillClockwise ? -90f : 90f;
        // The first corner after the start in the sweep direction, then every 90°.
        float corner = start + (fillClockwise ? -45f : 45f);
        while (MathF.Abs(corner - start) < MathF.Abs(sweep)) { angles.Add(corner); corner += step; }
        angles.Add(start + sweep);

        var centre = new UiVertex(Point(r, 0, 0), Uv(uvMin, uvMax, 0, 0));
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var (ax, ay) = OnSquare(angles[i]);
            var (bx, by) = OnSquare(angles[i + 1]);
            mesh.AddTriangle(centre,
                new UiVertex(Point(r, ax, ay), Uv(uvMin, uvMax, ax, ay)),
                new UiVertex(Point(r, bx, by), Uv(uvMin, uvMax, bx, by)));
        }
    }

    /// <summary>Where a ray from the centre at this angle leaves the square [-1, 1]².</summary>
    static (float, float) OnSquare(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float x = MathF.Cos(a), y = MathF.Sin(a);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return (x / m, y / m);
    }

    static Vector2 Point(Rect r, float sx, float sy) => new(r.center.X + sx * r.width * 0.5f, r.center.Y + sy * r.height * 0.5f);
    static Vector2 Uv(Vector2 min, Vector2 max, float sx, float sy) =>
        new(min.X + (max.X - min.X) * (sx + 1) * 0.5f, min.Y + (max.Y - min.Y) * (sy + 1) * 0.5f);
}
