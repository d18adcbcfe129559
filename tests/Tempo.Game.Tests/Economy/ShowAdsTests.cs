/*
 * Checks that ShowAds stores the callbacks it is given but calls none of them, and reports no ad
 * as ready. The tests act on a component spawned by Scenario, then read its delegates and the
 * scenario's log.
 */
using Tempo.Engine;

namespace Tempo.Game.Tests.Economy;

public sealed class ShowAdsTests
{
    readonly Scenario s = new();

    [Fact]
    public void Rewarded_requests_are_kept_and_never_answered_and_nothing_is_ever_ready()
    {
        var ads = s.Spawn<ShowAds>();
        ShowAds.isDebug = true;
        int paid = 0, failed = 0;

        ads.ShowRewardAd(() => paid++, "level_reward_x3", null);
        ads.ShowRewardAd(() => paid++, "level_reward_x3", () => failed++);
        ads.ShowInterstitialAd();
        s.StepSeconds(5);

        // Callbacks add up in one multicast delegate: two requests leave two entries in
        // successCallback, while the null failure of the first adds none to failureCallback.
        Assert.Equal(2, ads.successCallback.GetInvocationList().Length);
        Assert.Single(ads.failureCallback.GetInvocationList());
        Assert.Equal((0, 0), (paid, failed));
        Assert.False(ads.IsRewardAdsReady());
        Assert.False(ads.InterstitialAdsIsReady());
        Assert.Equal(2, s.log.Count("ShowAds: ShowRewardAd level_reward_x3"));
        Assert.Equal(1, s.log.Count("ShowAds: ShowInterstitialAd"));
        Assert.Equal(1, s.log.Count("ShowAds: IsRewardAdsReady false"));
    }

    [Fact]
    public void A_scene_without_the_front_is_reported_as_an_error()
    {
        Assert.Null(ShowAds.Instance);
        Assert.Contains(s.log.Errors, e => e.StartsWith("ShowAds: there is no ShowAds"));
    }
}
