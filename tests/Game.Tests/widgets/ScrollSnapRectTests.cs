/*
 * Exercises a scroll view that stops on whole pages, reached by swipes, buttons or direct calls.
 * Pager builds the view with its pages, records the pager's two events as text and runs one frame;
 * Drag then imitates a finger. With three horizontal pages the content rests at x = 500 - 500 x
 * page, that is 500, 0 and -500, and most positions checked here follow from that. A glide is
 * announced when it is requested, while a change of page is reported during a frame, so the
 * recorded list depends on whether frames have run.
 */
using System.Numerics;
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Game.Tests.Widgets;

public sealed class ScrollSnapRectTests : GameTest
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Nothing ever sets a position on it, so the outcome of a swipe can only come from how far the
    /// content moved.
    /// </summary>
    private static readonly PointerEventData Pointer = new();
    /// <summary>
    /// Holds "lerp n" and "change a&gt;b" entries in the order raised, so tests can check order as
    /// well as number.
    /// </summary>
    private readonly List<string> events = new();

    public ScrollSnapRectTests() => Screen.SetSize(1080, 1920);

    // A 500 x 300 scroll view with the given number of pages, set up before it starts.
    private ScrollSnapRect Pager(int pages, bool horizontal = true, bool vertical = false, Action<ScrollSnapRect>? setUp = null)
    {
        SceneObject canvas = CanvasRoot();
        UIRect view = UIRect.Create("View", canvas.Transform);
        // The fractions are deliberate: pages must come out exactly 500 apart, not 500.7.
        view.SizeDelta = new Vector2(500.7f, 300.4f);
        view.SceneObject.SetActive(false);
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;

        // The page size drops the view's fraction; an elastic view would pull the content by that fraction.
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        scroll.Content = UIRect.Create("Content", view.Transform);
        for (int i = 0; i < pages; i++)
        {
            UIRect.Create("Page" + i, scroll.Content.Transform);
        }

        ScrollSnapRect pager = view.SceneObject.AddComponent<ScrollSnapRect>();
        // Runs while the view is inactive, so starting page, icons and buttons are known when the
        // pager sets itself up.
        setUp?.Invoke(pager);
        // Subscribed before activation, because a starting page other than 0 is already reported
        // in the first frame.
        pager.OnLerpPage += page => events.Add("lerp " + page);
        pager.OnCurrentPageChange += (from, to) => events.Add("change " + from + ">" + to);
        view.SceneObject.SetActive(true);
        Runtime.Frame(Dt);
        return pager;
    }

    private static UIRect Content(ScrollSnapRect pager) => pager.GetComponent<ScrollRect>()!.Content!;

    // A drag of the content by the given amount that lasts the given unscaled time.
    private static void Drag(ScrollSnapRect pager, Vector2 by, float seconds)
    {
        UIRect content = Content(pager);
        pager.OnBeginDrag(Pointer);
        pager.OnDrag(Pointer);
        // All the time passes between the start and the end of the drag and the content moves only
        // afterwards, so duration and distance can be chosen independently.
        Runtime.Advance(seconds, Dt);
        // Moves the content directly, in place of the scroll view, which gets no drag events here.
        content.AnchoredPosition += by;
        pager.OnDrag(Pointer);
        pager.OnEndDrag(Pointer);
    }

    [Fact]
    public void Pages_are_laid_one_whole_view_apart_and_the_content_starts_on_the_first()
    {
        ScrollSnapRect pager = Pager(3);
        UIRect content = Content(pager);

        Assert.Equal(new Vector2(1500f, 0f), content.SizeDelta);
        // Page i sits at i x 500 - 500 around the content's middle. The first page is at -500, so
        // the content must stand at +500 to bring it into view.
        Assert.Equal(new[] { -500f, 0f, 500f }, Enumerable.Range(0, 3).Select(i => content.Transform.GetChild(i).SceneObject.GetComponent<UIRect>()!.AnchoredPosition.X));
        Assert.Equal(new Vector2(500f, 0f), content.AnchoredPosition);
        Assert.Equal(0, pager.GetCurrentPage());
        Assert.Empty(events);
    }

    /// <summary>
    /// From x = 500, moving -150 in 0.2 s is a swipe to page 1, but in 0.5 s it is too slow, and
    /// 350 lies nearest to page 0. Moving -900 reaches -400, nearest to page 2; a swipe would have
    /// given page 1, so an overlong drag is not one. Exactly 100 is still too short and 101 is
    /// enough. Moving +150 on the first page has no previous page to go to.
    /// </summary>
    [Theory]
    [InlineData(-150f, 0.2f, 1)]
    [InlineData(-150f, 0.5f, 0)]
    [InlineData(-900f, 0.2f, 2)]
    [InlineData(-90f, 0.1f, 0)]
    [InlineData(-100f, 0.1f, 0)]
    [InlineData(-101f, 0.1f, 1)]
    [InlineData(150f, 0.2f, 0)]
    public void A_short_fast_swipe_turns_one_page_and_anything_else_glides_to_the_nearest(float by, float seconds, int page)
    {
        ScrollSnapRect pager = Pager(3);

        Drag(pager, new Vector2(by, 0f), seconds);
        Runtime.Advance(2f, Dt);

        Assert.Equal(page, pager.GetCurrentPage());
        Assert.False(pager.IsLerping);
        Assert.Equal(500f - page * 500f, Content(pager).AnchoredPosition.X);
    }

    [Fact]
    public void Swipe_timing_is_real_time_so_a_fast_swipe_counts_while_the_game_is_stopped()
    {
        ScrollSnapRect pager = Pager(3);
        Clock.TimeScale = 0f;

        Drag(pager, new Vector2(-150f, 0f), 0.2f);

        // The content stands at 350, nearest to page 0, so page 1 can only come from the swipe.
        // The current page changes on release and does not wait for the glide, which stands still
        // at time scale 0.
        Assert.Equal(1, pager.GetCurrentPage());
    }

    [Fact]
    public void A_fast_swipe_back_turns_to_the_previous_page()
    {
        ScrollSnapRect pager = Pager(3, setUp: p => p.startingPage = 2);

        // Ends at -500 + 120 = -380, still nearest to page 2, so only the swipe rule can lead to
        // page 1.
        Drag(pager, new Vector2(120f, 0f), 0.1f);

        Assert.Equal(1, pager.GetCurrentPage());
        Assert.Contains("lerp 1", events);
    }

    /// <summary>
    /// The sign is opposite to the horizontal case: there a negative x leads to the next page, here
    /// a positive y does. The second case moves towards a page before the first and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(150f, 1)]
    [InlineData(-150f, 0)]
    public void On_a_vertical_pager_an_upward_content_move_is_the_next_page(float by, int page)
    {
        ScrollSnapRect pager = Pager(3, horizontal: false, vertical: true);

        Drag(pager, new Vector2(0f, by), 0.1f);

        Assert.Equal(page, pager.GetCurrentPage());
    }

    [Fact]
    public void The_next_screen_on_the_last_page_stays_there_and_still_reports_the_glide()
    {
        // A starting page past the end is brought back to the last one, index 2.
        ScrollSnapRect pager = Pager(3, setUp: p => p.startingPage = 5);
        Assert.Equal(2, pager.GetCurrentPage());
        // Drops the "change 0>2" left from start-up, so the list shows only what NextScreen
        // raises.
        events.Clear();

        pager.NextScreen();

        Assert.Equal(2, pager.GetCurrentPage());
        Assert.Equal(new[] { "lerp 2" }, events);
    }

    [Fact]
    public void A_starting_page_is_shown_at_once_and_reported_as_a_change_in_the_first_frame()
    {
        ScrollSnapRect pager = Pager(3, setUp: p => p.startingPage = 2);

        // Only one frame has run, so standing exactly at -500 means the content was placed there
        // without a glide.
        Assert.Equal(new Vector2(-500f, 0f), Content(pager).AnchoredPosition);
        Assert.Equal(new[] { "change 0>2" }, events);

        // A second frame must not report the same change again.
        Runtime.Frame(Dt);
        Assert.Single(events);
    }

    [Fact]
    public void A_glide_follows_the_time_scale_and_snaps_in_once_close()
    {
        ScrollSnapRect pager = Pager(3);
        Clock.TimeScale = 0f;
        pager.LerpToPage(2);
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(500f, Content(pager).AnchoredPosition.X);
        // With the game stopped the glide stays pending without moving, so IsLerping alone does
        // not mean that the content is in motion.
        Assert.True(pager.IsLerping);

        Clock.TimeScale = 1f;
        Runtime.Advance(0.2f, Dt);
        float midway = Content(pager).AnchoredPosition.X;
        Assert.InRange(midway, -500f, 400f);
        Runtime.Advance(2f, Dt);
        // Compared exactly, which holds only because the pager sets the target position itself
        // once the content is close.
        Assert.Equal(-500f, Content(pager).AnchoredPosition.X);
        Assert.False(pager.IsLerping);
        // Leftover velocity would let the scroll view push the content off the page after the
        // glide.
        Assert.Equal(Vector2.Zero, pager.GetComponent<ScrollRect>()!.Velocity);
        Assert.Equal(new[] { "lerp 2", "change 0>2" }, events);
    }

    [Fact]
    public void Without_pages_paging_does_nothing()
    {
        ScrollSnapRect pager = Pager(0);

        pager.SetPage(1);
        pager.LerpToPage(1);
        pager.NextScreen();
        pager.PreviousScreen();
        Drag(pager, new Vector2(-150f, 0f), 0.1f);
        Runtime.Frame(Dt);

        // Index 0 is also the answer when there are no pages, so callers cannot tell an empty
        // pager from one on its first page by the index.
        Assert.Equal(0, pager.GetCurrentPage());
        Assert.Equal(0, pager.GetNearestPage());
        Assert.False(pager.IsLerping);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_view_that_scrolls_both_ways_or_neither_pages_horizontally_with_a_warning(bool horizontal, bool vertical)
    {
        using LogCapture log = LogCapture.Install();

        ScrollSnapRect pager = Pager(2, horizontal, vertical);

        Assert.True(log.ContainsExactly(LogType.Warning, "Confusing setting of horizontal/vertical direction. Default set to horizontal."));
        // Two pages of 500 along x and no extent along y show that the pages were laid out
        // horizontally.
        Assert.Equal(new Vector2(1000f, 0f), Content(pager).SizeDelta);
    }

    private static Transform Icons(int count, bool withImages = true)
    {
        var icons = new SceneObject("Icons");
        for (int i = 0; i < count; i++)
        {
            var icon = new SceneObject("Icon" + i);
            icon.Transform.SetParent(icons.Transform);
            // Without images only the first icon lacks its Image; the others keep theirs, so a
            // test can see whether one bad icon affects the rest.
            if (withImages || i > 0)
            {
                icon.AddComponent<Image>();
            }
        }

        return icons.Transform;
    }

    /// <summary>
    /// Writes one word for each icon. A dash stands both for an icon without an Image and for an
    /// Image without a sprite.
    /// </summary>
    private static string Shown(Transform icons) => string.Join(" ", Enumerable.Range(0, icons.ChildCount)
        .Select(i => icons.GetChild(i).SceneObject.GetComponent<Image>()?.Sprite?.Name ?? "-"));

    [Fact]
    public void Page_icons_show_the_current_page_and_follow_a_glide()
    {
        Sprite on = Sprite.Create(new Texture2D(2, 2), name: "on");
        Sprite off = Sprite.Create(new Texture2D(2, 2), name: "off");
        Transform icons = Icons(3);
        ScrollSnapRect pager = Pager(3, setUp: p =>
        {
            p.selectedPage = on;
            p.unselectedPage = off;
            p.pageSelectionIcons = icons;
            p.startingPage = 1;
        });
        // The other icons are not given the unselected sprite at start; an icon gets it only when
        // its page is left, as the check after the glide shows.
        Assert.Equal("- on -", Shown(icons));

        pager.LerpToPage(2);
        Runtime.Advance(1f, Dt);

        Assert.Equal("- off on", Shown(icons));
    }

    [Fact]
    public void Icons_that_do_not_match_the_pages_are_not_used_and_a_missing_image_is_reported()
    {
        Sprite on = Sprite.Create(new Texture2D(2, 2), name: "on");
        Sprite off = Sprite.Create(new Texture2D(2, 2), name: "off");
        using LogCapture log = LogCapture.Install();
        // Two icons for three pages: the pager warns and touches neither, so both keep showing no
        // sprite.
        Transform two = Icons(2);
        Pager(3, setUp: p =>
        {
            p.selectedPage = on;
            p.unselectedPage = off;
            p.pageSelectionIcons = two;
        });
        Assert.True(log.ContainsExactly(LogType.Warning, "Different count of pages and selection icons - will not show page selection"));
        Assert.Equal("- -", Shown(two));

        Transform broken = Icons(3, withImages: false);
        Pager(3, setUp: p =>
        {
            p.selectedPage = on;
            p.unselectedPage = off;
            p.pageSelectionIcons = broken;
            p.startingPage = 1;
        });
        // The fault at position 0 is reported, yet the icon of the starting page still gets its
        // sprite.
        Assert.True(log.ContainsExactly(LogType.Warning, "Page selection icon at position 0 is missing Image component"));
        Assert.Equal("- on -", Shown(broken));
    }

    [Fact]
    public void The_next_and_previous_buttons_turn_pages()
    {
        var next = new SceneObject("Next");
        Button nextButton = next.AddComponent<Button>();
        var prev = new SceneObject("Prev");
        Button prevButton = prev.AddComponent<Button>();
        ScrollSnapRect pager = Pager(3, setUp: p =>
        {
            p.nextButton = next;
            p.prevButton = prev;
        });

        // No frame runs between the clicks, so each one must turn the page at once: 1, 2, then
        // back to 1. For the same reason the list holds no "change" entry.
        nextButton.OnClick.Invoke();
        nextButton.OnClick.Invoke();
        prevButton.OnClick.Invoke();

        Assert.Equal(1, pager.GetCurrentPage());
        Assert.Equal(new[] { "lerp 1", "lerp 2", "lerp 1" }, events);
    }

    [Fact]
    public void Setting_up_again_changes_nothing()
    {
        ScrollSnapRect pager = Pager(3);
        pager.SetPage(2);

        // The pager has already set itself up on activation. Running the set-up in full again
        // would return it to starting page 0 and the content to x = 500.
        pager.Init();

        Assert.Equal(2, pager.GetCurrentPage());
        Assert.Equal(new Vector2(-500f, 0f), Content(pager).AnchoredPosition);
    }
}
