/*
 * Exercises the shared interface helpers: the explorer button, the timer, the trellis layout, the
 * UIHelper functions and the item collector. Time is simulated, so tests move it on with
 * Runtime.Frame or Runtime.Advance, and some set Clock.TimeScale to zero to tell scaled from real
 * time. OnScreen, Timer, Trellis and Scroll each build a ready object, and the tests then act on
 * it and read the result. CountingButton and NumberCollector are small concrete subclasses that
 * make the library's base classes observable. The constructor adds an event system because the
 * press tests go through its default pointer.
 */
using System.Numerics;
using Norva.Lib.Common.Utilities;
using Norva.Lib.UI;
using Platform;
using Platform.UI;
using LibTimer = Norva.Lib.UI.Timer;

namespace Game.Tests.Widgets;

/// <summary>
/// Counts the extra click action apart from the OnClick listeners, which lets a test see that one
/// ran without the other.
/// </summary>
public class CountingButton : ButtonExplorer
{
    public int invokes;

    public override void InvokeOnClick() => invokes++;
}

public sealed class NumberCollector : Collector<int>
{
    /// <summary>
    /// Items is null until SetItems is first called, and that has to count as zero.
    /// </summary>
    public override int DisplayerCount => Items?.Count ?? 0;

    /// <summary>
    /// Left empty because only the storing of items is tested and nothing is drawn.
    /// </summary>
    public override void Show()
    {
    }
}

public sealed class LibraryWidgetTests : GameTest
{
    /// <summary>
    /// Ten steps cover the button's shrink of a tenth of a second, fine enough to look at it
    /// halfway.
    /// </summary>
    private const float Dt = 0.01f;
    /// <summary>
    /// Carries no position; it is handed straight to the click handler, so no raycast takes place.
    /// </summary>
    private static readonly PointerEventData Click = new();

    public LibraryWidgetTests()
    {
        Screen.SetSize(1080, 1920);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    // A 200 x 100 button in the middle of an overlay canvas, set up before it wakes.
    private static CountingButton OnScreen(Action<CountingButton>? setUp = null)
    {
        // The raycaster is what lets a simulated pointer press find the button.
        SceneObject canvas = CanvasRoot(raycaster: true);
        UIRect rect = UIRect.Create("Button", canvas.Transform);
        rect.SizeDelta = new Vector2(200, 100);
        // Held inactive until the background and the test's own settings are in place, so the
        // button wakes with them.
        rect.SceneObject.SetActive(false);
        Image image = rect.SceneObject.AddComponent<Image>();
        CountingButton button = rect.SceneObject.AddComponent<CountingButton>();
        button.mainBg = image;
        setUp?.Invoke(button);
        rect.SceneObject.SetActive(true);
        Runtime.Frame(Dt);
        return button;
    }

    [Fact]
    public void A_press_shrinks_the_button_over_a_tenth_of_a_second_and_the_release_restores_it_at_once()
    {
        CountingButton button = OnScreen();
        button.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Runtime.Frame(Dt);
        // The scale was changed after the button woke, so the scale to return to is set by hand.
        button.originScale = button.Transform.LocalScale;

        // Half of 1080 x 1920, which is the middle of the centred button.
        EventSystem.DefaultPointer.Press(new Vector2(540, 960));
        Runtime.Advance(0.05f, Dt);
        // The shrink goes down to 0.95, so halfway is 0.975. One step of 0.01 seconds moves it by
        // 0.005, and the upper limit of 0.98 allows for running one step behind.
        Assert.InRange(button.Transform.LocalScale.X / 2f, 0.973f, 0.98f);

        Runtime.Advance(0.2f, Dt);
        // Well past the end of the shrink the scale must rest at 2 x 0.95 = 1.9 while the pointer
        // is held.
        Assert.Equal(1.9f, button.Transform.LocalScale.X, 4);

        EventSystem.DefaultPointer.Release();
        Runtime.Frame(Dt);
        Assert.Equal(new Vector3(2f, 2f, 2f), button.Transform.LocalScale);
    }

    [Fact]
    public void The_press_shrink_follows_the_time_scale()
    {
        CountingButton button = OnScreen();
        Clock.TimeScale = 0f;

        EventSystem.DefaultPointer.Press(new Vector2(540, 960));
        // Three times the length of the shrink, so a button on real time would have finished it.
        Runtime.Advance(0.3f, Dt);

        Assert.Equal(1f, button.Transform.LocalScale.X);
    }

    [Fact]
    public void With_invoke_once_a_second_click_fires_the_click_list_but_not_the_extra_action_until_enabled_again()
    {
        CountingButton button = OnScreen(b => b.invokeOnce = true);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.OnPointerClick(Click);
        button.OnPointerClick(Click);
        // The pair is (listener calls, extra actions): invokeOnce limits the second number only.
        Assert.Equal((2, 1), (clicks, button.invokes));

        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        button.OnPointerClick(Click);
        Assert.Equal((3, 2), (clicks, button.invokes));

        button.ResetInvokeState();
        button.OnPointerClick(Click);
        Assert.Equal(3, button.invokes);

        button.Interactable = false;
        // The state is reset first, so only the lack of interaction can hold the extra action
        // back.
        button.ResetInvokeState();
        button.OnPointerClick(Click);
        // The fourth listener call came from the click after the first reset; the click on the
        // disabled button adds to neither number.
        Assert.Equal((4, 3), (clicks, button.invokes));
    }

    [Fact]
    public void Adding_a_listener_never_registers_it_twice_and_resetting_drops_the_others()
    {
        CountingButton button = OnScreen();
        var calls = new List<string>();
        // Held in variables so that the same delegate is passed twice; two separately written
        // lambdas would not be equal and could not count as duplicates.
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");

        button.AddListener(a, false);
        button.AddListener(a, false);
        button.AddListener(b, false);
        button.OnClick.Invoke();
        // True clears the listeners already there before adding, so the second Invoke reaches b
        // alone. Calls of a, b and then b also show that the repeated a was registered once.
        button.AddListener(b, true);
        button.OnClick.Invoke();

        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }

    [Fact]
    public void A_disabled_explorer_button_shows_its_disabled_colour_mask_material_or_sprite()
    {
        var mask = new SceneObject("Mask");
        mask.SetActive(false);
        var enabledMat = new Material(Shader.UIDefault);
        var disabledMat = new Material(Shader.UIDefault);
        Sprite on = Sprite.Create(new Texture2D(2, 2), name: "on");
        Sprite off = Sprite.Create(new Texture2D(2, 2), name: "off");
        CountingButton button = OnScreen(b =>
        {
            b.disableMask = mask;
            b.enableMat = enabledMat;
            b.disableMat = disabledMat;
            b.enableSprite = on;
            b.disableSprite = off;
            b.disableColor = Color.Red;
        });
        Image bg = button.mainBg!;

        // The type is changed while the button is interactable, so each block starts from the
        // enabled look, and each switches back on to check that the look is restored.
        button.disableType = DisableType.COLOR;
        button.Interactable = false;
        Assert.Equal(Color.Red, bg.Color);
        button.Interactable = true;
        Assert.Equal(Color.White, bg.Color);

        button.disableType = DisableType.MASK;
        button.Interactable = false;
        Assert.True(mask.ActiveSelf);
        button.Interactable = true;
        Assert.False(mask.ActiveSelf);

        button.disableType = DisableType.MATERIAL;
        button.Interactable = false;
        Assert.Same(disabledMat, bg.Material);
        button.Interactable = true;
        Assert.Same(enabledMat, bg.Material);

        button.disableType = DisableType.SPRITE;
        button.Interactable = false;
        Assert.Same(off, bg.Sprite);
        button.Interactable = true;
        Assert.Same(on, bg.Sprite);

        button.disableType = DisableType.NONE;
        button.Interactable = false;
        // NONE must change nothing, so the enabled sprite from the step before is still there.
        Assert.Same(on, bg.Sprite);
    }

    private static LibTimer Timer() => new SceneObject("Timer").AddComponent<LibTimer>();

    [Fact]
    public void A_time_span_countdown_reports_whole_seconds_and_the_float_one_the_raw_value()
    {
        LibTimer spans = Timer();
        LibTimer floats = Timer();
        var whole = new List<TimeSpan>();
        var raw = new List<float>();
        int done = 0;

        // Both timers add to the same counter, so the expected 2 means that each completed once.
        spans.Countdown(TimeSpan.FromSeconds(2.5), whole.Add, () => done++, false);
        floats.Countdown(2.5f, raw.Add, () => done++, false);
        Runtime.Advance(2.6f, 0.05f);

        Assert.Equal(2, done);
        // The first report comes with about 2.45 seconds left and reads 2, so a part second is
        // dropped and not rounded up to 3.
        Assert.Equal(TimeSpan.FromSeconds(2), whole[0]);
        Assert.Equal(TimeSpan.Zero, whole[^1]);
        Assert.All(whole, s => Assert.Equal(0, s.Milliseconds));
        Assert.Contains(TimeSpan.FromSeconds(1), whole);
        Assert.InRange(raw[0], 2.4f, 2.5f);
        // The clock runs 0.1 seconds past the end, yet the last report is exactly 0 and never
        // negative.
        Assert.Equal(0f, raw[^1]);
        // Pairs each value with its successor to show that the remaining time never rises.
        Assert.True(raw.Zip(raw.Skip(1)).All(p => p.Second <= p.First));
        Assert.Contains(raw, v => v % 1f != 0f);
    }

    [Fact]
    public void A_countdown_that_ignores_the_time_scale_runs_while_the_game_is_stopped()
    {
        LibTimer scaled = Timer();
        LibTimer real = Timer();
        int done = 0;
        Clock.TimeScale = 0f;

        // The timers add 1 and 10, so the total tells which of them finished: 10 is the real-time
        // one alone, 11 would be both.
        scaled.Countdown(1f, null, () => done += 1, false);
        real.Countdown(1f, null, () => done += 10, true);
        Runtime.Advance(1.1f, 0.05f);

        Assert.Equal(10, done);
    }

    [Fact]
    public void A_tick_counts_the_elapsed_seconds_without_end_until_stopped()
    {
        LibTimer timer = Timer();
        var seconds = new List<float>();
        var spans = new List<TimeSpan>();
        timer.Tick(seconds.Add, false);
        LibTimer other = Timer();
        other.Tick(spans.Add, false);

        Runtime.Advance(3.5f, 0.05f);
        // The range allows about one 0.05 step either way for the first report and for rounding.
        // All of it still cuts down to the 3 whole seconds expected from the other timer.
        Assert.InRange(seconds[^1], 3.4f, 3.55f);
        Assert.Equal(TimeSpan.FromSeconds(3), spans[^1]);

        timer.Stop();
        // Taken after Stop, so a single late report in the following second would change it.
        int count = seconds.Count;
        Runtime.Advance(1f, 0.05f);
        Assert.Equal(count, seconds.Count);
    }

    [Fact]
    public void A_new_countdown_replaces_the_running_one_without_completing_it()
    {
        LibTimer timer = Timer();
        var calls = new List<string>();
        timer.Countdown(1f, null, () => calls.Add("first"), false);
        Runtime.Advance(0.5f, 0.05f);

        timer.Countdown(1f, null, () => calls.Add("second"), false);
        // Long enough for the 0.5 seconds the first countdown had left as well as for the whole
        // second one, so a first countdown still alive would have shown up.
        Runtime.Advance(1.1f, 0.05f);

        Assert.Equal(new[] { "second" }, calls);
    }

    /// <summary>
    /// With stopOnDisable off, the countdown must still finish on an inactive object, so it may not
    /// depend on that object being active.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_disabled_timer_stops_only_when_told_to(bool stopOnDisable, bool completes)
    {
        LibTimer timer = Timer();
        timer.stopOnDisable = stopOnDisable;
        int done = 0;
        timer.Countdown(0.5f, null, () => done++, false);

        timer.SceneObject.SetActive(false);
        Runtime.Advance(1f, 0.05f);

        Assert.Equal(completes ? 1 : 0, done);
    }

    [Fact]
    public void A_destroyed_timer_always_stops()
    {
        LibTimer timer = Timer();
        int done = 0;
        timer.Countdown(0.5f, null, () => done++, false);

        // Destroyed at once, before any step is run. A countdown left going would call back for an
        // object that no longer exists.
        Objects.DestroyImmediate(timer.SceneObject);
        Runtime.Advance(1f, 0.05f);

        Assert.Equal(0, done);
    }

    // A trellis of 10-wide items 2 apart, with a row template, filled with the given number of items.
    private static TrellisLayout Trellis(int numberHigh, int items)
    {
        var row = new SceneObject("Row");
        row.SetActive(false);
        row.AddComponent<UIRect>();
        TrellisHorizontal template = row.AddComponent<TrellisHorizontal>();
        template.horizontalLayout = row.AddComponent<HorizontalLayoutGroup>();
        UIRect root = UIRect.Create("Trellis");
        TrellisLayout layout = root.SceneObject.AddComponent<TrellisLayout>();
        layout.numberHigh = numberHigh;
        layout.spacingX = 2f;
        layout.sizeItem = new Vector2(10f, 20f);
        // Must be set before the first AddItem, since rows are made from this template as items
        // arrive.
        layout.trellisHorizontalProtoform = template;
        for (int i = 0; i < items; i++)
        {
            UIRect item = UIRect.Create("Item" + i);
            // A scale other than one shows whether moving an item into a row alters it.
            item.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            layout.AddItem(item.Transform);
        }

        return layout;
    }

    /// <summary>
    /// Writes each row as its item count plus L for a long or S for a short one, so three items in
    /// a long row read "3L". It expects the layout's children to be rows and nothing else.
    /// </summary>
    private static string Rows(TrellisLayout layout) => string.Join(" ", Enumerable.Range(0, layout.Transform.ChildCount)
        .Select(i => layout.Transform.GetChild(i).SceneObject.GetComponent<TrellisHorizontal>()!)
        .Select(r => r.Transform.ChildCount + (r.IsHight ? "L" : "S")));

    /// <summary>
    /// With 3 high, 12 items split into 3 + 2 + 3 + 2 and the 2 left over; the last row keeps its
    /// long kind though it is not full. At 1 a short row would hold nothing, so all rows are long,
    /// and 0 behaves like 1.
    /// </summary>
    [Theory]
    [InlineData(3, 12, "3L 2S 3L 2S 2L")]
    [InlineData(4, 19, "4L 3S 4L 3S 4L 1S")]
    [InlineData(2, 7, "2L 1S 2L 1S 1L")]
    [InlineData(1, 3, "1L 1L 1L")]
    [InlineData(0, 2, "1L 1L")]
    public void A_trellis_fills_long_rows_and_short_rows_of_one_fewer_in_turn(int numberHigh, int items, string rows)
    {
        TrellisLayout layout = Trellis(numberHigh, items);

        Assert.Equal(rows, Rows(layout));
        Assert.Equal(items, layout.items.Count);
        Assert.Empty(layout.trellisHori);
    }

    /// <summary>
    /// A long row of four is 4 x 10 + 3 x 2 = 46 wide and a short row of three is 3 x 10 + 2 x 2 =
    /// 34.
    /// </summary>
    [Fact]
    public void Trellis_rows_are_sized_for_their_kind_and_items_keep_their_scale()
    {
        TrellisLayout layout = Trellis(4, 8);
        TrellisHorizontal longRow = layout.Transform.GetChild(0).SceneObject.GetComponent<TrellisHorizontal>()!;
        TrellisHorizontal shortRow = layout.Transform.GetChild(1).SceneObject.GetComponent<TrellisHorizontal>()!;

        Assert.Equal(46f, layout.HightWidth);
        Assert.Equal(34f, layout.LowWidth);
        Assert.Equal(new Vector2(46f, 20f), longRow.GetComponent<UIRect>()!.SizeDelta);
        Assert.Equal(new Vector2(34f, 20f), shortRow.GetComponent<UIRect>()!.SizeDelta);
        HorizontalLayoutGroup group = longRow.horizontalLayout!;
        // Control of the children's width and height is off, so the group positions the items
        // without resizing them.
        Assert.Equal((2f, TextAnchor.UpperLeft, false, false, true, false), (group.Spacing, group.ChildAlignment, group.ChildControlWidth, group.ChildControlHeight, group.ChildForceExpandHeight, group.ChildForceExpandWidth));
        // Eight items make rows of 4, 3 and 1, so the third row is the one still being filled.
        Assert.Same(layout.currentTrellisHorizontal, layout.Transform.GetChild(2).SceneObject.GetComponent<TrellisHorizontal>());
        Assert.All(layout.items, item => Assert.Equal(new Vector3(0.5f, 0.5f, 1f), item.LocalScale));
    }

    /// <summary>
    /// The smaller of the two ratios is used on both sides: for 200 x 100 these are 0.5 and 1,
    /// which gives 100 x 50.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 100f, 50f)]
    [InlineData(100f, 200f, 50f, 100f)]
    [InlineData(100f, 100f, 100f, 100f)]
    public void A_perfect_size_fits_the_sprite_inside_the_box_keeping_its_aspect(float w, float h, float x, float y)
    {
        Image image = UIRect.Create("Picture").SceneObject.AddComponent<Image>();
        // Pulls the anchors apart first. SizeDelta is the true size only when they coincide, so
        // the helper has to bring them together.
        image.RectTransform.AnchorMin = new Vector2(0.2f, 0.3f);
        image.Sprite = Sprite.Create(new Texture2D((int)w, (int)h));

        UIHelper.SetPerfectSize(image, new Vector2(100f, 100f));

        Assert.Equal(new Vector2(x, y), image.RectTransform.SizeDelta);
        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);
    }

    [Fact]
    public void Grey_materials_are_loaded_by_name_once_and_alpha_keeps_the_colour()
    {
        var grey = new Material(Shader.UIDefault) { Name = "grey" };
        int loads = 0;
        // Registered as a callback so that loads can be counted; two images turned grey must share
        // one material from a single load.
        Resources.Register(UIHelper.UIFastGreyMaterial, () =>
        {
            loads++;
            return grey;
        });
        Image a = new SceneObject("A").AddComponent<Image>();
        Image b = new SceneObject("B").AddComponent<Image>();
        a.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        UIHelper.SetGray(a, true, false);
        UIHelper.SetGray(b, true, false);
        UIHelper.SetAlpha(a, 0.5f);

        Assert.Same(grey, a.Material);
        Assert.Same(grey, b.Material);
        Assert.Equal(1, loads);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), a.Color);
    }

    // A 400 x 400 view whose content is the given size, anchored and pivoted at the top.
    private static ScrollRect Scroll(float contentHeight)
    {
        SceneObject canvas = CanvasRoot();
        UIRect view = UIRect.Create("View", canvas.Transform);
        view.SizeDelta = new Vector2(400f, 400f);
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        UIRect content = UIRect.Create("Content", view.Transform);
        // The anchors span the view's top edge, so a SizeDelta of 0 across means as wide as the
        // view, while down it is the height itself.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>
    /// Content of 1000 in a view of 400 can scroll 600, so 300 is a half. Content of 400 cannot
    /// scroll, and the result must be 0 rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1000f, 300f, 0.5f)]
    [InlineData(400f, 300f, 0f)]
    public void A_scroll_distance_is_a_share_of_what_can_scroll_and_zero_when_nothing_can(float contentHeight, float distance, float share)
    {
        ScrollRect scroll = Scroll(contentHeight);

        Assert.Equal(share, UIHelper.NormalizeScrollDistance(scroll, 1, distance), 4);
        // Axis 2 is z, along which a scroll view does not move, so its share is 0 for both
        // heights.
        Assert.Equal(0f, UIHelper.NormalizeScrollDistance(scroll, 2, distance));
    }

    [Fact]
    public void An_axis_other_than_x_y_or_z_is_refused_with_an_error()
    {
        ScrollRect scroll = Scroll(1000f);
        using LogCapture log = LogCapture.Install();

        // A bad axis gives 0 and one logged error instead of an exception, so callers carry on
        // with no scroll.
        Assert.Equal(0f, UIHelper.NormalizeScrollDistance(scroll, 3, 10f));
        Assert.Equal(1, log.Count(LogType.Error));
    }

    [Fact]
    public void The_position_at_a_target_brings_its_centre_to_the_views_centre_within_the_ends()
    {
        ScrollRect scroll = Scroll(1000f);
        UIRect content = scroll.Content!;
        UIRect middle = UIRect.Create("Middle", content.Transform);
        middle.AnchorMin = middle.AnchorMax = new Vector2(0.5f, 1f);
        middle.SizeDelta = new Vector2(100f, 100f);
        middle.AnchoredPosition = new Vector2(0f, -500f);
        UIRect top = UIRect.Create("Top", content.Transform);
        top.AnchorMin = top.AnchorMax = new Vector2(0.5f, 1f);
        top.AnchoredPosition = new Vector2(0f, -50f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The target's centre is 500 below the top and the view's is 200, so the content has to
        // move 300 of its 600; 1 is the top and 0 the bottom.
        Assert.Equal(0.5f, UIHelper.GetVerticalNormalizedPositionAt(scroll, middle), 3);
        // Centring this one would need the content to go 150 above its start, so the result is
        // held at 1.
        Assert.Equal(1f, UIHelper.GetVerticalNormalizedPositionAt(scroll, top), 3);
        // The content is exactly as wide as the view, so sideways there is nothing to scroll.
        Assert.Equal(0f, UIHelper.GetHorizotalNormalizedPositionAt(scroll, middle), 3);
    }

    [Fact]
    public void Bounds_are_taken_in_the_targets_space_and_empty_without_a_source()
    {
        UIRect parent = UIRect.Create("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        UIRect child = UIRect.Create("Child", parent.Transform);
        child.SizeDelta = new Vector2(10f, 20f);
        child.AnchoredPosition = new Vector2(5f, 0f);
        UIRect other = UIRect.Create("Other");

        // The parent's scale of 2 counts because the corners pass through world space: the centre
        // goes from 5 to 10 and the size from 10 x 20 to 20 x 40.
        Bounds box = UIHelper.TransformBoundsTo(child, other.Transform);

        Assert.Equal(new Vector3(10f, 0f, 0f), box.Center);
        Assert.Equal(new Vector3(20f, 40f, 0f), box.Size);
        Assert.Equal(default(Bounds).Size, UIHelper.TransformBoundsTo(null, other.Transform).Size);
        Assert.Same(child, UIHelper.UIRect(child));
        Assert.Null(UIHelper.UIRect(null));
    }

    [Fact]
    public void Edge_setters_change_one_coordinate_of_one_offset()
    {
        UIRect parent = UIRect.Create("Parent");
        UIRect rect = UIRect.Create("Rect", parent.Transform);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(1f, 2f);
        rect.OffsetMax = new Vector2(-3f, -4f);

        UIHelper.SetLeft(rect, 10f);
        UIHelper.SetBottom(rect, 20f);
        // The setters write the raw offset without turning its sign, so an edge 30 inside the
        // parent's right side is given as -30.
        UIHelper.SetRight(rect, -30f);
        UIHelper.SetTop(rect, -40f);

        Assert.Equal(new Vector2(10f, 20f), rect.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rect.OffsetMax);
    }

    [Fact]
    public void A_collector_gives_the_default_outside_its_items_and_keeps_a_list_but_copies_other_sequences()
    {
        NumberCollector collector = new SceneObject("Collector").AddComponent<NumberCollector>();
        // Before any items are set, a lookup gives the type's default and the full list is empty,
        // not null.
        Assert.Equal(0, collector.GetItem(0));
        Assert.Empty(collector.GetAllItem());

        var list = new List<int> { 4, 5, 6 };
        Assert.Same(collector, collector.SetItems(list).SetCapacity(9));
        // The collector holds on to this very list, so an item added afterwards shows up in it.
        list.Add(7);
        Assert.Equal(new[] { 4, 5, 6, 7 }, collector.GetAllItem());
        Assert.Equal(0, collector.GetItem(-1));
        // Index 4 equals the count and is the first one past the end.
        Assert.Equal(0, collector.GetItem(4));
        Assert.Equal(7, collector.GetItem(3));
        Assert.Equal(9, collector.Capacity);

        int[] array = { 1, 2 };
        collector.SetItems(array);
        // Changing the array after handing it over must not reach the collector: arrays are copied
        // even though they can be indexed like a list.
        array[0] = 99;
        Assert.Equal(1, collector.GetItem(0));
        collector.SetItems(Enumerable.Range(0, 3));
        Assert.Equal(3, collector.DisplayerCount);
    }
}
