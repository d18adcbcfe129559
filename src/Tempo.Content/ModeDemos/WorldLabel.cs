using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.ModeDemos;

/// <summary>Keeps a text of an overlay canvas over a point of the scene, as the main camera sees it.</summary>
public sealed class WorldLabel : Behaviour
{
    public Node target;
    public Vector3 offset = new(0, 0.45f, 0);

    protected override void OnAfterFrame()
    {
        var camera = Camera.main;
        if (camera == null || !target.IsAlive()) return;
        var p = camera.WorldToScreenPoint(target.position + offset);
        // Under an overlay canvas a node's world position is its place in pixels.
        node.position = new Vector3(p.X, p.Y, 0);
    }
}
