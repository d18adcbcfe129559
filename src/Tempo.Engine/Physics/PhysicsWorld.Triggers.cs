using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tempo.Engine;

public sealed partial class PhysicsWorld
{
    readonly struct Pair : IEquatable<Pair>
    {
        public readonly Collider a, b;
        /// <summary>
        /// The lower id goes first, so ids (7, 3) and (3, 7) both give a = 3, b = 7 and count as
        /// one pair.
        /// </summary>
        public Pair(Collider x, Collider y) { if (x._id <= y._id) { a = x; b = y; } else { a = y; b = x; } }
        public bool Equals(Pair o) => ReferenceEquals(a, o.a) && ReferenceEquals(b, o.b);
        public override bool Equals(object o) => o is Pair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(a._id, b._id);
    }

    // Made at a size a level's contacts fit in, so the first contacts of a new world allocate nothing.
    const int PairRoom = 64;
    sealed class PairOrder : IComparer<Pair>
    {
        public static readonly PairOrder Instance = new();
        // Sorting through an IComparer makes a delegate of its Compare at every sort; this one is made once.
        public static readonly Comparison<Pair> Comparison = Instance.Compare;
        public int Compare(Pair x, Pair y)
        {
            int k = x.a._id.CompareTo(y.a._id);
            return k != 0 ? k : x.b._id.CompareTo(y.b._id);
        }
    }

    List<Pair> touching = new(PairRoom), lastTouching = new(PairRoom);
    HashSet<Pair> touchingSet = new(PairRoom), lastTouchingSet = new(PairRoom);
    readonly List<IDynamicTreeProxy> candidates = new(PairRoom);

    /// <summary>How many trigger pairs overlap after the last step.</summary>
    public int triggerPairCount => touching.Count;

    /// <summary>Whether the two colliders were found overlapping (one of them a trigger) at the last step.</summary>
    public bool AreTouching(Collider x, Collider y) => x != null && y != null && x != y && touchingSet.Contains(new Pair(x, y));

    void UpdateTriggers()
    {
        (lastTouching, touching) = (touching, lastTouching);
        (lastTouchingSet, touchingSet) = (touchingSet, lastTouchingSet);
        touching.Clear();
        touchingSet.Clear();

        var tree = jitter.DynamicTree;
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.isTrigger || t._shapes.Count == 0) continue;
            candidates.Clear();
            if (t is MeshCollider)
            {
                var box = BoundsOf(t);
                tree.Query(candidates, box);
            }
            else
            {
                for (int s = 0; s < t._shapes.Count; s++)
                {
                    var box = t._shapes[s].WorldBoundingBox;
                    tree.Query(candidates, box);
                }
            }
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape shape || !owners.TryGetValue(shape, out var other)) continue;
                if (other == t || other.sceneObject == t.sceneObject) continue;
                if (t._owner == null ? other._owner == null : other._owner == t._owner) continue;
                var pair = new Pair(t, other);
                if (touchingSet.Contains(pair)) continue;
                if (!Overlap(t, other)) continue;
                touchingSet.Add(pair);
                touching.Add(pair);
            }
        }
        candidates.Clear();
        // In the colliders' order, not the broad phase's (which changes as it tidies itself): pairs
        // that start or stop touching in the same step are told in the same order however the
        // simulation got there.
        if (touching.Count > 1) touching.Sort(PairOrder.Comparison);

        for (int i = 0; i < touching.Count; i++)
        {
            var p = touching[i];
            if (lastTouchingSet.Contains(p)) continue;
            Tell(p.a, p.b, entered: true);
            Tell(p.b, p.a, entered: true);
        }
        for (int i = 0; i < lastTouching.Count; i++)
        {
            var p = lastTouching[i];
            if (touchingSet.Contains(p)) continue;
            Tell(p.a, p.b, entered: false);
            Tell(p.b, p.a, entered: false);
        }
    }

    static JBoundingBox BoundsOf(Collider c) => Collider.ExactBounds(c._shapes);

    static bool Overlap(Collider x, Collider y)
    {
        if (x._shapes.Count == 0 || y._shapes.Count == 0) return false;
        // With a mesh on either side only the merged boxes count, so a collider in a hollow of the
        // mesh still overlaps it.
        if (x is MeshCollider || y is MeshCollider)
        {
            var bx = BoundsOf(x);
            var by = BoundsOf(y);
            return !JBoundingBox.Disjoint(bx, by);
        }
        for (int i = 0; i < x._shapes.Count; i++)
        {
            var sa = x._shapes[i];
            var ba = sa.WorldBoundingBox;
            var ra = sa.RigidBody;
            var oa = ra.Orientation; var pa = ra.Position;
            for (int j = 0; j < y._shapes.Count; j++)
            {
                var sb = y._shapes[j];
                var bb = sb.WorldBoundingBox;
                // Disjoint boxes settle the question cheaply; overlapping ones prove nothing yet,
                // so the narrow phase decides.
                if (JBoundingBox.Disjoint(ba, bb)) continue;
                var rb = sb.RigidBody;
                var ob = rb.Orientation; var pb = rb.Position;
                if (NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb)) return true;
            }
        }
        return false;
    }

    /// <summary>Sends "entered" or "left" about <paramref name="other"/> to the behaviours of <paramref name="self"/>'s object, and of its body's object when that is another one.</summary>
    static void Tell(Collider self, Collider other, bool entered)
    {
        var so = self.sceneObject;
        TellObject(so, other, entered);
        var bodyObject = self._owner?.sceneObject;
        if (bodyObject != null && bodyObject != so) TellObject(bodyObject, other, entered);
    }

    static void TellObject(SceneObject so, Collider other, bool entered)
    {
        if (so._destroyed) return;
        ref var comps = ref so._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                if (entered) b.OnTriggerEntered(other);
                else b.OnTriggerLeft(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.{(entered ? "OnTriggerEntered" : "OnTriggerLeft")} on '{so.name}'");
            }
        }
    }
}
