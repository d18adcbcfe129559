/*
 * Turns a component's fields into editable ImGui rows, drawn anew on each call, so an edit must be
 * stored before the next draw reads the field again. A caller opens the table with BeginTable,
 * then calls FieldRow for each field; FieldRow reads the value by reflection and hands it boxed to
 * Row. Row sends lists and records through Opening, which calls Row again for their contents, and
 * the rest to Widget. A true result means "changed" and travels back up, each level storing the
 * value in its holder, so an edit inside a struct in a list reaches the owner. Nothing is kept
 * here between draws.
 */
using System.Collections;
using System.Numerics;
using ImGuiNET;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// Draws a value as a row of a two-column table (name, editor) and edits it in place: numbers,
/// booleans, texts, colours, vectors, rotations (as angles) and enums; arrays, lists and records open
/// into rows of their own; scene references select what they point at.
/// </summary>
public static class FieldEditor
{
    /// <summary>
    /// Rows at depths 0 to 3 can open. A list or record at depth 4 falls through to Widget, which
    /// only describes it, and this also ends the descent when objects refer to each other in a
    /// circle.
    /// </summary>
    public const int MaxDepth = 4;
    public const int MaxListRows = 200;

    /// <summary>
    /// When this returns true the caller must close the table with ImGui.EndTable; when false it
    /// must draw no rows and not close it. The two widths are weights, 42% and 58% of the table.
    /// </summary>
    public static bool BeginTable(string id)
    {
        if (!ImGui.BeginTable(id, 2, ImGuiTableFlags.SizingStretchProp | ImGuiTableFlags.BordersInnerV)) return false;
        ImGui.TableSetupColumn("name", ImGuiTableColumnFlags.WidthStretch, 0.42f);
        ImGui.TableSetupColumn("value", ImGuiTableColumnFlags.WidthStretch, 0.58f);
        return true;
    }

    /// <summary>One row for a field of <paramref name="owner"/>; writes the edited value back. The
    /// editor's place on the screen goes into <paramref name="places"/> under the field's name.</summary>
    public static void FieldRow(object owner, InspectedField f, Action<SceneObject> select, string placeKey = null,
        Dictionary<string, (Vector2 min, Vector2 max)> places = null)
    {
        object value;
        try { value = f.fieldInfo.GetValue(owner); }
        catch (Exception e) { ErrorRow(f.name, e); return; }
        bool changed = Row(f.name, f.type, ref value, f.readOnly, 0, select);
        // ImGui gives the rectangle of the last item drawn, so this has to follow Row before
        // anything else is drawn.
        if (places != null) places[placeKey ?? f.name] = (ImGui.GetItemRectMin(), ImGui.GetItemRectMax());
        if (changed)
        {
            // The value was boxed, so for a struct field the edit exists only in the box until
            // this write. A refused write is logged and the field keeps its old value.
            try { f.fieldInfo.SetValue(owner, value); }
            catch (Exception e) { Log.Warning($"Inspector: could not set {owner.GetType().Name}.{f.name}: {e.Message}"); }
        }
    }

    /// <summary>Draws one row; returns true when <paramref name="value"/> was changed (or changed inside).</summary>
    public static bool Row(string label, Type type, ref object value, bool readOnly, int depth, Action<SceneObject> select)
    {
        // A field declared as a base type (object, Component) is shown as what it holds.
        var shown = value != null && !type.IsValueType ? value.GetType() : type;
        var kind = InspectedFields.KindOf(shown);
        ImGui.TableNextRow();
        ImGui.TableSetColumnIndex(0);
        // The widgets below share the label "##v", so the pushed label is what tells rows apart.
        // Nested rows are drawn before the pop, so "[0]" of one list does not clash with "[0]" of
        // another. The finally keeps the push and pop paired on every return.
        ImGui.PushID(label);
        try
        {
            if ((kind == FieldKind.List || kind == FieldKind.Record) && value != null && depth < MaxDepth)
                return Opening(label, kind, ref value, readOnly, depth, select);

            ImGui.AlignTextToFramePadding();
            ImGui.TextUnformatted(label);
            ImGui.TableSetColumnIndex(1);
            ImGui.SetNextItemWidth(-1);
            if (readOnly) ImGui.BeginDisabled();
            try { return Widget(kind, shown, ref value, select); }
            finally { if (readOnly) ImGui.EndDisabled(); }
        }
        finally { ImGui.PopID(); }
    }

    /// <summary>
    /// Draws the heading row and its summary even when closed. ImGui pushes a tree level only when
    /// the node is open, so TreePop is reached only past the early return.
    /// </summary>
    static bool Opening(string label, FieldKind kind, ref object value, bool readOnly, int depth, Action<SceneObject> select)
    {
        bool open = ImGui.TreeNodeEx(label, ImGuiTreeNodeFlags.SpanFullWidth);
        ImGui.TableSetColumnIndex(1);
        Dim(kind == FieldKind.List ? (((IList)value).Count is var n && n == 1 ? "1 item" : $"{n} items") : value.GetType().Name);
        if (!open) return false;
        try { return kind == FieldKind.List ? ListRows((IList)value, readOnly, depth, select) : RecordRows(value, depth, select); }
        finally { ImGui.TreePop(); }
    }

    static bool ListRows(IList list, bool readOnly, int depth, Action<SceneObject> select)
    {
        // With no known element type, object serves, and Row then goes by the type of each item
        // that is not null.
        var element = InspectedFields.ElementType(list.GetType()) ?? typeof(object);
        bool changed = false;
        int shown = Math.Min(list.Count, MaxListRows);
        for (int i = 0; i < shown; i++)
        {
            object item;
            try { item = list[i]; }
            catch (Exception e) { ErrorRow($"[{i}]", e); continue; }
            if (!Row($"[{i}]", element, ref item, readOnly || list.IsReadOnly, depth + 1, select)) continue;
            // A struct element was edited in a boxed copy, so it must be put back at its index.
            // The change counts only once the list has accepted it.
            try { list[i] = item; changed = true; }
            catch (Exception e) { Log.Warning($"Inspector: could not set element {i}: {e.Message}"); }
        }
        if (list.Count > shown)
        {
            ImGui.TableNextRow();
            ImGui.TableSetColumnIndex(0);
            Dim($"... {list.Count - shown} more");
        }
        return changed;
    }

    /// <summary>Edits a record's fields in place (a boxed struct is changed in its box, which the caller writes back).</summary>
    static bool RecordRows(object record, int depth, Action<SceneObject> select)
    {
        bool changed = false;
        foreach (var f in InspectedFields.Of(record.GetType()))
        {
            object v;
            try { v = f.fieldInfo.GetValue(record); }
            catch (Exception e) { ErrorRow(f.name, e); continue; }
            // Depth grows by one here and in ListRows, which is what brings MaxDepth to bear.
            if (!Row(f.name, f.type, ref v, f.readOnly, depth + 1, select)) continue;
            try { f.fieldInfo.SetValue(record, v); changed = true; }
            catch (Exception e) { Log.Warning($"Inspector: could not set {record.GetType().Name}.{f.name}: {e.Message}"); }
        }
        return changed;
    }

    /// <summary>
    /// Most cases copy the value into a local, with a default if it is null, let ImGui edit the
    /// local, and box it again only when ImGui reports an edit. Untouched values are therefore
    /// never rewritten.
    /// </summary>
    static bool Widget(FieldKind kind, Type type, ref object value, Action<SceneObject> select)
    {
        switch (kind)
        {
            case FieldKind.Bool:
            {
                bool b = value is bool v && v;
                if (!ImGui.Checkbox("##v", ref b)) return false;
                value = b;
                return true;
            }
            case FieldKind.Int:
            {
                var (min, max) = IntRange(type);
                int i = value == null ? 0 : Convert.ToInt32(value);
                if (!ImGui.DragInt("##v", ref i, 0.25f, min, max)) return false;
                // A number typed into a drag box can lie outside its limits, and ChangeType throws
                // on overflow, so the clamp comes first: 300 for a byte becomes 255. ChangeType
                // then boxes the field's own type, since reflection would refuse an int for a byte
                // field.
                value = Convert.ChangeType(Math.Clamp(i, min, max), type);
                return true;
            }
            case FieldKind.Long:
            {
                long l = value == null ? 0 : Convert.ToInt64(value);
                if (!InputLong(ref l)) return false;
                value = type == typeof(uint) ? (uint)Math.Clamp(l, 0, uint.MaxValue) : l;
                return true;
            }
            case FieldKind.Float:
            {
                float f = value is float v ? v : 0;
                // Equal limits of 0 and 0 mean no limits to ImGui.
                if (!ImGui.DragFloat("##v", ref f, Speed(f), 0, 0, "%.3f")) return false;
                value = f;
                return true;
            }
            case FieldKind.Double:
            {
                double d = value is double v ? v : 0;
                if (!ImGui.InputDouble("##v", ref d, 0, 0, "%.6g")) return false;
                value = d;
                return true;
            }
            case FieldKind.Text:
            {
                string s = value as string ?? "";
                // ImGui edits in a buffer of fixed size, counted in bytes, so room is left to
                // type: a text of 100 bytes gets 264, one of 50 gets the minimum of 256.
                uint room = (uint)Math.Max(256, System.Text.Encoding.UTF8.GetByteCount(s) * 2 + 64);
                if (!ImGui.InputText("##v", ref s, room)) return false;
                value = s;
                return true;
            }
            case FieldKind.Colour:
            {
                var c = value is Color v ? v : Color.white;
                var rgba = new Vector4(c.r, c.g, c.b, c.a);
                if (!ImGui.ColorEdit4("##v", ref rgba, ImGuiColorEditFlags.Float | ImGuiColorEditFlags.AlphaPreviewHalf)) return false;
                value = new Color(rgba.X, rgba.Y, rgba.Z, rgba.W);
                return true;
            }
            case FieldKind.Vector2:
            {
                var v = value is Vector2 x ? x : default;
                if (!ImGui.DragFloat2("##v", ref v, 0.01f)) return false;
                value = v;
                return true;
            }
            case FieldKind.Vector3:
            {
                var v = value is Vector3 x ? x : default;
                if (!ImGui.DragFloat3("##v", ref v, 0.01f)) return false;
                value = v;
                return true;
            }
            case FieldKind.Vector4:
            {
                var v = value is Vector4 x ? x : default;
                if (!ImGui.DragFloat4("##v", ref v, 0.01f)) return false;
                value = v;
                return true;
            }
            case FieldKind.Rotation:
            {
                var q = value is Quaternion x ? x : Quaternion.Identity;
                // The angles are worked out from the quaternion on each draw, and it is replaced
                // only on an edit, so showing a rotation does not round it. After an edit the
                // angles may read as a different set for the same rotation.
                var e = Angles.ToEuler(q);
                if (!ImGui.DragFloat3("##v", ref e, 0.5f, 0, 0, "%.1f°")) return false;
                value = Angles.Euler(e);
                return true;
            }
            case FieldKind.Enum:
                return EnumCombo(type, ref value);
            case FieldKind.Reference:
                return Reference(value, select);
            // Null lists and records, and those past MaxDepth, also end here as plain text.
            default:
                Dim(InspectedFields.Describe(value));
                return false;
        }
    }

    /// <summary>
    /// ImGui writes through a pointer, so it is given a local on the stack, which needs no pinning
    /// as the target of a ref might.
    /// </summary>
    static unsafe bool InputLong(ref long l)
    {
        long v = l;
        if (!ImGui.InputScalar("##v", ImGuiDataType.S64, (IntPtr)(&v))) return false;
        l = v;
        return true;
    }

    /// <summary>
    /// Dragging moves by half a percent of the value: 100 goes by 0.5. The lower bound lets 0 move
    /// at all, and the upper holds 10000 to 10 rather than 50.
    /// </summary>
    static float Speed(float f) => Math.Clamp(MathF.Abs(f) * 0.005f, 0.005f, 10f);

    static (int min, int max) IntRange(Type t) =>
        t == typeof(byte) ? (byte.MinValue, byte.MaxValue)
        : t == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
        : t == typeof(short) ? (short.MinValue, short.MaxValue)
        : t == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
        : (int.MinValue, int.MaxValue);

    static bool EnumCombo(Type type, ref object value)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        string preview = value?.ToString() ?? "";
        if (!ImGui.BeginCombo("##v", preview)) return false;
        bool changed = false;
        try
        {
            long current = value == null ? 0 : Convert.ToInt64(value);
            // Through the underlying numbers: the game compiled to native code may have no array
            // type of each enum for GetValues to fill.
            foreach (var number in Enum.GetValuesAsUnderlyingType(type))
            {
                var option = Enum.ToObject(type, number);
                long bits = Convert.ToInt64(option);
                if (flags)
                {
                    // Only single bits get a checkbox. Clearing the lowest set bit leaves 0 for 4
                    // (4 & 3) but 4 for 6 (6 & 5), so 6 is skipped as a combination. Zero is
                    // reached by unticking everything.
                    if (bits == 0 || (bits & (bits - 1)) != 0) continue;
                    bool on = (current & bits) == bits;
                    if (ImGui.Checkbox(option.ToString(), ref on))
                    {
                        // Only this bit changes: unticking 4 in 5 leaves 1, and bits without a
                        // name survive.
                        current = on ? current | bits : current & ~bits;
                        value = Enum.ToObject(type, current);
                        changed = true;
                    }
                }
                else if (ImGui.Selectable(option.ToString(), bits == current))
                {
                    value = option;
                    changed = true;
                }
            }
        }
        finally { ImGui.EndCombo(); }
        return changed;
    }

    /// <summary>
    /// Never changes the value, so it always returns false; a click only passes the object to
    /// select. Nodes and components lead to their scene object, and a null or dead target is dim
    /// text that cannot be clicked.
    /// </summary>
    static bool Reference(object value, Action<SceneObject> select)
    {
        var target = value switch
        {
            SceneObject o => o,
            Node n => n.sceneObject,
            Component c => c.sceneObject,
            _ => null,
        };
        if (target == null || !target.IsAlive()) { Dim(InspectedFields.Describe(value)); return false; }
        if (ImGui.Selectable(InspectedFields.Describe(value) + "##ref")) select?.Invoke(target);
        if (ImGui.IsItemHovered()) Tooltip("Select it");
        return false;
    }

    static void ErrorRow(string label, Exception e)
    {
        ImGui.TableNextRow();
        ImGui.TableSetColumnIndex(0);
        ImGui.TextUnformatted(label);
        ImGui.TableSetColumnIndex(1);
        Coloured(InspectorStyle.Error, $"({e.GetType().Name}: {e.Message})");
    }

    public static void Dim(string text) => Coloured(InspectorStyle.Dim, text);

    /// <summary>
    /// TextUnformatted matters because names, values and exception messages may contain a percent
    /// sign, which ImGui's formatted text would interpret. Each colour push needs its pop, or later
    /// text keeps the colour.
    /// </summary>
    public static void Coloured(Vector4 colour, string text)
    {
        ImGui.PushStyleColor(ImGuiCol.Text, colour);
        ImGui.TextUnformatted(text);
        ImGui.PopStyleColor();
    }

    /// <summary>
    /// Call it right after checking that the item is hovered. Text wraps at 30 font sizes, so the
    /// width follows the font.
    /// </summary>
    public static void Tooltip(string text)
    {
        ImGui.BeginTooltip();
        ImGui.PushTextWrapPos(ImGui.GetFontSize() * 30);
        ImGui.TextUnformatted(text);
        ImGui.PopTextWrapPos();
        ImGui.EndTooltip();
    }
}
