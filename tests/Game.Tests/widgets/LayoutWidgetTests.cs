/*
 * Checks the auto-expanding grid, the cut-out mask, the event trigger and the older image type in
 * small scenes built in code. Grid tests get a laid-out grid and its cells from MakeGrid, then
 * compare cell rectangles that Place has turned into distances from the top-left corner, with y
 * growing downwards. The cut-out tests read the material used for rendering and its stencil
 * values, and the trigger test counts calls while an object is woken, stepped by one frame and
 * disabled. xUnit makes a new instance for each test case, so the constructor sets the screen size
 * before each one.
 */
using System.Numerics;
using DunVortle.UI;
using Norva.Lib.UI;
using Norva.UI.Common;
using Platform;
using Platform.UI;
using Grid = Norva.Lib.UI.AutoExpandGridLayoutGroup;

namespace Game.Tests.Widgets;

public sealed class LayoutWidgetTests : GameTest
{
    private const float Dt = 1f / 60f;

    public LayoutWidgetTests() => Screen.SetSize(1080, 1920);

    // A grid of the given size on a canvas with the given number of children.
    private static (Grid Grid, UIRect[] Cells) MakeGrid(Vector2 size, int children, Action<Grid> setUp)
    {
        SceneObject canvas = CanvasRoot();
        UIRect rect = UIRect.Create("Grid", canvas.Transform);
        rect.SizeDelta = size;
        Grid grid = rect.SceneObject.AddComponent<Grid>();
        // The settings go on before the cells exist, so the layout pass below already works with
        // the final ones.
        setUp(grid);
        var cells = new UIRect[children];
        for (int i = 0; i < children; i++)
        {
            cells[i] = UIRect.Create("Cell" + i, rect.Transform);
        }

        // Runs the layout now instead of waiting for a frame; without it Place could read cells
        // that the grid has not yet placed.
        Canvas.ForceUpdateCanvases();
        return (grid, cells);
    }

    // A cell's place measured from the grid's top-left corner, and its size.
    private static Rect Place(Grid grid, UIRect cell)
    {
        Rect own = grid.GetComponent<UIRect>()!.Rect;
        Vector3 p = cell.Transform.LocalPosition;
        Rect r = cell.Rect;
        // Both rectangles are relative to their own pivots, so the cell's local position joins
        // them. In a 300 x 400 grid with a centred pivot, own.X is -150 and own.YMax is 200; a 150
        // x 100 cell centred at (-75, 50) gives X = -75 - 75 + 150 = 0 and Y = 200 - (50 + 50) =
        // 100.
        return new Rect(p.X + r.X - own.X, own.YMax - (p.Y + r.YMax), r.Width, r.Height);
    }

    /// <summary>
    /// No expand setting or cell size is given, so this also pins the defaults: the width is
    /// stretched to 300 / 2 = 150 and the height stays 100.
    /// </summary>
    [Fact]
    public void Two_fixed_columns_in_a_300_wide_grid_stretch_the_cells_to_150_by_100()
    {
        (Grid grid, UIRect[] cells) = MakeGrid(new Vector2(300f, 400f), 4, g =>
        {
            g.constraint = Grid.Constraint.FixedColumnCount;
            g.constraintCount = 2;
        });

        Assert.Equal(new Rect(0f, 0f, 150f, 100f), Place(grid, cells[0]));
        Assert.Equal(new Rect(150f, 0f, 150f, 100f), Place(grid, cells[1]));
        Assert.Equal(new Rect(0f, 100f, 150f, 100f), Place(grid, cells[2]));
        Assert.Equal(new Vector2(0f, 1f), cells[3].AnchorMin);
    }

    /// <summary>
    /// Two gaps of 20 leave 400 - 40 = 360 for three rows, so each is 120 high and starts 120 + 20
    /// = 140 below the one before.
    /// </summary>
    [Fact]
    public void Three_rows_stretched_to_a_400_high_grid_with_20_between_are_120_high_and_140_apart()
    {
        (Grid grid, UIRect[] cells) = MakeGrid(new Vector2(100f, 400f), 3, g =>
        {
            g.constraint = Grid.Constraint.FixedRowCount;
            g.constraintCount = 3;
            g.startAxis = Grid.Axis.Vertical;
            g.spacing = new Vector2(0f, 20f);
            g.expandSetting = ExpandSetting.y;
        });

        Assert.Equal(new[] { 0f, 140f, 280f }, cells.Select(c => Place(grid, c).Y));
        Assert.All(cells, c => Assert.Equal(new Vector2(100f, 120f), Place(grid, c).Size));
    }

    /// <summary>
    /// A lone cell has its height divided by the constraint count too: 300 / 3 = 100, not the full
    /// 300 that a single row of three cells gets in the next test.
    /// </summary>
    [Fact]
    public void A_single_cell_stretched_in_height_takes_its_share_of_the_constraint()
    {
        (Grid grid, UIRect[] cells) = MakeGrid(new Vector2(200f, 300f), 1, g =>
        {
            g.constraint = Grid.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.expandSetting = ExpandSetting.both;
        });

        // This is 200 / 3 rounded to a float. The comparison is exact, so a calculation that
        // rounds differently would fail here.
        Assert.Equal(new Vector2(66.666664f, 100f), Place(grid, cells[0]).Size);
    }

    [Theory]
    [InlineData(TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Stretched_cells_stay_inside_the_grid_whatever_the_alignment(TextAnchor alignment)
    {
        (Grid grid, UIRect[] cells) = MakeGrid(new Vector2(300f, 300f), 3, g =>
        {
            g.constraint = Grid.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.expandSetting = ExpandSetting.both;
            // A size far from the stretched 100 x 300 shows up an alignment worked out from the
            // unstretched cells: three of 50 would leave 150 spare and push a right-aligned row
            // along by that much.
            g.cellSize = new Vector2(50f, 50f);
            g.ChildAlignment = alignment;
        });

        Assert.Equal(new[] { 0f, 100f, 200f }, cells.Select(c => Place(grid, c).X));
        // The expected X is taken from the cell itself, so this line checks only Y and the size; X
        // is checked above.
        Assert.All(cells, c => Assert.Equal(new Rect(Place(grid, c).X, 0f, 100f, 300f), Place(grid, c)));
    }

    /// <summary>
    /// The two cells form a block 200 wide, which right alignment puts at x 200 to 400. Filling
    /// starts at the right corner, so the first cell gets 300 and the second 200.
    /// </summary>
    [Fact]
    public void Unstretched_cells_follow_the_alignment_and_the_start_corner()
    {
        (Grid grid, UIRect[] cells) = MakeGrid(new Vector2(400f, 400f), 2, g =>
        {
            g.constraint = Grid.Constraint.FixedColumnCount;
            g.constraintCount = 2;
            g.expandSetting = ExpandSetting.none;
            g.startCorner = Grid.Corner.UpperRight;
            g.ChildAlignment = TextAnchor.UpperRight;
        });

        Assert.Equal(new Rect(300f, 0f, 100f, 100f), Place(grid, cells[0]));
        Assert.Equal(new Rect(200f, 0f, 100f, 100f), Place(grid, cells[1]));
    }

    /// <summary>
    /// With the constraint left at its default, 350 holds three cells of 100 and leaves 50 unused.
    /// Five cells then take rows of three and two, which gives the preferred height of 200, while
    /// the minimum width is a single column.
    /// </summary>
    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows_and_reports_its_sizes()
    {
        (Grid grid, UIRect[] cells) = MakeGrid(new Vector2(350f, 400f), 5, g => g.expandSetting = ExpandSetting.none);

        Assert.Equal(new[] { 0f, 100f, 200f, 0f, 100f }, cells.Select(c => Place(grid, c).X));
        Assert.Equal(new[] { 0f, 0f, 0f, 100f, 100f }, cells.Select(c => Place(grid, c).Y));
        Assert.Equal(100f, grid.MinWidth);
        Assert.Equal(300f, grid.PreferredWidth);
        Assert.Equal(200f, grid.PreferredHeight);
        Assert.Equal(-1f, grid.FlexibleWidth);
    }

    [Fact]
    public void The_constraint_count_never_drops_below_one()
    {
        Grid grid = new SceneObject("Grid").AddComponent<Grid>();

        grid.constraintCount = 0;

        Assert.Equal(1, grid.constraintCount);
    }

    [Fact]
    public void An_empty_grid_lays_out_nothing()
    {
        (Grid grid, _) = MakeGrid(new Vector2(300f, 300f), 0, g => g.constraint = Grid.Constraint.FixedColumnCount);

        // Axis 1 is the vertical one. Calling it directly with no cells must simply return, so an
        // exception here would fail the test.
        grid.SetCellsAlongAxis(1);

        Assert.Equal(-1f, grid.FlexibleHeight);
    }

    [Fact]
    public void A_cut_out_draws_only_where_the_mask_is_absent_with_one_material_copy_kept_current()
    {
        SceneObject canvas = CanvasRoot();
        UIRect maskRect = UIRect.Create("Mask", canvas.Transform);
        maskRect.SceneObject.AddComponent<Image>();
        maskRect.SceneObject.AddComponent<Mask>();
        // The cut-out has to sit below the mask: that nesting gives it the stencil reference of 1
        // checked further down.
        CutoutMaskUI cutout = UIRect.Create("Hole", maskRect.Transform).SceneObject.AddComponent<CutoutMaskUI>();

        Material first = cutout.MaterialForRendering;
        Material second = cutout.MaterialForRendering;

        Assert.Same(first, second);
        // The comparison passes where the stencil differs from the reference, so pixels marked by
        // the mask are left out.
        Assert.Equal((int)StencilCompare.NotEqual, first.GetInt(Stencil.CompProperty));
        Assert.Equal(1, first.GetInt(Stencil.RefProperty));

        var own = new Material(Shader.UIDefault);
        cutout.Material = own;
        Material third = cutout.MaterialForRendering;
        Assert.Equal((int)StencilCompare.NotEqual, third.GetInt(Stencil.CompProperty));
        Assert.Same(third, cutout.MaterialForRendering);
        Assert.NotSame(own, third);
        // The assigned material may be shared with other graphics, so the stencil change must land
        // on the copy alone.
        Assert.NotEqual((int)StencilCompare.NotEqual, own.GetInt(Stencil.CompProperty));
    }

    [Fact]
    public void A_cut_out_copy_follows_changes_of_the_material_it_copies()
    {
        var own = new Material(Shader.UIDefault);
        CutoutMaskUI cutout = UIRect.Create("Hole").SceneObject.AddComponent<CutoutMaskUI>();
        cutout.Material = own;
        Material copy = cutout.MaterialForRendering;

        own.SetFloat("_Glow", 3f);

        // The rendering material is read again before the copy's values are checked, so a refresh
        // made during that read counts. It must bring over the new value and still keep the
        // stencil comparison.
        Assert.Same(copy, cutout.MaterialForRendering);
        Assert.Equal(3f, copy.GetFloat("_Glow"));
        Assert.Equal((int)StencilCompare.NotEqual, copy.GetInt(Stencil.CompProperty));
    }

    /// <summary>
    /// The three numbers are running totals, so a trigger that fired again at a later stage would
    /// fail. OnStart is still 0 after waking because start waits for the first frame.
    /// </summary>
    [Theory]
    [InlineData(TriggerType.OnCreate, 1, 1, 1)]
    [InlineData(TriggerType.OnStart, 0, 1, 1)]
    [InlineData(TriggerType.OnEnable, 1, 1, 1)]
    [InlineData(TriggerType.OnDisable, 0, 0, 1)]
    public void An_event_trigger_fires_once_at_the_moment_it_names(TriggerType type, int afterWaking, int afterFirstFrame, int afterDisabling)
    {
        var o = new SceneObject("Trigger");
        // Inactive while being set up; on an active object the component would wake before its
        // type and listener were in place.
        o.SetActive(false);
        EventTrigger trigger = o.AddComponent<EventTrigger>();
        trigger.triggerType = type;
        int fired = 0;
        trigger.onTrigger.AddListener(() => fired++);

        o.SetActive(true);
        Assert.Equal(afterWaking, fired);
        Runtime.Frame(Dt);
        Assert.Equal(afterFirstFrame, fired);
        o.SetActive(false);
        Assert.Equal(afterDisabling, fired);
    }

    [Fact]
    public void The_older_image_name_is_the_interface_image()
    {
        var image = new SceneObject("Old").AddComponent<Norva.UI.Common.BackWardCompability.Image>();

        // A derived type passes this check as well, so the older class may extend the interface
        // image rather than be the same type.
        Assert.IsAssignableFrom<Image>(image);
    }
}
