using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// One frame of particle simulation: looping systems with a rate, bursts, gravity and a child
/// system each, kept at their working size. "Allocated" is per frame and should read zero.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ParticleBench
{
    [Params(1, 20)]
    public int systems;

    Scenario scenario;

    [GlobalSetup]
    public void Setup()
    {
        scenario = new Scenario(frameTime: 1f / 60);
        for (int i = 0; i < systems; i++)
        {
            var o = scenario.Spawn("Smoke" + i);
            o.node.position = new Vector3(i, 0, 0);
            var ps = o.Add<ParticleSystem>();
            ps.rateOverTime = 200;
            ps.startLifetime = new ParticleRange(0.5f, 1.5f);
            ps.gravityModifier = 0.3f;
            ps.bursts.Add(new ParticleBurst(0.1f, 50, cycles: 3, interval: 0.2f));
            var child = scenario.Spawn("Sparks", o.node).Add<ParticleSystem>();
            child.rateOverTime = 50;
            child.shape = ParticleShape.Sphere;
        }
        // Run until every buffer has grown to what the systems need.
        scenario.StepSeconds(6f);
    }

    [Benchmark]
    public void Frame() => scenario.Step();
}
