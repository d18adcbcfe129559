using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Random directions, points and rotations drawn from the world's random generator.</summary>
public static class RandomSpace
{
    static Random R => World.Current?.random ?? Random.Shared;

    static float Signed() => (float)(R.NextDouble() * 2 - 1);

    /// <summary>A point inside the unit sphere, uniformly.</summary>
    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Signed(), Signed(), Signed());
            if (p.LengthSquared() <= 1) return p;
        }
    }

    /// <summary>A direction on the unit sphere, uniformly.</summary>
    public static Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float l = p.Length();
            if (l > 1e-4f) return p / l;
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion Rotation()
    {
        double u1 = R.NextDouble(), u2 = R.NextDouble() * 2 * Math.PI, u3 = R.NextDouble() * 2 * Math.PI;
        double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3))));
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RangeInclusive(int min, int max) => max <= min ? min : R.Next(min, max + 1);

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);
}
