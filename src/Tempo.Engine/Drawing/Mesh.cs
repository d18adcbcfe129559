using System.Numerics;

namespace Tempo.Engine;

/// <summary>Triangle geometry: an asset, shared by every renderer and copy that uses it.</summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Three vertex indices per triangle, clockwise seen from the front.</summary>
    public int[] triangles = Array.Empty<int>();
    /// <summary>For skinned meshes: up to four bone weights per vertex.</summary>
    public BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    public Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();

    /// <summary>Bumped whenever the geometry changes, so drawing backends re-upload it.</summary>
    public int version;

    public Vector3 boundsMin, boundsMax;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        boundsMin = boundsMax = vertices[0];
        foreach (var v in vertices) { boundsMin = Vector3.Min(boundsMin, v); boundsMax = Vector3.Max(boundsMax, v); }
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]]; var b = vertices[triangles[i + 1]]; var c = vertices[triangles[i + 2]];
            var f = Vector3.Cross(b - a, c - a);
            n[triangles[i]] += f; n[triangles[i + 1]] += f; n[triangles[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Call after changing the arrays.</summary>
    public void MarkChanged() { version++; RecalculateBounds(); }
}

public struct BoneWeight
{
    public int bone0, bone1, bone2, bone3;
    public float weight0, weight1, weight2, weight3;
}
