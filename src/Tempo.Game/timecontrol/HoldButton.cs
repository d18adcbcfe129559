using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A HUD control that reports whether the pointer is held down on it.</summary>
public class HoldButton : Behaviour, IPointerPressedHandler, IPointerReleasedHandler
{
    public bool IsPressed;

    public void OnPointerPressed(PointerEvent e) => IsPressed = true;
    public void OnPointerReleased(PointerEvent e) => IsPressed = false;
}
