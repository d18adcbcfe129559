/*
 * Plays the framework tools scene from start to end and checks its tools through what they leave
 * behind: log lines, counters, positions and on-screen texts. The constructor loads the scene into
 * a Scenario, and since xUnit builds a new instance for every test, no test sees another's world.
 * Click drives buttons through real input rather than by calling their handlers. The authoring
 * test builds a second Scenario, because isAuthoring has to be set before the scene is loaded.
 */
using Tempo.Content;
using Tempo.Content.FrameworkTools;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class FrameworkToolsSceneTests
{
    readonly Scenario s = new();

    public FrameworkToolsSceneTests()
    {
        // Registration comes first, since the lookup by name on the next line depends on it.
        Scenes.RegisterAll(s.world);
        Assert.Equal(Scenes.FrameworkTools, s.world.FindScene("framework-tools"));
        s.world.LoadScene(Scenes.FrameworkTools);
    }

    /// <summary>
    /// Presses the middle of the named element for one frame and releases it in the next, because
    /// input is read while the world steps. Every click therefore moves the scene on by two frames,
    /// which counts in the tests that compare frame or launch numbers.
    /// </summary>
    void Click(string name)
    {
        var centre = s.world.FindObject(name).rect.screenRect.center;
        s.input.Press(centre.X, centre.Y);
        s.Step();
        s.input.Release();
        s.Step();
    }

    [Fact]
    public void Left_alone_every_tool_runs_and_only_the_grab_complains_of_having_no_window()
    {
        var walker = s.world.FindObject("Walker").node;
        var start = walker.position;
        int restarts = 0;
        // A short run lets the walker's repeating move be registered before it is looked up;
        // Single throws if there is none or more than one. The end callback is then replaced to
        // count the restarts.
        s.StepSeconds(0.1f);
        var repeat = IndependedMoveSystem.Instance.repeativeMoveData.Single(r => r.target == walker);
        repeat.actionOnEnd = () => restarts++;
        s.StepSeconds(12);

        var coins = s.world.FindFirst<CoinStream>();
        // A coin takes about 2.1 s along the rail and one leaves every 0.35 s: seven or so are ever made.
        Assert.InRange(coins.made, 6, 9);
        // In 12 s about 34 coins leave (12 / 0.35). With some seven made, around 27 must be reused
        // ones, well above 20.
        Assert.True(coins.reused > 20, $"only {coins.reused} reused");
        Assert.True(s.world.FindFirst<SparkLauncher>().gone >= 4);
        Assert.True(s.log.Contains("FrameworkTools: the runner is back at its start"));
        Assert.True(restarts >= 1);
        // Left alone, the logger writes three frames at the start of the scene and then stops.
        Assert.Equal(3, s.log.Count("CallOrderLogger: frame "));
        Assert.True(s.log.Contains("On animation idle end, loop Sway"));
        Assert.Empty(s.log.Errors);
        Assert.Equal(new[] { "GreyscaleScreenGrab on 'Panel': no picture, there is no window drawing this run (headless); the image keeps what it showed." },
            s.log.Warnings.ToArray());
        Assert.StartsWith("Pool: <color=#FFD24A>", s.world.FindObject("Status").Get<Text>().text);
        Assert.NotEqual(start, walker.position);
    }

    [Fact]
    public void Each_button_runs_its_tool()
    {
        s.StepSeconds(4);
        var runner = s.world.FindObject("Runner").node;
        var rest = runner.position;
        Click("SendrunnerButton");
        s.Step(10);
        Assert.NotEqual(rest, runner.position);

        var greeter = s.world.FindObject("Greeter").Get<ClipPlayer>();
        Click("NextpatternButton");
        Assert.True(s.log.Contains("FrameworkTools: animation pattern 1"));
        Assert.True(greeter.IsPlaying("Spin"));

        // The launcher also fires without the button, as the test above shows, so the count is
        // read right before the click and compared right after it.
        int launched = s.world.FindFirst<SparkLauncher>().launched;
        Click("SparkButton");
        Assert.Equal(launched + 1, s.world.FindFirst<SparkLauncher>().launched);

        Click("GrabButton");
        Assert.StartsWith("No picture", s.world.FindObject("Grab status").Get<Text>().text);

        Click("LogframesButton");
        s.Step(3);
        // Three lines from the start plus three asked for by the button. The click's own two
        // frames and the three stepped here leave enough frames for them.
        Assert.Equal(6, s.log.Count("CallOrderLogger: frame "));

        var dancer = s.world.FindObject("Dancer").Get<Animator>();
        Click("HappyButton");
        // After the spin the pattern started, the dancer sways, and being happy it jumps.
        s.StepSeconds(1.5f);
        Assert.True(dancer.GetBool("Happy"));
        Assert.Equal("Jump", dancer.GetCurrentStateInfo().name);

        var tile = s.world.FindObject("Tap tile").Get<Animator>();
        Click("Tap tile");
        Assert.Equal("Bounce", tile.GetCurrentStateInfo().name);
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void A_swipe_over_the_scene_is_written_by_the_swipe_logger_and_shown_in_the_panel()
    {
        s.Step(5);
        // Press, move and release each get their own step, so the move is seen as a drag: 300 to
        // the right at an unchanged height, hence dir:Right.
        s.input.Press(100, 800);
        s.Step();
        s.input.MoveTo(400, 800);
        s.Step();
        s.input.Release();
        s.Step(2);
        // The match stops at "vel:<", leaving the velocity's numbers out of the check. Single also
        // ensures that the swipe is logged once.
        Assert.Single(s.log.Texts(), t => t.Contains("SwipeSystem.DebugEnabled dir:Right vel:<"));
        Assert.Contains("SwipeSystem: SwipeSystem.DebugEnabled dir:Right vel:<", s.world.FindObject("Log").Get<Text>().text);
    }

    [Fact]
    public void Opened_for_authoring_the_scene_tools_placed_for_the_inspector_do_what_their_buttons_say()
    {
        var a = new Scenario();
        Scenes.RegisterAll(a.world);
        a.world.isAuthoring = true;
        a.world.LoadScene(Scenes.FrameworkTools);

        // Renaming numbers the children from 1 in their order under the parent.
        a.world.FindObject("Walk marks").Get<MyRename>().Rename();
        Assert.Equal(new[] { "Walk mark (1)", "Walk mark (2)", "Walk mark (3)" },
            a.world.FindObject("Walk marks").node.children.Select(c => c.name).ToArray());

        var greeter = a.world.FindObject("Greeter");
        greeter.Get<CreateBoxColliderByInternals>().CreateBoxCollider();
        var box = greeter.Get<BoxCollider>();
        Assert.NotNull(box);
        // The figure stands on the board: a body about two units tall on its feet, under a head.
        Assert.InRange(box.size.Y, 1.8f, 2.4f);
        Assert.InRange(box.center.Y, 0.9f, 1.3f);

        var runner = a.world.FindObject("Runner").node;
        var where = runner.position;
        var helper = a.world.FindObject("Anchor helper").Get<SimpleRememberTr>();
        // Two positions are remembered: the runner's own, then one a unit further along X. The
        // anchor is created at the later one while the runner is back at the first, so as the
        // anchor's child it keeps its place with a local position of (-1, 0, 0).
        helper.RememberPos();
        runner.position = where + new System.Numerics.Vector3(1, 0, 0);
        helper.RememberPos();
        runner.position = where;
        helper.CreateAnchorGO();
        Assert.Equal("RunnerAnchor", runner.parent.name);
        Assert.Equal(new System.Numerics.Vector3(-1, 0, 0), runner.localPosition);
        // Undo has to reverse all of it: the parent, the position and the created anchor, which is
        // searched for among inactive objects too, so that merely switching it off would fail.
        helper.Undo();
        Assert.Null(runner.parent);
        Assert.Equal(where, runner.position);
        Assert.Null(a.world.FindObject("RunnerAnchor", includeInactive: true));
        Assert.Empty(a.log.Errors);
        Assert.Empty(a.log.Warnings);
    }
}
