using System.Numerics;
using ImGuiNET;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// The log as the inspector shows it: the latest lines, wrapped to the panel, warnings in yellow and
/// errors in red, filtered by level and by a text. It follows new lines while it is scrolled to the
/// bottom; a line of several (an exception's stack) shows its first and the rest on hover.
/// </summary>
public sealed class LogView
{
    /// <summary>Lines drawn at most (the latest that match); each wraps to the panel's width.</summary>
    public const int MaxShown = 400;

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
        ImGui.BeginChild("lines", Vector2.Zero, true);
        try
        {
            int from = Math.Max(0, visible.Count - MaxShown);
            if (from > 0) FieldEditor.Dim($"{from} earlier lines are not shown here; a filter finds them.");
            ImGui.PushTextWrapPos(0);
            for (int i = from; i < visible.Count; i++) Line(visible[i]);
            ImGui.PopTextWrapPos();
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
            _ => InspectorStyle.Text,
        };
        ImGui.PushStyleColor(ImGuiCol.Text, InspectorStyle.Dim);
        ImGui.TextUnformatted(FormattableString.Invariant($"{line.frame,6}"));
        ImGui.PopStyleColor();
        ImGui.SameLine();
        // A long line wraps; a line of several shows its first, and the rest on hover.
        FieldEditor.Coloured(colour, cut < 0 ? first : first + "  (...)");
        if (cut >= 0 && ImGui.IsItemHovered()) FieldEditor.Tooltip(text);
    }
}
