/*
 * Checks how a slider links its value, its fill and handle anchors, its change events and the
 * pointer. Build makes the tree, runs a frame and returns the parts with a list that the change
 * listener fills. The tests then set properties or drive the base class's pointer, which takes
 * effect in the next frame, and compare value, anchors and list.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SliderTests : UITest
{
    // A 400 x 40 slider at the screen's centre: x 340..740 on screen.
    private (Slider Slider, UIRect Fill, UIRect Handle, List<float> Changes) Build(Slider.Direction direction = Slider.Direction.LeftToRight)
    {
        Canvas canvas = MakeCanvas();
        Image back = Panel(canvas.Transform, "Slider", new Vector2(400f, 40f));
        Slider s = back.SceneObject.AddComponent<Slider>();
        UIRect fillArea = Rect(back.Transform, "Fill Area", Vector2.Zero);
        // Stretched over the whole slider, like the slide area below, so anchors on the fill and
        // handle are fractions of its 400 units and a pointer at x stands for (x - 340) / 400.
        fillArea.AnchorMin = Vector2.Zero;
        fillArea.AnchorMax = Vector2.One;
        Image fill = Panel(fillArea.Transform, "Fill", Vector2.Zero);
        UIRect slide = Rect(back.Transform, "Handle Slide Area", Vector2.Zero);
        slide.AnchorMin = Vector2.Zero;
        slide.AnchorMax = Vector2.One;
        Image handle = Panel(slide.Transform, "Handle", new Vector2(40f, 0f));
        s.SliderDirection = direction;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        Runtime.Frame(Dt);
        return (s, fill.RectTransform, handle.RectTransform, changes);
    }

    [Fact]
    public void Setting_the_value_clamps_it_shows_it_and_tells_only_real_changes()
    {
        (Slider s, UIRect fill, UIRect handle, List<float> changes) = Build();
        // The maximum goes up first, so 10 lies inside the range when it becomes the minimum. That
        // then lifts the value from 0 to 10, the first change recorded.
        s.MaxValue = 20f;
        s.MinValue = 10f;
        Assert.Equal(10f, s.Value);

        s.Value = 17.5f;
        s.Value = 17.5f;
        // Reported as the clamped 20; the repeated 17.5 and the silent 15 add nothing to the list.
        s.Value = 99f;
        s.SetValueWithoutNotify(15f);
        Assert.Equal(new[] { 10f, 17.5f, 20f }, changes);
        Assert.Equal(0.5f, s.NormalizedValue);
        Assert.Equal(new Vector2(0.5f, 1f), fill.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0f), handle.AnchorMin);

        s.WholeNumbers = true;
        s.Value = 12.4f;
        Assert.Equal(12f, s.Value);
    }

    [Fact]
    public void Equal_bounds_give_a_normalized_value_of_zero()
    {
        (Slider s, _, _, _) = Build();
        // Both bounds are now 0, so (value - min) / (max - min) would be 0 / 0; the result must be
        // 0, not NaN.
        s.MaxValue = 0f;
        s.Value = 5f;
        Assert.Equal(0f, s.Value);
        Assert.Equal(0f, s.NormalizedValue);
    }

    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 640f, 0.75f)]
    [InlineData(Slider.Direction.RightToLeft, 640f, 0.25f)]
    public void A_press_jumps_to_the_pointer_and_a_drag_follows_it(Slider.Direction direction, float x, float expected)
    {
        (Slider s, UIRect fill, _, List<float> changes) = Build(direction);
        s.MaxValue = 100f;
        Pointer.Press(new Vector2(x, 960f));
        Runtime.Frame(Dt);
        Assert.Equal(expected * 100f, s.Value, 2);
        if (direction == Slider.Direction.RightToLeft)
        {
            // From right to left the fill grows from the right edge: a value of 0.25 spans the
            // anchors 0.75 to 1.
            Assert.Equal(1f - expected, fill.AnchorMin.X, 4);
            Assert.Equal(1f, fill.AnchorMax.X);
        }

        // A drag past the end stops at the end.
        Pointer.MoveTo(new Vector2(1000f, 960f));
        Runtime.Frame(Dt);
        Pointer.Release();
        Runtime.Frame(Dt);
        Assert.Equal(direction == Slider.Direction.LeftToRight ? 100f : 0f, s.Value);
        // One change for the press and one for the drag (75 then 100, or 25 then 0); the release
        // adds none.
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void A_press_on_the_handle_keeps_the_value_and_dragging_moves_it_by_the_pointers_way()
    {
        (Slider s, _, _, _) = Build();
        s.Value = 0.5f;
        Runtime.Frame(Dt);

        // The handle is 40 wide at x 540; taken 10 to the right of its centre.
        Pointer.Press(new Vector2(550f, 960f));
        Runtime.Frame(Dt);
        Assert.Equal(0.5f, s.Value, 4);
        // The grip of 10 is kept, so the handle's centre goes to 640: (640 - 340) / 400 = 0.75.
        Pointer.MoveTo(new Vector2(650f, 960f));
        Runtime.Frame(Dt);
        Assert.Equal(0.75f, s.Value, 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        (Slider s, _, _, List<float> changes) = Build();
        s.Interactable = false;
        Tap(new Vector2(700f, 960f));
        Assert.Empty(changes);
        Assert.Equal(0f, s.Value);
    }
}
