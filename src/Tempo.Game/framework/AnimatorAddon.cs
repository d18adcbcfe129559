using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Marks an animated object for the tools that look for one; it has no behaviour of its own.</summary>
public sealed class AnimatorAddon : Component
{
}
