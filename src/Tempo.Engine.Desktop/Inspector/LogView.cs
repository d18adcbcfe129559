using System.Numerics;
using ImGuiNET;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// The log as the inspector shows it: one row a line, warnings in yellow and errors in red, filtered
/// by level and by a text. It follows new lines while it is scrolled to the bottom; a line of several
/// (an exception's stack) shows its first and the rest on hover.
/// </summary>
public sealed unsafe class LogView
{
    readonly LogBuffer buffer;
    public LogFilter filter = LogFilter.All;
    readonly List<LogLine> visible = new();
    int seenVersion = -1;
    LogFilter seenFilter;

    public LogView(LogBuffer buffer) { this.buffer = buffer; }

    public IReadOnlyList<LogLine> Visible
    {
        get { Refresh(); return visible; }
    }

    void Refresh()
    {
        if (seenVersion == buffer.version && Same(seenFilter, filter)) return;
        buffer.CopyMatching(filter, visible);
        seenVersion = buffer.version;
        seenFilter = filter;
    }

    static bool Same(LogFilter a, LogFilter b) =>
        a.info == b.info && a.warnings == b.warnings && a.errors == b.errors && a.text == b.text;

    public void Draw()
    {
        ImGui.Checkbox("Info", ref filter.info);
        ImGui.SameLine();
        ImGui.Checkbox("Warnings", ref filter.warnings);
        ImGui.SameLine();
        ImGui.Checkbox("Errors", ref filter.errors);
        ImGui.SameLine();
        float clearWidth = ImGui.CalcTextSize("Clear").X + ImGui.GetStyle().FramePadding.X * 2;
        ImGui.SetNextItemWidth(Math.Max(60, ImGui.GetContentRegionAvail().X - clearWidth - ImGui.GetStyle().ItemSpacing.X));
        filter.text ??= "";
        ImGui.InputTextWithHint("##logfind", "Filter", ref filter.text, 128);
        ImGui.SameLine();
        if (ImGui.Button("Clear")) buffer.Clear();

        Refresh();
        ImGui.BeginChild("lines", Vector2.Zero, true, ImGuiWindowFlags.HorizontalScrollbar);
        try
        {
            var clipper = new ImGuiListClipperPtr(ImGuiNative.ImGuiListClipper_ImGuiListClipper());
            clipper.Begin(visible.Count);
            while (clipper.Step())
                for (int i = clipper.DisplayStart; i < clipper.DisplayEnd; i++) Line(visible[i]);
            clipper.End();
            clipper.Destroy();
            // Scrolled to the bottom, it stays there as lines come in; scrolled up, it stays put.
            if (ImGui.GetScrollY() >= ImGui.GetScrollMaxY() - 1) ImGui.SetScrollHereY(1);
        }
        finally { ImGui.EndChild(); }
    }

    static void Line(in LogLine line)
    {
        string text = line.text;
        int cut = text.IndexOf('\n');
        string first = cut < 0 ? text : text[..cut].TrimEnd('\r');
        var colour = line.level switch
        {
            LogLevel.Error => InspectorStyle.Error,
            LogLevel.Warning => InspectorStyle.Warning,
            _ => new Vector4(0.86f, 0.88f, 0.92f, 1),
        };
        ImGui.PushStyleColor(ImGuiCol.Text, InspectorStyle.Dim);
        ImGui.TextUnformatted(FormattableString.Invariant($"{line.frame,6}"));
        ImGui.PopStyleColor();
        ImGui.SameLine();
        FieldEditor.Coloured(colour, cut < 0 ? first : first + "  (...)");
        if (cut >= 0 && ImGui.IsItemHovered()) FieldEditor.Tooltip(text);
    }
}
