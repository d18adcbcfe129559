using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

/// <summary>A scene opened for authoring shows what the player first sees, not every screen of the game at once.</summary>
public sealed class AuthoredLookTests
{
    static List<Graphic> Visible(World world)
    {
        var ui = UiSystem.Of(world);
        ui.Refresh();
        return ui.drawList
            .Where(i => i.visible && i.graphic.drawColor.a > 0.01f && i.graphic.rect.screenRect is { width: > 0.5f, height: > 0.5f })
            .Select(i => i.graphic)
            .ToList();
    }

    [Theory]
    [InlineData(Scenes.Main)]
    [InlineData(Scenes.TemplateLoop)]
    [InlineData(Scenes.Shooter)]
    [InlineData(Scenes.Sandbox)]
    [InlineData(Scenes.FrameworkTools)]
    [InlineData(Scenes.Merchants)]
    [InlineData(Scenes.Waypoints)]
    [InlineData(Scenes.PhysicsToys)]
    [InlineData(Scenes.Painting)]
    [InlineData(Scenes.Rigging)]
    public void Stopped_for_authoring_the_scene_draws_nothing_that_its_first_played_screen_does_not(int scene)
    {
        var s = new Scenario();
        Scenes.RegisterAll(s.world);
        s.world.isAuthoring = true;
        s.world.LoadScene(scene);
        var authored = Visible(s.world);

        // Play, as the inspector's button starts it, up to the first screen the player can act on.
        s.world.isAuthoring = false;
        s.StepSeconds(1f);
        var played = Visible(s.world).ToHashSet();

        var extra = authored.Where(g => !played.Contains(g)).Select(g => g.node.name).Distinct().ToList();
        Assert.True(extra.Count == 0, "drawn only while authoring: " + string.Join(", ", extra));
        Assert.Empty(s.log.Errors);
    }
}
