/*
 * Exercises interstitial, rewarded and banner ads on simulated time. The constructor sets a load
 * delay of 1 s and an ad length of 3 s, and the tests advance to just short of or just past those
 * limits. Rewarded tests start from LoadedRewarded, which loads an ad and proves it ready. Taps go
 * to screen positions through the inherited UI helpers, so what lies on top decides who receives
 * them.
 */
using System.Numerics;
using Platform.Services;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Services;

public sealed class AdNetworkTests : UITest
{
    public AdNetworkTests()
    {
        ServiceSettings.Set(ServiceSettings.AdLoadDelay, 1f);
        ServiceSettings.Set(ServiceSettings.AdSeconds, 3f);
    }

    [Fact]
    public void Loads_answer_after_the_delay_by_the_script_first_then_by_the_fill_rate()
    {
        // The script answers the first three loads. The fourth falls back to the fill rate, which
        // is 0, and so ends in "No fill".
        Assert.True(AdNetwork.ScriptLoads("fail x2, ok"));
        ServiceSettings.Set(ServiceSettings.AdFillRate, 0f);
        var ad = new InterstitialAd("unit");
        var heard = new List<string>();
        ad.Loaded += () => heard.Add("ok");
        ad.FailedToLoad += m => heard.Add("fail: " + m);

        for (int i = 0; i < 4; i++)
        {
            ad.Load(new AdRequest());
            Runtime.Advance(0.9f);
            // At 0.9 s of the 1 s delay just the i earlier answers have been heard; the next 0.2 s
            // brings the new one.
            Assert.Equal(i, heard.Count);
            Runtime.Advance(0.2f);
        }

        Assert.Equal(new[] { "fail: No fill", "fail: No fill", "ok", "fail: No fill" }, heard);
    }

    /// <summary>
    /// Refused here are an unknown word, a repeat count of zero and a count without its "x".
    /// </summary>
    [Theory]
    [InlineData("maybe")]
    [InlineData("ok x0")]
    [InlineData("fail 3")]
    public void A_malformed_script_is_refused(string script) => Assert.False(AdNetwork.ScriptLoads(script));

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_earns_before_it_closes()
    {
        RewardedAd ad = LoadedRewarded();
        var heard = new List<string>();
        ad.UserEarnedReward += _ => heard.Add("reward");
        ad.Closed += () => heard.Add("closed");

        ad.Show();
        // After 2.9 s of the 3 s countdown nothing is earned. Another 0.2 s brings the reward
        // while the panel is still open, so it comes before Closed.
        Runtime.Advance(2.9f);
        Assert.Empty(heard);
        Runtime.Advance(0.2f);
        Assert.Equal(new[] { "reward" }, heard);

        Tap(Centre(Find("Close")));
        Runtime.Frame(Dt);

        Assert.Equal(new[] { "reward", "closed" }, heard);
        Assert.Null(Objects.FindByName("AdPanel"));
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_countdown_ends_earns_nothing()
    {
        RewardedAd ad = LoadedRewarded();
        bool earned = false, closed = false;
        ad.UserEarnedReward += _ => earned = true;
        ad.Closed += () => closed = true;

        ad.Show();
        Runtime.Advance(1f);
        ad.CloseAd();
        // Brings the total to 4 s, past the 3 s countdown, so a countdown that outlived CloseAd
        // would show up as a reward.
        Runtime.Advance(3f);

        Assert.True(closed);
        Assert.False(earned);
    }

    [Fact]
    public void The_panel_covers_the_screen_and_takes_the_taps_meant_for_what_lies_below()
    {
        Canvas game = MakeCanvas("Game");
        Image buttonImage = Panel(game.Transform, "Play", new Vector2(400f, 400f));
        int clicks = 0;
        buttonImage.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        RewardedAd ad = LoadedRewarded();

        ad.Show();
        Runtime.Frame(Dt);
        // The same point is tapped again after the ad closes and then hits the button, which
        // proves that the panel alone blocked this tap.
        Tap(new Vector2(540f, 960f));
        Assert.Equal(0, clicks);

        ad.CloseAd();
        Runtime.Frame(Dt);
        Tap(new Vector2(540f, 960f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Showing_an_ad_that_is_not_loaded_fails_with_a_message_and_draws_nothing()
    {
        var ad = new InterstitialAd("unit");
        string? failure = null;
        ad.FailedToShow += m => failure = m;

        ad.Show();
        Runtime.Frame(Dt);

        Assert.Equal(AdNetwork.NotLoadedMessage, failure);
        Assert.Null(Objects.FindByName("AdPanel"));
    }

    [Fact]
    public void A_banner_is_drawn_once_loaded_and_goes_when_destroyed()
    {
        var banner = new BannerAd("banner", BannerSize.Standard, BannerPosition.Bottom);
        bool loaded = false;
        banner.Loaded += () => loaded = true;
        banner.Load(new AdRequest());
        Runtime.Advance(1.1f);

        Assert.True(loaded);
        Assert.True(banner.IsVisible);
        Assert.NotNull(Objects.FindByName("BannerAd"));

        banner.Destroy();
        Runtime.Frame(Dt);
        Assert.Null(Objects.FindByName("BannerAd"));
        // Destroy must also take the banner out of the live count, not just remove its object.
        Assert.Equal(0, AdNetwork.LiveAdCount);
    }

    private static RewardedAd LoadedRewarded()
    {
        var ad = new RewardedAd("unit");
        ad.Load(new AdRequest());
        Runtime.Advance(1.1f);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    private static UIRect Find(string name) => Objects.FindByName(name)!.GetComponent<UIRect>()!;

    private static Vector2 Centre(UIRect r)
    {
        // The rectangle is given by a corner and a size, so half the size is added to reach the
        // middle.
        Rect w = WorldRect(r);
        return new Vector2(w.X + w.Width / 2f, w.Y + w.Height / 2f);
    }
}
