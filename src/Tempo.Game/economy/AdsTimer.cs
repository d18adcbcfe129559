/*
 * Adds up frame time and compares it with the delays of MainData to raise an interstitial request.
 * The first request waits for the start delay, and later ones can come after the shorter interval
 * or after-reward delay. A pending request stops the count until InterstitialAdShowed or
 * RewardAdShowed clears it, so the next delay runs from that call.
 */
using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Decides when an interstitial advertisement is due, from the three delays in <see cref="MainData"/>.
/// Raises <see cref="isRequestedInterstitialAd"/> and stands still until the request is cleared.
/// </summary>
public sealed class AdsTimer : Behaviour
{
    static AdsTimer _instance;

    static AdsTimer()
    {
        ClassState.Register(() => _instance = null);
    }

    public float timer;
    public bool isFirstAdRequsted;
    public bool isRequestedInterstitialAd;
    public bool isAfterReward;

    bool reportedNoData;

    public static AdsTimer Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init() => _instance = Singleton.FindFirst<AdsTimer>();

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    public void Initialize() { }

    protected internal override void OnFrame()
    {
        // Leaving on reportedNoData also avoids repeating the scene search and MainData's own
        // error on each frame.
        if (isRequestedInterstitialAd || reportedNoData) return;
        var data = MainData.Instance;
        if (data == null)
        {
            // Said once: the timer stands still for the rest of the run.
            Log.Error("AdsTimer: there is no MainData in the scene to read the advertisement delays from; no interstitial will be requested.");
            reportedNoData = true;
            return;
        }

        timer += frameTime;
        // With a start delay of 60 and an interval of 30, the first request comes just past 60
        // seconds, and the next just past 30 seconds after the first is cleared.
        if (timer > data.interStartDelay)
        {
            RequestInterstitialAd();
            isFirstAdRequsted = true;
            timer = 0;
        }
        else if (isAfterReward)
        {
            // While isAfterReward is set, the interval branch below is not reached, so this delay
            // replaces the interval for one request.
            if (timer > data.afterRewardDelay && isFirstAdRequsted)
            {
                isAfterReward = false;
                RequestInterstitialAd();
                timer = 0;
            }
        }
        else if (timer > data.interIntervalDelay && isFirstAdRequsted)
        {
            RequestInterstitialAd();
            timer = 0;
        }
    }

    public void RequestInterstitialAd()
    {
        // Logged before the assignment, so the trace shows the old value.
        LogFlag();
        isRequestedInterstitialAd = true;
        timer = 0;
    }

    public void InterstitialAdShowed()
    {
        LogFlag();
        isRequestedInterstitialAd = false;
        timer = 0;
    }

    public void RewardAdShowed()
    {
        LogFlag();
        isFirstAdRequsted = false;
        isRequestedInterstitialAd = false;
        isAfterReward = true;
        timer = 0;
    }

    void LogFlag() =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "isRequestedInterstitialAd = {0} !!!!!!!!!!!!!!", isRequestedInterstitialAd));
}
