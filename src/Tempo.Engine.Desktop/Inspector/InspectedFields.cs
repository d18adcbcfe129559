using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>How the inspector shows and edits a value of some type.</summary>
public enum FieldKind
{
    Bool, Int, Long, Float, Double, Text, Colour, Vector2, Vector3, Vector4, Rotation, Enum,
    /// <summary>An object, node or component of the scene: shown by name, a click selects it.</summary>
    Reference,
    /// <summary>An array or list: opens into its elements.</summary>
    List,
    /// <summary>A [Serializable] record: opens into its own public fields.</summary>
    Record,
    /// <summary>Anything else (assets, delegates, engine state): shown as text, not edited.</summary>
    Other,
}

/// <summary>A public field of a component as the inspector shows it.</summary>
public sealed class InspectedField
{
    public readonly FieldInfo fieldInfo;
    public readonly FieldKind kind;
    /// <summary>A readonly field of a value type cannot be set; a readonly list or record can still be edited inside.</summary>
    public readonly bool readOnly;

    public InspectedField(FieldInfo fieldInfo)
    {
        this.fieldInfo = fieldInfo;
        kind = InspectedFields.KindOf(fieldInfo.FieldType);
        readOnly = fieldInfo.IsInitOnly && fieldInfo.FieldType.IsValueType;
    }

    public string name => fieldInfo.Name;
    public Type type => fieldInfo.FieldType;
}

/// <summary>Which fields of a type the inspector shows, and what kind of editor each gets.</summary>
public static class InspectedFields
{
    static readonly Dictionary<Type, InspectedField[]> cache = new();

    /// <summary>The public instance fields of <paramref name="type"/>, base class fields first.</summary>
    public static IReadOnlyList<InspectedField> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var known)) return known;
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
            var fields = chain
                .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                .Select(f => new InspectedField(f))
                .ToArray();
            cache[type] = fields;
            return fields;
        }
    }

    public static FieldKind KindOf(Type t)
    {
        if (t == typeof(bool)) return FieldKind.Bool;
        if (t == typeof(int) || t == typeof(short) || t == typeof(ushort) || t == typeof(byte) || t == typeof(sbyte)) return FieldKind.Int;
        if (t == typeof(long) || t == typeof(uint)) return FieldKind.Long;
        if (t == typeof(float)) return FieldKind.Float;
        if (t == typeof(double)) return FieldKind.Double;
        if (t == typeof(string)) return FieldKind.Text;
        if (t == typeof(Color)) return FieldKind.Colour;
        if (t == typeof(Vector2)) return FieldKind.Vector2;
        if (t == typeof(Vector3)) return FieldKind.Vector3;
        if (t == typeof(Vector4)) return FieldKind.Vector4;
        if (t == typeof(Quaternion)) return FieldKind.Rotation;
        if (t.IsEnum) return FieldKind.Enum;
        if (IsSceneReference(t)) return FieldKind.Reference;
        if (ElementType(t) != null) return FieldKind.List;
        if (IsRecord(t)) return FieldKind.Record;
        return FieldKind.Other;
    }

    public static bool IsSceneReference(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || typeof(Node).IsAssignableFrom(t);

    /// <summary>The element type of a one-dimensional array or a list; null for anything else.</summary>
    public static Type ElementType(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (t.IsGenericType && typeof(IList).IsAssignableFrom(t))
        {
            var args = t.GetGenericArguments();
            if (args.Length == 1) return args[0];
        }
        return null;
    }

    /// <summary>A plain data record of the game's own: marked [Serializable], not a primitive, not an engine object.</summary>
    static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !t.IsArray
        && !typeof(Delegate).IsAssignableFrom(t) && !IsSceneReference(t)
        && (t.Namespace == null || !t.Namespace.StartsWith("System", StringComparison.Ordinal));

    /// <summary>The text a value is shown as where it is not edited: a scene object by name, null as "None".</summary>
    public static string Describe(object value)
    {
        switch (value)
        {
            case null: return "None";
            case SceneObject o: return o.IsAlive() ? $"'{o.name}'" : "(destroyed)";
            case Node n: return n.IsAlive() ? $"'{n.name}' (node)" : "(destroyed)";
            case Component c: return c.IsAlive() ? $"'{c.sceneObject?.name}' ({c.GetType().Name})" : "(destroyed)";
            case string s: return s;
            case Delegate d: return d.GetInvocationList().Length == 1 ? d.Method.Name : $"{d.GetInvocationList().Length} methods";
            case ICollection list: return $"{value.GetType().Name} ({list.Count})";
        }
        var type = value.GetType();
        var named = type.GetField("name", BindingFlags.Public | BindingFlags.Instance)?.GetValue(value)
                    ?? type.GetProperty("name", BindingFlags.Public | BindingFlags.Instance)?.GetValue(value);
        if (named is string name && name.Length > 0) return $"{type.Name} '{name}'";
        string text = value.ToString();
        return string.IsNullOrEmpty(text) || text == type.FullName ? type.Name : text;
    }
}
