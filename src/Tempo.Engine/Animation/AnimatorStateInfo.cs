namespace Tempo.Engine;

/// <summary>What an animator plays on a layer: the state's name, its length in seconds (at the
/// state's own speed) and its normalised time, which keeps counting past 1 (2.5 = halfway through
/// the third play of a loop; past 1 a non-looping state holds its end pose).</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    public readonly float length;
    public readonly float normalizedTime;
    public readonly float speed;
    public readonly bool loop;

    public AnimatorStateInfo(string name, float length, float normalizedTime, float speed, bool loop)
    {
        this.name = name; this.length = length; this.normalizedTime = normalizedTime; this.speed = speed; this.loop = loop;
    }

    public bool IsName(string stateName) => name == stateName;

    public override string ToString() => FormattableString.Invariant($"{name} {normalizedTime:0.###} of {length:0.###}s");
}
