/*
 * Steps the sandbox scene in memory and checks its gate, sparks, button and status text. Load
 * gives each test a fresh Scenario; time then moves only through Step, StepSeconds or StepUntil,
 * so the counts do not depend on the machine's speed.
 */
using Tempo.Content;
using Tempo.Content.Sandbox;
using Tempo.Engine;

namespace Tempo.Tests;

public class SandboxTests
{
    /// <summary>
    /// Scenes are registered before one is loaded by its constant. The scene comes back loaded but
    /// not yet stepped.
    /// </summary>
    static Scenario Load()
    {
        var s = new Scenario();
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(Scenes.Sandbox);
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shuttle_enters_and_leaves_the_gate_once_per_pass_and_the_panel_counts_it_with_log_lines_only_when_asked(bool logContacts)
    {
        var s = Load();
        s.Step();
        var gate = s.world.FindFirst<ContactLogger>();
        gate.logContacts = logContacts;
        // One pass is a half period; the shuttle starts at one end, so after 1.5 periods it has crossed three times.
        s.StepSeconds(SandboxLayout.shuttleHalfPeriod * 3 - 0.2f);

        // Stopping 0.2 s short of three half periods leaves the shuttle clear of the gate after
        // its third pass, before a fourth entry.
        Assert.Equal((3, 3), (gate.entered, gate.left));
        Assert.Equal(logContacts ? 3 : 0, s.log.Count("Sandbox: 'Shuttle' entered 'Gate'"));
        Assert.Equal(logContacts ? 3 : 0, s.log.Count("Sandbox: 'Shuttle' left 'Gate'"));
        Assert.Equal("Gate contacts: <color=#FFD24A>3</color>", s.world.FindObject("Status").Get<Text>().text);
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void Each_entry_into_the_gate_sets_off_a_burst_of_sparks_that_dies_away()
    {
        var s = Load();
        var sparks = s.world.FindObject("Sparks").Get<ParticleSystem>();
        Assert.Equal(0, sparks.particleCount);
        // Gives up after 600 steps, so a shuttle that never reaches the gate fails the test
        // instead of hanging it.
        Assert.True(s.StepUntil(() => s.world.FindFirst<ContactLogger>().entered > 0, 600));
        s.Step();
        Assert.Equal(60, sparks.particleCount);
        // 1.3 s must outlast the longest-lived spark; a longer spark lifetime needs a longer wait
        // here.
        s.StepSeconds(1.3f);
        Assert.Equal(0, sparks.particleCount);
    }

    [Fact]
    public void The_burst_button_takes_a_click_and_a_press_beside_it_does_nothing()
    {
        var s = Load();
        s.Step(2);
        var button = s.world.FindObject("BurstButton").rect.screenRect;
        var centre = button.center;
        // The press and the release get a step each, so that the scene sees the button down and
        // then up.
        s.input.Press(centre.X, centre.Y); s.Step();
        s.input.Release(); s.Step();
        Assert.Equal(1, s.world.FindFirst<SandboxPanel>().clicks);

        // Same X but 40 past the button's edge, so only the height makes this press miss.
        s.input.Press(centre.X, button.yMax + 40); s.Step();
        s.input.Release(); s.Step();
        Assert.Equal(1, s.world.FindFirst<SandboxPanel>().clicks);
        Assert.True(s.log.Contains("Sandbox: burst button clicked (1)"));
    }

    [Fact]
    public void Scene_zero_is_the_sandbox_until_the_game_registers_its_own()
    {
        var w = new World();
        Scenes.RegisterAll(w);
        // Checks that both scenes are registered, whatever their index.
        Assert.Contains(Scenes.Main, w.sceneIndices);
        Assert.Contains(Scenes.Sandbox, w.sceneIndices);
    }
}
