using Tempo.Engine;

namespace Tempo.Game;

// Binding: each operation fills the caller's slot from the snapshot, only while the slot is empty
// (null, or an object that has been destroyed since).
public sealed partial class CollectorScript
{
    /// <summary>Whether a slot refers to something that is still there.</summary>
    public static bool IsHolding(object slot) => slot switch
    {
        null => false,
        SceneObject o => o.IsAlive(),
        Component c => c.IsAlive(),
        Node n => n.IsAlive(),
        _ => true,
    };

    SceneObject Mapped(string name) =>
        name != null && m_allGameObjectsDictionary.TryGetValue(name, out var o) && o.IsAlive() ? o : null;

    public void InitProperty(ref SceneObject slot, string name)
    {
        if (IsHolding(slot)) return;
        slot = Mapped(name);
        if (slot == null) Hint();
    }

    public void InitProperty(ref Node slot, string name) => InitKind(ref slot, name);
    public void InitProperty(ref RectNode slot, string name) => InitKind(ref slot, name);
    public void InitProperty(ref PhysicsBody slot, string name) => InitKind(ref slot, name);

    /// <summary>The component form: a slot that already holds one is left as it is, and said so when debugging.</summary>
    public void InitProperty<T>(ref T slot, string name) where T : Component
    {
        if (IsHolding(slot))
        {
            if (isDebug) DLog.D<CollectorScript>(AlreadyInitialized);
            return;
        }
        InitKind(ref slot, name);
    }

    /// <summary>The form of <see cref="InitProperty{T}(ref T, string)"/> for a slot of any kind: components as
    /// there (saying when the slot is already filled), the object, its node or its body as the other forms.</summary>
    public void InitPropertyOfKind<T>(ref T slot, string name) where T : class
    {
        if (typeof(Component).IsAssignableFrom(typeof(T)) && IsHolding(slot))
        {
            if (isDebug) DLog.D<CollectorScript>(AlreadyInitialized);
            return;
        }
        InitKind(ref slot, name);
    }

    void InitKind<T>(ref T slot, string name) where T : class
    {
        if (IsHolding(slot)) return;
        slot = KindOf<T>(Mapped(name));
        if (slot == null) Hint();
    }

    /// <summary>The first object of the name whose root is named <paramref name="rootName"/>; the slot takes its
    /// component of kind <typeparamref name="T"/> (or the object itself for the object kind).</summary>
    public void InitPropertyWhereRootIs<T>(ref T slot, string name, string rootName) where T : class
    {
        if (IsHolding(slot)) return;
        foreach (var o in m_allGameObjects)
        {
            if (!o.IsAlive() || o.name != name || RootName(o) != rootName) continue;
            Fill(ref slot, o);
            return;
        }
    }

    /// <summary>The first object of the name with an ancestor named <paramref name="parentName"/>. The first such
    /// candidate decides: if it lacks the component, the slot stays empty and later candidates are not tried.</summary>
    public void InitPropertyWhereAnyParentIs<T>(ref T slot, string name, string parentName) where T : class
    {
        if (IsHolding(slot)) return;
        foreach (var o in m_allGameObjects)
        {
            if (!o.IsAlive() || o.name != name || !HasAncestorNamed(o, parentName)) continue;
            Fill(ref slot, o);
            return;
        }
    }

    /// <summary>The first object of the name whose root and direct parent bear the given names.</summary>
    public void InitPropertyWhereRootParentIs<T>(ref T slot, string name, string rootName, string parentName) where T : class
    {
        if (IsHolding(slot)) return;
        foreach (var o in m_allGameObjects)
        {
            if (!o.IsAlive() || o.name != name || !IsRootParentMatch(o, rootName, parentName)) continue;
            Fill(ref slot, o);
            return;
        }
    }

    static void Fill<T>(ref T slot, SceneObject found) where T : class
    {
        slot = KindOf<T>(found);
        if (slot == null) Hint();
    }
}
