/*
 * Checks the recycling list and grid: how many row objects they build, which item each one shows,
 * and how inserts, removals, scrolling and disabling affect them. Make builds a scroll view with a
 * row template and activates it; a test then sets items and inspects the holders. Rows are bound
 * through RowView, which remembers what it last showed and also logs the call to a static list.
 * That log is shared by the whole class, so the constructor empties it before a test begins.
 */
using System.Numerics;
using Norva.Core.Virtulist;
using Platform;
using Platform.UI;

namespace Game.Tests.Lists;

public sealed record Row(string Name) : IScrollViewItemModel;

public sealed class RowView : ViewHolderComponent<Row>
{
    /// <summary>
    /// Static because the list creates the row views itself and a test has no instance to subscribe
    /// to. Clear it just before the action under test, or earlier bindings will satisfy the check.
    /// </summary>
    public static readonly List<(int Index, string Name)> Updates = new();

    public int shownIndex = -1;
    public string shown = string.Empty;

    public override void UpdateView(int index, Row model)
    {
        shownIndex = index;
        shown = model.Name;
        Updates.Add((index, model.Name));
    }
}

public sealed class RowList : BaseList<Row>
{
    /// <summary>
    /// Republishes the base member so that tests can count row objects and read the scroll offset.
    /// </summary>
    public new UIRect? Content => base.Content;
}

public sealed class RowGrid : BaseGrid<Row>
{
}

public sealed class VirtualListTests : GameTest
{
    private const float Dt = 1f / 60f;

    public VirtualListTests()
    {
        Screen.SetSize(1080, 1920);
        RowView.Updates.Clear();
    }

    private static List<Row> Rows(int count, string prefix = "row ") => Enumerable.Range(0, count).Select(i => new Row(prefix + i)).ToList();

    // A 400 x 400 view with 100-high rows and 10 between them: four rows fit.
    private static T Make<T>(bool withView = true)
        where T : Component, new()
    {
        // Rows start at 0, 110, 220 and 330, and the fifth would start at 440, outside the
        // 400-high view. Activation comes last because the adapter needs its template and spacing
        // by then.
        SceneObject canvas = CanvasRoot();
        UIRect view = ScrollView(canvas, new Vector2(400f, 400f), out _);
        UIRect row = UIRect.Create("Row", canvas.Transform);
        row.SizeDelta = new Vector2(400f, 100f);
        if (withView)
        {
            row.SceneObject.AddComponent<RowView>();
        }

        T list = view.SceneObject.AddComponent<T>();
        if (list is RowList l)
        {
            l.Parameters.ItemPrefab = row.SceneObject;
            l.Parameters.Spacing = 10f;
        }
        else if (list is RowGrid g)
        {
            g.Parameters.ItemPrefab = row.SceneObject;
            g.Parameters.CellSize = new Vector2(200f, 100f);
            g.Parameters.Spacing = 10f;
        }

        view.SceneObject.SetActive(true);
        return list;
    }

    /// <summary>
    /// Reads item indices from the visible holders in order, top to bottom. The holder type is
    /// inferred from the list that is passed in.
    /// </summary>
    private static int[] Shown<TH>(ScrollAdapterBase<ListAdapterParams, TH> list)
        where TH : ViewsHolder =>
        Enumerable.Range(0, list.VisibleItemsCount).Select(i => list.GetItemViewsHolder(i).ItemIndex).ToArray();

    private static ScrollRect Scroll(Component list) => list.GetComponent<ScrollRect>()!;

    [Fact]
    public void A_thousand_rows_build_only_the_visible_ones_and_keep_them_while_scrolling()
    {
        RowList list = Make<RowList>();
        Runtime.Frame(Dt);
        list.SetItems(Rows(1000));
        Runtime.Frame(Dt);

        Assert.Equal(new[] { 0, 1, 2, 3 }, Shown(list));
        int built = list.Content!.Transform.ChildCount;
        Assert.Equal(4, built);
        // Remembers the row objects built first, so the end of the test can tell reuse from
        // rebuilding.
        var firstObjects = Enumerable.Range(0, 4).Select(i => list.GetItemViewsHolder(i).Root.SceneObject).ToHashSet();

        for (int step = 1; step <= 20; step++)
        {
            // The position runs from 1 at the top to 0 at the bottom. The content is 1000 x 110 -
            // 10 = 109990 high, so one step jumps roughly 50 rows and replaces the whole visible
            // set.
            Scroll(list).VerticalNormalizedPosition = 1f - step / 20f;
            Runtime.Frame(Dt);
            // A view that starts partway through a row can touch five: at offset 50 it spans 50 to
            // 450, which reaches rows 0 to 4.
            Assert.True(list.Content.Transform.ChildCount <= 5);
        }

        Assert.Equal(999, Shown(list)[^1]);
        // A recycled row must have been bound again to its present item; a stale index or text
        // would show here.
        Assert.All(Enumerable.Range(0, list.VisibleItemsCount), i =>
        {
            ListItemViewHolder<Row> holder = list.GetItemViewsHolder(i);
            var view = (RowView)holder.GetViewComponent()!;
            Assert.Equal("row " + holder.ItemIndex, view.shown);
            Assert.Equal(holder.ItemIndex, view.shownIndex);
        });
        Assert.Contains(list.GetItemViewsHolder(0).Root.SceneObject, firstObjects);
    }

    /// <summary>
    /// No frame has run when the items are set, so the list must create its data store on demand.
    /// The first frame then has to keep that same store and its rows instead of starting with an
    /// empty one.
    /// </summary>
    [Fact]
    public void Items_set_before_the_start_build_rows_at_once_and_the_start_keeps_them()
    {
        RowList list = Make<RowList>();
        List<Row> mine = Rows(3);
        list.SetItems(mine);
        Assert.Equal(new[] { 0, 1, 2 }, Shown(list));
        SimpleDataHelper<Row> data = list.Data!;

        // The store keeps its own copy, so the caller may reuse the list.
        mine.Clear();
        Runtime.Frame(Dt);

        Assert.Same(data, list.Data);
        Assert.Equal(3, list.Data!.Count);
        Assert.Equal(new[] { 0, 1, 2 }, Shown(list));
    }

    [Fact]
    public void Inserting_and_removing_rows_shows_the_new_models_at_their_indices()
    {
        RowList list = Make<RowList>();
        list.SetItems(Rows(3));
        // Drops the bindings from SetItems, leaving only those caused by the insertion.
        RowView.Updates.Clear();

        list.AddItemsAt(1, new[] { new Row("new") });
        Assert.Equal("new", ((RowView)list.GetItemViewsHolder(1).GetViewComponent()!).shown);
        Assert.Contains((1, "new"), RowView.Updates);
        // Row 2 moves from index 2 to 3, so it must be bound again although its model is the same.
        Assert.Contains((3, "row 2"), RowView.Updates);

        // The second argument is a count: from new order row 0, new, row 1, row 2 the first two
        // go.
        list.RemoveItemsFrom(0, 2);
        Assert.Equal(new[] { "row 1", "row 2" }, list.Data!.List.Select(r => r.Name));
        Assert.Equal("row 1", ((RowView)list.GetItemViewsHolder(0).GetViewComponent()!).shown);
    }

    [Fact]
    public void A_list_disabled_in_its_middle_shows_its_first_item_when_enabled_again()
    {
        RowList list = Make<RowList>();
        list.SetItems(Rows(100));
        Runtime.Frame(Dt);
        Scroll(list).VerticalNormalizedPosition = 0.5f;
        Runtime.Frame(Dt);
        // The content is 100 x 110 - 10 = 10990 high, so halfway is about 5295. The check makes
        // sure the list really moved before it is reset.
        Assert.True(list.Content!.AnchoredPosition.Y > 1000f);

        list.SceneObject.SetActive(false);
        list.SceneObject.SetActive(true);
        Runtime.Frame(Dt);

        Assert.Equal(0f, list.Content.AnchoredPosition.Y);
        Assert.Equal(0, Shown(list)[0]);
    }

    /// <summary>
    /// Disabling normally returns a list to its first item; with no items there is nothing to
    /// scroll to, and the call must still succeed.
    /// </summary>
    [Fact]
    public void An_empty_list_shows_no_rows_and_disabling_it_does_not_scroll()
    {
        RowList list = Make<RowList>();
        list.SetItems(new List<Row>());
        Runtime.Frame(Dt);
        Assert.Equal(0, list.VisibleItemsCount);

        list.SceneObject.SetActive(false);
        Assert.Equal(0, list.Content!.Transform.ChildCount);
    }

    /// <summary>
    /// The flag decides whether stopping also jumps to the top. Calling with false first proves
    /// that stopping alone leaves the offset in place.
    /// </summary>
    [Fact]
    public void Stopping_all_movement_can_bring_the_first_item_back_to_the_top()
    {
        RowList list = Make<RowList>();
        list.SetItems(Rows(50));
        list.ScrollTo(30);
        Runtime.Frame(Dt);

        list.StopAllMovement(false);
        Assert.NotEqual(0f, list.Content!.AnchoredPosition.Y);
        list.StopAllMovement(true);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// A template without a view component is tolerated: holders are still made and counted, but
    /// have nothing to bind.
    /// </summary>
    [Fact]
    public void A_row_template_without_a_view_leaves_its_rows_blank()
    {
        RowList list = Make<RowList>(withView: false);
        list.SetItems(Rows(2));

        Assert.Equal(2, list.VisibleItemsCount);
        Assert.Null(list.GetItemViewsHolder(0).GetViewComponent());
    }

    [Fact]
    public void A_grid_refreshes_its_cells_after_inserts_and_removals()
    {
        RowGrid grid = Make<RowGrid>();
        grid.SetItems(Rows(5));
        Runtime.Frame(Dt);
        Assert.Equal(5, grid.VisibleItemsCount);

        // Inserting at the front shifts the other cells by one, so the last, row 4, is now at
        // index 5.
        grid.AddItemsAt(0, new[] { new Row("first") });
        Assert.Equal("first", ((RowView)grid.GetItemViewsHolder(0).GetViewComponent()!).shown);
        Assert.Equal("row 4", ((RowView)grid.GetItemViewsHolder(5).GetViewComponent()!).shown);

        // Removes first, row 0 and row 1, which leaves rows 2 to 4 with row 2 in front.
        grid.RemoveItemsFrom(0, 3);
        Assert.Equal(3, grid.VisibleItemsCount);
        Assert.Equal("row 2", ((RowView)grid.GetItemViewsHolder(0).GetViewComponent()!).shown);
    }
}
