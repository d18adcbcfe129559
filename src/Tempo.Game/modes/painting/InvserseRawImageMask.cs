using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A raw image that draws only outside the mask around it: it answers the material it would be drawn
/// with as a copy whose "_StencilComp" is 6 ("not equal"), so inside an ordinary mask, which marks
/// where it is drawn, this element shows only where the mask is not.
/// </summary>
public sealed class InvserseRawImageMask : RawImage
{
    public const string StencilComparison = "_StencilComp";
    public const int NotEqual = 6;

    [NonSerialized] static readonly Material plain = new("UI", Color.white, "UI");
    [NonSerialized] Material copiedFrom;
    [NonSerialized] Material copy;

    /// <summary>The copy is made again only when the material it is made from is another one, so
    /// drawing it every frame makes no garbage; a change to that material's properties shows once it
    /// is set again.</summary>
    public override Material materialForDrawing
    {
        get
        {
            var from = base.materialForDrawing ?? plain;
            if (copy == null || !ReferenceEquals(from, copiedFrom))
            {
                copy = new Material(from);
                copy.SetInt(StencilComparison, NotEqual);
                copiedFrom = from;
            }
            return copy;
        }
    }
}
