using System.Numerics;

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
    // The text is held either as a string or as characters written into _chars (a counter that
    // changes every frame writes there and makes no string); _text is null while the characters
    // written last have not been asked for as a string. A copy of the text clones _chars.
    string _text = "";
    char[] _chars;
    int _charCount;
    // Changes whenever what the text says changes; the layout is kept while it stays the same.
    [NonSerialized] int _version;

    /// <summary>The text as a string. After <see cref="SetText(ReadOnlySpan{char})"/> the string is
    /// made the first time it is read and kept until the text changes.</summary>
    public string text
    {
        get => _text ??= _charCount == 0 ? "" : new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (_text != null ? !string.Equals(_text, value, StringComparison.Ordinal) : !chars.SequenceEqual(value)) _version++;
            _text = value;
        }
    }

    /// <summary>What the text says, read without making a string.</summary>
    public ReadOnlySpan<char> chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>Sets the text from characters: they are copied into a buffer the text keeps, so a text
    /// written again and again (a counter) makes no string unless <see cref="text"/> is read.
    /// Writing what the text already says changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars)) return;
        if (value.IsEmpty) { text = ""; return; }
        if (_chars == null || _chars.Length < value.Length)
        {
            var grown = new char[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)value.Length))];
            value.CopyTo(grown);
            _chars = grown;
        }
        else value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        _version++;
    }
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
    [NonSerialized] (int version, Font font, float size, TextAlignment alignment, float spacing, bool rich, bool wrap, Rect box, bool shrink, float min) cachedFor;

    /// <summary>The text broken into lines and colour runs; kept until something it depends on changes (read it, do not change it).</summary>
    public TextLayout Layout()
    {
        var key = (_version, resolvedFont, fontSize, alignment, lineSpacing, richText, wrap, rect != null ? rect.localRect : default, shrinkToFit, minFontSize);
        if (cached != null && key.Equals(cachedFor)) return cached;
        cachedFor = key;
        return cached = TextLayout.Build(this);
    }

    /// <summary>Width the text needs on one line per hard line break, in canvas units.</summary>
    public float preferredWidth => TextLayout.Build(this, float.PositiveInfinity).width;
    public float preferredHeight => Layout().height;

    public override string ToString() => $"Text({sceneObject?.name}: \"{text}\")";
}
