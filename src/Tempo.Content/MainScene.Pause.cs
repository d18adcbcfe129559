using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

public static partial class MainScene
{
    /// <summary>The pause menu: the game dimmed under a card with "Paused", why, and Resume, Restart level and Quit.
    /// Over everything else on the screen, and inactive until opened.</summary>
    static ObjectBuilder PauseOverlay()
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
        return overlay;
    }
}
