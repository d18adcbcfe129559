using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Flashes an image white and back by animating "_OverrideWhite" of the image's own copy of its
/// material: on a random timer, when touched, or whenever <see cref="value"/> is changed by other code.
/// All of these flashes share one routine slot, so a new flash anywhere ends the one running.
/// </summary>
public sealed class UIColorInvert : Behaviour, IPointerPressedHandler
{
    public const string Property = "_OverrideWhite";
    public const int FlashRoutineId = 1;
    const float PauseAtFull = 0.02f;

    public Image image;
    Material material;
    public float value;
    public bool isSelfAnimated;
    public System.Numerics.Vector2 randomDelay = new(1, 3);
    public float blinkSpeed = 4;
    float oldValue;
    float time;
    public bool isClickable;

    bool rising, falling;

    protected internal override void OnCreated()
    {
        if (!image.IsAlive())
        {
            Log.Error($"UIColorInvert on '{name}': no image to flash.");
            return;
        }
        material = image.material != null ? new Material(image.material) : new Material("UIColorInvert", shader: "UI");
        image.material = material;
        oldValue = value = material.GetFloat(Property);
        if (isSelfAnimated) time = Now + RandomPause();
    }

    float Now => (float)W.clock.gameTime;
    float RandomPause() => randomDelay.X + (float)W.random.NextDouble() * (randomDelay.Y - randomDelay.X);

    protected internal override void OnFrame()
    {
        if (material == null) return;
        if (!isSelfAnimated)
        {
            if (value != oldValue)
            {
                oldValue = value;
                material.SetFloat(Property, value);
            }
            return;
        }
        if (time < Now)
        {
            time = Now + RandomPause();
            Flash();
        }
    }

    public void OnPointerPressed(PointerEvent e)
    {
        if (!isClickable || material == null) return;
        time = Now + RandomPause();
        Flash();
    }

    /// <summary>Up to full from the present level, a short pause, then back down to nothing.</summary>
    public void Flash()
    {
        rising = true;
        CoroutineActions.DoActionUntilConditionIsTrue(FlashRoutineId, () => rising, Rise);
    }

    void Rise()
    {
        value += W.clock.frameTime * blinkSpeed;
        if (value >= 1)
        {
            rising = false;
            value = 1;
            Write();
            CoroutineActions.ExecuteAction(PauseAtFull, Fall);
            return;
        }
        Write();
    }

    void Fall()
    {
        falling = true;
        CoroutineActions.DoActionUntilConditionIsTrue(FlashRoutineId, () => falling, () =>
        {
            value -= W.clock.frameTime * blinkSpeed;
            if (value <= 0)
            {
                falling = false;
                value = 0;
            }
            Write();
        });
    }

    void Write() => material?.SetFloat(Property, value);
}
