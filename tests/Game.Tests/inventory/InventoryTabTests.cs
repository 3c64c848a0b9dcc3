/*
 * Covers the tab group that switches between inventory grids, and the tabs themselves. Each test
 * builds a group with chosen numbers of tabs and grids, whose listeners write to one shared list,
 * so the order and count of events can be compared directly. Selection through the group moves
 * both tab and grid, while a call on a single tab affects that tab alone.
 */
using DunVortle.UI;
using Platform;

namespace Game.Tests.Inventory;

public class InventoryTabTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> heard = new();

    private InventoryTabGroup Group(int tabs, int grids)
    {
        var o = new SceneObject("Tabs");
        InventoryTabGroup group = o.AddComponent<InventoryTabGroup>();
        group.buttons = new InventoryTabButton[tabs];
        for (int i = 0; i < tabs; i++)
        {
            // The listeners need a copy per round; capturing i itself would make them all report
            // its final value.
            int n = i;
            group.buttons[i] = new SceneObject("Tab " + i).AddComponent<InventoryTabButton>();
            group.buttons[i].onSelect.AddListener(() => heard.Add("select " + n));
            group.buttons[i].onDeselect.AddListener(() => heard.Add("deselect " + n));
        }

        group.inventoryGrids = new SceneObject[grids];
        for (int i = 0; i < grids; i++)
        {
            group.inventoryGrids[i] = new SceneObject("Grid " + i);
        }

        // This frame starts the group, which numbers the tabs and selects the first, so "select 0"
        // is already in the list when a test begins.
        Runtime.Frame(1f / 60f);
        return group;
    }

    [Fact]
    public void The_group_numbers_its_tabs_and_selects_the_first_when_it_starts()
    {
        InventoryTabGroup group = Group(3, 3);

        Assert.Equal(new[] { 0, 1, 2 }, group.buttons.Select(b => b.index));
        Assert.All(group.buttons, b => Assert.Same(group, b.group));
        Assert.Equal(new[] { "select 0" }, heard);
        Assert.Equal(new[] { true, false, false }, group.inventoryGrids.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void Selecting_the_third_of_five_tabs_shows_only_its_grid_and_selecting_it_again_raises_nothing()
    {
        InventoryTabGroup group = Group(5, 5);
        heard.Clear();

        // The old tab is deselected before the new one is selected, and the expected list fixes
        // that order.
        group.buttons[2].Interact();

        Assert.Equal(new[] { false, false, true, false, false }, group.inventoryGrids.Select(g => g.ActiveSelf));
        Assert.Equal(new[] { "deselect 0", "select 2" }, heard);
        Assert.Equal(new[] { false, false, true, false, false }, group.buttons.Select(b => b.isSelected));

        heard.Clear();
        group.Select(2);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_tab_changes_only_itself_and_speaks_only_when_its_state_changes()
    {
        InventoryTabGroup group = Group(2, 2);
        heard.Clear();

        // Called on the tab and not through the group, so tab 0 and its grid stay as they were;
        // the second call changes no state and raises nothing.
        group.buttons[1].Select();
        group.buttons[1].Select();
        group.buttons[1].DeSelect();

        Assert.Equal(new[] { "select 1", "deselect 1" }, heard);
        Assert.True(group.buttons[0].isSelected);
        Assert.True(group.inventoryGrids[0].ActiveSelf);
    }

    [Fact]
    public void Fewer_grid_panels_than_tabs_still_select_every_tab()
    {
        // Index 2 has no grid here: the tab is selected all the same, and the lone grid 0 is
        // switched off.
        InventoryTabGroup group = Group(3, 1);

        group.Select(2);

        Assert.True(group.buttons[2].isSelected);
        Assert.False(group.inventoryGrids[0].ActiveSelf);
    }
}
