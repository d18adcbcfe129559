using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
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
/// A component's fields are copied by a method made once for its type: plain values are moved
/// across directly, everything else goes through <see cref="Remap"/>.
/// </summary>
public static class ObjectCopier
{
    internal delegate void FieldsCopy(Component from, Component to, Dictionary<object, object> map);

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly Dictionary<Type, FieldsCopy> copiers = new();
    static readonly Dictionary<Type, bool> keptAsIs = new();
    static readonly object skip = new();

    /// <summary>What a copy works with: what has been copied to what, and the components to fill.
    /// Kept from copy to copy, at the size the biggest copy needed.</summary>
    sealed class Tables
    {
        public readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component from, Component to)> pairs = new();
    }

    // A copy made from inside another (by a component told it was attached) takes tables of its own.
    [ThreadStatic] static Tables spare;

    public static SceneObject Copy(SceneObject original)
    {
        var tables = spare ?? new Tables();
        spare = null;
        try
        {
            var map = tables.map;
            var pairs = tables.pairs;
            var copy = Shell(original, map, pairs);
            for (int p = 0; p < pairs.Count; p++)
            {
                var (from, to) = pairs[p];
                to.enabled = from.enabled;
                var type = from.GetType();
                (forceReflection ? ReflectionCopier(Fields(type)) : CopierFor(type))(from, to, map);
            }
            for (int p = 0; p < pairs.Count; p++) pairs[p].to.OnAttached();
            return copy;
        }
        finally
        {
            tables.map.Clear();
            tables.pairs.Clear();
            spare = tables;
        }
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
        c._components.Capacity = o._components.Count;
        c.node._children.Capacity = o.node._children.Count;
        foreach (var comp in o._components)
        {
            if (comp._destroyed) continue;
            var made = (Component)Activator.CreateInstance(comp.GetType(), nonPublic: true)!;
            made.sceneObject = c;
            c._components.Add(made);
            map[comp] = made;
            pairs.Add((comp, made));
        }
        var children = o.node._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.sceneObject._destroyed) continue;
            var cc = Shell(child.sceneObject, map, pairs);
            c.node.AttachChildRaw(cc.node);
        }
        return c;
    }

    static FieldsCopy CopierFor(Type t)
    {
        lock (copiers)
        {
            if (copiers.TryGetValue(t, out var made)) return made;
            var fields = Fields(t);
            made = RuntimeFeature.IsDynamicCodeSupported ? MakeCopier(t, fields) : ReflectionCopier(fields);
            copiers[t] = made;
            return made;
        }
    }

    static readonly MethodInfo remap = typeof(ObjectCopier).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static);
    static readonly MethodInfo cloneKept = typeof(ObjectCopier).GetMethod(nameof(CloneKept), BindingFlags.NonPublic | BindingFlags.Static);

    static Array CloneKept(Array arr, Dictionary<object, object> map)
    {
        if (arr == null) return null;
        if (map.TryGetValue(arr, out var seen)) return (Array)seen;
        var clone = (Array)arr.Clone();
        map[arr] = clone;
        return clone;
    }
    static readonly FieldInfo skipField = typeof(ObjectCopier).GetField(nameof(skip), BindingFlags.NonPublic | BindingFlags.Static);

    /// <summary>
    /// For each field: a value copied as itself (<see cref="KeptAsIs"/>) is stored straight into the
    /// copy, with no boxing; any other goes through <see cref="Remap"/>, and is stored unless it says
    /// to keep what the constructor gave.
    /// </summary>
    static FieldsCopy MakeCopier(Type t, FieldInfo[] fields)
    {
        var method = new DynamicMethod("CopyFields_" + t.Name, null, new[] { typeof(Component), typeof(Component), typeof(Dictionary<object, object>) },
            typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(t);
        var to = il.DeclareLocal(t);
        var value = il.DeclareLocal(typeof(object));
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, t); il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, t); il.Emit(OpCodes.Stloc, to);
        foreach (var f in fields)
        {
            var type = f.FieldType;
            if (KeptAsIs(type))
            {
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
                continue;
            }
            if (type.IsSZArray && KeptAsIs(type.GetElementType()!))
            {
                // What Remap does with such an array (a renderer's materials), without its type tests.
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, cloneKept);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Stfld, f);
                continue;
            }
            var next = il.DefineLabel();
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            if (type.IsValueType) il.Emit(OpCodes.Box, type);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, remap);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Ldsfld, skipField);
            il.Emit(OpCodes.Beq, next);
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(type.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, type);
            il.Emit(OpCodes.Stfld, f);
            il.MarkLabel(next);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<FieldsCopy>();
    }

    static Task preparing;

    /// <summary>
    /// Makes the copy methods of every component type of <paramref name="assemblies"/> on a worker
    /// thread, and has each compiled (a copy method is compiled when first called, which took a
    /// tenth of a millisecond or more inside the first copy of each kind of object: a speech bubble
    /// appearing in the middle of a level's first play, say). Once per process; later calls do nothing.
    /// </summary>
    public static void PrepareInBackground(params Assembly[] assemblies)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        lock (copiers)
        {
            if (preparing != null) return;
            preparing = Task.Run(() =>
            {
                // Called with nothing to copy, it is compiled whole, then stops at its first field.
                // A type that cannot be prepared here is left to its first copy, which says why.
                foreach (var t in Component.ConcreteKindsIn(assemblies))
                    try { CopierFor(t)(null, null, null); } catch (Exception) { }
            });
        }
    }

    /// <summary>
    /// The same copy through reflection, for a runtime that cannot make code (a build compiled ahead
    /// of time to native code): slower, and it boxes plain values, but it copies alike.
    /// </summary>
    internal static FieldsCopy ReflectionCopier(FieldInfo[] fields)
    {
        var kept = new bool[fields.Length];
        for (int i = 0; i < fields.Length; i++) kept[i] = KeptAsIs(fields[i].FieldType);
        return (from, to, map) =>
        {
            for (int i = 0; i < fields.Length; i++)
            {
                var f = fields[i];
                var value = f.GetValue(from);
                if (!kept[i])
                {
                    value = Remap(value, map);
                    if (ReferenceEquals(value, skip)) continue;
                }
                f.SetValue(to, value);
            }
        };
    }

    /// <summary>For tests: copies on this thread go through the reflection copier, as where the runtime cannot make code.</summary>
    [ThreadStatic] internal static bool forceReflection;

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
            // Assets (materials, meshes...) and plain values come across as they are: a shallow clone.
            if (arr.Rank == 1 && KeptAsIs(et))
            {
                var clone = (Array)arr.Clone();
                map[v] = clone;
                return clone;
            }
            var na = Array.CreateInstance(et, arr.Length);
            map[v] = na;
            if (et.IsValueType && !IsRecord(et)) Array.Copy(arr, na, arr.Length);
            else for (int i = 0; i < arr.Length; i++) na.SetValue(Remap(arr.GetValue(i), map), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = NewList(t, src.Count);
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

    static readonly Dictionary<Type, Func<int, IList>> listMakers = new();

    /// <summary>A new list of type <paramref name="t"/> with room for <paramref name="count"/>: through a
    /// constructor call made once per type (a reflection call with arguments looked the constructor
    /// up and allocated for it at every list copied).</summary>
    static IList NewList(Type t, int count)
    {
        Func<int, IList> make;
        lock (listMakers)
        {
            if (!listMakers.TryGetValue(t, out make))
            {
                if (RuntimeFeature.IsDynamicCodeSupported && t.GetConstructor(new[] { typeof(int) }) is ConstructorInfo ctor)
                {
                    var method = new DynamicMethod("NewList_" + t.Name, typeof(IList), new[] { typeof(int) }, typeof(ObjectCopier).Module, skipVisibility: true);
                    var il = method.GetILGenerator();
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Newobj, ctor);
                    il.Emit(OpCodes.Ret);
                    make = method.CreateDelegate<Func<int, IList>>();
                }
                listMakers[t] = make;
            }
        }
        return make != null ? make(count) : (IList)Activator.CreateInstance(t, count)!;
    }

    /// <summary>Whether every value of this type, whatever it holds, is copied as itself (the type
    /// allows no subtype that could be an object, node, component, record, collection or listener list).</summary>
    static bool KeptAsIs(Type t)
    {
        lock (keptAsIs)
        {
            if (keptAsIs.TryGetValue(t, out bool kept)) return kept;
            kept = t.IsPrimitive || t.IsEnum || t == typeof(string)
                || (t.IsValueType && !IsRecord(t))
                || (t.IsSealed && t.IsClass && !IsRecord(t) && !t.IsArray && t != typeof(SceneObject)
                    && !typeof(Component).IsAssignableFrom(t) && !typeof(Node).IsAssignableFrom(t)
                    && !typeof(Delegate).IsAssignableFrom(t) && !typeof(ICopiedEmpty).IsAssignableFrom(t)
                    && !typeof(IEnumerable).IsAssignableFrom(t));
            keptAsIs[t] = kept;
            return kept;
        }
    }

    /// <summary>
    /// The generic types with a value-type argument that copying the components of these assemblies
    /// may create by reflection: copied lists, listener lists made fresh, and generic records. A build
    /// compiled ahead of time to native code has no code for such a type unless it is named at build
    /// time (the program roots each one), so this is what has to be named.
    /// </summary>
    public static IReadOnlyCollection<Type> GenericTypesMadeByCopies(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Type>();
        var made = new HashSet<Type>();
        void Visit(Type t)
        {
            if (t == null || !seen.Add(t)) return;
            if (t.IsArray) { Visit(t.GetElementType()); return; }
            bool createdHere = (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                || typeof(ICopiedEmpty).IsAssignableFrom(t) || IsRecord(t);
            if (t.IsGenericType && createdHere)
            {
                if (t.GetGenericArguments().Any(a => a.IsValueType)) made.Add(t);
                foreach (var a in t.GetGenericArguments()) Visit(a);
            }
            if (IsRecord(t)) foreach (var f in RecordFields(t)) Visit(f.FieldType);
        }
        foreach (var t in Component.ConcreteKindsIn(assemblies))
            foreach (var f in Fields(t)) Visit(f.FieldType);
        return made;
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
