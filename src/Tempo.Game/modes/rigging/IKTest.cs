using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Sets an animator's inverse-kinematics targets in its inverse-kinematics pass: look-at weights and
/// point, one limb goal's position (from <see cref="goalTarget"/>) and rotation (from
/// <see cref="rotationTr"/>), each part switched on by its flag. The animator calls the pass on the
/// components of its own object, so this goes next to it.
/// </summary>
public sealed class IKTest : Behaviour, IAnimatorIKHandler
{
    public Animator animator;
    public bool isSetLookAtWeight;
    public float setLookAtWeight_weight, setLookAtWeight_body, setLookAtWeight_head, setLookAtWeight_eyes;
    public bool isSetLookRotation;
    public Node lookAtTarget;
    public bool isSetIKPositionWeight;
    public AvatarIKGoal goal;
    public float goalValue;
    public Node goalTarget;
    public bool isSetIKRotationWeight;
    public float rotationValue;
    public Node rotationTr;
    public Quaternion quaternion = Quaternion.Identity;

    protected internal override void OnFrame()
    {
        if (isSetIKRotationWeight && rotationTr.IsAlive()) quaternion = rotationTr.rotation;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        var a = animator.IsAlive() ? animator : Get<Animator>();
        if (a == null) return;
        if (isSetLookAtWeight) a.SetLookAtWeight(setLookAtWeight_weight, setLookAtWeight_body, setLookAtWeight_head, setLookAtWeight_eyes);
        if (isSetLookRotation && lookAtTarget.IsAlive()) a.SetLookAtPosition(lookAtTarget.position);
        if (isSetIKPositionWeight)
        {
            a.SetIKPositionWeight(goal, goalValue);
            if (goalTarget.IsAlive()) a.SetIKPosition(goal, goalTarget.position);
        }
        if (isSetIKRotationWeight)
        {
            a.SetIKRotationWeight(goal, rotationValue);
            a.SetIKRotation(goal, quaternion);
        }
    }
}
