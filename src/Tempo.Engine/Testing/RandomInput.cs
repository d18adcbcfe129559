using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// A restless player for soak runs: before each frame it moves the pointer (drifting, jumping, leaving
/// the window, dragging beyond its edges), presses and releases both buttons (quick clicks, holds,
/// touches), presses and holds keys (every key there is, the game's own ones more often), types, clicks
/// the controls on screen and now and then resizes the window. It switches between moods every few
/// seconds (doing nothing, wandering, clicking controls, a storm of everything) so that a scene is
/// both hammered and left alone long enough for its timers to run out.
/// </summary>
public sealed class RandomInput
{
    enum Mood { Idle, Wander, Controls, Storm }

    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    /// <summary>The keys some scene or the window listens for, drawn more often than the rest.</summary>
    static readonly Key[] GameKeys =
    {
        Key.Escape, Key.F1, Key.F11, Key.F12, Key.W, Key.A, Key.S, Key.D, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.LeftShift, Key.RightShift, Key.Space, Key.Enter, Key.Tab, Key.Backspace,
    };
    static readonly Key[] HeldKeys = { Key.W, Key.A, Key.S, Key.D, Key.Left, Key.Right, Key.Up, Key.Down, Key.LeftShift, Key.RightShift };

    readonly Random rng;
    readonly World world;
    readonly ScriptedInput input;
    Mood mood = Mood.Wander;
    int moodFrames;
    Vector2 drift;
    int primaryFrames, secondaryFrames, touchFrames, outsideFrames;
    readonly Dictionary<Key, int> held = new();
    readonly List<Key> releasing = new();
    readonly List<Selectable> controls = new();

    /// <summary>What <see cref="Next"/> did to the keys and the text this time, for a tool that reads the
    /// keyboard beside the game (the window's inspector): keys gone down, keys held, text typed.</summary>
    public readonly List<Key> keysPressed = new();
    public IEnumerable<Key> keysHeld => held.Keys;
    public readonly List<char> typed = new();

    /// <summary>How often each kind of thing was done, for the soak's summary.</summary>
    public long clicks, holds, keyPresses, controlClicks, resizes, touches;

    /// <summary>How likely a window resize is on a frame (0 never).</summary>
    public double resizeChance = 1.0 / 20000;
    /// <summary>How likely Escape is on a frame of wandering; the pause menu then takes the frames
    /// until something resumes, so it is kept rare.</summary>
    public double escapeChance = 1.0 / 1500;

    public RandomInput(World world, ScriptedInput input, int seed)
    {
        this.world = world;
        this.input = input;
        rng = new Random(seed);
        input.pointer = new Vector2(world.input.screenWidth * 0.5f, world.input.screenHeight * 0.5f);
    }

    /// <summary>Sets the input for the next frame.</summary>
    public void Next()
    {
        keysPressed.Clear();
        typed.Clear();
        if (--moodFrames <= 0) PickMood();
        int w = world.input.screenWidth, h = world.input.screenHeight;
        ReleaseDueKeys();
        if (rng.NextDouble() < resizeChance) Resize();

        switch (mood)
        {
            case Mood.Idle:
                // Let go of everything by the next frame, so a scene is left alone for a while.
                primaryFrames = Math.Min(primaryFrames, 1);
                secondaryFrames = Math.Min(secondaryFrames, 1);
                touchFrames = Math.Min(touchFrames, 1);
                break;
            case Mood.Wander:
                Wander(w, h, 1);
                Buttons(w, h, 1.0 / 90);
                Keys(1.0 / 200);
                if (rng.NextDouble() < escapeChance) Press(Key.Escape);
                break;
            case Mood.Controls:
                Wander(w, h, 0.3);
                if (primaryFrames == 0 && rng.NextDouble() < 1.0 / 20) ClickControl();
                else Buttons(w, h, 1.0 / 400);
                break;
            case Mood.Storm:
                Wander(w, h, 6);
                Buttons(w, h, 1.0 / 4);
                Keys(1.0 / 6);
                if (rng.NextDouble() < 1.0 / 30) Type((char)rng.Next(32, 127));
                if (rng.NextDouble() < escapeChance * 4) Press(Key.Escape);
                break;
        }
        Tick();
    }

    void PickMood()
    {
        double r = rng.NextDouble();
        mood = r < 0.2 ? Mood.Idle : r < 0.6 ? Mood.Wander : r < 0.85 ? Mood.Controls : Mood.Storm;
        moodFrames = mood == Mood.Storm ? rng.Next(30, 600) : rng.Next(120, 1800);
    }

    void Wander(int w, int h, double pace)
    {
        double r = rng.NextDouble();
        if (r < 0.01 * pace)
        {
            // Jumps: anywhere on screen, or beyond an edge as a drag past the window does.
            bool beyond = rng.NextDouble() < 0.2;
            input.pointer = beyond
                ? new Vector2(Between(-0.5f, 1.5f) * w, Between(-0.5f, 1.5f) * h)
                : new Vector2(Between(0, 1) * w, Between(0, 1) * h);
        }
        else
        {
            if (rng.NextDouble() < 0.05) drift = new Vector2(Between(-1, 1), Between(-1, 1)) * (float)(rng.NextDouble() * 30 * pace);
            input.pointer += drift;
            // The mouse stays near the window; a drag may carry it a little past the edge.
            input.pointer = Vector2.Clamp(input.pointer, new Vector2(-0.2f * w, -0.2f * h), new Vector2(1.2f * w, 1.2f * h));
        }
        if (outsideFrames > 0)
        {
            if (--outsideFrames == 0) input.pointerOutside = false;
        }
        else if (rng.NextDouble() < 0.002 * pace)
        {
            input.pointerOutside = true;
            outsideFrames = rng.Next(1, 240);
        }
    }

    void Buttons(int w, int h, double chance)
    {
        if (primaryFrames == 0 && rng.NextDouble() < chance) primaryFrames = Duration();
        if (secondaryFrames == 0 && rng.NextDouble() < chance * 0.4) secondaryFrames = Duration();
        if (touchFrames == 0 && rng.NextDouble() < chance * 0.05)
        {
            touchFrames = Duration();
            input.touches.Clear();
            input.touches.Add(new Touch { id = 0, position = new Vector2(Between(0, 1) * w, Between(0, 1) * h) });
            touches++;
        }
        else if (touchFrames > 0 && input.touches.Count > 0)
        {
            var t = input.touches[0];
            t.position += drift;
            input.touches[0] = t;
        }
    }

    /// <summary>How long a press lasts: mostly a quick click, often a short hold, now and then a long one.</summary>
    int Duration()
    {
        double r = rng.NextDouble();
        if (r < 0.6) { clicks++; return 1; }
        holds++;
        return r < 0.9 ? rng.Next(2, 30) : rng.Next(30, 600);
    }

    void Tick()
    {
        input.primaryHeld = primaryFrames > 0;
        input.secondaryHeld = secondaryFrames > 0;
        if (touchFrames == 0) input.touches.Clear();
        if (primaryFrames > 0) primaryFrames--;
        if (secondaryFrames > 0) secondaryFrames--;
        if (touchFrames > 0) touchFrames--;
    }

    void Keys(double chance)
    {
        if (rng.NextDouble() >= chance) return;
        double r = rng.NextDouble();
        if (r < 0.35)
        {
            var k = HeldKeys[rng.Next(HeldKeys.Length)];
            if (!held.ContainsKey(k)) { held[k] = rng.Next(1, 180); input.HoldKey(k); keysPressed.Add(k); keyPresses++; }
        }
        else Press(r < 0.7 ? GameKeys[rng.Next(GameKeys.Length)] : AllKeys[rng.Next(AllKeys.Length)]);
    }

    void Press(Key k)
    {
        input.PressKey(k);
        keysPressed.Add(k);
        keyPresses++;
    }

    void Type(char c)
    {
        input.Type(c.ToString());
        typed.Add(c);
    }

    void ReleaseDueKeys()
    {
        releasing.Clear();
        foreach (var (k, left) in held) if (left <= 1) releasing.Add(k);
        foreach (var k in releasing) { held.Remove(k); input.ReleaseKey(k); }
        foreach (var k in held.Keys.ToArray()) if (!releasing.Contains(k)) held[k]--;
    }

    /// <summary>Presses on a control that is on screen and takes presses (a button, a toggle, a slider),
    /// somewhere inside it: a click, or a drag across a slider.</summary>
    void ClickControl()
    {
        controls.Clear();
        foreach (var c in world.FindAll<Selectable>())
            if (c.IsInteractable() && c.rect != null) controls.Add(c);
        if (controls.Count == 0) return;
        var pick = controls[rng.Next(controls.Count)];
        var r = pick.rect.screenRect;
        if (!float.IsFinite(r.x) || !float.IsFinite(r.y) || !float.IsFinite(r.width) || !float.IsFinite(r.height)) return;
        input.pointer = new Vector2(r.x + r.width * Between(0.1f, 0.9f), r.y + r.height * Between(0.1f, 0.9f));
        input.pointerOutside = false;
        outsideFrames = 0;
        primaryFrames = rng.NextDouble() < 0.8 ? 1 : rng.Next(2, 60);
        drift = rng.NextDouble() < 0.3 ? new Vector2(Between(-4, 4), 0) : Vector2.Zero;
        controlClicks++;
    }

    /// <summary>A window resized by its edges or by F11: from its smallest size to a large screen.</summary>
    void Resize()
    {
        int w = rng.Next(180, 1921), h = rng.Next(320, 1201);
        world.input.SetScreenSize(w, h);
        resizes++;
    }

    float Between(float a, float b) => a + (float)rng.NextDouble() * (b - a);
}
