using System.Numerics;

namespace Tempo.Engine;

public sealed partial class Animator
{
    /// <summary>The figure's body, head and limbs, for look-at and limb goals; without it the pass only
    /// calls the handlers.</summary>
    public HumanSkeleton skeleton;

    struct Goal
    {
        public float positionWeight, rotationWeight;
        public Vector3 position;
        public Quaternion rotation;
    }

    // Made when a goal is first set, and a handler list when a handler is first found: most figures
    // use neither, and a level change copies a few dozen animators.
    [NonSerialized] Goal[] goals;
    [NonSerialized] float lookWeight, lookBody, lookHead = 1, lookEyes, lookClamp = 0.5f;
    [NonSerialized] Vector3 lookAt;
    [NonSerialized] bool lookAtSet;
    [NonSerialized] List<IAnimatorIKHandler> ikHandlers;

    static int Index(AvatarIKGoal goal) => (int)goal is >= 0 and < 4 ? (int)goal
        : throw new ArgumentOutOfRangeException(nameof(goal), goal, "A limb goal is one of the four hands and feet.");

    /// <summary>How far (0..1) the limb reaches for its goal position.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => Set(goal).positionWeight = Maths.Clamp01(value);
    public float GetIKPositionWeight(AvatarIKGoal goal) => Get(goal).positionWeight;
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => Set(goal).position = position;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => Get(goal).position;
    /// <summary>How far (0..1) the hand or foot takes its goal rotation.</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => Set(goal).rotationWeight = Maths.Clamp01(value);
    public float GetIKRotationWeight(AvatarIKGoal goal) => Get(goal).rotationWeight;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => Set(goal).rotation = Quaternion.Normalize(rotation);
    public Quaternion GetIKRotation(AvatarIKGoal goal) => Get(goal).rotation;

    ref Goal Set(AvatarIKGoal goal)
    {
        int i = Index(goal);
        return ref (goals ??= new Goal[4])[i];
    }

    Goal Get(AvatarIKGoal goal)
    {
        int i = Index(goal);
        return goals != null ? goals[i] : default;
    }

    /// <summary>
    /// How much the figure looks at the look-at point: <paramref name="weight"/> over all, then the
    /// share of the body (the spine turns) and of the head; the eyes have no nodes here and are kept
    /// for the asking. <paramref name="clampWeight"/> limits the turn: 0 free, 0.5 a quarter turn, 1 none.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0, float headWeight = 1, float eyesWeight = 0, float clampWeight = 0.5f)
    {
        lookWeight = Maths.Clamp01(weight);
        lookBody = Maths.Clamp01(bodyWeight);
        lookHead = Maths.Clamp01(headWeight);
        lookEyes = Maths.Clamp01(eyesWeight);
        lookClamp = Maths.Clamp01(clampWeight);
    }

    public void SetLookAtPosition(Vector3 position) { lookAt = position; lookAtSet = true; }

    public (float weight, float body, float head, float eyes, float clamp) lookAtWeights => (lookWeight, lookBody, lookHead, lookEyes, lookClamp);

    /// <summary>
    /// After the pose is written: the handlers on this object set their goals, then the spine and head
    /// turn toward the look-at point and the limbs reach for theirs.
    /// </summary>
    void InverseKinematicsPass()
    {
        ikHandlers?.Clear();
        ref var comps = ref sceneObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimatorIKHandler h && comps[i].isActiveAndEnabled) (ikHandlers ??= new()).Add(h);
        for (int i = 0; i < (ikHandlers?.Count ?? 0); i++)
        {
            try { ikHandlers[i].OnAnimatorIK(0); }
            catch (Exception e) { Log.Exception(e, $"{ikHandlers[i].GetType().Name}.OnAnimatorIK on '{sceneObject.name}'"); }
        }
        ikHandlers?.Clear();
        if (skeleton == null) return;

        if (lookAtSet && lookWeight > 0)
        {
            float limit = (1 - lookClamp) * 180f;
            Look(skeleton.spine, lookWeight * lookBody * 0.5f, limit);
            Look(skeleton.head, lookWeight * lookHead, limit);
        }
        for (int g = 0; g < (goals?.Length ?? 0); g++)
        {
            ref var goal = ref goals[g];
            if (goal.positionWeight <= 0 && goal.rotationWeight <= 0) continue;
            var (upper, lower, end) = skeleton.Limb((AvatarIKGoal)g);
            if (goal.positionWeight > 0) TwoBoneIK.Reach(upper, lower, end, goal.position, goal.positionWeight, BendHint((AvatarIKGoal)g, upper, lower, end));
            if (goal.rotationWeight > 0 && end.IsAlive())
                end.rotation = Quaternion.Normalize(Quaternion.Slerp(end.rotation, goal.rotation, goal.rotationWeight));
        }
    }

    /// <summary>Turns a node's forward toward the look-at point by a share of the way, at most <paramref name="limit"/> degrees.</summary>
    void Look(Node bone, float share, float limit)
    {
        if (!bone.IsAlive() || share <= 0) return;
        var to = lookAt - bone.position;
        if (to.LengthSquared() < 1e-10f) return;
        var forward = bone.forward;
        float angle = Vectors.Angle(forward, to);
        if (angle < 1e-3f) return;
        float turn = MathF.Min(angle, limit) * share;
        var full = Vectors.FromToRotation(forward, to);
        bone.rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, full, turn / angle) * bone.rotation);
    }

    /// <summary>Where the middle joint should bend toward: where it bends now, or, for a straight limb,
    /// knees forward and elbows back.</summary>
    Vector3 BendHint(AvatarIKGoal goal, Node upper, Node lower, Node end)
    {
        if (upper == null || lower == null || end == null) return Vector3.Zero;
        Vector3 a = upper.position, b = lower.position, c = end.position;
        var line = c - a;
        var off = Vectors.ProjectOnPlane(b - a, line);
        if (off.LengthSquared() > 1e-8f) return b + off * 4f;
        var forward = (skeleton.hips ?? node).forward;
        return b + (goal is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot ? forward : -forward);
    }
}
