using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

public static partial class Utility
{
    /// <summary>The pointer's position on the main camera's near plane, with z set to 0; zero (and an
    /// error line) when the scene has no camera.</summary>
    public static Vector3 MousePointInWorld()
    {
        var camera = Camera.main;
        if (camera == null)
        {
            Log.Error("Utility.MousePointInWorld: the scene has no camera.");
            return Vector3.Zero;
        }
        var pointer = World.Current.input.pointerPosition;
        var p = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, camera.nearClipPlane));
        p.Z = 0;
        return p;
    }

    public const float DrawPlaneSeconds = 5f;

    /// <summary>Shows a plane for <see cref="DrawPlaneSeconds"/>: its normal as a red line from
    /// <paramref name="origin"/>, and a blue cross of half-length 1 lying in the plane.</summary>
    public static void DrawPlane(Vector3 origin, Vector3 normal)
    {
        var facing = Angles.LookRotation(normal, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, facing);
        var right = Vector3.Transform(Vector3.UnitX, facing);
        DevelopmentLines.Add(origin, origin + normal, Color.red, DrawPlaneSeconds);
        DevelopmentLines.Add(origin - up, origin + up, Color.blue, DrawPlaneSeconds);
        DevelopmentLines.Add(origin - right, origin + right, Color.blue, DrawPlaneSeconds);
    }
}
