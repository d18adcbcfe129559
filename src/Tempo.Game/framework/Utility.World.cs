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
}
