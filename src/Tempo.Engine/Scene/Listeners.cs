namespace Tempo.Engine;

/// <summary>A list of callbacks (button clicks and the like). Copies of an object start with none.</summary>
public sealed class Listeners : ICopiedEmpty
{
    readonly List<Action> list = new();
    public void Add(Action a) { if (a != null) list.Add(a); }
    public void Remove(Action a) => list.Remove(a);
    public void RemoveAll() => list.Clear();
    public int Count => list.Count;
    public void Invoke()
    {
        foreach (var a in list.ToArray())
        {
            try { a(); } catch (Exception e) { Log.Exception(e, "Listener"); }
        }
    }
}

public sealed class Listeners<T> : ICopiedEmpty
{
    readonly List<Action<T>> list = new();
    public void Add(Action<T> a) { if (a != null) list.Add(a); }
    public void Remove(Action<T> a) => list.Remove(a);
    public void RemoveAll() => list.Clear();
    public int Count => list.Count;
    public void Invoke(T value)
    {
        foreach (var a in list.ToArray())
        {
            try { a(value); } catch (Exception e) { Log.Exception(e, "Listener"); }
        }
    }
}
