using System.Numerics;

namespace Tempo.Engine;

/// <summary>Pointer gestures on user-interface elements for scenario tests and bots.</summary>
public static class UiScenario
{
    /// <summary>The middle of the element on screen, with the layout brought up to date.</summary>
    public static Vector2 ScreenCentre(this Scenario s, Component element)
    {
        UiSystem.Of(s.world).Refresh();
        return element.rect?.screenRect.center ?? throw new ArgumentException($"'{element.name}' is not a user-interface element.");
    }

    /// <summary>Presses on the element's middle for one frame and releases in the next.</summary>
    public static Scenario TapOn(this Scenario s, Component element)
    {
        var p = s.ScreenCentre(element);
        s.input.Press(p.X, p.Y);
        s.Step();
        s.input.Release();
        return s.Step();
    }

    /// <summary>Clicks the element's middle in paused frames (a pause menu's buttons): the pointer goes there,
    /// presses and releases, a paused frame each.</summary>
    public static Scenario TapOnWhilePaused(this Scenario s, Component element)
    {
        var p = s.ScreenCentre(element);
        s.input.MoveTo(p.X, p.Y);
        s.StepPaused();
        s.input.Press();
        s.StepPaused();
        s.input.Release();
        return s.StepPaused();
    }

    /// <summary>Presses on the element's middle and holds for <paramref name="frames"/> frames (released after).</summary>
    public static Scenario HoldOn(this Scenario s, Component element, int frames)
    {
        var p = s.ScreenCentre(element);
        s.input.Press(p.X, p.Y);
        s.Step(Math.Max(1, frames));
        s.input.Release();
        return s.Step();
    }
}
