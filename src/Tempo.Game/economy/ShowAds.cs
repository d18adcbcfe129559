/*
 * Accepts advertisement calls from the game and answers them without showing anything. MainData
 * passes its tripled-reward payment to ShowRewardAd, which adds it to successCallback, and no
 * method here invokes it. Both readiness checks return false.
 */
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The advertising front. No advertising service is connected: rewarded requests are kept and never
/// answered, readiness is always false, and an interstitial request only leaves a trace.
/// </summary>
public sealed class ShowAds : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;

    static ShowAds _instance;

    static ShowAds()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public Action successCallback;
    public Action failureCallback;

    public static ShowAds Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<ShowAds>();
        // Logged on each failed search, because Instance calls Init again while nothing is
        // registered.
        if (_instance == null)
        {
            Log.Error("ShowAds: there is no ShowAds in the scene; rewarded advertisements cannot be requested.");
            return;
        }
        _instance.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    public void Initialize()
    {
        if (isDebug) DLog.D<ShowAds>("ShowAds.DebugEnabled");
    }

    public void ShowRewardAd(Action _successCallback, string _placementName, Action _failureCallback)
    {
        if (isDebug) DLog.D<ShowAds>("ShowRewardAd " + _placementName);
        // Callbacks add up across requests: after two of them, invoking successCallback once would
        // run both payments.
        successCallback += _successCallback;
        if (_failureCallback != null) failureCallback += _failureCallback;
    }

    public bool IsRewardAdsReady()
    {
        if (isDebug) DLog.D<ShowAds>("IsRewardAdsReady false");
        return false;
    }

    /// <summary>
    /// Leaves AdsTimer's pending request as it is; that is cleared by InterstitialAdShowed or
    /// RewardAdShowed.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (isDebug) DLog.D<ShowAds>("ShowInterstitialAd");
    }

    public bool InterstitialAdsIsReady()
    {
        if (isDebug) DLog.D<ShowAds>("InterstitialAdsIsReady");
        return false;
    }
}
