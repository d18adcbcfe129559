using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Lines drawn in the scene for development: each shows for a number of seconds of game time
/// (0: one frame) and then goes. The desktop renderer draws them over the scene from the main
/// camera; headless runs keep the list so tests can read it.
/// </summary>
public static class DevelopmentLines
{
    public struct Line
    {
        public Vector3 from, to;
        public Color color;
        /// <summary>Game time at which the line goes.</summary>
        public double until;
    }

    /// <summary>Shows a line from <paramref name="from"/> to <paramref name="to"/> for <paramref name="seconds"/> of game time.</summary>
    public static void Add(Vector3 from, Vector3 to, Color color, float seconds = 0f)
    {
        var w = World.Current;
        if (w == null) return;
        var d = SceneDrawing.Of(w);
        d.lines.Add(new Line { from = from, to = to, color = color, until = w.clock.gameTime + Math.Max(0f, seconds) });
    }

    /// <summary>A line from <paramref name="origin"/> along <paramref name="direction"/> (its length included).</summary>
    public static void Ray(Vector3 origin, Vector3 direction, Color color, float seconds = 0f) => Add(origin, origin + direction, color, seconds);

    /// <summary>The lines showing in the current world.</summary>
    public static IReadOnlyList<Line> current => (IReadOnlyList<Line>)World.Current?.GetSystem<SceneDrawing>()?.lines ?? Array.Empty<Line>();
}
