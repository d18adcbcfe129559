using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Moves a target out along a direction and back to where it rested, once per request, following
/// <see cref="moveCurve"/> over the move's progress: 0 at rest, 0.5 at the turning point (where the
/// target is put at the full displacement and <see cref="OnMaxReachedEvent"/> is raised), 1 back at
/// rest (<see cref="OnStoppedEvent"/>). A request during a move waits, one at most, and starts as
/// soon as the target is back.
/// </summary>
public sealed class PingPongPhysic : Behaviour
{
    public enum State { None = 0, Ping = 1, Pong = 2 }

    public bool isDebug;
    public Color debugColor = new(0, 1, 0, 1);
    public Node targetTr;
    /// <summary>Seconds of one whole out-and-back move.</summary>
    public float time = 1f;
    public float distance = 3f;
    public Vector3 direction = new(0, 0, 1);
    /// <summary>Displacement factor over the progress (0..1): out and back, easing at both ends, unless the scene says otherwise.</summary>
    public Curve moveCurve = Curve.Build(Tangents.Smooth, new[] { (0f, 0f), (0.5f, 1f), (1f, 0f) });
    public bool isQueueExectution = true;
    public float raycastDistance = 100f;
    public int raycastLayer = 1;
    public float progress;
    public State state = State.None;

    bool _isOnMaxReachedEventInited;
    Listeners _onMaxReachedEvent;
    bool _isOnStoppedEventInited;
    Listeners _onStoppedEvent;
    Vector3 idleLocalPos;
    bool isExecutionQueued;
    // The displacement of the move under way, fixed when it starts: a request that arrives
    // meanwhile changes the next move, not this one.
    Vector3 moveOffset;
    // Seconds since the move started. Progress is worked out from it, so the turning frame's
    // overshoot is not lost and the whole move lasts its time.
    double elapsed;
    bool reportedNoTarget;

    public Listeners OnMaxReachedEvent
    {
        get
        {
            if (!_isOnMaxReachedEventInited || _onMaxReachedEvent == null)
            {
                _onMaxReachedEvent = new Listeners();
                _isOnMaxReachedEventInited = true;
            }
            else if (isDebug) Trace("Event OnMaxReachedEvent is called");
            return _onMaxReachedEvent;
        }
    }

    public Listeners OnStoppedEvent
    {
        get
        {
            if (!_isOnStoppedEventInited || _onStoppedEvent == null)
            {
                _onStoppedEvent = new Listeners();
                _isOnStoppedEventInited = true;
            }
            else if (isDebug) Trace("Event OnStoppedEvent is called");
            return _onStoppedEvent;
        }
    }

    public bool isQueued => isExecutionQueued;

    void Trace(string text) => DLog.D(typeof(PingPongPhysic), text, debugColor);

    public void Execute()
    {
        if (state == State.None)
        {
            if (!targetTr.IsAlive())
            {
                if (!reportedNoTarget) Log.Error($"PingPongPhysic on '{name}': nothing to move (targetTr is not set).");
                reportedNoTarget = true;
                return;
            }
            idleLocalPos = targetTr.localPosition;
            moveOffset = direction * distance;
            elapsed = 0;
            progress = 0;
            state = State.Ping;
        }
        else if (isQueueExectution) isExecutionQueued = true;
    }

    /// <summary>Aims the move at <paramref name="pos"/> (world) and requests it. During a move the
    /// aim is taken from where the target rests, since that is where the next move starts.</summary>
    public void ExecuteTargetPosition(Vector3 pos)
    {
        if (targetTr.IsAlive())
        {
            var from = state == State.None ? targetTr.position : RestingWorldPosition();
            var v = pos - from;
            float length = v.Length();
            distance = length;
            // A point at the target itself gives no heading: the old one stays, with no length.
            if (length > 1e-6f) direction = v / length;
        }
        Execute();
    }

    Vector3 RestingWorldPosition() => targetTr.parent != null ? targetTr.parent.TransformPoint(idleLocalPos) : idleLocalPos;

    /// <summary>A tap: a ray from the main camera through the pointer; what it hits is where the target goes.</summary>
    public void ExecuteRaycast()
    {
        var camera = Camera.main;
        if (camera == null)
        {
            Log.Error($"PingPongPhysic on '{name}': there is no main camera to cast the tap from.");
            return;
        }
        var ray = camera.ScreenPointToRay(input.pointerPosition);
        if (!PhysicsWorld.Of(W).Raycast(ray, out var hit, raycastDistance, raycastLayer)) return;
        ExecuteTargetPosition(hit.point);
        Execute();
    }

    [AuthoringOperation("Execute")]
    public void TestExecute() => Execute();

    protected internal override void OnFrame()
    {
        if (state == State.None) return;
        if (!targetTr.IsAlive())
        {
            state = State.None;
            progress = 0;
            isExecutionQueued = false;
            return;
        }
        elapsed += frameTime;
        // No duration (or a nonsense one) plays the move at once: out on one frame, back on the next.
        progress = time > 0 ? (float)(elapsed / time) : float.PositiveInfinity;
        const float rounding = 1e-6f;
        if (state == State.Ping)
        {
            if (progress >= 0.5f - rounding)
            {
                progress = 0.5f;
                state = State.Pong;
                targetTr.localPosition = idleLocalPos + moveOffset;
                OnMaxReachedEvent.Invoke();
                return;
            }
        }
        else if (progress >= 1f - rounding)
        {
            state = State.None;
            progress = 0;
            targetTr.localPosition = idleLocalPos;
            OnStoppedEvent.Invoke();
            if (isExecutionQueued && state == State.None)
            {
                isExecutionQueued = false;
                Execute();
            }
            return;
        }
        targetTr.localPosition = idleLocalPos + moveOffset * Factor(progress);
    }

    float Factor(float p) => moveCurve != null ? moveCurve.Evaluate(p) : 1f - MathF.Abs(2f * p - 1f);
}
