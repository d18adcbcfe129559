namespace Tempo.Engine;

/// <summary>The four limb ends an <see cref="Animator"/> can reach for.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>
/// Gets the animator's inverse-kinematics pass: called on the components of the animator's own object
/// after the frame's pose is written and before the goals are solved, the place to set them.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
