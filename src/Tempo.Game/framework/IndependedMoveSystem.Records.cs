using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

public sealed partial class IndependedMoveSystem
{
    /// <summary>What one request does with its record in a frame.</summary>
    internal enum Outcome { Keep, Drop, Finish }

    /// <summary>One request of the system: the object it moves and what runs when it is done.</summary>
    public abstract class MoveRequest
    {
        public Node target;
        public Action actionOnEnd;

        internal abstract Outcome Step(IndependedMoveSystem system, float dt);
    }

    /// <summary>The common part of the four timed kinds: a duration, the time spent and the smoothing.</summary>
    public abstract class TimedRequest : MoveRequest
    {
        public float duration;
        public float elapsed;
        public bool isSmooth;

        internal sealed override Outcome Step(IndependedMoveSystem system, float dt)
        {
            if (!target.IsAlive()) return Outcome.Drop;
            if (duration <= elapsed) return Outcome.Finish;
            elapsed += dt;
            float t = Maths.Clamp01(elapsed / duration);
            if (isSmooth) t = system.Smooth(t);
            Apply(Maths.Clamp01(t));
            return Outcome.Keep;
        }

        protected abstract void Apply(float t);
    }

    public sealed class MoveData : TimedRequest
    {
        public Vector3 start, end;
        protected override void Apply(float t) => target.position = start + (end - start) * t;
    }

    public sealed class LocalMoveData : TimedRequest
    {
        public Vector3 start, end;
        protected override void Apply(float t) => target.localPosition = start + (end - start) * t;
    }

    public sealed class RotationData : TimedRequest
    {
        public Quaternion startRotation, targetRotation;
        protected override void Apply(float t) => target.rotation = Quaternion.Lerp(startRotation, targetRotation, t);
    }

    public sealed class LocalRotationData : TimedRequest
    {
        public Quaternion startRotation, targetRotation;
        protected override void Apply(float t) => target.localRotation = Quaternion.Lerp(startRotation, targetRotation, t);
    }

    /// <summary>Follows a list of points at a speed: the target's position when asked, then the path's.</summary>
    public sealed class PathData : MoveRequest
    {
        public int currentPointId;
        public readonly List<Vector3> points = new();
        public float rotationSpeed;
        public float moveSpeed;
        public bool isRotateX;
        public bool isRotate;

        public bool IsLastReached() => points.Count <= 1 || currentPointId >= points.Count;

        /// <summary>Close enough to the point being headed for: put exactly on it and head for the next.</summary>
        public void RecalcPointId()
        {
            var p = points[currentPointId];
            if (Vector3.DistanceSquared(target.position, p) < ArrivalDistanceSquared)
            {
                target.position = p;
                currentPointId++;
            }
        }

        internal override Outcome Step(IndependedMoveSystem system, float dt)
        {
            if (!target.IsAlive()) return Outcome.Drop;
            if (!IsLastReached())
            {
                var goal = points[currentPointId];
                var now = Maths.MoveTowards(target.position, goal, moveSpeed * dt);
                target.position = now;
                var d = goal - now;
                if (isRotate && d.LengthSquared() >= NonZeroSquared)
                {
                    if (!isRotateX) d.Y = 0;
                    // Straight up or down with only turning about the vertical allowed: no way to face,
                    // so the facing stays as it is.
                    if (d.LengthSquared() >= NonZeroSquared)
                        target.rotation = Quaternion.Lerp(target.rotation, Angles.LookRotation(Vector3.Normalize(d), Vector3.UnitY), Maths.Clamp01(rotationSpeed * dt));
                }
                RecalcPointId();
                if (!IsLastReached()) return Outcome.Keep;
            }
            return Outcome.Finish;
        }
    }

    /// <summary>Runs a point list in a set time, then again from the start after a random pause, for ever.</summary>
    public sealed class RepeativeMoveData : MoveRequest
    {
        /// <summary>Minimum (x) and maximum (y) of the pause, counted from the start of a run.</summary>
        public Vector2 randomTimeRepeat;
        public float duration;
        public float elapsed;
        public float rolledRepeat;
        public float rotationSpeed;
        public bool isSmooth;
        public bool isAlsoRotate;
        public float fullPathLength;
        public readonly List<Vector3> path = new();

        public void CalcFullPath()
        {
            fullPathLength = 0;
            for (int i = 1; i < path.Count; i++) fullPathLength += Vector3.Distance(path[i - 1], path[i]);
        }

        public void Roll(Random random) => rolledRepeat = RangeInclusive(random, randomTimeRepeat.X, randomTimeRepeat.Y);

        public void InitPlace()
        {
            target.position = path[0];
            elapsed = 0;
            if (!isAlsoRotate || path.Count < 2) return;
            var d = path[1] - path[0];
            // Two points in the same place give no direction: the facing stays.
            if (d.LengthSquared() >= NonZeroSquared) target.rotation = Angles.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }

        /// <summary>Back to the start once the pause has run out (true), otherwise wait where the run ended.</summary>
        public bool TryRepeat(Random random)
        {
            if (!(elapsed > rolledRepeat)) return false;
            InitPlace();
            Roll(random);
            return true;
        }

        /// <summary>The point <paramref name="passedDistance"/> along the path (the last point beyond its end).</summary>
        public Vector3 GetPosition(float passedDistance)
        {
            float sum = 0;
            for (int i = 0; i + 1 < path.Count; i++)
            {
                float segment = Vector3.Distance(path[i], path[i + 1]);
                if (segment <= 0) continue;
                sum += segment;
                if (passedDistance < sum) return path[i] + (path[i + 1] - path[i]) * ((passedDistance - (sum - segment)) / segment);
            }
            return path[^1];
        }

        internal override Outcome Step(IndependedMoveSystem system, float dt)
        {
            if (!target.IsAlive()) return Outcome.Drop;
            float p = elapsed;
            elapsed += dt;
            if (duration <= p)
            {
                if (TryRepeat(system.random)) system.RunEnd(this);
                return Outcome.Keep;
            }
            float t = Maths.Clamp01(elapsed / duration);
            if (isSmooth) t = system.Smooth(t);
            var q = GetPosition(t * fullPathLength);
            var d = q - target.position;
            target.position = q;
            if (isAlsoRotate && d.LengthSquared() >= NonZeroSquared)
                target.rotation = Quaternion.Lerp(target.rotation, Angles.LookRotation(Vector3.Normalize(d), Vector3.UnitY), Maths.Clamp01(rotationSpeed * dt));
            return Outcome.Keep;
        }
    }

    /// <summary>
    /// The records of one kind, in request order, with each target's record at hand: a request for a
    /// target that already has one overwrites it, and there may be thousands of them.
    /// </summary>
    internal sealed class RequestList<T> where T : MoveRequest, new()
    {
        public readonly List<T> items = new();
        readonly Dictionary<Node, T> byTarget = new();
        // Records that ended, kept for the next requests: a stream of short moves allocates nothing.
        readonly Stack<T> spare = new();

        public T Find(Node target) => byTarget.TryGetValue(target, out var r) ? r : null;

        /// <summary>A fresh record for <paramref name="target"/> at the end of the list.</summary>
        public T Append(Node target)
        {
            var record = spare.Count > 0 ? spare.Pop() : new T();
            record.target = target;
            items.Add(record);
            byTarget[target] = record;
            return record;
        }

        public void Clear()
        {
            items.Clear();
            byTarget.Clear();
        }

        /// <summary>
        /// Steps every record once, from the front, keeping the order. A record that ends is taken out
        /// before its end action runs, so the action may ask again for the same target; records the
        /// actions append are stepped in this same walk.
        /// </summary>
        public void Advance(IndependedMoveSystem system, float dt)
        {
            int kept = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var record = items[i];
                items[i] = null;
                var outcome = record.Step(system, dt);
                if (outcome == Outcome.Keep) { items[kept++] = record; continue; }
                byTarget.Remove(record.target);
                if (outcome == Outcome.Finish) system.RunEnd(record);
                record.target = null;
                record.actionOnEnd = null;
                spare.Push(record);
            }
            items.RemoveRange(kept, items.Count - kept);
        }
    }

    const float NonZeroSquared = 1e-10f;
    const float ArrivalDistanceSquared = 0.001f;

    /// <summary>A uniform value between <paramref name="a"/> and <paramref name="b"/>, both ends included.</summary>
    internal static float RangeInclusive(Random random, float a, float b)
    {
        const long steps = 1 << 24;
        float f = random.NextInt64(0, steps + 1) / (float)steps;
        return a + (b - a) * f;
    }
}
