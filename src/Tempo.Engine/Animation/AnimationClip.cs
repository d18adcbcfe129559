/*
 * Collects what an animation does over time: curves that drive properties of objects found by
 * path, and method calls at set times. The property methods turn a key table into one curve per
 * component through Build, wrap the curves in a CurveBinding and end in Bind, which appends it.
 * They return the same clip, so calls chain and each changes the clip in place for everyone who
 * shares it. The length is worked out from bindings and events when first read, then kept until
 * Bind or Event adds something.
 */
using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Keyframed curves on the pose, active flag and material properties of objects below the
/// animated object, and named events. An asset: copies of objects share it. Built as key tables:
/// <code>
/// var drive = new AnimationClip("Move")
///     .Position("Body", (0, Vector3.Zero), (2f, new Vector3(0, 0, 12)))
///     .Rotation("Body/Wheel", Tangents.Linear, (0, Vector3.Zero), (2f, new Vector3(720, 0, 0)))
///     .Event(1.2f, "Accelerate");
/// </code>
/// </summary>
public sealed class AnimationClip
{
    public string name;
    public WrapMode wrapMode;
    readonly List<CurveBinding> bindingList = new();
    readonly List<AnimationEvent> events = new();
    /// <summary>
    /// Negative means not set. Once set it wins over keys and events, even if they end later, and
    /// since the setter refuses negative values the clip does not go back to a derived length.
    /// </summary>
    float explicitLength = -1;
    /// <summary>
    /// Negative means it must be worked out again. Whatever adds a binding or event has to reset
    /// it, or length keeps returning the old end.
    /// </summary>
    float cachedLength = -1;

    public AnimationClip(string name = "Clip", WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    /// <summary>Seconds: the last key or event unless set.</summary>
    public float length
    {
        // With a binding ending at 2 s and an event at 1.2 s this gives 2; adding an event at 3 s
        // clears the cache and the next read gives 3. An empty clip gives 0, which is cached too.
        get
        {
            if (explicitLength >= 0) return explicitLength;
            if (cachedLength >= 0) return cachedLength;
            float e = 0;
            foreach (var b in bindingList) e = MathF.Max(e, b.endTime);
            foreach (var ev in events) e = MathF.Max(e, ev.time);
            return cachedLength = e;
        }
        set
        {
            // NaN needs its own test because NaN < 0 is false.
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "A clip length is zero or more seconds.");
            explicitLength = value;
        }
    }

    public bool isLooping => wrapMode == WrapMode.Loop;

    public IReadOnlyList<CurveBinding> bindings => bindingList;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    /// <summary>
    /// The list itself, not a copy: a caller that changes it must keep the time order and gets no
    /// reset of cachedLength.
    /// </summary>
    internal List<AnimationEvent> eventList => events;

    public AnimationClip Loop() { wrapMode = WrapMode.Loop; return this; }
    public AnimationClip Length(float seconds) { length = seconds; return this; }

    public AnimationClip Event(float time, string method)
    {
        if (time < 0 || float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), "An event time is zero or more seconds.");
        // Created before anything changes, so an empty method name throws and leaves the clip as
        // it was.
        var ev = new AnimationEvent(time, method);
        cachedLength = -1;
        // Walks back from the end past later events only, so events at the same time stay in the
        // order they were added. With events at 0.5 and 1.2, a new one at 1 goes to index 1 and
        // another at 1.2 goes last.
        int i = events.Count;
        while (i > 0 && events[i - 1].time > time) i--;
        events.Insert(i, ev);
        return this;
    }

    /// <summary>
    /// Bindings keep the order they were added, and a second one for the same path and property is
    /// kept beside the first.
    /// </summary>
    public AnimationClip Bind(CurveBinding binding)
    {
        bindingList.Add(binding ?? throw new ArgumentNullException(nameof(binding)));
        cachedLength = -1;
        return this;
    }
    /// <summary>
    /// Passes no material property name, so CurveBinding rejects the two material kinds here; they
    /// go through MaterialColor and MaterialFloat.
    /// </summary>
    public AnimationClip Bind(string path, AnimatedProperty property, params Curve[] curves) => Bind(new CurveBinding(path, property, curves));

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Position(path, Tangents.Smooth, keys);
    public AnimationClip Position(string path, Tangents tangents, params (float time, Vector3 value)[] keys) =>
        Bind(new CurveBinding(path, AnimatedProperty.Position, Curves3(tangents, keys)));

    /// <summary>Rotation keys as Euler degrees (x, y, z), each angle interpolated on its own.</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 euler)[] keys) => Rotation(path, Tangents.Smooth, keys);
    /// <summary>
    /// Angles are not wrapped, so keys of 0 and 720 degrees remain two full turns, which quaternion
    /// keys cannot express.
    /// </summary>
    public AnimationClip Rotation(string path, Tangents tangents, params (float time, Vector3 euler)[] keys) =>
        Bind(new CurveBinding(path, AnimatedProperty.EulerRotation, Curves3(tangents, keys)));

    /// <summary>Rotation keys as quaternions, blended along the shorter way.</summary>
    public AnimationClip Rotation(string path, params (float time, Quaternion value)[] keys) => Rotation(path, Tangents.Smooth, keys);
    public AnimationClip Rotation(string path, Tangents tangents, params (float time, Quaternion value)[] keys)
    {
        var aligned = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].value);
            // q and -q are the same rotation, but the four components are interpolated separately,
            // so neighbours need matching signs. After (0, 0, 0, 1), the key (0, 0, -0.6, -0.8)
            // has dot product -0.8 and becomes (0, 0, 0.6, 0.8); W then runs from 1 to 0.8 instead
            // of through 0. The comparison is with the previous key as already flipped, in array
            // order.
            if (i > 0 && Quaternion.Dot(q, aligned[i - 1].Item2) < 0) q = -q;
            aligned[i] = (keys[i].time, q);
        }
        var c = new Curve[4];
        c[0] = Build(tangents, aligned, k => k.Item2.X);
        c[1] = Build(tangents, aligned, k => k.Item2.Y);
        c[2] = Build(tangents, aligned, k => k.Item2.Z);
        c[3] = Build(tangents, aligned, k => k.Item2.W);
        return Bind(new CurveBinding(path, AnimatedProperty.Rotation, c));
    }

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Scale(path, Tangents.Smooth, keys);
    public AnimationClip Scale(string path, Tangents tangents, params (float time, Vector3 value)[] keys) =>
        Bind(new CurveBinding(path, AnimatedProperty.Scale, Curves3(tangents, keys)));

    /// <summary>Switches the object at the path on and off; each key holds until the next.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys)
    {
        // Step tangents hold 1 or 0 between keys, on either side of the 0.5 at which the flag
        // switches.
        return Bind(new CurveBinding(path, AnimatedProperty.Active, new[] { Build(Tangents.Step, keys, k => k.value ? 1f : 0f) }));
    }

    /// <summary>A colour property ("_Color") of the material of the renderer at the path.</summary>
    public AnimationClip MaterialColor(string path, string property, params (float time, Color value)[] keys) => MaterialColor(path, property, Tangents.Linear, keys);
    public AnimationClip MaterialColor(string path, string property, Tangents tangents, params (float time, Color value)[] keys)
    {
        var c = new Curve[4];
        c[0] = Build(tangents, keys, k => k.value.r);
        c[1] = Build(tangents, keys, k => k.value.g);
        c[2] = Build(tangents, keys, k => k.value.b);
        c[3] = Build(tangents, keys, k => k.value.a);
        return Bind(new CurveBinding(path, AnimatedProperty.MaterialColor, c, property));
    }

    public AnimationClip MaterialFloat(string path, string property, params (float time, float value)[] keys) => MaterialFloat(path, property, Tangents.Linear, keys);
    public AnimationClip MaterialFloat(string path, string property, Tangents tangents, params (float time, float value)[] keys) =>
        Bind(new CurveBinding(path, AnimatedProperty.MaterialFloat, new[] { Build(tangents, keys, k => k.value) }, property));

    /// <summary>
    /// The order x, y, z matters: CurveBinding checks only how many curves there are, not which is
    /// which.
    /// </summary>
    static Curve[] Curves3(Tangents t, (float time, Vector3 value)[] keys) => new[]
    {
        Build(t, keys, k => k.value.X),
        Build(t, keys, k => k.value.Y),
        Build(t, keys, k => k.value.Z),
    };

    /// <summary>
    /// Makes the curve of one component, chosen by pick, from a table holding whole values. Callers
    /// run it before Bind, so a table rejected here adds nothing to the clip.
    /// </summary>
    static Curve Build<T>(Tangents t, (float time, T value)[] keys, Func<(float time, T value), float> pick)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var pts = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (float.IsNaN(keys[i].time)) throw new ArgumentException("A key time is not a number.", nameof(keys));
            pts[i] = (keys[i].time, pick(keys[i]));
        }
        return Curve.Build(t, pts);
    }

    /// <summary>
    /// Reads length, so it may fill the cache. A clip "Move" ending at 2 s that plays once prints
    /// as AnimationClip(Move, 2s, Once).
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"AnimationClip({name}, {length:0.###}s, {wrapMode})");
}
