/*
 * Bends a mesh by bones in memory and keeps the result in world space for drawing. At the draw
 * stage SceneDrawing.Run calls UpdateSkin on visible renderers; it compares the mesh and pose
 * versions noted at the last skinning and calls Skin only when one differs. Skin fills the kept
 * mesh through SkinInto, then notes the new versions. BakeMesh runs the same SkinInto on a
 * caller's mesh and leaves those notes alone.
 */
using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Draws a mesh bent by bones. Vertex v of <see cref="sharedMesh"/> goes to the sum over its bone
/// weights of weight × (v × bindPose[bone] × bone's local-to-world). The skinned result is kept in
/// <see cref="skinnedMesh"/>, in world space, refreshed at the draw stage when a bone moved.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh sharedMesh;
    public Node[] bones = Array.Empty<Node>();
    public Node rootBone;

    [NonSerialized] Mesh output;
    [NonSerialized] Matrix4x4[] boneMatrices = Array.Empty<Matrix4x4>();
    /// <summary>
    /// Pose version of each bone at the last skinning, by bone index, with 0 for an empty slot.
    /// </summary>
    [NonSerialized] int[] seenPoses = Array.Empty<int>();
    [NonSerialized] Mesh skinnedFrom;
    [NonSerialized] int skinnedVersion = -1;

    /// <summary>The skinned mesh in world space (drawn with no further transform); null before the first skinning.</summary>
    public Mesh skinnedMesh => output;

    /// <summary>Re-skins if the mesh or any bone changed since the last time.</summary>
    public void UpdateSkin()
    {
        if (sharedMesh == null) return;
        bool changed = output == null || skinnedFrom != sharedMesh || skinnedVersion != sharedMesh.version || seenPoses.Length != bones.Length;
        if (!changed)
            for (int i = 0; i < bones.Length; i++)
                if (bones[i] != null && bones[i].poseVersion != seenPoses[i]) { changed = true; break; }
        // Without bones the vertices follow this node, so its own pose decides.
        if (!changed && bones.Length == 0 && node.poseVersion != skinnedVersionOfNode) changed = true;
        if (changed) Skin();
    }

    [NonSerialized] int skinnedVersionOfNode = -1;

    /// <summary>Writes the skinned mesh, in world space, into <paramref name="into"/>.</summary>
    public void BakeMesh(Mesh into)
    {
        if (sharedMesh == null) throw new InvalidOperationException($"'{name}' has no mesh to skin.");
        SkinInto(into);
    }

    void Skin()
    {
        output ??= new Mesh { name = sharedMesh.name + " (skinned)" };
        SkinInto(output);
        // Noted only after SkinInto returns: if it throws, the old notes remain and the next
        // UpdateSkin tries again.
        skinnedFrom = sharedMesh;
        skinnedVersion = sharedMesh.version;
        if (seenPoses.Length != bones.Length) seenPoses = new int[bones.Length];
        for (int i = 0; i < bones.Length; i++) seenPoses[i] = bones[i]?.poseVersion ?? 0;
        skinnedVersionOfNode = node.poseVersion;
    }

    void SkinInto(Mesh into)
    {
        var m = sharedMesh;
        int n = m.vertices.Length;
        if (into.vertices.Length != n) into.vertices = new Vector3[n];
        if (into.normals.Length != m.normals.Length) into.normals = new Vector3[m.normals.Length];
        if (into.uv != m.uv) into.uv = m.uv;
        if (into.triangles != m.triangles) into.triangles = m.triangles;

        if (boneMatrices.Length != bones.Length) boneMatrices = new Matrix4x4[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            var bind = b < m.bindPoses.Length ? m.bindPoses[b] : Matrix4x4.Identity;
            // Vectors are rows here, so the bind pose applies first, then the bone's pose. An
            // empty bone slot moves its vertices with this node, bind pose left out.
            boneMatrices[b] = bones[b] == null ? node.localToWorld : bind * bones[b].localToWorld;
        }

        // Weights count only when there is one entry per vertex; otherwise the whole mesh moves
        // rigidly with this node.
        bool skinned = bones.Length > 0 && m.boneWeights.Length == n;
        var own = node.localToWorld;
        for (int i = 0; i < n; i++)
        {
            var v = m.vertices[i];
            var nrm = i < m.normals.Length ? m.normals[i] : Vector3.Zero;
            if (!skinned)
            {
                into.vertices[i] = Vector3.Transform(v, own);
                if (i < into.normals.Length) into.normals[i] = SafeNormalize(Vector3.TransformNormal(nrm, own));
                continue;
            }
            var w = m.boneWeights[i];
            Vector3 p = Vector3.Zero, q = Vector3.Zero;
            Accumulate(w.bone0, w.weight0, v, nrm, ref p, ref q);
            Accumulate(w.bone1, w.weight1, v, nrm, ref p, ref q);
            Accumulate(w.bone2, w.weight2, v, nrm, ref p, ref q);
            Accumulate(w.bone3, w.weight3, v, nrm, ref p, ref q);
            float total = w.weight0 + w.weight1 + w.weight2 + w.weight3;
            // Weights of 0.5 and 0.3 total 0.8, so the sum is divided by 0.8; undivided, the
            // vertex would be drawn towards the world origin. The normal needs no division, as it
            // is normalized below.
            if (total > 1e-6f && MathF.Abs(total - 1f) > 1e-4f) p /= total;
            into.vertices[i] = total > 1e-6f ? p : Vector3.Transform(v, own);
            if (i < into.normals.Length) into.normals[i] = SafeNormalize(total > 1e-6f ? q : Vector3.TransformNormal(nrm, own));
        }
        into.MarkChanged();
    }

    void Accumulate(int bone, float weight, Vector3 v, Vector3 n, ref Vector3 p, ref Vector3 q)
    {
        // Skips unused weight slots, whatever bone index they hold, and indices outside the bone
        // array.
        if (weight <= 0f || bone < 0 || bone >= boneMatrices.Length) return;
        p += Vector3.Transform(v, boneMatrices[bone]) * weight;
        q += Vector3.TransformNormal(n, boneMatrices[bone]) * weight;
    }

    /// <summary>
    /// A missing or cancelled-out normal becomes straight up, since normalizing a zero vector gives
    /// NaN.
    /// </summary>
    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;
}
