using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

public static partial class MainScene
{
    /// <summary>The pause menu: the game dimmed under a card with "Paused", why, and Resume, Restart level and Quit.
    /// Over everything else on the screen, and inactive until opened. The menu's own Restart level asks the
    /// level controller for the level again; a scene without one gives its own <paramref name="restartScene"/>,
    /// which runs once the menu has let the game go on.</summary>
    public static ObjectBuilder PauseOverlay(Action restartScene = null)
    {
        var overlay = Make.FullRect("PauseOverlay").With<PauseMenu>(out var menu);
        overlay.Child(Make.FullRect("PausePanel").Inactive().Keep(out var panel)
            .Child(Make.FullRect("PauseShade").Image("#0E1420B8"))
            .Child(Make.Rect("PauseCard", 0.5f, 0.5f, 420, 430).Image("#FFFFFFF2", takesPointer: false)
                .Child(Make.Rect("PauseTitle", 0.5f, 1, 400, 70, 0, -22).Text(PauseMenu.PausedTitle, 48, Shade, style: FontStyle.Bold).Keep(out var title))
                .Child(Make.Rect("PauseReason", 0.5f, 1, 380, 30, 0, -92).Text(PauseMenu.EscapeLine, 19, "#4A5060").Keep(out var reason))
                .Child(Make.Rect("ResumeButton", 0.5f, 1, 300, 76, 0, -140).Button("Resume", "#3BD16F", 34, Ink).Keep(out var resume))
                .Child(Make.Rect("RestartButton", 0.5f, 1, 300, 76, 0, -230).Button("Restart level", "#35B8FF", 34, Ink).Keep(out var restart))
                .Child(Make.Rect("QuitButton", 0.5f, 1, 300, 76, 0, -320).Button("Quit", "#FF5A4E", 34, Ink).Keep(out var quit))));
        menu.Panel = panel;
        menu.TitleText = title.Get<Text>();
        menu.ReasonText = reason.Get<Text>();
        menu.ResumeButton = resume.Get<Button>();
        menu.RestartButton = restart.Get<Button>();
        menu.QuitButton = quit.Get<Button>();
        if (restartScene != null)
            menu.RestartButton.onClick.Add(() =>
            {
                menu.Resume();
                restartScene();
            });
        return overlay;
    }

    /// <summary>
    /// Restart level where the scene is the level (the template loop, the shooter): the scene loads again
    /// from its start screen, with the player's progress as stored. At the next frame: the button is
    /// pressed in a paused frame, which is no place to replace the scene the press is still going through.
    /// </summary>
    public static Action ReloadScene(World world) =>
        () => CoroutineActions.ExecuteAction(0, () => world.LoadScene(world.loadedSceneIndex));
}
