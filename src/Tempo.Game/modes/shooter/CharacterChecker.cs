using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Rigging checks: copies the pose of one skeleton's nodes onto another's by name, and reads, sets,
/// compares and re-finds the bone list of the skinned mesh on this object or below it.
/// </summary>
public sealed class CharacterChecker : Component
{
    public List<Node> from = new();
    public List<Node> to = new();
    /// <summary>A bone list to read from or give to the skinned mesh.</summary>
    public List<Node> transforms = new();
    /// <summary>Where <see cref="RefillTransformsListByMatchesInTransform"/> looks for nodes.</summary>
    public Node root;
    public List<string> matches = new();
    public List<string> differences = new();

    public const string NoSkinnedMesh = "You didn't have smr";

    /// <summary>Every node of <see cref="to"/> takes the local pose of each node of <see cref="from"/> with its name.</summary>
    [AuthoringOperation("Copy from → to")]
    public void CopyFromTo()
    {
        int copied = 0;
        foreach (var t in to)
        {
            if (!t.IsAlive()) continue;
            foreach (var f in from)
            {
                if (!f.IsAlive() || f.name != t.name) continue;
                t.localPosition = f.localPosition;
                t.localRotation = f.localRotation;
                t.localScale = f.localScale;
                copied++;
            }
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "to count: {0}, from count: {1}, matches: {2}", to.Count, from.Count, copied));
    }

    /// <summary>Fills <see cref="transforms"/> with the skinned mesh's bones, in order, logging each.</summary>
    [AuthoringOperation("Read bones")]
    public void GetAllBoneNamesFromSMR()
    {
        if (SkinnedMesh() is not { } smr) return;
        transforms = new List<Node>(smr.bones);
        foreach (var bone in smr.bones) Log.Info(bone.IsAlive() ? bone.name : "(no bone)");
    }

    /// <summary>Gives the skinned mesh <see cref="transforms"/> as its bones.</summary>
    [AuthoringOperation("Set bones")]
    public void SetAllBonesFromCurrentTransformsList()
    {
        if (SkinnedMesh() is not { } smr) return;
        smr.bones = transforms.ToArray();
    }

    /// <summary>
    /// Compares the skinned mesh's bones with <see cref="transforms"/> by name: a bone's name goes into
    /// <see cref="matches"/> once per node of that name, or into <see cref="differences"/> when there is none.
    /// Both lists are filled afresh.
    /// </summary>
    [AuthoringOperation("Compare bones")]
    public void GetDifferences()
    {
        if (SkinnedMesh() is not { } smr) return;
        matches = new List<string>();
        differences = new List<string>();
        foreach (var bone in smr.bones)
        {
            if (!bone.IsAlive()) continue;
            int n = 0;
            foreach (var t in transforms) if (t.IsAlive() && t.name == bone.name) n++;
            if (n == 0) differences.Add(bone.name);
            for (int i = 0; i < n; i++) matches.Add(bone.name);
        }
    }

    /// <summary>Replaces each node of <see cref="transforms"/> by the first active node of its name at or
    /// below <see cref="root"/>; nodes with no such match are dropped.</summary>
    [AuthoringOperation("Re-find bones under root")]
    public void RefillTransformsListByMatchesInTransform()
    {
        if (!root.IsAlive())
        {
            Log.Error("CharacterChecker: there is no root to look for the bones under; the list stays as it is.");
            return;
        }
        var found = new List<Node>();
        foreach (var t in transforms)
        {
            if (t == null) continue;
            var match = FirstActiveNamed(root, t.name);
            if (match != null) found.Add(match);
        }
        transforms = found;
    }

    static Node FirstActiveNamed(Node n, string name)
    {
        if (!n.sceneObject.activeInHierarchy) return null;
        if (n.name == name) return n;
        foreach (var c in n.children)
        {
            var m = FirstActiveNamed(c, name);
            if (m != null) return m;
        }
        return null;
    }

    SkinnedMeshRenderer SkinnedMesh()
    {
        var smr = sceneObject.GetInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (smr == null) Log.Error(NoSkinnedMesh);
        return smr;
    }
}
