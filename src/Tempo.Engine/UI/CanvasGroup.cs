namespace Tempo.Engine;

/// <summary>Fades, disables or lets pointer events through a whole branch of a user interface.</summary>
public sealed class CanvasGroup : Component
{
    public CanvasGroup() { uiRole = UiRole.CanvasGroup; }

    public float alpha = 1f;
    /// <summary>False makes every control below non-interactable.</summary>
    public bool interactable = true;
    /// <summary>False lets pointer events pass through the elements below.</summary>
    public bool blocksRaycasts = true;
}
