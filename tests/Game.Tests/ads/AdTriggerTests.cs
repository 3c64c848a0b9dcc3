/*
 * Covers the components that put ads in the game: the timed interstitial trigger, the level-clear
 * counter, the banner and the event listener. Time is driven through a set clock and advanced
 * frames, and AdNetwork.Showing tells whether an interstitial is up. The trigger's deadline and
 * the counter's total are static, so they carry over from one component to the next within a test.
 * ReadyManager() is called where an ad must be available and left out where the test needs the
 * attempt to fail.
 */
using DunVortle.GamePlay;
using DunVortle.UI;
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;

namespace Game.Tests.Ads;

public sealed class AdTriggerTests : AdsTest
{
    private static readonly DateTime Noon = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Interstitials_are_paced_five_minutes_apart_from_every_attempt_that_passed_the_gate()
    {
        Clock.SetUtcNow(Noon);
        var trigger = new SceneObject("T").AddComponent<InterstitialAdsTrigger>();
        int fails = 0;
        trigger.onShowFail.AddListener(() => fails++);

        // No unit yet: the attempt passes the gate, fails, and still moves the deadline.
        trigger.Trigger();
        Assert.Equal(1, fails);
        Assert.Equal(Noon.AddMinutes(5), InterstitialAdsTrigger.targetTime);

        // One second before the deadline the attempt is refused even though an ad is now
        // available, and a refusal leaves the deadline alone. At exactly 12:05 it passes and the
        // deadline moves to 12:10.
        ReadyManager();
        Clock.SetUtcNow(Noon.AddMinutes(4).AddSeconds(59));
        trigger.Trigger();
        Assert.Equal(2, fails);
        Assert.Equal(Noon.AddMinutes(5), InterstitialAdsTrigger.targetTime);

        Clock.SetUtcNow(Noon.AddMinutes(5));
        trigger.Trigger();
        Assert.Equal(2, fails);
        Assert.NotNull(AdNetwork.Showing);
        Assert.Equal(Noon.AddMinutes(10), InterstitialAdsTrigger.targetTime);
    }

    /// <summary>
    /// A refusal still raises the fail event but leaves the deadline at its initial minimum, so the
    /// same trigger can show an ad as soon as the gate opens, with the clock unchanged.
    /// </summary>
    [Fact]
    public void A_closed_gate_refuses_without_moving_the_deadline_and_a_shown_ad_reports_its_close()
    {
        ReadyManager();
        Clock.SetUtcNow(Noon);
        var trigger = new SceneObject("T").AddComponent<InterstitialAdsTrigger>();
        int fails = 0, finished = 0;
        trigger.onShowFail.AddListener(() => fails++);
        trigger.onAdsFinish.AddListener(() => finished++);

        AdsManager.AllowToShowInterstitial(false);
        trigger.Trigger();
        Assert.Equal(1, fails);
        Assert.Equal(DateTime.MinValue, InterstitialAdsTrigger.targetTime);

        AdsManager.AllowToShowInterstitial(true);
        trigger.Trigger();
        AdNetwork.Showing!.CloseAd();
        Runtime.Frame(Dt);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Level clears only raise the count; the decision to show is made when a counter is created.
    /// The five clears before the first creation are not counted. Three clears are not enough for
    /// the second counter, and the fourth makes the third one show an ad and return the count to
    /// zero.
    /// </summary>
    [Fact]
    public void The_counter_never_shows_on_its_first_creation_and_later_shows_after_more_than_three_clears()
    {
        GamePlayEventInitializer.InitAllEventResovlers();
        ReadyManager();
        for (int i = 0; i < 5; i++)
        {
            new EC_LevelClear(i + 1).Dispatch();
        }

        // Not listening yet: the first creation only registers.
        new SceneObject("C1").AddComponent<InterstitialAdsCounter>();
        Assert.Equal(0, InterstitialAdsCounter.count);
        Assert.Null(AdNetwork.Showing);

        for (int i = 0; i < 3; i++)
        {
            new EC_LevelClear(i + 1).Dispatch();
        }

        new SceneObject("C2").AddComponent<InterstitialAdsCounter>();
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(3, InterstitialAdsCounter.count);

        new EC_LevelClear(4).Dispatch();
        // The gate is closed on purpose: the ad still appears, so the counter does not obey the
        // switch that holds back InterstitialAdsTrigger.
        AdsManager.AllowToShowInterstitial(false);
        new SceneObject("C3").AddComponent<InterstitialAdsCounter>();
        Assert.NotNull(AdNetwork.Showing);
        Assert.Equal(0, InterstitialAdsCounter.count);
    }

    /// <summary>
    /// ReadyManager() is not called, so there is nothing to show. The count of four is spent all
    /// the same and the next ad needs four new clears.
    /// </summary>
    [Fact]
    public void The_counter_starts_again_even_when_no_ad_was_loaded()
    {
        GamePlayEventInitializer.InitAllEventResovlers();
        new SceneObject("C1").AddComponent<InterstitialAdsCounter>();
        for (int i = 0; i < 4; i++)
        {
            new EC_LevelClear(i + 1).Dispatch();
        }

        new SceneObject("C2").AddComponent<InterstitialAdsCounter>();

        Assert.Equal(0, InterstitialAdsCounter.count);
    }

    [Fact]
    public void A_banner_shows_the_chosen_unit_and_goes_with_its_component()
    {
        ReadyManager();
        using var log = LogCapture.Install();
        var banner = new SceneObject("B").AddComponent<BannerAdsDisplay>();
        Runtime.Advance(LoadDelay + 0.1f);

        Assert.Equal("sample-banner", banner.adInstance!.UnitId);
        Assert.True(banner.adInstance.IsVisible);
        Assert.True(log.ContainsExactly(LogType.Log, "Banner Ads Load Success"));

        // The ad is held separately so its state can be read after the component is gone; the
        // destruction takes effect in the frame that follows.
        BannerAd ad = banner.adInstance;
        Objects.Destroy(banner.SceneObject);
        Runtime.Frame(Dt);
        Assert.True(ad.IsDestroyed);
    }

    /// <summary>
    /// Two separate reasons for no banner: the first display starts before any manager or unit
    /// exists, the second finds a unit record whose banner id is empty.
    /// </summary>
    [Fact]
    public void A_banner_without_a_unit_or_before_any_manager_creates_nothing_and_logs_nothing()
    {
        using var log = LogCapture.Install();
        var early = new SceneObject("B").AddComponent<BannerAdsDisplay>();
        Runtime.Frame(Dt);
        Assert.Null(early.adInstance);

        AdsManager.AdUnitID = new AdsManager.AdsUnitData { bannerAdsUnit = "" };
        var empty = new SceneObject("B2").AddComponent<BannerAdsDisplay>();
        Runtime.Advance(1f);

        Assert.Null(empty.adInstance);
        Assert.Equal(0, AdNetwork.LiveAdCount);
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("Banner", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second interstitial is requested after the listener is destroyed, so only the first show
    /// and close may be heard.
    /// </summary>
    [Fact]
    public void The_listener_relays_show_and_close_until_it_is_destroyed()
    {
        ReadyManager();
        var listener = new SceneObject("L").AddComponent<AdsEventListener>();
        var heard = new List<string>();
        listener.onAdsShow.AddListener(() => heard.Add("show"));
        listener.onAdsClose.AddListener(() => heard.Add("close"));
        Runtime.Frame(Dt);

        AdsManager.ShowInterstitialAds(null);
        AdNetwork.Showing!.CloseAd();
        Runtime.Frame(Dt);
        Objects.Destroy(listener.SceneObject);
        Runtime.Advance(1f);
        AdsManager.ShowInterstitialAds(null);

        Assert.Equal(new[] { "show", "close" }, heard);
    }
}
