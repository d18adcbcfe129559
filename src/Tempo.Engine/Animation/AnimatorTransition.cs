namespace Tempo.Engine;

public enum ConditionMode { If, IfNot, Greater, Less, Equal, NotEqual }

/// <summary>A test of one parameter. <see cref="ConditionMode.If"/> on a trigger holds while the
/// trigger is set, and taking the transition clears it.</summary>
public readonly struct AnimatorCondition
{
    public readonly string parameter;
    public readonly ConditionMode mode;
    public readonly float threshold;

    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0)
    {
        this.parameter = parameter; this.mode = mode; this.threshold = threshold;
    }
}

/// <summary>
/// A way from one state (or any state) to another, taken in the first frame in which every condition
/// holds and, with an exit time, the playing state has reached it. <see cref="duration"/> seconds of
/// cross-fade; the destination starts at normalised time <see cref="offset"/>. A transition with
/// neither conditions nor exit time leaves at the end of the state (exit time 1).
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController owner;
    public readonly AnimatorState destination;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the playing state. Below 1 on a looping state: reached on every loop.</summary>
    public float exitTime = 1;
    /// <summary>Seconds of cross-fade (of the animator's time, so its speed scales it).</summary>
    public float duration;
    public float offset;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    internal AnimatorTransition(AnimatorController owner, AnimatorState destination)
    {
        this.owner = owner;
        this.destination = destination;
    }

    AnimatorTransition With(AnimatorCondition c) { conditions.Add(c); owner.version++; return this; }

    /// <summary>The bool is true, or the trigger is set.</summary>
    public AnimatorTransition If(string parameter) => With(new(parameter, ConditionMode.If));
    public AnimatorTransition IfNot(string parameter) => With(new(parameter, ConditionMode.IfNot));
    public AnimatorTransition Greater(string parameter, float value) => With(new(parameter, ConditionMode.Greater, value));
    public AnimatorTransition Less(string parameter, float value) => With(new(parameter, ConditionMode.Less, value));
    public AnimatorTransition IsEqual(string parameter, int value) => With(new(parameter, ConditionMode.Equal, value));
    public AnimatorTransition NotEqual(string parameter, int value) => With(new(parameter, ConditionMode.NotEqual, value));

    public AnimatorTransition ExitTime(float normalizedTime = 1)
    {
        hasExitTime = true; exitTime = normalizedTime; owner.version++; return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A fade lasts zero or more seconds.");
        duration = seconds; owner.version++; return this;
    }

    public AnimatorTransition Offset(float normalizedTime) { offset = normalizedTime; owner.version++; return this; }
    public AnimatorTransition ToSelf(bool allowed = true) { canTransitionToSelf = allowed; owner.version++; return this; }

    public override string ToString() => $"AnimatorTransition(→{destination.name})";
}
