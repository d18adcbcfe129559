using System.Numerics;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// Stands between the window's input and the game while the inspector is in use:
/// <list type="bullet">
/// <item>a press that begins over the inspector belongs to it until every button and finger is up,
/// even if the pointer leaves it or the inspector closes meanwhile: the game sees nothing held;</item>
/// <item>while the pointer is over the inspector or pressing on it, the game's pointer stays where
/// it last was and the wheel is still;</item>
/// <item>while one of the inspector's fields has the keyboard, keys and typed text do not reach the game.</item>
/// </list>
/// A press that began in the game stays the game's, over the inspector too. A replayed script (the
/// window's <see cref="DesktopInput.replay"/>) passes untouched.
/// </summary>
public sealed class InspectorInput : IInputSource
{
    public IInputSource inner;
    /// <summary>Set each frame before the world reads its input: the pointer is over the inspector.</summary>
    public bool pointerOverInspector;
    /// <summary>Set each frame before the world reads its input: a field of the inspector has the keyboard.</summary>
    public bool keyboardToInspector;

    enum Owner { None, Game, Inspector }
    Owner owner;
    Vector2 gamePointer;
    bool seenPointer;

    public InspectorInput(IInputSource inner) { this.inner = inner; }

    /// <summary>True while a press that began over the inspector is still held.</summary>
    public bool pressIsInspectors => owner == Owner.Inspector;

    public void Poll(InputSnapshot into, int frame)
    {
        inner?.Poll(into, frame);
        // A replayed script is not the player's input: the inspector takes the real mouse and keys, which
        // the window keeps from the game meanwhile, and the script plays as it does headless.
        if (inner is DesktopInput { replay: not null })
        {
            owner = Owner.None;
            gamePointer = into.pointer;
            seenPointer = true;
            return;
        }

        bool held = into.primaryHeld || into.secondaryHeld || into.touches.Count > 0;
        if (!held) owner = Owner.None;
        else if (owner == Owner.None) owner = pointerOverInspector ? Owner.Inspector : Owner.Game;

        if (owner == Owner.Inspector)
        {
            into.primaryHeld = false;
            into.secondaryHeld = false;
            into.touches.Clear();
        }
        if (owner == Owner.Inspector || (owner == Owner.None && pointerOverInspector))
        {
            if (seenPointer) into.pointer = gamePointer;
            into.scrollDelta = 0;
        }
        gamePointer = into.pointer;
        seenPointer = true;

        if (keyboardToInspector)
        {
            into.keysDown.Clear();
            into.keysHeld.Clear();
            into.typed.Clear();
        }
    }
}
