/*
 * Runs the ads scene through real frames and taps it by screen position, so a tap goes to whatever
 * takes it at that point. Centre turns an object's name into a point, and Tap presses and releases
 * there. The steps build on one another: the interstitial is reached only once the rewarded ad's
 * panel is gone.
 */
using System.Numerics;
using Content.Fixtures;
using Platform;
using Platform.Services;
using Platform.UI;

namespace Content.Tests;

public sealed class AdsFixtureTests : ContentTestBase
{
    private static Vector2 Centre(string name)
    {
        UIRect r = Objects.FindByName(name)!.GetComponent<UIRect>()!;
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        // Corners 0 and 2 are taken as opposite: (10, 20) and (110, 60) give (60, 40).
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    private static void Tap(Vector2 at)
    {
        // Both halves of the tap precede the frame, because UISystem routes the pointer at the
        // frame's start.
        EventSystem.DefaultPointer.Press(at);
        EventSystem.DefaultPointer.Release();
        Runtime.Frame(1f / 60f);
    }

    [Fact]
    public void In_the_ads_scene_a_rewarded_ad_is_watched_to_its_reward_and_closed_with_its_button()
    {
        Screen.SetSize(540, 960);
        AdsFixture.Register();
        using var log = LogCapture.Install();
        Scenes.Load(AdsFixture.Name);

        Runtime.Advance(2f);
        Assert.NotNull(Objects.FindByName("AdPanel"));
        Assert.NotNull(Objects.FindByName("BannerAd"));

        // The panel takes the taps meant for the buttons below it.
        Tap(Centre("Show interstitial"));
        Assert.Equal(DateTime.MinValue, Tavik.AdvancedSystem.InterstitialAdsTrigger.targetTime);

        Runtime.Advance(AdNetwork.ShowSeconds + 0.2f);
        Tap(Centre("Close"));
        Runtime.Frames(2);

        Assert.Null(Objects.FindByName("AdPanel"));
        Assert.Equal("Rewards: 1", Objects.FindByName("Rewards")!.GetComponent<Text>()!.Text);
        Assert.Equal(0, log.Count(LogType.Error) + log.Count(LogType.Exception));

        Runtime.Advance(1.5f);
        Tap(Centre("Show interstitial"));
        Assert.IsType<InterstitialAd>(AdNetwork.Showing);
    }
}
