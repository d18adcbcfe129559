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
/// viewpoint, unlit and without the engine. Both run unthrottled, in alternating rounds in the same
/// window (so a busy machine slows both alike); the figures are the medians of the rounds.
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
        for (int round = 0; round < Rounds && !window.shouldClose; round++)
        {
            showcase.Add(Measure(seconds, () => window.Frame()));
            bare.Add(Measure(seconds, () => BareFrame(camera, world)));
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

    static double Measure(double seconds, Action frame)
    {
        frame();  // settle (uploads, first-frame work) before the clock starts
        int frames = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) { frame(); frames++; }
        return frames / watch.Elapsed.TotalSeconds;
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
        foreach (var p in SandboxLayout.props) DrawProp(p.shape, p.position, p.turnY, p.scale, p.colour);
        var shuttle = world.FindObject("Shuttle");
        if (shuttle != null)
            DrawProp(PrimitiveType.Cube, shuttle.node.position, shuttle.node.eulerAngles.Y, SandboxLayout.shuttleSize, SandboxLayout.shuttleColour);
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

    static void DrawProp(PrimitiveType shape, Vector3 position, float turnY, Vector3 scale, string hex)
    {
        var colour = ToRaylib(hex);
        Rlgl.PushMatrix();
        var at = Mirror(position);
        Rlgl.Translatef(at.X, at.Y, at.Z);
        Rlgl.Rotatef(-turnY, 0, 1, 0);
        switch (shape)
        {
            case PrimitiveType.Cube: Raylib.DrawCube(Vector3.Zero, scale.X, scale.Y, scale.Z, colour); break;
            case PrimitiveType.Sphere: Raylib.DrawSphereEx(Vector3.Zero, scale.X / 2, 8, 24, colour); break;
            case PrimitiveType.Cylinder: Raylib.DrawCylinder(new Vector3(0, -scale.Y, 0), scale.X / 2, scale.X / 2, 2 * scale.Y, 24, colour); break;
            case PrimitiveType.Capsule:
                Raylib.DrawCapsule(new Vector3(0, -scale.Y / 2, 0), new Vector3(0, scale.Y / 2, 0), scale.X / 2, 24, 8, colour); break;
            case PrimitiveType.Plane: Raylib.DrawPlane(Vector3.Zero, new Vector2(10 * scale.X, 10 * scale.Z), colour); break;
        }
        Rlgl.PopMatrix();
    }
}
