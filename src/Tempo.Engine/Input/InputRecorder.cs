namespace Tempo.Engine;

/// <summary>
/// Writes a player's input down as an input script while it happens. Attached to a world's input, it
/// sees each frame as the game reads it (so what a tool in between keeps from the game is not written)
/// and writes what changed, in the order a replay applies it: the pointer first, then the buttons,
/// then the keys. The pointer is written only when its position changed, at most once a frame; a
/// touch counts as the left button, as the game sees it. Each line is flushed as it is written, so a
/// crash loses nothing before it. What the format has no words for (typed text, the wheel, a second
/// finger) is not written.
/// </summary>
public sealed class InputRecorder
{
    readonly TextWriter writer;
    readonly Clock clock;
    ScriptClock scriptClock;

    bool wroteAny, wasLeft, wasRight, wasTouching;
    float lastX, lastY;
    readonly List<Key> keys = new();

    /// <summary>Why recording stopped (a write failed), or null while it goes on.</summary>
    public string failure { get; private set; }
    public int linesWritten { get; private set; }

    public InputRecorder(TextWriter writer, Clock clock)
    {
        this.writer = writer ?? throw new ArgumentNullException(nameof(writer));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>Comment lines at the top of the recording ("# " is put in front of each).</summary>
    public void WriteHeader(params string[] comments)
    {
        foreach (var c in comments) Write("# " + c, counts: false);
    }

    /// <summary>Records every frame <paramref name="input"/> reads from now on.</summary>
    public void Attach(InputState input) => input.onRead += Record;

    public void Detach(InputState input) => input.onRead -= Record;

    /// <summary>Writes what changed in <paramref name="s"/> since the last frame, at the script's time for it (<see cref="ScriptClock"/>).</summary>
    public void Record(InputSnapshot s)
    {
        if (failure != null) return;
        // On the clock a replay plays it on: a frame of a paused game counts too.
        string t = TimeText(scriptClock.Next(clock.gameTime, clock.frameTime));
        bool touching = s.touches.Count > 0;
        bool left = s.primaryHeld || touching, right = s.secondaryHeld;
        // The frame a finger lifts, the game keeps the pointer where the finger was.
        bool lifted = wasTouching && !touching && !s.primaryHeld;
        wasTouching = touching;
        var p = touching ? s.touches[0].position : s.pointer;
        if (!lifted && float.IsFinite(p.X) && float.IsFinite(p.Y))
        {
            float x = Fraction(p.X, s.screenWidth), y = Fraction(p.Y, s.screenHeight);
            if (!wroteAny || x != lastX || y != lastY)
            {
                wroteAny = true;
                lastX = x; lastY = y;
                Write($"{t} move {InputScript.Number(x)} {InputScript.Number(y)}");
            }
        }
        if (left != wasLeft) Write($"{t} {(left ? "down" : "up")} left");
        if (right != wasRight) Write($"{t} {(right ? "down" : "up")} right");
        wasLeft = left; wasRight = right;

        keys.Clear();
        foreach (var k in s.keysDown)
        {
            if (k == Key.None || keys.Contains(k)) continue;
            keys.Add(k);
            Write($"{t} key {k}");
        }
    }

    /// <summary>Rounded down to the microsecond, so a replay on the same frames applies the event on the same frame.</summary>
    static string TimeText(double time) => InputScript.Number(Math.Max(0, Math.Floor((time - 1e-9) * 1e6) / 1e6));

    /// <summary>A pointer far outside the window is written at the edge of what a script may say.</summary>
    static float Fraction(float pixels, int size)
    {
        float f = MathF.Round(pixels / Math.Max(1, size), 5);
        return Math.Clamp(f, InputScript.MinCoordinate, InputScript.MaxCoordinate);
    }

    void Write(string line, bool counts = true)
    {
        if (failure != null) return;
        try
        {
            writer.WriteLine(line);
            writer.Flush();
            if (counts) linesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failure = e.Message;
            Log.Error("Input recording stopped: " + e.Message);
        }
    }
}
