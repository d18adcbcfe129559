namespace Tempo.Engine;

/// <summary>A control that runs its <see cref="onClick"/> listeners when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly Listeners onClick = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
