using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Moves a follow-the-leader chain every frame, bone by bone in the order given.</summary>
public sealed class BoneCalculator : Behaviour
{
    public List<Bone> boneOrdered = new();

    protected internal override void OnFrame()
    {
        for (int i = 0; i < boneOrdered.Count; i++)
            if (boneOrdered[i].IsAlive()) boneOrdered[i].DoUpdate();
    }
}
