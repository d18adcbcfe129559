using Tempo.Engine;

namespace Tempo.Game.Tests.Economy;

public sealed class AdsTimerTests
{
    const string FlagLine = "isRequestedInterstitialAd = {0} !!!!!!!!!!!!!!";

    // Quarter-second frames keep every sum exact in 32-bit floats.
    readonly Scenario s = new(frameTime: 0.25f);

    AdsTimer Place(float start = 30, float interval = 20, float afterReward = 5)
    {
        var go = new SceneObject("Ads");
        var data = go.Add<MainData>();
        data.interStartDelay = start;
        data.interIntervalDelay = interval;
        data.afterRewardDelay = afterReward;
        var timer = go.Add<AdsTimer>();
        s.world.Place(go);
        s.Step(); // first frames run; the timer counts from the next one
        return timer;
    }

    /// <summary>Steps until a request is pending; returns how many seconds of frames that took.</summary>
    float SecondsUntilRequest(AdsTimer t)
    {
        int frames = 0;
        while (!t.isRequestedInterstitialAd)
        {
            Assert.True(frames < 1000, "no request came");
            s.Step();
            frames++;
        }
        return frames * 0.25f;
    }

    [Fact]
    public void The_first_request_comes_on_the_first_frame_past_the_start_delay_and_then_the_timer_stands_still()
    {
        var t = Place(start: 30);
        t.timer = 0; // the placing frame counted already

        Assert.Equal(30.25f, SecondsUntilRequest(t));
        Assert.True(t.isFirstAdRequsted);
        Assert.Equal(0f, t.timer);
        Assert.Equal(1, s.log.Count(string.Format(FlagLine, "False")));

        s.StepSeconds(100);
        Assert.Equal(0f, t.timer);
        Assert.Equal(1, s.log.Count("isRequestedInterstitialAd ="));
    }

    [Theory]
    [InlineData(30, 20, 20.25f)]  // a shorter interval applies once the first request was made
    [InlineData(30, 50, 30.25f)]  // a longer one never does: the start delay comes first
    [InlineData(10, 10, 10.25f)]
    public void After_an_interstitial_the_next_request_waits_for_the_shorter_of_the_interval_and_the_start_delay(float start, float interval, float expected)
    {
        var t = Place(start: start, interval: interval);
        SecondsUntilRequest(t);

        t.InterstitialAdShowed();
        Assert.False(t.isRequestedInterstitialAd);
        Assert.Equal(1, s.log.Count(string.Format(FlagLine, "True")));
        Assert.Equal(expected, SecondsUntilRequest(t));
    }

    [Fact]
    public void After_a_rewarded_ad_the_next_request_waits_for_the_start_delay_even_if_the_after_reward_delay_is_shorter()
    {
        var t = Place(start: 30, interval: 20, afterReward: 5);
        SecondsUntilRequest(t);

        t.RewardAdShowed();
        Assert.False(t.isFirstAdRequsted);
        Assert.True(t.isAfterReward);
        Assert.Equal(30.25f, SecondsUntilRequest(t));
        Assert.True(t.isAfterReward); // the start-delay branch leaves it set

        // Now the first request is made again, so the after-reward delay is used.
        t.InterstitialAdShowed();
        Assert.Equal(5.25f, SecondsUntilRequest(t));
        Assert.False(t.isAfterReward);
    }

    [Fact]
    public void Without_player_data_the_timer_says_so_once_and_requests_nothing()
    {
        var go = new SceneObject("Ads");
        var t = go.Add<AdsTimer>();
        s.world.Place(go);
        s.StepSeconds(60);

        Assert.False(t.isRequestedInterstitialAd);
        Assert.Equal(1, s.log.Count("AdsTimer: there is no MainData"));
    }

    [Fact]
    public void A_second_timer_destroys_its_own_object()
    {
        var first = Place();
        var go = new SceneObject("Second");
        var second = go.Add<AdsTimer>();
        s.world.Place(go);
        s.Step();

        Assert.Same(first, AdsTimer.Instance);
        Assert.False(go.IsAlive());
    }
}
