using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Input for tests, bots and headless runs: set the pointer, hold or release buttons, queue key
/// presses, or schedule any of these for a given frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public bool primaryHeld, secondaryHeld;
    public Vector2 pointer;
    public readonly List<Touch> touches = new();
    readonly List<Key> pendingKeys = new();
    readonly List<char> pendingText = new();
    readonly SortedDictionary<int, List<Action<ScriptedInput>>> schedule = new();

    public ScriptedInput MoveTo(float x, float y) { pointer = new Vector2(x, y); return this; }
    public ScriptedInput Press(float x, float y) { pointer = new Vector2(x, y); primaryHeld = true; return this; }
    public ScriptedInput Press() { primaryHeld = true; return this; }
    public ScriptedInput Release() { primaryHeld = false; return this; }
    public ScriptedInput PressKey(Key k) { pendingKeys.Add(k); return this; }
    public ScriptedInput Type(string text) { pendingText.AddRange(text); return this; }

    /// <summary>Runs <paramref name="step"/> just before input is read on frame <paramref name="frame"/>.</summary>
    public ScriptedInput At(int frame, Action<ScriptedInput> step)
    {
        if (!schedule.TryGetValue(frame, out var list)) schedule[frame] = list = new();
        list.Add(step);
        return this;
    }

    public void Poll(InputSnapshot into, int frame)
    {
        if (schedule.Count > 0 && schedule.Remove(frame, out var steps)) foreach (var s in steps) s(this);
        into.primaryHeld = primaryHeld;
        into.secondaryHeld = secondaryHeld;
        into.pointer = pointer;
        into.touches.Clear();
        into.touches.AddRange(touches);
        into.keysDown.AddRange(pendingKeys);
        into.typed.AddRange(pendingText);
        pendingKeys.Clear();
        pendingText.Clear();
    }
}
