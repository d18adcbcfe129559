using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A link of a follow-the-leader chain: each frame (through <see cref="BoneCalculator"/>) it steps
/// toward its leading bone, keeps its measured distance from its parent bone and looks at the leader.
/// Its world rotation is shown in three forms for the inspector.
/// </summary>
public sealed class Bone : Behaviour
{
    [Serializable]
    public struct Quat { public float x, y, z, w; }

    public SceneObject leadingBone, parentBone;
    public float leadingBoneDistance, parentBoneDistance;
    public bool isFixedPosition;
    public Vector3 priorityPos;
    public Vector3 eulerAngle;
    public Quaternion quaternion = Quaternion.Identity;
    public Quat quat;

    /// <summary>Measures the distances to the leading and the parent bone, where they are set.</summary>
    [AuthoringOperation("Init")]
    public void Init()
    {
        if (leadingBone != null) leadingBoneDistance = Vector3.Distance(node.position, leadingBone.node.position);
        if (parentBone != null) parentBoneDistance = Vector3.Distance(node.position, parentBone.node.position);
    }

    public void DoUpdate()
    {
        bool leads = leadingBone.IsAlive();
        if (leads && !isFixedPosition)
        {
            var towards = leadingBone.node.position - node.position;
            // On the leader already: no direction to step in.
            if (towards.LengthSquared() > 1e-12f)
            {
                var d = Vector3.Normalize(towards);
                node.position += d * leadingBoneDistance;
                priorityPos = node.position + d * leadingBoneDistance;
            }
        }
        if (parentBone.IsAlive())
        {
            var parentAt = parentBone.node.position;
            var away = node.position - parentAt;
            if (away.LengthSquared() > 1e-12f) node.position = parentAt + Vector3.Normalize(away) * parentBoneDistance;
        }
        if (leads) node.LookAt(leadingBone.node.position);
    }

    protected internal override void OnFrame()
    {
        quaternion = node.rotation;
        eulerAngle = node.eulerAngles;
        quat = new Quat { x = quaternion.X, y = quaternion.Y, z = quaternion.Z, w = quaternion.W };
    }
}
