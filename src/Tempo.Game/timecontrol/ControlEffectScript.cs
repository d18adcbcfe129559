/*
 * Runs the visible side of holding a time control, and also draws the charge for it. Each frame
 * OnFrame either spends charge and refreshes the ring, colours, hand and particles, or puts them
 * all back to rest. IsActive and IsFast are its inputs; IsActive is cleared here when the charge
 * is refused, so it must be set again before the effect resumes.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The effect in front of the level camera while a control is held: it spends the charge frame by
/// frame, pulses a ring, colours it and the hand in the mode's colours and plays particles.
/// </summary>
public class ControlEffectScript : Behaviour
{
    public const string SlowingParameter = "isSlowing";
    public const string SpeedingParameter = "isSpeeding";

    public bool IsActive;
    public bool IsFast;
    public MeshRenderer ControlledRenderer;
    public Animator ControlledHandAnim;
    public Color FastColour, FastHDRColour;
    public Color SlowColour, SlowHDRColour;
    public Color NeutralMatColour = Color.white;
    public float MaxScale = 0.25f;
    public float MinScale = 0.15f;
    public Material SlowPartMainMaterial, FastPartMainMaterial, SlowPartAddMaterial, FastPartAddMaterial;
    public Renderer ColouredMatRenderer;
    public ParticleRenderer rdMain, rdAdd;
    /// <summary>
    /// Phase of the pulse in radians, advancing by 4 per second, so one pulse takes about 1.6
    /// seconds; it also drives the texture scroll.
    /// </summary>
    public float t;
    public Node ctrlTr;
    public Material ctrlMat;
    public float origYScale;
    public ParticleSystem partEffect, addPartEffect;
    public TimeControlScript tcs;

    protected internal override void OnFirstFrame()
    {
        IsActive = false;
        ctrlTr = ControlledRenderer?.node;
        // Read before the ring is scaled to zero below; taken afterwards, the height would be 0
        // and the ring would stay flat.
        origYScale = ctrlTr?.localScale.Y ?? 1f;
        ctrlMat = ControlledRenderer?.material;
        t = 0;
        if (ctrlTr != null) ctrlTr.localScale = Vector3.Zero;
        SetHandColour(NeutralMatColour);
        tcs = FindFirst<TimeControlScript>();
        BreakAnimations();
        rdMain = partEffect?.Get<ParticleRenderer>();
        rdAdd = addPartEffect?.Get<ParticleRenderer>();
    }

    public void BreakAnimations()
    {
        IsActive = false;
        if (ControlledHandAnim != null)
        {
            ControlledHandAnim.SetBool(SlowingParameter, false);
            ControlledHandAnim.SetBool(SpeedingParameter, false);
        }
    }

    public void SetPartMat(bool isFast)
    {
        if (rdMain != null) rdMain.sharedMaterial = isFast ? FastPartMainMaterial : SlowPartMainMaterial;
        if (rdAdd != null) rdAdd.sharedMaterial = isFast ? FastPartAddMaterial : SlowPartAddMaterial;
    }

    protected internal override void OnFrame()
    {
        // The order matters: UseCharge runs only when the effect is active and the time control is
        // alive, so an idle effect spends nothing.
        if (IsActive && tcs.IsAlive() && tcs.UseCharge(frameTime))
        {
            t += frameTime * 4f;
            // At the wrap the texture offset t / 5 drops by 20 whole units, which leaves a
            // repeating texture where it was.
            if (t > 100f) t -= 100f;
            float s = MathF.Sin(t);
            // Maps the sine from -1..1 to MinScale..MaxScale: with the defaults, -1 gives 0.15, 0
            // gives 0.2 and 1 gives 0.25.
            float xz = (MaxScale - MinScale) * ((s + 1f) * 0.5f) + MinScale;
            if (ctrlTr != null) ctrlTr.localScale = new Vector3(xz, origYScale, xz);
            if (ctrlMat != null) ctrlMat.mainTextureOffset = new Vector2(t / 5f, t / 5f);
            // Started only when not already emitting, as this branch runs every frame of the hold.
            if (partEffect != null && !partEffect.isEmitting) partEffect.Play();
            var colour = IsFast ? FastColour : SlowColour;
            SetHandColour(colour);
            if (ctrlMat != null)
            {
                ctrlMat.SetColor("_BaseColor", colour);
                ctrlMat.SetColor("_EmissionColor", IsFast ? FastHDRColour : SlowHDRColour);
            }
            if (ControlledHandAnim != null)
            {
                // The hand's clips are named after what the player sees it do, hence the swap.
                ControlledHandAnim.SetBool(SlowingParameter, IsFast);
                ControlledHandAnim.SetBool(SpeedingParameter, !IsFast);
            }
            SetPartMat(IsFast);
        }
        else
        {
            if (partEffect != null && partEffect.isEmitting) partEffect.Stop();
            SetHandColour(NeutralMatColour);
            if (ctrlTr != null) ctrlTr.localScale = Vector3.Zero;
            // Also clears IsActive, so a single refused charge ends the hold.
            BreakAnimations();
        }
    }

    void SetHandColour(Color c)
    {
        if (ColouredMatRenderer != null) ColouredMatRenderer.material.color = c;
    }
}
