using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Sandbox;

/// <summary>Slides its object back and forth between two local points, easing at each end.</summary>
public sealed class PingPong : Behaviour
{
    public Vector3 from, to;
    public float halfPeriod = 2f;
    float t;

    protected override void OnFrame()
    {
        t += frameTime;
        float phase = t / halfPeriod % 2f;
        float s = phase <= 1 ? phase : 2 - phase;
        node.localPosition = Vector3.Lerp(from, to, s * s * (3 - 2 * s));
    }
}
