using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tempo.Content;
using Tempo.Content.Sandbox;
using Tempo.Engine;
using Tempo.Engine.Desktop;
using RColor = Raylib_cs.Color;

namespace Tempo;

/// <summary>
/// How fast the window draws: the sandbox showcase through the engine (scene, user interface, the
/// world stepped each frame) against a bare Raylib loop drawing the same primitives from the same
/// viewpoint, unlit and without the engine: the engine's own primitive meshes, triangle for triangle,
/// so both draw the same tessellation. Both run unthrottled, in alternating quarter-second slices
/// in the same window (so a busy machine slows both alike); the figures are the medians of the rounds.
/// </summary>
public static class DrawBenchmark
{
    public const int Rounds = 5;

    public static int Run(World world, Options options, TextWriter stdout)
    {
        double seconds = options.seconds ?? CommandLine.DefaultBenchSeconds;
        using var window = new DesktopWindow(world, world.dataFolder);
        WindowLayers.AddTo(window);
        window.Open();
        window.SetTargetFps(0);
        world.input.SetScreenSize(window.width, window.height);
        world.LoadScene(Scenes.Sandbox);

        var showcase = new List<double>();
        var bare = new List<double>();
        var camera = BareCamera();
        window.Frame();  // settle (uploads, first-frame work) before the clock starts
        BareFrame(camera, world);
        for (int round = 0; round < Rounds && !window.shouldClose; round++)
        {
            var (s1, b1) = MeasureRound(seconds, () => window.Frame(), () => BareFrame(camera, world));
            showcase.Add(s1);
            bare.Add(b1);
        }
        string pictures = Path.Combine(world.dataFolder, "bench");
        SavePicture(Path.Combine(pictures, "showcase.png"), window.Frame(capture: true));
        SavePicture(Path.Combine(pictures, "bare.png"), BareFrame(camera, world, capture: true));
        if (bare.Count < Rounds)
        {
            stdout.WriteLine("Tempo: the draw benchmark was stopped: the window was closed");
            return Program.Failed;
        }

        double s = Median(showcase), b = Median(bare);
        double ratio = Median(showcase.Zip(bare, (x, y) => x / y).ToList());
        stdout.WriteLine(FormattableString.Invariant(
            $"Tempo draw benchmark at {window.width}x{window.height}, {Rounds} rounds of {seconds:0.#} s each (medians): showcase in the window {s:0} fps, bare Raylib loop with the same primitives {b:0} fps; the showcase runs at {ratio:0.00} of the bare loop's rate (median of the rounds' ratios); last frames of both in {pictures}"));
        return Program.Ok;
    }

    /// <summary>
    /// The frame rates of both loops over <paramref name="seconds"/> each, taken in alternating slices
    /// of <see cref="SliceSeconds"/>: on a shared machine the load drifts within seconds, and it should
    /// fall on both alike.
    /// </summary>
    static (double a, double b) MeasureRound(double seconds, Action a, Action b)
    {
        double timeA = 0, timeB = 0;
        int framesA = 0, framesB = 0;
        while (timeA < seconds || timeB < seconds)
        {
            timeA += Slice(a, ref framesA);
            timeB += Slice(b, ref framesB);
        }
        return (framesA / timeA, framesB / timeB);
    }

    const double SliceSeconds = 0.25;

    static double Slice(Action frame, ref int frames)
    {
        var watch = Stopwatch.StartNew();
        do { frame(); frames++; } while (watch.Elapsed.TotalSeconds < SliceSeconds);
        return watch.Elapsed.TotalSeconds;
    }

    static double Median(List<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    // The engine is left-handed (+Z forward), Raylib right-handed: mirror Z.
    static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    static Camera3D BareCamera() => new()
    {
        Position = Mirror(SandboxLayout.cameraPosition),
        Target = Mirror(SandboxLayout.cameraTarget),
        Up = Vector3.UnitY,
        FovY = SandboxLayout.fieldOfView,
        Projection = CameraProjection.Perspective,
    };

    static void SavePicture(string path, byte[] png)
    {
        try { new DiskFileSystem().WriteAllBytesAtomic(path, png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Benchmark picture {path} not written: {e.Message}"); }
    }

    static byte[] BareFrame(Camera3D camera, World world, bool capture = false)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(SandboxLayout.skyColour));
        Raylib.BeginMode3D(camera);
        foreach (var p in SandboxLayout.props) DrawProp(p.mesh, p.position, p.turnY, p.scale, p.colour);
        var shuttle = world.FindObject("Shuttle");
        if (shuttle != null)
            DrawProp(Primitives.Cube, shuttle.node.position, shuttle.node.eulerAngles.Y, SandboxLayout.shuttleSize, SandboxLayout.shuttleColour);
        Raylib.EndMode3D();
        byte[] png = capture ? ScreenCapture.CapturePng() : null;
        Raylib.EndDrawing();
        return png;
    }

    static RColor ToRaylib(string hex)
    {
        var c = Engine.Color.FromHex(hex);
        return new RColor((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255), (byte)255);
    }

    /// <summary>The mesh's triangles in one colour, as the window library draws its own shapes
    /// (vertices into its batch), mirrored into its right-handed space.</summary>
    static void DrawProp(Engine.Mesh mesh, Vector3 position, float turnY, Vector3 scale, string hex)
    {
        var colour = ToRaylib(hex);
        var v = mesh.vertices;
        var tris = mesh.triangles;
        Rlgl.PushMatrix();
        var at = Mirror(position);
        Rlgl.Translatef(at.X, at.Y, at.Z);
        Rlgl.Rotatef(-turnY, 0, 1, 0);
        Rlgl.Scalef(scale.X, scale.Y, scale.Z);
        Rlgl.CheckRenderBatchLimit(tris.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i < tris.Length; i++)
        {
            var p = v[tris[i]];
            Rlgl.Vertex3f(p.X, p.Y, -p.Z);
        }
        Rlgl.End();
        Rlgl.PopMatrix();
    }
}
