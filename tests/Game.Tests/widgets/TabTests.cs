/*
 * Exercises two tab widgets: a strip whose buttons report to a group, and an index control whose
 * tabs lock a real button. Strip and IndexStrip wire their object trees while the root is inactive
 * and activate it last; each test then drives clicks, pointer moves or direct calls. Listeners on
 * the strip write into one shared list, so a test can check the order of events and not just that
 * they happened.
 */
using Platform;
using Platform.UI;
using IndexTabButton = Norva.Lib.UI.TabButton;
using IndexTabControl = Norva.Lib.UI.TabControl;
using StripButton = Norva.Utilities.TabButton;
using StripGroup = Norva.Utilities.TabGroup;

namespace Game.Tests.Widgets;

public sealed class TabTests : GameTest
{
    private const float Dt = 1f / 60f;
    private static readonly PointerEventData Pointer = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty. Entries
    /// keep the order in which the events were raised.
    /// </summary>
    private readonly List<string> calls = new();

    // A strip of tabs, each with a caption child and a background image, built inactive and woken together.
    private (StripGroup Group, StripButton[] Buttons) Strip(int count, Action<StripButton>? setUp = null)
    {
        var root = new SceneObject("Strip");
        root.SetActive(false);
        StripGroup group = root.AddComponent<StripGroup>();
        var buttons = new StripButton[count];
        for (int i = 0; i < count; i++)
        {
            var tab = new SceneObject("Tab" + i);
            tab.Transform.SetParent(root.Transform);
            tab.AddComponent<Image>();
            var caption = new SceneObject("Caption");
            caption.Transform.SetParent(tab.Transform);
            caption.AddComponent<Text>();
            buttons[i] = tab.AddComponent<StripButton>();
            setUp?.Invoke(buttons[i]);
            // A fresh local per pass gives each listener its own name. Capturing i instead would
            // make the listeners share one variable, which equals count once the loop ends.
            string name = "tab" + i;
            buttons[i].onSelect.AddListener(() => calls.Add(name + " select"));
            buttons[i].onDeselect.AddListener(() => calls.Add(name + " deselect"));
            buttons[i].onEnter.AddListener(() => calls.Add(name + " enter"));
            buttons[i].onExit.AddListener(() => calls.Add(name + " exit"));
        }

        group.tabButtons = buttons;
        group.onSelect.AddListener(() => calls.Add("group select"));
        group.onEnter.AddListener(() => calls.Add("group enter"));
        group.onExit.AddListener(() => calls.Add("group exit"));
        root.SetActive(true);
        return (group, buttons);
    }

    /// <summary>
    /// Both tabs carry the flag, yet only the one earlier in the array turns bold; the second keeps
    /// opaque black, normal text. The frame lets the components start before the captions are read.
    /// </summary>
    [Fact]
    public void The_first_tab_flagged_to_start_highlighted_is_highlighted_when_it_starts()
    {
        (_, StripButton[] tabs) = Strip(2, b => b.highLightTab1 = true);

        Runtime.Frame(Dt);

        Assert.Equal((Color)tabs[0].clrHighLightText, tabs[0].Caption!.Color);
        Assert.Equal(FontStyle.Bold, tabs[0].Caption!.FontStyle);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), tabs[1].Caption!.Color);
        Assert.Equal(FontStyle.Normal, tabs[1].Caption!.FontStyle);
    }

    /// <summary>
    /// The recorded order is the tab's own select event, then its deselect event, then the group's
    /// select event. The first click's entries are cleared, so these three come from the second
    /// click alone.
    /// </summary>
    [Fact]
    public void Clicking_the_selected_tab_again_deselects_it_before_selecting_it()
    {
        (StripGroup group, StripButton[] tabs) = Strip(2);

        tabs[0].OnPointerClick(Pointer);
        calls.Clear();
        tabs[0].OnPointerClick(Pointer);

        Assert.Equal(new[] { "tab0 select", "tab0 deselect", "group select" }, calls);
        Assert.Same(tabs[0], group.selectedTab);
    }

    /// <summary>
    /// The new tab's select event comes before the old tab's deselect event, and the group's comes
    /// last. With highLightBG on, the selected background turns fully transparent while the tab it
    /// left returns to white.
    /// </summary>
    [Fact]
    public void Clicking_another_tab_deselects_the_earlier_one_and_moves_the_highlight()
    {
        (StripGroup group, StripButton[] tabs) = Strip(3, b => b.highLightBG = true);
        tabs[1].OnPointerClick(Pointer);
        calls.Clear();

        tabs[2].OnPointerClick(Pointer);

        Assert.Equal(new[] { "tab2 select", "tab1 deselect", "group select" }, calls);
        Assert.Same(tabs[2], group.selectedTab);
        Assert.Equal(FontStyle.Normal, tabs[1].Caption!.FontStyle);
        Assert.Equal(FontStyle.Bold, tabs[2].Caption!.FontStyle);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), tabs[2].Background!.Color);
        Assert.Equal(Color.White, tabs[1].Background!.Color);
    }

    /// <summary>
    /// The colours come from the clicked tab, not from the tab being reset: a click on tab 1 turns
    /// tab 0 red although tab 0's own clrNormalText is green.
    /// </summary>
    [Fact]
    public void A_highlight_resets_every_tab_to_the_normal_colours_of_the_tab_being_highlighted()
    {
        (_, StripButton[] tabs) = Strip(2);
        tabs[0].clrNormalText = Color.Green;
        tabs[1].clrNormalText = Color.Red;

        tabs[1].OnPointerClick(Pointer);
        Assert.Equal(Color.Red, tabs[0].Caption!.Color);

        tabs[0].OnPointerClick(Pointer);
        Assert.Equal(Color.Green, tabs[1].Caption!.Color);
    }

    /// <summary>
    /// Each pointer event reaches the tab's listeners first and the group's second. currentTab
    /// still names the tab after the pointer has left, so it does not tell whether a tab is hovered
    /// now.
    /// </summary>
    [Fact]
    public void Entering_and_leaving_a_tab_tell_the_group_which_tab_it_was()
    {
        (StripGroup group, StripButton[] tabs) = Strip(2);

        tabs[1].OnPointerEnter(Pointer);
        tabs[1].OnPointerExit(Pointer);

        Assert.Equal(new[] { "tab1 enter", "group enter", "tab1 exit", "group exit" }, calls);
        Assert.Same(tabs[1], group.currentTab);
        Assert.Same(tabs[1], group.exitedTab);
        Assert.Null(group.selectedTab);
    }

    /// <summary>
    /// The caption turns bold without raising a recorded event, and the group's selection stays
    /// null.
    /// </summary>
    [Fact]
    public void A_forced_display_highlights_without_selecting()
    {
        (StripGroup group, StripButton[] tabs) = Strip(2);

        tabs[1].DisplayForceSelect();

        Assert.Equal(FontStyle.Bold, tabs[1].Caption!.FontStyle);
        Assert.Null(group.selectedTab);
        Assert.Empty(calls);
    }

    // An index strip of three tabs with real buttons, started.
    private static (IndexTabControl Control, IndexTabButton[] Tabs) IndexStrip()
    {
        var root = new SceneObject("Tabs");
        root.SetActive(false);
        IndexTabControl control = root.AddComponent<IndexTabControl>();
        var tabs = new IndexTabButton[3];
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Tab" + i);
            o.Transform.SetParent(root.Transform);
            tabs[i] = o.AddComponent<IndexTabButton>();
            tabs[i].btnTab = o.AddComponent<Button>();
            // Index and array position agree, so the result of Clickable can be read by tab index.
            tabs[i].tabIndex = i;
        }

        control.tabButtons = tabs;
        root.SetActive(true);
        Runtime.Frame(Dt);
        return (control, tabs);
    }

    private static bool[] Clickable(IndexTabButton[] tabs) => tabs.Select(t => t.btnTab!.Interactable).ToArray();

    [Fact]
    public void A_click_on_an_index_tab_changes_the_tab_reports_its_index_and_locks_its_button()
    {
        (IndexTabControl control, IndexTabButton[] tabs) = IndexStrip();
        var changes = new List<int>();
        control.onTabChanged.AddListener(changes.Add);

        tabs[2].btnTab!.OnClick.Invoke();

        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal(2, control.CurTabIndex);
        Assert.Equal(new[] { true, true, false }, Clickable(tabs));
    }

    /// <summary>
    /// Tab 1 is locked by hand to show which buttons a change touches: going from 0 to 2 unlocks 0,
    /// locks 2 and leaves 1 locked. Changing to the current tab again keeps it locked, and Init
    /// unlocks even the one locked by hand.
    /// </summary>
    [Fact]
    public void Changing_tabs_unlocks_only_the_old_tab_and_leaves_the_others_as_they_were()
    {
        (IndexTabControl control, IndexTabButton[] tabs) = IndexStrip();
        control.ChangeTab(0);
        tabs[1].btnTab!.Interactable = false;

        control.ChangeTab(2);

        Assert.Equal(new[] { true, false, false }, Clickable(tabs));

        control.ChangeTab(2);
        Assert.False(tabs[2].btnTab!.Interactable);

        control.Init();
        Assert.Equal(new[] { true, true, true }, Clickable(tabs));
    }

    /// <summary>
    /// ForceSelectTab still updates CurTabIndex and leaves out only the event, so the list ends up
    /// holding just the 2 from SelectTab.
    /// </summary>
    [Fact]
    public void A_forced_tab_change_raises_no_event_while_a_selected_one_does()
    {
        (IndexTabControl control, _) = IndexStrip();
        var changes = new List<int>();
        control.onTabChanged.AddListener(changes.Add);

        control.ForceSelectTab(1);
        Assert.Empty(changes);
        Assert.Equal(1, control.CurTabIndex);

        control.SelectTab(2);
        Assert.Equal(new[] { 2 }, changes);
    }
}
