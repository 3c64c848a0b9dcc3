/*
 * Checks the popup queue behind PopupManager's static calls. A request is matched to a view by its
 * kind, shown if it is at the head, and stays at the head until a view has hidden and a gap of 0.3
 * s of game time has passed; then it is removed and the next one shows. PopupScene supplies the
 * service, the one-button, two-button and toast views, the text at the head and a list of hides.
 * Time moves only through Runtime.Frame and Frames, so each wait is an exact number of frames.
 */
using Norva.UI.Common;
using Platform;

namespace Game.Tests.Popups;

public sealed class PopupQueueTests : GameTest
{
    // A power of two, so 0.3 s of gap is crossed on the fifth frame and never by rounding.
    private const float Dt = 1f / 16f;

    /// <summary>
    /// Derives straight from the base context, so it matches none of the three views and is never
    /// shown.
    /// </summary>
    private sealed class PlainRequest : PopupContext
    {
        public PlainRequest(string content)
            : base(string.Empty, content)
        {
        }
    }

    /// <summary>
    /// Has no view of its own; it is matched through its base class, so it must reach the
    /// two-button view.
    /// </summary>
    private sealed class SpecialChoice : TwoButtonPopupContext
    {
        public SpecialChoice(string content)
            : base(content, null, null)
        {
        }
    }

    [Fact]
    public void The_first_request_shows_within_the_call_and_the_next_follows_a_gap_after_the_hide()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new OneButtonPopupContext("first", null));
        PopupManager.ShowPopup(new TwoButtonPopupContext("second", null, null));
        PopupManager.ShowPopup(new ToastPopupContext("third", 1f));

        Assert.True(scene.One.SceneObject.ActiveSelf);
        Assert.Equal("first", scene.One.contentLabel!.Text);
        Assert.Equal("first", scene.Head);

        scene.One.OnConfirm();
        // Four frames are 0.25 s, short of the gap, so the hidden request is still the head. The
        // fifth makes 0.3125 s, which removes it and shows the next.
        Runtime.Frames(4, Dt);
        Assert.False(scene.Two.SceneObject.ActiveSelf);
        Assert.Equal("first", scene.Head);

        Runtime.Frame(Dt);
        Assert.True(scene.Two.SceneObject.ActiveSelf);
        Assert.Equal("second", scene.Head);

        scene.Two.OnCancel();
        Runtime.Frames(5, Dt);
        Assert.True(scene.Toast.SceneObject.ActiveSelf);
        Assert.Equal("third", scene.Toast.contentLabel!.Text);
    }

    [Fact]
    public void Kinds_are_tested_in_order_and_a_derived_kind_goes_to_its_base_view()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new SpecialChoice("derived"));

        Assert.True(scene.Two.SceneObject.ActiveSelf);
        // The view works on the queued request object itself.
        Assert.Same(scene.Service.Current, scene.Two.context);
        Assert.False(scene.One.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_plain_request_blocks_the_head_until_any_view_hides()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new PlainRequest("plain"));
        PopupManager.ShowPopup(new OneButtonPopupContext("waiting", null));
        // Twenty frames are 1.25 s, several gaps long: a request without a view is not skipped by
        // time alone.
        Runtime.Frames(20, Dt);

        Assert.False(scene.One.SceneObject.ActiveSelf);
        Assert.Equal("plain", scene.Head);

        // The toast view showed nothing, yet its hide moves the queue on.
        scene.Toast.Hide();
        // The gap counts from the hide just above, even though that view had no request.
        Runtime.Frames(5, Dt);

        Assert.Equal("waiting", scene.Head);
        Assert.True(scene.One.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_gap_is_game_time_and_waits_while_the_game_is_paused()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new ToastPopupContext("toast", 0.5f));
        PopupManager.ShowPopup(new OneButtonPopupContext("next", null));
        // Set while the toast is still showing, so its 0.5 s runs wholly in the pause.
        Clock.TimeScale = 0f;

        // The toast hides on real time; the gap after it does not run while paused.
        Runtime.Frames(40, Dt);
        // Forty frames are 2.5 s of real time, ample for the toast and the gap together, so only
        // the paused game time can be holding the next request back.
        Assert.Equal(new[] { "Toast" }, scene.Hides);
        Assert.False(scene.One.SceneObject.ActiveSelf);

        Clock.TimeScale = 1f;
        // A full five frames are needed, because none of the gap had run during the pause.
        Runtime.Frames(5, Dt);
        Assert.True(scene.One.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_confirm_while_hiding_neither_repeats_the_callback_nor_skips_a_request()
    {
        var scene = new PopupScene();
        int confirmed = 0;
        PopupManager.ShowPopup(new OneButtonPopupContext("first", () => confirmed++));
        PopupManager.ShowPopup(new TwoButtonPopupContext("second", null, null));
        PopupManager.ShowPopup(new ToastPopupContext("third", 5f));

        scene.One.OnConfirm();
        // The first confirm has already started the hide, so this one and the Hide below must be
        // ignored. Counted as further hides, they would each advance the queue and drop a request.
        scene.One.OnConfirm();
        scene.One.Hide();
        // Ten frames are 0.625 s, enough for two gaps in a row, so an extra advance would have
        // moved the head on to "third".
        Runtime.Frames(10, Dt);

        Assert.Equal(1, confirmed);
        Assert.Equal(new[] { "OneButton" }, scene.Hides);
        Assert.Equal("second", scene.Head);
        Assert.True(scene.Two.SceneObject.ActiveSelf);
        Assert.False(scene.Toast.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_callback_runs_before_the_hide_and_what_it_queues_waits_its_turn()
    {
        var scene = new PopupScene();
        var order = new List<string>();
        scene.One.onHide.AddListener(() => order.Add("hide"));
        PopupManager.ShowPopup(new OneButtonPopupContext("ask", () =>
        {
            order.Add("callback");
            // The request being answered is still the head here, so the new one lines up behind it
            // and shows only after the hide and the gap.
            PopupManager.ShowPopup(new ToastPopupContext("follow-up", 1f));
        }));

        scene.One.OnConfirm();
        Assert.Equal(new[] { "callback", "hide" }, order);
        Assert.Equal("ask", scene.Head);
        Assert.False(scene.Toast.SceneObject.ActiveSelf);

        Runtime.Frames(5, Dt);
        Assert.Equal("follow-up", scene.Head);
        Assert.True(scene.Toast.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_popup_still_hides()
    {
        var scene = new PopupScene();
        using var log = LogCapture.Install();
        // The exception must not escape from OnConfirm before the hide, or the queue would have no
        // hide to advance on and "next" would never show.
        PopupManager.ShowPopup(new OneButtonPopupContext("ask", () => throw new InvalidOperationException("boom")));
        PopupManager.ShowPopup(new OneButtonPopupContext("next", null));

        scene.One.OnConfirm();
        Runtime.Frames(5, Dt);

        Assert.Equal(1, log.Count(LogType.Exception));
        Assert.Equal("next", scene.Head);
    }

    [Fact]
    public void Hiding_all_hides_one_button_toast_then_two_button_and_each_hide_advances_once()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new OneButtonPopupContext("a", null));
        PopupManager.ShowPopup(new OneButtonPopupContext("b", null));
        PopupManager.ShowPopup(new OneButtonPopupContext("c", null));
        PopupManager.ShowPopup(new OneButtonPopupContext("d", null));
        PopupManager.ShowPopup(new OneButtonPopupContext("e", null));

        // Hides all three views though only one shows a request, and each hide counts as an
        // advance. One call therefore uses up a, b and c, which leaves d showing and e waiting.
        PopupManager.HideAllPopup(false);
        Assert.Equal(new[] { "OneButton", "Toast", "TwoButton" }, scene.Hides);

        // Three advances land together: b and c are handed over and dropped in the same step.
        Runtime.Frames(5, Dt);
        Assert.Equal("d", scene.Head);
        Assert.Equal("d", scene.One.contentLabel!.Text);
    }

    [Fact]
    public void A_forced_hide_all_closes_the_views_at_once_and_advances_once_when_a_request_was_shown()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new TwoButtonPopupContext("shown", null, null));
        PopupManager.ShowPopup(new ToastPopupContext("next", 5f));
        PopupManager.ShowPopup(new OneButtonPopupContext("last", null));

        // The forced form raises no hide, so the advance cannot come from the views; the manager
        // makes a single one for the request that was shown.
        PopupManager.HideAllPopup(true);
        Assert.Empty(scene.Hides);
        Assert.False(scene.Two.SceneObject.ActiveSelf);

        // A click that reaches the closed view is ignored.
        scene.Two.OnConfirm();
        Runtime.Frames(5, Dt);
        Assert.Equal("next", scene.Head);
        Assert.True(scene.Toast.SceneObject.ActiveSelf);

        // Another 1.25 s leaves the 5 s toast open, while a second advance, from the ignored click
        // for instance, would have brought up "last".
        Runtime.Frames(20, Dt);
        Assert.Equal("next", scene.Head);
    }

    [Fact]
    public void A_forced_hide_all_with_nothing_shown_advances_nothing()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new PlainRequest("plain"));
        PopupManager.ShowPopup(new OneButtonPopupContext("waiting", null));

        // The head has no view, so nothing was shown and there is nothing to advance for. The
        // unforced form differs, as any view's hide moves the queue.
        PopupManager.HideAllPopup(true);
        Runtime.Frames(10, Dt);

        Assert.Equal("plain", scene.Head);
    }

    [Fact]
    public void A_service_on_an_inactive_object_still_queues_and_runs_its_gap()
    {
        // The service's own object is switched off, so neither queueing nor the gap may depend on
        // that object being active.
        var scene = new PopupScene(serviceActive: false);
        PopupManager.ShowPopup(new OneButtonPopupContext("first", null));
        PopupManager.ShowPopup(new OneButtonPopupContext("second", null));
        Assert.Equal("first", scene.Head);

        scene.One.OnConfirm();
        Runtime.Frames(5, Dt);

        Assert.Equal("second", scene.Head);
        Assert.Equal("second", scene.One.contentLabel!.Text);
    }

    [Fact]
    public void The_loading_overlay_switches_without_touching_the_queue()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new OneButtonPopupContext("first", null));
        PopupManager.ShowPopup(new OneButtonPopupContext("second", null));

        PopupManager.ShowLoading();
        Assert.True(scene.Loading.ActiveSelf);
        // Ten frames are longer than a gap, so a queue disturbed by the overlay would have moved
        // on by now.
        Runtime.Frames(10, Dt);
        PopupManager.HideLoading();

        Assert.False(scene.Loading.ActiveSelf);
        Assert.Equal("first", scene.Head);
        // Both are still counted, because the shown request leaves the queue only after its hide
        // and gap.
        Assert.Equal(2, scene.Service.EventQueue.Count);
    }

    [Fact]
    public void Without_a_service_each_attempt_logs_the_missing_type_and_shows_nothing()
    {
        using var log = LogCapture.Install();

        // No PopupScene was built, so the search for a service fails. The failure is not
        // remembered: the second call searches and logs again, which makes two errors.
        PopupManager.ShowPopup(new OneButtonPopupContext("lost", null));
        PopupManager.ShowLoading();

        Assert.Equal(2, log.Count(LogType.Error));
        Assert.True(log.ContainsExactly(LogType.Error, "Cannot find object of type: Norva.UI.Common.PopupManager"));
        Assert.Null(PopupManager.Instance);
    }

    [Fact]
    public void A_service_destroyed_with_its_scene_is_searched_again()
    {
        var first = new PopupScene();
        // Removes the service within the call, so only the second scene's service is alive when
        // the popup is requested, and a reference to the dead one must not be used.
        Objects.DestroyImmediate(first.Root);
        var second = new PopupScene();

        PopupManager.ShowPopup(new OneButtonPopupContext("again", null));

        Assert.Same(second.Service, PopupManager.Instance);
        Assert.Equal("again", second.Head);
    }
}
