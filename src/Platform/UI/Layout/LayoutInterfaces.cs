namespace Platform.UI;

/// <summary>
/// Something that reports how big it wants to be. A value below 0 means "no opinion": another element of the
/// same object (or the default) decides. Of several elements, the one with the highest priority wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }

    /// <summary>Computes the horizontal sizes; called for children before their parents.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical sizes, after every horizontal size was set.</summary>
    void CalculateLayoutInputVertical();
}

/// <summary>Something that sets rectangle sizes and positions in the layout pass.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its object's children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own object; runs before the groups of the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A layout element that asks its group to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset : ICopyOnInstantiate
{
    private int left;
    private int right;
    private int top;
    private int bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int Left
    {
        get => left;
        set => Set(ref left, value);
    }

    public int Right
    {
        get => right;
        set => Set(ref right, value);
    }

    public int Top
    {
        get => top;
        set => Set(ref top, value);
    }

    public int Bottom
    {
        get => bottom;
        set => Set(ref bottom, value);
    }

    public int Horizontal => left + right;

    public int Vertical => top + bottom;

    public object CopyForInstance() => new RectOffset(left, right, top, bottom);

    private static void Set(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            UISystem.MarkLayoutDirty();
        }
    }

    public override string ToString() => $"(l:{left}, r:{right}, t:{top}, b:{bottom})";
}

/// <summary>Where content sits within its area.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
