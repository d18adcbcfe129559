using Tempo.Engine;

namespace Tempo.Content.Building;

/// <summary>Materials by colour. Each call makes a new shared asset: keep it in a variable and give
/// it to every object that should look the same.</summary>
public static class Materials
{
    /// <summary>Plain light grey, for meshes given no material.</summary>
    public static readonly Material Default = Lit("Default", "#C8C8C8");

    static readonly Dictionary<string, Material> palette = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The one shared lit material of this colour ("#RRGGBB"): every object painted with it
    /// shares it, so a level's look is a handful of colours. Change a renderer's own instance
    /// (<see cref="Renderer.material"/>) to recolour one object.</summary>
    public static Material Paint(string hex)
    {
        lock (palette)
        {
            if (!palette.TryGetValue(hex, out var m)) palette[hex] = m = Lit(hex.TrimStart('#'), hex);
            return m;
        }
    }

    /// <summary>Shaded by the scene's light.</summary>
    public static Material Lit(string name, string hex) => new(name, Color.FromHex(hex), "Lit");
    public static Material Lit(string name, Color color) => new(name, color, "Lit");

    /// <summary>Its colour, whatever the light.</summary>
    public static Material Unlit(string name, string hex) => new(name, Color.FromHex(hex), "Unlit");
    public static Material Unlit(string name, Color color) => new(name, color, "Unlit");

    /// <summary>A material with a texture, tinted by <paramref name="tint"/> (white by default).</summary>
    public static Material Textured(string name, Texture texture, Color? tint = null, string shader = "Lit")
    {
        var m = new Material(name, tint ?? Color.white, shader);
        m.mainTexture = texture;
        return m;
    }
}
