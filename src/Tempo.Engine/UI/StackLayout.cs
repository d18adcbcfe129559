using System.Numerics;

namespace Tempo.Engine;

public enum StackDirection { Horizontal, Vertical }
public enum StackAlignment { Start, Center, End }

/// <summary>
/// Lines up the active children of its element one after another (left to right, or top to
/// bottom) with <see cref="spacing"/> between them, inside <see cref="padding"/>. Each child keeps
/// its own size along the line; across it, it is centred, or stretched with <see cref="stretchAcross"/>.
/// The layout sets the children's anchors, pivot and anchored position every frame.
/// </summary>
public sealed class StackLayout : Component
{
    public StackLayout() { uiRole = UiRole.StackLayout; }

    public StackDirection direction = StackDirection.Horizontal;
    public float spacing;
    /// <summary>Left, bottom, right, top, in canvas units.</summary>
    public Vector4 padding;
    /// <summary>Where the row sits along its direction when it is shorter than the element.</summary>
    public StackAlignment alignment = StackAlignment.Center;
    public bool stretchAcross;

    readonly List<RectNode> kids = new();

    internal void Arrange(RectNode self)
    {
        kids.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        ref var children = ref self._children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectNode r && r.sceneObject.activeSelf && !r.sceneObject.isDestroyed) kids.Add(r);
        if (kids.Count == 0) return;

        bool h = direction == StackDirection.Horizontal;
        var size = self.size;
        float start = h ? padding.X : padding.W;       // left, or top
        float end = h ? padding.Z : padding.Y;         // right, or bottom
        float room = (h ? size.X : size.Y) - start - end;
        float total = spacing * (kids.Count - 1);
        foreach (var k in kids) total += h ? k.sizeDelta.X : k.sizeDelta.Y;
        float at = start + alignment switch
        {
            StackAlignment.Start => 0,
            StackAlignment.Center => (room - total) / 2,
            _ => room - total,
        };

        foreach (var k in kids)
        {
            float along = h ? k.sizeDelta.X : k.sizeDelta.Y;
            if (h)
            {
                k.anchorMin = new Vector2(0, stretchAcross ? 0 : 0.5f);
                k.anchorMax = new Vector2(0, stretchAcross ? 1 : 0.5f);
                k.pivot = new Vector2(0, 0.5f);
                float across = stretchAcross ? -(padding.Y + padding.W) : k.sizeDelta.Y;
                k.sizeDelta = new Vector2(along, across);
                k.anchoredPosition = new Vector2(at, (padding.Y - padding.W) / 2);
            }
            else
            {
                k.anchorMin = new Vector2(stretchAcross ? 0 : 0.5f, 1);
                k.anchorMax = new Vector2(stretchAcross ? 1 : 0.5f, 1);
                k.pivot = new Vector2(0.5f, 1);
                float across = stretchAcross ? -(padding.X + padding.Z) : k.sizeDelta.X;
                k.sizeDelta = new Vector2(across, along);
                k.anchoredPosition = new Vector2((padding.X - padding.Z) / 2, -at);
            }
            at += along + spacing;
        }
    }
}
