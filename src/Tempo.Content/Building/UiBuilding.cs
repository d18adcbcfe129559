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

    /// <summary>Makes the object a button: an image that takes the clicks and a label child named name + "Text".</summary>
    public static ObjectBuilder Button(this ObjectBuilder b, string label, string hex = "#FFFFFF", float fontSize = 28, string labelHex = "#000000")
    {
        b.Image(hex).With<Button>(out var button);
        button.targetGraphic = b.obj.Get<Image>();
        if (label != null)
            b.Child(Make.FullRect(b.obj.name + "Text").Text(label, fontSize, labelHex));
        return b;
    }
}
