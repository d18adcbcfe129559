using System.Numerics;

namespace Tempo.Engine;

/// <summary>Angles between directions, projections onto planes and the rotation from one direction to another.</summary>
public static class Vectors
{
    const float Tiny = 1e-12f;

    /// <summary>The unsigned angle in degrees (0..180) between two directions; 0 when either has no length.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < Tiny) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f)) * Angles.Rad2Deg;
    }

    /// <summary>The angle in degrees (−180..180) from <paramref name="from"/> to <paramref name="to"/>,
    /// positive when the turn is clockwise looking along <paramref name="axis"/> (a positive turn about it).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0 ? -angle : angle;
    }

    /// <summary><paramref name="v"/> less its part along <paramref name="normal"/>.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n = normal.LengthSquared();
        return n < Tiny ? v : v - normal * (Vector3.Dot(v, normal) / n);
    }

    /// <summary>The smallest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Tiny || to.LengthSquared() < Tiny) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite directions: half a turn about any axis square to them.
            var axis = Vector3.Cross(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(dot));
    }
}
