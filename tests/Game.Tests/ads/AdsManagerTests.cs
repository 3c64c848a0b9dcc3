/*
 * Checks how AdsManager takes its rewarded and interstitial units through loading, failing,
 * retrying, showing, closing and being replaced. The units are reached through static members of
 * AdsManager, so a test reads them after CreateManager, ReadyManager or OnInitSuccess has built
 * them. AdNetwork plays the network: tests script load results, make the next show fail or close
 * the ad on screen, and move simulated time with Runtime. Several tests note
 * AdNetwork.LoadsStarted inside a callback, which tells whether the next load began before or
 * after it.
 */
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;

namespace Game.Tests.Ads;

public sealed class AdsManagerTests : AdsTest
{
    [Fact]
    public void The_desktop_takes_the_test_set_with_one_line_per_creation_and_both_units_load()
    {
        // Capture starts before the managers are created, since the platform line is logged during
        // creation.
        using var log = LogCapture.Install();
        CreateManager();
        CreateManager();

        Assert.Equal(2, log.Entries.Count(e => e.Text == AdsManager.WrongPlatformLine));
        Assert.Equal("dunvortle-rewarded", AdsManager.rewardContext!.unitID);
        Assert.True(AdNetwork.Configuration!.SameAppKeyEnabled);
        Runtime.Advance(LoadDelay + 0.05f);
        Assert.True(log.Contains(LogType.Log, "Interstital Ads LoadSuccess"));
        Assert.True(log.Contains(LogType.Log, "Rewards Ads LoadSuccess"));
    }

    [Fact]
    public void Before_the_network_answers_a_rewarded_request_fails_at_once_without_analytics()
    {
        // A handler is installed so that an empty event list proves nothing was logged, rather
        // than that nothing was listening.
        new SceneObject("Tracking").AddComponent<FirebaseTracking>();
        bool failed = false;
        AdsManager.ShowRewardAds(() => { }, () => failed = true);

        Assert.True(failed);
        Assert.Empty(Analytics.Named(RewardAdUnit.FailToLoadEvent));
        Assert.False(AdsManager.ShowInterstitialAds(() => { }));
        Assert.Equal("", AdsManager.GetBannerAdUnitID());
    }

    [Fact]
    public void Ten_failures_are_each_retried_two_real_seconds_later_and_the_eleventh_stops()
    {
        // Both units draw from this one script, so it must hold enough failures for the two retry
        // chains together.
        AdNetwork.ScriptLoads("fail x22");
        // With scaled time stopped, the retries below can be driven by real time alone.
        Clock.TimeScale = 0f;
        CreateManager();
        RewardAdUnit unit = AdsManager.rewardContext!;
        InterstitialAdUnit other = AdsManager.interstitialContext!;

        Runtime.Advance(LoadDelay + 0.05f);
        // The count rises when the failure arrives, not when the retry starts: it is already 1
        // while the second load is still two seconds away.
        Assert.Equal(1, unit.currentRetryCount);
        Assert.Equal(1, other.currentRetryCount);
        int loads = AdNetwork.LoadsStarted;
        // The failures came about 0.5 s in, so the retries are due near 2.5 s. This step ends near
        // 2.45 s with no new load, the next near 2.65 s with one per unit.
        Runtime.Advance(1.9f);
        Assert.Equal(loads, AdNetwork.LoadsStarted);
        Runtime.Advance(0.2f);
        Assert.Equal(loads + 2, AdNetwork.LoadsStarted);

        // A failed round takes 0.5 s of loading and 2 s of waiting, so the tenth retry fails after
        // about 25.5 s. The rest of the 60 s would expose an eleventh.
        Runtime.Advance(60f);
        Assert.Equal(AdUnitState.Idle, unit.State);
        Assert.Equal(AdUnitConst.RetryLimit, unit.currentRetryCount);
        Assert.Equal(AdUnitState.Idle, other.State);

        // Each unit: its first load and ten retries.
        Assert.Equal(22, AdNetwork.LoadsStarted);
    }

    [Fact]
    public void A_rewarded_request_on_an_idle_unit_fails_and_starts_one_load_that_keeps_the_retry_count()
    {
        new SceneObject("Tracking").AddComponent<FirebaseTracking>();
        // The 22 failures use up the retries of both units, which leaves the closing ok for the
        // load started by the request itself.
        AdNetwork.ScriptLoads("fail x22, ok");
        CreateManager();
        Runtime.Advance(60f);
        RewardAdUnit unit = AdsManager.rewardContext!;
        Assert.Equal(AdUnitState.Idle, unit.State);
        int loads = AdNetwork.LoadsStarted;

        var heard = new List<string>();
        // The first call finds the unit idle, fails and starts a load. The second finds that load
        // running and fails too, hence two events but one more load.
        unit.Show(() => heard.Add("success"), () => heard.Add("fail"));
        unit.Show(() => heard.Add("success"), () => heard.Add("fail"));

        Assert.Equal(new[] { "fail", "fail" }, heard);
        Assert.Equal(2, Analytics.Named(RewardAdUnit.FailToLoadEvent).Count);
        Assert.Equal(loads + 1, AdNetwork.LoadsStarted);
        Assert.Equal(AdUnitConst.RetryLimit, unit.currentRetryCount);
        Runtime.Advance(LoadDelay + 0.05f);
        Assert.Equal(AdUnitState.Loaded, unit.State);
        Assert.Equal(0, unit.currentRetryCount);
    }

    [Fact]
    public void A_success_resets_the_retry_count_so_later_failures_are_retried_again()
    {
        AdNetwork.ScriptLoads("fail, fail, ok");
        AdsManager.AdUnitID = new AdsManager.AdsUnitData { interstitialAdsUnit = "", rewardAdsUnit = "r" };
        // Calling this directly builds the units from the ids just set, without a manager object.
        // With a single unit present, the scripted results reach it in order.
        AdsManager.OnInitSuccess(null);
        RewardAdUnit unit = AdsManager.rewardContext!;
        // Fail at 0.5 s, retry at 2.5 s, fail at 3 s, retry at 5 s, success at 5.5 s: 6 s covers
        // the chain.
        Runtime.Advance(6f);
        Assert.Equal(0, unit.currentRetryCount);
        Assert.Equal(AdUnitState.Loaded, unit.State);

        // Scripted before the close, because closing the ad starts the load that takes this
        // result.
        AdNetwork.ScriptLoads("fail");
        unit.Show(null, null);
        AdNetwork.Showing!.CloseAd();
        Runtime.Advance(LoadDelay + 0.1f);

        // The count is 1 and not 3, because the success in between wiped the two earlier failures.
        Assert.Equal(1, unit.currentRetryCount);
        Assert.Equal(AdUnitState.RetryWait, unit.State);
        Assert.Null(AdsManager.interstitialContext);
    }

    [Fact]
    public void An_interstitial_asked_to_show_while_loading_answers_false_and_lets_the_load_run()
    {
        CreateManager();
        InterstitialAdUnit unit = AdsManager.interstitialContext!;
        InterstitialAd loading = unit.adInstance!;
        int loads = AdNetwork.LoadsStarted;

        Assert.False(AdsManager.ShowInterstitialAds(() => { }));

        Assert.Same(loading, unit.adInstance);
        Assert.False(loading.IsDestroyed);
        Assert.Equal(loads, AdNetwork.LoadsStarted);
        Runtime.Advance(LoadDelay + 0.05f);
        Assert.True(AdsManager.ShowInterstitialAds(() => { }));
    }

    [Fact]
    public void An_interstitial_close_calls_its_callback_then_the_hook_then_loads()
    {
        ReadyManager();
        var order = new List<string>();
        AdsManager.onAdShow += () => order.Add("show");
        // The entry carries the load count of that moment. Hook and callback both see the old
        // count, so the replacement load starts after them.
        AdsManager.onAdClose += () => order.Add("hook@" + AdNetwork.LoadsStarted);
        int loads = AdNetwork.LoadsStarted;

        Assert.True(AdsManager.ShowInterstitialAds(() => order.Add("close@" + AdNetwork.LoadsStarted)));
        AdNetwork.Showing!.CloseAd();
        Runtime.Frame(Dt);

        Assert.Equal(new[] { "show", "close@" + loads, "hook@" + loads }, order);
        Assert.Equal(loads + 1, AdNetwork.LoadsStarted);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_loads_then_raises_the_hook_and_never_calls_its_callback()
    {
        ReadyManager();
        var order = new List<string>();
        AdsManager.onAdClose += () => order.Add("hook@" + AdNetwork.LoadsStarted);
        int loads = AdNetwork.LoadsStarted;
        AdNetwork.FailNextShow("boom");

        // True means that a loaded ad was handed over, not that it appeared; the failure is told
        // through the close hook alone.
        Assert.True(AdsManager.ShowInterstitialAds(() => order.Add("close")));
        Runtime.Frame(Dt);

        Assert.Equal(new[] { "hook@" + (loads + 1) }, order);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_rewards_then_on_close_loads_before_the_hook()
    {
        ReadyManager();
        var order = new List<string>();
        AdsManager.onAdClose += () => order.Add("hook@" + AdNetwork.LoadsStarted);
        int loads = AdNetwork.LoadsStarted;

        AdsManager.ShowRewardAds(() => order.Add("reward"), () => order.Add("fail"));
        // The reward falls due after 2 s, while the ad is still up; closing it is a separate step.
        Runtime.Advance(2.1f);
        AdNetwork.Showing!.CloseAd();
        Runtime.Frame(Dt);

        Assert.Equal(new[] { "reward", "hook@" + (loads + 1) }, order);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_calls_neither_callback_and_one_that_fails_to_show_fails_without_a_load()
    {
        ReadyManager();
        var order = new List<string>();
        AdsManager.onAdClose += () => order.Add("hook");

        AdsManager.ShowRewardAds(() => order.Add("reward"), () => order.Add("fail"));
        Runtime.Advance(1f);
        AdNetwork.Showing!.CloseAd();
        // Waits for the load started by the close, so that the next request has an ad to show.
        Runtime.Advance(LoadDelay + 0.1f);
        Assert.Equal(new[] { "hook" }, order);

        int loads = AdNetwork.LoadsStarted;
        AdNetwork.FailNextShow("boom");
        AdsManager.ShowRewardAds(() => order.Add("reward"), () => order.Add("fail"));
        Runtime.Frame(Dt);

        Assert.Equal(new[] { "hook", "fail", "hook" }, order);
        // Unlike the interstitial, the rewarded unit stays idle after a failed show; a later
        // request has to start the load.
        Assert.Equal(loads, AdNetwork.LoadsStarted);
        Assert.Equal(AdUnitState.Idle, AdsManager.rewardContext!.State);
    }

    [Fact]
    public void A_new_manager_replaces_the_units_destroying_the_old_ads_and_cancelling_their_retries()
    {
        AdNetwork.ScriptLoads("fail, fail");
        CreateManager();
        InterstitialAdUnit oldInterstitial = AdsManager.interstitialContext!;
        RewardAdUnit oldReward = AdsManager.rewardContext!;
        Runtime.Advance(LoadDelay + 0.05f);
        Assert.Equal(AdUnitState.RetryWait, oldReward.State);

        CreateManager();
        // Counted once the new units have begun loading. The old retries were due within 2 s, so 3
        // s without another load shows they were cancelled.
        int loads = AdNetwork.LoadsStarted;
        Runtime.Advance(3f);

        Assert.NotSame(oldReward, AdsManager.rewardContext);
        Assert.True(oldReward.adInstance!.IsDestroyed);
        Assert.True(oldInterstitial.adInstance!.IsDestroyed);
        Assert.Equal(loads, AdNetwork.LoadsStarted);
        Assert.Equal(2, AdNetwork.LiveAdCount);
    }

    [Fact]
    public void A_unit_replaced_while_its_ad_shows_keeps_it_until_it_closes_then_lets_it_go()
    {
        ReadyManager();
        bool rewarded = false;
        AdsManager.ShowRewardAds(() => rewarded = true, null);
        // Held in a local because CreateManager puts a new unit in rewardContext while this one
        // still has its ad on screen.
        RewardAdUnit showing = AdsManager.rewardContext!;

        CreateManager();
        Assert.False(showing.adInstance!.IsDestroyed);
        Runtime.Advance(2.1f);
        AdNetwork.Showing!.CloseAd();
        Runtime.Frame(Dt);

        Assert.True(rewarded);
        Assert.True(showing.adInstance.IsDestroyed);
        Assert.Equal(AdUnitState.Retired, showing.State);
    }
}
