namespace Tempo.Engine;

public enum PointerEventKind { Pressed, Released, Click }

/// <summary>
/// Calls back when a pointer presses, releases or clicks on this object (an element under it, or it):
/// a list of entries, each an event kind and its callbacks. The object takes those events from any
/// element below it, as a button does. Copies keep the entries without their callbacks.
/// </summary>
public sealed class PointerEventTrigger : Component, IPointerPressedHandler, IPointerReleasedHandler, IPointerClickHandler
{
    [Serializable]
    public sealed class Entry
    {
        public PointerEventKind kind;
        public readonly Listeners<PointerEvent> callback = new();
    }

    public List<Entry> entries = new();

    /// <summary>Adds an entry for <paramref name="kind"/> calling <paramref name="action"/>.</summary>
    public Entry Add(PointerEventKind kind, Action<PointerEvent> action)
    {
        var entry = new Entry { kind = kind };
        entry.callback.Add(action);
        entries.Add(entry);
        return entry;
    }

    void Fire(PointerEventKind kind, PointerEvent e)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].kind == kind) entries[i].callback.Invoke(e);
    }

    public void OnPointerPressed(PointerEvent e) => Fire(PointerEventKind.Pressed, e);
    public void OnPointerReleased(PointerEvent e) => Fire(PointerEventKind.Released, e);
    public void OnPointerClick(PointerEvent e) => Fire(PointerEventKind.Click, e);
}
