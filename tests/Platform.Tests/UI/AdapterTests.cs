/*
 * Checks list and grid adapters that show many items through a few recycled views. Small concrete
 * adapters bind the views and log what they are asked to do; the tests size a view and a template,
 * feed in items, scroll, and compare the visible indices with those the geometry predicts. For
 * lists, MakeList wires the scroll view, template and data store before any row can be read. Child
 * counts under the content show that views are reused rather than made per item.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class LabelRow : ListViewsHolder
{
    public Text? Label;

    /// <summary>
    /// Searches below Root, so Root must exist first, and this has to run before UpdateViewsHolder
    /// writes to Label.
    /// </summary>
    public override void CollectViews() => Label = Root.GetComponentInChildren<Text>();
}

public sealed class NameList : ListAdapter<ListAdapterParams, LabelRow>
{
    public readonly List<(int Index, string Name)> Updates = new();
    public readonly List<(int From, int To)> Recycles = new();

    public SimpleDataHelper<string>? Data;

    /// <summary>
    /// Re-exposes the inherited Content publicly so that the tests can read its size, offset and
    /// child count.
    /// </summary>
    public new UIRect? Content => base.Content;

    protected override LabelRow CreateViewsHolder(int itemIndex)
    {
        var vh = new LabelRow();
        vh.Init(Parameters.ItemPrefab!, Content!.Transform, itemIndex);
        return vh;
    }

    /// <summary>
    /// A recycled holder still shows its previous item's text, so the name is looked up by the
    /// current ItemIndex and written anew.
    /// </summary>
    protected override void UpdateViewsHolder(LabelRow newOrRecycled)
    {
        string name = Data![newOrRecycled.ItemIndex];
        newOrRecycled.Label!.Text = name;
        Updates.Add((newOrRecycled.ItemIndex, name));
    }

    /// <summary>
    /// Notes the pair while the holder still has its old index: From is the item leaving, To the
    /// one taking its place.
    /// </summary>
    protected override void OnBeforeRecycleOrDisableViewsHolder(LabelRow vh, int newItemIndex) => Recycles.Add((vh.ItemIndex, newItemIndex));
}

public sealed class Tile : CellViewsHolder
{
}

public sealed class TileGrid : GridAdapter<GridAdapterParams, Tile>
{
    public int Updated;

    protected override void UpdateCellViewsHolder(Tile viewsHolder) => Updated++;
}

public sealed class AdapterTests : UITest
{
    /// <summary>
    /// MakeList fills this and scroll, so it must run before a test reads either or calls Shown;
    /// the grid tests build their own view instead.
    /// </summary>
    private NameList list = null!;
    private ScrollRect scroll = null!;

    // A 400 x 400 view; rows 100 high with 10 between them.
    private void MakeList(int count)
    {
        Canvas c = MakeCanvas();
        UIRect view = Rect(c.Transform, "view", new Vector2(400f, 400f));
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = UIRect.Create("content", view.Transform);
        UIRect row = Rect(c.Transform, "row template", new Vector2(400f, 100f));
        Rect(row.Transform, "label", new Vector2(100f, 50f)).SceneObject.AddComponent<Text>();
        // Added once the scroll view has its content; the template and spacing are then set before
        // ResetItems, which reaches the list through the data helper.
        list = view.SceneObject.AddComponent<NameList>();
        list.Parameters.ItemPrefab = row.SceneObject;
        list.Parameters.Spacing = 10f;
        list.Data = new SimpleDataHelper<string>(list);
        list.Data.ResetItems(Enumerable.Range(0, count).Select(i => "item " + i).ToList());
    }

    private int[] Shown() => Enumerable.Range(0, list.VisibleItemsCount).Select(i => list.GetItemViewsHolder(i).ItemIndex).ToArray();

    [Fact]
    public void Only_the_rows_in_view_exist_and_scrolling_recycles_them_for_other_items()
    {
        MakeList(100);
        Runtime.Frame(Dt);
        // Rows begin every 110, so the fourth starts at 330, inside the 400 view, and the fifth at
        // 440, outside it.
        Assert.Equal(new[] { 0, 1, 2, 3 }, Shown());
        Near(100f * 100f + 99f * 10f, list.Content!.Rect.Height);
        Assert.Equal("item 2", list.GetItemViewsHolder(2).Label!.Text);
        Assert.False(list.Parameters.ItemPrefab!.ActiveSelf);

        list.Updates.Clear();
        // Half of the scroll range 10990 - 400 is 5295, which puts row 48 at the top. A 400 view
        // touches four or five rows, depending on the offset.
        scroll.VerticalNormalizedPosition = 0.5f;
        Runtime.Frame(Dt);
        int[] shown = Shown();
        Assert.Equal(shown.Length, list.VisibleItemsCount);
        Assert.InRange(shown.Length, 4, 5);
        Assert.All(shown, i => Assert.InRange(i, 40, 60));
        Assert.Contains(list.Recycles, r => r.From < 4 && r.To >= 40);
        Assert.All(list.Updates, u => Assert.Equal("item " + u.Index, u.Name));

        // No more objects than fit the view were ever made.
        Assert.True(list.Content.Transform.ChildCount <= 5);
    }

    [Fact]
    public void Scrolling_to_an_item_puts_its_middle_at_the_view_middle_as_far_as_the_content_allows()
    {
        MakeList(100);
        Runtime.Frame(Dt);
        // Item 10 lands at 950. Item 0 would want -150 and is held at 0; item 99 at the top would
        // want 10890 and is held at 10590.
        list.ScrollTo(10, 0.5f, 0.5f);
        Near(10 * 110f + 50f - 200f, list.Content!.AnchoredPosition.Y);
        list.ScrollTo(0, 0.5f, 0.5f);
        Near(0f, list.Content.AnchoredPosition.Y);
        list.ScrollTo(99, 0f, 0f);
        Near(list.Content.Rect.Height - 400f, list.Content.AnchoredPosition.Y);
        Assert.Contains(99, Shown());
    }

    [Fact]
    public void Changing_the_items_rebinds_the_shown_rows_and_an_empty_store_shows_none()
    {
        MakeList(3);
        Runtime.Frame(Dt);
        Assert.Equal(new[] { 0, 1, 2 }, Shown());
        // Rows must be rebound inside the call, as no frame runs in between. Inserting shifts
        // "item 2" to index 3; removing two from index 1 then leaves "first" and "item 2".
        list.Data!.InsertOne(0, "first");
        Assert.Equal("first", list.GetItemViewsHolder(0).Label!.Text);
        Assert.Equal("item 2", list.GetItemViewsHolder(3).Label!.Text);
        list.Data.RemoveItems(1, 2);
        Assert.Equal(new[] { 0, 1 }, Shown());
        Assert.Equal("item 2", list.GetItemViewsHolder(1).Label!.Text);

        list.Data.ResetItems(new List<string>());
        Assert.Empty(Shown());
        Near(0f, list.Content!.Rect.Height);
    }

    [Fact]
    public void A_grid_fits_cells_per_line_and_recycles_by_lines()
    {
        Canvas c = MakeCanvas();
        UIRect view = Rect(c.Transform, "view", new Vector2(330f, 300f));
        ScrollRect s = view.SceneObject.AddComponent<ScrollRect>();
        s.Content = UIRect.Create("content", view.Transform);
        UIRect cell = Rect(c.Transform, "cell template", new Vector2(100f, 100f));
        TileGrid grid = view.SceneObject.AddComponent<TileGrid>();
        grid.Parameters.ItemPrefab = cell.SceneObject;
        grid.Parameters.CellSize = new Vector2(100f, 100f);
        grid.Parameters.CellSpacing = 10f;
        grid.Parameters.Spacing = 10f;
        grid.ResetItems(20);

        // Three cells fit 330; lines 0..2 are in a 300-high view.
        Assert.Equal(9, grid.VisibleItemsCount);
        Near(7 * 100f + 6 * 10f, s.Content!.Rect.Height);
        Rect third = WorldRect(grid.GetItemViewsHolder(2).Root);
        Rect first = WorldRect(grid.GetItemViewsHolder(0).Root);
        Near(220f, third.XMin - first.XMin);
        Near(first.YMax, third.YMax);

        grid.ScrollTo(19);
        Assert.Contains(19, Enumerable.Range(0, grid.VisibleItemsCount).Select(i => grid.GetItemViewsHolder(i).ItemIndex));
        // Twelve children are four lines of three, one line more than the view shows at the top.
        Assert.True(s.Content.Transform.ChildCount <= 12);
    }

    [Fact]
    public void A_fitted_grid_whose_view_widens_refits_its_lines_and_content()
    {
        Canvas c = MakeCanvas();
        UIRect view = Rect(c.Transform, "view", new Vector2(330f, 300f));
        ScrollRect s = view.SceneObject.AddComponent<ScrollRect>();
        s.Content = UIRect.Create("content", view.Transform);
        UIRect cell = Rect(c.Transform, "cell template", new Vector2(100f, 100f));
        TileGrid grid = view.SceneObject.AddComponent<TileGrid>();
        grid.Parameters.ItemPrefab = cell.SceneObject;
        grid.Parameters.CellSize = new Vector2(100f, 100f);
        grid.Parameters.CellSpacing = 10f;
        grid.Parameters.Spacing = 10f;
        grid.ResetItems(20);
        Runtime.Frame(Dt);

        // Four cells fit 440: five lines, the fourth cell on the first line.
        view.SizeDelta = new Vector2(440f, 300f);
        // No ResetItems follows the resize, so the adapter has to pick up the new width during
        // this frame. Four cells need 430 of the 440.
        Runtime.Frame(Dt);
        Near(5 * 100f + 4 * 10f, s.Content!.Rect.Height);
        Assert.Equal(12, grid.VisibleItemsCount);
        Rect first = WorldRect(grid.GetItemViewsHolder(0).Root);
        Rect fourth = WorldRect(grid.GetItemViewsHolder(3).Root);
        Near(first.YMax, fourth.YMax);
        Near(330f, fourth.XMin - first.XMin);
    }
}
