/*
 * Shakes the view by writing a fresh random rotation into CameraController.RotationOffset every
 * Interval seconds, which the controller puts on top of its aim. Once EffectTime has passed the
 * offset returns to zero, leaving the aim itself untouched.
 */
using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A short rotational jitter of the level camera, through the camera controller's rotation offset.</summary>
public class CameraShakeLight : Behaviour
{
    public CameraController camCtrl;
    public float Amplitude = 2f;
    public float Interval = 0.1f;
    public float EffectTime = 0.5f;

    public void Shake() => StartRoutine(ShakeRoutine());

    IEnumerator ShakeRoutine()
    {
        camCtrl = FindFirst<CameraController>();
        if (camCtrl == null) yield break;
        float t = 0;
        SharedRandom.Reseed(SharedRandom.WallMillisecond);
        var wait = new WaitSeconds(Interval);
        while (true)
        {
            // The bound falls with the square root of the time left. With the defaults it is 1 at
            // t = 0 and about 0.45 at t = 0.4, so the shake drops fastest near its end.
            float a = Amplitude * 0.5f * MathF.Sqrt(1 - Maths.Clamp01(t / EffectTime));
            float x = SharedRandom.Range(-a, a);
            float y = SharedRandom.Range(-a, a);
            float z = SharedRandom.Range(-a, a);
            camCtrl.RotationOffset = new Vector3(x, y, z);
            yield return wait;
            t += Interval;
            if (t >= EffectTime)
            {
                camCtrl.RotationOffset = Vector3.Zero;
                yield break;
            }
        }
    }
}
