/*
 * Checks that input recorded from a running game can be played back as a script and give the same
 * frames. Each test attaches an InputRecorder to a Scenario's world input before the first frame,
 * then changes the scripted device and steps, so one change is one frame of input. The text that
 * was written is compared line by line, and two tests also feed it through InputScript into a
 * second Scenario and compare State strings. Small private sources and writers cover a tool that
 * swallows input and a write that fails.
 */
using System.Numerics;

namespace Tempo.Engine.Tests.Input;

public class InputRecorderTests
{
    /// <summary>Counts flushes, so a test can see each line reach the file as it is written.</summary>
    sealed class FlushCounter : StringWriter
    {
        public int flushes;
        public override void Flush() { flushes++; base.Flush(); }
    }

    /// <summary>
    /// One entry is one frame, and the device keeps its state between entries: the press in entry 2
    /// stays held until entry 4 releases it. Entry numbers match the indexes into seen and
    /// replayed, so entry 8 is the jump outside the window.
    /// </summary>
    static readonly Action<ScriptedInput>[] Play =
    {
        i => i.MoveTo(100, 200),
        i => { },                                     // still: nothing written
        i => i.Press(110, 200),
        i => i.MoveTo(140, 260),                      // a drag
        i => { i.Release(); i.secondaryHeld = true; i.PressKey(Key.Escape); i.PressKey(Key.Escape); },
        i => { i.secondaryHeld = false; i.PressKey(Key.F11); },
        i => i.touches.Add(new Touch { id = 1, position = new Vector2(300, 100) }),
        i => i.touches.Clear(),                       // the finger lifts: the pointer stays there this frame
        i => i.MoveTo(5000, -9000),                   // far outside the window
        i => { },
    };

    [Fact]
    public void A_recording_replays_to_the_same_input_frame_by_frame_and_flushes_every_line()
    {
        var live = new Scenario(screenWidth: 400, screenHeight: 800);
        var file = new FlushCounter();
        var recorder = new InputRecorder(file, live.world.clock);
        recorder.Attach(live.world.input);
        recorder.WriteHeader("seed 7");
        var seen = new List<string>();
        foreach (var step in Play)
        {
            step(live.input);
            live.Step();
            seen.Add(State(live.world.input));
        }

        string text = file.ToString();
        // Positions are fractions of the 400 by 800 window: 110 / 400 = 0.275. Times are cut, not
        // rounded, to six decimals: frame 4 is at 0.0666667 and reads 0.066666. Rounded up, the
        // time would lie after its own frame and the event would replay one frame late. Escape
        // pressed twice in a frame gives one key line.
        Assert.Equal(new[]
        {
            "# seed 7",
            "0.016666 move 0.25 0.25",
            "0.05 move 0.275 0.25", "0.05 down left",
            "0.066666 move 0.35 0.325",
            "0.083333 up left", "0.083333 down right", "0.083333 key Escape",
            "0.1 up right", "0.1 key F11",
            "0.116666 move 0.75 0.125", "0.116666 down left",
            "0.133333 up left",
            "0.15 move 1.5 -0.5",
        }, text.TrimEnd('\n').Split('\n'));
        // Thirteen event lines and the header make fourteen flushes, while linesWritten leaves the
        // header out.
        Assert.Equal(14, file.flushes);
        Assert.Equal(13, recorder.linesWritten);

        var replay = new Scenario(screenWidth: 400, screenHeight: 800);
        var script = InputScript.Parse(text, "rec.txt");
        Assert.Equal(7, script.seed);
        replay.Play(script);
        var replayed = new List<string>();
        for (int i = 0; i < Play.Length; i++)
        {
            replay.Step();
            replayed.Add(State(replay.world.input));
        }
        // Every frame alike, except that the far-off pointer comes back at the edge a script may name.
        Assert.Equal(seen.Take(8), replayed.Take(8));
        // The recorder clamps to 1.5 and -0.5, and 1.5 * 400 = 600, -0.5 * 800 = -400.
        Assert.Equal("@600,-400", replayed[8]);
        Assert.Equal("@5000,-9000", seen[8]);
    }

    /// <summary>
    /// Turns one frame into a string that can be compared: L or R while held, + on the frame a
    /// button goes down, - on the frame it comes up. Entry 4 of Play gives "-R+Esc@140,260".
    /// </summary>
    static string State(InputState s) =>
        $"{(s.primary.held ? "L" : "")}{(s.primary.down ? "+" : s.primary.up ? "-" : "")}" +
        $"{(s.secondary.held ? "R" : "")}{(s.secondary.down ? "+" : s.secondary.up ? "-" : "")}" +
        $"{(s.GetKeyDown(Key.Escape) ? "Esc" : "")}{(s.GetKeyDown(Key.F11) ? "F11" : "")}@{s.pointerPosition.X},{s.pointerPosition.Y}";

    [Fact]
    public void Frames_of_a_paused_game_count_on_the_scripts_clock_so_clicks_in_a_pause_menu_replay_on_their_own_frames()
    {
        // Frame by frame: what the player does, and whether the game stands paused (as under a pause menu).
        var frames = new (Action<ScriptedInput> step, bool paused)[]
        {
            (i => i.MoveTo(100, 200), false),
            (i => { }, false),
            (i => i.MoveTo(200, 400), true),          // the pause menu is up: the player goes to its button
            (i => i.Press(), true),
            (i => i.Release(), true),
            (i => i.MoveTo(300, 100), false),         // and plays on
            (i => i.Press(), false),
        };
        List<string> Run(Scenario s)
        {
            var seen = new List<string>();
            foreach (var (step, paused) in frames)
            {
                step(s.input);
                s.world.SetPaused(paused);
                s.driver.StepAsWindow();
                seen.Add(State(s.world.input) + $" {s.time:0.000}");
            }
            return seen;
        }

        var live = new Scenario(screenWidth: 400, screenHeight: 800);
        var file = new StringWriter();
        new InputRecorder(file, live.world.clock).Attach(live.world.input);
        var seen = Run(live);
        Assert.Equal(new[]
        {
            "0.016666 move 0.25 0.25",
            "0.05 move 0.5 0.5", "0.066666 down left", "0.083333 up left",   // the game's clock stood at 0.033
            "0.1 move 0.75 0.125", "0.116666 down left",
        }, file.ToString().TrimEnd('\n').Split('\n'));

        var replay = new Scenario(screenWidth: 400, screenHeight: 800);
        replay.Play(InputScript.Parse(file.ToString(), "rec.txt"));
        // Run reads the captured variable, so replacing it here leaves the script as the source of
        // input in the second run. The pause flags are kept because the script holds no pauses,
        // and the game times in seen match only if the clock stops on the same frames.
        frames = frames.Select(f => ((Action<ScriptedInput>)(_ => { }), f.paused)).ToArray();
        Assert.Equal(seen, Run(replay));
    }

    /// <summary>A tool between the window and the game (as the inspector is) that keeps the keys and presses for itself.</summary>
    sealed class KeepsPresses : IInputSource
    {
        public IInputSource inner;
        public void Poll(InputSnapshot into, int frame)
        {
            // The inner poll fills the snapshot, so the clearing has to come after it. The pointer
            // passes through, which is why one move line is still expected.
            inner.Poll(into, frame);
            into.primaryHeld = false;
            into.keysDown.Clear();
        }
    }

    [Fact]
    public void What_a_tool_in_between_keeps_from_the_game_is_not_recorded()
    {
        var s = new Scenario(screenWidth: 100, screenHeight: 100);
        var file = new StringWriter();
        new InputRecorder(file, s.world.clock).Attach(s.world.input);
        s.world.input.source = new KeepsPresses { inner = s.input };  // set after the recorder: it still sees what the game gets
        s.input.Press(50, 50).PressKey(Key.F1);
        s.Step(2);
        Assert.Equal("0.016666 move 0.5 0.5\n", file.ToString());
    }

    sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// TextWriter's string overloads end in this method by default, so the first character of a
        /// line already fails.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_write_that_fails_stops_the_recording_with_one_error_and_the_game_goes_on()
    {
        var s = new Scenario();
        var recorder = new InputRecorder(new FullDisk(), s.world.clock);
        recorder.Attach(s.world.input);
        // The pointer goes on moving after the first failure, so a recorder that kept trying would
        // log more than one error.
        for (int i = 0; i < 5; i++)
        {
            s.input.MoveTo(i * 10, 0);
            s.Step();
        }
        Assert.Equal("No space left on device", recorder.failure);
        Assert.Equal(new[] { "Input recording stopped: No space left on device" }, s.log.Errors);
        Assert.Equal(new Vector2(40, 0), s.world.input.pointerPosition);
    }
}
