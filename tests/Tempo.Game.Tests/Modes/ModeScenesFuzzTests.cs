using Tempo.Content;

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
}
