using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Building;

/// <summary>
/// The primitive meshes, shared by everything that draws them. Sizes: cube 1 on each side, sphere
/// 1 across, cylinder and capsule 1 across and 2 tall (capsule caps included), plane 10 x 10 facing
/// up, quad 1 x 1 facing -Z (toward a camera that looks along +Z). All are centred on their origin.
/// </summary>
public static class Shapes
{
    static readonly Lazy<Mesh> cube = new(() => BuildCube());
    static readonly Lazy<Mesh> sphere = new(() => Round("Sphere", 24, 8, 8, 0f));
    static readonly Lazy<Mesh> capsule = new(() => Round("Capsule", 24, 8, 8, 0.5f));
    static readonly Lazy<Mesh> cylinder = new(() => BuildCylinder(24));
    static readonly Lazy<Mesh> plane = new(() => BuildPlane(10));
    static readonly Lazy<Mesh> quad = new(() => BuildQuad());

    public static Mesh Cube => cube.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Plane => plane.Value;
    public static Mesh Quad => quad.Value;

    sealed class Builder
    {
        public readonly List<Vector3> v = new(), n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> t = new();

        public int Add(Vector3 position, Vector3 normal, Vector2 texture)
        {
            v.Add(position); n.Add(normal); uv.Add(texture);
            return v.Count - 1;
        }

        /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="outward"/> points to;
        /// a triangle with no area is left out.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(face, outward) >= 0) t.AddRange(new[] { a, b, c });
            else t.AddRange(new[] { a, c, b });
        }

        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Done(string name)
        {
            var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
            m.MarkChanged();
            return m;
        }
    }

    static Mesh BuildCube()
    {
        var b = new Builder();
        // Each face: its normal and two edges whose cross product is the normal.
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            int a = b.Add((n - u - v) * 0.5f, n, new Vector2(0, 0));
            int c1 = b.Add((n + u - v) * 0.5f, n, new Vector2(1, 0));
            int c2 = b.Add((n + u + v) * 0.5f, n, new Vector2(1, 1));
            int c3 = b.Add((n - u + v) * 0.5f, n, new Vector2(0, 1));
            b.Quad(a, c1, c2, c3, n);
        }
        return b.Done("Cube");
    }

    /// <summary>A sphere of radius 0.5, or with <paramref name="halfLength"/> a capsule: two half
    /// spheres pulled apart along Y with a tube between.</summary>
    static Mesh Round(string name, int slices, int bottomRings, int topRings, float halfLength)
    {
        var b = new Builder();
        const float r = 0.5f;
        var rows = new List<(float lat, float offset)>();
        for (int j = 0; j <= bottomRings; j++) rows.Add((-MathF.PI / 2 + MathF.PI / 2 * j / bottomRings, -halfLength));
        for (int j = halfLength > 0 ? 0 : 1; j <= topRings; j++) rows.Add((MathF.PI / 2 * j / topRings, halfLength));
        float height = 2 * (r + halfLength);

        var grid = new int[rows.Count, slices + 1];
        for (int j = 0; j < rows.Count; j++)
        {
            var (lat, offset) = rows[j];
            for (int i = 0; i <= slices; i++)
            {
                float lon = 2 * MathF.PI * i / slices;
                var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var p = dir * r + new Vector3(0, offset, 0);
                grid[j, i] = b.Add(p, dir, new Vector2((float)i / slices, (p.Y + height / 2) / height));
            }
        }
        for (int j = 0; j + 1 < rows.Count; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = grid[j, i], c = grid[j, i + 1], d = grid[j + 1, i + 1], e = grid[j + 1, i];
                var mid = (b.v[a] + b.v[c] + b.v[d] + b.v[e]) / 4;
                var outward = mid - new Vector3(0, Math.Clamp(mid.Y, -halfLength, halfLength), 0);
                b.Quad(a, c, d, e, outward);
            }
        return b.Done(name);
    }

    static Mesh BuildCylinder(int slices)
    {
        var b = new Builder();
        const float r = 0.5f, h = 1f;
        var bottom = new int[slices + 1];
        var top = new int[slices + 1];
        for (int i = 0; i <= slices; i++)
        {
            float lon = 2 * MathF.PI * i / slices;
            var dir = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
            bottom[i] = b.Add(dir * r - Vector3.UnitY * h, dir, new Vector2((float)i / slices, 0));
            top[i] = b.Add(dir * r + Vector3.UnitY * h, dir, new Vector2((float)i / slices, 1));
        }
        for (int i = 0; i < slices; i++)
        {
            var mid = (b.v[bottom[i]] + b.v[bottom[i + 1]]) / 2;
            b.Quad(bottom[i], bottom[i + 1], top[i + 1], top[i], new Vector3(mid.X, 0, mid.Z));
        }
        foreach (float side in new[] { -1f, 1f })
        {
            var n = Vector3.UnitY * side;
            int centre = b.Add(n * h, n, new Vector2(0.5f, 0.5f));
            var rim = new int[slices + 1];
            for (int i = 0; i <= slices; i++)
            {
                float lon = 2 * MathF.PI * i / slices;
                rim[i] = b.Add(new Vector3(MathF.Cos(lon) * r, side * h, MathF.Sin(lon) * r), n,
                    new Vector2(0.5f + MathF.Cos(lon) / 2, 0.5f + MathF.Sin(lon) / 2));
            }
            for (int i = 0; i < slices; i++) b.Triangle(centre, rim[i], rim[i + 1], n);
        }
        return b.Done("Cylinder");
    }

    static Mesh BuildPlane(int cells)
    {
        var b = new Builder();
        const float size = 10f;
        var grid = new int[cells + 1, cells + 1];
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float u = (float)i / cells, v = (float)j / cells;
                grid[j, i] = b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
                b.Quad(grid[j, i], grid[j, i + 1], grid[j + 1, i + 1], grid[j + 1, i], Vector3.UnitY);
        return b.Done("Plane");
    }

    static Mesh BuildQuad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e, n);
        return b.Done("Quad");
    }
}
