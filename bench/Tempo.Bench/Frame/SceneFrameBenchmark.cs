using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// One frame of a scene of 1,000 objects, each with a behaviour that moves its node every frame and
/// two routines: one resuming every frame, one waiting on seconds. Warmed up before measuring, so the
/// memory column shows what a steady frame allocates.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmark
{
    [Params(1000)]
    public int objects;

    World world;
    const float FrameTime = 1f / 60f;

    [GlobalSetup]
    public void SetUp()
    {
        world = new World();
        // Groups of ten: a parent and nine children, as real scenes nest.
        Node group = null;
        for (int i = 0; i < objects; i++)
        {
            var o = world.Spawn("Object " + i, i % 10 == 0 ? null : group);
            if (i % 10 == 0) group = o.node;
            o.Add<Spinner>().speed = 10 + i % 7;
        }
        for (int i = 0; i < 600; i++) world.Step(FrameTime);

        var spinners = world.FindAll<Spinner>();
        if (spinners.Count != objects || spinners.Exists(s => s.ticks < 600 || s.beats < 40))
            throw new InvalidOperationException("The scene did not run as built: the figures would measure nothing.");
    }

    [Benchmark]
    public void Frame() => world.Step(FrameTime);

    public sealed class Spinner : Behaviour
    {
        public float speed;
        public int ticks, beats;
        readonly WaitSeconds beat = new(0.25f);

        protected override void OnFirstFrame()
        {
            StartRoutine(EveryFrame());
            StartRoutine(Beat());
        }

        protected override void OnFrame()
        {
            node.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * frameTime * (MathF.PI / 180f));
            node.localPosition += new Vector3(0, MathF.Sin(gameTime) * frameTime, 0);
        }

        IEnumerator EveryFrame()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator Beat()
        {
            while (true)
            {
                beats++;
                yield return beat;
            }
        }
    }
}
