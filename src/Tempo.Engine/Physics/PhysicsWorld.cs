using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tempo.Engine;

/// <summary>
/// The simulation of one world, run at every fixed physics step. Each step, in order:
/// <list type="number">
/// <item>colliders and bodies that joined, left or changed their shapes are (re)built;</item>
/// <item>static colliders moved by code are placed at their nodes; kinematic bodies get the velocity
/// that carries them to their node's pose over the step; dynamic bodies moved by code are placed
/// at their nodes; forces gathered since the last step become velocity changes;</item>
/// <item>the solver runs (single-threaded, deterministic);</item>
/// <item>dynamic bodies write their pose back to their nodes;</item>
/// <item>trigger overlaps are found, and "entered" / "left" go to the behaviours of both objects.</item>
/// </list>
/// A step in which nothing would move is skipped (see <see cref="changed"/>): no dynamic body is
/// awake, no kinematic body goes anywhere, nothing was placed, built, added or taken away.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IBroadPhaseFilter, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    public FrameStage stage => FrameStage.PhysicsStep;
    public readonly World world;
    internal readonly Jitter2.World jitter;

    readonly List<Collider> colliders = new();
    readonly List<PhysicsBody> bodies = new();
    readonly Dictionary<RigidBodyShape, Collider> owners = new(ReferenceEqualityComparer.Instance);
    readonly List<RigidBodyShape> scratchShapes = new();
    bool structureDirty;
    bool depthDirty;
    /// <summary>Something was built, added, removed or put somewhere since the last step, or will move
    /// in the next: that step runs. Without it, and with no dynamic body awake, the simulation would
    /// leave everything where it is and find the same trigger overlaps, so the step is skipped.</summary>
    internal bool changed = true;
    int seenHierarchy;
    int nextId = 1;

    public static PhysicsWorld Of(World w)
    {
        if (w == null) throw new InvalidOperationException("Physics needs a world: the object is not live.");
        return w.GetOrAddSystem(x => new PhysicsWorld(x));
    }

    public PhysicsWorld(World world) : this(world, warmUp: true) { }

    PhysicsWorld(World world, bool warmUp)
    {
        this.world = world;
        if (warmUp)
        {
            // One started at program start may still be running: the first real world waits for it.
            warmUpTask?.Wait();
            WarmUp();
        }
        jitter = new Jitter2.World();
        Configure(jitter);
        jitter.BroadPhaseFilter = this;
    }

    static void Configure(Jitter2.World j)
    {
        j.SolveMode = SolveMode.Deterministic;
        j.Gravity = DefaultGravity.ToJitter();
        j.AllowDeactivation = true;
    }

    ~PhysicsWorld() { Dispose(); }

    public void Dispose()
    {
        if (!jitter.IsDisposed) jitter.Dispose();
        GC.SuppressFinalize(this);
    }

    public Vector3 gravity
    {
        get => jitter.Gravity.ToNumerics();
        set => jitter.Gravity = value.ToJitter();
    }

    public int colliderCount => colliders.Count;
    /// <summary>How many steps the simulation has run (steps in which nothing would move are skipped).</summary>
    public int stepsRun { get; private set; }
    public int bodyCount => bodies.Count;

    public void Run(float dt) => Simulate(dt);

    /// <summary>One step of <paramref name="dt"/> seconds (the frame loop calls it with the fixed physics step).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        Refresh();
        PlaceBeforeStep(dt);
        if (!changed && !AnyDynamicAwake())
        {
            RecordPoses();
            return;
        }
        changed = false;
        stepsRun++;
        jitter.Step(dt, multiThread: false);
        WriteBackAfterStep();
        UpdateTriggers();
    }

    // ------------------------------------------------------------------ membership

    internal void AddCollider(Collider c)
    {
        if (c._physics == this) return;
        c._physics = this;
        if (c._id == 0) c._id = nextId++; // kept across re-enabling, so a pair that never stopped touching stays one contact
        c._owner = null;
        c._poseVersion = -1;
        colliders.Add(c);
        structureDirty = changed = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._physics != this) return;
        colliders.Remove(c);
        if (c._owner != null) { c._owner._colliders.Remove(c); c._owner._shapesDirty = true; }
        DropShapes(c);
        RemoveStatic(c);
        c._owner = null;
        c._physics = null;
        structureDirty = changed = true;
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b._physics == this) return;
        b._physics = this;
        var rb = jitter.CreateRigidBody();
        rb.Tag = b;
        b._rb = rb;
        b._com = Vector3.Zero;
        rb.Position = b.node.position.ToJitter();
        rb.Orientation = b.node.rotation.ToJitter();
        b.ApplyMotionType();
        b.ApplyMass();
        b.ApplyDamping();
        b.CarryIntoSimulation();
        b._shapesDirty = true;
        b._poseVersion = -1;
        bodies.Add(b);
        structureDirty = changed = true;
        depthDirty = true;
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b._physics != this) return;
        bodies.Remove(b);
        foreach (var c in b._colliders) { DropShapes(c); c._owner = null; }
        b._colliders.Clear();
        if (b._rb != null)
        {
            b.velocity = b._rb.Velocity.ToNumerics();
            b.angularVelocity = b._rb.AngularVelocity.ToNumerics();
            var rb = b._rb;
            b._rb = null;
            jitter.Remove(rb);
        }
        b._physics = null;
        structureDirty = changed = true;
    }

    void DropShapes(Collider c)
    {
        foreach (var s in c._shapes) owners.Remove(s);
        c._shapes.Clear();
    }

    void RemoveStatic(Collider c)
    {
        if (c._static == null) return;
        jitter.Remove(c._static);
        c._static = null;
    }

    /// <summary>Brings the simulation up to date with colliders and bodies that came, went or changed.</summary>
    public void Refresh()
    {
        // A collider moved under another body (or out from under one) by a change of parent.
        if (world != null && world.hierarchyVersion != seenHierarchy)
        {
            seenHierarchy = world.hierarchyVersion;
            structureDirty = depthDirty = true;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c._owner != null && c.isTrigger != c._builtTrigger) c._owner._shapesDirty = true; // triggers weigh nothing
            if (!c.SettingsChanged()) continue;
            if (c._owner != null) c._owner._shapesDirty = true;
            else if (c._static != null) RebuildStatic(c);
        }

        if (structureDirty)
        {
            structureDirty = false;
            changed = true;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var owner = FindOwner(c);
                if (owner != c._owner)
                {
                    if (c._owner != null) { c._owner._colliders.Remove(c); c._owner._shapesDirty = true; }
                    DropShapes(c);
                    RemoveStatic(c);
                    c._owner = owner;
                    if (owner != null) { owner._colliders.Add(c); owner._shapesDirty = true; }
                }
                if (owner == null && c._static == null) CreateStatic(c);
            }
        }

        for (int i = 0; i < bodies.Count; i++) if (bodies[i]._shapesDirty) RebuildBody(bodies[i]);

        if (depthDirty)
        {
            depthDirty = false;
            foreach (var b in bodies) { int d = 0; for (var n = b.node.parent; n != null; n = n.parent) d++; b._depth = d; }
            // Parents write back before their children, so a child's world pose is set last.
            for (int i = 1; i < bodies.Count; i++)
            {
                var x = bodies[i]; int j = i - 1;
                while (j >= 0 && bodies[j]._depth > x._depth) { bodies[j + 1] = bodies[j]; j--; }
                bodies[j + 1] = x;
            }
        }
    }

    static PhysicsBody FindOwner(Collider c)
    {
        for (var n = c.node; n != null; n = n.parent)
        {
            ref var comps = ref n.sceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b._physics != null && b._rb != null) return b;
        }
        return null;
    }

    void CreateStatic(Collider c)
    {
        changed = true;
        var rb = jitter.CreateRigidBody();
        rb.MotionType = MotionType.Static;
        rb.Tag = c;
        c._static = rb;
        BuildStaticShapes(c);
    }

    void RebuildStatic(Collider c)
    {
        changed = true;
        DropShapes(c);
        c._static.ClearShapes(MassInertiaUpdateMode.Preserve);
        BuildStaticShapes(c);
    }

    void BuildStaticShapes(Collider c)
    {
        var rb = c._static;
        var node = c.node;
        rb.Position = node.position.ToJitter();
        rb.Orientation = node.rotation.ToJitter();
        c._builtScale = node.lossyScale;
        c._poseVersion = node.poseVersion;
        scratchShapes.Clear();
        c.BuildShapes(scratchShapes, Vector3.Zero, Quaternion.Identity, c._builtScale, forDynamicBody: false);
        Adopt(c, rb, scratchShapes);
    }

    void Adopt(Collider c, RigidBody rb, List<RigidBodyShape> shapes)
    {
        c._builtTrigger = c.isTrigger;
        for (int i = 0; i < shapes.Count; i++)
        {
            c._shapes.Add(shapes[i]);
            owners[shapes[i]] = c;
        }
        if (shapes.Count > 0) rb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        shapes.Clear();
    }

    void RebuildBody(PhysicsBody b)
    {
        changed = true;
        b._shapesDirty = false;
        b._builtScale = b.node.lossyScale;
        var rb = b._rb;
        foreach (var c in b._colliders) DropShapes(c);
        rb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bodyNode = b.node;
        var bodyPos = bodyNode.position;
        var inv = Quaternion.Conjugate(bodyNode.rotation);
        bool dynamic = !b.isKinematic;
        foreach (var c in b._colliders)
        {
            c._relPosition = Vector3.Transform(c.node.position - bodyPos, inv);
            c._relRotation = Quaternion.Normalize(inv * c.node.rotation);
            c._builtScale = c.node.lossyScale;
        }

        // First pass in the node's frame to find the centre of mass, then build around it.
        var com = Vector3.Zero;
        float total = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var c in b._colliders)
            {
                scratchShapes.Clear();
                c.BuildShapes(scratchShapes, c._relPosition - com, c._relRotation, c._builtScale, dynamic);
                if (pass == 0)
                {
                    foreach (var s in scratchShapes)
                    {
                        if (s is TriangleShape || c.isTrigger) continue;
                        s.CalculateMassInertia(out _, out var sc, out var m);
                        if (m > 0 && float.IsFinite(m)) { com += sc.ToNumerics() * m; total += m; }
                    }
                    scratchShapes.Clear();
                }
                else Adopt(c, rb, scratchShapes);
            }
            if (pass == 0) com = total > 0 ? com / total : Vector3.Zero;
        }
        // The simulation body sits at the centre of mass; keep its pose, shifted by the change of centre.
        var shift = com - b._com;
        if (shift != Vector3.Zero) rb.Position = rb.Position + Vector3.Transform(shift, rb.Orientation.ToNumerics()).ToJitter();
        b._com = com;
        b.ApplyMass();
    }

    /// <summary>
    /// Puts the shapes of a kinematic body's colliders where their nodes now are relative to the body,
    /// keeping the shapes and the body's centre (a kinematic body's mass moves nothing); false, with
    /// nothing changed, if a collider's shapes cannot be moved so or one was scaled.
    /// </summary>
    bool MoveShapesWithinBody(PhysicsBody b)
    {
        var bn = b.node;
        var bodyPos = bn.position;
        var inv = Quaternion.Conjugate(bn.rotation);
        for (int i = 0; i < b._colliders.Count; i++)
        {
            var c = b._colliders[i];
            if (!MovedWithinBody(b, c)) continue;
            if (c._shapes.Count != 1 || c._shapes[0] is not TransformedShape || c.node.lossyScale != c._builtScale) return false;
        }
        for (int i = 0; i < b._colliders.Count; i++)
        {
            var c = b._colliders[i];
            if (!MovedWithinBody(b, c)) continue;
            var rel = Vector3.Transform(c.node.position - bodyPos, inv);
            var rot = Quaternion.Normalize(inv * c.node.rotation);
            if (!c.MoveShapes(rel - b._com, rot, c._builtScale)) return false;
            c._relPosition = rel;
            c._relRotation = rot;
        }
        b._rb.SetActivationState(true);
        return true;
    }

    /// <summary>Whether a collider below its body's node has moved, turned or scaled relative to the body since it was built.</summary>
    static bool MovedWithinBody(PhysicsBody b, Collider c)
    {
        var cn = c.node;
        if (cn == b.node) return false;
        var bn = b.node;
        var inv = Quaternion.Conjugate(bn.rotation);
        var rel = Vector3.Transform(cn.position - bn.position, inv);
        if (Vector3.DistanceSquared(rel, c._relPosition) > 1e-8f) return true;
        var rot = inv * cn.rotation;
        if (MathF.Abs(Quaternion.Dot(rot, c._relRotation)) < 0.9999999f) return true;
        return Vector3.DistanceSquared(cn.lossyScale, c._builtScale) > 1e-10f;
    }

    // ------------------------------------------------------------------ stepping

    void PlaceBeforeStep(float dt)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c._static == null) continue;
            var node = c.node;
            if (node.poseVersion == c._poseVersion) continue;
            if (node.lossyScale != c._builtScale) { RebuildStatic(c); continue; }
            var p = node.position.ToJitter();
            var q = node.rotation.ToJitter();
            c._poseVersion = node.poseVersion;
            // Set to where it already is (a node given its own value again) is no move.
            if (p == c._static.Position && q == c._static.Orientation) continue;
            c._static.Position = p;
            c._static.Orientation = q;
            changed = true;
        }

        float inv = 1f / dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b._rb;
            var node = b.node;
            if (node.lossyScale != b._builtScale) b._shapesDirty = true;
            bool moved = false;
            for (int k = 0; k < b._colliders.Count && !b._shapesDirty && !moved; k++)
                if (MovedWithinBody(b, b._colliders[k])) moved = true;
            // A part swinging below a kinematic body (a load on a crane) moves its shapes where they are.
            if (moved && !b._shapesDirty && !(b.isKinematic && MoveShapesWithinBody(b))) b._shapesDirty = true;
            if (moved) changed = true;
            if (b._shapesDirty) RebuildBody(b);
            if (b.isKinematic)
            {
                var rot = node.rotation;
                var target = node.position + Vector3.Transform(b._com, rot);
                var gap = target - rb.Position.ToNumerics();
                var v = gap * inv;
                var w = AngularVelocityBetween(rb.Orientation.ToNumerics(), rot, inv);
                rb.Velocity = v.ToJitter();
                rb.AngularVelocity = w.ToJitter();
                if (gap.LengthSquared() > KinematicRest * KinematicRest || w != Vector3.Zero) changed = true;
            }
            else
            {
                if (node.poseVersion != b._poseVersion)
                {
                    var rot = node.rotation;
                    rb.Position = (node.position + Vector3.Transform(b._com, rot)).ToJitter();
                    rb.Orientation = rot.ToJitter();
                    rb.SetActivationState(true);
                    changed = true;
                }
                b.ApplyPendingForces(dt);
            }
        }
    }

    /// <summary>A kinematic body this close to its node's pose (in metres) has arrived: it does not
    /// keep a step from being skipped by the rounding left from the last one.</summary>
    const float KinematicRest = 1e-6f;

    bool AnyDynamicAwake()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].isKinematic && bodies[i]._rb.IsActive) return true;
        return false;
    }

    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in 1/<paramref name="invDt"/> seconds.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float invDt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle * invDt);
    }

    void WriteBackAfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || !b._rb.IsActive) continue;
            var rot = b._rb.Orientation.ToNumerics();
            var node = b.node;
            node.rotation = rot;
            node.position = b._rb.Position.ToNumerics() - Vector3.Transform(b._com, rot);
        }
        RecordPoses();
    }

    /// <summary>Notes the node poses the simulation now follows, so a later move by code is seen.</summary>
    void RecordPoses()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i]._poseVersion = bodies[i].node.poseVersion;
        for (int i = 0; i < colliders.Count; i++) if (colliders[i]._static != null) colliders[i]._poseVersion = colliders[i].node.poseVersion;
    }

    // ------------------------------------------------------------------ contact filter

    /// <summary>Triggers push nothing; pairs without a dynamic body need no contact.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
        if (owners.TryGetValue(a, out var ca) && ca.isTrigger) return false;
        if (owners.TryGetValue(b, out var cb) && cb.isTrigger) return false;
        return true;
    }

    // ------------------------------------------------------------------ warm-up

    static readonly object warmUpGate = new();
    static bool warmedUp;
    static Task warmUpTask;

    /// <summary>
    /// Starts the warm-up (see <see cref="WarmUp"/>) on a worker thread now, so that it runs while the
    /// program opens its window and builds its scene instead of when the first level makes its bodies
    /// (it takes some 30 ms the first time). Once per process; later calls do nothing.
    /// </summary>
    public static void WarmUpInBackground()
    {
        lock (warmUpGate)
        {
            if (warmedUp || warmUpTask != null) return;
            warmUpTask = Task.Run(WarmUp);
        }
    }

    /// <summary>
    /// Once per process, runs a throw-away scene through the same code as a real one (bodies of every
    /// kind, contacts, a trigger, ray casts), so the first real step is not slowed by code loading.
    /// </summary>
    static void WarmUp()
    {
        lock (warmUpGate)
        {
            if (warmedUp) return;
            warmedUp = true;
        }
        var scratch = new PhysicsWorld(null, warmUp: false);
        try
        {
            var ground = new SceneObject("Ground");
            ground.node.position = new Vector3(0, -0.5f, 0);
            scratch.AddCollider(ground.Add(new BoxCollider { size = new Vector3(20, 1, 20) }) as Collider);
            Collider[] shapes = { new BoxCollider(), new SphereCollider(), new CapsuleCollider { height = 1.5f } };
            for (int i = 0; i < shapes.Length; i++)
            {
                var o = new SceneObject("Body");
                o.node.position = new Vector3(i * 0.9f, 0.49f, 0); // resting on the ground and touching: contacts from the first step
                o.Add(shapes[i]);
                scratch.AddBody(o.Add<PhysicsBody>());
                scratch.AddCollider(shapes[i]);
            }
            var mover = new SceneObject("Mover");
            var zone = (Collider)mover.Add(new BoxCollider { isTrigger = true, size = new Vector3(2, 4, 2) });
            var kinematic = mover.Add<PhysicsBody>();
            kinematic.isKinematic = true;
            scratch.AddBody(kinematic);
            scratch.AddCollider(zone);
            for (int i = 0; i < 6; i++)
            {
                mover.node.position = new Vector3(i * 0.2f - 1, 1, 0);
                shapes[0].Get<PhysicsBody>().AddForce(Vector3.UnitX, ForceMode.Force);
                scratch.Simulate(Clock.PhysicsStep);
            }
            scratch.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out _);
            scratch.RaycastAll(new Ray(new Vector3(-10, 0.5f, 0), Vector3.UnitX));
        }
        catch (Exception e)
        {
            Log.Warning("Physics warm-up failed: " + e.Message);
        }
        finally
        {
            scratch.Dispose();
        }
    }
}
