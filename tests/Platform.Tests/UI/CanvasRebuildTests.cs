/*
 * Checks how little work a canvas does when something in it changes, by comparing counters read
 * before and after a frame. A typical test builds one or two canvases with RowCanvas, runs a frame
 * to settle them, stores the counters, makes one change, runs another frame and compares.
 * CountingRow supplies the layout count of a single row, while VersionOf finds the version of one
 * drawn item. The second canvas acts as the control: its numbers have to stay put while the first
 * one changes. Baselines must be read after the settling frame, or the first build would be
 * counted as part of the change.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A row that counts how often it placed its children.</summary>
public sealed class CountingRow : HorizontalLayoutGroup
{
    /// <summary>
    /// Grows by one per horizontal placement and is not reset, so tests compare it with a stored
    /// value instead of expecting a fixed number.
    /// </summary>
    public int Passes;

    public override void SetLayoutHorizontal()
    {
        Passes++;
        base.SetLayoutHorizontal();
    }
}

public sealed class CanvasRebuildTests : UITest
{
    /// <summary>
    /// Builds the canvas but runs no frame, so callers must run one before they read sizes,
    /// versions or the draw list. The cells come back in sibling order, and their names carry the
    /// prefix and index that the order test compares.
    /// </summary>
    private static (Canvas Canvas, CountingRow Row, List<Image> Cells) RowCanvas(string name)
    {
        Canvas c = MakeCanvas(name);
        UIRect rowRect = Rect(c.Transform, name + " row", new Vector2(600f, 100f));
        CountingRow row = rowRect.SceneObject.AddComponent<CountingRow>();
        var cells = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            Image cell = Panel(rowRect.Transform, name + " cell " + i, new Vector2(50f, 50f));
            // Equal flexibility makes the cells share the row evenly: 600 / 3 = 200 each. Tests
            // change one weight or the number of cells and work out the new widths from that.
            cell.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
            cells.Add(cell);
        }

        return (c, row, cells);
    }

    /// <summary>
    /// Searches the draw list by graphic, because an item's index can shift when the list is
    /// rebuilt. The kind is compared too, so an entry of another kind for the same graphic is
    /// passed over. A graphic that is not drawn throws, which fails the test at once instead of
    /// yielding a made-up version.
    /// </summary>
    private static int VersionOf(Canvas c, Graphic g)
    {
        for (int i = 0; i < c.DrawList.Count; i++)
        {
            if (c.DrawList[i].Graphic == g && c.DrawList[i].Kind == UIDrawKind.Graphic)
            {
                return c.ItemVersion(i);
            }
        }

        throw new InvalidOperationException(g.Name + " is not drawn");
    }

    [Fact]
    public void A_changed_rectangle_lays_out_its_own_layout_root_and_leaves_the_other_canvases_alone()
    {
        (Canvas a, CountingRow rowA, List<Image> cellsA) = RowCanvas("a");
        (Canvas b, CountingRow rowB, _) = RowCanvas("b");
        Runtime.Frame(Dt);
        int passesA = rowA.Passes, passesB = rowB.Passes;

        // The weights become 1:2:1, so the middle cell takes 600 x 2 / 4 = 300.
        cellsA[1].GetComponent<LayoutElement>()!.FlexibleWidth = 2f;
        Runtime.Frame(Dt);

        // Exactly one more pass is allowed: a second would mean that the row was laid out twice
        // for a single change.
        Assert.Equal(passesA + 1, rowA.Passes);
        Assert.Equal(passesB, rowB.Passes);
        Near(300f, cellsA[1].RectTransform.Rect.Width);

        // A new screen size reaches every canvas.
        Screen.SetSize(900, 1600);
        Runtime.Frame(Dt);
        // Row a has already had one pass since its baseline, so it must exceed passesA + 1 to
        // prove that the resize reached it.
        Assert.True(rowA.Passes > passesA + 1 && rowB.Passes > passesB);
        Assert.NotNull(a.RectTransform);
        Assert.NotNull(b.RectTransform);
    }

    [Fact]
    public void The_layout_root_is_the_outermost_of_the_groups_a_rectangle_sits_in()
    {
        Canvas c = MakeCanvas();
        UIRect panel = Rect(c.Transform, "panel", new Vector2(400f, 400f));
        UIRect column = Rect(panel.Transform, "column", new Vector2(300f, 300f));
        column.SceneObject.AddComponent<VerticalLayoutGroup>();
        UIRect row = Rect(column.Transform, "row", new Vector2(300f, 50f));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        UIRect cell = Rect(row.Transform, "cell", new Vector2(20f, 20f));
        UIRect loose = Rect(panel.Transform, "loose", new Vector2(20f, 20f));

        // The cell sits in the row, which sits in the column, so the search must go past the
        // nearest group. The panel above has no group and is not chosen.
        Assert.Same(column, UISystem.LayoutRootOf(cell));
        Assert.Same(column, UISystem.LayoutRootOf(row));
        Assert.Same(column, UISystem.LayoutRootOf(column));
        // With no group around it, a rectangle is its own root.
        Assert.Same(loose, UISystem.LayoutRootOf(loose));

        // A disabled group no longer counts, which leaves the row as the outermost one.
        column.SceneObject.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        Assert.Same(row, UISystem.LayoutRootOf(cell));
    }

    [Fact]
    public void An_unchanged_interface_is_not_laid_out_nor_rebuilt_nor_reported_changed()
    {
        (Canvas c, CountingRow row, _) = RowCanvas("a");
        new SceneObject("world thing").AddComponent<MeshRenderer>();
        Runtime.Frame(Dt);
        // Four counters are read together because they can move separately: layout passes overall,
        // this row's placements, the structure of the draw list, and its drawn content.
        int passes = UISystem.LayoutPasses, rows = row.Passes, list = c.ListVersion, drawn = c.DrawVersion;

        Runtime.Frames(10, Dt);

        Assert.Equal(passes, UISystem.LayoutPasses);
        Assert.Equal(rows, row.Passes);
        Assert.Equal(list, c.ListVersion);
        Assert.Equal(drawn, c.DrawVersion);
    }

    [Fact]
    public void A_changed_item_gets_a_new_version_of_its_own_and_the_other_items_and_canvases_keep_theirs()
    {
        (Canvas a, _, List<Image> cellsA) = RowCanvas("a");
        (Canvas b, _, _) = RowCanvas("b");
        Runtime.Frame(Dt);
        // ListVersion follows which items are drawn and in what order, DrawVersion follows how
        // they look. A new colour must therefore move only the second.
        int list = a.ListVersion, drawnA = a.DrawVersion, drawnB = b.DrawVersion;
        int[] before = cellsA.Select(g => VersionOf(a, g)).ToArray();

        cellsA[2].Color = Color.Red;
        Runtime.Frame(Dt);

        Assert.Equal(list, a.ListVersion);
        Assert.NotEqual(drawnA, a.DrawVersion);
        Assert.Equal(drawnB, b.DrawVersion);
        Assert.Equal(before[0], VersionOf(a, cellsA[0]));
        Assert.Equal(before[1], VersionOf(a, cellsA[1]));
        Assert.NotEqual(before[2], VersionOf(a, cellsA[2]));
    }

    /// <summary>
    /// Makes one kind of change per run, then expects the cell's version to differ after a frame
    /// and to hold still in the frame after that.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("tint")]
    [InlineData("sprite")]
    [InlineData("material colour")]
    [InlineData("move parent")]
    public void Each_kind_of_change_to_a_drawn_item_is_seen(string change)
    {
        (Canvas c, _, List<Image> cells) = RowCanvas("a");
        Image cell = cells[0];
        Runtime.Frame(Dt);
        int version = VersionOf(c, cell);

        switch (change)
        {
            case "move":
                // Moves along z only, so the change has to be noticed even though x, y and size
                // stay the same.
                cell.Transform.LocalPosition += new Vector3(0f, 0f, 5f);
                break;
            case "turn":
                cell.Transform.LocalEulerAngles = new Vector3(0f, 0f, 10f);
                break;
            case "tint":
                cell.CrossFadeColor(Color.Red, 0f, true, true);
                break;
            case "sprite":
                cell.Sprite = Sprite.Create(new Texture2D(4, 4), 100f, default);
                break;
            case "material colour":
                cell.Material = new Material(Platform.UI.Shader.UIDefault);
                // Assigning the material is a change in itself. This frame absorbs it and the
                // version is read again, so that only the colour written next is measured.
                Runtime.Frame(Dt);
                version = VersionOf(c, cell);
                cell.Material.Color = Color.Blue;
                break;
            case "move parent":
                // The cell itself is not touched here; its version must change because an ancestor
                // moved.
                c.Transform.GetChild(0).LocalPosition += new Vector3(1f, 0f, 0f);
                break;
        }

        Runtime.Frame(Dt);
        Assert.NotEqual(version, VersionOf(c, cell));

        // And once seen, it is not seen again.
        version = VersionOf(c, cell);
        // Nothing is written before this frame, so a version that moved again would mean the
        // change was still pending.
        Runtime.Frame(Dt);
        Assert.Equal(version, VersionOf(c, cell));
    }

    [Fact]
    public void A_float_written_every_frame_to_a_material_counts_once_but_not_after()
    {
        (Canvas c, _, List<Image> cells) = RowCanvas("a");
        var shine = new Material(Platform.UI.Shader.UIShine);
        cells[0].Material = shine;
        Runtime.Frame(Dt);
        // The first write gets its own frame before the baseline is read, so its cost is kept out
        // of the comparison.
        shine.SetFloat(Platform.UI.Shader.ShineLocationProperty, 0.1f);
        Runtime.Frame(Dt);
        int drawn = c.DrawVersion;

        // Writes 0.2 up to 0.7, a different value each time, so the steady DrawVersion can't be
        // explained by repeated equal values.
        for (int i = 2; i < 8; i++)
        {
            shine.SetFloat(Platform.UI.Shader.ShineLocationProperty, i * 0.1f);
            Runtime.Frame(Dt);
        }

        Assert.Equal(drawn, c.DrawVersion);
    }

    [Fact]
    public void Moves_in_the_world_leave_the_draw_lists_and_moves_inside_a_canvas_rebuild_only_its_own()
    {
        (Canvas a, _, List<Image> cellsA) = RowCanvas("a");
        (Canvas b, _, _) = RowCanvas("b");
        var thing = new SceneObject("thing");
        var holder = new SceneObject("holder");
        Runtime.Frame(Dt);
        int listA = a.ListVersion, listB = b.ListVersion;

        // Reparents one plain scene object under another, with no canvas involved, so neither list
        // may be rebuilt.
        thing.Transform.SetParent(holder.Transform);
        Runtime.Frame(Dt);
        Assert.Equal(listA, a.ListVersion);
        Assert.Equal(listB, b.ListVersion);

        // Changes sibling order alone. Cells 0, 1, 2 become 1, 2, 0, and the draw list must follow
        // that order because it decides what is painted over what.
        cellsA[0].Transform.SetAsLastSibling();
        Runtime.Frame(Dt);
        Assert.NotEqual(listA, a.ListVersion);
        Assert.Equal(listB, b.ListVersion);
        Assert.Equal(new[] { "a cell 1", "a cell 2", "a cell 0" }, a.DrawList.Select(d => d.Graphic.Name));
    }

    [Fact]
    public void Showing_an_element_in_one_canvas_rebuilds_that_canvas_only()
    {
        (Canvas a, _, List<Image> cellsA) = RowCanvas("a");
        (Canvas b, _, _) = RowCanvas("b");
        // The cell is hidden before the baseline is taken, so the later difference comes from
        // showing it and not from hiding it.
        cellsA[1].SceneObject.SetActive(false);
        Runtime.Frame(Dt);
        int listA = a.ListVersion, listB = b.ListVersion;
        Assert.DoesNotContain(a.DrawList, d => d.Graphic == cellsA[1]);

        cellsA[1].SceneObject.SetActive(true);
        Runtime.Frame(Dt);

        Assert.NotEqual(listA, a.ListVersion);
        Assert.Equal(listB, b.ListVersion);
        Assert.Contains(a.DrawList, d => d.Graphic == cellsA[1]);
    }

    [Fact]
    public void A_canvas_group_fading_and_a_moving_clip_reach_the_draw_list_at_the_end_of_the_frame()
    {
        Canvas c = MakeCanvas();
        UIRect box = Rect(c.Transform, "box", new Vector2(300f, 300f));
        CanvasGroup group = box.SceneObject.AddComponent<CanvasGroup>();
        box.SceneObject.AddComponent<RectMask>();
        Image leaf = Panel(box.Transform, "leaf", new Vector2(50f, 50f));
        Runtime.Frame(Dt);
        // Kept so the clip can be checked by how far it moved, without knowing where the box sits
        // on the canvas.
        Rect clip = c.DrawList.Single(d => d.Graphic == leaf).Clip;

        group.Alpha = 0.4f;
        box.AnchoredPosition += new Vector2(100f, 0f);
        Runtime.Frame(Dt);

        // Single also checks that the leaf has exactly one entry in the list; none or two would
        // throw.
        UIDrawItem item = c.DrawList.Single(d => d.Graphic == leaf);
        Near(0.4f, item.Alpha);
        Near(clip.X + 100f, item.Clip.X);
        // The graphic must report the same faded value as its draw item, so the two can't drift
        // apart.
        Near(0.4f, leaf.InheritedAlpha);
    }

    [Fact]
    public void A_child_moved_out_of_a_group_and_into_another_is_laid_out_in_both_at_once()
    {
        (Canvas a, CountingRow rowA, List<Image> cellsA) = RowCanvas("a");
        (Canvas b, CountingRow rowB, List<Image> cellsB) = RowCanvas("b");
        Runtime.Frame(Dt);
        Near(200f, cellsA[0].RectTransform.Rect.Width);

        // One move changes two groups: the row that lost the cell and the row that gained it.
        cellsA[2].Transform.SetParent(rowB.Transform, false);
        Runtime.Frame(Dt);

        // After a single frame the old row splits 600 between two cells, 300 each, and the new row
        // between four, 150 each.
        Near(300f, cellsA[0].RectTransform.Rect.Width);
        Near(150f, cellsB[0].RectTransform.Rect.Width);
        Near(150f, cellsA[2].RectTransform.Rect.Width);
        Assert.Equal(2, a.DrawList.Count);
        Assert.Equal(4, b.DrawList.Count);
    }
}
