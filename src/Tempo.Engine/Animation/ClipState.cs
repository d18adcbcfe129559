using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// One clip as a player plays it: its playhead, speed, weight and wrap. <see cref="time"/> counts
/// seconds since the state started and is not wrapped (a looping state's
/// <see cref="normalizedTime"/> of 2.5 is halfway through its third play).
/// </summary>
public sealed class ClipState
{
    public readonly string name;
    public readonly AnimationClip clip;
    public float speed = 1;
    public float weight = 1;
    public WrapMode wrapMode;
    /// <summary>Whether the state plays (advances and drives its properties).</summary>
    public bool enabled;

    internal readonly AnimationPlayer owner;
    float _time;
    // Weight moves towards fadeTarget at fadeRate per second; a state faded out to 0 stops.
    internal float fadeTarget = 1, fadeRate;
    internal bool stopWhenFadedOut;
    // The stretch of playhead passed in the last advance, whose events are still to be called.
    internal float eventFrom, eventTo;
    internal bool eventsPending, eventsInclusive = true;
    internal int generation;
    int[] channels;
    bool resolved;

    internal ClipState(AnimationPlayer owner, string name, AnimationClip clip, WrapMode wrapMode)
    {
        this.owner = owner;
        this.name = name;
        this.clip = clip;
        this.wrapMode = wrapMode;
    }

    /// <summary>Seconds since the state started. Setting it moves the playhead without calling
    /// the events in between (an event exactly at the new time still runs).</summary>
    public float time
    {
        get => _time;
        set { _time = value; eventsInclusive = true; eventsPending = false; generation++; }
    }

    public float length => clip.length;

    /// <summary>Time over length; a clip of no length counts as played through once it has started.</summary>
    public float normalizedTime
    {
        get { float l = clip.length; return l > 0 ? _time / l : _time > 0 ? 1 : 0; }
        set => time = value * clip.length;
    }

    /// <summary>Starts over from <paramref name="at"/> seconds with full weight.</summary>
    internal void Restart(float at)
    {
        time = at;
        enabled = true;
        weight = 1;
        fadeTarget = 1;
        fadeRate = 0;
        stopWhenFadedOut = false;
    }

    internal void FadeTo(float target, float seconds, bool stopAtZero)
    {
        fadeTarget = target;
        fadeRate = seconds > 0 ? 1 / seconds : float.PositiveInfinity;
        stopWhenFadedOut = stopAtZero;
    }

    /// <summary>The clip time the pose is taken from, after wrapping.</summary>
    internal float LocalTime()
    {
        float l = clip.length;
        if (l <= 0) return 0;
        switch (wrapMode)
        {
            case WrapMode.Loop:
                return Curve.Mod(_time, l);
            case WrapMode.PingPong:
                float p = Curve.Mod(_time, 2 * l);
                return p > l ? 2 * l - p : p;
            default:
                return Math.Clamp(_time, 0, l);
        }
    }

    /// <summary>Moves the playhead by <paramref name="dt"/> seconds of player time (before this
    /// state's own speed) and the weight along its fade. A state played once stops at its end.</summary>
    internal void Advance(float dt)
    {
        if (!enabled) return;
        float from = _time;
        _time += dt * speed;
        if (eventsPending) eventFrom = MathF.Min(eventFrom, from);
        else { eventFrom = from; eventsPending = true; }
        eventTo = _time;

        if (weight != fadeTarget)
        {
            float step = float.IsPositiveInfinity(fadeRate) ? 1 : fadeRate * MathF.Abs(dt);
            weight = weight < fadeTarget ? MathF.Min(fadeTarget, weight + step) : MathF.Max(fadeTarget, weight - step);
        }
        if (stopWhenFadedOut && weight <= 0) enabled = false;
        if (wrapMode == WrapMode.Once && _time >= clip.length && speed * dt >= 0) finishedOnce = true;
    }

    // Set when a play-once state reached its end in the last advance: it still gives the end pose
    // this frame, then stops.
    internal bool finishedOnce;

    /// <summary>Makes room for the targets now, so resolving them when the state first plays allocates nothing.</summary>
    internal void Reserve()
    {
        int n = clip.bindings.Count;
        if (channels == null || channels.Length != n) { channels = new int[n]; resolved = false; }
    }

    internal void EnsureBound(Node root, PoseMixer mixer)
    {
        var bindings = clip.bindings;
        if (resolved && channels.Length == bindings.Count) return;
        if (channels == null || channels.Length != bindings.Count) channels = new int[bindings.Count];
        resolved = true;
        for (int i = 0; i < channels.Length; i++)
        {
            var b = bindings[i];
            var node = b.path.Length == 0 ? root : root.FindChild(b.path);
            Renderer renderer = null;
            if (node != null && b.property is AnimatedProperty.MaterialColor or AnimatedProperty.MaterialFloat)
            {
                renderer = node.sceneObject.Get<Renderer>();
                if (renderer?.sharedMaterial == null)
                {
                    Log.Warning($"Animation clip '{clip.name}' on '{root.name}': no renderer with a material at '{b.path}'.");
                    renderer = null;
                }
            }
            else if (node == null)
                Log.Warning($"Animation clip '{clip.name}' on '{root.name}': no object at '{b.path}'.");
            channels[i] = mixer.ChannelFor(b, node, renderer);
        }
    }

    /// <summary>Forgets the resolved targets (the next sample looks the paths up again).</summary>
    internal void Unbind() => resolved = false;

    internal void Sample(Node root, PoseMixer mixer, float weightScale = 1)
    {
        float w = weight * weightScale;
        if (w <= 0) return;
        EnsureBound(root, mixer);
        float t = LocalTime();
        var bindings = clip.bindings;
        for (int i = 0; i < channels.Length; i++)
        {
            int ch = channels[i];
            if (ch < 0) continue;
            var b = bindings[i];
            var c = b.curves;
            Vector4 v;
            switch (b.property)
            {
                case AnimatedProperty.EulerRotation:
                    var q = Angles.Euler(c[0].Evaluate(t), c[1].Evaluate(t), c[2].Evaluate(t));
                    v = new Vector4(q.X, q.Y, q.Z, q.W);
                    break;
                case AnimatedProperty.Rotation:
                case AnimatedProperty.MaterialColor:
                    v = new Vector4(c[0].Evaluate(t), c[1].Evaluate(t), c[2].Evaluate(t), c[3].Evaluate(t));
                    break;
                case AnimatedProperty.Active:
                case AnimatedProperty.MaterialFloat:
                    v = new Vector4(c[0].Evaluate(t), 0, 0, 0);
                    break;
                default:
                    v = new Vector4(c[0].Evaluate(t), c[1].Evaluate(t), c[2].Evaluate(t), 0);
                    break;
            }
            mixer.Add(ch, v, w);
        }
    }

    /// <summary>Calls the events the playhead passed in the last advance, each once, in order, over
    /// every loop it went through.</summary>
    internal void FireEvents()
    {
        if (!eventsPending) return;
        eventsPending = false;
        bool inclusive = eventsInclusive;
        eventsInclusive = false;
        var events = clip.eventList;
        float from = eventFrom, to = eventTo;
        if (events.Count == 0 || to < from || (to == from && !inclusive)) return;
        int gen = generation;
        float l = clip.length;
        if ((wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong) && l > 0)
        {
            float cycle = wrapMode == WrapMode.Loop ? l : 2 * l;
            long k0 = (long)MathF.Floor(from / cycle), k1 = (long)MathF.Floor(to / cycle);
            // A very short clip played very fast would pass thousands of loops in one frame; the
            // most recent ones are the ones that matter.
            if (k1 - k0 > 64) k0 = k1 - 64;
            for (long k = k0; k <= k1; k++)
            {
                float start = k * cycle;
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    if (e.time > l) continue;
                    if (!Fire(start + e.time, e, from, to, inclusive, gen)) return;
                }
                if (wrapMode == WrapMode.PingPong)
                {
                    for (int i = events.Count - 1; i >= 0; i--)
                    {
                        var e = events[i];
                        if (e.time >= l) continue;
                        if (!Fire(start + 2 * l - e.time, e, from, to, inclusive, gen)) return;
                    }
                }
            }
        }
        else
        {
            for (int i = 0; i < events.Count; i++)
                if (!Fire(events[i].time, events[i], from, to, inclusive, gen)) return;
        }
    }

    // False once an event handler restarted or moved this state: what is left belongs to the old playhead.
    bool Fire(float at, AnimationEvent e, float from, float to, bool inclusive, int gen)
    {
        if ((at > from || (inclusive && at == from)) && at <= to)
        {
            owner.CallEvent(e, clip);
            return generation == gen;
        }
        return true;
    }

    public override string ToString() => FormattableString.Invariant($"ClipState({name}, {_time:0.###}s, w {weight:0.##})");
}
