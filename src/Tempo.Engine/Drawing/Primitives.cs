/*
 * Builds each simple shape on first use and hands out that same mesh afterwards, either directly
 * or on a scene object with a renderer and collider. The shape methods each fill their own
 * Builder: vertices go in first, the returned indices are joined by Quad or Triangle, and Done
 * turns the lists into a mesh. Builder settles the winding from an outward direction, so shape
 * code only has to pass corners in order round the perimeter. Because the meshes are shared,
 * editing one changes that shape for all its users.
 */
using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Create uses these names as default object names, so renaming a member also renames newly created
/// objects.
/// </summary>
public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>
/// The primitive meshes, built once and shared. Sizes: cube 1 on each side, sphere 1 across,
/// cylinder and capsule 1 across and 2 tall (caps included), plane 10 × 10 facing up, quad 1 × 1
/// facing -Z (towards a camera that looks along +Z). All centred on their origin, with normals and
/// texture coordinates, triangles clockwise seen from outside.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Lazy runs the builder on the first read of Value, and later reads return the same instance.
    /// </summary>
    static readonly Lazy<Mesh> cube = new(BuildCube);
    static readonly Lazy<Mesh> sphere = new(() => Round("Sphere", 24, 12, 0f));
    static readonly Lazy<Mesh> capsule = new(() => Round("Capsule", 24, 12, 0.5f));
    static readonly Lazy<Mesh> cylinder = new(BuildCylinder);
    static readonly Lazy<Mesh> plane = new(BuildPlane);
    static readonly Lazy<Mesh> quad = new(BuildQuad);
    static readonly Lazy<Material> defaultMaterial = new(() => new Material("Default-Material", new Color(0.78f, 0.78f, 0.78f)));

    public static Mesh Cube => cube.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Plane => plane.Value;
    public static Mesh Quad => quad.Value;

    /// <summary>The light grey lit material new primitive objects get.</summary>
    public static Material DefaultMaterial => defaultMaterial.Value;

    public static Mesh MeshOf(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive shape."),
    };

    /// <summary>
    /// A new object in <paramref name="world"/>'s scene (the current world when null) showing the
    /// shape with the default material, with a matching collider: box, sphere or capsule; a mesh
    /// collider for the cylinder, plane and quad.
    /// </summary>
    public static SceneObject Create(PrimitiveType type, World world = null, string name = null)
    {
        // An explicit world wins; the current one is only a fallback, and having neither throws
        // before anything is spawned.
        world ??= World.Current ?? throw new InvalidOperationException("There is no world to create the shape in.");
        var o = world.Spawn(name ?? type.ToString());
        var r = o.Add<MeshRenderer>();
        r.mesh = MeshOf(type);
        r.sharedMaterial = DefaultMaterial;
        switch (type)
        {
            case PrimitiveType.Cube: o.Add<BoxCollider>(); break;
            case PrimitiveType.Sphere: o.Add<SphereCollider>(); break;
            case PrimitiveType.Capsule: o.Add<CapsuleCollider>(); break;
            // The collider takes the renderer's mesh, so collision and drawing use the same
            // triangles.
            default: o.Add<MeshCollider>().mesh = r.mesh; break;
        }
        return o;
    }

    /// <summary>
    /// Collects one mesh. The vertex, normal and texture lists grow in step, so one index addresses
    /// all three; the triangle list holds such indices in threes.
    /// </summary>
    sealed class Builder
    {
        readonly List<Vector3> v = new(), n = new();
        readonly List<Vector2> uv = new();
        readonly List<int> t = new();

        public int Add(Vector3 position, Vector3 normal, Vector2 texture)
        {
            v.Add(position); n.Add(normal); uv.Add(texture);
            return v.Count - 1;
        }

        /// <summary>A triangle wound clockwise as seen from the side <paramref name="outward"/> points to;
        /// one with no area is left out.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // The cross product's length is twice the triangle's area, so corners that coincide,
            // as at a sphere's pole, give almost zero and are dropped.
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (f.LengthSquared() < 1e-14f) return;
            // Swapping two corners reverses the winding. In BuildQuad the first triangle's cross
            // product is (0, 0, 1) while outward is -Z, so the dot product is -1 and a, b, c is
            // stored as a, c, b.
            if (Vector3.Dot(f, outward) < 0) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        /// <summary>
        /// Splits along the a-c diagonal, so the corners must follow the perimeter; a crossed order
        /// would give overlapping triangles.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Vector3 Position(int i) => v[i];
        public Vector3 Normal(int i) => n[i];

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
        // Each face has its normal and the directions in which texture u and v grow. Corners are
        // not shared between faces, giving 24 vertices, because each face needs its own flat
        // normal.
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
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

    /// <summary>A sphere of radius 0.5, or with <paramref name="halfLength"/> a capsule: the two
    /// halves pulled apart along Y with a tube between.</summary>
    static Mesh Round(string name, int slices, int rings, float halfLength)
    {
        var b = new Builder();
        const float r = 0.5f;
        // Rows from the bottom pole to the top one; a capsule repeats the equator row, once per half.
        var rows = new List<(float lat, float offset)>();
        // The two equator rows share a latitude but sit at -halfLength and +halfLength, so the
        // quads between them form the straight tube. This needs an even ring count, otherwise
        // rings / 2 is not the equator.
        for (int i = 0; i <= rings; i++)
        {
            float lat = -MathF.PI / 2 + MathF.PI * i / rings;
            if (halfLength > 0 && i == rings / 2) { rows.Add((lat, -halfLength)); rows.Add((lat, halfLength)); }
            else rows.Add((lat, lat < 0 ? -halfLength : halfLength));
        }
        float height = 2 * (r + halfLength);
        var index = new int[rows.Count, slices + 1];
        for (int y = 0; y < rows.Count; y++)
        {
            var (lat, off) = rows[y];
            // The last column repeats the first one's position with u = 1 instead of 0; without it
            // the final slice would squeeze the whole texture in backwards.
            for (int x = 0; x <= slices; x++)
            {
                float lon = MathF.PI * 2 * x / slices;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var p = n * r + new Vector3(0, off, 0);
                // Texture v follows height, not latitude: on the capsule, 2 tall, the equator rows
                // at Y -0.5 and 0.5 get v 0.25 and 0.75.
                index[y, x] = b.Add(p, n, new Vector2((float)x / slices, (p.Y + height / 2) / height));
            }
        }
        for (int y = 0; y + 1 < rows.Count; y++)
            for (int x = 0; x < slices; x++)
            {
                int a = index[y, x], c = index[y, x + 1], d = index[y + 1, x + 1], e = index[y + 1, x];
                // The summed normals point out of the patch. At a pole two corners coincide, so
                // Triangle keeps just one of the two triangles.
                b.Quad(a, c, d, e, b.Normal(a) + b.Normal(c) + b.Normal(d) + b.Normal(e));
            }
        return b.Done(name);
    }

    static Mesh BuildCylinder()
    {
        const int slices = 24;
        // Here h is half the height: the side runs from Y -1 to 1.
        const float r = 0.5f, h = 1f;
        var b = new Builder();
        var side = new int[2, slices + 1];
        for (int x = 0; x <= slices; x++)
        {
            float lon = MathF.PI * 2 * x / slices;
            var n = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
            side[0, x] = b.Add(n * r - Vector3.UnitY * h, n, new Vector2((float)x / slices, 0));
            side[1, x] = b.Add(n * r + Vector3.UnitY * h, n, new Vector2((float)x / slices, 1));
        }
        for (int x = 0; x < slices; x++)
        {
            // The sum of two neighbouring rim points, with Y dropped, points outwards midway
            // between them.
            var mid = b.Position(side[0, x]) + b.Position(side[0, x + 1]);
            b.Quad(side[0, x], side[0, x + 1], side[1, x + 1], side[1, x], new Vector3(mid.X, 0, mid.Z));
        }
        // The caps get their own rim vertices, since their normals point along Y while the side's
        // point outwards.
        foreach (float y in new[] { -h, h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var ring = new int[slices + 1];
            for (int x = 0; x <= slices; x++)
            {
                float lon = MathF.PI * 2 * x / slices;
                float cx = MathF.Cos(lon), cz = MathF.Sin(lon);
                ring[x] = b.Add(new Vector3(cx * r, y, cz * r), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int x = 0; x < slices; x++) b.Triangle(centre, ring[x], ring[x + 1], n);
        }
        return b.Done("Cylinder");
    }

    static Mesh BuildPlane()
    {
        const int cells = 10;
        const float size = 10f;
        var b = new Builder();
        // Ten cells need eleven vertices a side, 121 in all, spanning -5 to 5 and making 200
        // triangles; the texture stretches once across the whole plane.
        var idx = new int[cells + 1, cells + 1];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                idx[z, x] = b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
                b.Quad(idx[z, x], idx[z, x + 1], idx[z + 1, x + 1], idx[z + 1, x], Vector3.UnitY);
        return b.Done("Plane");
    }

    static Mesh BuildQuad()
    {
        var b = new Builder();
        // Only this side has triangles; none are added facing +Z.
        var n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e, n);
        return b.Done("Quad");
    }
}
