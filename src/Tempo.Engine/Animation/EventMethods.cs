using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tempo.Engine;

/// <summary>
/// Calls a method by name (an animation event's, a scene message's: see <see cref="Messages"/>),
/// through a delegate made once per type and name, so a call costs no allocation and no reflection.
/// A method written as a routine runs as one on its behaviour.
/// </summary>
internal static class EventMethods
{
    static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>> cache = new();
    static readonly MethodInfo makeVoid = typeof(EventMethods).GetMethod(nameof(MakeVoid), BindingFlags.NonPublic | BindingFlags.Static);
    static readonly MethodInfo makeRoutine = typeof(EventMethods).GetMethod(nameof(MakeRoutine), BindingFlags.NonPublic | BindingFlags.Static);

    /// <summary>True if the component has the method (whether or not it threw).</summary>
    public static bool Call(Component c, string method)
    {
        if (!c.IsAlive()) return false;
        var call = cache.GetOrAdd((c.GetType(), method), static key => Make(key.Item1, key.Item2));
        if (call == null) return false;
        try
        {
            var routine = call(c);
            if (routine != null && c is Behaviour b) b.StartRoutine(routine);
        }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{method}"); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{method}"); }
        return true;
    }

    /// <summary>
    /// Makes the calls of <paramref name="methods"/> on <paramref name="types"/> on a worker thread, so
    /// that the first event or message of a kind does not wait for the reflection that finds and binds
    /// its method (a quarter of a millisecond for the airport plane's first event).
    /// </summary>
    public static Task PrepareInBackground(IReadOnlyCollection<Type> types, IReadOnlyCollection<string> methods)
    {
        if (types.Count == 0 || methods.Count == 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            foreach (var t in types)
                foreach (var m in methods)
                {
                    // A method that cannot be bound here is left to its first call, which says why.
                    try { cache.GetOrAdd((t, m), static key => Make(key.Item1, key.Item2)); } catch (Exception) { }
                }
        });
    }

    static Func<Component, IEnumerator> Make(Type type, string method)
    {
        var m = Messages.Find(type, method);
        if (m == null) return null;
        var owner = m.DeclaringType;
        if (m.ReturnType == typeof(void))
            return (Func<Component, IEnumerator>)makeVoid.MakeGenericMethod(owner).Invoke(null, new object[] { m });
        if (m.ReturnType == typeof(IEnumerator))
            return (Func<Component, IEnumerator>)makeRoutine.MakeGenericMethod(owner).Invoke(null, new object[] { m });
        // Any other return value is dropped, as a message's is.
        return c => m.Invoke(c, null) as IEnumerator;
    }

    static Func<Component, IEnumerator> MakeVoid<T>(MethodInfo m) where T : class
    {
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
        return c => { d((T)(object)c); return null; };
    }

    static Func<Component, IEnumerator> MakeRoutine<T>(MethodInfo m) where T : class
    {
        var d = (Func<T, IEnumerator>)Delegate.CreateDelegate(typeof(Func<T, IEnumerator>), m);
        return c => d((T)(object)c);
    }
}
