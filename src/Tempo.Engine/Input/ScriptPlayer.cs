namespace Tempo.Engine;

/// <summary>
/// The time an input script is played and recorded on: the game's time, with each frame the game
/// stands paused (its clock still, its input read and its interface answering, as under a pause menu)
/// counted as one more frame. A script can so wait in a pause menu and click in it, on the same frames
/// in the window and headless.
/// </summary>
public struct ScriptClock
{
    double lastGameTime, paused;
    bool started;

    /// <summary>How many frames the game stood paused so far.</summary>
    public int pausedFrames { get; private set; }

    /// <summary>The script's time for the frame being read, at <paramref name="gameTime"/>; a frame whose
    /// game time did not move on is a paused one and counts <paramref name="frameTime"/>.</summary>
    public double Next(double gameTime, double frameTime)
    {
        if (started && gameTime == lastGameTime)
        {
            paused += frameTime > 0 ? frameTime : 1.0 / 60;
            pausedFrames++;
        }
        started = true;
        lastGameTime = gameTime;
        return gameTime + paused;
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> onto a <see cref="ScriptedInput"/>, frame by frame: an event
/// applies at the first frame whose time (<see cref="ScriptClock"/>) is at least its time. A tap's release comes one frame
/// after its press. Two changes of the same button (or of the same key) never share a frame, and the
/// pointer does not move in the frame a button changed: such an event, and every one after it, waits
/// for the next frame, so a press always lasts a frame and happens where the script put it.
/// </summary>
public sealed class ScriptPlayer
{
    public readonly InputScript script;
    /// <summary>Runs for each screenshot event. Without one, the event is a warning (there is no window to take it in).</summary>
    public Action<ScriptEvent> onScreenshot;

    int next;
    bool releaseTap;
    bool leftChanged, rightChanged;
    readonly List<Key> keysThisFrame = new();

    public ScriptPlayer(InputScript script) { this.script = script ?? throw new ArgumentNullException(nameof(script)); }

    /// <summary>How many events have been applied so far.</summary>
    public int applied => next;
    /// <summary>True once every event has been applied, a tap's release included.</summary>
    public bool finished => next >= script.events.Count && !releaseTap;

    /// <summary>The script's time at the last frame played.</summary>
    public double time { get; private set; }

    /// <summary>Applies what is due at <paramref name="scriptTime"/> to <paramref name="into"/> on a screen of the given size.</summary>
    public void Apply(ScriptedInput into, double scriptTime, int screenWidth, int screenHeight)
    {
        time = scriptTime;
        leftChanged = rightChanged = false;
        keysThisFrame.Clear();
        if (releaseTap)
        {
            releaseTap = false;
            if (into.primaryHeld) { into.primaryHeld = false; leftChanged = true; }
        }

        var events = script.events;
        while (next < events.Count && scriptTime >= events[next].time)
        {
            var e = events[next];
            if (!TryApply(e, into, screenWidth, screenHeight)) break;
            next++;
        }
    }

    bool TryApply(in ScriptEvent e, ScriptedInput into, int width, int height)
    {
        switch (e.action)
        {
            case ScriptAction.Move:
                if (leftChanged || rightChanged) return false;
                into.pointer = new System.Numerics.Vector2(e.x * width, e.y * height);
                return true;
            case ScriptAction.Tap:
                if (leftChanged || rightChanged) return false;
                into.pointer = new System.Numerics.Vector2(e.x * width, e.y * height);
                if (!into.primaryHeld) { into.primaryHeld = true; leftChanged = true; }
                releaseTap = true;
                return true;
            case ScriptAction.Down:
            case ScriptAction.Up:
                bool left = e.button == ScriptButton.Left;
                if (left ? leftChanged : rightChanged) return false;
                bool held = e.action == ScriptAction.Down;
                if (left) { if (into.primaryHeld != held) { into.primaryHeld = held; leftChanged = true; } }
                else if (into.secondaryHeld != held) { into.secondaryHeld = held; rightChanged = true; }
                return true;
            case ScriptAction.Key:
                if (keysThisFrame.Contains(e.key)) return false;
                keysThisFrame.Add(e.key);
                into.PressKey(e.key);
                return true;
            default:
                if (onScreenshot != null) onScreenshot(e);
                else Log.Warning($"Input script {script.file}:{e.line}: no window to take a screenshot in; '{e.path}' is not written");
                return true;
        }
    }
}
