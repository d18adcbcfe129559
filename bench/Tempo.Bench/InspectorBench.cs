using BenchmarkDotNet.Attributes;
using Tempo.Content;
using Tempo.Engine;
using Tempo.Engine.Desktop.Inspector;

namespace Tempo.Bench;

/// <summary>
/// The developer inspector's share of a frame, without drawing it: open over the framework tools
/// scene with "Anchor helper" selected (seven operation buttons, a list, a reference, a vector), and
/// closed over a playing scene (what every window run pays). "Allocated" is per frame.
/// </summary>
[MemoryDiagnoser]
public class InspectorBench
{
    World world;
    Inspector open, closed;
    readonly ToolInput input = new() { mouse = new System.Numerics.Vector2(530, 10) };

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        Scenes.RegisterAll(world);
        world.isAuthoring = true;
        world.LoadScene(Scenes.FrameworkTools);
        open = new Inspector(world, new ImGuiHost());
        open.Open();
        open.SelectAndReveal(world.FindObject("Anchor helper", includeInactive: true));
        closed = new Inspector(world, new ImGuiHost());
        for (int i = 0; i < 10; i++) OpenFrame();
    }

    [Benchmark]
    public bool OpenFrame()
    {
        world.isAuthoring = true;
        open.Update(input, 540, 960, 1f / 60);
        return open.Build(out _);
    }

    [Benchmark]
    public bool ClosedFrame()
    {
        world.isAuthoring = false;
        closed.Update(input, 540, 960, 1f / 60);
        return closed.Build(out _);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        open.Dispose();
        closed.Dispose();
    }
}
