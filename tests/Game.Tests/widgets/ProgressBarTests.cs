/*
 * Exercises three widgets that change over time: loading bars, a progress bar with a trailing
 * image, and a panel that hides itself. The helpers Bar, Progress and Panel build each widget on
 * an inactive object, set its fields and only then activate it, so its start-up sees the finished
 * settings. The tests then move time by hand through Runtime.Frame, Frames and Advance and read
 * the state the widget reached. Frame lengths are therefore part of each expectation: changing one
 * can move a check to the wrong side of a wait or a fade.
 */
using System.Globalization;
using System.Numerics;
using Norva.Lib.Helper;
using Norva.Lib.UI;
using Norva.UI.Common;
using Platform;
using Platform.UI;
using UtilitiesBar = Norva.Utilities.GameLoadingBar;

namespace Game.Tests.Widgets;

public sealed class ProgressBarTests : GameTest
{
    /// <summary>
    /// Shared by every bar that Bar builds within one test, so a test with two bars reads the sum.
    /// xUnit makes a new instance for each test, which starts it at zero.
    /// </summary>
    private int finished;

    private T Bar<T>(bool fake, bool withText = true)
        where T : Norva.Utilities.LoadingBarBase, new()
    {
        UIRect rect = UIRect.Create("Bar");
        // Kept inactive until the fields and the listener are in place; otherwise the bar would be
        // enabled with no image assigned.
        rect.SceneObject.SetActive(false);
        Image image = rect.SceneObject.AddComponent<Image>();
        T bar = rect.SceneObject.AddComponent<T>();
        bar.progressImage = image;
        if (withText)
        {
            bar.progressText = UIRect.Create("Percent", rect.Transform).SceneObject.AddComponent<Text>();
        }

        bar.fakeLoading = fake;
        bar.onLoadingFinish.AddListener(() => finished++);
        rect.SceneObject.SetActive(true);
        return bar;
    }

    [Fact]
    public void The_fake_fill_counts_rendered_frames_not_time_and_finishes_once_on_the_hundredth()
    {
        UtilitiesBar bar = Bar<UtilitiesBar>(fake: true);

        Runtime.Frame(0.5f);
        Assert.Equal(0.01f, bar.progress, 5);
        Assert.Equal(0.01f, bar.progressImage!.FillAmount, 5);

        // Frames 2 to 99 alternate between 0.001 s and 0.3 s. With the first that makes 99 steps
        // of 0.01, so the bar must still be unfinished however much time has passed.
        for (int i = 2; i < 100; i++)
        {
            Runtime.Frame(i % 2 == 0 ? 0.001f : 0.3f);
        }

        Assert.Equal(0, finished);
        Runtime.Frame(0.001f);
        Assert.Equal(1, finished);
        Assert.False(bar.updating);
        // Further frames must not raise the finish event a second time.
        Runtime.Frames(10);
        Assert.Equal(1, finished);
        Assert.Equal(1f, bar.progressImage.FillAmount);
    }

    [Fact]
    public void The_percentage_is_written_in_the_device_cultures_format()
    {
        // The culture outlives the test body, so it is put back in the finally block even when an
        // assertion fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            UtilitiesBar bar = Bar<UtilitiesBar>(fake: false);
            bar.SetProgress(0.42f);
            Assert.Equal(string.Format(CultureInfo.GetCultureInfo("fr-FR"), "{0:P0}", 0.42f), bar.progressText!.Text);
            Assert.Contains("42", bar.progressText.Text);
            // French puts a space before the percent sign. This check fails if the bar formats
            // with a fixed culture, which the search for "42" alone would let through.
            Assert.NotEqual("42%", bar.progressText.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_real_progress_of_one_finishes_only_the_bar_that_always_hooks_its_finish()
    {
        UtilitiesBar always = Bar<UtilitiesBar>(fake: false);
        always.SetProgress(1f);
        Assert.Equal(1, finished);
        Assert.True(always.IsFinished());

        // A different type from the aliased UtilitiesBar. The counter stays at 1 from the first
        // bar, which shows that this one fills its image without raising the event when
        // fakeLoading is off.
        GameLoadingBar fakeOnly = Bar<GameLoadingBar>(fake: false);
        fakeOnly.SetProgress(1f);
        Assert.Equal(1, finished);
        Assert.Equal(1f, fakeOnly.progressImage!.FillAmount);
    }

    [Fact]
    public void Enabling_a_bar_again_shows_zero_and_leaves_it_there()
    {
        GameLoadingBar bar = Bar<GameLoadingBar>(fake: true, withText: false);
        Runtime.Frames(100);
        Assert.Equal(1, finished);

        bar.SceneObject.SetActive(false);
        bar.SceneObject.SetActive(true);
        // Five frames would lift the bar off zero if enabling it also restarted the fake fill.
        Runtime.Frames(5);

        Assert.Equal(0f, bar.progress);
        Assert.Equal(0f, bar.progressImage!.FillAmount);
    }

    private static BaseProgressBar Progress(bool useSetWidth, float start = 0.5f, float end = 1.5f)
    {
        UIRect root = UIRect.Create("Progress");
        root.SceneObject.SetActive(false);
        UIRect real = UIRect.Create("Real", root.Transform);
        real.SizeDelta = new Vector2(200f, 20f);
        UIRect lerp = UIRect.Create("Lerp", root.Transform);
        lerp.SizeDelta = new Vector2(200f, 20f);
        BaseProgressBar bar = root.SceneObject.AddComponent<BaseProgressBar>();
        bar.imgCurrentValueReal = real.SceneObject.AddComponent<Image>();
        bar.imgCurrentValueLerp = lerp.SceneObject.AddComponent<Image>();
        bar.updateSpeedSecondRange = new RangeFloatValue(start, end);
        bar.useSetWidth = useSetWidth;
        root.SceneObject.SetActive(true);
        // One frame passes before the bar is handed out, so tests act on a bar that has already
        // started.
        Runtime.Frame(0.02f);
        return bar;
    }

    /// <summary>
    /// Brings both display modes to a share from 0 to 1: the width mode divides the image's width
    /// by maxWidth, the other reads the fill directly. The same expected numbers then serve both.
    /// </summary>
    private static float Shown(BaseProgressBar bar, Image image) =>
        bar.useSetWidth ? image.GetComponent<UIRect>()!.Rect.Width / bar.maxWidth : image.FillAmount;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_trailing_image_catches_up_at_a_speed_set_by_the_size_of_the_change(bool useSetWidth)
    {
        BaseProgressBar bar = Progress(useSetWidth);
        bar.ForceFillBar(0.2f);
        int done = 0;
        bar.AddOnComplete(() => done++);

        bar.StartFillBar(0.8f);
        Assert.Equal(0.8f, Shown(bar, bar.imgCurrentValueReal!), 4);
        Assert.Equal(0.2f, Shown(bar, bar.imgCurrentValueLerp!), 4);

        // Speed 0.5 + 1.0 x 0.6 = 1.1 a second: 0.6 of the bar takes about 0.55 s of game time.
        Runtime.Advance(0.5f, 0.02f);
        // Half a second at 1.1 covers at most 0.55, which puts the image at 0.75 or a little less.
        // The range leaves room for the wait before the catch-up starts.
        Assert.InRange(Shown(bar, bar.imgCurrentValueLerp!), 0.7f, 0.78f);
        Assert.False(bar.isCompleted);
        Runtime.Advance(0.1f, 0.02f);

        Assert.Equal(0.8f, Shown(bar, bar.imgCurrentValueLerp!), 4);
        Assert.True(bar.isCompleted);
        Assert.Equal(1, done);
        // The callback is dropped once it has run, so a later fill needs a new AddOnComplete.
        Assert.Null(bar.onCompleted);
    }

    [Fact]
    public void The_catch_up_first_waits_one_physics_step()
    {
        BaseProgressBar bar = Progress(false);
        bar.ForceFillBar(0f);
        bar.StartFillBar(1f);

        Runtime.Frame(0.01f);
        Assert.Equal(0f, bar.imgCurrentValueLerp!.FillAmount);
        // Together with the first frame this makes 0.04 s, by which time the wait must be over and
        // the image moving.
        Runtime.Frames(3, 0.01f);
        Assert.True(bar.imgCurrentValueLerp.FillAmount > 0f);
    }

    /// <summary>
    /// By the speed rule start + (end - start) x change, the second case gives -1 + (-1 x 0.8) =
    /// -1.8. Moving at zero or backwards would never reach 0.9, so the bar has to jump.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, -2f)]
    public void A_speed_of_zero_or_less_jumps_to_the_value_instead_of_never_arriving(float start, float end)
    {
        BaseProgressBar bar = Progress(false, start, end);
        bar.ForceFillBar(0.1f);

        bar.StartFillBar(0.9f);
        Runtime.Frames(3, 0.02f);

        Assert.Equal(0.9f, bar.imgCurrentValueLerp!.FillAmount, 4);
        Assert.True(bar.isCompleted);
    }

    [Fact]
    public void A_new_fill_restarts_the_catch_up_from_where_the_trailing_image_stands_and_only_the_last_callback_runs()
    {
        BaseProgressBar bar = Progress(false);
        bar.ForceFillBar(0f);
        var calls = new List<string>();
        bar.AddOnComplete(() => calls.Add("first"));
        bar.AddOnComplete(() => calls.Add("second"));

        bar.StartFillBar(1f);
        // The speed for a full change is 0.5 + 1.0 = 1.5, so 0.2 s covers at most 0.3 and the
        // first fill cannot have completed.
        Runtime.Advance(0.2f, 0.02f);
        float reached = bar.imgCurrentValueLerp!.FillAmount;
        // The new target is where the image already stands. If the first catch-up were still
        // running it would carry the image past this value.
        bar.StartFillBar(reached);
        Runtime.Advance(0.1f, 0.02f);

        Assert.Equal(reached, bar.imgCurrentValueLerp.FillAmount, 4);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void Filling_an_inactive_bar_changes_nothing_not_even_the_real_image()
    {
        BaseProgressBar bar = Progress(false);
        bar.ForceFillBar(0.3f);
        bar.SceneObject.SetActive(false);

        bar.StartFillBar(0.9f);
        bar.SceneObject.SetActive(true);
        // A full second after reactivation would expose a fill that had merely been postponed.
        Runtime.Advance(1f, 0.02f);

        Assert.Equal(0.3f, bar.imgCurrentValueReal!.FillAmount, 4);
        Assert.Equal(0.3f, bar.imgCurrentValueLerp!.FillAmount, 4);
    }

    private static HideAfterTime Panel(out CanvasGroup group)
    {
        UIRect rect = UIRect.Create("Panel");
        rect.SceneObject.SetActive(false);
        group = rect.SceneObject.AddComponent<CanvasGroup>();
        HideAfterTime hide = rect.SceneObject.AddComponent<HideAfterTime>();
        rect.SceneObject.SetActive(true);
        return hide;
    }

    [Fact]
    public void A_panel_stays_visible_for_thirty_real_seconds_then_fades_out_over_one()
    {
        // At half speed, 30 real seconds are only 15 of game time. A wait counted in game time
        // would leave the panel visible at the end of this test.
        Clock.TimeScale = 0.5f;
        HideAfterTime hide = Panel(out CanvasGroup group);
        Assert.False(group.BlocksRaycasts);

        Runtime.Advance(30f, 0.25f);
        Assert.Equal(1f, group.Alpha);
        Runtime.Advance(0.25f, 0.25f);
        // Long enough for a one-second fade even if the fade runs at half speed and takes two real
        // seconds.
        Runtime.Advance(2.5f, 0.25f);

        Assert.Equal(0f, group.Alpha);
        Assert.NotNull(hide.timer);
    }

    [Fact]
    public void Showing_a_panel_again_mid_fade_keeps_it_visible()
    {
        HideAfterTime hide = Panel(out CanvasGroup group);
        hide.time = 1f;
        hide.Active();
        // One second of waiting plus about half of the one-second fade, so alpha lies strictly
        // between 0 and 1.
        Runtime.Advance(1.5f, 0.125f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);

        hide.Active();
        // Shorter than the new one-second wait but longer than the rest of the old fade, so full
        // alpha shows that the old fade was stopped as well as undone.
        Runtime.Advance(0.9f, 0.125f);

        Assert.Equal(1f, group.Alpha);
    }
}
