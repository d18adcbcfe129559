/*
 * Draws the selected object as an editing panel, read afresh from the live object on each call of
 * Draw. Draw clears the recorded rectangles, then runs the header, the operation buttons, the
 * node's pose and the components in that order, so the two rectangle maps describe just the latest
 * call. The header and pose widgets work on a local copy, and the object is written only when a
 * widget reports a change. ID scopes and tables are closed in finally blocks, which keeps ImGui's
 * stacks balanced if a row throws.
 */
using System.Numerics;
using ImGuiNET;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// The selected object: its name, active flag, tag and layer; a button per authoring operation of its
/// components; its node's pose; and each component with its enabled flag and its public fields, all
/// editable in place.
/// </summary>
public sealed class ObjectView
{
    readonly Inspector inspector;
    /// <summary>
    /// Built once for the type, with the array index equal to the layer number, which lets the
    /// combo's index be stored directly as the layer. A named layer 8 shows number and name, an
    /// unnamed one just "8".
    /// </summary>
    static readonly string[] layerNames = Enumerable.Range(0, 32)
        .Select(i => Layers.NameOf(i) is { Length: > 0 } n ? $"{i} {n}" : $"{i}").ToArray();

    /// <summary>Where each authoring button was drawn in the last frame (screen pixels), by "Type.Method".</summary>
    internal readonly Dictionary<string, (Vector2 min, Vector2 max)> operationButtons = new();
    /// <summary>Where each field's editor was drawn in the last frame, by "Type.field".</summary>
    internal readonly Dictionary<string, (Vector2 min, Vector2 max)> fieldEditors = new();

    public ObjectView(Inspector inspector) { this.inspector = inspector; }

    public void Draw()
    {
        // Cleared before the check for a live selection, so that with nothing selected no
        // rectangle from an earlier frame remains.
        operationButtons.Clear();
        fieldEditors.Clear();
        var o = inspector.selected;
        if (!o.IsAlive())
        {
            FieldEditor.Dim("Nothing selected: pick an object in the scene tree.");
            return;
        }
        Header(o);
        AllOperations(o);
        if (ImGui.CollapsingHeader("Node##node", ImGuiTreeNodeFlags.DefaultOpen)) Pose(o.node);
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive()) continue;
            // Two components of the same type draw widgets with the same labels; the index keeps
            // their ImGui IDs apart.
            ImGui.PushID(i);
            try { Component(c); }
            finally { ImGui.PopID(); }
        }
        if (components.Count == 0) FieldEditor.Dim("No components.");
    }

    void Header(SceneObject o)
    {
        bool active = o.activeSelf;
        if (ImGui.Checkbox("##active", ref active)) o.SetActive(active);
        if (ImGui.IsItemHovered()) FieldEditor.Tooltip("Active");
        ImGui.SameLine();
        ImGui.SetNextItemWidth(-1);
        string name = o.name ?? "";
        if (ImGui.InputText("##name", ref name, 256)) o.name = name;

        float half = (ImGui.GetContentRegionAvail().X - ImGui.GetStyle().ItemSpacing.X) / 2;
        ImGui.SetNextItemWidth(half);
        string tag = o.tag ?? "";
        if (ImGui.InputTextWithHint("##tag", "Tag", ref tag, 64)) o.tag = tag;
        if (ImGui.IsItemHovered()) FieldEditor.Tooltip("Tag");
        ImGui.SameLine();
        ImGui.SetNextItemWidth(half);
        // The clamp keeps the index inside layerNames. It affects only what is shown: an object on
        // layer 40 displays 31 and keeps 40 until a layer is picked.
        int layer = Math.Clamp(o.layer, 0, 31);
        if (ImGui.Combo("##layer", ref layer, layerNames, layerNames.Length)) o.layer = layer;
        if (ImGui.IsItemHovered()) FieldEditor.Tooltip("Layer");

        string where = o.membership switch
        {
            Membership.Scene => "in the scene",
            Membership.Persistent => "kept across loads",
            _ => "a template",
        };
        FieldEditor.Dim($"{Path(o)} · {where}{(o.activeSelf && !o.activeInHierarchy ? " · a parent is inactive" : "")}");
    }

    /// <summary>
    /// Climbs from the node to its root, putting each name in front, so a handle under a door under
    /// a house gives "House/Door/Handle".
    /// </summary>
    static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var n = o.node; n != null; n = n.parent) parts.Insert(0, n.name ?? "");
        return string.Join("/", parts);
    }

    void Pose(Node node)
    {
        if (!FieldEditor.BeginTable("pose")) return;
        try
        {
            // Row edits a boxed copy through the ref and returns true on a change; only then is
            // the value unboxed and assigned to the node.
            object p = node.localPosition;
            if (FieldEditor.Row("Position", typeof(Vector3), ref p, false, 0, null)) node.localPosition = (Vector3)p;
            object r = node.localRotation;
            if (FieldEditor.Row("Rotation", typeof(Quaternion), ref r, false, 0, null)) node.localRotation = (Quaternion)r;
            object s = node.localScale;
            if (FieldEditor.Row("Scale", typeof(Vector3), ref s, false, 0, null)) node.localScale = (Vector3)s;
            if (node.parent != null)
            {
                object w = node.position;
                if (FieldEditor.Row("World position", typeof(Vector3), ref w, false, 0, null)) node.position = (Vector3)w;
            }
            if (node is RectNode rect)
                foreach (var f in InspectedFields.Of(typeof(RectNode)))
                    if (f.fieldInfo.DeclaringType == typeof(RectNode)) FieldEditor.FieldRow(rect, f, null);
        }
        finally { ImGui.EndTable(); }
    }

    void Component(Component c)
    {
        var type = c.GetType();
        int ops = AuthoringOperations.Of(type).Count;
        string title = ops == 0 ? type.Name : ops == 1 ? $"{type.Name}  (its operation is above)" : $"{type.Name}  ({ops} operations above)";
        // ImGui takes the ID from the part after ###, so the heading stays open or closed even if
        // the title before it changes. AllowItemOverlap lets the checkbox drawn over the heading
        // receive clicks.
        bool open = ImGui.CollapsingHeader($"{title}###{type.Name}", ImGuiTreeNodeFlags.DefaultOpen | ImGuiTreeNodeFlags.AllowItemOverlap);
        // The enabled flag sits at the right end of the component's heading.
        ImGui.SameLine(ImGui.GetWindowContentRegionMax().X - ImGui.GetFrameHeight());
        bool enabled = c.enabled;
        if (ImGui.Checkbox("##enabled", ref enabled)) c.enabled = enabled;
        if (ImGui.IsItemHovered()) FieldEditor.Tooltip(enabled ? "Enabled" : "Disabled");
        // The checkbox comes before this return so that a collapsed component can still be
        // switched on or off.
        if (!open) return;

        var fields = InspectedFields.Of(type);
        if (fields.Count == 0) { FieldEditor.Dim("No public fields."); return; }
        if (!FieldEditor.BeginTable("fields")) return;
        try
        {
            foreach (var f in fields) FieldEditor.FieldRow(c, f, inspector.SelectAndReveal, $"{type.Name}.{f.name}", fieldEditors);
        }
        finally { ImGui.EndTable(); }
    }

    /// <summary>
    /// The authoring operations of every component of the object, at the top where they are seen
    /// first: running them is what the tool is for. With more than one component offering some, each
    /// group is headed by its component's name.
    /// </summary>
    void AllOperations(SceneObject o)
    {
        var components = o.components;
        int offering = 0;
        foreach (var c in components) if (c.IsAlive() && AuthoringOperations.Of(c.GetType()).Count > 0) offering++;
        if (offering == 0) return;
        ImGui.Separator();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var ops = c.IsAlive() ? AuthoringOperations.Of(c.GetType()) : null;
            if (ops == null || ops.Count == 0) continue;
            ImGui.PushID(i);
            try
            {
                if (offering > 1) FieldEditor.Dim(c.GetType().Name);
                Operations(c, ops);
            }
            finally { ImGui.PopID(); }
        }
        ImGui.Separator();
    }

    void Operations(Component c, IReadOnlyList<AuthoringOperation> ops)
    {
        if (ops.Count == 0) return;
        var style = ImGui.GetStyle();
        float right = ImGui.GetWindowPos().X + ImGui.GetWindowContentRegionMax().X;
        for (int i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            float width = ImGui.CalcTextSize(op.label).X + style.FramePadding.X * 2;
            // Buttons fill a line and wrap to the next.
            if (i > 0)
            {
                ImGui.SameLine();
                // After SameLine the last item is still the previous button, so its right edge
                // tells whether the next one fits. With the limit at 400, a previous edge of 300
                // and a gap of 8, a width of 90 ends at 398 and stays, while 100 ends at 408 and
                // wraps.
                if (ImGui.GetItemRectMax().X + style.ItemSpacing.X + width > right) ImGui.NewLine();
            }
            bool blocked = op.problem != null;
            if (OperationButton($"{op.label}##op{i}", blocked) && !blocked) op.Run(c);
            // Keyed by the declaring type, so an inherited operation is filed under its base
            // class, and two components sharing one leave only the rectangle drawn last.
            operationButtons[$"{op.method.DeclaringType?.Name}.{op.method.Name}"] = (ImGui.GetItemRectMin(), ImGui.GetItemRectMax());
            // Without this flag a disabled button reports no hover, and the reason it is blocked
            // would not appear.
            if (ImGui.IsItemHovered(ImGuiHoveredFlags.AllowWhenDisabled))
                FieldEditor.Tooltip(blocked ? $"{op.method.Name} cannot run from here: {op.problem}" : $"Runs {c.GetType().Name}.{op.method.Name}()");
        }
    }

    static bool OperationButton(string label, bool disabled)
    {
        ImGui.PushStyleColor(ImGuiCol.Button, InspectorStyle.Operation);
        ImGui.PushStyleColor(ImGuiCol.ButtonHovered, InspectorStyle.OperationHovered);
        ImGui.PushStyleColor(ImGuiCol.ButtonActive, InspectorStyle.OperationActive);
        ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(0.08f, 0.06f, 0.03f, 1));
        if (disabled) ImGui.BeginDisabled();
        bool clicked = ImGui.Button(label);
        if (disabled) ImGui.EndDisabled();
        // The count must equal the pushes above, or the button's colours leak into later widgets.
        ImGui.PopStyleColor(4);
        return clicked;
    }
}
