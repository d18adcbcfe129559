/*
 * Loads the main scene in a scenario and checks what is wired into it: the level list, the names
 * the panels bind, and the parts behind the HUD and the time control. The constructor registers
 * the scenes, loads the main one and runs two frames, so each test starts on the tap-to-start
 * screen. No test taps, so no level is ever played here.
 */
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

public sealed class MainSceneTests
{
    readonly Scenario s = new();

    public MainSceneTests()
    {
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(Scenes.Main);
        s.Step(2);
    }

    [Fact]
    public void The_game_opens_on_the_airport_with_its_four_levels_in_order_and_runs_without_a_complaint()
    {
        Assert.Equal("Main", s.world.loadedSceneName);
        var lc = s.world.FindFirst<LevelController>();
        Assert.Equal(new[] { "Airport", "Crossroads", "Harbour", "Drawbridge" }, lc.Levels.Select(l => l.Get<GameLevel>().LevelName));
        Assert.Equal("Level 1\nAirport", lc.LevelNameText.text);
        s.StepSeconds(20); // the tap-to-start screen with the swaying camera, unattended
        Assert.Empty(s.log.Errors);
        Assert.Empty(s.log.Warnings);
    }

    [Fact]
    public void The_screens_are_named_as_the_panels_bind_them()
    {
        var bound = UIManager.Instance.tapToStartPanel;
        // A second panel, linked by its own Link, has to find the same four objects that the
        // UIManager's panel holds. A screen object renamed in the scene would break this or log
        // the warning looked for below.
        var linked = new GeneratedUI.TapToStartPanel();
        linked.Link();
        Assert.Equal((bound.current, bound.background, bound.tapToPlayButton, bound.tapToPlayText),
            (linked.current, linked.background, linked.tapToPlayButton, linked.tapToPlayText));
        Assert.DoesNotContain(s.log.Warnings, w => w.StartsWith("Cant init"));

        var hud = s.world.FindFirst<GameplayUI>(includeInactive: true);
        Assert.Equal(ImageType.Filled, hud.pBarImg.type);
        Assert.Equal("100 %", hud.ProgressBarPercentage.text);
        // With one object in both fields, a press would ask for both modes at once.
        Assert.NotSame(hud.FastButton, hud.SlowButton);
        var tcs = s.world.FindFirst<TimeControlScript>();
        Assert.NotNull(tcs.EffectPrefab.Get<ControlEffectScript>());
        Assert.True(tcs.OutlineMaterialFast.isOutline && tcs.OutlineMaterialSlow.isOutline && tcs.OutlineMaterialNormal.isOutline);
        Assert.NotNull(BubbleController.instance.BubblePrefabs[0].Get<BubbleElement>());
        Assert.NotNull(s.world.FindFirst<ColourFlashOverlay>());
        Assert.NotNull(s.world.FindFirst<CameraShakeLight>());
    }
}
