using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tempo.Engine.Desktop;

/// <summary>What the window reported this frame, in its own terms: pixels from the top-left.</summary>
public struct WindowPointer
{
    public Vector2 mouse;
    public bool left, right;
    /// <summary>The mouse is not over the window.</summary>
    public bool outside;
    public float wheel;
    public int width, height;
    public (int id, Vector2 position)[] touches;
}

/// <summary>Feeds a world's input from the window's mouse, touches and keyboard.</summary>
public sealed class DesktopInput : IInputSource
{
    readonly List<Key> keys = new();
    readonly List<Key> held = new();
    readonly List<char> chars = new();

    WindowPointer pointer;

    /// <summary>While set, this source (a replayed script) feeds the world in place of the window's mouse
    /// and keys, which are still read, and dropped; its keys are the ones the window checks.</summary>
    public IInputSource replay;
    readonly List<Key> replayedKeys = new();

    /// <summary>The window's own mouse as read for this frame, a quick click spread over two frames
    /// (see <see cref="WindowEvents"/>); during a replay too, for the tools over the game.</summary>
    public WindowPointer windowPointer => pointer;
    /// <summary>Keys that went down since the last frame, in order (the window checks its own keys here).</summary>
    public IReadOnlyList<Key> keysThisFrame => keys;
    /// <summary>Text typed since the last frame (tools over the game read it here too).</summary>
    public IReadOnlyList<char> charsThisFrame => chars;

    /// <summary>Reads the window's input for the frame about to run; call once per frame, before stepping.</summary>
    public void Capture()
    {
        WindowEvents.Hook();
        int count = Raylib.GetTouchPointCount();
        var touches = count == 0 ? Array.Empty<(int, Vector2)>() : new (int, Vector2)[count];
        for (int i = 0; i < count; i++) touches[i] = (Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        pointer = new WindowPointer
        {
            mouse = Raylib.GetMousePosition(),
            // Presses and releases between frames each get a frame of their own (see WindowEvents).
            left = WindowEvents.Held(0, Raylib.IsMouseButtonDown(MouseButton.Left)),
            right = WindowEvents.Held(1, Raylib.IsMouseButtonDown(MouseButton.Right)),
            outside = !Raylib.IsCursorOnScreen(),
            wheel = Raylib.GetMouseWheelMove(),
            width = Raylib.GetScreenWidth(),
            height = Raylib.GetScreenHeight(),
            touches = touches,
        };

        // The key queue catches presses shorter than a frame, which the held state can miss.
        keys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToKey((KeyboardKey)k);
            if (key != Key.None) keys.Add(key);
        }
        for (int n = WindowEvents.TakeF12Presses(); n > 0; n--) keys.Add(Key.F12);
        held.Clear();
        foreach (var k in KeyMap.Named)
            if (Raylib.IsKeyDown(k)) { var key = KeyMap.ToKey(k); if (!held.Contains(key)) held.Add(key); }
        chars.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) foreach (var ch in char.ConvertFromUtf32(c)) chars.Add(ch);

        if (replay == null) return;
        // The replay's keys reach the window's own checks on the frame after the world saw them, once.
        keys.Clear();
        keys.AddRange(replayedKeys);
        replayedKeys.Clear();
        chars.Clear();
    }

    public void Poll(InputSnapshot into, int frame)
    {
        if (replay == null) { Fill(into, pointer, keys, chars, held); return; }
        into.screenWidth = Math.Max(1, pointer.width);
        into.screenHeight = Math.Max(1, pointer.height);
        into.touches.Clear();
        replay.Poll(into, frame);
        replayedKeys.AddRange(into.keysDown);
    }

    /// <summary>
    /// Converts one frame of window input to the engine's model: positions flipped to an origin at the
    /// bottom-left. The window library reports a held left mouse button as a single touch at the
    /// mouse position as well; that copy is dropped, so a click is a click and not also a touch.
    /// </summary>
    public static void Fill(InputSnapshot into, in WindowPointer p, IReadOnlyList<Key> keysDown, IReadOnlyList<char> typed, IReadOnlyList<Key> keysHeld = null)
    {
        into.screenWidth = Math.Max(1, p.width);
        into.screenHeight = Math.Max(1, p.height);
        into.pointer = Flip(p.mouse, into.screenHeight);
        into.primaryHeld = p.left;
        into.secondaryHeld = p.right;
        into.pointerOutside = p.outside;
        into.scrollDelta = p.wheel;

        into.touches.Clear();
        var touches = p.touches ?? Array.Empty<(int, Vector2)>();
        bool mouseEcho = p.left && touches.Length == 1 && Vector2.DistanceSquared(touches[0].position, p.mouse) < 1f;
        if (!mouseEcho)
            foreach (var (id, position) in touches) into.touches.Add(new Touch { id = id, position = Flip(position, into.screenHeight) });

        into.keysDown.AddRange(keysDown);
        if (keysHeld != null) into.keysHeld.AddRange(keysHeld);
        into.typed.AddRange(typed);
    }

    static Vector2 Flip(Vector2 topLeft, int height) => new(topLeft.X, height - topLeft.Y);
}
