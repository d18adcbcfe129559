using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Re-binds a skinned mesh (clothing, a body part) to the bones of another, "donor", skeleton by
/// matching bone paths. The editor steps work out <see cref="currentBones"/> with the game stopped and
/// keep the result with the object; at creation, while the game runs, the mesh takes those bones.
/// </summary>
public sealed class SkinnedMeshAddon : Behaviour
{
    public const string RootPath = "root";

    public bool isAttachOnAwake = true;
    public SkinnedMeshRenderer currentMeshRenderer;
    public SkinnedMeshRenderer donorMeshRenderer;
    public Node customDonorBoneRoot;
    public Node[] currentBones = Array.Empty<Node>();
    public Node[] donorBones = Array.Empty<Node>();
    public List<string> donorNames = new();
    public List<string> currentNames = new();
    public bool isChangeMade;

    protected internal override void OnCreated()
    {
        // Opening the scene for authoring attaches nothing: the stored bones are applied once it plays.
        if (isAttachOnAwake && W.isPlaying) Attach();
    }

    /// <summary>Gives the mesh the bones worked out by the editor steps; only while the game runs.</summary>
    [AuthoringOperation("Attach mesh")]
    public void AttachMesh()
    {
        if (!Authoring.RequirePlaying(this, nameof(AttachMesh))) return;
        Attach();
    }

    void Attach()
    {
        if (currentMeshRenderer == null)
        {
            Log.Error("You didnt initialized addon on smr " + name);
            return;
        }
        // A bone list that does not cover the mesh would tear it apart: keep the bones it has.
        int missing = currentBones == null ? -1 : currentBones.Count(b => b == null);
        if (currentBones == null || currentBones.Length == 0 || missing > 0 || currentBones.Length != currentMeshRenderer.bones.Length)
        {
            Log.Warning($"SkinnedMeshAddon on '{name}': the bones are not worked out"
                + (missing > 0 ? $" ({missing} of {currentBones.Length} found no match)" : "")
                + "; the mesh keeps its own. Run Editor_InitWithoutRootBoneChange with the game stopped first.");
            return;
        }
        currentMeshRenderer.bones = (Node[])currentBones.Clone();
    }

    /// <summary>The common start of the editor steps: the renderer being re-bound, found on this object when not set.</summary>
    bool FindCurrent()
    {
        if (currentMeshRenderer == null) currentMeshRenderer = sceneObject.Get<SkinnedMeshRenderer>();
        if (currentMeshRenderer != null) return true;
        Log.Error("No SkinnedMeshRenderer found on object " + name);
        return false;
    }

    /// <summary>
    /// Bone paths of a renderer: a depth-first walk from <paramref name="customRoot"/> (or the renderer's
    /// root bone), "root" for where it starts. With <paramref name="isGetAll"/> every path of the walk
    /// in order (and the objects, in <paramref name="walked"/>); otherwise one path per bone of the
    /// renderer, in its order, null for a bone the walk does not reach, so each path stays with its bone.
    /// </summary>
    public static List<string> GetBoneNames(SkinnedMeshRenderer smr, Node customRoot, bool isGetAll, List<Node> walked = null)
    {
        var root = customRoot ?? smr.rootBone;
        var paths = new Dictionary<Node, string>(ReferenceEqualityComparer.Instance);
        var order = new List<Node>();
        if (root != null) Walk(root, RootPath, paths, order);
        walked?.AddRange(order);
        if (isGetAll) return order.Select(n => paths[n]).ToList();
        return smr.bones.Select(b => b != null && paths.TryGetValue(b, out var p) ? p : null).ToList();
    }

    static void Walk(Node n, string path, Dictionary<Node, string> paths, List<Node> order)
    {
        paths[n] = path;
        order.Add(n);
        foreach (var child in n.children)
            if (!child.sceneObject.isDestroyed) Walk(child, path + "/" + child.name, paths, order);
    }

    [AuthoringOperation("Init without root bone change")]
    public void Editor_InitWithoutRootBoneChange()
    {
        if (!Authoring.RequireStopped(this, nameof(Editor_InitWithoutRootBoneChange))) return;
        Match(everyDonorObject: false);
    }

    /// <summary>As <see cref="Editor_InitWithoutRootBoneChange"/>, matching against every object under
    /// the donor root, not only the donor mesh's bones.</summary>
    [AuthoringOperation("Init with self bones")]
    public void Editor_InitWithSelfBones()
    {
        if (!Authoring.RequireStopped(this, nameof(Editor_InitWithSelfBones))) return;
        Match(everyDonorObject: true);
    }

    void Match(bool everyDonorObject)
    {
        if (!FindCurrent()) return;
        if (donorMeshRenderer == null) { Log.Error($"SkinnedMeshAddon on '{name}': donorMeshRenderer is not set."); return; }
        var root = currentMeshRenderer.rootBone;
        if (root == null || root == donorMeshRenderer.rootBone || root == customDonorBoneRoot)
        {
            Log.Info($"SkinnedMeshAddon on '{name}': " + (root == null
                ? "the mesh has no root bone; nothing to match."
                : "the mesh's root bone is already the donor's; nothing to match."));
            return;
        }
        if (everyDonorObject)
        {
            var walked = new List<Node>();
            donorNames = GetBoneNames(donorMeshRenderer, customDonorBoneRoot, isGetAll: true, walked);
            donorBones = walked.ToArray();
        }
        else
        {
            donorNames = GetBoneNames(donorMeshRenderer, customDonorBoneRoot, isGetAll: false);
            donorBones = (Node[])donorMeshRenderer.bones.Clone();
        }
        currentNames = GetBoneNames(currentMeshRenderer, null, isGetAll: false);
        currentBones = new Node[currentMeshRenderer.bones.Length];
        for (int i = 0; i < currentNames.Count && i < currentBones.Length; i++)
        {
            if (currentNames[i] == null) continue;
            int j = donorNames.IndexOf(currentNames[i]);
            if (j >= 0) currentBones[i] = donorBones[j];
        }
        isChangeMade = currentBones.Length > 0 && currentBones.All(b => b != null);
    }

    /// <summary>The donor root to match from: the donor's bone named as this mesh's root bone.</summary>
    [AuthoringOperation("Custom root with the same name")]
    public void SetCustomBoneWithSameName()
    {
        if (!FindCurrent() || !HasDonor()) return;
        var rootName = currentMeshRenderer.rootBone?.name;
        customDonorBoneRoot = donorMeshRenderer.bones.FirstOrDefault(b => b != null && b.name == rootName);
    }

    /// <summary>The donor's root bone becomes this mesh's (unless it is already).</summary>
    [AuthoringOperation("RB1")]
    public void RB1()
    {
        if (!FindCurrent() || !HasDonor()) return;
        if (currentMeshRenderer.rootBone == donorMeshRenderer.rootBone) return;
        currentMeshRenderer.rootBone = donorMeshRenderer.rootBone;
        isChangeMade = false;
    }

    /// <summary>As <see cref="RB1"/>, only when the two root bones have the same name.</summary>
    [AuthoringOperation("RB2")]
    public void RB2()
    {
        if (!FindCurrent() || !HasDonor()) return;
        if (!SameRootNames() || currentMeshRenderer.rootBone == donorMeshRenderer.rootBone) return;
        currentMeshRenderer.rootBone = donorMeshRenderer.rootBone;
        isChangeMade = false;
    }

    /// <summary>The donor's root when the names agree; otherwise the donor bone named as this root.
    /// Without such a bone the mesh keeps its root (it would be left with none).</summary>
    [AuthoringOperation("RB3")]
    public void RB3()
    {
        if (!FindCurrent() || !HasDonor()) return;
        if (SameRootNames())
        {
            currentMeshRenderer.rootBone = donorMeshRenderer.rootBone;
            return;
        }
        var rootName = currentMeshRenderer.rootBone?.name;
        var named = donorMeshRenderer.bones.FirstOrDefault(b => b != null && b.name == rootName);
        if (named == null)
        {
            Log.Error($"SkinnedMeshAddon on '{name}': no bone of the donor is named '{rootName}'; the root bone is kept.");
            return;
        }
        currentMeshRenderer.rootBone = named;
        isChangeMade = false;
    }

    bool SameRootNames() =>
        currentMeshRenderer.rootBone != null && donorMeshRenderer.rootBone != null && currentMeshRenderer.rootBone.name == donorMeshRenderer.rootBone.name;

    bool HasDonor()
    {
        if (donorMeshRenderer != null) return true;
        Log.Error($"SkinnedMeshAddon on '{name}': donorMeshRenderer is not set.");
        return false;
    }
}
