using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.Rigging;

/// <summary>
/// A figure made of primitives: a named skeleton (the same names in every copy, so bones pair by
/// their paths) and skinned meshes whose vertices are weighted to its bones, the ends of the limbs
/// blending into the next bone so elbows and knees bend smoothly. Built with the figure's root at the
/// origin, its bind pose; the caller places it afterwards.
/// </summary>
public static class Figure
{
    /// <summary>Every bone by its path from the root, with its place in its parent; bones point down the limbs.</summary>
    public static readonly (string path, Vector3 at)[] Bones =
    {
        ("Pelvis", new(0, 1.0f, 0)),
        ("Pelvis/Spine", new(0, 0.2f, 0)),
        ("Pelvis/Spine/Chest", new(0, 0.24f, 0)),
        ("Pelvis/Spine/Chest/Neck", new(0, 0.22f, 0)),
        ("Pelvis/Spine/Chest/Neck/Head", new(0, 0.1f, 0)),
        ("Pelvis/Spine/Chest/L UpperArm", new(-0.25f, 0.15f, 0)),
        ("Pelvis/Spine/Chest/L UpperArm/L Forearm", new(0, -0.3f, 0)),
        ("Pelvis/Spine/Chest/L UpperArm/L Forearm/L Hand", new(0, -0.27f, 0)),
        ("Pelvis/Spine/Chest/R UpperArm", new(0.25f, 0.15f, 0)),
        ("Pelvis/Spine/Chest/R UpperArm/R Forearm", new(0, -0.3f, 0)),
        ("Pelvis/Spine/Chest/R UpperArm/R Forearm/R Hand", new(0, -0.27f, 0)),
        ("Pelvis/L Thigh", new(-0.12f, -0.06f, 0)),
        ("Pelvis/L Thigh/L Calf", new(0, -0.44f, 0)),
        ("Pelvis/L Thigh/L Calf/L Foot", new(0, -0.42f, 0)),
        ("Pelvis/R Thigh", new(0.12f, -0.06f, 0)),
        ("Pelvis/R Thigh/R Calf", new(0, -0.44f, 0)),
        ("Pelvis/R Thigh/R Calf/R Foot", new(0, -0.42f, 0)),
    };

    /// <summary>A piece of skin on a bone: a primitive of <paramref name="size"/> at <paramref name="centre"/>
    /// in the bone's frame, blending into <paramref name="blendInto"/> (a child bone) at its far end.</summary>
    public sealed record Part(string bone, Mesh mesh, Vector3 centre, Vector3 size, string blendInto = null);

    static string B(string name) => Bones.First(b => b.path.EndsWith(name, StringComparison.Ordinal)).path;

    /// <summary>Head, neck and hands.</summary>
    public static Part[] Skin => new[]
    {
        new Part(B("Head"), Primitives.Sphere, new(0, 0.1f, 0), new(0.28f, 0.3f, 0.28f)),
        new Part(B("Head"), Primitives.Cube, new(0, 0.09f, 0.15f), new(0.05f, 0.07f, 0.06f)),
        new Part(B("Neck"), Primitives.Cylinder, new(0, 0.05f, 0), new(0.1f, 0.14f, 0.1f)),
        new Part(B("L Hand"), Primitives.Sphere, new(0, -0.05f, 0), new(0.11f, 0.13f, 0.09f)),
        new Part(B("R Hand"), Primitives.Sphere, new(0, -0.05f, 0), new(0.11f, 0.13f, 0.09f)),
    };

    /// <summary>Eyes, so the figure's face shows which way it looks.</summary>
    public static Part[] Eyes => new[]
    {
        new Part(B("Head"), Primitives.Sphere, new(-0.055f, 0.14f, 0.125f), new(0.05f)),
        new Part(B("Head"), Primitives.Sphere, new(0.055f, 0.14f, 0.125f), new(0.05f)),
    };

    /// <summary>Body and arms.</summary>
    public static Part[] Shirt => new[]
    {
        new Part(B("Spine"), Primitives.Cube, new(0, 0.12f, 0), new(0.32f, 0.26f, 0.2f), B("Chest")),
        new Part(B("Chest"), Primitives.Cube, new(0, 0.1f, 0), new(0.44f, 0.26f, 0.23f)),
        new Part(B("L UpperArm"), Primitives.Capsule, new(0, -0.15f, 0), new(0.12f, 0.2f, 0.12f), B("L Forearm")),
        new Part(B("L Forearm"), Primitives.Capsule, new(0, -0.13f, 0), new(0.1f, 0.17f, 0.1f), B("L Hand")),
        new Part(B("R UpperArm"), Primitives.Capsule, new(0, -0.15f, 0), new(0.12f, 0.2f, 0.12f), B("R Forearm")),
        new Part(B("R Forearm"), Primitives.Capsule, new(0, -0.13f, 0), new(0.1f, 0.17f, 0.1f), B("R Hand")),
    };

    /// <summary>Hips, legs and shoes.</summary>
    public static Part[] Trousers => new[]
    {
        new Part("Pelvis", Primitives.Cube, new(0, 0.03f, 0), new(0.34f, 0.2f, 0.2f), B("Spine")),
        new Part(B("L Thigh"), Primitives.Capsule, new(0, -0.22f, 0), new(0.15f, 0.28f, 0.15f), B("L Calf")),
        new Part(B("L Calf"), Primitives.Capsule, new(0, -0.2f, 0), new(0.12f, 0.26f, 0.12f), B("L Foot")),
        new Part(B("R Thigh"), Primitives.Capsule, new(0, -0.22f, 0), new(0.15f, 0.28f, 0.15f), B("R Calf")),
        new Part(B("R Calf"), Primitives.Capsule, new(0, -0.2f, 0), new(0.12f, 0.26f, 0.12f), B("R Foot")),
        new Part(B("L Foot"), Primitives.Cube, new(0, -0.04f, 0.05f), new(0.12f, 0.08f, 0.24f)),
        new Part(B("R Foot"), Primitives.Cube, new(0, -0.04f, 0.05f), new(0.12f, 0.08f, 0.24f)),
    };

    /// <summary>A vest over the shirt: a shell a little larger than the body, <paramref name="grow"/> times
    /// larger again (a second vest worn over the first).</summary>
    public static Part[] Vest(float grow = 1) => new[]
    {
        new Part(B("Spine"), Primitives.Cube, new(0, 0.12f, 0), new Vector3(0.36f, 0.28f, 0.24f) * grow, B("Chest")),
        new Part(B("Chest"), Primitives.Cube, new(0, 0.08f, 0), new Vector3(0.48f, 0.24f, 0.27f) * grow),
    };

    /// <summary>The bones under <paramref name="root"/>, by path.</summary>
    public static Dictionary<string, SceneObject> Skeleton(ObjectBuilder root)
    {
        var made = new Dictionary<string, SceneObject>();
        foreach (var (path, at) in Bones)
        {
            int slash = path.LastIndexOf('/');
            var o = new SceneObject(path[(slash + 1)..]);
            o.node.localPosition = at;
            o.node.SetParent(slash < 0 ? root.node : made[path[..slash]].node, keepWorldPose: false);
            made[path] = o;
        }
        return made;
    }

    /// <summary>
    /// A child of <paramref name="root"/> drawing <paramref name="parts"/> skinned to
    /// <paramref name="bones"/> (every bone of the figure, in <see cref="Bones"/> order). The root must be
    /// at the origin, unturned: vertices are laid out in its space.
    /// </summary>
    public static ObjectBuilder SkinnedPart(string name, ObjectBuilder root, Dictionary<string, SceneObject> bones, Part[] parts, Material look)
    {
        var order = Bones.Select(b => b.path).ToList();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        var weights = new List<BoneWeight>();
        foreach (var part in parts)
        {
            var bone = bones[part.bone].node;
            var toRoot = bone.localToWorld;
            int b = order.IndexOf(part.bone);
            int c = part.blendInto == null ? -1 : order.IndexOf(part.blendInto);
            var childAt = c >= 0 ? bones[part.blendInto].node.localPosition : Vector3.Zero;
            int first = vertices.Count;
            var m = part.mesh;
            for (int i = 0; i < m.vertices.Length; i++)
            {
                var local = part.centre + m.vertices[i] * part.size;
                vertices.Add(Vector3.Transform(local, toRoot));
                var n = m.normals.Length > i ? m.normals[i] / part.size : Vector3.UnitY;
                normals.Add(Vector3.Normalize(n));
                uv.Add(m.uv.Length > i ? m.uv[i] : Vector2.Zero);
                float toChild = 0;
                if (c >= 0 && childAt.LengthSquared() > 0)
                {
                    float t = Vector3.Dot(local, childAt) / childAt.LengthSquared();
                    toChild = 0.5f * Maths.SmoothStep(0, 1, (t - 0.6f) / 0.4f);
                }
                weights.Add(c >= 0 && toChild > 0
                    ? new BoneWeight { bone0 = b, weight0 = 1 - toChild, bone1 = c, weight1 = toChild }
                    : new BoneWeight { bone0 = b, weight0 = 1 });
            }
            foreach (var t in m.triangles) triangles.Add(first + t);
        }
        var mesh = new Mesh
        {
            name = name,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            triangles = triangles.ToArray(),
            boneWeights = weights.ToArray(),
            bindPoses = order.Select(p => { Matrix4x4.Invert(bones[p].node.localToWorld, out var inv); return inv; }).ToArray(),
        };
        mesh.MarkChanged();
        var nodes = order.Select(p => bones[p].node).ToArray();
        var holder = Make.Object(name).With<SkinnedMeshRenderer>(r =>
        {
            r.sharedMesh = mesh;
            r.bones = nodes;
            r.rootBone = bones["Pelvis"].node;
            r.sharedMaterial = look;
        });
        root.Child(holder);
        return holder;
    }

    /// <summary>The walk: legs and arms swinging in turn, knees bending behind, the hips bobbing, a second a step pair.</summary>
    public static AnimationClip Walk()
    {
        string lt = B("L Thigh"), rt = B("R Thigh"), lc = B("L Calf"), rc = B("R Calf");
        string la = B("L UpperArm"), ra = B("R UpperArm"), lf = B("L Forearm"), rf = B("R Forearm"), chest = B("Chest");
        static (float, Vector3)[] X(params (float t, float deg)[] keys) => keys.Select(k => (k.t, new Vector3(k.deg, 0, 0))).ToArray();
        return new AnimationClip("Walk").Loop()
            .Rotation(lt, X((0, -24), (0.5f, 24), (1, -24)))
            .Rotation(rt, X((0, 24), (0.5f, -24), (1, 24)))
            .Rotation(lc, X((0, 4), (0.25f, 8), (0.5f, 38), (0.75f, 18), (1, 4)))
            .Rotation(rc, X((0, 38), (0.25f, 18), (0.5f, 4), (0.75f, 8), (1, 38)))
            .Rotation(la, X((0, 20), (0.5f, -20), (1, 20)))
            .Rotation(ra, X((0, -20), (0.5f, 20), (1, -20)))
            .Rotation(lf, X((0, -18), (0.5f, -30), (1, -18)))
            .Rotation(rf, X((0, -30), (0.5f, -18), (1, -30)))
            .Rotation(chest, (0, new Vector3(0, 7, 0)), (0.5f, new Vector3(0, -7, 0)), (1, new Vector3(0, 7, 0)))
            .Position("Pelvis", (0, new Vector3(0, 1.0f, 0)), (0.25f, new Vector3(0, 1.035f, 0)), (0.5f, new Vector3(0, 1.0f, 0)), (0.75f, new Vector3(0, 1.035f, 0)), (1, new Vector3(0, 1.0f, 0)))
            .Length(1);
    }
}
