/*
 * Checks components that fit objects to the screen, plus touch effects, a touch-sensitive image
 * and a progress bar marker. Fitting tests set the static screen size, configure an inactive
 * object and activate it, since the components measure on enabling. Effect tests feed simulated
 * fingers, step a frame and count the active ripples under the canvas. The Canvas, Effect and
 * Effects helpers serve that second group.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Tavik.UI;
using Tavik.Utilities;

namespace Game.Tests.Layout;

public sealed class ScreenFittingTests : GameTest
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The factor is long side over short side, divided by 1920 / 1080: for 2340 x 1080 it is
    /// 2.1667 / 1.7778 = 1.21875. It multiplies the object's own scale of 2, giving 2.4375. The
    /// isHorizontal flag tells which side counts as the long one.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true, 1f)]
    [InlineData(2340, 1080, true, 1.21875f)]
    [InlineData(1080, 1920, false, 1f)]
    [InlineData(1080, 2340, false, 1.21875f)]
    public void The_scale_follows_the_screens_ratio_against_the_reference(int width, int height, bool horizontal, float factor)
    {
        Screen.SetSize(width, height);
        var o = new SceneObject("Fit");
        o.SetActive(false);
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        o.AddComponent<ScaleWithResolution>().isHorizontal = horizontal;

        o.SetActive(true);

        Assert.Equal(2f * factor, o.Transform.LocalScale.X, 4);
        Assert.Equal(2f * factor, o.Transform.LocalScale.Z, 4);
    }

    /// <summary>
    /// The factor is applied to the scale remembered from creation, not to the current one.
    /// Enabling twice at 2340 x 1080 therefore gives 1.21875 both times; building on the last
    /// result would give about 1.485.
    /// </summary>
    [Fact]
    public void The_scale_is_measured_again_at_each_enabling_from_the_scale_found_at_creation()
    {
        Screen.SetSize(1920, 1080);
        var o = new SceneObject("Fit");
        o.SetActive(false);
        o.AddComponent<ScaleWithResolution>().isHorizontal = true;
        o.SetActive(true);
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);

        Screen.SetSize(2340, 1080);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(1.21875f, o.Transform.LocalScale.X, 4);

        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(1.21875f, o.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The cases fit height = 100 + 0.9 x (screen height - 2340). A screen of 2400 adds 54, and one
    /// of 1920 takes away 378, leaving -278. The result is not clamped at zero, and the width stays
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(2400, 154f)]
    [InlineData(1920, -278f)]
    [InlineData(2340, 100f)]
    public void The_height_grows_or_shrinks_with_the_screens_height_against_the_reference(int screenHeight, float height)
    {
        Screen.SetSize(1080, screenHeight);
        UIRect rect = UIRect.Create("Bar");
        rect.SceneObject.SetActive(false);
        rect.SizeDelta = new Vector2(300f, 100f);
        rect.SceneObject.AddComponent<AdjustWithScreenHeight>();

        rect.SceneObject.SetActive(true);

        Assert.Equal(300f, rect.SizeDelta.X);
        Assert.Equal(height, rect.SizeDelta.Y, 3);
    }

    /// <summary>
    /// Covers only the set-up: the component finds the image on its own object and hands its
    /// threshold over. No touch is simulated here.
    /// </summary>
    [Fact]
    public void Touches_on_transparent_pixels_pass_through_the_interactive_image()
    {
        var o = new SceneObject("Picture");
        o.SetActive(false);
        Image image = o.AddComponent<Image>();
        o.AddComponent<AlphaImageInteract>().alphaThreshHold = 0.3f;

        o.SetActive(true);

        Assert.Same(image, o.GetComponent<AlphaImageInteract>()!.image);
        Assert.Equal(0.3f, image.AlphaHitTestMinimumThreshold);
    }

    private static Template Effect() => new("Ripple", () => new SceneObject("Ripple"));

    private static EffectCanvas Canvas(Template effect)
    {
        var o = new SceneObject("Effects");
        o.SetActive(false);
        o.AddComponent<EffectCanvas>().effectProtoform = effect;
        o.SetActive(true);
        return o.GetComponent<EffectCanvas>()!;
    }

    /// <summary>
    /// Counts only active children with the template's name, so a finished effect that is switched
    /// off but kept would not be counted.
    /// </summary>
    private static int Effects(EffectCanvas canvas) =>
        Enumerable.Range(0, canvas.Transform.ChildCount).Count(i => canvas.Transform.GetChild(i).SceneObject is { Name: "Ripple", ActiveSelf: true });

    [Fact]
    public void Each_finger_that_lands_plays_one_effect_where_it_landed_and_a_held_finger_plays_no_more()
    {
        EffectCanvas canvas = Canvas(Effect());
        SimulatedInput input = Input.Simulate();

        input.Finger(1, new Vector2(100f, 200f)).Finger(2, new Vector2(300f, 400f));
        Runtime.Frame(Dt);
        Assert.Equal(2, Effects(canvas));
        Vector3[] places = Enumerable.Range(0, canvas.Transform.ChildCount).Select(i => canvas.Transform.GetChild(i).Position).ToArray();
        Assert.Contains(new Vector3(100f, 200f, 0f), places);
        Assert.Contains(new Vector3(300f, 400f, 0f), places);
        // Effects must keep a scale of one after being placed under the canvas.
        Assert.All(Enumerable.Range(0, canvas.Transform.ChildCount), i => Assert.Equal(Vector3.One, canvas.Transform.GetChild(i).LocalScale));

        // The fingers are still down, and holding them must not count as landing again.
        Runtime.Frames(3, Dt);
        Assert.Equal(2, Effects(canvas));

        // A mouse press counts as one more landing, so the total rises from two to three while
        // both fingers stay down.
        input.Press(new Vector2(10f, 10f));
        Runtime.Frame(Dt);
        Assert.Equal(3, Effects(canvas));
    }

    /// <summary>
    /// Each load runs the factory and builds another canvas, while the first survives the scene
    /// change. Without removal of the duplicates, one tap would play several effects.
    /// </summary>
    [Fact]
    public void A_scene_loaded_again_keeps_one_effect_canvas_so_a_tap_plays_one_effect()
    {
        Template effect = Effect();
        Scenes.Register("Menu", () => Canvas(effect));
        Scenes.Load("Menu");
        Scenes.Load("Menu");
        Scenes.Load("Menu");
        // Duplicates are counted only after a frame, once their removal has taken effect.
        Runtime.Frame(Dt);

        List<EffectCanvas> canvases = Objects.FindAll<EffectCanvas>();
        Assert.Single(canvases);

        Input.Simulate().Finger(1, new Vector2(50f, 50f));
        Runtime.Frame(Dt);
        Assert.Equal(1, Effects(canvases[0]));
    }

    /// <summary>
    /// The marker's x is the fill amount times the bar's width: 0.5 x 300 = 150. The ends, 0 and
    /// 300, show that it reaches both edges, and y stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 150f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 300f)]
    public void The_edge_marker_rides_on_the_leading_edge_of_the_fill(float fill, float x)
    {
        UIRect bar = UIRect.Create("Bar");
        bar.SizeDelta = new Vector2(300f, 40f);
        Image image = bar.SceneObject.AddComponent<Image>();
        image.FillAmount = fill;
        UIRect marker = UIRect.Create("Edge", bar.Transform);
        marker.SceneObject.AddComponent<ProgressBarEdge>().target = image;

        Runtime.Frame(Dt);

        Assert.Equal(new Vector2(x, 0f), marker.AnchoredPosition);
    }
}
