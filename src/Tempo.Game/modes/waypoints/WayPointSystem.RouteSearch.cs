using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

public sealed partial class WayPointSystem
{
    /// <summary>
    /// The route search behind the table, over a snapshot of the graph (points by index, links as
    /// neighbour arrays in each point's link order, straight-line lengths).
    /// <para>
    /// From one point it finds the shortest route to every other: a breadth-first search over routes
    /// that keeps, for every point, the shortest length found so far and takes a route further only
    /// when it is strictly shorter than any found before. The route kept for a point is the last one
    /// to improve its length, so it is a shortest one, and of equally short routes the one the
    /// breadth-first order reaches first (links in each point's order). Lengths are summed from the
    /// start along the route. Searching once per start instead of once per pair gives the same routes,
    /// since routes through the target are never shorter than the target's own.
    /// </para>
    /// </summary>
    sealed class RouteSearch
    {
        public readonly List<WayPoint> points = new();
        /// <summary>The first <see cref="registered"/> points are the registered ones; the rest are
        /// points that links reach without their being registered (passed through, never a target).</summary>
        public readonly int registered;
        /// <summary>After <see cref="BuildFromPoint"/>: the second point (by index) of the route to each point, or -1.</summary>
        public int[] hop;

        readonly Dictionary<WayPoint, int> index = new();
        int[] firstNeighbour;
        int[] neighbour;
        float[] length;
        float[] best;
        bool[] reached;
        readonly List<(int point, float length, int hop)> queue = new();

        public RouteSearch(List<WayPoint> registeredPoints)
        {
            foreach (var p in registeredPoints) Index(p);
            registered = points.Count;
            var pairs = new List<(int, int, float)>();
            var start = new List<int>();
            for (int i = 0; i < points.Count; i++)
            {
                start.Add(pairs.Count);
                var from = points[i].node.position;
                foreach (var n in points[i].GetNeighborPoints())
                {
                    int j = Index(n);
                    pairs.Add((i, j, Vector3.Distance(from, n.node.position)));
                }
            }
            start.Add(pairs.Count);
            firstNeighbour = start.ToArray();
            neighbour = new int[pairs.Count];
            length = new float[pairs.Count];
            for (int k = 0; k < pairs.Count; k++) { neighbour[k] = pairs[k].Item2; length[k] = pairs[k].Item3; }
            hop = new int[points.Count];
            best = new float[points.Count];
            reached = new bool[points.Count];
        }

        int Index(WayPoint p)
        {
            if (!p.IsAlive()) return -1;
            if (index.TryGetValue(p, out int i)) return i;
            index[p] = points.Count;
            points.Add(p);
            return points.Count - 1;
        }

        public void BuildFromPoint(int from)
        {
            Array.Fill(hop, -1);
            Array.Clear(reached);
            queue.Clear();
            queue.Add((from, 0f, -1));
            for (int head = 0; head < queue.Count; head++)
            {
                var (u, du, hu) = queue[head];
                for (int k = firstNeighbour[u]; k < firstNeighbour[u + 1]; k++)
                {
                    int v = neighbour[k];
                    float d = du + length[k];
                    if (reached[v] && !(d < best[v])) continue;
                    reached[v] = true;
                    best[v] = d;
                    int h = hu < 0 ? v : hu;
                    hop[v] = h;
                    queue.Add((v, d, h));
                }
            }
        }
    }
}
