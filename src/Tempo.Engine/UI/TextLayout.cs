using System.Numerics;
using System.Text;

namespace Tempo.Engine;

/// <summary>
/// A text broken into lines and colour runs, placed in the element's own units (relative to its
/// pivot, +Y up). Measured with the font's own advance widths, so a headless run lays text out
/// exactly as the window draws it.
/// </summary>
public sealed class TextLayout
{
    /// <summary>A stretch of one colour: <see cref="color"/> is a colour tag's, or null for the text's own colour.</summary>
    public readonly record struct Run(string text, Color? color, float x, float width)
    {
        /// <summary>The colour to draw with: a tag's colour keeps the text's opacity.</summary>
        public Color ColorWith(Color textColor) => color is Color c ? c.WithAlpha(c.a * textColor.a) : textColor;
    }

    public sealed class Line
    {
        public readonly List<Run> runs = new();
        /// <summary>The top of the line box (the font's ascender line).</summary>
        public float top;
        public float baseline;
        public float width;
        public string text => string.Concat(runs.Select(r => r.text));
    }

    public readonly List<Line> lines = new();
    public float width, height;
    public float fontSize;
    public Font font;

    public static TextLayout Build(Text t)
    {
        float maxWidth = t.wrap && t.rect != null ? t.rect.localRect.width : float.PositiveInfinity;
        var layout = Build(t, maxWidth, t.fontSize);
        if (!t.shrinkToFit || t.rect == null || Fits(layout, t.rect.localRect)) return layout;
        // The largest size that fits, to a tenth of a unit.
        float lo = MathF.Min(t.minFontSize, t.fontSize), hi = t.fontSize;
        var best = Build(t, maxWidth, lo);
        while (hi - lo > 0.1f)
        {
            float mid = (lo + hi) / 2;
            var l = Build(t, maxWidth, mid);
            if (Fits(l, t.rect.localRect)) { lo = mid; best = l; } else hi = mid;
        }
        return best;
    }

    static bool Fits(TextLayout l, Rect box) => l.width <= box.width + 1e-3f && l.height <= box.height + 1e-3f;

    public static TextLayout Build(Text t, float maxWidth) => Build(t, maxWidth, t.fontSize);

    static TextLayout Build(Text t, float maxWidth, float size)
    {
        var font = t.resolvedFont;
        var layout = new TextLayout { font = font, fontSize = size };
        var chars = Characters(t);

        // Break into lines: hard breaks at '\n', soft ones at the last space that keeps the line inside.
        var lineChars = new List<List<(char c, Color? col)>>();
        var current = new List<(char, Color?)>();
        float lineWidth = 0; int lastSpace = -1;
        foreach (var (c, col) in chars)
        {
            if (c == '\n') { lineChars.Add(current); current = new(); lineWidth = 0; lastSpace = -1; continue; }
            if (c == '\r') continue;
            float adv = font.Advance(c) * size;
            if (lineWidth + adv > maxWidth + 1e-3f && current.Count > 0 && c != ' ')
            {
                if (lastSpace >= 0)
                {
                    var rest = current.GetRange(lastSpace + 1, current.Count - lastSpace - 1);
                    current.RemoveRange(lastSpace, current.Count - lastSpace);
                    lineChars.Add(current);
                    current = rest;
                }
                else
                {
                    lineChars.Add(current);
                    current = new();
                }
                lineWidth = Measure(current, font, size);
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = current.Count;
            current.Add((c, col));
            lineWidth += adv;
        }
        lineChars.Add(current);

        float lineHeight = font.lineHeight * size * t.lineSpacing;
        layout.height = lineChars.Count * lineHeight;

        var box = t.rect != null ? t.rect.localRect : new Rect(0, -layout.height, 0, layout.height);
        int h = (int)t.alignment % 3, v = (int)t.alignment / 3;
        float top = v switch
        {
            0 => box.yMax,
            1 => box.center.Y + layout.height / 2,
            _ => box.yMin + layout.height,
        };

        for (int i = 0; i < lineChars.Count; i++)
        {
            var lc = lineChars[i];
            // Spaces where a line was broken or that end a line do not count for its alignment.
            int end = lc.Count;
            while (end > 0 && lc[end - 1].c == ' ') end--;
            float w = Measure(lc.GetRange(0, end), font, size);
            var line = new Line { top = top - i * lineHeight, width = w };
            line.baseline = line.top - font.ascender * size;
            float x = h switch { 0 => box.xMin, 1 => box.center.X - w / 2, _ => box.xMax - w };
            var sb = new StringBuilder();
            Color? runColor = null; float runX = x, runW = 0;
            for (int k = 0; k < end; k++)
            {
                var (c, col) = lc[k];
                if (sb.Length > 0 && col != runColor)
                {
                    line.runs.Add(new Run(sb.ToString(), runColor, runX, runW));
                    runX += runW; runW = 0; sb.Clear();
                }
                runColor = col;
                sb.Append(c);
                runW += font.Advance(c) * size;
            }
            if (sb.Length > 0) line.runs.Add(new Run(sb.ToString(), runColor, runX, runW));
            layout.lines.Add(line);
            layout.width = MathF.Max(layout.width, w);
        }
        return layout;
    }

    static float Measure(List<(char c, Color? col)> chars, Font font, float size)
    {
        float w = 0;
        foreach (var (c, _) in chars) w += font.Advance(c) * size;
        return w;
    }

    /// <summary>Every character with its colour: the text's own colour unless a colour tag says otherwise.
    /// Read from the text's characters, so a text written as characters is laid out without a string.</summary>
    static List<(char, Color?)> Characters(Text t)
    {
        var text = t.chars;
        var list = new List<(char, Color?)>(text.Length);
        if (!t.richText)
        {
            foreach (var c in text) list.Add((c, null));
            return list;
        }
        var colours = new Stack<Color>();
        int at = 0;
        foreach (var tag in RichText.Tags(text))
        {
            Color? colour = colours.Count > 0 ? colours.Peek() : null;
            for (int i = at; i < tag.Index; i++) list.Add((text[i], colour));
            RichText.Apply(text.Slice(tag.Index, tag.Length), colours);
            at = tag.Index + tag.Length;
        }
        Color? last = colours.Count > 0 ? colours.Peek() : null;
        for (int i = at; i < text.Length; i++) list.Add((text[i], last));
        return list;
    }
}
