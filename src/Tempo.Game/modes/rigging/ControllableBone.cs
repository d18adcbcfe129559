using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A visible bone paired with its animated counterpart, and what of it follows.</summary>
[Serializable]
public sealed class ControllableBone
{
    public Node tr;
    public Node animationBone;
    public SyncTypes syncTypes;
    public bool isControlledByAnimation = true;
}
