using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Moves and turns objects over time for other components, so the objects need no per-frame code of
/// their own: to a point in a time or at a speed, to a rotation in a time, along a list of points
/// while facing the way, or along a path again and again with a random pause. One request per target
/// and kind: asking again for the same target overwrites its request (the old end action is dropped).
/// Every frame the kinds advance in this order: moves, rotations, paths, repeated moves, local moves,
/// local rotations. A request whose target has been destroyed is dropped without its end action.
/// </summary>
public sealed partial class IndependedMoveSystem : Behaviour
{
    static IndependedMoveSystem _instance;

    /// <summary>The easing of every timed request that asks for smoothing, over 0..1.</summary>
    public Curve smoothCurve = Curve.EaseInOut(0, 0, 1, 1);

    [NonSerialized] readonly RequestList<MoveData> moves = new();
    [NonSerialized] readonly RequestList<RotationData> rotations = new();
    [NonSerialized] readonly RequestList<PathData> paths = new();
    [NonSerialized] readonly RequestList<RepeativeMoveData> repeats = new();
    [NonSerialized] readonly RequestList<LocalMoveData> localMoves = new();
    [NonSerialized] readonly RequestList<LocalRotationData> localRotations = new();

    static IndependedMoveSystem()
    {
        ClassState.Register(() => _instance = null);
    }

    public static IndependedMoveSystem Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    public IReadOnlyList<MoveData> moveRequests => moves.items;
    public IReadOnlyList<RotationData> rotationRequests => rotations.items;
    public IReadOnlyList<PathData> pathRequests => paths.items;
    public IReadOnlyList<RepeativeMoveData> repeativeMoveData => repeats.items;
    public IReadOnlyList<LocalMoveData> localMoveRequests => localMoves.items;
    public IReadOnlyList<LocalRotationData> localRotationRequests => localRotations.items;

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    static void Init()
    {
        _instance = Singleton.FindFirst<IndependedMoveSystem>();
        _instance?.Initialize();
    }

    void Initialize()
    {
        moves.Clear(); rotations.Clear(); paths.Clear(); repeats.Clear(); localMoves.Clear(); localRotations.Clear();
        enabled = true;
    }

    internal Random random => W.random;

    internal float Smooth(float t) => smoothCurve?.Evaluate(t) ?? t;

    internal void RunEnd(MoveRequest record)
    {
        var action = record.actionOnEnd;
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"IndependedMoveSystem: end action of '{record.target?.name}'"); }
    }

    protected internal override void OnFrame()
    {
        float dt = frameTime;
        moves.Advance(this, dt);
        rotations.Advance(this, dt);
        paths.Advance(this, dt);
        repeats.Advance(this, dt);
        localMoves.Advance(this, dt);
        localRotations.Advance(this, dt);
    }

    // ------------------------------------------------------------------ requests

    /// <summary>Moves <paramref name="target"/> in world space from where it is to <paramref name="position"/>
    /// in <paramref name="duration"/> seconds; the end action runs the frame after it arrives.</summary>
    public void Move(Node target, Vector3 position, float duration, bool isSmooth, Action actionOnEnd = null)
    {
        if (!target.IsAlive()) return;
        var r = IsAlreadyAdded(target);
        r ??= moves.Append(target);
        r.start = target.position;
        r.end = position;
        SetTimed(r, duration, isSmooth, actionOnEnd);
    }

    /// <summary>As <see cref="Move"/>, in the time the distance takes at <paramref name="speed"/> units a second.</summary>
    public void MoveWithSpeed(Node target, Vector3 position, float speed, bool isSmooth, Action actionOnEnd = null)
    {
        if (!target.IsAlive()) return;
        if (speed <= 0)
        {
            Log.Error("Cant move with 0 or negative speed");
            return;
        }
        Move(target, position, Vector3.Distance(target.position, position) / speed, isSmooth, actionOnEnd);
    }

    public void Rotate(Node target, Quaternion targetRotation, float duration, bool isSmooth, Action actionOnEnd = null)
    {
        if (!target.IsAlive()) return;
        var r = IsAlreadyAddedRotation(target);
        r ??= rotations.Append(target);
        r.startRotation = target.rotation;
        r.targetRotation = targetRotation;
        SetTimed(r, duration, isSmooth, actionOnEnd);
    }

    public void MoveLocal(Node target, Vector3 position, float duration, bool isSmooth, Action actionOnEnd = null)
    {
        if (!target.IsAlive()) return;
        var r = IsAlreadyAddedLocalMove(target);
        r ??= localMoves.Append(target);
        r.start = target.localPosition;
        r.end = position;
        SetTimed(r, duration, isSmooth, actionOnEnd);
    }

    public void LocalRotate(Node target, Quaternion targetRotation, float duration, bool isSmooth, Action actionOnEnd = null)
    {
        if (!target.IsAlive()) return;
        var r = IsAlreadyAddedLocalRotation(target);
        r ??= localRotations.Append(target);
        r.startRotation = target.localRotation;
        r.targetRotation = targetRotation;
        SetTimed(r, duration, isSmooth, actionOnEnd);
    }

    static void SetTimed(TimedRequest r, float duration, bool isSmooth, Action actionOnEnd)
    {
        r.duration = duration;
        r.elapsed = 0;
        r.isSmooth = isSmooth;
        r.actionOnEnd = actionOnEnd;
    }

    /// <summary>
    /// Follows the world positions of <paramref name="path"/> at <paramref name="moveSpeed"/> units a
    /// second, turning towards the way at <paramref name="rotationSpeed"/> when <paramref name="isRotate"/>
    /// (about the vertical only, unless <paramref name="isRotateX"/>). The end action runs in the frame
    /// the last point is reached.
    /// </summary>
    public void GoPath(Node target, IReadOnlyList<Node> path, float moveSpeed, float rotationSpeed, bool isRotateX, bool isRotate, Action actionOnEnd = null)
    {
        if (!target.IsAlive() || moveSpeed <= 0) return;
        var r = IsAlreadyAddedPath(target);
        r ??= paths.Append(target);
        r.points.Clear();
        r.points.Add(target.position);
        if (path != null)
            for (int i = 0; i < path.Count; i++)
                if (path[i] != null) r.points.Add(path[i].position);
        r.currentPointId = 1;
        r.moveSpeed = moveSpeed;
        r.rotationSpeed = rotationSpeed;
        r.isRotateX = isRotateX;
        r.isRotate = isRotate;
        r.actionOnEnd = actionOnEnd;
    }

    /// <summary>
    /// Runs the points of <paramref name="path"/> in <paramref name="duration"/> seconds, then from the
    /// start again once a pause drawn between the two values of <paramref name="randomTimeRepeat"/>
    /// (counted from the start of the run) is over, for ever; the end action runs at each restart.
    /// The target is put on the first point at once.
    /// </summary>
    public void DoRepeativeMove(Node target, IReadOnlyList<Vector3> path, float duration, Vector2 randomTimeRepeat, bool isSmooth, bool isAlsoRotate, float rotationSpeed = 0, Action actionOnEnd = null)
    {
        if (!target.IsAlive()) return;
        if (path == null || path.Count == 0)
        {
            Log.Error($"IndependedMoveSystem: a repeated move of '{target.name}' needs at least one point; nothing is moved.");
            return;
        }
        var r = IsAlreadyAddedRepeativeMove(target);
        r ??= repeats.Append(target);
        r.path.Clear();
        for (int i = 0; i < path.Count; i++) r.path.Add(path[i]);
        r.duration = duration;
        r.randomTimeRepeat = randomTimeRepeat;
        r.isSmooth = isSmooth;
        r.isAlsoRotate = isAlsoRotate;
        r.rotationSpeed = rotationSpeed;
        r.actionOnEnd = actionOnEnd;
        r.CalcFullPath();
        r.Roll(random);
        r.InitPlace();
    }

    /// <summary>Makes <paramref name="tr"/> a child of <paramref name="target"/>, on its origin and turned as it is.</summary>
    public void Attach(Node tr, Node target)
    {
        if (!tr.IsAlive() || !target.IsAlive()) return;
        tr.SetParent(target);
        tr.localRotation = Quaternion.Identity;
        tr.localPosition = Vector3.Zero;
    }

    MoveData IsAlreadyAdded(Node target) => moves.Find(target);
    RotationData IsAlreadyAddedRotation(Node target) => rotations.Find(target);
    PathData IsAlreadyAddedPath(Node target) => paths.Find(target);
    RepeativeMoveData IsAlreadyAddedRepeativeMove(Node target) => repeats.Find(target);
    LocalMoveData IsAlreadyAddedLocalMove(Node target) => localMoves.Find(target);
    LocalRotationData IsAlreadyAddedLocalRotation(Node target) => localRotations.Find(target);
}
