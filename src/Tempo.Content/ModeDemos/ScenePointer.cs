using Tempo.Engine;

namespace Tempo.Content.ModeDemos;

/// <summary>Taps on the scene itself (not on the panel), as a demo scene's wiring reads them.</summary>
public static class ScenePointer
{
    /// <summary>Whether the primary pointer went down this frame away from every interface element.</summary>
    public static bool Tapped(World world) =>
        world.input.GetPointerDown(0) && !UiSystem.Of(world).IsPointerOverAny();

    /// <summary>A tap on the scene, and what the ray from the main camera through it hits first.</summary>
    public static bool TappedCollider(World world, out RayHit hit)
    {
        hit = default;
        if (!Tapped(world)) return false;
        var camera = Camera.MainOf(world);
        return camera != null && Physics.Raycast(camera, world.input.pointerPosition, out hit, 200f);
    }
}
