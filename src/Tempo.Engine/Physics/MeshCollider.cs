using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tempo.Engine;

/// <summary>
/// A collider made of a mesh's triangles (one-sided: rays hit the front faces only), reporting the
/// texture coordinate of ray hits. On a dynamic body it collides as the mesh's convex hull.
/// Trigger overlaps with a mesh collider are judged by its bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh mesh;

    [NonSerialized] Mesh builtMesh;
    [NonSerialized] int builtVersion;
    [NonSerialized] Vector3 builtCenter;
    /// <summary>For each triangle of the simulation mesh, the index of the triangle in <see cref="mesh"/>.</summary>
    [NonSerialized] internal int[] _triangleOf = Array.Empty<int>();
    [NonSerialized] internal bool _convex;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        builtMesh = mesh; builtVersion = mesh?.version ?? 0; builtCenter = center;
        _triangleOf = Array.Empty<int>();
        _convex = false;
        if (mesh == null || mesh.vertices.Length < 3 || mesh.triangles.Length < 3) return;

        var placed = new JVector[mesh.vertices.Length];
        for (int i = 0; i < placed.Length; i++)
            placed[i] = (offset + Vector3.Transform((mesh.vertices[i] + center) * scale, rotation)).ToJitter();

        if (forDynamicBody)
        {
            try { into.Add(new PointCloudShape(placed)); _convex = true; }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { Log.Warning($"MeshCollider on '{name}': the mesh has no volume to collide with as a hull."); }
            return;
        }

        var indices = new List<int>(mesh.triangles.Length);
        var map = new List<int>(mesh.triangles.Length / 3);
        var tris = mesh.triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= placed.Length || (uint)b >= placed.Length || (uint)c >= placed.Length) continue;
            var n = JVector.Cross(placed[b] - placed[a], placed[c] - placed[a]);
            if (n.LengthSquared() < 1e-16f) continue;
            indices.Add(a); indices.Add(b); indices.Add(c);
            map.Add(t / 3);
        }
        if (map.Count == 0) return;
        var triangleMesh = new TriangleMesh(placed, indices.ToArray());
        for (int i = 0; i < map.Count; i++) into.Add(new TriangleShape(triangleMesh, i));
        _triangleOf = map.ToArray();
    }

    internal override bool SettingsChanged() => mesh != builtMesh || (mesh != null && mesh.version != builtVersion) || center != builtCenter;

    /// <summary>Texture coordinate at barycentric (u, v) of the mesh triangle behind simulation triangle <paramref name="index"/>.</summary>
    internal Vector2 TextureCoordinate(int index, float u, float v)
    {
        if (mesh == null || (uint)index >= _triangleOf.Length) return Vector2.Zero;
        int t = _triangleOf[index] * 3;
        var uv = mesh.uv;
        var tris = mesh.triangles;
        if (t + 2 >= tris.Length) return Vector2.Zero;
        int a = tris[t], b = tris[t + 1], c = tris[t + 2];
        if (a >= uv.Length || b >= uv.Length || c >= uv.Length) return Vector2.Zero;
        return uv[a] * (1 - u - v) + uv[b] * u + uv[c] * v;
    }

    internal int MeshTriangleIndex(int index) => (uint)index < _triangleOf.Length ? _triangleOf[index] : -1;
}
