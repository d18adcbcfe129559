/*
 * Draws a route with one stretched cube per pair of neighbouring points, reusing the cubes of
 * earlier calls.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.Waypoints;

/// <summary>Shows a route as a ribbon of flat bars from point to point, a little above the ground.</summary>
public sealed class RouteView : Behaviour
{
    public Color colour = Color.white;
    public float width = 0.2f;
    public float height = 0.05f;

    readonly List<SceneObject> bars = new();
    Material material;

    /// <summary>
    /// A null route or one of fewer than two points hides the ribbon. Bars are added but not
    /// removed: after 4 points, a route of 2 keeps one of three bars active. The colour is read
    /// only on the first call.
    /// </summary>
    public void Show(IReadOnlyList<Vector3> route)
    {
        material ??= Materials.Unlit("Route", colour);
        int needed = route == null ? 0 : Math.Max(0, route.Count - 1);
        while (bars.Count < needed)
        {
            var bar = W.Spawn("Bar" + bars.Count, node);
            var r = bar.Add<MeshRenderer>();
            r.mesh = Primitives.Cube;
            r.sharedMaterials = new[] { material };
            bars.Add(bar);
        }
        for (int i = 0; i < bars.Count; i++)
        {
            bool used = i < needed;
            bars[i].SetActive(used);
            if (!used) continue;
            var a = route[i] + new Vector3(0, height, 0);
            var b = route[i + 1] + new Vector3(0, height, 0);
            var along = b - a;
            bars[i].node.position = (a + b) / 2;
            bars[i].node.rotation = Angles.LookRotation(along);
            // The extra width carries each bar half a width past both points, which fills the
            // corners.
            bars[i].node.localScale = new Vector3(width, 0.04f, along.Length() + width);
        }
    }
}
