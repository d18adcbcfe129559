/*
 * Drives the whole inspector with simulated mouse and keys and checks its effect on the world and
 * the game's input. Rig.Frame is the heart of it: it gives the same mouse to the inspector and the
 * game, lets Update decide whether the game is held, steps the world if it may run, and then
 * builds the interface. Clicks and double clicks are made of such frames. Button and Editor return
 * rectangles recorded by the object view, so a test must select an object and run some frames
 * before asking for them.
 */
using System.Numerics;
using ImGuiNET;
using Tempo.Engine.Desktop.Inspector;
using EInspector = Tempo.Engine.Desktop.Inspector.Inspector;

namespace Tempo.Engine.Desktop.Tests.Inspector;

/// <summary>
/// The inspector driven as a user drives it, without a window: Dear ImGui is given a mouse and keys
/// frame by frame, the world steps between, and the test reads what changed.
/// </summary>
public class InspectorTests
{
    public const int W = 800, H = 1600;

    sealed class Rig : IDisposable
    {
        public readonly Scenario s = new(screenWidth: W, screenHeight: H);
        public readonly EInspector inspector;
        readonly ToolInput input = new();
        /// <summary>
        /// Starts just outside the screen, so nothing is hovered until a test moves it.
        /// </summary>
        public Vector2 mouse = new(-1, -1);
        public bool left;
        /// <summary>Whether the game saw the primary pointer held in any frame.</summary>
        public bool gameSawPress;
        public int heldFrames;

        public Rig(bool authoring = false)
        {
            s.world.isAuthoring = authoring;
            inspector = new EInspector(s.world, new ImGuiHost());
        }

        /// <summary>
        /// Update must come before the step, since it decides whether the game is held and what
        /// input it may see. Build closes the frame and records the rectangles that Button and
        /// Editor look up.
        /// </summary>
        public Rig Frame(string typed = "", params ImGuiKey[] taps)
        {
            input.Clear();
            input.mouse = mouse;
            input.left = left;
            input.typed.AddRange(typed);
            input.tapped.AddRange(taps);
            // The game gets the same mouse, in its own terms (from the bottom-left).
            s.input.pointer = new Vector2(mouse.X, H - mouse.Y);
            s.input.primaryHeld = left;
            bool hold = inspector.Update(input, W, H, 1f / 60);
            if (hold) heldFrames++;
            else if (!s.world.isAuthoring) s.Step();
            // Accumulated over frames, so a press seen for a single frame is not missed by a check
            // at the end.
            gameSawPress |= s.world.input.primary.held;
            inspector.Build(out _);
            return this;
        }

        public Rig Frames(int n) { for (int i = 0; i < n; i++) Frame(); return this; }

        /// <summary>
        /// Takes three frames: one for the pointer to arrive, one for the press and one for the
        /// release, on which a Dear ImGui button acts.
        /// </summary>
        public Rig Click(Vector2 at)
        {
            mouse = at;
            Frame();
            left = true; Frame();
            left = false; Frame();
            return this;
        }

        public Rig DoubleClick(Vector2 at)
        {
            mouse = at;
            Frame();
            // The two presses are two frames apart, about 33 ms, which Dear ImGui takes as a
            // double click.
            for (int i = 0; i < 2; i++) { left = true; Frame(); left = false; Frame(); }
            return this;
        }

        /// <summary>
        /// The key is the type and method name, as in "Workbench.Build", not the label on the
        /// button. A miss throws with the known keys, which shows whether the object was drawn at
        /// all.
        /// </summary>
        public (Vector2 min, Vector2 max) Button(string method) =>
            inspector.objectView.operationButtons.TryGetValue(method, out var r) ? r : throw new Xunit.Sdk.XunitException($"no button for {method}: {string.Join(", ", inspector.objectView.operationButtons.Keys)}");

        public (Vector2 min, Vector2 max) Editor(string field) =>
            inspector.objectView.fieldEditors.TryGetValue(field, out var r) ? r : throw new Xunit.Sdk.XunitException($"no editor for {field}: {string.Join(", ", inspector.objectView.fieldEditors.Keys)}");

        public void Dispose() => inspector.Dispose();
    }

    static Vector2 Centre((Vector2 min, Vector2 max) r) => (r.min + r.max) / 2;

    sealed class Workbench : Behaviour
    {
        public int built;
        public bool lit;
        public int count = 3;
        public string label = "";
        public Vector3 offset;
        public Color tint = Color.white;
        [AuthoringOperation("Build")] public void Build() => built++;
    }

    sealed class Counter : Behaviour { public int clicks; public void Click() => clicks++; }

    [Fact]
    public void F1_opens_the_inspector_and_a_click_on_an_operation_runs_it_once_without_reaching_the_game_under_it()
    {
        using var r = new Rig();
        var bench = r.s.Spawn<Workbench>("Workbench");
        // A game button over the whole screen, under the inspector.
        var canvas = Ui.Canvas(r.s.world, "Canvas", new Vector2(W, H));
        var counter = canvas.sceneObject.Add<Counter>();
        // Covers the whole screen, so any press leaking through the inspector would raise clicks.
        var under = Ui.Button(canvas.node, "Everywhere", "", Ui.Centre, new Vector2(W, H), default, Color.gray);
        under.onClick.Add(counter.Click);

        r.Frames(2);
        Assert.False(r.inspector.isOpen);
        r.Frame(taps: ImGuiKey.F1).Frames(2);
        Assert.True(r.inspector.isOpen);

        r.inspector.Select(bench.sceneObject);
        // The object view needs frames to draw the new selection before its button has a
        // rectangle.
        r.Frames(3);
        r.Click(Centre(r.Button("Workbench.Build"))).Frames(2);

        Assert.Equal(1, bench.built);
        Assert.False(r.gameSawPress, "the game saw the press on the inspector");
        Assert.Equal(0, counter.clicks);

        // The same click with the inspector closed is the game's.
        r.Frame(taps: ImGuiKey.F1);
        Assert.False(r.inspector.isOpen);
        // With the inspector closed the press must reach the game: clicks goes to 1, and built
        // stays at 1.
        r.Click(new Vector2(W / 2, H / 2)).Frames(2);
        Assert.Equal(1, counter.clicks);
        Assert.Equal(1, bench.built);
    }

    [Fact]
    public void The_find_box_has_the_keyboard_when_the_inspector_opens_and_Enter_selects_the_first_match()
    {
        using var r = new Rig();
        r.s.Spawn("Gate");
        var wanted = r.s.Spawn("Workbench");
        r.s.Spawn("Workbench 2");

        r.Frame(taps: ImGuiKey.F1).Frames(2);
        // Nothing is clicked first, so the text lands in the find box only if opening gave it the
        // keyboard. Both workbenches contain "bench", and the one earlier in the tree wins.
        r.Frame("bench").Frame(taps: ImGuiKey.Enter).Frames(2);

        Assert.Same(wanted, r.inspector.selected);
        Assert.Equal("bench", r.inspector.tree.filter);
        Assert.Empty(r.s.world.input.typed);
    }

    /// <summary>
    /// The tree order is Props, Gate post, Gate, Sparks. "gate" picks Gate although Gate post comes
    /// earlier and begins with it, because the exact name wins regardless of case. "ate" is merely
    /// contained in both, so the earlier Gate post is taken.
    /// </summary>
    [Theory]
    [InlineData("gate", "Gate")]
    [InlineData("GATE P", "Gate post")]
    [InlineData("post", "Gate post")]
    [InlineData("ate", "Gate post")]
    [InlineData("Sparks", "Sparks")]
    [InlineData("nothing", null)]
    public void The_find_box_picks_the_name_itself_then_one_that_begins_with_it_then_the_first_in_tree_order(string text, string picked)
    {
        using var r = new Rig();
        var props = r.s.Spawn("Props");
        r.s.Spawn("Gate post", props.node);
        var gate = r.s.Spawn("Gate");
        r.s.Spawn("Sparks", gate.node);
        Assert.Equal(picked, r.inspector.tree.FirstMatch(text)?.name);
    }

    [Fact]
    public void A_hierarchy_deeper_than_the_tree_opens_stops_there_and_its_deep_objects_can_still_be_found()
    {
        using var r = new Rig();
        var node = r.s.Spawn("Bone 0").node;
        // Builds a single chain of 61 objects, and the text "Bone 60" occurs in the name of the
        // last one alone.
        for (int i = 1; i <= 60; i++) node = r.s.Spawn("Bone " + i, node).node;
        r.inspector.Open();
        r.Frames(2).Frame("Bone 60").Frame(taps: ImGuiKey.Enter).Frames(2);
        Assert.Same(node.sceneObject, r.inspector.selected);
    }

    [Fact]
    public void Numbers_booleans_texts_vectors_and_colours_are_edited_in_place()
    {
        // In authoring mode the world does not step, so the changes below come from the editors;
        // the frame count of 0 at the end confirms it.
        using var r = new Rig(authoring: true);
        var bench = r.s.Spawn<Workbench>("Workbench");
        r.inspector.Open();
        r.inspector.Select(bench.sceneObject);
        r.Frames(3);

        r.Click(Centre(r.Editor("Workbench.lit")));
        Assert.True(bench.lit);

        // A double click turns the number into a text box with its content selected, so "42"
        // replaces the 3 instead of joining it.
        r.DoubleClick(Centre(r.Editor("Workbench.count"))).Frame("42").Frame(taps: ImGuiKey.Enter).Frames(2);
        Assert.Equal(42, bench.count);

        r.Click(Centre(r.Editor("Workbench.label"))).Frame("Door").Frame(taps: ImGuiKey.Enter).Frames(2);
        Assert.Equal("Door", bench.label);

        // The first box of a vector or a colour is its x (red).
        var offset = r.Editor("Workbench.offset");
        // Aims just inside the top left corner, because the centre of the rectangle would land on
        // another component's box.
        r.DoubleClick(offset.min + new Vector2(12, 6)).Frame("2.5").Frame(taps: ImGuiKey.Enter).Frames(2);
        Assert.Equal(new Vector3(2.5f, 0, 0), bench.offset);

        var tint = r.Editor("Workbench.tint");
        r.DoubleClick(tint.min + new Vector2(12, 6)).Frame("0.25").Frame(taps: ImGuiKey.Enter).Frames(2);
        Assert.Equal(new Color(0.25f, 1, 1, 1), bench.tint);
        Assert.Equal(0, r.s.frame);
    }

    [Fact]
    public void In_authoring_mode_nothing_steps_until_Play_and_while_playing_Pause_holds_and_Step_runs_one_frame()
    {
        using var r = new Rig(authoring: true);
        r.inspector.Open();
        r.Frames(3);
        Assert.Equal(0, r.s.frame);

        r.inspector.Play();
        Assert.False(r.s.world.isAuthoring);
        r.Frames(2);
        Assert.Equal(2, r.s.frame);

        r.inspector.Pause(true);
        r.Frames(3);
        Assert.Equal(2, r.s.frame);
        // The request is used up by the first of the next three frames, so the count goes from 2
        // to 3 and stops there.
        r.inspector.StepOneFrame();
        r.Frames(3);
        Assert.Equal(3, r.s.frame);
        Assert.Equal(1f / 60, r.s.world.clock.frameTime, 5);

        // Closed, it does not keep the game held.
        r.Frame(taps: ImGuiKey.F1).Frames(2);
        // From 3 to 6: the frame that carries F1 steps as well, so closing lets go of the game at
        // once.
        Assert.Equal(6, r.s.frame);
    }

    /// <summary>
    /// opened grows with every game frame, so a value of 0 after the reload shows a fresh door that
    /// has not been stepped.
    /// </summary>
    sealed class Door : Behaviour { public float opened; protected internal override void OnFrame() => opened += frameTime; }

    [Fact]
    public void Stop_loads_the_scene_again_stopped_for_authoring_and_keeps_the_selection_by_its_place()
    {
        using var r = new Rig();
        // The builder runs on every load and makes new objects, so the selection cannot survive as
        // a reference and has to be found again by its place.
        r.s.world.RegisterScene(4, "Doors", w =>
        {
            var hall = new SceneObject("Hall");
            var door = new SceneObject("Door");
            door.node.SetParent(hall.node);
            door.Add<Door>();
            return new[] { hall };
        });
        r.s.world.LoadScene(4);
        r.inspector.Open();
        r.Frames(5);
        var before = r.s.world.FindObject("Door");
        r.inspector.Select(before);
        Assert.True(before.Get<Door>().opened > 0);

        r.inspector.StopForAuthoring();
        r.Frames(3);

        Assert.True(r.s.world.isAuthoring);
        var after = r.inspector.selected;
        Assert.NotNull(after);
        // A different object with the same name: the selection moved to the new door instead of
        // keeping the old one.
        Assert.NotSame(before, after);
        Assert.Equal("Door", after.name);
        Assert.Equal(0f, after.Get<Door>().opened);
        Assert.Contains("Inspector: stopped; scene 4 'Doors' loaded again for authoring", r.s.log.Texts());
    }

    [Fact]
    public void Closed_in_authoring_mode_it_still_draws_its_note_and_takes_no_input()
    {
        using var r = new Rig(authoring: true);
        r.Frames(2);
        Assert.False(r.inspector.isOpen);
        // Update and Build are called directly here because Rig.Frame discards the result of
        // Build, which this test is about.
        var input = new ToolInput { mouse = new Vector2(20, 20), left = true };
        r.inspector.Update(input, W, H, 1f / 60);
        Assert.True(r.inspector.Build(out var data));
        Assert.True(data.CmdListsCount > 0);
        // The mouse is pressed at (20, 20), yet the closed inspector must not claim the pointer
        // from the game.
        Assert.False(r.inspector.gameInput.pointerOverInspector);

        using var playing = new Rig();
        playing.Frames(2);
        playing.inspector.Update(new ToolInput(), W, H, 1f / 60);
        // While playing there is no note either, so Build reports that there is nothing to draw.
        Assert.False(playing.inspector.Build(out _));
    }
}
