using System.Numerics;

namespace Tempo.Engine;

/// <summary>What the user-interface pointer routing hands to an element's handlers.</summary>
public sealed class PointerEvent
{
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>Where the pointer went down for the press this event belongs to.</summary>
    public Vector2 pressPosition;
    public Vector2 delta;
    /// <summary>0 primary, 1 secondary.</summary>
    public int button;
    /// <summary>The topmost element under <see cref="position"/> when the event was made, or null.</summary>
    public Graphic hit;
    /// <summary>The object whose handlers took the press.</summary>
    public SceneObject pressedObject;

    public PointerEvent(Vector2 position, int button = 0) { this.position = position; pressPosition = position; this.button = button; }
}

// An element's components take part in pointer routing by implementing these. The routing finds the
// topmost element under the pointer, walks up from it to the first object with a component that
// takes the event, and calls every such component on that object.

public interface IPointerPressedHandler { void OnPointerPressed(PointerEvent e); }

/// <summary>Released goes to the object that took the press, wherever the pointer is by then.</summary>
public interface IPointerReleasedHandler { void OnPointerReleased(PointerEvent e); }

/// <summary>A click: pressed and released over the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Every frame the pointer moves while held after pressing on this object.</summary>
public interface IPointerDragHandler { void OnPointerDrag(PointerEvent e); }
