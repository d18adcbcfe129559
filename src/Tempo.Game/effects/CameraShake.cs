/*
 * Displaces the target nodes in local X and Y around recorded rest positions. Shake starts a
 * routine that records those positions, applies a fresh offset each frame and finally puts the
 * nodes back. The targets and origPositions lists are matched by index.
 */
using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A positional shake of a list of nodes that fades out over <see cref="duration"/>; one at a time.</summary>
public class CameraShake : Behaviour
{
    static CameraShake _instance;

    static CameraShake() => ClassState.Register(() => _instance = null);

    public List<Node> targets = new();
    public float duration = 0.3f;
    public float magnitude = 0.2f;
    public float constantMagnitude;
    public bool isDoingConstantShake;
    public bool isShaking;
    public List<Vector3> origPositions = new();
    public float constantPercentAmplitude;

    public static CameraShake Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<CameraShake>();
        if (_instance != null) _instance.enabled = true;
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    protected internal override void OnFirstFrame() => RecordPositions();

    public void Shake() => StartRoutine(ShakeRoutine());

    void RecordPositions()
    {
        origPositions = new List<Vector3>(targets.Count);
        // A dead target still gets an entry, which keeps the later indices aligned with targets.
        foreach (var t in targets) origPositions.Add(t.IsAlive() ? t.localPosition : Vector3.Zero);
    }

    IEnumerator ShakeRoutine()
    {
        // A call during a running shake ends here, before it could record displaced positions as
        // rest positions.
        if (isShaking) yield break;
        if (!isDoingConstantShake) RecordPositions();
        isShaking = true;
        float elapsed = 0;
        while (elapsed < duration)
        {
            var r = InsideUnitCircle();
            // Falls from 1 towards 0: with duration 0.3 and elapsed 0.1 it is 2/3, so magnitude
            // 0.2 allows an offset of about 0.13.
            float k = (duration - elapsed) / duration;
            for (int i = 0; i < targets.Count && i < origPositions.Count; i++)
            {
                if (!targets[i].IsAlive()) continue;
                var o = origPositions[i];
                targets[i].localPosition = new Vector3(o.X + r.X * magnitude * k, o.Y + r.Y * magnitude * k, o.Z);
            }
            elapsed += frameTime;
            yield return null;
        }
        // The last offset is rarely zero, so the exact rest positions are written back.
        for (int i = 0; i < targets.Count && i < origPositions.Count; i++)
            if (targets[i].IsAlive()) targets[i].localPosition = origPositions[i];
        isShaking = false;
    }

    static Vector2 InsideUnitCircle()
    {
        // Draws from the square and rejects its corners, so no offset is longer than 1: (0.9, 0.9)
        // has squared length 1.62 and is drawn again.
        while (true)
        {
            var p = new Vector2(SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f));
            if (p.LengthSquared() <= 1) return p;
        }
    }
}
