using System.Numerics;

namespace Tempo.Engine;

/// <summary>What an input device reports for one frame: held buttons, pointer, touches, keys pressed.</summary>
public sealed class InputSnapshot
{
    public bool primaryHeld, secondaryHeld;
    /// <summary>Pixels, origin at the bottom-left, +Y up.</summary>
    public Vector2 pointer;
    /// <summary>The mouse has left the window (its position is where it was last seen inside).</summary>
    public bool pointerOutside;
    public readonly List<Touch> touches = new();
    public readonly List<Key> keysDown = new();
    /// <summary>Keys held down as the frame is read; filled afresh by the source every frame.</summary>
    public readonly List<Key> keysHeld = new();
    public readonly List<char> typed = new();
    public float scrollDelta;
    public int screenWidth = 540, screenHeight = 960;

    public void ClearEvents() { keysDown.Clear(); keysHeld.Clear(); typed.Clear(); scrollDelta = 0; pointerOutside = false; }
}

public struct Touch
{
    public int id;
    public Vector2 position;
}

/// <summary>Where a world's input comes from: the window, or a script in tests and headless runs.</summary>
public interface IInputSource
{
    /// <summary>Fills in the state for the frame about to run.</summary>
    void Poll(InputSnapshot into, int frame);
}

public struct PointerButton
{
    public bool held, down, up;
}

/// <summary>
/// The input of the current frame. A touch counts as the primary pointer. Button edges
/// (<see cref="PointerButton.down"/>, <see cref="PointerButton.up"/>) hold for exactly one frame.
/// </summary>
public sealed class InputState
{
    public IInputSource source;
    /// <summary>Sees each frame's input as the game is about to read it: after the source (and whatever
    /// stands between it and the game) and after positions that are not finite were refused.</summary>
    public Action<InputSnapshot> onRead;
    readonly InputSnapshot snap = new();
    PointerButton _primary, _secondary;
    readonly HashSet<Key> keys = new();
    readonly HashSet<Key> held = new();
    bool heldByTouch;

    public PointerButton primary => _primary;
    public PointerButton secondary => _secondary;
    public Vector2 pointerPosition { get; private set; }
    public Vector2 pointerDelta { get; private set; }
    /// <summary>The mouse is outside the window this frame; <see cref="pointerPosition"/> is where it left.</summary>
    public bool pointerOutside => snap.pointerOutside;
    public IReadOnlyList<Touch> touches => snap.touches;
    public int touchCount => snap.touches.Count;
    public int screenWidth => snap.screenWidth;
    public int screenHeight => snap.screenHeight;
    public Vector2 screenSize => new(snap.screenWidth, snap.screenHeight);
    public IReadOnlyList<char> typed => snap.typed;
    public float scrollDelta => snap.scrollDelta;

    public bool GetPointer(int button) => button == 0 ? _primary.held : button == 1 && _secondary.held;
    public bool GetPointerDown(int button) => button == 0 ? _primary.down : button == 1 && _secondary.down;
    public bool GetPointerUp(int button) => button == 0 ? _primary.up : button == 1 && _secondary.up;
    public bool GetKeyDown(Key k) => keys.Contains(k);
    /// <summary>Whether the key is held this frame; a key that went down this frame counts, so a press
    /// shorter than a frame is held for that one frame.</summary>
    public bool GetKey(Key k) => held.Contains(k);

    /// <summary>Raised after each read when a swipe finished this frame.</summary>
    public readonly SwipeDetector swipes = new();

    internal void Read(int frame, float frameTime)
    {
        snap.ClearEvents();
        source?.Poll(snap, frame);
        Sanitise(snap);
        onRead?.Invoke(snap);
        bool primaryNow = snap.primaryHeld || snap.touches.Count > 0;
        bool touching = snap.touches.Count > 0;
        // The frame a finger lifts there is no touch left to read: the pointer stays where the finger was,
        // so the release (and a swipe ending with it) is where the player let go, not at the mouse.
        var pos = touching ? snap.touches[0].position
            : heldByTouch && !snap.primaryHeld ? pointerPosition
            : snap.pointer;
        if (!IsFinite(pos)) pos = pointerPosition;
        heldByTouch = touching;
        _primary = Edge(_primary.held, primaryNow);
        _secondary = Edge(_secondary.held, snap.secondaryHeld);
        pointerDelta = pos - pointerPosition;
        pointerPosition = pos;
        keys.Clear();
        foreach (var k in snap.keysDown) keys.Add(k);
        held.Clear();
        foreach (var k in snap.keysHeld) held.Add(k);
        foreach (var k in snap.keysDown) held.Add(k);
        swipes.Track(this, frameTime);
    }

    /// <summary>A position that is not a number (or infinite) is refused: the pointer stays where it was,
    /// and such a touch is dropped. Everything downstream (the camera, hit tests) divides by the screen
    /// size, which is never below one pixel.</summary>
    static void Sanitise(InputSnapshot s)
    {
        s.touches.RemoveAll(static t => !IsFinite(t.position));
        if (!float.IsFinite(s.scrollDelta)) s.scrollDelta = 0;
        if (s.screenWidth < 1) s.screenWidth = 1;
        if (s.screenHeight < 1) s.screenHeight = 1;
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    static PointerButton Edge(bool was, bool now) => new() { held = now, down = now && !was, up = !now && was };

    /// <summary>Sets the screen size seen by headless runs and tests.</summary>
    public void SetScreenSize(int w, int h) { snap.screenWidth = Math.Max(1, w); snap.screenHeight = Math.Max(1, h); }
}
