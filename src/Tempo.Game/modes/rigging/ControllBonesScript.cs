using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// On-screen drag points for bones. Each bone gets a point on the interface, kept over the bone;
/// while the pointer holds a point (the interface's selected object, named "…BonePoint…"), the point
/// follows the pointer and the bone follows the point, staying as far from the camera as it was.
/// </summary>
public sealed class ControllBonesScript : Behaviour
{
    public const string PointName = "BonePoint";

    [Serializable]
    public sealed class BoneControll
    {
        public Bone bone;
        public float distance;
        public SceneObject bonePoint;
    }

    public SceneObject bonePointPrefab;
    public Node bonePointParent;
    public List<Bone> bones = new();
    public List<BoneControll> boneControlls = new();
    public SceneObject selectedPoint;

    protected internal override void OnFirstFrame() => InitBones();

    public void InitBones()
    {
        var camera = Camera.MainOf(W);
        if (camera == null || bonePointPrefab == null)
        {
            Log.Error($"ControllBonesScript on '{name}': {(camera == null ? "there is no main camera" : "bonePointPrefab is not set")}; no bone points are made.");
            return;
        }
        foreach (var bone in bones)
        {
            if (!bone.IsAlive()) continue;
            var point = Instantiate(bonePointPrefab, bonePointParent);
            boneControlls.Add(new BoneControll { bone = bone, distance = Distance(camera, bone), bonePoint = point });
        }
        // Laid out once where their anchors say, so that from now on the layout keeps them where they are put.
        UiSystem.Of(W).Refresh();
        foreach (var c in boneControlls) PlaceOnScreen(c.bonePoint, camera.WorldToScreenPoint(c.bone.node.position));
    }

    protected internal override void OnFrame()
    {
        var camera = Camera.MainOf(W);
        if (camera == null) return;
        if (input.GetPointer(0))
        {
            var selected = UiSystem.Of(W).selectedObject;
            selectedPoint = selected != null && selected.name.Contains(PointName) ? selected : null;
            if (selectedPoint != null) PlaceOnScreen(selectedPoint, new Vector3(input.pointerPosition, 0));
        }
        else selectedPoint = null;

        foreach (var c in boneControlls)
        {
            if (!c.bone.IsAlive() || !c.bonePoint.IsAlive()) continue;
            c.distance = Distance(camera, c.bone);
            if (selectedPoint != null && c.bonePoint == selectedPoint)
            {
                // Along the ray from the camera itself, so the bone keeps its distance from the camera.
                var ray = camera.ScreenPointToRay(ScreenPoint(c.bonePoint));
                c.bone.node.position = camera.node.position + Vector3.Normalize(ray.direction) * c.distance;
            }
            else PlaceOnScreen(c.bonePoint, camera.WorldToScreenPoint(c.bone.node.position));
        }
    }

    static float Distance(Camera camera, Bone bone) => Vector3.Distance(camera.node.position, bone.node.position);

    /// <summary>Under an overlay canvas a node's world position is its place on screen, in pixels.</summary>
    static void PlaceOnScreen(SceneObject point, Vector3 screen) => point.node.position = new Vector3(screen.X, screen.Y, 0);

    static Vector2 ScreenPoint(SceneObject point)
    {
        var p = point.node.position;
        return new Vector2(p.X, p.Y);
    }
}
