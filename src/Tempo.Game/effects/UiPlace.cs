using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Puts interface elements at a point, in a way the layout keeps.</summary>
public static class UiPlace
{
    /// <summary>
    /// Moves <paramref name="node"/> to the world point (screen pixels on an overlay canvas). A rect
    /// node's anchored position takes the move as well, so even a fresh copy that has never been laid
    /// out stays where it was put instead of going back to its anchors.
    /// </summary>
    public static void AtWorldPoint(Node node, Vector3 world)
    {
        if (node is RectNode r && r.parent is RectNode parent)
        {
            var local = parent.InverseTransformPoint(world);
            r.anchoredPosition += new Vector2(local.X, local.Y) - r.PivotInParent();
            r.localPosition = local;
            return;
        }
        node.position = world;
    }
}
