using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Bench;

/// <summary>
/// The move system carrying 1,000 requests a frame on 1,000 objects: 400 moves, 200 rotations,
/// 200 local moves and 200 paths. "Steady" asks again every frame for objects already on the move
/// (each request overwrites that object's record); "churn" asks for one-frame moves, so every record
/// ends, runs its end action and is asked for anew. One call is the requests plus one frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MoveSystemBench
{
    const int Objects = 1000;

    Scenario scenario;
    IndependedMoveSystem moves;
    Node[] targets;
    List<Node> path;
    Action onEnd;
    int frame, ended;

    [GlobalSetup]
    public void Setup()
    {
        scenario = new Scenario(frameTime: 1f / 60);
        moves = scenario.Spawn<IndependedMoveSystem>("Moves");
        targets = new Node[Objects];
        for (int i = 0; i < Objects; i++) targets[i] = scenario.Spawn("Mover " + i).node;
        path = new List<Node>();
        for (int i = 0; i < 4; i++)
        {
            var p = scenario.Spawn("Path " + i).node;
            p.position = new Vector3(i * 3, 0, (i % 2) * 3);
            path.Add(p);
        }
        onEnd = () => ended++;
        for (int i = 0; i < 4; i++) { Steady(); Churn(); }
    }

    void Ask(float duration)
    {
        frame++;
        var to = new Vector3(frame % 7, 0, frame % 5);
        var turn = Angles.Euler(0, frame % 360, 0);
        for (int i = 0; i < 400; i++) moves.Move(targets[i], to, duration, true, onEnd);
        for (int i = 400; i < 600; i++) moves.Rotate(targets[i], turn, duration, false, onEnd);
        for (int i = 600; i < 800; i++) moves.MoveLocal(targets[i], to, duration, false, onEnd);
        for (int i = 800; i < 1000; i++) moves.GoPath(targets[i], path, duration > 0.1f ? 2 : 1000, 10, false, true, onEnd);
        scenario.Step();
    }

    [Benchmark(Description = "1,000 requests and a frame, steady")]
    public void Steady() => Ask(0.5f);

    [Benchmark(Description = "1,000 requests and a frame, churn")]
    public void Churn() => Ask(0);
}
