using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Sandbox;

/// <summary>Turns its object about its own up axis.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void OnFrame() => node.Rotate(new Vector3(0, degreesPerSecond * frameTime, 0));
}
