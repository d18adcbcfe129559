/*
 * Times the physics simulation alone, by calling Simulate directly rather than stepping the whole
 * world. Setup builds the scene and runs Step 100 times as a warm-up, so measuring starts with the
 * crates already disturbed. Each Step places the movers from a running counter, then simulates one
 * fixed step, so the sweep carries on across calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// One physics step of a level-sized scene: a ground, a pile of dynamic crates, kinematic movers
/// sweeping through them (so nothing sleeps) and trigger volumes they pass. Allocation per step
/// should stay at zero.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PhysicsStepBench
{
    [Params(40, 160)]
    public int crates;

    World world;
    PhysicsWorld physics;
    readonly List<Node> movers = new();
    int step;

    sealed class Counter : Behaviour
    {
        public int contacts;
        protected override void OnTriggerEntered(Collider other) => contacts++;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var ground = world.Spawn("Ground");
        // The box is 1 high, so its top face lies at y = 0.
        ground.node.position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().size = new Vector3(60, 1, 60);

        for (int i = 0; i < crates; i++)
        {
            var c = world.Spawn("Crate" + i);
            // An 8 by 8 grid per layer, 1.5 apart: crate 70 gets x = 6 * 1.5 - 6 = 3, y = 0.5 +
            // 1.1 = 1.6 and z = -6.
            c.node.position = new Vector3((i % 8) * 1.5f - 6, 0.5f + (i / 64) * 1.1f, ((i / 8) % 8) * 1.5f - 6);
            if (i % 3 == 0) c.Add<SphereCollider>().radius = 0.5f;
            else if (i % 3 == 1) c.Add<BoxCollider>();
            else { var k = c.Add<CapsuleCollider>(); k.radius = 0.4f; k.height = 1.2f; }
            c.Add<PhysicsBody>();
        }

        for (int i = 0; i < 6; i++)
        {
            var m = world.Spawn("Mover" + i);
            m.node.position = new Vector3(-10, 0.6f, i * 2.5f - 6);
            m.Add<BoxCollider>().size = new Vector3(1, 1.2f, 1);
            m.Add<PhysicsBody>().isKinematic = true;
            m.Add<Counter>();
            movers.Add(m.node);
        }

        for (int i = 0; i < 8; i++)
        {
            var t = world.Spawn("Zone" + i);
            // Centres are 3 apart and boxes 2 wide, so a sweeping mover leaves one zone before it
            // reaches the next.
            t.node.position = new Vector3(i * 3 - 10, 1, 0);
            var b = t.Add<BoxCollider>();
            b.size = new Vector3(2, 2, 20);
            b.isTrigger = true;
        }

        physics = PhysicsWorld.Of(world);
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => physics.Dispose();

    [Benchmark]
    public void Step()
    {
        step++;
        // Swings between -10 and 10, with a full cycle in about 628 steps (2π / 0.01).
        float x = MathF.Sin(step * 0.01f) * 10f;
        for (int i = 0; i < movers.Count; i++)
        {
            var p = movers[i].localPosition;
            // Only x changes; keeping z leaves each mover in its own lane.
            movers[i].localPosition = new Vector3(x, p.Y, p.Z);
        }
        physics.Simulate(Clock.PhysicsStep);
    }
}
