/*
 * Times a scene frame in which half the objects play clips directly and half run a two-state
 * controller. Setup builds the two clips and the controller once, shares them among all the
 * objects, and steps the scene until it is warm. Frame then flips a flag on some animators once
 * every 60 calls and steps the scene once. With zero objects the same call gives the cost of an
 * empty frame to compare against.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// One frame of a level's worth of animation: looping clips with position, rotation, scale and
/// material curves on children, and animators cross-fading between states. "Allocated" is per frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AnimationBench
{
    [Params(0, 100)]
    public int objects;

    [Params(true, false)]
    public bool events;

    sealed class Footsteps : Behaviour
    {
        /// <summary>
        /// Raised by Step, whose name the walk clip's event gives as a string, so the two must be
        /// renamed together.
        /// </summary>
        public int steps;
        public void Step() => steps++;
    }

    Scenario scenario;
    Animator[] animators;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        scenario = new Scenario(frameTime: 1f / 60);
        var walk = new AnimationClip("Walk", WrapMode.Loop)
            .Position("Body", (0, Vector3.Zero), (0.5f, new Vector3(0, 0.2f, 0)), (1, Vector3.Zero))
            .Rotation("Body/Arm", (0, Vector3.Zero), (0.5f, new Vector3(40, 0, 0)), (1, Vector3.Zero))
            .Scale("Body", (0, Vector3.One), (1, new Vector3(1.1f, 1, 1.1f)))
            .MaterialColor("Body", "_Color", (0, Color.white), (1, Color.red));
        if (events) walk.Event(0.5f, "Step");
        var run = new AnimationClip("Run", WrapMode.Loop)
            .Position("Body", (0, Vector3.Zero), (0.25f, new Vector3(0, 0.4f, 0)), (0.5f, Vector3.Zero))
            .Rotation("Body/Arm", (0, Vector3.Zero), (0.25f, new Vector3(80, 0, 0)), (0.5f, Vector3.Zero));
        var controller = new AnimatorController("Walker")
            .State("Walk", walk)
            .State("Run", run)
            .Bool("IsRunning");
        controller.Transition("Walk", "Run").If("IsRunning").Fade(0.2f);
        controller.Transition("Run", "Walk").IfNot("IsRunning").Fade(0.2f);

        var shared = new Material("Skin");
        // Only odd slots are filled; even objects get a ClipPlayer instead and leave null here.
        animators = new Animator[objects];
        for (int i = 0; i < objects; i++)
        {
            var root = scenario.Spawn("Walker" + i);
            // The names "Body" and, below it, "Arm" must match the clips' curve paths "Body" and
            // "Body/Arm".
            var body = scenario.Spawn("Body", root.node);
            body.Add<MeshRenderer>().sharedMaterial = shared;
            scenario.Spawn("Arm", body.node);
            if (i % 2 == 0)
            {
                root.Add<Footsteps>();
                var player = root.Add<ClipPlayer>();
                player.Add(walk).Add(run);
                player.clip = walk;
                player.Play();
            }
            else
            {
                animators[i] = root.Add<Animator>();
                animators[i].controller = controller;
            }
        }
        scenario.Step(120);
    }

    [Benchmark]
    public void Frame()
    {
        // Every second a third of the animators change their minds, so fades are always running.
        if (++frame % 60 == 0)
        {
            // Call 60 gives 1 % 2, so run; call 120 gives 2 % 2, so walk again.
            bool run = frame / 60 % 2 == 1;
            // Stepping by 3 from 1 also lands on even slots (1, 4, 7, 10), hence the null check;
            // 1, 7, 13 are switched.
            for (int i = 1; i < animators.Length; i += 3) animators[i]?.SetBool("IsRunning", run);
        }
        scenario.Step();
    }
}
