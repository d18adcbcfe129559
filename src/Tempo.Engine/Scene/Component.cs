using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// A part of a scene object. Lifecycle, once the object is live and active in its hierarchy:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object first becomes active in a live hierarchy
/// (inside the copy call for copies, depth-first);</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/> each time the component starts or stops
/// taking part (its <see cref="enabled"/> flag and its object's active state together);</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it was destroyed, if it was created.</item>
/// </list>
/// <see cref="Behaviour"/> adds the per-frame callbacks and routines.
/// </summary>
public abstract class Component
{
    [NonSerialized] internal SceneObject _sceneObject;
    bool _enabled = true;
    [NonSerialized] internal bool _created;
    [NonSerialized] internal bool _enabledCalled;
    [NonSerialized] internal bool _destroyed;
    [NonSerialized] internal bool _destroyQueued;
    /// <summary>What the user-interface layout does with this component, set by the constructor of
    /// each kind it treats (the layout reads it in place of a type test per component per frame).</summary>
    [NonSerialized] internal UiRole uiRole;

    public SceneObject sceneObject { get => _sceneObject; internal set => _sceneObject = value; }
    public Node node => _sceneObject.node;
    public RectNode rect => _sceneObject.node as RectNode;
    public World world => _sceneObject?.world;
    public string name { get => _sceneObject.name; set => _sceneObject.name = value; }
    public string tag { get => _sceneObject.tag; set => _sceneObject.tag = value; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null && _sceneObject.isLive && _sceneObject.activeInHierarchy) world.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, created, and on an object active in a live hierarchy.</summary>
    public bool isActiveAndEnabled => _enabledCalled && !_destroyed;

    /// <summary>Runs when the component is added to an object, live or not (engine parts hook in here).</summary>
    protected internal virtual void OnAttached() { }
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    public T Get<T>() where T : class => _sceneObject.Get<T>();
    public List<T> GetAll<T>() where T : class => _sceneObject.GetAll<T>();
    public T GetInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetInChildren<T>(includeInactive);
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetAllInChildren<T>(includeInactive);
    public T GetInParents<T>(bool includeInactive = false) where T : class => _sceneObject.GetInParents<T>(includeInactive);
    public T Add<T>() where T : Component, new() => _sceneObject.Add<T>();

    // Conveniences that go to the world this component lives in (or the current one).
    protected World W => world ?? World.Current;
    public T FindFirst<T>(bool includeInactive = false) where T : class => W.FindFirst<T>(includeInactive);
    public List<T> FindAll<T>(bool includeInactive = false) where T : class => W.FindAll<T>(includeInactive);
    public void Destroy(SceneObject o, float delay = 0) => World.DestroyObject(o, delay);
    public void Destroy(Component c, float delay = 0) => World.DestroyComponent(c, delay);
    public SceneObject Instantiate(SceneObject original, Node parent = null, bool keepWorldPose = false) => W.Instantiate(original, parent, keepWorldPose);
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Node parent = null) => W.Instantiate(original, position, rotation, parent);
    public T Instantiate<T>(T original, Node parent = null) where T : Component => W.Instantiate(original, parent);

    public override string ToString() => $"{GetType().Name}({_sceneObject?.name})";

    /// <summary>Every kind of component that can be made, of these assemblies (the types an assembly
    /// cannot load are passed over).</summary>
    internal static IEnumerable<Type> ConcreteKindsIn(IEnumerable<System.Reflection.Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (!t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)) yield return t;
        }
    }
}

/// <summary>The kinds of component the user-interface layout treats (see <see cref="Component.uiRole"/>).</summary>
internal enum UiRole : byte { None, CanvasGroup, Mask, Graphic, Selectable, StackLayout }
