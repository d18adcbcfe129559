using System.Numerics;

namespace Tempo.Engine;

/// <summary>Short-hands for building user interfaces in code (content, tests, tools).</summary>
public static class Ui
{
    /// <summary>A live screen-overlay canvas with a hit tester, scaled from <paramref name="reference"/>.</summary>
    public static Canvas Canvas(World world, string name = "Canvas", Vector2? reference = null, float match = 0.5f)
    {
        var o = CanvasObject(name, reference, match);
        world.Place(o);
        return o.Get<Canvas>();
    }

    /// <summary>The same, as a template (not placed in any scene).</summary>
    public static SceneObject CanvasObject(string name = "Canvas", Vector2? reference = null, float match = 0.5f)
    {
        var o = new SceneObject(name, rect: true);
        var c = o.Add<Canvas>();
        if (reference is Vector2 r) c.referenceResolution = r;
        c.matchWidthOrHeight = match;
        o.Add<UiHitTester>();
        return o;
    }

    /// <summary>The scene's input event dispatcher, made if there is none yet.</summary>
    public static InputEventDispatcher Dispatcher(World world) =>
        world.FindFirst<InputEventDispatcher>() ?? world.Spawn("EventDispatcher").Add<InputEventDispatcher>();

    /// <summary>An empty element under <paramref name="parent"/>, anchored at <paramref name="anchor"/> (its pivot too).</summary>
    public static SceneObject Element(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, rect: true);
        o.rect.Anchor(anchor, size, position);
        o.node.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static SceneObject Stretched(Node parent, string name)
    {
        var o = new SceneObject(name, rect: true);
        o.rect.Fill();
        o.node.SetParent(parent, keepWorldPose: false);
        return o;
    }

    public static Image Image(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Color? color = null)
    {
        var img = Element(parent, name, anchor, size, position).Add<Image>();
        if (color is Color c) img.color = c;
        return img;
    }

    public static Text Text(Node parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position = default,
        float fontSize = 32, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = Element(parent, name, anchor, size, position).Add<Text>();
        t.text = text; t.fontSize = fontSize; t.alignment = alignment;
        return t;
    }

    /// <summary>A button: an image that takes the clicks, with a centred label child named <paramref name="name"/> + "Text".</summary>
    public static Button Button(Node parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position = default,
        Color? color = null, float fontSize = 28)
    {
        var img = Image(parent, name, anchor, size, position, color);
        var b = img.sceneObject.Add<Button>();
        b.targetGraphic = img;
        if (label != null)
        {
            var t = Text(img.node, name + "Text", label, new Vector2(0.5f, 0.5f), size, default, fontSize);
            t.rect.Fill();
            t.raycastTarget = false;
            t.color = Color.black;
        }
        return b;
    }

    public static Vector2 Centre => new(0.5f, 0.5f);
    public static Vector2 Top => new(0.5f, 1f);
    public static Vector2 Bottom => new(0.5f, 0f);
}
