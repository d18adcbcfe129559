using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.FrameworkTools;

/// <summary>Keeps a caption of the interface over a point of the scene, as the main camera sees it.</summary>
public sealed class WorldCaption : Behaviour
{
    public Node anchor;
    public Vector3 offset = new(0, 1.2f, 0);

    protected override void OnAfterFrame()
    {
        var cam = Camera.main;
        var parent = node.parent as RectNode;
        if (cam == null || parent == null || rect == null || !anchor.IsAlive()) return;
        var screen = cam.WorldToScreenPoint(anchor.position + offset);
        if (screen.Z <= 0 || !parent.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local)) return;
        rect.anchoredPosition = local;
    }
}
