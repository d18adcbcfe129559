using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The presentation of a loaded level: its camera sways while the tap-to-start screen is up, and
/// when the level starts it returns to its pose before the level's own script is told to begin.
/// </summary>
public class GameLevel : Behaviour
{
    public const float ReturnTime = 0.6f;
    public const float PauseBeforeStart = 0.15f;

    public string LevelName = "Level";
    public float ShowRotationAmplitude = 20f;
    public float ShowSpeed = 0.3f;
    public Color FlashOverlayColour = new(1f, 1f, 1f, 0.8f);
    public LevelController lvlCtrl;
    public Camera thisCamera;
    public Node camTr;
    public Quaternion origRt = Quaternion.Identity;
    public ColourFlashOverlay overlay;

    protected internal override void OnFirstFrame()
    {
        overlay = FindFirst<ColourFlashOverlay>();
        lvlCtrl = FindFirst<LevelController>();
        thisCamera = sceneObject.GetInChildren<Camera>();
        camTr = thisCamera?.node;
        StartRoutine(ShowLevel());
    }

    public void OnLevelLoaded() => sceneObject.SendMessageToSubtree("OnLoaded");

    public void StartLevel()
    {
        StopAllRoutines();
        StartRoutine(PrepareLevel());
    }

    IEnumerator ShowLevel()
    {
        if (camTr == null) yield break;
        origRt = camTr.localRotation;
        float t = 0f;
        while (true)
        {
            var e = Angles.ToEuler(origRt);
            camTr.localRotation = Angles.Euler(e.X, e.Y + MathF.Sin(t) * ShowRotationAmplitude, e.Z);
            t += ShowSpeed * frameTime;
            yield return null;
        }
    }

    IEnumerator PrepareLevel()
    {
        if (camTr != null)
        {
            // The camera controller rewrites the camera every frame before routines resume, so the
            // return goes on from the pose this routine showed last, not from what the camera holds now
            // (which would snap it back in one frame).
            var shown = camTr.localRotation;
            float t = 0f;
            while (t < ReturnTime)
            {
                shown = Quaternion.Lerp(shown, origRt, Maths.Clamp01(t / ReturnTime));
                camTr.localRotation = shown;
                t += frameTime;
                yield return null;
            }
            camTr.localRotation = origRt;
        }
        yield return new WaitSeconds(PauseBeforeStart);
        sceneObject.SendMessageToSubtree("OnStart");
        if (lvlCtrl.IsAlive())
        {
            lvlCtrl.IsLevelPlayable = true;
            lvlCtrl.GameplayUIObj?.SetVisible(true);
            lvlCtrl.HideLevelText();
        }
        if (overlay.IsAlive()) overlay.StartingColour = FlashOverlayColour;
        FindFirst<CameraController>()?.SetOriginalPosition();
    }
}
