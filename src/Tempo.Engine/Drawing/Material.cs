using System.Numerics;

namespace Tempo.Engine;

/// <summary>How a surface looks: a shader name and named properties. An asset shared by every
/// renderer that uses it, unless a renderer asks for its own instance.</summary>
public sealed class Material
{
    public string name;
    /// <summary>"Lit" (default: shaded by the light), "Unlit" (its colour whatever the light),
    /// "Transparent" (lit, blended by alpha), "Additive" (unlit, added to what is behind), "Outline"
    /// (an enlarged back-face hull, see <see cref="Outline"/>), "Particle", "Sprite", "UI". Any
    /// material whose colour has alpha below 1 or whose <see cref="renderQueue"/> is 3000 or more is
    /// drawn see-through, after the opaque ones. "_BaseColor", when set, wins over "_Color";
    /// "_EmissionColor" is added to the shaded colour.</summary>
    public string shader = "Lit";
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, Texture> textures = new();
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    public int renderQueue = 2000;

    public Material(string name = "Material", Color? color = null, string shader = "Lit")
    {
        this.name = name;
        this.shader = shader;
        colors["_Color"] = color ?? Color.white;
    }

    /// <summary>A copy with the same properties (what a renderer's own instance starts as).</summary>
    public Material(Material other)
    {
        name = other.name;
        shader = other.shader;
        // Room for a few properties more: an instance is usually made to be set.
        colors.EnsureCapacity(other.colors.Count + 4);
        floats.EnsureCapacity(other.floats.Count + 4);
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.ints) ints[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        mainTextureOffset = other.mainTextureOffset;
        mainTextureScale = other.mainTextureScale;
        renderQueue = other.renderQueue;
    }

    public const string OutlineShader = "Outline";
    public const string OutlineColorProperty = "_OutlineColor";
    public const string OutlineWidthProperty = "_OutlineWidth";

    /// <summary>An outline look: the mesh drawn again as a hull pushed out by <paramref name="width"/>
    /// world units along its normals, showing only its back faces, in one flat colour.</summary>
    public static Material Outline(Color color, float width = 0.04f, string name = "Outline")
    {
        var m = new Material(name, color, OutlineShader);
        m.SetColor(OutlineColorProperty, color);
        m.SetFloat(OutlineWidthProperty, width);
        return m;
    }

    public const string OutlinePixelsProperty = "_OutlinePixels";
    public const string OutlineEdgeColorProperty = "_OutlineEdgeColor";
    public const string OutlineEdgePixelsProperty = "_OutlineEdgePixels";

    /// <summary>An outline look whose width is in screen pixels (for a 960-pixel-high view, scaled with
    /// the view), the same near and far, with a rim of <paramref name="edgeColor"/> around it
    /// <paramref name="edgePixels"/> wide, so it shows on light and dark ground alike.</summary>
    public static Material ScreenOutline(Color color, float pixels, Color edgeColor, float edgePixels, string name = "Outline")
    {
        var m = Outline(color, 0f, name);
        m.SetFloat(OutlinePixelsProperty, pixels);
        m.SetColor(OutlineEdgeColorProperty, edgeColor);
        m.SetFloat(OutlineEdgePixelsProperty, edgePixels);
        return m;
    }

    public bool isOutline => shader == OutlineShader;
    public float outlinePixels => floats.TryGetValue(OutlinePixelsProperty, out var p) ? p : 0f;
    public Color outlineEdgeColor => colors.TryGetValue(OutlineEdgeColorProperty, out var c) ? c : outlineColor;
    public float outlineEdgePixels => floats.TryGetValue(OutlineEdgePixelsProperty, out var p) ? p : 0f;
    public Color outlineColor => colors.TryGetValue(OutlineColorProperty, out var c) ? c : color;
    public float outlineWidth => floats.TryGetValue(OutlineWidthProperty, out var w) ? w : 0.04f;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public bool HasProperty(string p) => colors.ContainsKey(p) || floats.ContainsKey(p) || ints.ContainsKey(p) || textures.ContainsKey(p);
    public Color GetColor(string p) => colors.TryGetValue(p, out var c) ? c : Color.white;
    public void SetColor(string p, Color c) => colors[p] = c;
    public float GetFloat(string p) => floats.TryGetValue(p, out var f) ? f : 0f;
    public void SetFloat(string p, float v) => floats[p] = v;
    public int GetInt(string p) => ints.TryGetValue(p, out var i) ? i : 0;
    public void SetInt(string p, int v) => ints[p] = v;
    public Texture GetTexture(string p) => textures.TryGetValue(p, out var t) ? t : null;
    public void SetTexture(string p, Texture t) => textures[p] = t;

    public override string ToString() => $"Material({name}, {shader})";
}
