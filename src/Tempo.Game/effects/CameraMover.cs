/*
 * Steers one camera node by flags that the public calls set and OnAfterFrame acts on.
 * SetAndMoveToTarget and MoveAtDefaultPosition choose the goal and raise isMove; OnAfterFrame then
 * passes the goal pose to Approach until it clears isMove. Initialize must run before a return to
 * the default pose, because it records the node's pose as that default.
 */
using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The camera rig of the level loop. It jumps to or smoothly follows a target node (for ever, by
/// default: a moving target drags the camera along), or returns to a recorded default pose. The move
/// runs after every frame, once everything else has moved. Each frame closes the fraction
/// frame time × <see cref="smooth"/> of the gap, so the approach slows as it nears the goal.
/// </summary>
public sealed class CameraMover : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;

    static CameraMover _instance;

    static CameraMover()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public Vector3 defaultPosition;
    public Quaternion defaultRotation = Quaternion.Identity;
    public bool isAlwaysMoving = true;
    public float smooth = 1;
    public float reachDistance = 0.05f;
    public Node defaultViewTr;
    public bool isMove;
    public bool isMoveToDefaultPosition;
    public Node currentTarget;
    public Node cameraTr;
    public float defaultSmooth;

    public static CameraMover Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<CameraMover>();
        _instance?.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    public void Initialize()
    {
        cameraTr = node;
        currentTarget = defaultViewTr;
        defaultSmooth = smooth;
        SetAsDefaultPosition(node);
        enabled = true;
    }

    /// <summary>
    /// Moves the rig onto the view before recording, so passing another node makes the camera jump
    /// there. A null view changes nothing.
    /// </summary>
    public void SetAsDefaultPosition(Node view)
    {
        if (isDebug) Trace("SetAsDefaultPosition");
        if (view == null) return;
        Rig.SetPositionAndRotation(view.position, view.rotation);
        defaultPosition = Rig.position;
        defaultRotation = Rig.rotation;
    }

    /// <summary>
    /// Counts from the next SetAndMoveToTarget with speed -1; a move under way keeps its smooth.
    /// </summary>
    public void ChangeDefaultSpeed(float speed)
    {
        if (isDebug) Trace(F("ChangeDefaultSpeed {0}", speed));
        defaultSmooth = speed;
    }

    public void Disable()
    {
        if (isDebug) Trace("Disable");
        sceneObject.SetActive(false);
    }

    public void Enable()
    {
        if (isDebug) Trace("Enable");
        sceneObject.SetActive(true);
    }

    public void SetAndMoveToTarget(Node _targetT, bool isInstantMove, float speed)
    {
        if (isDebug) Trace(F("SetAndMoveToTarget {0}", _targetT?.name));
        // -1 selects defaultSmooth; any other value is used as given and also sets the pace of a
        // later return to the default pose.
        smooth = speed == -1 ? defaultSmooth : speed;
        currentTarget = _targetT;
        isMove = true;
        isMoveToDefaultPosition = false;
        if (isInstantMove && _targetT.IsAlive()) Rig.SetPositionAndRotation(_targetT.position, _targetT.rotation);
    }

    public void AttachToPlayerCameraTr(Node playerCameraTr)
    {
        if (isDebug) Trace(F("AttachToPlayerCameraTr {0}", playerCameraTr?.name));
        SetAndMoveToTarget(playerCameraTr, true, -1);
    }

    public void MoveAtDefaultPosition()
    {
        if (isDebug) Trace("MoveAtDefaultPosition");
        isMove = true;
        isMoveToDefaultPosition = true;
    }

    protected internal override void OnAfterFrame()
    {
        if (!isMove) return;
        if (!currentTarget.IsAlive())
        {
            isMove = false;
            return;
        }
        if (isMoveToDefaultPosition)
        {
            // Distance alone decides arrival, so the rig may stop up to reachDistance short, with
            // the rotation it has by then.
            if (Vector3.Distance(Rig.position, defaultPosition) > reachDistance) Approach(defaultPosition, defaultRotation);
            else isMove = false;
            return;
        }
        if (!IsTargetReached()) Approach(currentTarget.position, currentTarget.rotation);
        else isMove = false;
    }

    /// <summary>
    /// With isAlwaysMoving set this stays false, so arrival does not end the following.
    /// </summary>
    bool IsTargetReached() => !isAlwaysMoving && Vector3.DistanceSquared(Rig.position, currentTarget.position) < reachDistance;

    void Approach(Vector3 position, Quaternion rotation)
    {
        // With a 0.02 s frame and smooth 5, k is 0.1: a gap of 10 shrinks to 9, then 8.1. The
        // clamp prevents overshoot: a 0.5 s frame would give 2.5, but k becomes 1 and the rig
        // lands on the goal.
        float k = Maths.Clamp01(frameTime * smooth);
        var rig = Rig;
        rig.position += (position - rig.position) * k;
        rig.rotation = Quaternion.Lerp(rig.rotation, rotation, k);
    }

    /// <summary>
    /// Falls back to the behaviour's own node until Initialize has set cameraTr.
    /// </summary>
    Node Rig => cameraTr ?? node;

    void Trace(string text) => DLog.D<CameraMover>(text);
    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
