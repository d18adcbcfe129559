using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The registry of the scene's objects by name. At its creation it takes one snapshot of every object
/// there is (active or not, the templates the scene refers to included, hidden service objects left
/// out) and interface code binds its references against that snapshot by name, optionally under a
/// named root or ancestor. Objects made later are found only after <see cref="Reinitialize"/>.
/// Binding fills a slot only while it is empty, so binding twice is harmless and a reference set by
/// hand is never replaced.
/// </summary>
public sealed partial class CollectorScript : Behaviour
{
    public const string ReinitializeHint = "Probably you must Re-initialize Collector through context menu";
    public const string AlreadyInitialized = "Already initialized property didnt inited";

    public static bool isDebug;
    public static Color debugColor;

    static CollectorScript _instance;

    static CollectorScript()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public List<SceneObject> m_allGameObjects = new();
    public Dictionary<string, SceneObject> m_allGameObjectsDictionary = new(StringComparer.Ordinal);

    public static CollectorScript Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<CollectorScript>();
        _instance?.Initialize();
    }

    // Every registry that comes alive rebuilds the snapshot of the first one.
    protected internal override void OnCreated() => Init();

    void Initialize()
    {
        var world = W;
        m_allGameObjects = new List<SceneObject>();
        if (world != null)
        {
            foreach (var o in world.AllObjects(includeInactive: true)) m_allGameObjects.Add(o);
            m_allGameObjects.AddRange(world.LoadedTemplateObjects());
        }
        m_allGameObjects.RemoveAll(o => o.hideFlags != HideFlags.None);

        m_allGameObjectsDictionary = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var o in m_allGameObjects)
        {
            if (o.name == null || m_allGameObjectsDictionary.ContainsKey(o.name)) continue;
            if (o.membership != Membership.Template) m_allGameObjectsDictionary.Add(o.name, o);
        }
        if (isDebug) DLog.D<CollectorScript>("CollectorScript is Initialized");
        enabled = true;
    }

    /// <summary>Takes the snapshot again (after objects were made or renamed).</summary>
    [AuthoringOperation("Re-initialize")]
    public void Reinitialize() => Initialize();

    static void Hint()
    {
        if (isDebug) DLog.D<CollectorScript>(ReinitializeHint);
    }

    /// <summary>The component of kind <typeparamref name="T"/> on the object; the object itself, or its node, when that is the kind asked for.</summary>
    static T KindOf<T>(SceneObject o) where T : class
    {
        if (o == null) return null;
        if (o is T self) return self;
        if (o.node is T node) return node;
        return o.Get<T>();
    }

    static string RootName(SceneObject o) => o.node.root.sceneObject.name;

    static bool HasAncestorNamed(SceneObject o, string name)
    {
        for (var p = o.node.parent; p != null; p = p.parent)
            if (p.sceneObject.name == name) return true;
        return false;
    }

    static bool HasAncestorContaining(SceneObject o, string text)
    {
        for (var p = o.node.parent; p != null; p = p.parent)
            if (p.sceneObject.name != null && p.sceneObject.name.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    static bool IsRootParentMatch(SceneObject o, string rootName, string parentName) =>
        RootName(o) == rootName && o.node.parent != null && o.node.parent.sceneObject.name == parentName;

    // ------------------------------------------------------------------ lookups

    /// <summary>The object mapped to the name (the first of that name in a loaded scene), or null.</summary>
    public SceneObject GetSceneGameObject(string name)
    {
        if (name != null && m_allGameObjectsDictionary.TryGetValue(name, out var o) && o.IsAlive()) return o;
        Hint();
        return null;
    }

    /// <summary>The first object of the name whose root is named <paramref name="rootName"/> and whose parent is named <paramref name="parentName"/>.</summary>
    public SceneObject GetSceneGameObject(string name, string rootName, string parentName)
    {
        foreach (var o in m_allGameObjects)
            if (o.IsAlive() && o.name == name && IsRootParentMatch(o, rootName, parentName)) return o;
        Hint();
        return null;
    }

    /// <summary>The first component of kind <typeparamref name="T"/> in the snapshot; drops destroyed objects from it first.</summary>
    public T GetSceneGameObject<T>() where T : class
    {
        m_allGameObjects.RemoveAll(o => !o.IsAlive());
        foreach (var o in m_allGameObjects)
        {
            var k = KindOf<T>(o);
            if (k != null) return k;
        }
        return null;
    }

    /// <summary>The component of kind <typeparamref name="T"/> on the object mapped to the name.</summary>
    public T GetSceneGameObject<T>(string name) where T : class
    {
        if (name != null && m_allGameObjectsDictionary.TryGetValue(name, out var o) && o.IsAlive()) return KindOf<T>(o);
        Hint();
        return null;
    }

    /// <summary>Every object of the name, templates included.</summary>
    public SceneObject[] GetSceneGameObjects(string name)
    {
        var list = new List<SceneObject>();
        foreach (var o in m_allGameObjects)
            if (o.IsAlive() && o.name == name) list.Add(o);
        return list.ToArray();
    }

    public T[] GetSceneGameObjects<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in m_allGameObjects)
        {
            if (!o.IsAlive()) continue;
            var k = KindOf<T>(o);
            if (k != null) list.Add(k);
        }
        return list.ToArray();
    }

    public T[] GetSceneGameObjects<T>(string name) where T : class
    {
        var list = new List<T>();
        foreach (var o in m_allGameObjects)
        {
            if (!o.IsAlive() || o.name != name) continue;
            var k = KindOf<T>(o);
            if (k != null) list.Add(k);
        }
        return list.ToArray();
    }

    public SceneObject[] GetSceneGameObjectsNameContain(string text)
    {
        var list = new List<SceneObject>();
        if (text == null) return list.ToArray();
        foreach (var o in m_allGameObjects)
            if (o.IsAlive() && o.name != null && o.name.Contains(text, StringComparison.Ordinal)) list.Add(o);
        return list.ToArray();
    }

    /// <summary>Every object whose name contains <paramref name="name"/> and, unless <paramref name="parentName"/>
    /// is empty, that has an ancestor whose name contains <paramref name="parentName"/>.</summary>
    public List<SceneObject> FindAllWhereAnyParentIs(string name, string parentName)
    {
        var list = new List<SceneObject>();
        if (name == null) return list;
        foreach (var o in m_allGameObjects)
        {
            if (!o.IsAlive() || o.name == null || !o.name.Contains(name, StringComparison.Ordinal)) continue;
            if (string.IsNullOrEmpty(parentName) || HasAncestorContaining(o, parentName)) list.Add(o);
        }
        return list;
    }
}
