using System.Buffers;

namespace Tempo.Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    NotEditable = 2,
    DontSave = 4,
    HideAndDontSave = HideInHierarchy | NotEditable | DontSave,
}

/// <summary>Where a hierarchy lives: nowhere (a template), in the loaded scene, or kept across loads.</summary>
public enum Membership { Template, Scene, Persistent }

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, components and exactly one node.
/// Created with <c>new</c> it is a template that lives nowhere and gets no callbacks; it comes
/// alive when placed in a world (<see cref="World.Place"/>), copied into one, or parented under
/// a live object.
/// </summary>
public sealed class SceneObject : IInlineListOwner<Component>
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    public HideFlags hideFlags;

    bool _activeSelf = true;
    internal Membership _rootMembership = Membership.Template;
    internal InlineList<Component> _components;
    internal bool _destroyed;
    internal bool _destroyQueued;

    public readonly Node node;
    public World world { get; internal set; }

    public SceneObject(string name = "Object", bool rect = false)
    {
        this.name = name;
        node = rect ? new RectNode() : new Node();
        node.sceneObject = this;
    }

    public RectNode rect => node as RectNode;
    /// <summary>The components, read-only (a view of the list the object keeps; it allocates nothing).</summary>
    public InlineView<Component> components => new(this);
    ref InlineList<Component> IInlineListOwner<Component>.Kept => ref _components;
    public bool activeSelf => _activeSelf;
    public bool isDestroyed => _destroyed;

    public Membership membership => node.root.sceneObject._rootMembership;
    public bool isLive => !_destroyed && world != null && membership != Membership.Template;

    public bool activeInHierarchy
    {
        get
        {
            for (var n = node; n != null; n = n.parent) if (!n.sceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = isLive && activeInHierarchy;
        _activeSelf = value;
        bool now = isLive && activeInHierarchy;
        if (was == now) return;
        if (now) world.ActivateSubtree(this);
        else world.DeactivateSubtree(this);
    }

    // ---- components ----

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Component c)
    {
        if (c.sceneObject != null) throw new InvalidOperationException("A component belongs to one object.");
        c.sceneObject = this;
        _components.Add(c);
        c.OnAttached();
        if (isLive && activeInHierarchy) world.ActivateComponent(c);
        return c;
    }

    public T Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T found) where T : class => (found = Get<T>()) != null;

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list;
    }

    public T GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        return FirstBelow<T>(includeInactive);
    }

    // This object is known to count (active in its hierarchy, or inactive ones asked for): only the
    // children's own flags are left to look at.
    T FirstBelow<T>(bool includeInactive) where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        ref var kids = ref node._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].sceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.FirstBelow<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t && !c._destroyed) into.Add(t);
        ref var kids = ref node._children;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.CollectInChildren(into, includeInactive);
    }

    // CollectInChildren for every component, without the type test (slow for a shared generic).
    void CollectComponents(List<Component> into, bool includeInactive)
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < _components.Count; i++) if (!_components[i]._destroyed) into.Add(_components[i]);
        ref var kids = ref node._children;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.CollectComponents(into, includeInactive);
    }

    public T GetInParents<T>(bool includeInactive = false) where T : class
    {
        for (var n = node; n != null; n = n.parent)
        {
            if (!includeInactive && !n.sceneObject.activeInHierarchy) continue;
            var found = n.sceneObject.Get<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInParents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var n = node; n != null; n = n.parent)
        {
            if (!includeInactive && !n.sceneObject.activeInHierarchy) continue;
            foreach (var c in n.sceneObject._components) if (c is T t && !c._destroyed) list.Add(t);
        }
        return list;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the parameterless method <paramref name="method"/> on every component of this object
    /// and its subtree that has one; components without it are skipped silently.
    /// </summary>
    public void SendMessageToSubtree(string method, bool includeInactive = false)
    {
        if (!includeInactive && !activeInHierarchy) return;
        // The components are listed before any is called (a call may change the hierarchy), in a
        // list kept from message to message: a level's few hundred components made it grow each time.
        // A message sent from inside another gets a list of its own.
        var targets = spareTargets ?? new List<Component>();
        spareTargets = null;
        try
        {
            CollectComponents(targets, includeInactive);
            // Most of a level is scenery of one kind after another: once a kind is known not to have
            // the method, the components of that kind that follow are not asked.
            Type without = null;
            foreach (var c in targets)
            {
                var kind = c.GetType();
                if (kind == without) continue;
                bool alive = c.IsAlive();
                if (!Messages.Invoke(c, method) && alive) without = kind;
            }
        }
        finally
        {
            targets.Clear();
            spareTargets = targets;
        }
    }

    [ThreadStatic] static List<Component> spareTargets;

    /// <summary>Calls <paramref name="method"/> on the components of this object only.</summary>
    public void SendMessage(string method)
    {
        // Walk a borrowed copy: a call may add or remove components.
        int n = _components.Count;
        var comps = ArrayPool<Component>.Shared.Rent(n);
        _components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++) Messages.Invoke(comps[i], method);
        }
        finally { ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
    }

    // ---- hierarchy helpers ----

    internal int RootIndex() => world?.RootList(this)?.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        var list = world?.RootList(this);
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    internal void OnParentChanged(Membership before, bool wasActive)
    {
        var newParentWorld = node.parent?.sceneObject.world;
        if (newParentWorld != null && world != newParentWorld) SetWorldDeep(newParentWorld);
        bool wasLive = before != Membership.Template && wasActive;
        bool isLiveActive = isLive && activeInHierarchy;
        if (!wasLive && isLiveActive) world.ActivateSubtree(this);
        else if (wasLive && !isLiveActive) world?.DeactivateSubtree(this);
    }

    internal void SetWorldDeep(World w)
    {
        world = w;
        ref var kids = ref node._children;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.SetWorldDeep(w);
    }

    public override string ToString() => $"SceneObject({name})";
}

public static class AliveExtensions
{
    /// <summary>False for null and for an object or component whose destruction has taken effect.</summary>
    public static bool IsAlive(this SceneObject o) => o != null && !o._destroyed;
    public static bool IsAlive(this Component c) => c != null && !c._destroyed && !(c._sceneObject?._destroyed ?? false);
    public static bool IsAlive(this Node n) => n != null && !n.sceneObject._destroyed;
}
