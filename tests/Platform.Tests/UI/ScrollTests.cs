/*
 * Checks a scroll view's behaviour while dragged, after release and when positioned from code.
 * Each test starts from MakeList, which builds the view, attaches a taller content column and runs
 * one frame, then drives it with the simulated pointer or through the ScrollRect's properties.
 * Content height 2000 less view height 400 leaves a travel of 1600: the anchored y runs from 0 at
 * the top to 1600 at the bottom, while the normalized position runs from 1 down to 0.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ScrollTests : UITest
{
    private static readonly Vector2 Centre = new(540f, 960f);

    // A 400 x 400 view over a 400 x 2000 column, its top at the view's top.
    private ScrollRect MakeList(out UIRect content)
    {
        Canvas c = MakeCanvas();
        Image view = Panel(c.Transform, "view", new Vector2(400f, 400f));
        view.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        content = UIRect.Create("content", view.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // A top pivot on top anchors makes AnchoredPosition.Y the distance scrolled.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 2000f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        Runtime.Frame(Dt);
        return scroll;
    }

    [Fact]
    public void Dragging_moves_the_content_and_a_fling_glides_then_stops()
    {
        ScrollRect scroll = MakeList(out UIRect content);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // The content follows from where the drag began (past the 10 px threshold), on the vertical axis only.
        Drag(Centre, Centre + new Vector2(30f, 200f), steps: 5, release: false);
        Near(new Vector2(0f, 160f), content.AnchoredPosition, 0.5f);
        Assert.True(scroll.Velocity.Y > 100f);

        Pointer.Release();
        Runtime.Frame(Dt);
        float released = content.AnchoredPosition.Y;
        Runtime.Frames(30, Dt);
        Assert.True(content.AnchoredPosition.Y > released + 10f);

        // The velocity decays until it snaps to zero, and the content stays put afterwards.
        Runtime.Advance(10f, Dt);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float rest = content.AnchoredPosition.Y;
        Runtime.Frames(10, Dt);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.InRange(rest, 0f, 1600f);
    }

    [Fact]
    public void Elastic_content_pulled_past_its_end_springs_back_and_clamped_content_never_leaves()
    {
        ScrollRect scroll = MakeList(out UIRect content);
        Drag(Centre, Centre - new Vector2(0f, 300f), steps: 5, release: false);

        // Pulled down past the top: it resists, moving less than the pointer.
        Assert.InRange(content.AnchoredPosition.Y, -299f, -1f);
        Pointer.Release();
        Runtime.Advance(2f, Dt);
        // Two seconds are allowed for the spring to bring the content back to its top edge.
        Near(0f, content.AnchoredPosition.Y, 0.01f);

        scroll.Movement = ScrollRect.MovementType.Clamped;
        // Starts from rest at the top, so the clamp must swallow the whole pull.
        Drag(Centre, Centre - new Vector2(0f, 300f), steps: 5, release: false);
        Near(0f, content.AnchoredPosition.Y, 0.01f);
        Pointer.Release();
        Runtime.Frame(Dt);
    }

    [Fact]
    public void Normalized_positions_map_the_ends_and_stop_movement_ends_a_glide()
    {
        ScrollRect scroll = MakeList(out UIRect content);
        scroll.VerticalNormalizedPosition = 0f;
        // The anchored y is (1 - position) x 1600, so 0 gives 1600 and 0.5 gives 800.
        Near(1600f, content.AnchoredPosition.Y);
        scroll.VerticalNormalizedPosition = 0.5f;
        Near(800f, content.AnchoredPosition.Y);
        Near(0.5f, scroll.NormalizedPosition.Y);

        Vector2 seen = new(-1f, -1f);
        scroll.OnValueChanged.AddListener(v => seen = v);
        // A positive velocity moves the content up, which lowers the normalized position from 0.5.
        scroll.Velocity = new Vector2(0f, 1000f);
        Runtime.Frame(Dt);
        Assert.True(seen.Y < 0.5f);
        scroll.StopMovement();
        float y = content.AnchoredPosition.Y;
        Runtime.Frames(5, Dt);
        Near(y, content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_without_clicking()
    {
        ScrollRect scroll = MakeList(out UIRect content);
        // Centred 200 below the content's top, under the view's centre.
        Image row = Panel(content.Transform, "row", new Vector2(400f, 100f), new Vector2(0f, 800f));
        int clicks = 0;
        row.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Runtime.Frame(Dt);

        // The row follows the pointer and trails it by about one 20 pixel step, within its half
        // height of 50. The release therefore lands on the row, and it is the drag that suppresses
        // the click.
        Drag(Centre, Centre + new Vector2(0f, 120f), steps: 6);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 100f);

        // Once still, a tap where the row now is clicks it.
        scroll.StopMovement();
        Runtime.Frame(Dt);
        Canvas.ForceUpdateCanvases();
        // The row has moved up by more than 100, so a tap at Centre would now miss it.
        Rect rowOnScreen = WorldRect(row.RectTransform);
        Tap(rowOnScreen.Center);
        Assert.Equal(1, clicks);
    }
}
