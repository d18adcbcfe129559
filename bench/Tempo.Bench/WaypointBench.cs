using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Bench;

/// <summary>
/// The way-point graph: building the route table of a 200-point road grid (20 × 10, neighbours and
/// some diagonals linked, positions jittered so lengths differ), and building one route on request
/// across it, corner to corner, hop by hop. The table's cost includes its "Contains" line per pair.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class WaypointBench
{
    [Params(50, 200)]
    public int points;

    WayPointSystem system;
    PathFinder finder;
    readonly List<PathFindingPoint> route = new();

    [GlobalSetup]
    public void Setup()
    {
        var s = new Scenario();
        system = s.Spawn<WayPointSystem>();
        int columns = points / 10;
        var random = new Random(7);
        var grid = new WayPoint[columns, 10];
        for (int x = 0; x < columns; x++)
        for (int z = 0; z < 10; z++)
        {
            var o = s.Spawn($"P{x}_{z}");
            o.node.position = new Vector3(x * 2 + (float)random.NextDouble() - 0.5f, 0, z * 2 + (float)random.NextDouble() - 0.5f);
            o.Add<PathFindingPoint>();
            grid[x, z] = o.Add<WayPoint>();
        }
        for (int x = 0; x < columns; x++)
        for (int z = 0; z < 10; z++)
        {
            if (x + 1 < columns) system.AddLink(grid[x, z], grid[x + 1, z]).Build();
            if (z + 1 < 10) system.AddLink(grid[x, z], grid[x, z + 1]).Build();
            if (x + 1 < columns && z + 1 < 10 && (x + z) % 3 == 0) system.AddLink(grid[x, z], grid[x + 1, z + 1]).Build();
        }
        finder = s.Spawn<PathFinder>();
        finder.InitPathPointsFromWaypointSystem();
        route.Capacity = points;
    }

    [Benchmark(Description = "route table")]
    public int RouteTable()
    {
        system.BuildPath();
        return system.pathMap.Count;
    }

    [Benchmark(Description = "route on request, corner to corner")]
    public int RouteOnRequest()
    {
        route.Clear();
        finder.BuildPath(finder.points[0], finder.points[^1], route);
        return route.Count;
    }
}
