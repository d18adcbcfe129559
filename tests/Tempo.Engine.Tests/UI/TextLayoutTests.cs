/*
 * Checks how text becomes lines and coloured runs: font measurements, line breaks, wrapping,
 * alignment, colour tags, shrinking to fit, and text written as characters instead of a string.
 * Make puts one Text on a canvas and steps a frame; the tests then change its properties and call
 * Layout, which answers for the current state without another frame. Positions are measured from
 * the box's pivot, its centre here, with y upwards. Font measures are per unit of font size, so
 * expected widths and heights are multiplied by that size.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// The defaults give a 400 × 200 box, so its sides are at x -200 and 200 and its edges at y
    /// -100 and 100. Tests that multiply by 20 rely on the default size.
    /// </summary>
    static Text Make(string text, float width = 400, float height = 200, TextAlignment align = TextAlignment.UpperLeft, float size = 20)
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: new Vector2(540, 960));
        var t = Ui.Text(canvas.node, "T", text, Ui.Centre, new Vector2(width, height), default, size, align);
        s.Step();
        return t;
    }

    [Fact]
    public void The_shipped_font_is_read_from_its_file()
    {
        var f = Font.Default;
        Assert.NotNull(f.path);
        Assert.EndsWith("DejaVuSans.ttf", f.path);
        Assert.True(f.Advance('M') > f.Advance('i'), "proportional widths");
        Assert.Equal(f.Advance('0'), f.Advance('9')); // tabular digits, as DejaVu draws them
        Assert.InRange(f.ascender, 0.7f, 1.0f);
        Assert.InRange(f.descender, -0.3f, -0.1f);
        Assert.True(Font.Bold.Advance('M') >= f.Advance('M'));
        Assert.True(f.HasGlyph('€'));
    }

    /// <summary>
    /// The refusal must be an InvalidDataException with a readable message, not whatever error
    /// comes from reading past the end of eight bytes.
    /// </summary>
    [Fact]
    public void A_file_that_is_no_font_is_refused_clearly()
    {
        // The unique name keeps test runs at the same time from sharing the file.
        var path = Path.Combine(Path.GetTempPath(), "tempo-not-a-font-" + Guid.NewGuid() + ".ttf");
        File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 });
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => Font.Load(path));
            Assert.Contains("not a TrueType font", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Line_breaks_split_the_text_and_the_title_shows_two_lines()
    {
        var t = Make("Level 1\nAirport", align: TextAlignment.MiddleCenter);
        var layout = t.Layout();
        Assert.Equal(new[] { "Level 1", "Airport" }, layout.lines.Select(l => l.text));
        float lh = t.resolvedFont.lineHeight * 20;
        // Two lines centred on the pivot reach from one line height above it to one below, so the
        // first line's top is at lh.
        Assert.Equal(2 * lh, layout.height, 3);
        // Centred both ways in the 400 × 200 box, whose pivot is its centre.
        Assert.Equal(lh, layout.lines[0].top, 3);
        foreach (var l in layout.lines) Assert.Equal(-l.width / 2, l.runs[0].x, 3);
    }

    [Fact]
    public void Long_lines_wrap_at_spaces_and_only_when_asked()
    {
        var font = Font.Default;
        // Five letters, one space and a spare unit: "aa aa" needs four letters and a space, while
        // a third word would need six letters and two spaces. The space at which a line breaks
        // belongs to neither line.
        float width = (font.Advance('a') * 5 + font.Advance(' ') * 1) * 20 + 1; // room for "aa aa" but not "aa aa aa"
        var t = Make("aa aa aa aa", width);
        Assert.Equal(new[] { "aa aa", "aa aa" }, t.Layout().lines.Select(l => l.text));

        t.wrap = false;
        Assert.Single(t.Layout().lines);

        // One word wider than the box is broken where it no longer fits.
        t.wrap = true;
        t.text = "aaaaaaaaaa";
        Assert.True(t.Layout().lines.Count > 1);
        // Joining the pieces shows that breaking inside a word loses no letter and adds none, such
        // as a hyphen.
        Assert.Equal("aaaaaaaaaa", string.Concat(t.Layout().lines.Select(l => l.text)));
    }

    /// <summary>
    /// The side is the x the line must touch and the edge the y. Only the left of a run and the top
    /// of a line are stored, so the right-aligned case adds the line's width, and the lower case
    /// expects the top one line height above -100.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, -200f, 100f)]
    [InlineData(TextAlignment.UpperRight, 200f, 100f)]
    [InlineData(TextAlignment.LowerLeft, -200f, -100f)]
    public void Alignment_puts_the_line_against_the_right_sides(TextAlignment align, float side, float edge)
    {
        var t = Make("Hi", align: align);
        var l = t.Layout().lines[0];
        float lh = t.resolvedFont.lineHeight * 20;
        if (side < 0) Assert.Equal(side, l.runs[0].x, 3); else Assert.Equal(side, l.runs[0].x + l.width, 3);
        if (edge > 0) Assert.Equal(edge, l.top, 3); else Assert.Equal(edge + lh, l.top, 3);
    }

    [Fact]
    public void Colour_tags_make_runs_of_their_colour_and_keep_the_text_opacity()
    {
        var t = Make("Money: <color=#FFD700>120</color> coins");
        t.color = new Color(1, 1, 1, 0.5f);
        var runs = t.Layout().lines[0].runs;
        Assert.Equal(new[] { "Money: ", "120", " coins" }, runs.Select(r => r.text));
        // A run outside the tags holds no colour of its own; ColorWith then gives it the text's
        // colour. A tagged run keeps its own colour but takes its opacity from the text, 0.5 here.
        Assert.Null(runs[0].color);
        Assert.Equal(Color.FromHex("FFD700"), runs[1].color);
        Assert.Equal(0.5f, runs[1].ColorWith(t.drawColor).a, 4);
        Assert.Equal(t.drawColor, runs[2].ColorWith(t.drawColor));
        // Runs follow each other without gaps.
        Assert.Equal(runs[0].x + runs[0].width, runs[1].x, 3);

        t.richText = false;
        // Read as plain text the tags take up room, so the content may wrap. Joining the lines
        // with a space puts back the one dropped at each break.
        Assert.Equal("Money: <color=#FFD700>120</color> coins", string.Join(" ", t.Layout().lines.Select(l => l.text)));
    }

    [Fact]
    public void Preferred_width_is_the_widest_line()
    {
        var t = Make("ab\nabcd");
        var f = t.resolvedFont;
        Assert.Equal((f.Advance('a') + f.Advance('b') + f.Advance('c') + f.Advance('d')) * 20, t.preferredWidth, 3);
    }

    [Fact]
    public void Shrink_to_fit_draws_a_long_title_smaller_and_leaves_a_short_one_alone()
    {
        var t = Make("LEVEL COMPLETE", width: 200, height: 60, size: 40);
        // Wrapping is off so that the title has to shrink to fit the width instead of breaking
        // into more lines.
        t.wrap = false;
        t.shrinkToFit = true;
        var l = t.Layout();
        Assert.True(l.fontSize < 40);
        Assert.InRange(l.width, 190, 200); // as large as still fits
        Assert.Single(l.lines);

        t.text = "OK";
        // The smaller size belongs to that layout only; a shorter text starts from the full 40
        // again.
        Assert.Equal(40, t.Layout().fontSize);

        t.text = new string('W', 200);
        t.minFontSize = 12;
        Assert.Equal(12, t.Layout().fontSize, 3); // never below the floor, even if it still overflows
    }

    /// <summary>
    /// Writes sizes, line positions and runs into one string, so two layouts can be compared in a
    /// single assertion and a failure shows where they differ.
    /// </summary>
    static string Describe(TextLayout l) =>
        $"{l.fontSize} {l.width} {l.height} | " + string.Join(" / ", l.lines.Select(line =>
            $"{line.top} {line.baseline} {line.width}: " + string.Join(", ", line.runs.Select(r => $"'{r.text}' {r.color} {r.x} {r.width}"))));

    /// <summary>
    /// SetText has to give the same result as assigning the string. The cases cover plain and
    /// broken lines, wrapping, nested colours, an unknown colour name, a name made only of hex
    /// letters, a stray closing tag, tags shown as they are, and shrinking.
    /// </summary>
    [Theory]
    [InlineData("1,234", false, false)]
    [InlineData("Level 1\nAirport", false, false)]
    [InlineData("aa aa aa aa aa aa aa aa aa aa aa aa aa aa aa aa", true, false)]
    [InlineData("Money: <color=#FFD700>120</color> <color=yellow>a <color=nosuch>b</color></color> <color=facade>c</color></color>", false, false)]
    [InlineData("<color=#FFD700>raw tags</color>", false, true)]
    [InlineData("LEVEL COMPLETE AND WELL DONE", false, false, true)]
    public void A_text_written_as_characters_reads_back_and_lays_out_as_the_same_text_set_as_a_string(string content, bool narrow, bool plain, bool shrink = false)
    {
        Text Styled(Text t)
        {
            t.richText = !plain;
            t.shrinkToFit = shrink;
            if (shrink) t.wrap = false;
            return t;
        }
        // The narrow width makes the repeated words wrap, and the one for shrinking is too small
        // for the long title at full size.
        float width = narrow ? 150 : shrink ? 120 : 400;
        var asString = Styled(Make(content, width));
        // Counted up: written again and again as characters, shorter and longer than the last, and
        // laid out on the way, as a counter's text is while it is drawn.
        var counted = Styled(Make("?", width));
        // Growing to twice the content and dropping to one character would leave old characters
        // behind if the length were not kept with them. The content comes last so that it can be
        // compared.
        foreach (var step in new[] { "0", "12", content + content, "7", content })
        {
            counted.SetText(step.AsSpan());
            Assert.True(counted.chars.SequenceEqual(step));
            counted.Layout();
        }
        Assert.Equal(content, counted.text);
        Assert.Equal(Describe(asString.Layout()), Describe(counted.Layout()));
        Assert.Equal(asString.preferredWidth, counted.preferredWidth);
        Assert.Equal(asString.preferredHeight, counted.preferredHeight);
    }

    [Fact]
    public void A_text_written_as_characters_keeps_its_string_and_layout_until_it_changes_and_is_copied_whole()
    {
        var t = Make("start");
        t.SetText("1.23k");
        var layout = t.Layout();
        string read = t.text;
        Assert.Equal("1.23k", read);
        // A second read must return the same string object, so reading the text repeatedly does
        // not build a new string each time.
        Assert.Same(read, t.text);
        t.SetText("1.23k");
        t.text = "1.23k";
        // Writing equal content by either route counts as no change and keeps the layout object.
        Assert.Same(layout, t.Layout());

        t.SetText("1.24k");
        Assert.NotSame(layout, t.Layout());
        Assert.Equal("1.24k", t.Layout().lines[0].text);
        t.SetText("");
        Assert.Equal("", t.text);
        // Empty text still has one line, only without runs, so reading the first line stays valid.
        Assert.Empty(t.Layout().lines[0].runs);

        // A copy says what the original said, and each writes its own characters afterwards.
        t.SetText("9,999");
        var copy = ObjectCopier.Copy(t.sceneObject).Get<Text>();
        // The same length as the copied text, so characters shared between the two would be
        // overwritten in place and show in the copy.
        t.SetText("1.00k");
        Assert.Equal("9,999", copy.text);
        copy.SetText("5");
        Assert.Equal("1.00k", t.text);
        Assert.Equal("5", copy.Layout().lines[0].text);
    }
}
