using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Rotation arithmetic to try out from the inspector: a rotation taken from an object's
/// forward direction, combined with another object's rotation or applied to its position.</summary>
public sealed class FromToRot : Behaviour
{
    public Node fromRotation, addToRotation;
    public Quaternion quat = Quaternion.Identity;
    public bool isSwap, isInverseFirst, isInverseSecond;

    /// <summary><see cref="quat"/> = the rotation turning the world's forward onto <see cref="fromRotation"/>'s.</summary>
    [AuthoringOperation("Setup quaternion")]
    public void SetupQuaternion()
    {
        if (!Has(fromRotation, nameof(fromRotation))) return;
        quat = Vectors.FromToRotation(Vector3.UnitZ, fromRotation.forward);
    }

    /// <summary>(a, b) = (one, two), swapped with <see cref="isSwap"/>; a inverted with
    /// <see cref="isInverseFirst"/>; a × b, or a × inverse(b) with <see cref="isInverseSecond"/>.</summary>
    public Quaternion GetQ(Quaternion one, Quaternion two)
    {
        var (a, b) = isSwap ? (two, one) : (one, two);
        if (isInverseFirst) a = Quaternion.Inverse(a);
        return isInverseSecond ? a * Quaternion.Inverse(b) : a * b;
    }

    /// <summary><paramref name="q"/>, or its inverse with <see cref="isInverseFirst"/>.</summary>
    public Quaternion GetQ(Quaternion q) => isInverseFirst ? Quaternion.Inverse(q) : q;

    [AuthoringOperation("Apply quaternion")]
    public void ApplyQuaternion()
    {
        if (!Has(addToRotation, nameof(addToRotation))) return;
        addToRotation.rotation = addToRotation.rotation * GetQ(addToRotation.rotation, quat);
    }

    [AuthoringOperation("Apply to vector")]
    public void ApplyToVector()
    {
        if (!Has(addToRotation, nameof(addToRotation))) return;
        addToRotation.position = Vector3.Transform(addToRotation.position, GetQ(quat));
    }

    bool Has(Node n, string field)
    {
        if (n.IsAlive()) return true;
        Log.Error($"FromToRot on '{name}': {field} is not set.");
        return false;
    }
}
