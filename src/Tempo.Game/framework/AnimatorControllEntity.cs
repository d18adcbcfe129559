using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Plays an "idle" state once and then a "loop" state on a state-machine animator (states named as
/// the clips of the two lists; the index is the pattern). The end of the idle is found by watching
/// the state's normalised time on layer 0.
/// </summary>
public sealed class AnimatorControllEntity : Behaviour
{
    /// <summary>The animator to drive; else the object's own, else the first one below it.</summary>
    public Animator customAnimator;
    public List<AnimationClip> idleAnimations = new();
    public List<AnimationClip> loopAnimations = new();

    [NonSerialized] Animator animator;
    [NonSerialized] public bool isListenForAnimationChange;
    [NonSerialized] Action onIdleAnimationEnd;

    public Animator animatorInUse => animator;

    protected internal override void OnCreated() => animator = FindAnimator();

    Animator FindAnimator()
    {
        var found = customAnimator.IsAlive() ? customAnimator : Get<Animator>() ?? GetInChildren<Animator>();
        if (found == null) Log.Info(string.Format("Animator for {0} didn't found", sceneObject));
        return found;
    }

    static AnimationClip At(List<AnimationClip> list, int id) => list != null && id >= 0 && id < list.Count ? list[id] : null;

    public void RunAnim(int id)
    {
        if (id < 0 || (id >= idleAnimations.Count && id >= loopAnimations.Count)) return;
        if (!animator.IsAlive()) return;
        var idle = At(idleAnimations, id);
        var loop = At(loopAnimations, id);
        if (idle == null)
        {
            if (loop == null) return;
            isListenForAnimationChange = false;
            animator.Play(loop.name);
            Log.Info("No idle, but have loop animation to play " + loop.name);
            return;
        }
        animator.Play(idle.name);
        Log.Info("Play idle " + idle.name);
        isListenForAnimationChange = true;
        onIdleAnimationEnd = () =>
        {
            if (loop != null)
            {
                animator.Play(loop.name);
                Log.Info("On animation idle end, loop " + loop.name);
            }
            else Log.Info("On animation idle end, no loop to run");
        };
    }

    public void RunCustomAnim(AnimationClip clip)
    {
        animator = FindAnimator();
        string clipName = clip?.name ?? "";
        Log.Info(string.Format("Tap play on {0}, animation : {1}", sceneObject, clipName));
        if (animator != null) animator.Play(clipName);
    }

    protected internal override void OnFrame()
    {
        if (!isListenForAnimationChange || !animator.IsAlive()) return;
        var state = animator.GetCurrentStateInfo(0);
        float length = state.length, n = state.normalizedTime;
        // Ends when this frame's step of the animation completes the state's first play.
        if (length > 0 && (frameTime + length * n) / length < 1) return;
        isListenForAnimationChange = false;
        onIdleAnimationEnd?.Invoke();
    }
}
