/*
 * Checks when and in what order animated UI frames and popups run their callbacks, with fades
 * played against simulated time. Static helpers build the object trees by hand: Animation makes a
 * player with its fades, Frame puts two such players on one frame, and Popup places a confirm
 * popup on a popup layer. A test then drives the object by calls or clicks, moves the runtime
 * forward in steps of Dt where time matters, and compares the shared list of recorded calls. xUnit
 * makes a new instance of the class for each test case, so that list starts empty.
 */
using Norva.Lib.UI;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Game.Tests.Hud;

public sealed class GlideFrameTests : GameTest
{
    /// <summary>
    /// A step is 0.02 s. The tests stay at least 0.1 s, five steps, away from an expected end, so
    /// they don't depend on the exact frame in which a fade finishes.
    /// </summary>
    private const float Dt = 1f / 50f;
    private static readonly PointerEventData Click = new();
    /// <summary>
    /// Callbacks append their name here, so comparing the whole list checks order, number of runs
    /// and absence of stray calls at once.
    /// </summary>
    private readonly List<string> calls = new();

    // A player of fades on one canvas group, one per (delay, duration, loops), under its own object.
    private static GlideAnimation Animation(Transform parent, CanvasGroup group, params (float Delay, float Duration, int Loops)[] timings)
    {
        var o = new SceneObject("Animation");
        o.Transform.SetParent(parent);
        GlideAnimation animation = o.AddComponent<GlideAnimation>();
        foreach ((float delay, float duration, int loops) in timings)
        {
            var t = new SceneObject("Fade");
            t.Transform.SetParent(o.Transform);
            GlideFade fade = t.AddComponent<GlideFade>();
            fade.target = group;
            fade.to = 1f;
            fade.delay = delay;
            fade.duration = duration;
            // A count of 1 plays the fade once, and -1 is the endless case that a player must not
            // wait for.
            fade.loopNumber = loops;
            fade.loopType = LoopType.Yoyo;
        }

        // Loading has to follow the loop that adds the fades. Frame relies on it too, because it
        // indexes Transitions[0] as soon as this helper returns.
        animation.LoadTransitions();
        return animation;
    }

    private static CanvasGroup Group() => new SceneObject("Group").AddComponent<CanvasGroup>();

    private static float[] Totals(GlideAnimation animation) => animation.Transitions.Select(t => t!.TotalDuration).ToArray();

    [Fact]
    public void A_player_sorts_its_transitions_longest_first_and_completes_when_the_longest_does()
    {
        GlideAnimation animation = Animation(new SceneObject("Root").Transform, Group(), (0f, 0.3f, 1), (0.2f, 1f, 1), (0f, 0.5f, 1));
        animation.Initialize();
        // A total is delay plus duration, so the fades were added as 0.3, 0.2 + 1 = 1.2 and 0.5,
        // and have to come out in descending order.
        Assert.Equal(new[] { 1.2f, 0.5f, 0.3f }, Totals(animation));

        animation.Play(() => calls.Add("done"), true);
        // At 1.1 s the two shorter fades are over but the 1.2 s one is not. The next 0.2 s passes
        // its end, and the extra second after that shows that the callback isn't repeated.
        Runtime.Advance(1.1f, Dt);
        Assert.Empty(calls);

        Runtime.Advance(0.2f, Dt);
        Assert.Equal(new[] { "done" }, calls);

        Runtime.Advance(1f, Dt);
        Assert.Single(calls);
    }

    [Fact]
    public void A_player_does_not_wait_for_endless_transitions()
    {
        // The endless fade has a delay of 0.5 s and the finite one ends at 0.4 s. Nothing may be
        // reported at 0.3 s, and by 0.5 s the play counts as done although the endless fade has
        // hardly begun.
        GlideAnimation animation = Animation(new SceneObject("Root").Transform, Group(), (0.5f, 0.2f, -1), (0f, 0.4f, 1));
        animation.Initialize();

        animation.Play(() => calls.Add("done"), true);
        Runtime.Advance(0.3f, Dt);
        Assert.Empty(calls);

        Runtime.Advance(0.2f, Dt);
        Assert.Equal(new[] { "done" }, calls);
    }

    /// <summary>
    /// Covers a player whose single fade is endless and a player with no fades. No time is advanced
    /// after Play, so the callback has to run inside the call itself; otherwise a caller waiting
    /// for it would hang.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_with_nothing_that_ends_completes_at_once(bool endless)
    {
        GlideAnimation animation = endless
            ? Animation(new SceneObject("Root").Transform, Group(), (0f, 0.2f, -1))
            : Animation(new SceneObject("Root").Transform, Group());

        animation.Play(() => calls.Add("done"), true);

        Assert.Equal(new[] { "done" }, calls);
    }

    [Fact]
    public void Stopping_with_completion_completes_the_play_and_a_reset_drops_it()
    {
        CanvasGroup group = Group();
        GlideAnimation animation = Animation(new SceneObject("Root").Transform, group, (0f, 1f, 1), (0f, 0.5f, 1));
        animation.Play(() => calls.Add("first"), true);
        Runtime.Advance(0.1f, Dt);

        // Stopping with true at 0.1 s runs the callback within the call and moves the alpha
        // straight to its end value of 1.
        animation.Stop(true);
        Assert.Equal(new[] { "first" }, calls);
        Assert.Equal(1f, group.Alpha);

        animation.Play(() => calls.Add("second"), true);
        Runtime.Advance(0.1f, Dt);
        // A reset rewinds the alpha to 0 and forgets the pending callback. The 2 s that follow are
        // twice the longest fade, enough for "second" to appear if it were still held.
        animation.ResetState();
        Assert.Equal(0f, group.Alpha);
        Runtime.Advance(2f, Dt);
        Assert.Equal(new[] { "first" }, calls);
    }

    // An animated frame whose show and hide fades its own canvas group.
    private static GlideFrame Frame(float hideDuration = 0.5f, int hideLoops = 1)
    {
        var o = new SceneObject("Frame");
        // The object is inactive while it is wired and no line here switches it on. The tests
        // expect Show to do that.
        o.SetActive(false);
        CanvasGroup group = o.AddComponent<CanvasGroup>();
        GlideFrame frame = o.AddComponent<GlideFrame>();
        frame.showAnimation = Animation(o.Transform, group, (0f, 0.5f, 1));
        // Animation gives each fade an end value of 1, so the hide fade has to be turned round
        // below to run from 1 to 0. Both players work on the same group.
        frame.hideAnimation = Animation(o.Transform, group, (0f, hideDuration, hideLoops));
        ((GlideFade)frame.hideAnimation.Transitions[0]!).from = 1f;
        ((GlideFade)frame.hideAnimation.Transitions[0]!).to = 0f;
        // Initialization comes last so that it meets a frame with both animations in place.
        frame.Initialize(null);
        return frame;
    }

    [Fact]
    public void A_hiding_frame_stays_active_until_its_hide_animation_completes()
    {
        GlideFrame frame = Frame();
        frame.Show(() => calls.Add("shown"), false);
        // Read before any time passes: the frame has to be active from the start of its show
        // animation, not from its end.
        Assert.True(frame.SceneObject.ActiveSelf);
        Runtime.Advance(0.6f, Dt);
        Assert.Equal(new[] { "shown" }, calls);

        frame.Hide(() => calls.Add("hidden"), false);
        Runtime.Advance(0.3f, Dt);
        // At 0.3 s of the 0.5 s hide the two flags differ. Showed has already dropped, while the
        // object stays active so that the fade can be seen.
        Assert.True(frame.SceneObject.ActiveSelf);
        Assert.False(frame.Showed);

        Runtime.Advance(0.3f, Dt);
        Assert.False(frame.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "shown", "hidden" }, calls);
    }

    [Fact]
    public void An_instant_hide_deactivates_the_frame_and_completes_at_once()
    {
        GlideFrame frame = Frame();
        frame.Show(null, true);

        frame.Hide(() => calls.Add("hidden"), true);

        Assert.False(frame.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "hidden" }, calls);
    }

    /// <summary>
    /// An endless hide fade would never report an end. Even without the instant flag, Hide
    /// therefore has to deactivate the frame and run its callback within the call.
    /// </summary>
    [Fact]
    public void A_frame_whose_hide_animation_loops_forever_still_goes_away()
    {
        GlideFrame frame = Frame(hideDuration: 0.2f, hideLoops: -1);
        frame.Show(null, true);

        frame.Hide(() => calls.Add("hidden"), false);

        Assert.False(frame.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "hidden" }, calls);
    }

    [Fact]
    public void A_show_during_a_hide_animation_keeps_the_frame_up()
    {
        GlideFrame frame = Frame();
        frame.Show(null, true);
        frame.Hide(() => calls.Add("hidden"), false);
        Runtime.Advance(0.2f, Dt);

        // The show arrives 0.2 s into a 0.5 s hide. The next second outlasts what was left of it,
        // so a hide that was still pending would switch the frame off and record "hidden".
        frame.Show(null, false);
        Runtime.Advance(1f, Dt);

        Assert.True(frame.SceneObject.ActiveSelf);
        Assert.Empty(calls);
    }

    [Fact]
    public void Pausing_and_resuming_an_animated_frame_leave_it_active()
    {
        GlideFrame frame = Frame();
        frame.Show(null, true);

        frame.Pause(() => calls.Add("paused"), false);
        frame.Resume(() => calls.Add("resumed"), false);

        Assert.True(frame.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "paused", "resumed" }, calls);
        // Both setters return the frame itself, which allows chained calls.
        Assert.Same(frame, frame.SetAnimShow(true));
        Assert.Same(frame, frame.SetAnimHide(false));
    }

    private static Button Button(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    private static Text Label(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        return o.AddComponent<Text>();
    }

    // A confirm popup on a popup layer, with a half-second hide fade, shown and started.
    private ConfirmPopup Popup()
    {
        new SceneObject("HUDManager").AddComponent<HUDManager>();
        var o = new SceneObject("Confirm");
        o.SetActive(false);
        CanvasGroup group = o.AddComponent<CanvasGroup>();
        ConfirmPopup popup = o.AddComponent<ConfirmPopup>();
        popup.titleText = Label("Title", o.Transform);
        popup.messageText = Label("Message", o.Transform);
        popup.closeButton = Button("Close", o.Transform);
        popup.closeText = Label("CloseText", popup.closeButton.Transform);
        popup.closeTap = Button("Tap", o.Transform);
        popup.btnConfirm = Button("Yes", o.Transform);
        popup.btnCancel = Button("No", o.Transform);
        popup.txtConfirm = Label("YesText", popup.btnConfirm.Transform);
        popup.txtCancel = Label("NoText", popup.btnCancel.Transform);
        // Just the hide animation is set, so in these tests a popup takes time to go away but has
        // no show fade to wait for.
        popup.hideAnimation = Animation(o.Transform, group, (0f, 0.5f, 1));

        var layer = new SceneObject("Popups");
        // The layer stays inactive until its frames and container are assigned, so code that runs
        // on activation finds both.
        layer.SetActive(false);
        PopupHUD hud = layer.AddComponent<PopupHUD>();
        hud.frames = new Frame?[] { popup };
        hud.container = layer.Transform;
        layer.SetActive(true);
        ConfirmPopup shown = hud.Show<ConfirmPopup>(null, false, false, false)!;
        // The listener stays attached over later shows, so each further hide of this popup adds
        // another "hidden".
        shown.onHidden.AddListener(_ => calls.Add("hidden"));
        Runtime.Frame(Dt);
        return shown;
    }

    [Fact]
    public void A_show_hides_the_texts_clears_the_close_callback_and_makes_the_close_controls_react()
    {
        ConfirmPopup popup = Popup();
        popup.Close();
        Runtime.Advance(1f, Dt);
        // The popup has been closed and its 0.5 s fade is over. It is now given visible texts,
        // disabled close controls and both callbacks, so the checks after Show pass only if Show
        // itself resets them.
        popup.SetTitle("Title", true).SetMessage("Message", true).SetCloseContent("Close", true);
        popup.SetCloseState(false, true);
        popup.OnClose(() => calls.Add("close")).OnPreClose(() => calls.Add("pre"));

        PopupHUD.Instance!.Show(popup);

        Assert.False(popup.titleText!.SceneObject.ActiveSelf);
        Assert.False(popup.messageText!.SceneObject.ActiveSelf);
        Assert.False(popup.closeText!.SceneObject.ActiveSelf);
        Assert.True(popup.closeButton!.Interactable);
        Assert.True(popup.closeTap!.Interactable);
        // A show drops the close callback but keeps the pre-close one, so callers have to set
        // OnClose again after each show.
        Assert.Null(popup.closeAction);
        Assert.NotNull(popup.preCloseAction);

        popup.SetTitle("Are you sure?", true);
        popup.SetConfirmText("Yes").SetCancelText("No");
        Assert.True(popup.titleText.SceneObject.ActiveSelf);
        Assert.Equal("Are you sure?", popup.titleText.Text);
        Assert.Equal("Yes", popup.txtConfirm!.Text);
        Assert.Equal("No", popup.txtCancel!.Text);
    }

    [Fact]
    public void Closing_runs_the_close_callback_at_once_while_the_hide_animation_still_runs()
    {
        ConfirmPopup popup = Popup();
        popup.OnPreClose(() => calls.Add("pre")).OnClose(() => calls.Add("close"));

        popup.closeButton!.OnPointerClick(Click);

        // The three callbacks run inside the click, before any of the fade has played. The close
        // callback therefore can't assume that the popup is already invisible.
        Assert.Equal(new[] { "pre", "hidden", "close" }, calls);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.True(popup.closeTap!.SceneObject.ActiveSelf);
        // During the fade the tap control stays in place but no longer reacts, and the layer has
        // already stopped listing the popup as active.
        Assert.False(popup.closeTap.Interactable);
        Assert.Empty(PopupHUD.Instance!.GetActiveFrames());

        Runtime.Advance(0.6f, Dt);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_confirm_runs_before_the_hide_and_the_close_callback_after_it_has_started()
    {
        ConfirmPopup popup = Popup();
        popup.SetOnConfirm(() => calls.Add("confirm")).OnClose(() => calls.Add("close"));

        popup.btnConfirm!.OnPointerClick(Click);

        Assert.Equal(new[] { "confirm", "hidden", "close" }, calls);
    }

    [Fact]
    public void A_double_click_on_a_closing_popup_runs_its_actions_once_until_it_is_shown_again()
    {
        ConfirmPopup popup = Popup();
        popup.SetOnConfirm(() => calls.Add("confirm")).SetOnCancel(() => calls.Add("cancel")).OnClose(() => calls.Add("close"));

        popup.btnConfirm!.OnPointerClick(Click);
        // The first click starts the close. The popup stays active for another 0.5 s, and the
        // second click, the cancel, the close button and Back within that time must all be
        // ignored.
        popup.btnConfirm.OnPointerClick(Click);
        popup.btnCancel!.OnPointerClick(Click);
        popup.closeButton!.OnPointerClick(Click);
        popup.Back();
        Assert.Equal(new[] { "confirm", "hidden", "close" }, calls);

        Runtime.Advance(1f, Dt);
        calls.Clear();
        PopupHUD.Instance!.Show(popup);
        // Showing the popup again makes it react once more. The cancel action set earlier is still
        // there, while the close callback was cleared by the show and is set anew.
        popup.OnClose(() => calls.Add("close"));
        popup.btnCancel.OnPointerClick(Click);
        Assert.Equal(new[] { "cancel", "hidden", "close" }, calls);
    }

    [Fact]
    public void A_close_callback_set_before_the_show_is_cleared_and_one_set_after_it_runs()
    {
        ConfirmPopup popup = Popup();
        popup.Close();
        Runtime.Advance(1f, Dt);
        popup.OnClose(() => calls.Add("before"));

        PopupHUD.Instance!.Show(popup);
        popup.Close();
        // The list also holds "hidden" entries from the closes, so the test looks for the one name
        // instead of comparing the whole list.
        Assert.DoesNotContain("before", calls);

        Runtime.Advance(1f, Dt);
        PopupHUD.Instance.Show(popup);
        popup.OnClose(() => calls.Add("after"));
        popup.Close();
        Assert.Contains("after", calls);
    }

    [Fact]
    public void An_info_popup_confirms_then_closes()
    {
        var o = new SceneObject("Info");
        o.SetActive(false);
        InfoPopup popup = o.AddComponent<InfoPopup>();
        popup.btnConfirm = Button("Ok", o.Transform);
        popup.txtConfirm = Label("OkText", popup.btnConfirm.Transform);
        // This popup has no layer and no animations, so the test initializes and shows it
        // directly. Its hide needs no time either: the object is inactive right after the click,
        // and the second click adds nothing.
        popup.Initialize(null);
        popup.Show(null, true);
        Runtime.Frame(Dt);
        popup.SetOnConfirm(() => calls.Add("confirm")).SetConfirmText("Got it").OnClose(() => calls.Add("close"));

        popup.btnConfirm.OnPointerClick(Click);
        popup.btnConfirm.OnPointerClick(Click);

        Assert.Equal("Got it", popup.txtConfirm.Text);
        Assert.Equal(new[] { "confirm", "close" }, calls);
        Assert.False(popup.SceneObject.ActiveSelf);
    }
}
