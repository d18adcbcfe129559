/*
 * Supplies WaypointScene.Build with constant data: points become objects at (x, 0, z), while links
 * and the first route refer to them by name, so a name must be unique and spelled the same in all
 * three.
 */
using System.Numerics;

namespace Tempo.Content.Waypoints;

/// <summary>Where the demo's way points stand and how they are linked.</summary>
public static class WaypointLayout
{
    public static readonly (string name, float x, float z)[] points =
    {
        ("A", -3.0f, 6.2f), ("B", 0.2f, 6.8f), ("C", 3.2f, 6.0f),
        ("D", -3.3f, 3.2f), ("E", -0.6f, 3.7f), ("F", 2.2f, 3.3f),
        ("G", -2.1f, 0.6f), ("H", 1.0f, 0.9f), ("I", 3.4f, 0.1f),
        ("J", -3.4f, -2.0f), ("K", -0.5f, -2.4f), ("L", 2.6f, -2.6f),
        ("M", -1.7f, -5.0f), ("N", 1.6f, -5.1f),
    };

    /// <summary>Pairs of point names, and whether the link starts built.</summary>
    public static readonly (string a, string b, bool built)[] links =
    {
        ("A", "B", true), ("B", "C", true), ("A", "D", true), ("B", "E", false), ("C", "F", true),
        ("D", "E", true), ("E", "F", false), ("D", "G", true), ("E", "H", true), ("F", "H", true),
        ("F", "I", true), ("G", "H", false), ("H", "I", true), ("G", "J", true), ("H", "K", false),
        ("I", "L", true), ("J", "K", true), ("K", "L", false), ("J", "M", false), ("K", "M", true),
        ("K", "N", true), ("L", "N", true),
    };

    /// <summary>
    /// Both must be names found in points. Over built links alone the route with the fewest steps
    /// is B-A-D-G-J-K, five links; with unbuilt ones allowed, B-E-H-K needs three.
    /// </summary>
    public const string FirstFrom = "B", FirstTo = "K";

    public static readonly Vector3 cameraPosition = new(0, 14.5f, -9.5f);
    public static readonly Vector3 cameraTarget = new(0, 0, 0.6f);
    public const float fieldOfView = 55f;
}
