/*
 * Turns taps during play into a timed boost. OnFrame checks for a tap, moves deactivateTime
 * forward and calls Activate, then calls Deactivate once game time has passed that moment. Whether
 * a level is being played comes from MainData, and interface hits from UiSystem.
 */
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A tap on the play field (not on the interface) while a level is playing switches the boost on with
/// a light pulse; it switches itself off <see cref="activateDuration"/> seconds after the last tap.
/// </summary>
public sealed class ClickBoost : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;

    static ClickBoost _instance;

    static ClickBoost()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public bool isActivated;
    public float activateDuration;
    public float deactivateTime;

    public static ClickBoost Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<ClickBoost>();
        _instance?.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    public void Initialize()
    {
        if (isDebug) DLog.D<ClickBoost>("ClickBoost.DebugEnabled");
        enabled = true;
    }

    public void Activate()
    {
        if (isDebug) DLog.D<ClickBoost>("Activate");
        // Does not touch deactivateTime: unless that is set ahead of game time, the next OnFrame
        // switches the boost off again.
        isActivated = true;
    }

    public void Deactivate()
    {
        if (isDebug) DLog.D<ClickBoost>("Deactivate");
        isActivated = false;
    }

    protected internal override void OnFrame()
    {
        float now = (float)W.clock.gameTime;
        if (IsPlayFieldTap())
        {
            W.services.haptics.Play(HapticPulse.Light);
            // Taps restart the period rather than add to it: with a duration of 2, taps at 10 and
            // 11.5 end the boost after 13.5, not 14.
            deactivateTime = now + activateDuration;
            Activate();
        }
        if (isActivated && deactivateTime < now) Deactivate();
    }

    bool IsPlayFieldTap()
    {
        // Tested first, so the MainData and interface lookups run only on frames with a press.
        if (!W.input.GetPointerDown(0)) return false;
        var data = MainData.Instance;
        if (data == null || !data.IsPlaying) return false;
        return !UiSystem.Of(W).IsPointerOverAny();
    }
}
