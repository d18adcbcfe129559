namespace Tempo.Engine;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>
/// A text drawn in its rectangle with a TrueType font: size in canvas units (the em size),
/// alignment, line breaks ("\n" and, with <see cref="wrap"/>, at spaces when a line gets too wide)
/// and, with <see cref="richText"/>, colour tags &lt;color=#RRGGBB&gt;…&lt;/color&gt;.
/// </summary>
public class Text : Graphic
{
    string _text = "";
    public string text { get => _text; set => _text = value ?? ""; }
    /// <summary>Null uses the game's shipped font in <see cref="fontStyle"/>.</summary>
    public Font font;
    public FontStyle fontStyle = FontStyle.Normal;
    public float fontSize = 32;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;
    public bool richText = true;
    /// <summary>Break lines that are wider than the rectangle; otherwise they run past its sides.</summary>
    public bool wrap = true;
    /// <summary>Draw smaller than <see cref="fontSize"/> (down to <see cref="minFontSize"/>) when the text would not fit its rectangle.</summary>
    public bool shrinkToFit;
    public float minFontSize = 10;

    public Font resolvedFont => font ?? (fontStyle == FontStyle.Bold ? Font.Bold : Font.Default);

    [NonSerialized] TextLayout cached;
    [NonSerialized] (string text, Font font, float size, TextAlignment alignment, float spacing, bool rich, bool wrap, Rect box, bool shrink, float min) cachedFor;

    /// <summary>The text broken into lines and colour runs; kept until something it depends on changes (read it, do not change it).</summary>
    public TextLayout Layout()
    {
        var key = (_text, resolvedFont, fontSize, alignment, lineSpacing, richText, wrap, rect != null ? rect.localRect : default, shrinkToFit, minFontSize);
        if (cached != null && key.Equals(cachedFor)) return cached;
        cachedFor = key;
        return cached = TextLayout.Build(this);
    }

    /// <summary>Width the text needs on one line per hard line break, in canvas units.</summary>
    public float preferredWidth => TextLayout.Build(this, float.PositiveInfinity).width;
    public float preferredHeight => Layout().height;

    public override string ToString() => $"Text({sceneObject?.name}: \"{_text}\")";
}
