/*
 * Checks the tagged log lines of DLog.D, which wrap a class name and an optional message in a
 * colour tag. The colour comes from the call or else from the class's own static debugColor field,
 * with a fixed fallback. The private classes at the end each stand for one case of that lookup.
 * Tinted's field is static and shared, so each test that uses it sets it before logging.
 */
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class DLogTests
{
    readonly Scenario s = new();

    /// <summary>
    /// Each channel is multiplied by 255 and cut to a whole number; alpha is ignored. In the last
    /// row 0.9999 gives 254 (FE), 0.02 gives 5 (05), and 2 gives 510, which needs three digits
    /// (1FE) and makes the text seven digits long.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, "#000000")]
    [InlineData(1f, 1f, 1f, 0f, "#FFFFFF")]
    [InlineData(1f, 0.5f, 0f, 1f, "#FF7F00")]
    [InlineData(0.9999f, 0.02f, 2f, 1f, "#FE051FE")]
    public void Colour_text_truncates_each_channel_and_does_not_clamp(float r, float g, float b, float a, string expected)
    {
        Tinted.debugColor = new Color(r, g, b, a);
        DLog.D<Tinted>();
        Assert.Equal($"<color={expected}>Tinted</color>", s.log.Texts().Single());
    }

    [Fact]
    public void The_four_forms()
    {
        Tinted.debugColor = new Color(1, 0.5f, 0, 1);
        DLog.D<Tinted>("Clear True");
        // An empty message and a null one both drop the colon as well, leaving the bare class
        // name.
        DLog.D<Tinted>("");
        DLog.D<Tinted>((string)null);
        DLog.D<Tinted>(new Color(0, 0, 1));
        // A colour given in the call wins over the class's own.
        DLog.D<Tinted>("explicit", new Color(0, 1, 0));
        Assert.Equal(new[]
        {
            "<color=#FF7F00>Tinted: Clear True</color>",
            "<color=#FF7F00>Tinted</color>",
            "<color=#FF7F00>Tinted</color>",
            "<color=#0000FF>Tinted</color>",
            "<color=#00FF00>Tinted: explicit</color>",
        }, s.log.Texts().ToArray());
        Assert.All(s.log.Lines, l => Assert.Equal(LogLevel.Info, l.level));
    }

    /// <summary>
    /// The fallback is the lower-case "#ffffff", while a formatted white would be "#FFFFFF", so the
    /// expected text also proves that no colour was read. The field must be static and of type
    /// Color: an instance field or a static string does not count.
    /// </summary>
    [Fact]
    public void Classes_without_a_class_wide_colour_print_in_the_lower_case_fallback()
    {
        DLog.D<PerObject>("PerObject.DebugEnabled");
        DLog.D<NoColour>("x");
        DLog.D<WrongType>("y");
        Assert.Equal(new[]
        {
            "<color=#ffffff>PerObject: PerObject.DebugEnabled</color>",
            "<color=#ffffff>NoColour: x</color>",
            "<color=#ffffff>WrongType: y</color>",
        }, s.log.Texts().ToArray());
    }

    sealed class Tinted { public static Color debugColor; }
    sealed class PerObject { public Color debugColor = new(0, 1, 0, 1); }
    sealed class NoColour { }
    sealed class WrongType { public static string debugColor = "red"; }
}
