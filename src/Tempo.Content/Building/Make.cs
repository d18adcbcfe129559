using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Building;

/// <summary>Where a chain of content starts.</summary>
public static class Make
{
    /// <summary>An empty template object.</summary>
    public static ObjectBuilder Object(string name) => new(new SceneObject(name));

    /// <summary>A user-interface object: its node is a rect node (anchors, pivot, size).</summary>
    public static ObjectBuilder Rect(string name) => new(new SceneObject(name, rect: true));

    /// <summary>A user-interface object anchored at a point of its parent (0..1 each way) with a size in pixels.</summary>
    public static ObjectBuilder Rect(string name, float anchorX, float anchorY, float width, float height, float x = 0, float y = 0)
    {
        var b = Rect(name);
        b.rect.Anchor(new Vector2(anchorX, anchorY), new Vector2(width, height), new Vector2(x, y));
        return b;
    }

    /// <summary>A user-interface object that fills its parent.</summary>
    public static ObjectBuilder FullRect(string name)
    {
        var b = Rect(name);
        b.rect.Fill();
        return b;
    }
}
