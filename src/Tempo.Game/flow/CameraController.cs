using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Turns the level camera with the pointer while a level is being played: this is how the player aims.</summary>
public class CameraController : Behaviour
{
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
    }

    public void SetOriginalPosition()
    {
        startPos = input.pointerPosition;
        initialised = true;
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
            var pointer = input.pointerPosition;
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
}
