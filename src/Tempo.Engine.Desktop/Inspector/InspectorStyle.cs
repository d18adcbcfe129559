/*
 * Holds the colours and spacing that the inspector's views share, and writes the general ones into
 * an ImGui style. The views read the colour fields directly as they draw, while Apply changes the
 * style handed to it and keeps nothing.
 */
using System.Numerics;
using ImGuiNET;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>The inspector's look: Dear ImGui's dark style, a little roomier, with amber authoring buttons.</summary>
public static class InspectorStyle
{
    /// <summary>An authoring operation's button, so operations stand out from the editing widgets.</summary>
    public static readonly Vector4 Operation = Rgb(196, 116, 28);
    public static readonly Vector4 OperationHovered = Rgb(224, 142, 48);
    public static readonly Vector4 OperationActive = Rgb(168, 96, 20);

    public static readonly Vector4 Text = new(0.86f, 0.88f, 0.92f, 1);
    public static readonly Vector4 Dim = new(0.58f, 0.60f, 0.66f, 1);
    public static readonly Vector4 Inactive = new(0.50f, 0.52f, 0.56f, 1);
    public static readonly Vector4 Warning = Rgb(240, 200, 80);
    public static readonly Vector4 Error = Rgb(255, 110, 100);
    public static readonly Vector4 Authoring = Rgb(90, 200, 250);
    public static readonly Vector4 Playing = Rgb(120, 220, 130);

    /// <summary>
    /// Divides each channel by 255 to get the 0 to 1 floats that ImGui takes, so 196, 116, 28
    /// becomes about 0.77, 0.45, 0.11. Channels are not clamped, and alpha is already a fraction.
    /// </summary>
    public static Vector4 Rgb(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    public static void Apply(ImGuiStylePtr style)
    {
        // Must come first: it fills the whole colour table, so a colour set before it would be
        // lost.
        ImGui.StyleColorsDark(style);
        style.WindowRounding = 4;
        style.FrameRounding = 3;
        style.GrabRounding = 3;
        style.TabRounding = 3;
        style.WindowPadding = new Vector2(8, 8);
        style.FramePadding = new Vector2(6, 3);
        style.ItemSpacing = new Vector2(8, 5);
        style.IndentSpacing = 16;
        style.ScrollbarSize = 14;
        style.WindowTitleAlign = new Vector2(0.02f, 0.5f);
        var c = style.Colors;
        c[(int)ImGuiCol.WindowBg] = Rgb(22, 24, 30);
        c[(int)ImGuiCol.ChildBg] = Rgb(16, 18, 23, 0.9f);
        c[(int)ImGuiCol.TitleBg] = Rgb(34, 38, 48);
        c[(int)ImGuiCol.TitleBgActive] = Rgb(44, 52, 70);
        c[(int)ImGuiCol.TitleBgCollapsed] = Rgb(34, 38, 48, 0.9f);
    }
}
