using System.Collections.Concurrent;
using System.Reflection;

namespace Tempo.Engine;

/// <summary>Calls methods by name, as scene messages and animation events do.</summary>
public static class Messages
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo> cache = new();

    public static MethodInfo Find(Type type, string method) => cache.GetOrAdd((type, method), key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    });

    /// <summary>True if the component had such a method (whether or not it threw).</summary>
    public static bool Invoke(Component c, string method)
    {
        if (!c.IsAlive()) return false;
        var m = Find(c.GetType(), method);
        if (m == null) return false;
        try
        {
            var r = m.Invoke(c, null);
            // A message handler written as a routine runs as one.
            if (r is System.Collections.IEnumerator routine && c is Behaviour b) b.StartRoutine(routine);
        }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{method}"); }
        return true;
    }
}
