using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Sizes an image to its parent's rectangle keeping its picture's aspect ratio, leaving the share
/// <c>padding</c> of the parent free, and coping with elements turned by a quarter turn (the size is
/// then in the element's own axes). Each operation sets the element's size and nothing else.
/// </summary>
public static class CanvasExtension
{
    public static void SizeToParentHeight(Image image, float padding) => FitOne(image, TextureOf(image), padding, byHeight: true);
    public static void SizeToParentHeight(RawImage image, float padding) => FitOne(image, image?.texture, padding, byHeight: true);
    public static void SizeToParentWidth(Image image, float padding) => FitOne(image, TextureOf(image), padding, byHeight: false);
    public static void SizeToParentWidth(RawImage image, float padding) => FitOne(image, image?.texture, padding, byHeight: false);

    /// <summary>The largest size of the picture's aspect ratio inside (1 − padding) of the parent.</summary>
    public static void SizeToParent(Image image, float padding) => Fit(image, TextureOf(image), padding);
    public static void SizeToParent(RawImage image, float padding) => Fit(image, image?.texture, padding);

    static Texture TextureOf(Image image) => image?.sprite?.texture;

    static void Fit(Graphic element, Texture texture, float padding)
    {
        if (!FitOne(element, texture, padding, byHeight: true)) return;
        float byHeightWidth = element.rect.size.X;
        FitOne(element, texture, padding, byHeight: false);
        if (byHeightWidth < element.rect.size.X) FitOne(element, texture, padding, byHeight: true);
    }

    static bool FitOne(Graphic element, Texture texture, float padding, bool byHeight)
    {
        if (element == null || element.rect == null || element.node.parent is not RectNode parent) return false;
        if (texture == null || texture.height <= 0)
        {
            Log.Error($"CanvasExtension: '{element.name}' has no picture with a height to size it by.");
            return false;
        }
        float aspect = (float)texture.width / texture.height;
        var p = parent.size;
        var bounds = byHeight ? new Vector2(float.PositiveInfinity, p.Y) : new Vector2(p.X, float.PositiveInfinity);
        if (IsQuarterTurned(element.node)) bounds = new Vector2(bounds.Y, bounds.X);
        float keep = 1 - padding;
        float h = keep * bounds.Y, w = aspect * h;
        if (w > keep * bounds.X)
        {
            w = keep * bounds.X;
            h = w / aspect;
        }
        element.rect.SetSize(new Vector2(w, h));
        return true;
    }

    /// <summary>Turned a quarter or three quarters about the screen axis (to the nearest degree).</summary>
    static bool IsQuarterTurned(Node node)
    {
        int degrees = (int)MathF.Round(node.localEulerAngles.Z);
        return ((degrees % 180) + 180) % 180 == 90;
    }
}

/// <summary>Sizes the image on its object to its parent at creation (and on request).</summary>
public sealed class ImageToParentSize : Component
{
    public float padding;

    protected internal override void OnCreated() => SizeToParent();

    [AuthoringOperation("Size to parent")]
    public void SizeToParent() => CanvasExtension.SizeToParent(Get<Image>(), padding);
}

/// <summary>Sizes the raw image on its object to its parent at creation (and on request).</summary>
public sealed class RawImageToParentSize : Component
{
    public float padding;

    protected internal override void OnCreated() => SizeToParent();

    [AuthoringOperation("Size to parent")]
    public void SizeToParent() => CanvasExtension.SizeToParent(Get<RawImage>(), padding);
}
