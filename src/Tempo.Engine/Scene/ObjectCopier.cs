using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tempo.Engine;

/// <summary>A field value that a copy gets fresh instead of shared (event listener lists).</summary>
public interface ICopiedEmpty { }

/// <summary>
/// Deep-copies a hierarchy. Every component is copied field by field; references to objects, nodes
/// and components inside the copied hierarchy point to their copies, references outside stay;
/// lists, arrays and records marked [Serializable] are copied with the same remapping; assets
/// (meshes, materials, clips...) are shared; delegates and listener lists are not copied;
/// [NonSerialized] fields and other collections keep what the component's constructor gave them.
/// </summary>
public static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly object skip = new();

    public static SceneObject Copy(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = Shell(original, map, pairs);
        foreach (var (from, to) in pairs)
        {
            to.enabled = from.enabled;
            foreach (var f in Fields(from.GetType()))
            {
                var v = Remap(f.GetValue(from), map);
                if (!ReferenceEquals(v, skip)) f.SetValue(to, v);
            }
        }
        foreach (var (_, to) in pairs) to.OnAttached();
        return copy;
    }

    static SceneObject Shell(SceneObject o, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var c = new SceneObject(o.name, o.node is RectNode)
        {
            tag = o.tag,
            layer = o.layer,
            hideFlags = o.hideFlags,
        };
        if (!o.activeSelf) c.SetActive(false);
        c.node.CopyPoseFrom(o.node);
        if (o.node is RectNode r && c.node is RectNode cr)
        {
            cr.anchorMin = r.anchorMin; cr.anchorMax = r.anchorMax; cr.pivot = r.pivot;
            cr.sizeDelta = r.sizeDelta; cr.anchoredPosition = r.anchoredPosition;
        }
        map[o] = c;
        map[o.node] = c.node;
        foreach (var comp in o._components)
        {
            if (comp._destroyed) continue;
            var made = (Component)Activator.CreateInstance(comp.GetType(), nonPublic: true)!;
            made.sceneObject = c;
            c._components.Add(made);
            map[comp] = made;
            pairs.Add((comp, made));
        }
        foreach (var child in o.node.children)
        {
            if (child.sceneObject._destroyed) continue;
            var cc = Shell(child.sceneObject, map, pairs);
            c.node.AttachChildRaw(cc.node);
        }
        return c;
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
            {
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }

    static object Remap(object v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string) return v;
        if (t.IsValueType)
        {
            if (!IsRecord(t)) return v;
            // A record that is a struct: v is a box of its own, filled in place.
            foreach (var f in RecordFields(t))
            {
                var fv = Remap(f.GetValue(v), map);
                if (!ReferenceEquals(fv, skip)) f.SetValue(v, fv);
            }
            return v;
        }
        if (v is SceneObject or Node or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Delegate) return null;
        if (v is ICopiedEmpty) return Activator.CreateInstance(t, nonPublic: true);
        if (map.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            map[v] = na;
            if (et.IsValueType && !IsRecord(et)) Array.Copy(arr, na, arr.Length);
            else for (int i = 0; i < arr.Length; i++) na.SetValue(Remap(arr.GetValue(i), map), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(t, src.Count)!;
            map[v] = nl;
            foreach (var item in src) nl.Add(Remap(item, map));
            return nl;
        }
        if (v is IEnumerable && t.Namespace != null && t.Namespace.StartsWith("System")) return skip;
        if (IsRecord(t))
        {
            var nr = RuntimeHelpers.GetUninitializedObject(t);
            try { nr = Activator.CreateInstance(t, nonPublic: true) ?? nr; } catch { }
            map[v] = nr;
            foreach (var f in RecordFields(t))
            {
                var fv = Remap(f.GetValue(v), map);
                if (!ReferenceEquals(fv, skip)) f.SetValue(nr, fv);
            }
            return nr;
        }
        return v;
    }

    static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && t.Assembly != typeof(object).Assembly
        && !(t.Namespace?.StartsWith("System") ?? false) && !typeof(Component).IsAssignableFrom(t);

    static IEnumerable<FieldInfo> RecordFields(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) yield return f;
    }
}
