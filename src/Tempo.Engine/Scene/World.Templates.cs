using System.Collections;
using System.Reflection;

namespace Tempo.Engine;

public sealed partial class World
{
    static readonly Dictionary<Type, FieldInfo[]> referenceFields = new();

    /// <summary>
    /// Every object of the templates the scene holds on to: the hierarchies that live nowhere but
    /// that a component of the loaded scene or the persistent set refers to (level templates, effect
    /// prefabs), and the templates those refer to in turn. Each hierarchy comes once, in the order it
    /// was first met, depth-first; destroyed objects are left out.
    /// </summary>
    public List<SceneObject> LoadedTemplateObjects()
    {
        var found = new List<SceneObject>();
        var roots = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Queue<Component>();
        foreach (var o in AllObjects(includeInactive: true))
            foreach (var c in o._components) pending.Enqueue(c);

        while (pending.Count > 0)
        {
            var c = pending.Dequeue();
            if (c._destroyed) continue;
            foreach (var f in ReferenceFields(c.GetType()))
                Visit(f.GetValue(c), 0);
        }
        return found;

        void Visit(object value, int depth)
        {
            switch (value)
            {
                case null: return;
                case SceneObject o: Reached(o); return;
                case Node n: Reached(n.sceneObject); return;
                case Component k: Reached(k.sceneObject); return;
                case string: return;
            }
            // Lists and records are followed a few levels down; a cycle of records is met only once.
            if (depth > 4 || value.GetType().IsPrimitive || value.GetType().IsEnum || !seen.Add(value)) return;
            if (value is IList list)
            {
                foreach (var item in list) Visit(item, depth + 1);
                return;
            }
            var t = value.GetType();
            if (!t.IsDefined(typeof(SerializableAttribute), false) || t.Assembly == typeof(object).Assembly) return;
            foreach (var f in ReferenceFields(t)) Visit(f.GetValue(value), depth + 1);
        }

        void Reached(SceneObject o)
        {
            if (o == null || o._destroyed || o.membership != Membership.Template) return;
            var root = o.node.root.sceneObject;
            if (!roots.Add(root)) return;
            AddHierarchy(root);
        }

        void AddHierarchy(SceneObject o)
        {
            if (o._destroyed) return;
            found.Add(o);
            foreach (var c in o._components) pending.Enqueue(c);
            foreach (var child in o.node._children) AddHierarchy(child.sceneObject);
        }
    }

    /// <summary>The instance fields of a type (its bases' too) that may lead to an object; engine
    /// bookkeeping marked [NonSerialized] is left out.</summary>
    static FieldInfo[] ReferenceFields(Type type)
    {
        lock (referenceFields)
        {
            if (referenceFields.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    var ft = f.FieldType;
                    if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) continue;
                    list.Add(f);
                }
            }
            return referenceFields[type] = list.ToArray();
        }
    }
}
