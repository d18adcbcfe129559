using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Picks bones of its hierarchy by parts of their names, and draws the picked ones joined in
/// order as development lines.</summary>
public sealed class SkeletonDraw : Behaviour
{
    public List<SceneObject> bones = new();
    public List<string> boneNameContains = new();
    public Color lineColor = new(1f, 0.35f, 0.9f);

    [AuthoringOperation("Bone names: pelvis, head")]
    public void InitBoneNames1() => boneNameContains = new List<string> { "Pelvis", "Head" };

    /// <summary>For each name part in order, every object of this active hierarchy (this one first)
    /// whose name contains the part, or the part with its first letter in upper case.</summary>
    [AuthoringOperation("Connect bones by names")]
    public void ConnectBonesByNames()
    {
        var all = new List<SceneObject>();
        Collect(sceneObject, all);
        bones = new List<SceneObject>();
        foreach (var part in boneNameContains)
        {
            if (string.IsNullOrEmpty(part)) continue;
            string upper = char.ToUpperInvariant(part[0]) + part[1..];
            foreach (var o in all)
                if (o.name.Contains(part, StringComparison.Ordinal) || o.name.Contains(upper, StringComparison.Ordinal)) bones.Add(o);
        }
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        into.Add(o);
        foreach (var child in o.node.children) Collect(child.sceneObject, into);
    }

    protected internal override void OnDevelopmentDraw()
    {
        for (int i = 1; i < bones.Count; i++)
            if (bones[i - 1].IsAlive() && bones[i].IsAlive()) DevelopmentLines.Add(bones[i - 1].node.position, bones[i].node.position, lineColor);
    }
}
