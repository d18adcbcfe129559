using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tempo.Engine;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> rayCandidates = new(PairRoom);
    readonly List<RayHit> scratchHits = new(PairRoom);

    /// <summary>
    /// The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>; trigger colliders count unless <paramref name="hitTriggers"/> is false. A ray that
    /// starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycast, bool hitTriggers = true)
    {
        scratchHits.Clear();
        Cast(ray, maxDistance, layerMask, hitTriggers, scratchHits);
        hit = default;
        if (scratchHits.Count == 0) return false;
        hit = scratchHits[0];
        for (int i = 1; i < scratchHits.Count; i++) if (NearestFirst.Instance.Compare(scratchHits[i], hit) < 0) hit = scratchHits[i];
        scratchHits.Clear();
        return true;
    }

    /// <summary>Every collider along the ray (one hit each, its nearest), nearest first, added to <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycast, bool hitTriggers = true)
    {
        if (results == null) throw new ArgumentNullException(nameof(results));
        int start = results.Count;
        Cast(ray, maxDistance, layerMask, hitTriggers, results);
        int n = results.Count - start;
        if (n > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results).Slice(start, n).Sort(NearestFirst.Comparison);
        return n;
    }

    public RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycast, bool hitTriggers = true)
    {
        var list = new List<RayHit>();
        RaycastAll(ray, list, maxDistance, layerMask, hitTriggers);
        return list.ToArray();
    }

    void Cast(Ray ray, float maxDistance, int layerMask, bool hitTriggers, List<RayHit> into)
    {
        Refresh();
        // Written as a negation so that NaN is turned away along with zero and negative distances.
        if (!(maxDistance > 0)) return;
        var dir = ray.direction;
        // A direction shorter than 1e-6 ends the cast with no hits. Below this point dir has unit
        // length, which makes lambda and t distances in world units.
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        var origin = ray.origin.ToJitter();
        var jdir = dir.ToJitter();

        rayCandidates.Clear();
        jitter.DynamicTree.Query(rayCandidates, origin, jdir);
        // Marks where this call's hits begin, so the one-hit-per-collider search below leaves the
        // caller's earlier entries alone.
        int first = into.Count;
        for (int i = 0; i < rayCandidates.Count; i++)
        {
            if (rayCandidates[i] is not RigidBodyShape shape || !owners.TryGetValue(shape, out var c)) continue;
            if (c.isTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << (c.sceneObject.layer & 31))) == 0) continue;

            // Mesh triangles take their own test, which drops back faces and finds the texture
            // coordinate; other shapes, a mesh's convex hull included, report triangle -1.
            RayHit hit;
            if (shape is TriangleShape tri && c is MeshCollider mc)
            {
                if (!CastTriangle(mc, tri, ray.origin, dir, out hit)) continue;
            }
            else
            {
                if (!shape.RayCast(origin, jdir, out var normal, out var lambda)) continue;
                if (normal.LengthSquared() < 1e-12f) continue; // the ray starts inside
                hit = new RayHit { distance = lambda, normal = Vector3.Normalize(normal.ToNumerics()), triangleIndex = -1 };
            }
            // The tree query takes no length, so the distance limit is applied here, to the exact
            // hit.
            if (hit.distance > maxDistance || hit.distance < 0) continue;
            hit.collider = c;
            hit.body = c._owner;
            hit.point = ray.origin + dir * hit.distance;

            // One hit per collider: keep its nearest.
            int same = -1;
            // A collider can own many shapes, such as one per mesh triangle: hits at 5 and then 3
            // on the same collider leave a single entry at 3.
            for (int k = first; k < into.Count; k++) if (into[k].collider == c) { same = k; break; }
            if (same < 0) into.Add(hit);
            else if (hit.distance < into[same].distance) into[same] = hit;
        }
        rayCandidates.Clear();
    }

    /// <summary>Front faces only, as the mesh's winding gives them (clockwise seen from the front).</summary>
    static bool CastTriangle(MeshCollider mc, TriangleShape tri, Vector3 origin, Vector3 dir, out RayHit hit)
    {
        hit = default;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToNumerics(), b = jb.ToNumerics(), c = jc.ToNumerics();
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        if (Vector3.Dot(n, dir) >= 0) return false;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        // u and v are the weights of b and c, leaving 1 - u - v for a. So u = 0.25, v = 0.5 lies
        // inside, while u = 0.7, v = 0.5 sums to 1.2 and misses.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0 || u + v > 1) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0) return false;
        hit.distance = t;
        hit.normal = Vector3.Normalize(n);
        // tri.Index counts simulation triangles, which leave out degenerate ones, so both calls
        // map it back to the mesh's own numbering.
        hit.textureCoordinate = mc.TextureCoordinate(tri.Index, u, v);
        hit.triangleIndex = mc.MeshTriangleIndex(tri.Index);
        return true;
    }
}

sealed class NearestFirst : IComparer<RayHit>
{
    public static readonly NearestFirst Instance = new();
    // Sorting through an IComparer makes a delegate of its Compare at every sort; this one is made once.
    public static readonly Comparison<RayHit> Comparison = Instance.Compare;
    // Equal distances in the colliders' order, not the broad phase's.
    public int Compare(RayHit x, RayHit y)
    {
        int k = x.distance.CompareTo(y.distance);
        return k != 0 ? k : (x.collider?._id ?? 0).CompareTo(y.collider?._id ?? 0);
    }
}
