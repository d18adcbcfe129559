using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Tells its listeners each time its screen is shown (its object switched on): where a scene
/// hands a result screen on to the game manager.</summary>
public sealed class ScreenShownEvent : Behaviour
{
    public readonly Listeners onShown = new();

    protected internal override void OnEnabled() => onShown.Invoke();
}
