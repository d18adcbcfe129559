using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Input for tests, bots and headless runs: set the pointer, hold or release buttons, queue key
/// presses, schedule any of these for a given frame, or play an input script.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public bool primaryHeld, secondaryHeld;
    public Vector2 pointer;
    /// <summary>Plays a mouse that has left the window.</summary>
    public bool pointerOutside;
    public readonly List<Touch> touches = new();
    readonly List<Key> pendingKeys = new();
    readonly List<Key> heldKeys = new();
    readonly List<char> pendingText = new();
    readonly SortedDictionary<int, List<Action<ScriptedInput>>> schedule = new();
    ScriptPlayer player;
    Clock clock;
    ScriptClock scriptClock;

    /// <summary>The script being played, if any.</summary>
    public ScriptPlayer script => player;

    public ScriptedInput MoveTo(float x, float y) { pointer = new Vector2(x, y); return this; }
    public ScriptedInput Press(float x, float y) { pointer = new Vector2(x, y); primaryHeld = true; return this; }
    public ScriptedInput Press() { primaryHeld = true; return this; }
    public ScriptedInput Release() { primaryHeld = false; return this; }
    public ScriptedInput PressKey(Key k) { pendingKeys.Add(k); return this; }
    /// <summary>Holds a key down from the next frame on (it goes down then) until <see cref="ReleaseKey"/>.</summary>
    public ScriptedInput HoldKey(Key k)
    {
        if (!heldKeys.Contains(k)) { heldKeys.Add(k); pendingKeys.Add(k); }
        return this;
    }
    public ScriptedInput ReleaseKey(Key k) { heldKeys.Remove(k); return this; }
    public ScriptedInput Type(string text) { pendingText.AddRange(text); return this; }

    /// <summary>Runs <paramref name="step"/> just before input is read on frame <paramref name="frame"/>.</summary>
    public ScriptedInput At(int frame, Action<ScriptedInput> step)
    {
        if (!schedule.TryGetValue(frame, out var list)) schedule[frame] = list = new();
        list.Add(step);
        return this;
    }

    /// <summary>Plays <paramref name="script"/> from now on, its times read on <paramref name="gameClock"/>
    /// (seconds of game time since the world started, each paused frame counted too: see <see cref="ScriptClock"/>).
    /// Scheduled steps still run, before the script's events.</summary>
    public ScriptPlayer Play(InputScript script, Clock gameClock)
    {
        clock = gameClock ?? throw new ArgumentNullException(nameof(gameClock));
        scriptClock = default;
        return player = new ScriptPlayer(script);
    }

    /// <summary>How many frames the game stood paused while the script played.</summary>
    public int pausedFrames => scriptClock.pausedFrames;

    public void Poll(InputSnapshot into, int frame)
    {
        if (schedule.Count > 0 && schedule.Remove(frame, out var steps)) foreach (var s in steps) s(this);
        if (player != null) player.Apply(this, scriptClock.Next(clock.gameTime, clock.frameTime), into.screenWidth, into.screenHeight);
        into.primaryHeld = primaryHeld;
        into.secondaryHeld = secondaryHeld;
        into.pointer = pointer;
        into.pointerOutside = pointerOutside;
        into.touches.Clear();
        into.touches.AddRange(touches);
        into.keysDown.AddRange(pendingKeys);
        into.keysHeld.AddRange(heldKeys);
        into.typed.AddRange(pendingText);
        pendingKeys.Clear();
        pendingText.Clear();
    }
}
