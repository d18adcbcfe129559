using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Marks a visible bone that follows an animated one, with its pairing record: a designer picks
/// here, per bone, what follows.</summary>
public sealed class QBone : Component
{
    public ControllableBone controllableBone;
}
