/*
 * Checks what the popup views display and when they close, with each test building a PopupScene
 * and queuing requests through the static PopupManager. Button presses are made by calling
 * OnConfirm and OnCancel on the view, and time moves only when Runtime is told to run frames.
 * Results are read from label texts, from the head of the queue and from the scene's Hides list.
 * Where one request follows another, frames are run in between to let the queue move on.
 */
using Norva.UI.Common;
using Platform;

namespace Game.Tests.Popups;

public sealed class PopupViewTests : GameTest
{
    /// <summary>
    /// One sixteenth is exact in binary floating point, so adding up frames of this length brings
    /// in no rounding drift around the time limits.
    /// </summary>
    private const float Dt = 1f / 16f;

    /// <summary>
    /// Runs in both reference modes, because the header record and headerLabel share one label and
    /// must behave alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_header_line_is_shown_exactly_when_the_request_has_a_header(bool useNewReference)
    {
        var scene = new PopupScene(useNewReference: useNewReference);
        SceneObject headerObject = scene.One.headerLabel!.SceneObject;

        PopupManager.ShowPopup(new OneButtonPopupContext("Title", "Body", null));
        Assert.True(headerObject.ActiveSelf);
        Assert.Equal("Title", scene.One.headerLabel.Text);

        scene.One.OnConfirm();
        // The two-argument form carries content and callback only, so "No title" is the body and
        // the header line must go dark.
        PopupManager.ShowPopup(new OneButtonPopupContext("No title", null));
        Runtime.Frames(5, Dt);
        Assert.False(headerObject.ActiveSelf);

        scene.One.OnConfirm();
        // A third request with a header proves that the line is switched back on after having been
        // hidden, not just left on from the start.
        PopupManager.ShowPopup(new OneButtonPopupContext("Again", "Body", null));
        Runtime.Frames(5, Dt);
        Assert.True(headerObject.ActiveSelf);
        Assert.Equal("Again", scene.One.headerLabel.Text);
    }

    [Fact]
    public void The_body_goes_to_the_label_the_mode_picks()
    {
        var direct = new PopupScene();
        PopupManager.ShowPopup(new ToastPopupContext("direct", 1f));
        Assert.Equal("direct", direct.Toast.contentLabel!.Text);
        // The Body label staying empty shows that the text went to one target and not to both.
        Assert.Equal(string.Empty, direct.Toast.content.label!.Text);
    }

    [Fact]
    public void Through_the_text_records_the_body_goes_to_the_chosen_kind_of_label()
    {
        var scene = new PopupScene(useNewReference: true);
        PopupManager.ShowPopup(new ToastPopupContext("record", 1f));

        Assert.Equal("record", scene.Toast.content.label!.Text);
        Assert.Equal(string.Empty, scene.Toast.contentLabel!.Text);
    }

    /// <summary>
    /// Each caption is decided separately: with "Sure" and an empty cancel text, confirm shows
    /// "Sure" while cancel takes btn_cancel from the table and shows "Cancel".
    /// </summary>
    [Theory]
    [InlineData("", "", "OK", "Cancel")]
    [InlineData("Yes", "No", "Yes", "No")]
    [InlineData("Sure", "", "Sure", "Cancel")]
    public void An_empty_caption_falls_back_to_the_buttons_translated_key(string confirm, string cancel, string shownConfirm, string shownCancel)
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new TwoButtonPopupContext("Sure?", null, null, confirm, cancel));

        Assert.Equal(shownConfirm, scene.Two.confirmButton.label.Pyxo_Text!.Text);
        Assert.Equal(shownCancel, scene.Two.cancelButton.label.Vantor_Text!.Text);
    }

    [Fact]
    public void A_one_button_request_with_only_content_shows_the_fallback_caption_and_a_missing_key_gives_none()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new OneButtonPopupContext("Body", null));
        Assert.Equal("OK", scene.One.confirmButton.label.Pyxo_Text!.Text);

        scene.One.confirmButton.SetKey("btn_close");
        Assert.Equal("Close", scene.One.confirmButton.label.Pyxo_Text.Text);
        // An empty key counts as no key, so the button returns to btn_ok and shows "OK" instead of
        // keeping "Close".
        scene.One.confirmButton.SetKey(string.Empty);
        Assert.Equal("OK", scene.One.confirmButton.label.Pyxo_Text.Text);

        // When the fallback key has no row in the table, the caption becomes empty; neither the
        // key itself nor the earlier "OK" remains.
        scene.One.confirmButton.fallbackTranslateKey = "not_in_table";
        scene.One.confirmButton.SetText(string.Empty);
        Assert.Equal(string.Empty, scene.One.confirmButton.label.Pyxo_Text.Text);
    }

    [Fact]
    public void Cancel_runs_only_the_cancel_callback_and_confirm_only_the_confirm_one()
    {
        var scene = new PopupScene();
        var calls = new List<string>();
        // Both requests are queued before any button is pressed, so the callbacks of the second
        // must not be reached through the first one's answer.
        PopupManager.ShowPopup(new TwoButtonPopupContext("a", () => calls.Add("yes a"), () => calls.Add("no a")));
        PopupManager.ShowPopup(new TwoButtonPopupContext("b", () => calls.Add("yes b"), () => calls.Add("no b")));

        scene.Two.OnCancel();
        // Pressing confirm straight after cancel must not add "yes a". The expected list also
        // holds "yes b" once, although OnConfirm is called twice.
        scene.Two.OnConfirm();
        Runtime.Frames(5, Dt);
        scene.Two.OnConfirm();

        Assert.Equal(new[] { "no a", "yes b" }, calls);
    }

    [Fact]
    public void A_toast_hides_on_real_time_even_while_the_game_is_paused()
    {
        var scene = new PopupScene();
        // With the time scale at zero, game time stands still, so only a timer on unscaled time
        // can close the toast. It is checked just before two seconds, at 1.9, and just after, at
        // 2.1.
        Clock.TimeScale = 0f;
        PopupManager.ShowPopup(new ToastPopupContext("toast", 2f));

        Runtime.Advance(1.9f, Dt);
        Assert.Empty(scene.Hides);
        Runtime.Advance(0.2f, Dt);
        Assert.Equal(new[] { "Toast" }, scene.Hides);
    }

    [Fact]
    public void Each_toast_gets_a_fresh_timer_so_an_earlier_schedule_never_hides_a_later_toast()
    {
        var scene = new PopupScene();
        // If the one-second schedule outlived its toast, it would close the long toast well before
        // that one's own three seconds had passed.
        PopupManager.ShowPopup(new ToastPopupContext("short-lived", 1f));
        PopupManager.ShowPopup(new ToastPopupContext("long", 3f));

        // Closed early: its own schedule is gone with its timer.
        Runtime.Advance(0.5f, Dt);
        PopupManager.HideAllPopup(true);
        Runtime.Advance(0.5f, Dt);
        Assert.Equal("long", scene.Head);

        Runtime.Advance(1.5f, Dt);
        // Still empty although the first toast was closed by HideAllPopup(true), so that way of
        // closing does not raise onHide here.
        Assert.Empty(scene.Hides);
        // In total 4.1 seconds have now run. The long toast came up between 0.5 and 1 second, so
        // its three seconds are over by 4.0 at the latest.
        Runtime.Advance(1.6f, Dt);
        Assert.Equal(new[] { "Toast" }, scene.Hides);
    }

    [Fact]
    public void A_toast_switched_off_before_its_time_never_hides_itself()
    {
        var scene = new PopupScene();
        PopupManager.ShowPopup(new ToastPopupContext("toast", 1f));
        // Switching the object off directly bypasses the service, so the timer stops but the
        // request is never taken off the queue and remains its head.
        scene.Toast.SceneObject.SetActive(false);

        Runtime.Advance(2f, Dt);

        Assert.Empty(scene.Hides);
        Assert.Equal("toast", scene.Head);
    }

    [Fact]
    public void The_test_hide_closes_a_toast_two_seconds_later()
    {
        var scene = new PopupScene();
        // A hundred seconds keeps the toast's own timer out of the way, so the hide seen after 2.1
        // seconds can come only from TestHide.
        PopupManager.ShowPopup(new ToastPopupContext("toast", 100f));

        scene.Toast.TestHide();
        Runtime.Advance(1.9f, Dt);
        Assert.Empty(scene.Hides);
        Runtime.Advance(0.2f, Dt);
        Assert.Equal(new[] { "Toast" }, scene.Hides);
    }

    [Fact]
    public void The_test_component_queues_its_message_in_each_kind()
    {
        var scene = new PopupScene();
        TestPopupContext test = new SceneObject("Tester").AddComponent<TestPopupContext>();
        test.message = "hello";

        test.AddToast();
        test.AddOneButton();
        test.AddTwoButton();
        // The request on display still counts, which is why the toast plus the two waiting ones
        // make three.
        Assert.Equal(3, scene.Service.EventQueue.Count);
        Assert.Equal(2f, ((ToastPopupContext)scene.Service.Current!).time);

        // The toast lasts two seconds, so after 2.5 the one-button request has had its turn to be
        // shown.
        Runtime.Advance(2.5f, Dt);
        Assert.Equal("hello", scene.One.contentLabel!.Text);
        // The header is an empty string here and not null.
        Assert.Equal(string.Empty, scene.One.context!.header);
    }
}
