/*
 * Tests three parts that the inspector relies on, without building the inspector itself. LogBuffer
 * and FrameTimes are filled by hand and read back, including what happens once they are full.
 * InspectorInput sits between the real input and the game, and Rig drives it frame by frame: flags
 * on the guard say whether the inspector has the pointer or keyboard, the world steps, and the
 * test reads what the game saw.
 */
using System.Numerics;
using Tempo.Engine.Desktop.Inspector;

namespace Tempo.Engine.Desktop.Tests.Inspector;

/// <summary>The inspector's log, frame times and the guard that keeps its input from the game.</summary>
public class InspectorPartsTests
{
    static LogLine Line(LogLevel level, string text) => new(level, text, 0, 0);

    [Fact]
    public void The_log_keeps_the_latest_lines_in_order_and_filters_by_level_and_text_in_any_case()
    {
        // Four lines go into room for three, so "first" is dropped.
        var log = new LogBuffer(capacity: 3);
        log.Write(Line(LogLevel.Info, "first"));
        log.Write(Line(LogLevel.Warning, "<color=#FF0000>Pool</color>: nothing to reuse"));
        log.Write(Line(LogLevel.Info, "pool refilled"));
        log.Write(Line(LogLevel.Error, "Pool broke"));
        var shown = new List<LogLine>();

        log.CopyMatching(LogFilter.All, shown);
        Assert.Equal(new[] { "Pool: nothing to reuse", "pool refilled", "Pool broke" }, shown.Select(l => l.text));

        // The same list is passed again and ends up with two lines, not five: CopyMatching
        // replaces its content.
        log.CopyMatching(LogFilter.All with { info = false }, shown);
        Assert.Equal(new[] { LogLevel.Warning, LogLevel.Error }, shown.Select(l => l.level));

        // The colour tag is gone, so a search for what is shown finds it.
        log.CopyMatching(LogFilter.All with { text = "POOL:" }, shown);
        Assert.Equal("Pool: nothing to reuse", Assert.Single(shown).text);

        int before = log.version;
        log.Clear();
        log.CopyMatching(LogFilter.All, shown);
        Assert.Empty(shown);
        // Clearing must change the version as well, although no line was written.
        Assert.NotEqual(before, log.version);
    }

    [Fact]
    public void Frame_times_give_the_median_and_longest_of_the_last_frames_oldest_first()
    {
        var times = new FrameTimes(frames: 4);
        // With no frames yet, the summary is zeros rather than an error.
        Assert.Equal((0f, 0f), times.Summary());
        // NaN and the negative time are ignored, leaving 10, 30 and 20 ms: the median is 20 and
        // the longest 30.
        foreach (var s in new[] { 0.010, 0.030, 0.020, double.NaN, -1 }) times.Add(s);
        Assert.Equal(3, times.count);
        Assert.Equal((20f, 30f), times.Summary());

        times.Add(0.040);
        times.Add(0.050);
        Assert.Equal(4, times.count);
        // The fourth time fills the buffer and the fifth overwrites the 10 ms in slot 0, so the
        // oldest, 30 ms, is now at slot 1.
        Assert.Equal(1, times.offset);
        Assert.Equal(30f, times.milliseconds[times.offset], 3);
        // With an even count the median is the mean of the middle two: of 20, 30, 40 and 50 that
        // is (30 + 40) / 2 = 35.
        Assert.Equal((35f, 50f), times.Summary());
    }

    /// <summary>A world whose input passes the inspector's guard, with the pointer moved and pressed by hand.</summary>
    sealed class Rig
    {
        public readonly Scenario s = new();
        public readonly InspectorInput guard;
        /// <summary>
        /// The guard wraps the scenario's input and takes its place as the world's source, so what
        /// the game reads has passed through it.
        /// </summary>
        public Rig() { guard = new InspectorInput(s.input); s.world.input.source = guard; }
        public InputState game => s.world.input;

        public Rig Frame(float x, float y, bool held, bool over)
        {
            s.input.pointer = new Vector2(x, y);
            s.input.primaryHeld = held;
            // Must be set before the step, in which the game's input is read through the guard.
            guard.pointerOverInspector = over;
            s.Step();
            return this;
        }
    }

    [Fact]
    public void A_press_that_begins_on_the_inspector_never_reaches_the_game_even_when_it_leaves_it_or_the_inspector_closes()
    {
        var r = new Rig();
        r.Frame(100, 100, held: false, over: false);
        r.Frame(300, 200, held: false, over: true);
        // While the pointer is over the inspector, the game keeps the last position it saw
        // outside.
        Assert.Equal(new Vector2(100, 100), r.game.pointerPosition);

        bool sawPress = false;
        r.Frame(300, 200, held: true, over: true); sawPress |= r.game.primary.held;
        // The press began on the inspector, so it stays the inspector's after the pointer has
        // left, and the game's pointer stays frozen with it.
        r.Frame(50, 50, held: true, over: false); sawPress |= r.game.primary.held;
        r.guard.pointerOverInspector = false;
        r.Frame(60, 60, held: true, over: false); sawPress |= r.game.primary.held;
        Assert.False(sawPress);
        Assert.Equal(new Vector2(100, 100), r.game.pointerPosition);

        // The release ends the inspector's claim; without it the next frame would continue the old
        // press.
        r.Frame(60, 60, held: false, over: false);
        r.Frame(60, 60, held: true, over: false);
        Assert.True(r.game.primary.down, "a new press in the game is the game's again");
        Assert.Equal(new Vector2(60, 60), r.game.pointerPosition);
    }

    [Fact]
    public void A_press_that_begins_in_the_game_stays_the_games_over_the_inspector()
    {
        var r = new Rig();
        r.Frame(100, 100, held: true, over: false);
        r.Frame(300, 200, held: true, over: true);
        Assert.True(r.game.primary.held);
        // Whoever owns the press keeps the pointer too, so a drag in the game goes on across the
        // inspector and its release arrives below.
        Assert.Equal(new Vector2(300, 200), r.game.pointerPosition);
        r.Frame(300, 200, held: false, over: true);
        Assert.True(r.game.primary.up);
    }

    [Fact]
    public void Keys_and_text_typed_into_the_inspector_do_not_reach_the_game()
    {
        var r = new Rig();
        r.guard.keyboardToInspector = true;
        // W is held rather than tapped, so it is still down when the keyboard goes back to the
        // game.
        r.s.input.PressKey(Key.Escape).HoldKey(Key.W).Type("Gate");
        r.s.Step();
        Assert.False(r.game.GetKeyDown(Key.Escape));
        Assert.False(r.game.GetKey(Key.W));
        Assert.Empty(r.game.typed);

        r.guard.keyboardToInspector = false;
        r.s.input.PressKey(Key.Escape).Type("x");
        r.s.Step();
        Assert.True(r.game.GetKeyDown(Key.Escape));
        // No new press of W was made; the held key shows through as soon as the guard lets the
        // keyboard pass.
        Assert.True(r.game.GetKey(Key.W));
        Assert.Equal("x", string.Concat(r.game.typed));
    }

    [Fact]
    public void A_replayed_script_reaches_the_game_whatever_the_real_mouse_and_keyboard_do_to_the_inspector()
    {
        // In the window the inspector follows the real mouse; a replay is not the player's input, and plays
        // the same whether or not the real mouse rests over the inspector.
        var s = new Scenario();
        var script = new ScriptedInput();
        var window = new DesktopInput { replay = script };
        var guard = new InspectorInput(window);
        s.world.input.source = guard;
        // Both flags would hold back the player's own input, yet the scripted press and key must
        // get through because replay is set.
        guard.pointerOverInspector = true;
        guard.keyboardToInspector = true;
        script.Press(300, 200).PressKey(Key.Space);
        s.Step();
        Assert.True(s.world.input.primary.down);
        Assert.Equal(new Vector2(300, 200), s.world.input.pointerPosition);
        Assert.True(s.world.input.GetKeyDown(Key.Space));
    }
}
