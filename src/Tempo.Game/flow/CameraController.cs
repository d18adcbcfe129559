using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Turns the level camera with the pointer while a level is being played: this is how the player aims.
/// <para>
/// The HUD's hold controls sit below the play field, so a mouse on its way to them would turn the
/// camera off the target and the controls would vanish before it got there. So the aim holds while
/// a press that began on one of them lasts, and while the pointer is over the strip of controls if it
/// came there from a target (one in the sight within <see cref="TargetRecentTime"/>, or one that comes
/// into the sight while it is there): it goes back to the last aim that had a target in the sight
/// (see <see cref="OnTargetInSight"/>), or, with none yet, stays where it was. Everywhere else, the
/// strip included when no target was in the sight lately, the tilt follows the pointer as always, so
/// the bottom of the view can still be aimed at.
/// </para>
/// </summary>
public class CameraController : Behaviour
{
    /// <summary>How long after a target was last in the sight the pointer arriving over the strip of controls still holds the aim.</summary>
    public const float TargetRecentTime = 1f;

    public float MaxDeltaAngle = 25f;
    public float Sensitivity = 0.1f;
    public bool ControlRotation = true;
    public Quaternion defaultRt = Quaternion.Identity;
    public Node camTr;
    public Vector2 oldPos;
    public LevelController lvlCtrl;
    public bool initialised;
    public Vector2 startPos;
    public Vector3 RotationOffset;
    public Quaternion prevRt = Quaternion.Identity;

    /// <summary>The pointer position the tilt used in the last frame.</summary>
    public Vector2 aimPosition;
    /// <summary>The pointer position of the last aim that had a target in the sight, if any since play began.</summary>
    public Vector2? targetAimPosition;
    /// <summary>The game time at which a target was last in the sight.</summary>
    public float targetSeenAt;
    /// <summary>Whether the strip of controls holds the aim now (the pointer came onto it from a target).</summary>
    public bool stripHoldsAim;

    protected internal override void OnFirstFrame()
    {
        RotationOffset = Vector3.Zero;
        initialised = false;
        ControlRotation = true;
        lvlCtrl = FindFirst<LevelController>();
    }

    public void SetTransform(Node setTr)
    {
        camTr = setTr;
        defaultRt = setTr.rotation;
        oldPos = input.pointerPosition;
        prevRt = defaultRt;
        targetAimPosition = null;
        stripHoldsAim = false;
    }

    public void SetOriginalPosition()
    {
        startPos = input.pointerPosition;
        initialised = true;
        aimPosition = startPos;
        targetAimPosition = null;
        stripHoldsAim = false;
    }

    /// <summary>The time control found a target with this frame's aim: that is the aim the controls keep.</summary>
    public void OnTargetInSight()
    {
        targetAimPosition = aimPosition;
        targetSeenAt = gameTime;
    }

    public float FixAngle(float value)
    {
        if (value < 0) return value + 360f;
        if (value >= 360f) return value - 360f;
        return value;
    }

    protected internal override void OnFrame()
    {
        if (!camTr.IsAlive()) return;
        var prev = Angles.ToEuler(prevRt);
        float a = prev.X, b = prev.Y, c = prev.Z;
        if (lvlCtrl.IsAlive() && lvlCtrl.IsLevelPlayable && initialised)
        {
            var pointer = AimPointer();
            float width = input.screenWidth;
            float dx = Math.Clamp((pointer.X - startPos.X) / width * 2f, -1f, 1f);
            float dy = Math.Clamp((pointer.Y - startPos.Y) / width * 2f, -1f, 1f);
            var baseAngles = Angles.ToEuler(defaultRt);
            a = baseAngles.X - dy * MaxDeltaAngle;
            b = baseAngles.Y + dx * MaxDeltaAngle;
            c = 0f;
        }
        prevRt = Angles.Euler(a, b, c);
        if (ControlRotation) camTr.rotation = Angles.Euler(RotationOffset) * prevRt;
        oldPos = input.pointerPosition;
    }

    Vector2 AimPointer()
    {
        var pointer = input.pointerPosition;
        if (AimHeld(pointer)) pointer = targetAimPosition ?? aimPosition;
        return aimPosition = pointer;
    }

    bool AimHeld(Vector2 pointer)
    {
        var strip = lvlCtrl.tcs.IsAlive() ? lvlCtrl.tcs.ControlCanvas : null;
        if (!strip.IsAlive() || !OverLaidOut(strip, pointer)) stripHoldsAim = false;
        else if (!stripHoldsAim && targetAimPosition.HasValue && gameTime - targetSeenAt <= TargetRecentTime) stripHoldsAim = true;
        var hud = lvlCtrl.GameplayUIObj;
        return stripHoldsAim || (hud != null && (Pressed(hud.FastButton) || Pressed(hud.SlowButton)));
    }

    static bool Pressed(HoldButton b) => b.IsAlive() && b.IsPressed;

    /// <summary>
    /// Whether the screen point is inside the element's rectangle as laid out in its parent, whatever
    /// its own scale: the strip of controls is scaled to nothing while no target is in the sight, and
    /// its place still holds the aim, so that the aim comes back to the target and the controls with it.
    /// </summary>
    static bool OverLaidOut(SceneObject element, Vector2 screen)
    {
        if (element.node is not RectNode r || r.parent is not RectNode parent || !element.activeInHierarchy) return false;
        if (!parent.ScreenToLocal(screen, out var local)) return false;
        var inParent = local - parent.localRect.min;
        return r.RectIn(parent.size).Contains(inParent);
    }
}
