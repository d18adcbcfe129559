using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Rays from a camera through the pointer, and world-to-screen checks.</summary>
public static class RaycastHelper
{
    public const string DefaultLayer = "Default";

    static Ray PointerRay(Camera camera) => camera.ScreenPointToRay(World.Current.input.pointerPosition);

    /// <summary>The point <paramref name="distanceFromCamera"/> along the ray from the camera through the pointer.</summary>
    public static Vector3 CameraRayPoint(Camera camera, float distanceFromCamera) => PointerRay(camera).GetPoint(distanceFromCamera);

    /// <summary>Whether the ray through the pointer hits a collider on the "Default" layer within <paramref name="maxDistance"/>.</summary>
    public static bool DoRaycast(Camera camera, out RayHit raycastHit, float maxDistance) =>
        DoRaycast(camera, out raycastHit, maxDistance, DefaultLayer);

    /// <summary>The same against the named <paramref name="layer"/>; an unknown layer name is reported and hits nothing.</summary>
    public static bool DoRaycast(Camera camera, out RayHit raycastHit, float maxDistance, string layer)
    {
        int index = Layers.Of(layer);
        if (index < 0)
        {
            Log.Error($"RaycastHelper: there is no layer named \"{layer}\".");
            raycastHit = default;
            return false;
        }
        return Physics.Raycast(PointerRay(camera), out raycastHit, maxDistance, 1 << index);
    }

    /// <summary>Writes the screen position of <paramref name="worldObjectPos"/> and returns whether it lies in front of the camera.</summary>
    public static bool WorldToScreen(Camera camera, Vector3 worldObjectPos, out Vector2 screenPos)
    {
        var p = camera.WorldToScreenPoint(worldObjectPos);
        screenPos = new Vector2(p.X, p.Y);
        return Vector3.Dot(camera.node.forward, worldObjectPos - camera.node.position) > 0;
    }
}
