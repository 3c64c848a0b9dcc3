/*
 * Checks how RewardAdsTrigger turns one call of Trigger into a logged request and then at most one
 * outcome, finish or fail. The constructor builds the popup scene, the language table, the
 * analytics handler and a trigger whose three events write to the heard list, so a test compares
 * that list with the expected order. A test that skips ReadyManager and CreateManager runs without
 * ad units and so reaches the error popup.
 */
using Game.Tests.Popups;
using Norva.UI.Common;
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;

namespace Game.Tests.Ads;

public sealed class RewardAdsTriggerTests : AdsTest
{
    /// <summary>
    /// The error text holds a backslash followed by n, not a line break; the popup test expects a
    /// real line break, so the text is converted on its way to the popup.
    /// </summary>
    private const string Table = "key,en\nbtn_ok,OK\nbtn_cancel,Cancel\ngeneric_error,Oops\\nTry again\n";

    private readonly PopupScene popups;
    private readonly RewardAdsTrigger trigger;
    private readonly List<string> heard = new();

    public RewardAdsTriggerTests()
    {
        popups = new PopupScene();
        Localization.SetLanguageFile(new TextAsset("lang", Table));
        new SceneObject("Tracking").AddComponent<FirebaseTracking>();
        trigger = new SceneObject("Gift").AddComponent<RewardAdsTrigger>();
        trigger.trackingMessage = "daily_gift";
        // Noting the number of logged events inside the listener proves order: "logged 1" on the
        // first request means the event was logged before onRequest was raised.
        trigger.onRequest.AddListener(() => heard.Add("request, logged " + Analytics.Named(RewardAdsTrigger.RequestEvent).Count));
        trigger.onFinishAds.AddListener(() => heard.Add("finish"));
        trigger.onShowFail.AddListener(() => heard.Add("fail"));
    }

    [Fact]
    public void A_watched_ad_logs_the_request_first_and_reports_the_reward_at_the_end_of_that_frame()
    {
        ReadyManager();
        trigger.Trigger();
        Runtime.Advance(2.1f);

        Assert.Equal(new[] { "request, logged 1", "finish" }, heard);
        AnalyticsEvent e = Assert.Single(Analytics.Named(RewardAdsTrigger.RequestEvent));
        Assert.Equal("daily_gift", e.Find("screen_view")!.Value.Text);
    }

    [Fact]
    public void The_reward_reaches_a_switched_off_trigger_but_not_a_destroyed_one()
    {
        ReadyManager();
        trigger.SceneObject.SetActive(false);
        trigger.Trigger();
        Runtime.Advance(2.1f);
        Assert.Equal("finish", heard[^1]);

        // The first ad must be closed and its successor loaded, or the second request would have
        // nothing to show.
        AdNetwork.Showing!.CloseAd();
        Runtime.Advance(LoadDelay + 0.1f);
        heard.Clear();
        trigger.Trigger();
        // Stops just short of the 2 s reward, so the trigger is destroyed with the ad running and
        // the reward falls due in the next 0.3 s.
        Runtime.Advance(1.9f);
        Objects.Destroy(trigger.SceneObject);
        Runtime.Advance(0.3f);

        Assert.DoesNotContain("finish", heard);
    }

    [Fact]
    public void An_ad_closed_before_its_reward_raises_only_the_request()
    {
        ReadyManager();
        trigger.Trigger();
        Runtime.Advance(0.5f);
        AdNetwork.Showing!.CloseAd();
        Runtime.Advance(3f);

        Assert.Equal(new[] { "request, logged 1" }, heard);
        Assert.Null(popups.Head);
    }

    [Fact]
    public void Without_a_unit_one_popup_shows_the_formatted_error_and_its_confirm_fails_the_request_a_frame_end_later()
    {
        trigger.Trigger();

        Assert.Equal("Oops\nTry again", popups.Head);
        var shown = (OneButtonPopupContext)popups.Service.Current!;
        Assert.Equal("", shown.header);
        Assert.Equal("", shown.buttonText);
        // The load failure event belongs to the ad unit, and there is no unit here to log it.
        Assert.Empty(Analytics.Named(RewardAdUnit.FailToLoadEvent));

        popups.One.OnConfirm();
        Assert.Equal(new[] { "request, logged 1" }, heard);
        // Confirming does not raise the outcome by itself; it arrives with the end of the next
        // frame.
        Runtime.Frame(Dt);
        Assert.Equal(new[] { "request, logged 1", "fail" }, heard);
    }

    [Fact]
    public void With_reward_on_fail_the_confirmed_error_grants_the_reward()
    {
        trigger.rewardOnFail = true;
        trigger.Trigger();
        popups.One.OnConfirm();
        Runtime.Frame(Dt);

        Assert.Equal(new[] { "request, logged 1", "finish" }, heard);
    }

    [Fact]
    public void Two_failed_requests_queue_two_popups_shown_one_after_the_other()
    {
        // One frame has run, so the unit exists but is still loading, and both requests fail at
        // once.
        CreateManager();
        trigger.Trigger();
        trigger.Trigger();

        Assert.Equal(2, Analytics.Named(RewardAdUnit.FailToLoadEvent).Count);
        // The popup on screen stays in the queue until it is dismissed, so two failures count as
        // two entries.
        Assert.Equal(2, popups.Service.EventQueue.Count);
        popups.One.OnConfirm();
        Runtime.Advance(0.35f);
        Assert.True(popups.One.IsShowing);
        popups.One.OnConfirm();
        Runtime.Advance(0.35f);

        Assert.Equal(new[] { "request, logged 1", "request, logged 2", "fail", "fail" }, heard);
        Assert.Null(popups.Head);
    }
}
