namespace Tempo.Engine;

/// <summary>A list of callbacks (button clicks and the like). Copies of an object start with none.
/// Each call goes to the listeners there were when it started; a listener that throws is logged
/// and the others still run.</summary>
public sealed class Listeners : ICopiedEmpty
{
    readonly List<Action> list = new();
    // What the calls go through; made again only after the list changed, so calling allocates nothing.
    Action[] snapshot = Array.Empty<Action>();
    bool changed;

    public void Add(Action a) { if (a != null) { list.Add(a); changed = true; } }
    public void Remove(Action a) { if (list.Remove(a)) changed = true; }
    public void RemoveAll() { list.Clear(); changed = true; }
    public int Count => list.Count;
    public void Invoke()
    {
        if (changed) { snapshot = list.ToArray(); changed = false; }
        foreach (var a in snapshot)
        {
            try { a(); } catch (Exception e) { Log.Exception(e, "Listener"); }
        }
    }
}

public sealed class Listeners<T> : ICopiedEmpty
{
    readonly List<Action<T>> list = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool changed;

    public void Add(Action<T> a) { if (a != null) { list.Add(a); changed = true; } }
    public void Remove(Action<T> a) { if (list.Remove(a)) changed = true; }
    public void RemoveAll() { list.Clear(); changed = true; }
    public int Count => list.Count;
    public void Invoke(T value)
    {
        if (changed) { snapshot = list.ToArray(); changed = false; }
        foreach (var a in snapshot)
        {
            try { a(value); } catch (Exception e) { Log.Exception(e, "Listener"); }
        }
    }
}
