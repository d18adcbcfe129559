using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Makes a visible skeleton follow an invisible, animated copy of it, bone by bone, fully or with a
/// weight, so animation can be blended with other motion on the visible model. Bones of the two
/// hierarchies are paired by their paths from their roots (<see cref="Init"/>, run while authoring);
/// each visible bone keeps its record in a <see cref="QBone"/>. Following happens every physics step.
/// </summary>
public sealed class QAnimator : Behaviour
{
    public const string RootPath = "root";

    public Node invisibleRoot, visibleRoot;
    public bool useNames = true;
    public bool isIgnoreBonesWithAnimatorOnIt = true;
    public List<string> ignoreAnimatorNameList = new();
    public bool isUseWeight;
    public bool isUseWeightDistanceBased;
    public float weight = 1;
    public Curve weightCurve = new();
    public SyncTypes syncTypesOnInit = (SyncTypes)15;
    public List<Node> invisibleBones = new();
    public List<Node> visibleBones = new();
    public List<ControllableBone> controllableBones = new();
    public bool isInited;

    /// <summary>Whether the inspector should show the fixed weight.</summary>
    public bool IsWeightShow() => isUseWeight && !isUseWeightDistanceBased;
    /// <summary>Whether the inspector should show the weight over distance.</summary>
    public bool IsAnimationCurveShow() => isUseWeight && isUseWeightDistanceBased;

    /// <summary>"root" for the root itself, "" for nothing, else the parent's path, "/" and the name.
    /// Only whether two paths are equal matters.</summary>
    public static string GetFullLocalName(Node target, Node root)
    {
        if (target == null) return "";
        if (target == root) return RootPath;
        return string.Format("{0}/{1}", GetFullLocalName(target.parent, root), target.name);
    }

    /// <summary>Pairs the bones of the two hierarchies; reports and stays off when they do not pair up.</summary>
    [AuthoringOperation("Init")]
    public void Init()
    {
        isInited = false;
        if (invisibleRoot == null) { Log.Error("invisibleRoot is null"); return; }
        if (visibleRoot == null) { Log.Error("visibleRoot is null"); return; }
        if (isIgnoreBonesWithAnimatorOnIt) ignoreAnimatorNameList = new List<string>();
        invisibleBones = new List<Node>();
        visibleBones = new List<Node>();
        InitTransforms(invisibleRoot, invisibleRoot, invisibleBones);
        InitTransforms(visibleRoot, visibleRoot, visibleBones);
        if (useNames) DistinctListsByNames();
        if (invisibleBones.Count != visibleBones.Count)
        {
            Log.Error(string.Format("Object count dont match, invisible count: {0}, visible count: {1}", invisibleBones.Count, visibleBones.Count));
            return;
        }
        controllableBones = new List<ControllableBone>(visibleBones.Count);
        for (int i = 0; i < visibleBones.Count; i++)
        {
            var record = new ControllableBone
            {
                tr = visibleBones[i],
                animationBone = invisibleBones[i],
                isControlledByAnimation = true,
                syncTypes = syncTypesOnInit,
            };
            controllableBones.Add(record);
            var marker = visibleBones[i].sceneObject.Get<QBone>() ?? visibleBones[i].sceneObject.Add<QBone>();
            marker.controllableBone = record;
        }
        invisibleBones.Clear();
        visibleBones.Clear();
        isInited = true;
    }

    /// <summary>Depth-first, in child order, below <paramref name="current"/>; a part with an animator of
    /// its own is left out, with its path noted, and so is the other hierarchy's part at that path.</summary>
    void InitTransforms(Node root, Node current, List<Node> into)
    {
        foreach (var child in current.children)
        {
            if (child.sceneObject.isDestroyed) continue;
            if (isIgnoreBonesWithAnimatorOnIt)
            {
                string path = GetFullLocalName(child, root);
                if (child.sceneObject.Get<Animator>() != null)
                {
                    ignoreAnimatorNameList.Add(path);
                    continue;
                }
                if (ignoreAnimatorNameList.Contains(path)) continue;
            }
            into.Add(child);
            InitTransforms(root, child, into);
        }
    }

    void DistinctListsByNames()
    {
        var visiblePaths = new HashSet<string>(visibleBones.Select(b => GetFullLocalName(b, visibleRoot)));
        invisibleBones.RemoveAll(b => !visiblePaths.Contains(GetFullLocalName(b, invisibleRoot)));
        var invisiblePaths = new HashSet<string>(invisibleBones.Select(b => GetFullLocalName(b, invisibleRoot)));
        visibleBones.RemoveAll(b => !invisiblePaths.Contains(GetFullLocalName(b, visibleRoot)));
    }

    /// <summary>Each visible bone's marker gets the record again, and gives it the per-bone choices made on it.</summary>
    protected internal override void OnFirstFrame()
    {
        foreach (var record in controllableBones)
        {
            if (record?.tr == null || !record.tr.IsAlive()) continue;
            var marker = record.tr.sceneObject.Get<QBone>();
            if (marker != null)
            {
                if (marker.controllableBone != null) record.syncTypes = marker.controllableBone.syncTypes;
                marker.controllableBone = record;
            }
            else record.tr.sceneObject.Add<QBone>().controllableBone = record;
        }
    }

    protected internal override void OnPhysicsStep()
    {
        if (!isInited) return;
        foreach (var record in controllableBones)
        {
            if (record == null || !record.isControlledByAnimation) continue;
            if ((int)record.syncTypes == -1) record.syncTypes = (SyncTypes)15;
            var to = record.tr;
            var from = record.animationBone;
            // A bone destroyed since the pairing has nothing to follow or to move.
            if (!to.IsAlive() || !from.IsAlive()) continue;
            var sync = record.syncTypes;
            if (!isUseWeight)
            {
                if ((sync & SyncTypes.Position) != 0) to.position = from.position;
                if ((sync & SyncTypes.Rotation) != 0) to.rotation = from.rotation;
                if ((sync & SyncTypes.Scale) != 0) to.localScale = from.localScale;
            }
            else
            {
                float w = isUseWeightDistanceBased ? weightCurve.Evaluate(Vector3.Distance(to.position, from.position)) : weight;
                w = Maths.Clamp01(w);
                if ((sync & SyncTypes.Position) != 0) to.position = Vector3.Lerp(to.position, from.position, w);
                if ((sync & SyncTypes.Rotation) != 0) to.rotation = Quaternion.Lerp(to.rotation, from.rotation, w);
                if ((sync & SyncTypes.Scale) != 0) to.localScale = Vector3.Lerp(to.localScale, from.localScale, w);
            }
            if ((sync & SyncTypes.ActiveState) != 0)
            {
                bool active = from.sceneObject.activeInHierarchy;
                if (to.sceneObject.activeInHierarchy != active) to.sceneObject.SetActive(active);
            }
        }
    }
}
