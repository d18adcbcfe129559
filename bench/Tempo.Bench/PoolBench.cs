using BenchmarkDotNet.Attributes;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Bench;

/// <summary>
/// The object pool's round trip on a coin (a mesh, a collider-free spinning behaviour and a child):
/// take one out and hand it back, and the same for a batch of 20 with a frame in between (the
/// objects join and leave the frame's lists). The queue is warm: no copy is made.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PoolBench
{
    Scenario scenario;
    readonly SceneObject[] batch = new SceneObject[20];

    sealed class Spin : Behaviour
    {
        public float speed = 90;
        protected override void OnFrame() => node.Rotate(new System.Numerics.Vector3(0, speed * frameTime, 0));
    }

    [GlobalSetup]
    public void Setup()
    {
        scenario = new Scenario(frameTime: 1f / 60);
        var coin = new SceneObject("Coin");
        coin.Add<MeshRenderer>().mesh = Primitives.Cylinder;
        coin.Add<Spin>();
        new SceneObject("Shine").node.SetParent(coin.node);
        PoolModule.RegisterPrefab(coin);
        for (int i = 0; i < batch.Length; i++) batch[i] = PoolModule.Get("Coin");
        scenario.Step();
        for (int i = 0; i < batch.Length; i++) PoolModule.Pool(batch[i]);
        scenario.Step();
        for (int i = 0; i < 4; i++) { GetAndReturn(); BatchWithFrame(); }
    }

    [Benchmark(Description = "Get and Pool of one coin")]
    public void GetAndReturn() => PoolModule.Pool(PoolModule.Get("Coin"));

    [Benchmark(Description = "20 coins out, a frame, 20 back")]
    public void BatchWithFrame()
    {
        for (int i = 0; i < batch.Length; i++) batch[i] = PoolModule.Get("Coin");
        scenario.Step();
        for (int i = 0; i < batch.Length; i++) PoolModule.Pool(batch[i]);
    }
}
