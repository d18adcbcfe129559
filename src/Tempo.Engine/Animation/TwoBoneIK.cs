using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Reaches a limb of two bones (upper → lower → end: shoulder, elbow, hand) for a target by turning the
/// upper and the lower bone, keeping both lengths. The limb bends in the plane through its root, the
/// target and a hint point (by default where the middle joint already is, so an elbow bends the way it
/// bent); a target out of reach gets the limb stretched straight toward it.
/// </summary>
public static class TwoBoneIK
{
    const float Tiny = 1e-6f;

    /// <summary>
    /// Where the middle joint and the end go for root <paramref name="a"/>, middle <paramref name="b"/>
    /// and end <paramref name="c"/> reaching for <paramref name="target"/>, bending toward
    /// <paramref name="hint"/>. False (and the joints where they are) when a bone has no length or the
    /// target sits on the root.
    /// </summary>
    public static bool Solve(Vector3 a, Vector3 b, Vector3 c, Vector3 target, Vector3 hint, out Vector3 middle, out Vector3 end)
    {
        middle = b;
        end = c;
        float upper = Vector3.Distance(a, b), lower = Vector3.Distance(b, c);
        var toTarget = target - a;
        float reach = toTarget.Length();
        if (upper < Tiny || lower < Tiny || reach < Tiny) return false;
        var along = toTarget / reach;
        float d = Math.Clamp(reach, MathF.Abs(upper - lower) + Tiny, upper + lower);

        // The bend: the hint's direction square to the line from the root to the target.
        var bend = Vectors.ProjectOnPlane(hint - a, along);
        if (bend.LengthSquared() < Tiny) bend = Vectors.ProjectOnPlane(b - a, along);
        if (bend.LengthSquared() < Tiny) bend = Vector3.Cross(along, MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        bend = Vector3.Normalize(bend);

        float cos = Math.Clamp((upper * upper + d * d - lower * lower) / (2 * upper * d), -1f, 1f);
        float sin = MathF.Sqrt(1 - cos * cos);
        middle = a + (along * cos + bend * sin) * upper;
        end = a + along * d;
        return true;
    }

    /// <summary>
    /// Turns <paramref name="upperBone"/> and <paramref name="lowerBone"/> so that <paramref name="endBone"/>
    /// moves toward <paramref name="target"/> by <paramref name="weight"/> (0 leaves it, 1 reaches it).
    /// The end bone's own rotation follows its parent's turn.
    /// </summary>
    public static void Reach(Node upperBone, Node lowerBone, Node endBone, Vector3 target, float weight, Vector3? hint = null)
    {
        if (upperBone == null || lowerBone == null || endBone == null) return;
        weight = Maths.Clamp01(weight);
        if (weight <= 0) return;
        Vector3 a = upperBone.position, b = lowerBone.position, c = endBone.position;
        var goal = Vector3.Lerp(c, target, weight);
        if (!Solve(a, b, c, goal, hint ?? b, out var middle, out var end)) return;
        upperBone.rotation = Quaternion.Normalize(Vectors.FromToRotation(b - a, middle - a) * upperBone.rotation);
        var c2 = endBone.position;
        var m2 = lowerBone.position;
        lowerBone.rotation = Quaternion.Normalize(Vectors.FromToRotation(c2 - m2, end - m2) * lowerBone.rotation);
    }
}
