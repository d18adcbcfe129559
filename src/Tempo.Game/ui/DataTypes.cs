using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Authoring operations over a component's element records (<see cref="ElementString"/>): each walks
/// the object's fields, and the fields of its lists' elements and of its nested records, and applies
/// one operation to every record met, writing one plain log line per value it looks at.
/// </summary>
public static class DataTypes
{
    /// <summary>Every record takes its name from its element.</summary>
    public static void GetNamesAll(object obj) =>
        Walk(obj, " IgnoredSave", (r, _, _) => { Log.Info(Family(r) + " SaveName"); r.SaveName(); }, "");

    /// <summary>Every record binds its element by name.</summary>
    public static void FindByNamesAll(object obj) =>
        Walk(obj, " IgnoredLoad", (r, _, _) => { Log.Info(Family(r) + " LoadByName"); r.LoadByName(); }, "");

    /// <summary>Every record binds the element of its name below a root named <paramref name="rootName"/>
    /// (or, when that is empty, named <paramref name="objName"/>).</summary>
    public static void FindByRootNamesChildren(string objName, object obj, string rootName)
    {
        string root = string.IsNullOrEmpty(rootName) ? objName : rootName;
        Walk(obj, " IgnoredLoad", (r, _, _) => { Log.Info(Family(r) + " LoadByName"); r.LoadByRootChildName(root); }, "");
    }

    /// <summary>Every record binds the element of its name below an ancestor named <paramref name="parentName"/>
    /// (or, when that is empty, named <paramref name="objName"/>).</summary>
    public static void FindByParentNamesChildren(string objName, object obj, string parentName)
    {
        string parent = string.IsNullOrEmpty(parentName) ? objName : parentName;
        Walk(obj, " IgnoredLoad", (r, _, _) => { Log.Info(Family(r) + " LoadByName"); r.LoadByParentChildName(parent); }, "");
    }

    /// <summary>
    /// Renames every bound element after the field that holds its record ("m_" taken out, a leading
    /// "_" dropped, the first letter upper-cased; in the i-th element of a list " (i)" added), records
    /// the new name and binds by it. A record without an element is left alone.
    /// </summary>
    public static void RenameObjectsLikeScriptNames(object obj, string forListOnly = "") =>
        Walk(obj, " IgnoredRename", Rename, forListOnly ?? "", renaming: true);

    static void Rename(ElementString r, FieldInfo field, string suffix)
    {
        string name = ElementName(field.Name, suffix);
        Log.Info(name);
        r.elementObject.name = name;
        r.m_nameOfObject = name;
        r.LoadByName();
    }

    /// <summary>The element name for a field: "m_" taken out, the suffix added, a leading "_" dropped, the first letter upper-cased.</summary>
    public static string ElementName(string fieldName, string suffix)
    {
        string name = fieldName.Replace("m_", "") + suffix;
        if (name.StartsWith('_')) name = name[1..];
        return name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
    }

    // The family's types in the order they are tested; a ScriptString passes as a MonoString.
    static readonly Type[] family =
    {
        typeof(ButtonString), typeof(TextString), typeof(InputFieldString), typeof(ToggleString), typeof(SliderString),
        typeof(ImageString), typeof(AnimatorString), typeof(GameObjectString), typeof(MonoString),
    };

    static string Family(ElementString r)
    {
        foreach (var t in family) if (t.IsInstanceOfType(r)) return t.Name;
        return r.GetType().Name;
    }

    static void Walk(object obj, string ignored, Action<ElementString, FieldInfo, string> apply, string suffix, bool renaming = false) =>
        Walk(obj, ignored, apply, suffix, renaming, new HashSet<object>(ReferenceEqualityComparer.Instance));

    static void Walk(object obj, string ignored, Action<ElementString, FieldInfo, string> apply, string suffix, bool renaming, HashSet<object> visited)
    {
        if (obj == null) return;
        // A scene object or a component met in a list is a reference to the scene, not a record to
        // look into; and a record met twice (a cycle) is looked into once.
        var t = obj.GetType();
        if (t.IsPrimitive || t.IsEnum || obj is string or decimal or SceneObject or Node || (obj is Component && visited.Count > 0) || !visited.Add(obj))
        {
            Log.Info(obj.GetType().Name + ignored);
            return;
        }
        var ownType = t;
        foreach (var field in Fields(ownType))
        {
            var value = field.GetValue(obj);
            switch (value)
            {
                case ElementString record when !renaming || record.elementObject != null:
                    apply(record, field, suffix);
                    continue;
                case IList list when value is not string:
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "ListExtraction {0}", list));
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (list[i] == null) Log.Info("???" + ignored);
                        else Walk(list[i], ignored, apply, renaming ? string.Format(CultureInfo.InvariantCulture, " ({0})", i) : suffix, renaming, visited);
                    }
                    continue;
            }
            if (value != null && value is not ElementString && value.GetType().DeclaringType == ownType)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "SerializableClassExtraction {0}", value));
                Walk(value, ignored, apply, renaming ? "" : suffix, renaming, visited);
                continue;
            }
            Log.Info((value == null ? "???" : value.GetType().Name) + ignored);
        }
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>The type's own fields of any visibility and the non-private ones it inherits (the engine's
    /// own bookkeeping in <see cref="Component"/> and <see cref="Behaviour"/> left out).</summary>
    static FieldInfo[] Fields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var known)) return known;
            const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var list = new List<FieldInfo>(type.GetFields(instance).Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute), false)));
            for (var t = type.BaseType; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
                list.AddRange(t.GetFields(instance).Where(f => !f.IsPrivate));
            return fieldCache[type] = list.ToArray();
        }
    }
}
