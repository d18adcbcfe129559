using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// The properties one player drives, as channels of up to four floats. Every frame each playing clip
/// adds its weighted values; <see cref="Apply"/> then writes the blend out. A channel that got less
/// than full weight is blended with the value the property already has, so fading in from nothing
/// starts from the current pose. Built when clips are bound, so a frame allocates nothing.
/// </summary>
internal sealed class PoseMixer
{
    enum Kind { Position, Rotation, Scale, Active, Color, Float }

    struct Channel
    {
        public Kind kind;
        public Node node;
        public Renderer renderer;
        public string property;
        public Vector4 sum;
        public float weight;
    }

    // Made when the player binds its clips, at the size they need.
    Channel[] channels = Array.Empty<Channel>();
    int count;

    public int Count => count;

    public void Clear() { count = 0; }

    /// <summary>Room for <paramref name="n"/> channels, so binding that many later allocates nothing.</summary>
    public void Reserve(int n)
    {
        if (channels.Length < n) Array.Resize(ref channels, n);
    }

    /// <summary>The channel for a binding on a resolved target; -1 if the target is missing.</summary>
    public int ChannelFor(CurveBinding b, Node node, Renderer renderer)
    {
        Kind kind = b.property switch
        {
            AnimatedProperty.Position => Kind.Position,
            AnimatedProperty.EulerRotation or AnimatedProperty.Rotation => Kind.Rotation,
            AnimatedProperty.Scale => Kind.Scale,
            AnimatedProperty.Active => Kind.Active,
            AnimatedProperty.MaterialColor => Kind.Color,
            _ => Kind.Float,
        };
        bool onMaterial = kind is Kind.Color or Kind.Float;
        if (onMaterial ? renderer == null : node == null) return -1;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref channels[i];
            if (c.kind != kind) continue;
            if (onMaterial ? ReferenceEquals(c.renderer, renderer) && c.property == b.materialProperty : ReferenceEquals(c.node, node)) return i;
        }
        if (count == channels.Length) Array.Resize(ref channels, Math.Max(8, count * 2));
        channels[count] = new Channel { kind = kind, node = node, renderer = renderer, property = b.materialProperty };
        return count++;
    }

    public void Add(int channel, Vector4 value, float weight)
    {
        ref var c = ref channels[channel];
        if (c.kind == Kind.Rotation && c.weight > 0 && Vector4.Dot(c.sum, value) < 0) value = -value;
        c.sum += value * weight;
        c.weight += weight;
    }

    /// <summary>Writes every channel that got weight this frame and clears the sums.</summary>
    public void Apply()
    {
        for (int i = 0; i < count; i++)
        {
            ref var c = ref channels[i];
            float w = c.weight;
            if (w <= 0) continue;
            var v = c.sum / w;
            float keep = w >= 1 ? 0 : 1 - w;
            c.sum = default;
            c.weight = 0;
            switch (c.kind)
            {
                case Kind.Position:
                    if (!c.node.IsAlive()) break;
                    c.node.localPosition = Mix(c.node.localPosition, V3(v), keep);
                    break;
                case Kind.Scale:
                    if (!c.node.IsAlive()) break;
                    c.node.localScale = Mix(c.node.localScale, V3(v), keep);
                    break;
                case Kind.Rotation:
                {
                    if (!c.node.IsAlive()) break;
                    var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                    if (q.LengthSquared() < 1e-12f) break;
                    q = Quaternion.Normalize(q);
                    if (keep > 0) q = Quaternion.Slerp(c.node.localRotation, q, 1 - keep);
                    c.node.localRotation = q;
                    break;
                }
                case Kind.Active:
                {
                    var o = c.node.sceneObject;
                    if (!o.IsAlive()) break;
                    float a = keep > 0 ? (o.activeSelf ? 1 : 0) * keep + v.X * (1 - keep) : v.X;
                    bool on = a > 0.5f;
                    if (o.activeSelf != on) o.SetActive(on);
                    break;
                }
                case Kind.Color:
                {
                    // The renderer's own instance (made on first use), so a material shared with other
                    // objects stays as it is; asked for every time, as code may swap the slots.
                    var m = c.renderer.IsAlive() ? c.renderer.material : null;
                    if (m == null) break;
                    var col = new Color(v.X, v.Y, v.Z, v.W);
                    if (keep > 0) col = Color.Lerp(m.GetColor(c.property), col, 1 - keep);
                    m.SetColor(c.property, col);
                    break;
                }
                default:
                {
                    var m = c.renderer.IsAlive() ? c.renderer.material : null;
                    if (m == null) break;
                    m.SetFloat(c.property, keep > 0 ? Maths.Lerp(m.GetFloat(c.property), v.X, 1 - keep) : v.X);
                    break;
                }
            }
        }
    }

    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    static Vector3 Mix(Vector3 current, Vector3 target, float keep) => keep > 0 ? Vector3.Lerp(target, current, keep) : target;
}
