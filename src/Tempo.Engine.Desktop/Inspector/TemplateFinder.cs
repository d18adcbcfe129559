using System.Collections;
using System.Reflection;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// Finds the templates a world uses. A template lives in no scene, so nothing lists it: it is
/// known by the components that keep it, in a field of their own (a level list, a pool's original,
/// a spawner's object). Every field of every component of the loaded scene and the persistent set
/// is read, arrays, lists and [Serializable] records included, and so are the fields of the
/// templates found, since a template may keep others.
/// </summary>
public static class TemplateFinder
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>The top-level objects of the templates <paramref name="world"/> refers to, in the order they were first met.</summary>
    public static List<SceneObject> Find(World world)
    {
        var found = new List<SceneObject>();
        var known = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<SceneObject>();
        foreach (var root in world.SceneRoots) queue.Enqueue(root);
        foreach (var root in world.PersistentRoots) queue.Enqueue(root);

        void Consider(object value, int depth)
        {
            switch (value)
            {
                case null: return;
                case SceneObject o: Keep(o); return;
                case Node n: Keep(n.sceneObject); return;
                case Component c: Keep(c.sceneObject); return;
                case string: return;
            }
            if (depth > 3) return;
            var type = value.GetType();
            if (value is IList list && InspectedFields.ElementType(type) is Type element && MayHoldReferences(element))
            {
                for (int i = 0; i < list.Count; i++) Consider(list[i], depth + 1);
            }
            else if (InspectedFields.KindOf(type) == FieldKind.Record)
            {
                foreach (var f in Fields(type)) Consider(f.GetValue(value), depth + 1);
            }
        }

        void Keep(SceneObject o)
        {
            if (!o.IsAlive() || o.membership != Membership.Template) return;
            var root = o.node.root.sceneObject;
            if (known.Add(root)) { found.Add(root); queue.Enqueue(root); }
        }

        while (queue.Count > 0)
        {
            foreach (var o in Walk(queue.Dequeue()))
                foreach (var c in o.components)
                {
                    if (!c.IsAlive()) continue;
                    foreach (var f in Fields(c.GetType())) Consider(f.GetValue(c), 0);
                }
        }
        return found;
    }

    static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        if (!o.IsAlive()) yield break;
        yield return o;
        foreach (var child in o.node.children.ToArray())
            foreach (var d in Walk(child.sceneObject)) yield return d;
    }

    /// <summary>The fields of a type that can hold a scene reference, public or not, down to the engine's own.</summary>
    static FieldInfo[] Fields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (MayHoldReferences(f.FieldType)) list.Add(f);
            var fields = list.ToArray();
            fieldCache[type] = fields;
            return fields;
        }
    }

    static bool MayHoldReferences(Type t)
    {
        if (t == typeof(object) || InspectedFields.IsSceneReference(t)) return true;
        if (InspectedFields.ElementType(t) is Type element) return MayHoldReferences(element);
        return InspectedFields.KindOf(t) == FieldKind.Record;
    }
}
