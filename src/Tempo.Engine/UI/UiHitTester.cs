namespace Tempo.Engine;

/// <summary>The hit tester of a canvas: lists the canvas's elements under a screen point, topmost first.</summary>
public sealed class UiHitTester : Component
{
    public Canvas canvas => sceneObject.Get<Canvas>();

    public void HitTest(PointerEvent e, List<Graphic> results)
    {
        var c = canvas;
        if (c == null || !c.isActiveAndEnabled || world == null) { results.Clear(); return; }
        UiSystem.Of(world).HitTest(e.position, results, c);
    }
}

/// <summary>The scene's input event dispatcher: makes pointer events for the current pointer.</summary>
public sealed class InputEventDispatcher : Component
{
    /// <summary>An event at the pointer's current screen position (on a touch screen, the touch).</summary>
    public PointerEvent PointerEventAtPointer() => new(W.input.pointerPosition) { hit = UiSystem.Of(W).TopmostAt(W.input.pointerPosition) };
}
