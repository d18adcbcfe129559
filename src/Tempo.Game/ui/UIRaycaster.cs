using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Whether the pointer is over the user interface, optionally not counting elements by name: for
/// input code that must leave touches on the interface alone.
/// </summary>
public static class UIRaycaster
{
    static UiHitTester _raycaster;
    static InputEventDispatcher _eventSystem;
    static readonly List<Graphic> hits = new();

    static UIRaycaster()
    {
        ClassState.Register(() =>
        {
            _raycaster = null;
            _eventSystem = null;
            hits.Clear();
        });
    }

    static bool InitRaycasters()
    {
        var world = World.Current;
        if (!_raycaster.IsAlive()) _raycaster = world?.FindFirst<UiHitTester>();
        if (!_eventSystem.IsAlive()) _eventSystem = world?.FindFirst<InputEventDispatcher>();
        if (_raycaster == null)
        {
            Log.Error("Cant find any graphic raycaster");
            return false;
        }
        if (_eventSystem == null)
        {
            Log.Error("Cant find any event system");
            return false;
        }
        return true;
    }

    public static void InitRaycasters(UiHitTester gr, InputEventDispatcher es)
    {
        _raycaster = gr;
        _eventSystem = es;
    }

    public static bool IsRaycastedUI()
    {
        if (!HitAtPointer()) return false;
        return hits.Count > 0;
    }

    /// <summary>True when an element under the pointer is named other than <paramref name="skip"/>.</summary>
    public static bool IsRaycastedUI(string skip)
    {
        if (!HitAtPointer()) return false;
        foreach (var g in hits)
            if (g.sceneObject.name != skip) return true;
        return false;
    }

    /// <summary>True when an element under the pointer has a name outside <paramref name="skips"/>.</summary>
    public static bool IsRaycastedUI(List<string> skips)
    {
        if (!HitAtPointer()) return false;
        foreach (var g in hits)
            if (skips == null || !skips.Contains(g.sceneObject.name)) return true;
        return false;
    }

    static bool HitAtPointer()
    {
        hits.Clear();
        if (!InitRaycasters()) return false;
        _raycaster.HitTest(_eventSystem.PointerEventAtPointer(), hits);
        return true;
    }
}
