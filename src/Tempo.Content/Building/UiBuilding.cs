using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Building;

/// <summary>User-interface pieces for a chain: canvases, images, texts and buttons.</summary>
public static class UiBuilding
{
    /// <summary>A screen-overlay canvas with its hit tester, scaled from a 540 x 960 portrait screen unless told.</summary>
    public static ObjectBuilder Canvas(string name, Vector2? referenceResolution = null, float match = 0.5f) =>
        new(Ui.CanvasObject(name, referenceResolution ?? new Vector2(540, 960), match));

    public static ObjectBuilder Image(this ObjectBuilder b, string hex, bool takesPointer = true) =>
        b.With<Image>(i => { i.color = Color.FromHex(hex); i.raycastTarget = takesPointer; });

    public static ObjectBuilder Text(this ObjectBuilder b, string text, float fontSize = 32, string hex = "#FFFFFF",
        TextAlignment alignment = TextAlignment.MiddleCenter, FontStyle style = FontStyle.Normal) =>
        b.With<Text>(t =>
        {
            t.text = text; t.fontSize = fontSize; t.color = Color.FromHex(hex); t.alignment = alignment; t.fontStyle = style;
            t.raycastTarget = false;
        });

    /// <summary>A rounded panel of colour <paramref name="hex"/> (corner <paramref name="radius"/>).</summary>
    public static ObjectBuilder Panel(this ObjectBuilder b, string hex, int radius, bool takesPointer = true) =>
        b.Image(hex, takesPointer).Configure<Image>(i => i.Rounded(radius));

    /// <summary>A round badge of colour <paramref name="hex"/>.</summary>
    public static ObjectBuilder Disc(this ObjectBuilder b, string hex, bool takesPointer = false) =>
        b.Image(hex, takesPointer).Configure<Image>(i => i.sprite = UiSprites.Disc(128));

    /// <summary>Draws <paramref name="sprite"/>, keeping its shape, not taking the pointer.</summary>
    public static ObjectBuilder Picture(this ObjectBuilder b, Sprite sprite, string hex = "#FFFFFF") =>
        b.Image(hex, takesPointer: false).Configure<Image>(i => { i.sprite = sprite; i.preserveAspect = true; });

    /// <summary>Makes the object a button: an image that takes the clicks and a label child named name + "Text".</summary>
    public static ObjectBuilder Button(this ObjectBuilder b, string label, string hex = "#FFFFFF", float fontSize = 28, string labelHex = "#000000")
    {
        b.Image(hex).With<Button>(out var button);
        button.targetGraphic = b.obj.Get<Image>();
        if (label != null)
            b.Child(Make.FullRect(b.obj.name + "Text").Text(label, fontSize, labelHex));
        return b;
    }

    // ------------------------------------------------------------------ panel animations

    /// <summary>
    /// A panel's animator. "Idle" holds the content (the child at <paramref name="contentPath"/>)
    /// scaled to nothing; "IsShow" pops it up ("Show": a quick overshoot to full size) and its clearing
    /// shrinks it away ("Hide"). With <paramref name="popPath"/> the content (a full-screen shade, say)
    /// just appears and goes, and the part at that path (the card on it) pops. A hidden panel can jump
    /// straight to "Idle".
    /// </summary>
    public static AnimatorController PanelController(string name, string contentPath = "Content", string popPath = null, float seconds = 0.24f)
    {
        var pop = popPath ?? contentPath;
        float gone = seconds * 0.75f;
        var idle = new AnimationClip(name + "Idle").Scale(contentPath, (0, Vector3.Zero));
        var show = new AnimationClip(name + "Show").Scale(pop,
            (0, new Vector3(0.6f)), (seconds * 0.65f, new Vector3(1.05f)), (seconds, Vector3.One));
        var hide = new AnimationClip(name + "Hide").Scale(pop,
            (0, Vector3.One), (seconds * 0.3f, new Vector3(1.04f)), (gone, Vector3.Zero));
        if (popPath != null)
        {
            show.Scale(contentPath, Tangents.Step, (0, Vector3.One));
            hide.Scale(contentPath, Tangents.Step, (0, Vector3.One), (gone, Vector3.Zero));
        }
        var c = new AnimatorController(name)
            .State("Idle", idle)
            .State("Show", show)
            .State("Hide", hide)
            .Bool("IsShow");
        c.Transition("Idle", "Show").If("IsShow");
        c.Transition("Hide", "Show").If("IsShow");
        c.Transition("Show", "Hide").IfNot("IsShow");
        return c;
    }

    /// <summary>A fold-out played by state name: "Show" unfolds the object from its top edge, "Hide"
    /// folds it back; it starts folded ("Idle").</summary>
    public static AnimatorController FoldOutController(string name, float seconds = 0.18f)
    {
        var folded = new Vector3(1, 0, 1);
        return new AnimatorController(name)
            .State("Idle", new AnimationClip(name + "Idle").Scale("", (0, folded)))
            .State("Show", new AnimationClip(name + "Show").Scale("", (0, folded), (seconds, Vector3.One)))
            .State("Hide", new AnimationClip(name + "Hide").Scale("", (0, Vector3.One), (seconds, folded)));
    }

    /// <summary>An image that is hidden ("Idle") and flashes twice ("Blink") when that state is played.</summary>
    public static AnimatorController BlinkController(string name, float flash = 0.09f)
    {
        var off = Vector3.Zero;
        var on = Vector3.One;
        return new AnimatorController(name)
            .State("Idle", new AnimationClip(name + "Idle").Scale("", (0, off)))
            .State("Blink", new AnimationClip(name + "Blink").Scale("", Tangents.Step,
                (0, on), (flash, off), (flash * 2, on), (flash * 3, off)));
    }
}

