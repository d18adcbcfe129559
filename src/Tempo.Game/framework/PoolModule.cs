using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Reuses copies of templates instead of making and destroying them. Register a template once; ask
/// for an object by the template's name (or a copy's, "Coin" or "Coin(Clone)"); hand it back when done.
/// A returned object is switched off and queued; the next request takes the oldest one out and switches
/// it on again, as it was left: resetting its position or state is the caller's job. Objects handed out
/// are not tracked. Templates and queues stay until <see cref="Clear"/>.
/// </summary>
public static class PoolModule
{
    public const string CloneSuffix = "(Clone)";

    public static bool isDebug;
    public static Color debugColor;

    /// <summary>Copy name (template name + "(Clone)") to template.</summary>
    public static Dictionary<string, SceneObject> prefabRegistry = new();
    /// <summary>Copy name to the returned objects waiting, oldest first.</summary>
    public static Dictionary<string, Queue<SceneObject>> pool = new();
    // What is waiting in the queues, so an object handed back twice is queued once.
    static readonly HashSet<SceneObject> waiting = new(ReferenceEqualityComparer.Instance);
    // Template name to copy name, so asking by the template's name makes no new text each time.
    static readonly Dictionary<string, string> copyNames = new();

    static PoolModule()
    {
        ClassState.Register(() =>
        {
            isDebug = false;
            debugColor = default;
            prefabRegistry = new Dictionary<string, SceneObject>();
            pool = new Dictionary<string, Queue<SceneObject>>();
            waiting.Clear();
            copyNames.Clear();
        });
    }

    static void D(string text) => DLog.D(typeof(PoolModule), text);

    /// <summary>Registers <paramref name="prefab"/> under its name + "(Clone)". Registering a name twice
    /// throws (the first template stays).</summary>
    public static void RegisterPrefab(SceneObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (isDebug) D("RegisterPrefab " + prefab.name);
        if (prefab.name.Contains(CloneSuffix, StringComparison.Ordinal))
        {
            Log.Error("Make sure you are adding prefab without (Clone) postfix here. What was passed: " + prefab.name);
            return;
        }
        string key = prefab.name + CloneSuffix;
        if (!prefabRegistry.TryAdd(key, prefab))
            throw new ArgumentException($"The pool already has a template registered as '{key}'.", nameof(prefab));
        copyNames[prefab.name] = key;
    }

    /// <summary>An active object of <paramref name="go"/>'s template (pass the template or any copy of it).</summary>
    public static SceneObject Get(SceneObject go) => go == null ? null : Get(go.name);

    /// <summary>An active object of the template registered under <paramref name="goName"/>, or null.</summary>
    public static SceneObject Get(string goName)
    {
        if (goName == null) return null;
        bool append = !goName.Contains(CloneSuffix, StringComparison.Ordinal);
        if (isDebug) D(string.Format(CultureInfo.InvariantCulture, "Get {0}, {1}", goName, append ? "True" : "False"));
        string key = !append ? goName : copyNames.TryGetValue(goName, out var known) ? known : goName + CloneSuffix;
        if (!IsPrefabRegistryContainsGameObject(key)) return null;
        MakeSurePoolIsInitialized();
        if (IsFirstOccuranceInPool(key)) return InstantiateNew(key);
        return GetFromPool(key) ?? InstantiateNew(key);
    }

    /// <summary>Hands <paramref name="go"/> back: it is switched off and waits for the next request of its name.</summary>
    public static void Pool(SceneObject go)
    {
        if (go == null) return;
        if (isDebug) D("Pool " + go.name);
        if (!IsPrefabRegistryContainsGameObject(go.name)) return;
        if (!go.IsAlive())
        {
            Log.Warning($"PoolModule: '{go.name}' was destroyed; it cannot be pooled.");
            return;
        }
        if (waiting.Contains(go))
        {
            Log.Warning($"PoolModule: '{go.name}' is already in the pool; handed back twice, it is kept once.");
            return;
        }
        MakeSurePoolIsInitialized();
        if (IsFirstOccuranceInPool(go.name)) AddFirstKey(go);
        else AddToExistingPool(go);
        waiting.Add(go);
        go.SetActive(false);
    }

    /// <summary>Forgets every template and queue; with <paramref name="isDestroyPoolGOs"/> first destroys
    /// the objects waiting in the queues. Objects handed out are left alone either way.</summary>
    public static void Clear(bool isDestroyPoolGOs)
    {
        if (isDebug) D("Clear " + (isDestroyPoolGOs ? "True" : "False"));
        prefabRegistry = new Dictionary<string, SceneObject>();
        if (isDestroyPoolGOs)
            foreach (var queue in pool.Values)
                while (queue.Count > 0) World.DestroyObject(queue.Dequeue());
        pool = new Dictionary<string, Queue<SceneObject>>();
        waiting.Clear();
        copyNames.Clear();
    }

    static bool IsPrefabRegistryContainsGameObject(string goName)
    {
        if (isDebug) D("IsPrefabRegistryContainsGameObject " + goName);
        if (prefabRegistry.ContainsKey(goName)) return true;
        Log.Error("Please Register(" + goName + ") prefab before use it in pool system");
        return false;
    }

    static void MakeSurePoolIsInitialized()
    {
        if (isDebug) D("MakeSurePoolIsInitialized");
        pool ??= new Dictionary<string, Queue<SceneObject>>();
    }

    static bool IsFirstOccuranceInPool(string goName)
    {
        if (isDebug) D("IsFirstOccuranceInPool " + goName);
        return !pool.ContainsKey(goName);
    }

    static void AddFirstKey(SceneObject go)
    {
        if (isDebug) D("AddFirstKey " + go.name);
        var queue = new Queue<SceneObject>();
        queue.Enqueue(go);
        pool.Add(go.name, queue);
    }

    static void AddToExistingPool(SceneObject go)
    {
        if (isDebug) D("AddToExistingPool " + go.name);
        pool[go.name].Enqueue(go);
    }

    static SceneObject InstantiateNew(string goName)
    {
        if (isDebug) D("InstantiateNew " + goName);
        var world = World.Current ?? throw new InvalidOperationException("PoolModule: there is no world to make objects in.");
        var copy = world.Instantiate(prefabRegistry[goName]);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The oldest waiting object still alive (one destroyed meanwhile, by a scene change say, is
    /// dropped from the queue), switched on; null when none is left.</summary>
    static SceneObject GetFromPool(string goName)
    {
        var queue = pool[goName];
        while (queue.TryDequeue(out var go))
        {
            waiting.Remove(go);
            if (!go.IsAlive()) continue;
            go.SetActive(true);
            return go;
        }
        return null;
    }
}
