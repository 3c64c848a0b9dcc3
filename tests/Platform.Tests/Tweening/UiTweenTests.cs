/*
 * Checks tweens on interface elements: anchored position, size, colour, alpha, fill and text.
 * Tests build elements under the canvas field, start tweens, step the simulated clock partway to
 * compare, then run on to the end. Linear easing makes halfway numbers plain averages of start and
 * end. One test also changes the clock's scale and destroys an element to show which fades go on.
 */
using System.Numerics;
using Platform.Tests.UI;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.Tweening;

public sealed class UiTweenTests : UITest
{
    private const float Step = 0.0625f;

    /// <summary>
    /// Field initialisers run before the base class constructor, so MakeCanvas cannot depend on
    /// what a UITest constructor sets up. xUnit makes a new instance, and so a new canvas, for each
    /// test.
    /// </summary>
    private readonly Canvas canvas = MakeCanvas();

    [Fact]
    public void Rectangles_move_one_axis_or_both_and_resize_with_snapping()
    {
        UIRect r = Rect(canvas.Transform, "r", new Vector2(100f, 100f), new Vector2(10f, 10f));
        r.AnchorPosTo(new Vector2(20.5f, -40f), 0.5f).SetEase(Ease.Linear);
        // Snapping rounds on the way as well as at the end: height 100 to 50.4 is 75.2 halfway and
        // reads 75, then 50. The position tween does not snap and keeps its 20.5.
        r.SizeDeltaTo(new Vector2(300f, 50.4f), 0.5f, snapping: true).SetEase(Ease.Linear);
        UIRect other = Rect(canvas.Transform, "other", new Vector2(10f, 10f), new Vector2(3f, 4f));
        other.AnchorPosYTo(-4f, 0.5f);

        Runtime.Advance(0.25f, Step);
        Near(new Vector2(15.25f, -15f), r.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 75f), r.SizeDelta);

        Runtime.Advance(0.25f, Step);
        Assert.Equal(new Vector2(20.5f, -40f), r.AnchoredPosition);
        Assert.Equal(new Vector2(300f, 50f), r.SizeDelta);
        Assert.Equal(new Vector2(3f, -4f), other.AnchoredPosition);
    }

    [Fact]
    public void Graphics_fade_and_change_colour_groups_fade_and_images_fill()
    {
        Image faded = Panel(canvas.Transform, "faded", new Vector2(10f, 10f));
        faded.Color = new Color(0.25f, 0.5f, 0.75f, 1f);
        // FadeTo must move alpha and leave the other three channels alone, whereas ColorTo drives
        // the whole colour: white to opaque black is mid-grey halfway with alpha still 1.
        faded.FadeTo(0f, 1f).SetEase(Ease.Linear);
        Image tinted = Panel(canvas.Transform, "tinted", new Vector2(10f, 10f));
        tinted.ColorTo(Color.Black, 1f).SetEase(Ease.Linear);
        CanvasGroup group = Rect(canvas.Transform, "group", new Vector2(10f, 10f)).SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.FadeTo(1f, 1f).SetEase(Ease.Linear);
        Image bar = Panel(canvas.Transform, "bar", new Vector2(10f, 10f));
        bar.FillAmountTo(0.25f, 1f).SetEase(Ease.Linear);

        Runtime.Advance(0.5f, Step);

        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.5f), faded.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), tinted.Color);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(0.625f, bar.FillAmount);

        Runtime.Advance(0.5f, Step);
        Assert.Equal((0f, 1f, 0.25f), (faded.Color.a, group.Alpha, bar.FillAmount));
    }

    [Fact]
    public void A_label_is_written_out_with_its_markup_whole()
    {
        Text label = Rect(canvas.Transform, "label", new Vector2(500f, 50f)).SceneObject.AddComponent<Text>();
        label.Text = "";
        // The pace counts visible characters: a quarter of the eight in "Hi there" is two. Tags
        // take no time, and the closing one appears together with its text, so the markup stays
        // balanced.
        label.TextTo("<b>Hi</b> there", 1f).SetEase(Ease.Linear);

        Runtime.Advance(0.25f, Step);
        Assert.Equal("<b>Hi</b>", label.Text);
        Assert.Equal("Hi", label.PlainText);

        Runtime.Advance(0.75f, Step);
        Assert.Equal("<b>Hi</b> there", label.Text);
    }

    [Fact]
    public void Punches_and_shakes_come_back_and_a_jump_lands()
    {
        UIRect punched = Rect(canvas.Transform, "punched", new Vector2(10f, 10f), new Vector2(5f, 5f));
        punched.PunchAnchorPos(new Vector2(0f, 30f), 0.5f);
        UIRect shaken = Rect(canvas.Transform, "shaken", new Vector2(10f, 10f), new Vector2(5f, 5f));
        float farthest = 0f;
        // Keeps the greatest distance, since the shake ends where it began. At least 1 proves
        // movement, and 20 on both axes bounds it by 20 x sqrt 2.
        shaken.ShakeAnchorPos(0.5f, 20f).OnUpdate(() => farthest = MathF.Max(farthest, Vector2.Distance(shaken.AnchoredPosition, new Vector2(5f, 5f))));
        UIRect jumper = Rect(canvas.Transform, "jumper", new Vector2(10f, 10f), new Vector2(5f, 5f));
        jumper.JumpAnchorPos(new Vector2(55f, 5f), 20f, 1, 0.5f).SetEase(Ease.Linear);

        Runtime.Advance(0.25f, Step);
        // Halfway, X is midway between 5 and 55 and the hop is at its peak, 20 above 5.
        Near(new Vector2(30f, 25f), jumper.AnchoredPosition);

        Runtime.Advance(0.25f, Step);
        Assert.Equal(new Vector2(5f, 5f), punched.AnchoredPosition);
        Assert.Equal(new Vector2(5f, 5f), shaken.AnchoredPosition);
        Assert.InRange(farthest, 1f, 20f * MathF.Sqrt(2f));
        Assert.Equal(new Vector2(55f, 5f), jumper.AnchoredPosition);
    }

    [Fact]
    public void An_interface_fade_on_real_time_runs_while_the_game_stands_still_and_dies_with_its_element()
    {
        using LogCapture log = LogCapture.Install();
        Image shown = Panel(canvas.Transform, "shown", new Vector2(10f, 10f));
        shown.FadeTo(0f, 0.25f).SetUpdate(true);
        Image gone = Panel(canvas.Transform, "gone", new Vector2(10f, 10f));
        Tweener dying = gone.FadeTo(0f, 1f);
        Clock.TimeScale = 0f;

        Runtime.Advance(0.25f, Step);
        Assert.Equal(0f, shown.Color.a);
        Assert.Equal(1f, gone.Color.a);

        Objects.Destroy(gone.SceneObject);
        Clock.TimeScale = 1f;
        Runtime.Frame(Step);
        // Taken after the frame in which the element is destroyed, since the fade could still move
        // during it; another second must leave this alpha alone.
        float last = gone.Color.a;
        Runtime.Advance(1f, Step);

        Assert.False(dying.IsActive);
        Assert.Equal(last, gone.Color.a);
        Assert.Empty(log.Entries);
    }
}
