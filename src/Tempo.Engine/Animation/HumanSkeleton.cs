namespace Tempo.Engine;

/// <summary>
/// Which nodes of an animated figure are its body, head and limbs: what an <see cref="Animator"/> needs
/// to turn the head toward a look-at point and reach the hands and feet for their goals. Each limb is
/// three nodes: upper (shoulder or hip), lower (elbow or knee) and end (hand or foot).
/// </summary>
[Serializable]
public sealed class HumanSkeleton
{
    public Node hips, spine, head;
    public Node leftUpperArm, leftLowerArm, leftHand;
    public Node rightUpperArm, rightLowerArm, rightHand;
    public Node leftUpperLeg, leftLowerLeg, leftFoot;
    public Node rightUpperLeg, rightLowerLeg, rightFoot;

    /// <summary>The three nodes of a limb; any may be null where the figure has none.</summary>
    public (Node upper, Node lower, Node end) Limb(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (leftUpperLeg, leftLowerLeg, leftFoot),
        AvatarIKGoal.RightFoot => (rightUpperLeg, rightLowerLeg, rightFoot),
        AvatarIKGoal.LeftHand => (leftUpperArm, leftLowerArm, leftHand),
        _ => (rightUpperArm, rightLowerArm, rightHand),
    };
}
