/*
 * Checks where layout groups put their children, using rectangles that can be worked out by hand.
 * A test calls Group first to make the container, then Child for its contents, runs a frame so the
 * layout takes place, and reads results through FromTopLeft. Changing a property and running
 * another frame must move the children to the new places. DiagonalGroup shows that a group written
 * outside the built-in ones can rely on the alignment and placement helpers of LayoutGroup.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A custom group built on the base's helpers: children in a diagonal, centred as a block.</summary>
public sealed class DiagonalGroup : LayoutGroup
{
    /// <summary>
    /// Serves both as the distance from one child to the next and as the size given to them, so
    /// neighbours touch corner to corner.
    /// </summary>
    public float Step = 50f;

    /// <summary>
    /// Adds nothing, because Place works from Step and the child count alone and asks the children
    /// for no size.
    /// </summary>
    public override void CalculateLayoutInputVertical()
    {
    }

    public override void SetLayoutHorizontal() => Place(0);

    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        int n = RectChildren.Count;
        // The helper turns alignment and padding into the start of a block of the given length.
        // For two children in 300 units, aligned right with a padding of 20, that is 300 - 20 -
        // 100 = 180, so they go to 180 and 230.
        float start = GetStartOffset(axis, Step * n);
        for (int i = 0; i < n; i++)
        {
            SetChildAlongAxis(RectChildren[i], axis, start + Step * i, Step);
        }
    }
}

public sealed class LayoutTests : UITest
{
    /// <summary>
    /// Set by Group and needed by Child and FromTopLeft, so Group has to be called first. The test
    /// framework makes a new instance for each test, so none inherits another's container.
    /// </summary>
    private UIRect container = null!;

    private T Group<T>(Vector2 size)
        where T : LayoutGroup, new()
    {
        Canvas c = MakeCanvas();
        container = Rect(c.Transform, "container", size);
        return container.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// A negative width means not given. With neither given no LayoutElement is added and the child
    /// keeps only its own size; with one given, the other is stored as -1. Zero counts as given.
    /// </summary>
    private UIRect Child(string name, Vector2 size, float preferredWidth = -1f, float flexibleWidth = -1f)
    {
        UIRect r = Rect(container.Transform, name, size);
        if (preferredWidth >= 0f || flexibleWidth >= 0f)
        {
            LayoutElement e = r.SceneObject.AddComponent<LayoutElement>();
            e.PreferredWidth = preferredWidth;
            e.FlexibleWidth = flexibleWidth;
        }

        return r;
    }

    // Positions relative to the container's top-left corner, y downward, as layouts think.
    private Rect FromTopLeft(UIRect r)
    {
        Rect w = WorldRect(r);
        Rect box = WorldRect(container);
        // World y grows upward, so the distance down is the container's top minus the child's top.
        return new Rect(w.XMin - box.XMin, box.YMax - w.YMax, w.Width, w.Height);
    }

    [Fact]
    public void A_horizontal_group_places_children_with_padding_and_spacing()
    {
        HorizontalLayoutGroup g = Group<HorizontalLayoutGroup>(new Vector2(500f, 100f));
        g.Padding = new RectOffset(10, 10, 5, 5);
        g.Spacing = 20f;
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        UIRect a = Child("a", new Vector2(100f, 40f));
        UIRect b = Child("b", new Vector2(50f, 60f));
        Runtime.Frame(Dt);
        Near(new Rect(10f, 5f, 100f, 40f), FromTopLeft(a));
        // Left padding 10, child a 100, spacing 20: b starts at 130.
        Near(new Rect(130f, 5f, 50f, 60f), FromTopLeft(b));

        // Centred: the block of 170 sits in the middle of the 480 inside the padding; heights centre too.
        g.ChildAlignment = TextAnchor.MiddleCenter;
        Runtime.Frame(Dt);
        // Across, (480 - 170) / 2 + 10 = 165. Down, 90 units remain inside the padding, so a
        // starts at (90 - 40) / 2 + 5 = 30 and b at 20.
        Near(new Rect(165f, 30f, 100f, 40f), FromTopLeft(a));
        Near(new Rect(285f, 20f, 50f, 60f), FromTopLeft(b));
        // Children and spacing take 170, and the padding on both sides adds 20.
        Near(190f, g.PreferredWidth);
    }

    [Fact]
    public void Controlled_sizes_share_the_spare_room_by_flexibility_or_by_force_expansion()
    {
        HorizontalLayoutGroup g = Group<HorizontalLayoutGroup>(new Vector2(400f, 100f));
        g.Spacing = 10f;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = true;
        UIRect a = Child("a", new Vector2(10f, 10f), preferredWidth: 100f);
        UIRect b = Child("b", new Vector2(10f, 10f), preferredWidth: 50f, flexibleWidth: 1f);
        UIRect c = Child("c", new Vector2(10f, 10f), preferredWidth: 50f, flexibleWidth: 3f);
        Runtime.Frame(Dt);

        // 400 - 200 preferred - 20 spacing = 180 spare, split 1:3.
        Near(new Rect(0f, 0f, 100f, 100f), FromTopLeft(a));
        Near(new Rect(110f, 0f, 95f, 100f), FromTopLeft(b));
        Near(new Rect(215f, 0f, 185f, 100f), FromTopLeft(c));

        // Forced expansion makes everyone at least flexibility 1: 180 split 1:1:3.
        g.ChildForceExpandWidth = true;
        Runtime.Frame(Dt);
        // One share is 180 / 5 = 36, which gives 100 + 36, 50 + 36 and 50 + 3 x 36. Child c keeps
        // its 3, as forcing only lifts lower values.
        Near(136f, FromTopLeft(a).Width);
        Near(86f, FromTopLeft(b).Width);
        Near(158f, FromTopLeft(c).Width);
    }

    [Fact]
    public void A_vertical_group_stacks_from_the_top_and_skips_ignored_and_inactive_children()
    {
        VerticalLayoutGroup g = Group<VerticalLayoutGroup>(new Vector2(300f, 600f));
        g.Spacing = 8f;
        g.ChildControlHeight = false;
        g.ChildForceExpandHeight = false;
        g.ChildControlWidth = true;
        g.ChildForceExpandWidth = true;
        UIRect a = Child("a", new Vector2(10f, 100f));
        UIRect hidden = Child("hidden", new Vector2(10f, 100f));
        UIRect free = Child("free", new Vector2(40f, 40f));
        UIRect b = Child("b", new Vector2(10f, 50f));
        hidden.SceneObject.SetActive(false);
        free.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Runtime.Frame(Dt);

        Near(new Rect(0f, 0f, 300f, 100f), FromTopLeft(a));
        // Only a and one gap come before b: 100 + 8 = 108. The hidden and the ignored child leave
        // no space or gap behind.
        Near(new Rect(0f, 108f, 300f, 50f), FromTopLeft(b));
        Near(new Vector2(40f, 40f), free.Rect.Size);

        hidden.SceneObject.SetActive(true);
        Runtime.Frame(Dt);
        // Once shown, the hidden child returns to its sibling place between a and b, which adds
        // its 100 and another gap of 8.
        Near(new Rect(0f, 216f, 300f, 50f), FromTopLeft(b));
    }

    [Fact]
    public void A_grid_fills_rows_from_its_start_corner()
    {
        GridLayoutGroup g = Group<GridLayoutGroup>(new Vector2(330f, 400f));
        g.CellSize = new Vector2(100f, 50f);
        g.Spacing = new Vector2(10f, 20f);
        UIRect[] cells = Enumerable.Range(0, 5).Select(i => Child("c" + i, new Vector2(1f, 1f))).ToArray();
        Runtime.Frame(Dt);

        // Three columns fit 330 exactly.
        Near(new Rect(0f, 0f, 100f, 50f), FromTopLeft(cells[0]));
        Near(new Rect(220f, 0f, 100f, 50f), FromTopLeft(cells[2]));
        // The fifth cell is the second of the second row: one cell and gap across, 100 + 10, and
        // one down, 50 + 20.
        Near(new Rect(110f, 70f, 100f, 50f), FromTopLeft(cells[4]));

        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 2;
        g.StartCorner = GridLayoutGroup.Corner.UpperRight;
        Runtime.Frame(Dt);
        // Filling now starts at the right, so the first cell takes the right column and the second
        // the left. The fifth opens the third row, at 2 x 70 = 140.
        Near(new Rect(110f, 0f, 100f, 50f), FromTopLeft(cells[0]));
        Near(new Rect(0f, 0f, 100f, 50f), FromTopLeft(cells[1]));
        Near(new Rect(110f, 140f, 100f, 50f), FromTopLeft(cells[4]));
        // Three rows of 50 and two gaps of 20.
        Near(190f, LayoutUtility.GetPreferredHeight(container));
    }

    [Fact]
    public void A_content_size_fitter_grows_with_its_group_and_its_text()
    {
        VerticalLayoutGroup g = Group<VerticalLayoutGroup>(new Vector2(200f, 10f));
        g.ChildControlHeight = true;
        g.ChildForceExpandHeight = false;
        g.Padding = new RectOffset(0, 0, 10, 10);
        container.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Text label = Child("label", new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
        label.FontSize = 20f;

        // 20 characters of 10 units wrap into two lines of 200.
        label.Text = "aaaa bbbb cccc dddd eeee ffff gggg";
        Runtime.Frame(Dt);
        Assert.Equal(2, label.LineCount);
        // Two lines of 24 plus 10 of padding above and below. The container started at 10, so its
        // height has to come from the fitter.
        Near(2f * 24f + 20f, container.Rect.Height);

        label.Text = "short";
        Runtime.Frame(Dt);
        // The fitter must shrink as well as grow: one line leaves 24 + 20.
        Near(24f + 20f, container.Rect.Height);
    }

    [Fact]
    public void A_custom_group_uses_the_start_offset_and_child_placement_helpers()
    {
        DiagonalGroup g = Group<DiagonalGroup>(new Vector2(300f, 300f));
        g.ChildAlignment = TextAnchor.LowerRight;
        g.Padding = new RectOffset(0, 20, 0, 10);
        UIRect a = Child("a", new Vector2(1f, 1f));
        UIRect b = Child("b", new Vector2(1f, 1f));
        Runtime.Frame(Dt);

        // The 100 x 100 block sits in the lower-right corner inside the padding.
        Near(new Rect(180f, 190f, 50f, 50f), FromTopLeft(a));
        Near(new Rect(230f, 240f, 50f, 50f), FromTopLeft(b));
    }

    [Fact]
    public void Layout_runs_only_after_a_change()
    {
        HorizontalLayoutGroup g = Group<HorizontalLayoutGroup>(new Vector2(300f, 100f));
        Child("a", new Vector2(10f, 10f));
        Runtime.Frame(Dt);
        // Read after the first frame, because building the group needs a layout of its own. The
        // counter is shared by the whole UI system, so only differences from this value mean
        // anything.
        int passes = UISystem.LayoutPasses;
        Runtime.Frames(5, Dt);
        Assert.Equal(passes, UISystem.LayoutPasses);
        g.Spacing = 3f;
        Runtime.Frame(Dt);
        // Asks for more passes without fixing how many, since one change may take several.
        Assert.True(UISystem.LayoutPasses > passes);
    }
}
