using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The time control: twenty times a second it finds the controllable object under the centre of
/// the view, outlines it, and sets its animation speed from the held control while charge lasts.
/// </summary>
public class TimeControlScript : Behaviour
{
    public const float CheckInterval = 0.05f;

    public float DifficultyFactor = 1f;
    public float SlowdownFactor = 0.5f;
    public float SpeedUpFactor = 2f;
    public float ChargeCapacity = 4f;
    public SceneObject ControlCanvas;
    public Button FastButton, SlowButton;
    public Material OutlineMaterialNormal, OutlineMaterialFast, OutlineMaterialSlow;
    public SceneObject EffectPrefab;
    public Camera activeCamera;
    public TimeControlledObject currentControlledObject;
    public TimeControlledObject[] levelObjects;
    public LevelController lvlCtrl;
    public SceneObject controlEffect;
    public GameplayUI gameplayUI;
    public float currentCharge;
    public ControlEffectScript controlEffectScript;

    [NonSerialized] Routine checkRoutine;
    [NonSerialized] readonly WaitSeconds checkWait = new(CheckInterval);

    protected internal override void OnFirstFrame()
    {
        gameplayUI = FindFirst<GameplayUI>();
        lvlCtrl = FindFirst<LevelController>();
    }

    public void InitLevel()
    {
        levelObjects = FindAll<TimeControlledObject>().ToArray();
        foreach (var tco in levelObjects)
        {
            tco.tag = TimeControlledObject.ControllableTag;
            tco.InitOutlines();
            tco.speed = DifficultyFactor;
        }

        if (EffectPrefab != null && activeCamera != null)
        {
            controlEffect = Instantiate(EffectPrefab, activeCamera.node);
            controlEffect.node.localPosition = Vector3.Zero;
            controlEffect.node.localRotation = Quaternion.Identity;
            controlEffectScript = controlEffect.Get<ControlEffectScript>();
            if (controlEffectScript != null) controlEffectScript.IsActive = false;
        }
        else Log.Error("TimeControlScript needs an EffectPrefab and a level camera");

        currentCharge = ChargeCapacity;
        lvlCtrl?.GameplayUIObj?.SetProgress(ChargeCapacity / ChargeCapacity);
        ShowControls(false);
        if (controlEffectScript != null) controlEffectScript.IsActive = false;

        if (checkRoutine == null || checkRoutine.isDone) checkRoutine = StartRoutine(CheckRoutine());
    }

    public void ResetControl()
    {
        currentControlledObject = null;
        if (FastButton != null) FastButton.interactable = true;
        if (SlowButton != null) SlowButton.interactable = true;
        if (ControlCanvas != null) ControlCanvas.node.localScale = Vector3.Zero;
    }

    /// <summary>Spends charge while there is some; the charge stays within 0 and <see cref="ChargeCapacity"/>.</summary>
    public bool UseCharge(float chargeDrawdown)
    {
        if (currentCharge <= 0) return false;
        currentCharge = ClampCharge(currentCharge - chargeDrawdown);
        lvlCtrl?.GameplayUIObj?.SetProgress(currentCharge / ChargeCapacity);
        return true;
    }

    // Frame times summed in floats leave a few millionths where the player held exactly the whole charge;
    // that is empty, not one more frame of control.
    float ClampCharge(float charge)
    {
        float capacity = Math.Max(0f, ChargeCapacity);
        if (!(charge > capacity * EmptyCharge)) return 0f;
        return Math.Min(charge, capacity);
    }

    const float EmptyCharge = 1e-5f;

    public void ResetOutlines()
    {
        if (levelObjects == null) return;
        foreach (var tco in levelObjects) if (tco.IsAlive()) tco.SetOutline(false);
    }

    public void ResetSpeeds()
    {
        if (levelObjects == null) return;
        foreach (var tco in levelObjects) if (tco.IsAlive()) tco.speed = DifficultyFactor * tco.SpeedFactor;
    }

    public void ShowControls(bool setVis)
    {
        if (ControlCanvas != null) ControlCanvas.node.localScale = setVis ? Vector3.One : Vector3.Zero;
    }

    public void ShowEffect(bool setVis)
    {
        if (controlEffectScript != null) controlEffectScript.IsActive = setVis;
    }

    IEnumerator CheckRoutine()
    {
        while (true)
        {
            if (lvlCtrl.IsAlive() && lvlCtrl.IsLevelActive) CheckInput(CheckTargeting());
            else ResetSpeeds();
            yield return checkWait;
        }
    }

    /// <summary>The target a press on one of the HUD's hold controls began on (see <see cref="CheckTargeting"/>).</summary>
    [NonSerialized] TimeControlledObject pressTarget;

    public TimeControlledObject CheckTargeting()
    {
        TimeControlledObject target = null;
        bool playable = lvlCtrl.IsAlive() && lvlCtrl.IsLevelPlayable;
        ResetOutlines();
        // While a press on a HUD hold control lasts the aim holds still, so a target on the move would drive
        // out of the sight and the control would vanish under the finger: the press keeps the target it began on.
        bool controlPressed = SlowHeld || FastHeld;
        if (!controlPressed) pressTarget = null;
        else if (!pressTarget.IsAlive() && currentControlledObject.IsAlive()) pressTarget = currentControlledObject;
        if (playable && activeCamera.IsAlive())
        {
            if (controlPressed && pressTarget.IsAlive()) target = pressTarget;
            else
            {
                var ray = activeCamera.ScreenPointToRay(new Vector2(input.screenWidth * 0.5f, input.screenHeight * 0.5f));
                if (Physics.Raycast(ray, out var hit))
                {
                    var hitObject = hit.body != null ? hit.body.sceneObject : hit.collider.sceneObject;
                    if (hitObject.CompareTag(TimeControlledObject.ControllableTag))
                        target = hitObject.GetInParents<TimeControlledObject>();
                }
                if (controlPressed) pressTarget = target;
            }
            if (target != null)
            {
                target.SetOutline(true);
                ShowControls(true);
                if (lvlCtrl.camControl.IsAlive()) lvlCtrl.camControl.OnTargetInSight();
            }
        }
        if (!playable) ShowControls(false);
        if (target == null) ShowControls(false);
        return target;
    }

    public void CheckInput(TimeControlledObject tco)
    {
        if (tco == null && currentControlledObject.IsAlive()) currentControlledObject.speed = DifficultyFactor;
        currentControlledObject = tco;
        ControlObject();
        if (controlEffectScript.IsAlive())
            controlEffectScript.IsActive = input.GetPointer(0) || input.GetPointer(1) || SlowHeld || FastHeld;
    }

    bool SlowHeld => gameplayUI != null && gameplayUI.SlowButton != null && gameplayUI.SlowButton.IsPressed;
    bool FastHeld => gameplayUI != null && gameplayUI.FastButton != null && gameplayUI.FastButton.IsPressed;

    /// <summary>
    /// The primary pointer as a control: held, and not pressing one of the HUD's hold controls. A press
    /// that begins on a hold control is that control's (with a touch or a mouse alike), or the SLOW
    /// control would also ask for fast mode, which is tried first.
    /// </summary>
    bool PrimaryHeld => input.GetPointer(0) && !SlowHeld && !FastHeld;

    public void ControlObject()
    {
        bool primary = PrimaryHeld;
        // The HUD button wired as SlowButton asks for fast mode and FastButton for slow mode.
        bool wantFast = SlowHeld || primary;
        bool wantSlow = FastHeld || input.GetPointer(1);
        // The effect shows fast mode whenever fast mode is asked for, from the HUD's control too.
        if (controlEffectScript.IsAlive()) controlEffectScript.IsFast = wantFast;
        if (levelObjects != null)
        {
            foreach (var tco in levelObjects)
            {
                if (!tco.IsAlive()) continue;
                tco.speed = DifficultyFactor * tco.SpeedFactor;
                tco.SetOutlineMaterial(OutlineMaterialNormal);
            }
        }
        var target = currentControlledObject;
        if (!target.IsAlive()) return;

        if (wantFast && currentCharge > 0)
        {
            target.SetOutlineMaterial(OutlineMaterialFast);
            target.speed = target.SpeedFactor * (DifficultyFactor * SpeedUpFactor);
            CheckGroupedTCOs(target, OutlineMaterialFast);
            SetInteractable(FastButton, false);
            SetInteractable(SlowButton, true);
        }
        else if (wantSlow && currentCharge > 0)
        {
            target.SetOutlineMaterial(OutlineMaterialSlow);
            target.speed = target.SpeedFactor * (DifficultyFactor * SlowdownFactor);
            CheckGroupedTCOs(target, OutlineMaterialSlow);
            SetInteractable(FastButton, true);
            SetInteractable(SlowButton, false);
        }
        else
        {
            target.SetOutlineMaterial(OutlineMaterialNormal);
            SetInteractable(FastButton, true);
            SetInteractable(SlowButton, true);
            target.speed = target.SpeedFactor * DifficultyFactor;
            CheckGroupedTCOs(target, OutlineMaterialNormal);
        }
    }

    static void SetInteractable(Button b, bool value) { if (b != null) b.interactable = value; }

    public void CheckGroupedTCOs(TimeControlledObject tco, Material setMat)
    {
        if (tco.GroupedTCOs == null) return;
        foreach (var g in tco.GroupedTCOs)
        {
            if (!g.IsAlive() || g == tco) continue;
            g.speed = tco.speed;
            g.SetOutlineMaterial(setMat);
            g.SetOutline(true);
        }
    }
}
