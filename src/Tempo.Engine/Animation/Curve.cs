namespace Tempo.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes the curve has as it
/// arrives and as it leaves. An infinite out-slope (or in-slope of the next key) holds the value
/// until the next key.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>How keys given to a curve builder are joined.</summary>
public enum Tangents
{
    /// <summary>Eases out of the first key and into the last, passes smoothly through the others.</summary>
    Smooth,
    Linear,
    /// <summary>Each value holds until the next key.</summary>
    Step,
}

/// <summary>What a curve does before its first key and after its last.</summary>
public enum CurveWrap { Clamp, Loop, PingPong }

/// <summary>A value over time through keyframes, joined by cubic Hermite segments.</summary>
public sealed class Curve
{
    public Keyframe[] keys;
    public CurveWrap preWrap = CurveWrap.Clamp;
    public CurveWrap postWrap = CurveWrap.Clamp;

    public Curve(params Keyframe[] keys)
    {
        this.keys = keys ?? Array.Empty<Keyframe>();
        Array.Sort(this.keys, (a, b) => a.time.CompareTo(b.time));
    }

    public float startTime => keys.Length == 0 ? 0 : keys[0].time;
    public float endTime => keys.Length == 0 ? 0 : keys[^1].time;

    public static Curve Constant(float value) => new(new Keyframe(0, value));
    public static Curve Linear(float t0, float v0, float t1, float v1) => Build(Tangents.Linear, new[] { (t0, v0), (t1, v1) });
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => Build(Tangents.Smooth, new[] { (t0, v0), (t1, v1) });

    /// <summary>A curve through (time, value) pairs with tangents worked out from the neighbours.</summary>
    public static Curve Build(Tangents tangents, ReadOnlySpan<(float time, float value)> points)
    {
        var sorted = points.ToArray();
        Array.Sort(sorted, (a, b) => a.time.CompareTo(b.time));
        var k = new Keyframe[sorted.Length];
        for (int i = 0; i < k.Length; i++) k[i] = new Keyframe(sorted[i].time, sorted[i].value);
        for (int i = 0; i < k.Length; i++)
        {
            float slopeIn = i > 0 ? Slope(k[i - 1], k[i]) : 0;
            float slopeOut = i < k.Length - 1 ? Slope(k[i], k[i + 1]) : 0;
            switch (tangents)
            {
                case Tangents.Linear:
                    k[i].inTangent = i > 0 ? slopeIn : slopeOut;
                    k[i].outTangent = i < k.Length - 1 ? slopeOut : slopeIn;
                    break;
                case Tangents.Step:
                    k[i].inTangent = float.PositiveInfinity;
                    k[i].outTangent = float.PositiveInfinity;
                    break;
                default:
                    float m = i == 0 || i == k.Length - 1 ? 0 : Slope(k[i - 1], k[i + 1]);
                    k[i].inTangent = m; k[i].outTangent = m;
                    break;
            }
        }
        return new Curve { keys = k };
    }

    static float Slope(Keyframe a, Keyframe b) => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0;

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0;
        if (k.Length == 1) return k[0].value;
        float start = k[0].time, end = k[^1].time, span = end - start;
        if (t < start) t = Wrap(t, start, span, preWrap);
        else if (t > end) t = Wrap(t, start, span, postWrap);
        if (t <= start) return k[0].value;
        if (t >= end) return k[^1].value;

        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (t - a.time) / dt, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * dt * a.outTangent
             + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }

    static float Wrap(float t, float start, float span, CurveWrap wrap)
    {
        if (span <= 0 || wrap == CurveWrap.Clamp) return t;
        float local = t - start;
        if (wrap == CurveWrap.Loop) return start + Mod(local, span);
        float p = Mod(local, 2 * span);
        return start + (p > span ? 2 * span - p : p);
    }

    internal static float Mod(float x, float m) { float r = x % m; return r < 0 ? r + m : r; }
}
