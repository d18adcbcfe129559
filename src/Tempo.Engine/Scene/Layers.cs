/*
 * Maps layer numbers 0 to 31 to names and builds bit masks in which bit n stands for layer n. The
 * name table is static, so a Define is seen by all later lookups.
 */
namespace Tempo.Engine;

/// <summary>The 32 object layers by name. Ray casts and cameras filter by a mask of layers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentEffects = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    static readonly string[] names = new string[32];

    static Layers()
    {
        names[0] = "Default"; names[1] = "TransparentEffects"; names[2] = "Ignore Raycast";
        names[4] = "Water"; names[5] = "UI";
    }

    /// <summary>
    /// Replaces an earlier name; a number outside 0 to 31 throws.
    /// </summary>
    public static void Define(int layer, string name) => names[layer] = name;
    public static string NameOf(int layer) => layer >= 0 && layer < 32 ? names[layer] ?? "" : "";
    public static int Of(string name) => Array.IndexOf(names, name);
    public static int Mask(params string[] layerNames)
    {
        int m = 0;
        // Water (4) and UI (5) give 16 | 32 = 48. Unknown names are skipped.
        foreach (var n in layerNames) { int i = Of(n); if (i >= 0) m |= 1 << i; }
        return m;
    }
    public const int All = ~0;
    /// <summary>
    /// Sets each bit except bit 2.
    /// </summary>
    public const int DefaultRaycast = ~(1 << IgnoreRaycast);
}
