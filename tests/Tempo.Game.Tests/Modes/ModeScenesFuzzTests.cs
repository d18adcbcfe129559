using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Game.Tests.Modes;

public class ModeScenesFuzzTests
{
    /// <summary>Random presses all over the screen, on buttons and scene alike, for a minute of play:
    /// nothing in the scene may log an error or a warning (an exception inside a callback is an error).</summary>
    [Theory]
    [InlineData(Scenes.Merchants, 1)]
    [InlineData(Scenes.Waypoints, 5)]
    [InlineData(Scenes.PhysicsToys, 1)]
    public void A_minute_of_random_presses_logs_no_error(int scene, int seed)
    {
        var d = new DemoScene(scene);
        var random = new Random(seed);
        for (int frame = 0; frame < 3600; frame++)
        {
            if (random.Next(6) == 0)
            {
                if (d.s.world.input.primary.held) d.s.input.Release();
                else d.s.input.Press(random.Next(d.s.world.input.screenWidth), random.Next(d.s.world.input.screenHeight));
            }
            d.s.Step();
        }
        Assert.True(!d.s.log.Errors.Any(), string.Join("\n", d.s.log.Errors));
        Assert.Equal("", string.Join("\n", d.s.log.Warnings));
    }

    /// <summary>Minutes of everything a player can do (see <see cref="RandomInput"/>: the pointer inside
    /// and beyond the window, quick clicks and holds of both buttons, touches, every key, the controls on
    /// screen, window resizes), in every scene, run as the window runs frames (a paused game runs paused
    /// frames): no exception, no error, no pose that is not a number, and only the warnings the scene
    /// gives for running headless. The long runs of the same are `soak` in bench/Tempo.Bench.</summary>
    [Theory]
    [InlineData(Scenes.Main, 4)]
    [InlineData(Scenes.TemplateLoop, 4)]
    [InlineData(Scenes.Sandbox, 4)]
    [InlineData(Scenes.FrameworkTools, 4)]
    [InlineData(Scenes.Merchants, 4)]
    [InlineData(Scenes.Waypoints, 4)]
    [InlineData(Scenes.PhysicsToys, 4)]
    [InlineData(Scenes.Shooter, 4)]
    [InlineData(Scenes.Painting, 0.2)]   // its painting is drawn on the processor every frame: slow headless
    [InlineData(Scenes.Rigging, 4)]
    public void Every_scene_takes_minutes_of_every_kind_of_input_without_a_fault(int scene, double minutes)
    {
        var s = new Scenario(screenWidth: 540, screenHeight: 960, seed: scene);
        Scenes.RegisterAll(s.world);
        using var watch = new SoakWatch(s.world);
        var player = new RandomInput(s.world, s.input, seed: 1000 + scene) { resizeChance = 1.0 / 600, escapeChance = 1.0 / 400 };
        s.world.LoadScene(scene);
        for (int frame = 1; frame <= minutes * 3600; frame++)
        {
            player.Next();
            s.driver.StepAsWindow();
            s.world.quitRequested = false;
            if (frame % 30 == 0) watch.Check();
        }
        // Headless there is no window picture for the framework tools' grey grab to show.
        var expected = scene == Scenes.FrameworkTools ? new[] { "GreyscaleScreenGrab" } : Array.Empty<string>();
        var unexpected = watch.Findings.Where(f => f.level == LogLevel.Error || !expected.Any(e => f.text.Contains(e))).ToList();
        Assert.True(unexpected.Count == 0 && watch.nonFinite == 0, watch.Describe());
        Assert.InRange(watch.maxObjects, 1, 2000);
        Assert.True(player.clicks > 0 && player.keyPresses > 0, $"{player.clicks} clicks, {player.keyPresses} keys");
    }
}
