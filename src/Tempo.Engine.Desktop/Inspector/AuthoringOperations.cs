using System.Collections;
using System.Reflection;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>One method of a component marked <see cref="AuthoringOperationAttribute"/>: a button in the inspector.</summary>
public sealed class AuthoringOperation
{
    public readonly MethodInfo method;
    public readonly string label;
    /// <summary>Why the button cannot run the method (it takes arguments, or is static); null when it can.</summary>
    public readonly string problem;

    public AuthoringOperation(MethodInfo method, string label)
    {
        this.method = method;
        this.label = string.IsNullOrWhiteSpace(label) ? method.Name : label;
        problem = method.IsStatic ? "it is static: an operation belongs to one component"
            : method.GetParameters().Length > 0 ? "it takes arguments, and a button has none to give"
            : method.ContainsGenericParameters ? "it is generic"
            : null;
    }

    /// <summary>
    /// Runs the operation on <paramref name="target"/>, outside any frame, and says so in the log first
    /// (so the operation's own lines, a refusal among them, follow the line that asked for it). An
    /// operation that is a routine is started on its component; an exception is logged, not thrown.
    /// Returns false when the operation could not run or threw.
    /// </summary>
    public bool Run(Component target)
    {
        string where = $"{method.DeclaringType?.Name}.{method.Name} on '{target?.sceneObject?.name}'";
        if (problem != null) { Log.Warning($"Inspector: {where} cannot run from a button: {problem}."); return false; }
        if (!target.IsAlive()) { Log.Warning($"Inspector: {where} cannot run: the component is gone."); return false; }
        Log.Info($"Inspector: running {where}");
        object result;
        try { result = method.Invoke(target, null); }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, where);
            return false;
        }
        switch (result)
        {
            case IEnumerator routine when target is Behaviour host && host.sceneObject.isLive:
                host.StartRoutine(routine);
                break;
            case IEnumerator:
                Log.Warning($"Inspector: {where} is a routine, and only a live behaviour can run one.");
                return false;
            case null when method.ReturnType == typeof(void):
                break;
            default:
                Log.Info($"Inspector: {where} returned {InspectedFields.Describe(result)}");
                break;
        }
        return true;
    }
}

/// <summary>Finds the authoring operations of a component type: no inspector code per operation.</summary>
public static class AuthoringOperations
{
    static readonly Dictionary<Type, AuthoringOperation[]> cache = new();

    /// <summary>
    /// Every method of <paramref name="type"/> and its base classes marked as an authoring operation,
    /// the type's own first, each in the order it is written. Private ones count too: an operation is
    /// often a helper that no game code should call. An override is listed once.
    /// </summary>
    public static IReadOnlyList<AuthoringOperation> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var known)) return known;
            var found = new List<AuthoringOperation>();
            var seen = new HashSet<MethodInfo>();
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(all).OrderBy(m => m.MetadataToken))
                {
                    var root = m.GetBaseDefinition();
                    if (!seen.Add(root)) continue;
                    // An override without the attribute still counts when the method it overrides has it.
                    var mark = m.GetCustomAttribute<AuthoringOperationAttribute>(inherit: true);
                    if (mark != null) found.Add(new AuthoringOperation(m, mark.label));
                }
            }
            var list = found.ToArray();
            cache[type] = list;
            return list;
        }
    }
}
