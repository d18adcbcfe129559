using System.Runtime.CompilerServices;
using ImGuiNET;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// The scene tree: the loaded scene, the objects kept across loads and the templates in use, each
/// under its own heading, with every object's active flag (which can be switched here), tag and
/// layer. A find box above it narrows the tree to the objects whose name contains its text and
/// their parents; Enter selects the best match (the name itself, else one that begins with it).
/// </summary>
public sealed class SceneTreeView
{
    readonly Inspector inspector;
    public string filter = "";
    /// <summary>Give the find box the keyboard the next time the tree is drawn.</summary>
    public bool focusFilter;
    /// <summary>Open the selection's parents and scroll to it the next time the tree is drawn.</summary>
    public bool revealSelection;

    List<SceneObject> templates = new();
    int templatesAge = int.MaxValue;
    const int TemplateRefreshFrames = 30;
    readonly HashSet<SceneObject> shown = new(ReferenceEqualityComparer.Instance);
    SceneObject firstMatch;
    int bestRank;
    /// <summary>Where each object's row was drawn in the last frame (screen pixels).</summary>
    internal readonly Dictionary<SceneObject, (System.Numerics.Vector2 min, System.Numerics.Vector2 max)> rows = new(ReferenceEqualityComparer.Instance);

    public SceneTreeView(Inspector inspector) { this.inspector = inspector; }

    public IReadOnlyList<SceneObject> Templates => templates;

    public void RefreshTemplates() { templates = TemplateFinder.Find(inspector.world); templatesAge = 0; }

    public void Draw(float height)
    {
        var world = inspector.world;
        rows.Clear();
        if (templatesAge++ >= TemplateRefreshFrames) RefreshTemplates();

        ImGui.SetNextItemWidth(-1);
        if (focusFilter) { ImGui.SetKeyboardFocusHere(); focusFilter = false; }
        bool enter = ImGui.InputTextWithHint("##find", "Find by name (Enter selects)", ref filter, 128, ImGuiInputTextFlags.EnterReturnsTrue);
        bool filtering = filter.Trim().Length > 0;
        if (filtering) Narrow(world, filter.Trim());
        if (enter && filtering && firstMatch != null) { inspector.Select(firstMatch); revealSelection = true; }

        var flags = ImGuiTableFlags.ScrollY | ImGuiTableFlags.RowBg | ImGuiTableFlags.BordersOuterH | ImGuiTableFlags.Resizable | ImGuiTableFlags.SizingFixedFit;
        if (!ImGui.BeginTable("tree", 4, flags, new System.Numerics.Vector2(0, height))) return;
        try
        {
            ImGui.TableSetupScrollFreeze(0, 1);
            ImGui.TableSetupColumn("Object", ImGuiTableColumnFlags.WidthStretch | ImGuiTableColumnFlags.NoHide);
            ImGui.TableSetupColumn("On", ImGuiTableColumnFlags.WidthFixed, ImGui.GetFrameHeight());
            ImGui.TableSetupColumn("Tag", ImGuiTableColumnFlags.WidthFixed, ImGui.GetFontSize() * 5.5f);
            ImGui.TableSetupColumn("Layer", ImGuiTableColumnFlags.WidthFixed, ImGui.GetFontSize() * 5.5f);
            ImGui.TableHeadersRow();

            string sceneName = world.loadedSceneIndex < 0 ? "No scene loaded" : $"Scene {world.loadedSceneIndex} '{world.loadedSceneName}'";
            Section(sceneName, world.SceneRoots, filtering, open: true);
            Section("Kept across loads", world.PersistentRoots, filtering, open: true);
            Section("Templates in use", templates, filtering, open: false);
        }
        finally
        {
            ImGui.EndTable();
            revealSelection = false;
        }
    }

    void Section(string title, IReadOnlyList<SceneObject> roots, bool filtering, bool open)
    {
        int count = 0;
        foreach (var r in roots) if (Visible(r, filtering)) count++;
        ImGui.TableNextRow();
        ImGui.TableSetColumnIndex(0);
        ImGui.PushStyleColor(ImGuiCol.Text, InspectorStyle.Authoring);
        if (filtering || (revealSelection && Contains(roots, inspector.selected))) ImGui.SetNextItemOpen(true);
        var flags = ImGuiTreeNodeFlags.SpanFullWidth | (open ? ImGuiTreeNodeFlags.DefaultOpen : 0) | (count == 0 ? ImGuiTreeNodeFlags.Leaf : 0);
        bool expanded = ImGui.TreeNodeEx($"{title}##{title}", flags);
        ImGui.PopStyleColor();
        ImGui.TableSetColumnIndex(2);
        FieldEditor.Dim(count == 1 ? "1 object" : $"{count} objects");
        if (!expanded) return;
        try { foreach (var r in roots.ToArray()) if (Visible(r, filtering)) Row(r, filtering, 0); }
        finally { ImGui.TreePop(); }
    }

    static bool Contains(IReadOnlyList<SceneObject> roots, SceneObject o)
    {
        if (!o.IsAlive()) return false;
        var root = o.node.root.sceneObject;
        foreach (var r in roots) if (r == root) return true;
        return false;
    }

    bool Visible(SceneObject o, bool filtering) =>
        o.IsAlive() && (o.hideFlags & HideFlags.HideInHierarchy) == 0 && (!filtering || shown.Contains(o));

    /// <summary>Levels the tree opens to; what lies deeper is found with the find box.</summary>
    public const int MaxDepth = 24;

    void Row(SceneObject o, bool filtering, int depth)
    {
        var kids = o.node.children;
        bool hasKids = false;
        foreach (var k in kids) if (Visible(k.sceneObject, filtering)) { hasKids = true; break; }
        bool tooDeep = hasKids && depth >= MaxDepth;
        if (tooDeep) hasKids = false;

        ImGui.TableNextRow();
        ImGui.TableSetColumnIndex(0);
        ImGui.PushID(RuntimeHelpers.GetHashCode(o));
        try
        {
            bool isSelected = o == inspector.selected;
            var flags = ImGuiTreeNodeFlags.OpenOnArrow | ImGuiTreeNodeFlags.OpenOnDoubleClick | ImGuiTreeNodeFlags.SpanFullWidth
                      | (isSelected ? ImGuiTreeNodeFlags.Selected : 0)
                      | (hasKids ? 0 : ImGuiTreeNodeFlags.Leaf | ImGuiTreeNodeFlags.NoTreePushOnOpen);
            if (hasKids && (filtering || (revealSelection && inspector.selected.IsAlive() && inspector.selected.node.IsChildOf(o.node) && !isSelected)))
                ImGui.SetNextItemOpen(true);
            bool dim = !o.activeInHierarchy;
            if (dim) ImGui.PushStyleColor(ImGuiCol.Text, InspectorStyle.Inactive);
            bool expanded = ImGui.TreeNodeEx(tooDeep ? $"{o.name}  (deeper: use the find box)" : o.name ?? "", flags);
            if (dim) ImGui.PopStyleColor();
            rows[o] = (ImGui.GetItemRectMin(), ImGui.GetItemRectMax());
            if (ImGui.IsItemClicked() && !ImGui.IsItemToggledOpen()) inspector.Select(o);
            if (isSelected && revealSelection) ImGui.SetScrollHereY();

            ImGui.TableSetColumnIndex(1);
            bool active = o.activeSelf;
            if (ImGui.Checkbox("##active", ref active)) o.SetActive(active);
            ImGui.TableSetColumnIndex(2);
            if (o.tag == "Untagged") FieldEditor.Dim("-"); else ImGui.TextUnformatted(o.tag ?? "");
            ImGui.TableSetColumnIndex(3);
            string layer = Layers.NameOf(o.layer);
            if (o.layer == Layers.Default) FieldEditor.Dim(layer);
            else ImGui.TextUnformatted(layer.Length > 0 ? layer : $"Layer {o.layer}");

            if (hasKids && expanded)
            {
                try { foreach (var k in kids.ToArray()) if (Visible(k.sceneObject, filtering)) Row(k.sceneObject, filtering, depth + 1); }
                finally { ImGui.TreePop(); }
            }
        }
        finally { ImGui.PopID(); }
    }

    /// <summary>Marks the objects whose name contains <paramref name="text"/>, and their parents, as the ones
    /// to show. The best match is the first in tree order whose name is the text, else the first that
    /// begins with it, else the first that contains it (any case).</summary>
    void Narrow(World world, string text)
    {
        shown.Clear();
        firstMatch = null;
        bestRank = int.MaxValue;
        foreach (var r in world.SceneRoots) Mark(r, text);
        foreach (var r in world.PersistentRoots) Mark(r, text);
        foreach (var r in templates) Mark(r, text);
    }

    bool Mark(SceneObject o, string text)
    {
        if (!o.IsAlive() || (o.hideFlags & HideFlags.HideInHierarchy) != 0) return false;
        string name = o.name ?? "";
        bool match = name.Contains(text, StringComparison.OrdinalIgnoreCase);
        int rank = !match ? int.MaxValue
            : name.Equals(text, StringComparison.OrdinalIgnoreCase) ? 0
            : name.StartsWith(text, StringComparison.OrdinalIgnoreCase) ? 1 : 2;
        if (rank < bestRank) { bestRank = rank; firstMatch = o; }
        bool below = false;
        foreach (var k in o.node.children) below |= Mark(k.sceneObject, text);
        if (match || below) shown.Add(o);
        return match || below;
    }

    /// <summary>The object Enter in the find box selects for <paramref name="text"/>; null with none.</summary>
    public SceneObject FirstMatch(string text)
    {
        Narrow(inspector.world, text);
        return firstMatch;
    }
}
