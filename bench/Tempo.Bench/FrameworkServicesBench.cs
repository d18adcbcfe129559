using BenchmarkDotNet.Attributes;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Bench;

/// <summary>
/// The framework services on the per-frame road: the money text every label and price goes through,
/// the cached read a value display makes every frame, and a frame carrying many per-frame actions
/// against the same frame without them. "Allocated" is per operation.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FrameworkServicesBench
{
    [Params(0, 200)]
    public int routines;

    Scenario scenario;
    double money;

    [GlobalSetup]
    public void Setup()
    {
        scenario = new Scenario(frameTime: 1f / 60);
        scenario.Spawn<CoroutineActions>("Actions");
        CacheUtil.Set("money", 1234567.0);
        int ticks = 0;
        for (int i = 0; i < routines; i++) CoroutineActions.DoActionUntilConditionIsTrue(() => true, () => ticks++);
        scenario.Step(2);
    }

    [Benchmark(Description = "frame with per-frame actions")]
    public void Frame() => scenario.Step();

    [Benchmark(Description = "FormatK of a growing balance")]
    public string FormatK()
    {
        money = money * 1.37 + 17;
        if (money > 1e30) money = 1;
        return Utility.FormatK(money, "N0", 1000, 1000, false, true);
    }

    [Benchmark(Description = "cached 64-bit read")]
    public double CachedRead() => CacheUtil.Get("money", 0.0);
}
