/*
 * Checks the route from a pointer position to the element that reacts: raycast order and
 * filtering, the enter, press, click and drag events, button tints, and the event system's on/off
 * switch. Raycast tests go through HitsAt, which needs no frame. The others move a simulated
 * pointer and run frames, since input takes effect when a frame is processed, then read what the
 * probe components or click counters recorded. Most positions are relative to Centre, where the
 * panels are placed unless a test says otherwise.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Counts every pointer event it receives.</summary>
public sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Event names in order of arrival, so tests can check sequence as well as presence.
    /// </summary>
    public readonly List<string> Seen = new();

    /// <summary>
    /// Sums the deltas of drag events alone; begin and end add nothing.
    /// </summary>
    public Vector2 DragSum;

    public void OnPointerEnter(PointerEventData e) => Seen.Add("enter");

    public void OnPointerExit(PointerEventData e) => Seen.Add("exit");

    public void OnPointerDown(PointerEventData e) => Seen.Add("down");

    public void OnPointerUp(PointerEventData e) => Seen.Add("up");

    public void OnPointerClick(PointerEventData e) => Seen.Add("click");

    public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");

    public void OnDrag(PointerEventData e)
    {
        Seen.Add("drag");
        DragSum += e.Delta;
    }

    public void OnEndDrag(PointerEventData e) => Seen.Add("end");
}

/// <summary>Clicks only: a button-like element inside something draggable.</summary>
public sealed class ClickProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public int Clicks;
    /// <summary>
    /// Counted apart from clicks, because a cancelled click still delivers the release.
    /// </summary>
    public int Ups;

    public void OnPointerDown(PointerEventData e)
    {
    }

    public void OnPointerUp(PointerEventData e) => Ups++;

    public void OnPointerClick(PointerEventData e) => Clicks++;
}

public sealed class PointerTests : UITest
{
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// Forces a canvas update first, so changes made just before the call count without running a
    /// frame. The hits come front to back, so index 0 is the element that would receive the
    /// pointer; indexing fails if nothing was hit.
    /// </summary>
    private List<RaycastResult> HitsAt(Vector2 p)
    {
        Canvas.ForceUpdateCanvases();
        var hits = new List<RaycastResult>();
        Events.RaycastAll(p, hits);
        return hits;
    }

    [Fact]
    public void The_top_sibling_wins_and_non_targets_are_skipped()
    {
        Canvas c = MakeCanvas();
        Image back = Panel(c.Transform, "back", new Vector2(400f, 400f));
        Image front = Panel(c.Transform, "front", new Vector2(200f, 200f));
        Image child = Panel(back.Transform, "child-of-back", new Vector2(300f, 300f));

        List<RaycastResult> hits = HitsAt(Centre);
        // All three panels cover the centre. The later sibling beats the earlier one together with
        // its whole subtree, and a child beats its own parent.
        Assert.Equal(new[] { "front", "child-of-back", "back" }, hits.Select(h => h.GameObject!.Name));

        front.RaycastTarget = false;
        Assert.Equal("child-of-back", HitsAt(Centre)[0].GameObject!.Name);

        // The child has no siblings, so this leaves its order unchanged: it still lies over its
        // parent, even once the parent has moved to the end.
        child.Transform.SetAsFirstSibling();
        back.Transform.SetAsLastSibling();
        Assert.Equal("child-of-back", HitsAt(Centre)[0].GameObject!.Name);

        // Outside the front and the child only the back remains.
        Assert.Equal(new[] { "back" }, HitsAt(Centre + new Vector2(180f, 180f)).Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_let_pointers_through()
    {
        Canvas c = MakeCanvas();
        Panel(c.Transform, "back", new Vector2(400f, 400f));
        UIRect overlay = Rect(c.Transform, "overlay", new Vector2(400f, 400f));
        Panel(overlay.Transform, "popup", new Vector2(300f, 300f));
        CanvasGroup group = overlay.SceneObject.AddComponent<CanvasGroup>();

        Assert.Equal("popup", HitsAt(Centre)[0].GameObject!.Name);
        // The flag on the overlay reaches down to the popup, which has no group of its own.
        group.BlocksRaycasts = false;
        Assert.Equal("back", HitsAt(Centre)[0].GameObject!.Name);

        // A group that ignores its parents decides alone.
        UIRect inner = Rect(overlay.Transform, "inner", new Vector2(100f, 100f));
        // Without this the button would inherit the overlay's refusal to block, which is still in
        // force here.
        inner.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Panel(inner.Transform, "button", new Vector2(50f, 50f));
        Assert.Equal("button", HitsAt(Centre)[0].GameObject!.Name);

        // Ignoring parent groups does not help against an inactive ancestor: the button goes with
        // the overlay.
        overlay.SceneObject.SetActive(false);
        Assert.Equal("back", HitsAt(Centre)[0].GameObject!.Name);
    }

    [Fact]
    public void Higher_sort_orders_come_first_and_masks_cut_hits_outside_them()
    {
        // Created in neither ascending nor descending sort order, so creation order cannot produce
        // the expected result by accident.
        Canvas low = MakeCanvas("low", 5);
        Canvas high = MakeCanvas("high", 10);
        Canvas lower = MakeCanvas("lower", 0);
        Panel(low.Transform, "on-low", new Vector2(500f, 500f));
        Panel(lower.Transform, "on-lower", new Vector2(500f, 500f));
        Image masked = Panel(high.Transform, "mask", new Vector2(100f, 100f));
        masked.SceneObject.AddComponent<Mask>();
        Panel(masked.Transform, "big-child", new Vector2(600f, 600f));

        Assert.Equal(new[] { "big-child", "mask", "on-low", "on-lower" }, HitsAt(Centre).Select(h => h.GameObject!.Name));
        // At 200 right of centre the 600-wide child would reach (half width 300), but its 100-wide
        // mask ends at 50, so the hit is dropped. The 500-wide panels reach 250.
        Assert.Equal(new[] { "on-low", "on-lower" }, HitsAt(Centre + new Vector2(200f, 0f)).Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void Click_happens_on_release_over_the_pressed_element()
    {
        Canvas c = MakeCanvas();
        PointerProbe p = Panel(c.Transform, "target", new Vector2(200f, 200f)).SceneObject.AddComponent<PointerProbe>();
        Runtime.Frame(Dt);

        Tap(Centre);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, p.Seen);

        // Pressed here, released elsewhere: no click.
        p.Seen.Clear();
        Pointer.Press(Centre);
        Runtime.Frame(Dt);
        Pointer.MoveTo(Centre + new Vector2(0f, 5f));
        Runtime.Frame(Dt);
        // The target spans 440 to 640 across, so (10, 10) is well outside it. Move and release
        // fall in the same frame, and the pressed element still gets its up event.
        Pointer.MoveTo(new Vector2(10f, 10f));
        Pointer.Release();
        Runtime.Frame(Dt);
        Assert.DoesNotContain("click", p.Seen);
        Assert.Contains("up", p.Seen);
        Assert.Contains("exit", p.Seen);
        Assert.False(EventSystem.IsPointerOverInterface());
    }

    [Fact]
    public void A_drag_past_the_threshold_goes_to_the_drag_handler_and_cancels_the_click_below()
    {
        Canvas c = MakeCanvas();
        Image list = Panel(c.Transform, "list", new Vector2(600f, 600f));
        PointerProbe drag = list.SceneObject.AddComponent<PointerProbe>();
        ClickProbe item = Panel(list.Transform, "item", new Vector2(200f, 200f)).SceneObject.AddComponent<ClickProbe>();
        Runtime.Frame(Dt);

        // Small wobble under the threshold still clicks.
        Drag(Centre, Centre + new Vector2(6f, 0f));
        // The list has a drag handler and lies under the pointer, yet a 6 pixel move is too short
        // to start a drag, so the item keeps its click.
        Assert.Equal(1, item.Clicks);
        Assert.DoesNotContain("begin", drag.Seen);

        drag.Seen.Clear();
        Drag(Centre, Centre + new Vector2(0f, 80f), steps: 4);
        Assert.Equal(1, item.Clicks);
        // One release from the wobble and one from the drag: the pressed item hears the second
        // release although its click was cancelled.
        Assert.Equal(2, item.Ups);
        // The filter drops enter, exit and press events, which may surround the drag events in the
        // list.
        Assert.Equal("begin", drag.Seen.First(s => s is "begin" or "drag" or "end"));
        Assert.Equal("end", drag.Seen.Last(s => s is "begin" or "drag" or "end"));
        // The sum is the full 80, so the movement that crosses the threshold is delivered as a
        // drag delta too and is not lost.
        Near(new Vector2(0f, 80f), drag.DragSum);
    }

    [Fact]
    public void Button_clicks_tint_its_graphic_and_stop_while_not_interactable()
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "button", new Vector2(200f, 100f));
        Button b = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        ColorBlock colors = ColorBlock.Default;
        // With no fade the tint reaches its target within the frame, which allows exact colour
        // comparisons below.
        colors.FadeDuration = 0f;
        b.Colors = colors;
        Runtime.Frame(Dt);

        Pointer.MoveTo(Centre);
        Runtime.Frame(Dt);
        Assert.Equal(colors.HighlightedColor, img.TintColor);
        Pointer.Press();
        Runtime.Frame(Dt);
        Assert.Equal(colors.PressedColor, img.TintColor);
        Pointer.Release();
        Runtime.Frame(Dt);
        Assert.Equal(1, clicks);
        // Highlighted, not normal, because the pointer still rests on the button after the
        // release.
        Assert.Equal(colors.HighlightedColor, img.TintColor);

        b.Interactable = false;
        // No frame runs in between: switching Interactable off must change the tint at once.
        Assert.Equal(colors.DisabledColor, img.TintColor);
        Tap(Centre);
        Assert.Equal(1, clicks);

        // A canvas group that is not interactable disables the button too.
        b.Interactable = true;
        // Placed on the canvas root, so the state has to travel down to the button, again without
        // a frame.
        c.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Assert.False(b.IsInteractable());
        Assert.Equal(colors.DisabledColor, img.TintColor);
        Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tint_fades_over_its_duration_in_real_time()
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "button", new Vector2(200f, 100f));
        Button b = img.SceneObject.AddComponent<Button>();
        // Stopping scaled time shows that the fade runs on unscaled time; otherwise the tint would
        // never move.
        Clock.TimeScale = 0f;
        Runtime.Frame(Dt);
        Pointer.Press(Centre);
        Runtime.Frame(0.05f);
        Color pressed = ColorBlock.Default.PressedColor;
        // One 0.05 s frame must land strictly between the start and pressed colours, so the
        // default fade has to last longer than that.
        Assert.True(img.TintColor.r < 1f && img.TintColor.r > pressed.r);
        // Another 0.5 s is enough for the fade to finish and settle exactly on the pressed colour.
        Runtime.Frames(10, 0.05f);
        Assert.Equal(pressed, img.TintColor);
    }

    [Fact]
    public void The_platform_input_drives_the_interface_once_it_has_a_source()
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "button", new Vector2(200f, 100f));
        int clicks = 0;
        img.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        SimulatedInput input = Input.Simulate();
        // Press and release are both queued before a single frame, which must still yield one
        // complete click.
        input.Click(Centre);
        Runtime.Frame(Dt);
        Assert.Equal(1, clicks);
        Assert.True(Input.IsPointerOverInterface(0));

        input.Press(new Vector2(10f, 10f));
        Runtime.Frame(Dt);
        Assert.False(Input.IsPointerOverInterface());
        input.Release();
        Runtime.Frame(Dt);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_event_system_blocks_all_input_and_answers_not_over_interface()
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "button", new Vector2(200f, 100f));
        int clicks = 0;
        img.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Pointer.MoveTo(Centre);
        Runtime.Frame(Dt);
        Assert.True(EventSystem.IsPointerOverInterface());
        Assert.True(EventSystem.IsPointerOverInterface(0));

        Events.Enabled = false;
        // The static queries must cope with having no current system and answer false.
        Assert.Null(EventSystem.Current);
        Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.False(EventSystem.IsPointerOverInterface());

        Events.Enabled = true;
        Tap(Centre);
        // The total is 1, so the tap made while disabled was discarded and not replayed on
        // enabling.
        Assert.Equal(1, clicks);

        Pointer.MoveTo(new Vector2(5f, 5f));
        Runtime.Frame(Dt);
        Assert.False(EventSystem.IsPointerOverInterface());
    }
}
