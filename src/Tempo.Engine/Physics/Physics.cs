/*
 * Forwards ray queries and the gravity setting to a world's simulation and holds no state of its
 * own. The world is looked up again on each call, so the same call reaches another simulation once
 * World.Current changes. The camera overload differs: it casts into the camera's own world and
 * falls back to the current one only when the camera has none.
 */
using System.Numerics;

namespace Tempo.Engine;

/// <summary>Queries and settings of the current world's simulation (<see cref="World.Current"/>).</summary>
public static class Physics
{
    public static PhysicsWorld world => PhysicsWorld.Of(World.Current);

    public static Vector3 gravity { get => world.gravity; set => world.gravity = value; }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycast, bool hitTriggers = true) =>
        world.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Hit distances come back in world units whatever the length of direction, because the cast
    /// normalizes it first.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycast, bool hitTriggers = true) =>
        world.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Casts the ray from <paramref name="camera"/> through the screen pixel <paramref name="screenPoint"/> (origin bottom-left) into the camera's world.</summary>
    public static bool Raycast(Camera camera, Vector2 screenPoint, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycast, bool hitTriggers = true)
    {
        if (camera == null) throw new ArgumentNullException(nameof(camera));
        return PhysicsWorld.Of(camera.world ?? World.Current).Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask, hitTriggers);
    }

    public static RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycast, bool hitTriggers = true) =>
        world.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Appends to results without clearing it; the return value counts only the hits this call
    /// added.
    /// </summary>
    public static int RaycastAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycast, bool hitTriggers = true) =>
        world.RaycastAll(ray, results, maxDistance, layerMask, hitTriggers);
}
