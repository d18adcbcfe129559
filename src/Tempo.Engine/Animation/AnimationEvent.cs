namespace Tempo.Engine;

/// <summary>At <see cref="time"/> seconds into its clip, calls the parameterless method
/// <see cref="method"/> on every component of the animated object that has one.</summary>
public sealed class AnimationEvent
{
    public readonly float time;
    public readonly string method;

    public AnimationEvent(float time, string method)
    {
        if (string.IsNullOrEmpty(method)) throw new ArgumentException("An animation event needs a method name.", nameof(method));
        this.time = time;
        this.method = method;
    }

    public override string ToString() => FormattableString.Invariant($"{method}@{time:0.###}");
}
