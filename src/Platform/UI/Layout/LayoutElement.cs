/*
 * Provides two components that influence layout sizes: LayoutElement holds explicit values for the
 * layout to read, and ContentSizeFitter resizes its own rectangle. Both mark the nearest
 * rectangle's layout dirty when a setting changes and when they are enabled or disabled. The
 * fitter does its work in the SetLayout methods, where each axis asks LayoutUtility for a size and
 * applies it on its own.
 */
namespace Platform.UI;

/// <summary>Overrides the sizes an object reports to its layout group; -1 leaves a size to the others.</summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool ignoreLayout;
    private float minWidth = -1f;
    private float minHeight = -1f;
    private float preferredWidth = -1f;
    private float preferredHeight = -1f;
    private float flexibleWidth = -1f;
    private float flexibleHeight = -1f;
    /// <summary>
    /// Starts at 1, above the 0 that LayoutGroup reports by default.
    /// </summary>
    private int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    /// <summary>
    /// Nothing to compute, as the sizes are plain stored values; a derived class can override this
    /// to work them out.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// Writes the backing field through the reference and requests a layout only on a real change,
    /// so assigning the same value repeatedly costs no layout work. Values are stored unchecked,
    /// negatives included.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            UISystem.MarkLayoutDirty(UISystem.NearestRect(Transform));
        }
    }

    /// <summary>
    /// Enabling changes no field, so Set would not notice it; the layout has to be marked here.
    /// </summary>
    protected internal override void OnEnable() => UISystem.MarkLayoutDirty(UISystem.NearestRect(Transform));

    protected internal override void OnDisable() => UISystem.MarkLayoutDirty(UISystem.NearestRect(Transform));
}

/// <summary>Sizes its own rectangle to its content's minimum or preferred size, per axis.</summary>
public class ContentSizeFitter : Component, ILayoutSelfController
{
    private FitMode horizontalFit;
    private FitMode verticalFit;

    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            if (horizontalFit != value)
            {
                horizontalFit = value;
                UISystem.MarkLayoutDirty(UISystem.NearestRect(Transform));
            }
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            if (verticalFit != value)
            {
                verticalFit = value;
                UISystem.MarkLayoutDirty(UISystem.NearestRect(Transform));
            }
        }
    }

    public virtual void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public virtual void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // Leaves before the rectangle is looked up, so an unconstrained axis keeps its size and
        // causes no UIRect to be added.
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        UIRect r = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(r, axis) : LayoutUtility.GetPreferredSize(r, axis);
        // The cast ties the 0 and 1 passed by the SetLayout methods to the numbering of
        // UIRect.Axis. A preferred width of 240 under PreferredSize makes the rectangle 240 wide.
        r.SetSizeWithCurrentAnchors((UIRect.Axis)axis, size);
    }

    protected internal override void OnEnable() => UISystem.MarkLayoutDirty(UISystem.NearestRect(Transform));

    /// <summary>
    /// Only requests a new layout; the size from before fitting is not stored, so it is not put
    /// back here.
    /// </summary>
    protected internal override void OnDisable() => UISystem.MarkLayoutDirty(UISystem.NearestRect(Transform));
}
