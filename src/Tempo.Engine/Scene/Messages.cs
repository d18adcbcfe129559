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
    public static bool Invoke(Component c, string method) => EventMethods.Call(c, method);

    static Task preparing;

    /// <summary>
    /// Finds and binds <paramref name="methods"/> (the messages a level is sent, say) for every
    /// component type of <paramref name="assemblies"/> on a worker thread, so that the first send of
    /// each does not wait for reflection in the middle of a frame. Once per process.
    /// </summary>
    public static void PrepareInBackground(Assembly[] assemblies, params string[] methods)
    {
        lock (cache)
        {
            if (preparing != null) return;
            preparing = Task.Run(() =>
            {
                var types = Component.ConcreteKindsIn(assemblies).ToList();
                return EventMethods.PrepareInBackground(types, methods);
            });
        }
    }
}
