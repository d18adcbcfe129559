using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Sandbox;

/// <summary>One still primitive of the sandbox: where it stands and how it looks.</summary>
public readonly record struct Prop(string name, PrimitiveType shape, Vector3 position, float turnY, Vector3 scale, string colour)
{
    public Mesh mesh => Primitives.MeshOf(shape);
}

/// <summary>
/// Where the sandbox puts things, kept as data so the draw benchmark can draw exactly the same
/// primitives without the engine.
/// </summary>
public static class SandboxLayout
{
    public static readonly Vector3 cameraPosition = new(0, 5.5f, -9f);
    public static readonly Vector3 cameraTarget = new(0, 0.6f, 1.2f);
    public const float fieldOfView = 50f;
    public const string skyColour = "#314D78";
    /// <summary>Euler degrees of the sun: down from above, over the left shoulder.</summary>
    public static readonly Vector3 lightAngles = new(50, 30, 0);

    /// <summary>The shuttle slides along Z (away from the camera and back) through the gate.</summary>
    public static readonly Vector3 shuttleFrom = new(0, 0.4f, -2.6f), shuttleTo = new(0, 0.4f, 3.6f);
    public const float shuttleHalfPeriod = 2.5f;
    public static readonly Vector3 gatePosition = new(0, 1, 0.5f);
    public static readonly Vector3 gateSize = new(1.6f, 2f, 0.6f);

    public static readonly Prop[] props =
    {
        new("Ground", PrimitiveType.Cube, new Vector3(0, -0.1f, 1.5f), 0, new Vector3(8, 0.2f, 14), "#6E8B5E"),
        new("Crate", PrimitiveType.Cube, new Vector3(-1.8f, 0.6f, 3.6f), 30, new Vector3(1.2f, 1.2f, 1.2f), "#D9822B"),
        new("Ball", PrimitiveType.Sphere, new Vector3(1.8f, 0.8f, 3.9f), 0, new Vector3(1.6f, 1.6f, 1.6f), "#3F7FD9"),
        new("Drum", PrimitiveType.Cylinder, new Vector3(-1.6f, 0.7f, -2.3f), 0, new Vector3(1f, 0.7f, 1f), "#E3C341"),
        new("Pill", PrimitiveType.Capsule, new Vector3(1.6f, 0.8f, -2.3f), 0, new Vector3(0.8f, 0.8f, 0.8f), "#9B59B6"),
        new("Gate post left", PrimitiveType.Cube, gatePosition + new Vector3(-1f, 0, 0), 0, new Vector3(0.3f, 2f, 0.3f), "#E8E8E8"),
        new("Gate post right", PrimitiveType.Cube, gatePosition + new Vector3(1f, 0, 0), 0, new Vector3(0.3f, 2f, 0.3f), "#E8E8E8"),
        new("Gate bar", PrimitiveType.Cube, gatePosition + new Vector3(0, 1.1f, 0), 0, new Vector3(2.3f, 0.25f, 0.3f), "#D94B3B"),
    };

    public static readonly Vector3 shuttleSize = new(0.8f, 0.8f, 0.8f);
    public const string shuttleColour = "#F2F2F2";
}
