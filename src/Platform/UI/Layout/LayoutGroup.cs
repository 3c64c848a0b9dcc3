using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Base of groups that place their children. It collects the children that take part (active, with an
/// interface rectangle, not ignoring layout) and offers the helpers custom groups build on: setting a child
/// along an axis from the top-left corner, the start offset of content of a given size under the alignment,
/// and the group's own sizes reported to its parent.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;

    /// <summary>The children being laid out, collected by <see cref="CalculateLayoutInputHorizontal"/>.</summary>
    protected List<UIRect> RectChildren { get; } = new();

    public RectOffset Padding
    {
        get => padding;
        set
        {
            padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => SetProperty(ref childAlignment, value);
    }

    protected UIRect RectTransform => SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    public virtual float MinWidth => totalMin.X;

    public virtual float PreferredWidth => totalPreferred.X;

    public virtual float FlexibleWidth => totalFlexible.X;

    public virtual float MinHeight => totalMin.Y;

    public virtual float PreferredHeight => totalPreferred.Y;

    public virtual float FlexibleHeight => totalFlexible.Y;

    public virtual int LayoutPriority => 0;

    /// <summary>Collects the children; derived groups call this first and then compute their widths.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        List<Transform> kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            SceneObject o = kids[i].SceneObject;
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            UIRect? r = o.GetComponent<UIRect>();
            if (r != null && !LayoutUtility.IgnoresLayout(r))
            {
                RectChildren.Add(r);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMinSize, float totalPreferredSize, float totalFlexibleSize, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = totalMinSize;
            totalPreferred.X = totalPreferredSize;
            totalFlexible.X = totalFlexibleSize;
        }
        else
        {
            totalMin.Y = totalMinSize;
            totalPreferred.Y = totalPreferredSize;
            totalFlexible.Y = totalFlexibleSize;
        }
    }

    /// <summary>0 for left/upper, 0.5 for centre, 1 for right/lower alignment along an axis.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>
    /// Where content that needs <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, measured from
    /// the left (x) or the top (y) edge, with the padding and the alignment applied.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        Vector2 size = RectTransform.Rect.Size;
        float available = axis == 0 ? size.X : size.Y;
        float surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or top (y) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(UIRect rect, int axis, float pos)
    {
        if (rect == null)
        {
            return;
        }

        Vector2 sd = rect.SizeDelta;
        SetChildAlongAxis(rect, axis, pos, axis == 0 ? sd.X : sd.Y);
    }

    /// <summary>Places and sizes a child <paramref name="pos"/> from the left (x) or top (y) edge.</summary>
    protected void SetChildAlongAxis(UIRect rect, int axis, float pos, float size)
    {
        if (rect == null)
        {
            return;
        }

        Vector2 pivot = rect.Pivot;
        if (axis == 0)
        {
            rect.SetAlongAxis(0, 0f, size, pos + size * pivot.X);
        }
        else
        {
            rect.SetAlongAxis(1, 1f, size, -pos - size * (1f - pivot.Y));
        }
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }

    protected void SetDirty() => UISystem.MarkLayoutDirty(RectTransform);

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();
}

/// <summary>Shared by the horizontal and vertical groups: children in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    // Children's sizes per axis as the input step measured them, reused when the same axis is set.
    private readonly List<Vector3> measuredX = new();
    private readonly List<Vector3> measuredY = new();
    private float spacing;
    private bool childForceExpandWidth = true;
    private bool childForceExpandHeight = true;
    private bool childControlWidth = true;
    private bool childControlHeight = true;
    private bool reverseArrangement;

    public float Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    /// <summary>Children share the spare width even when none of them is flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => SetProperty(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => SetProperty(ref childForceExpandHeight, value);
    }

    /// <summary>The group sets the children's widths (from their layout sizes); otherwise it only places them.</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => SetProperty(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => SetProperty(ref childControlHeight, value);
    }

    /// <summary>Places the last child first.</summary>
    public bool ReverseArrangement
    {
        get => reverseArrangement;
        set => SetProperty(ref reverseArrangement, value);
    }

    private void ChildSizes(UIRect child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (control)
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        else
        {
            Vector2 sd = child.SizeDelta;
            min = axis == 0 ? sd.X : sd.Y;
            preferred = min;
            flexible = 0f;
        }

        if (expand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }

    /// <summary>The group's own sizes along an axis, from its children's.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool across = isVertical != (axis == 1);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0f;
        int n = RectChildren.Count;
        List<Vector3> measured = axis == 0 ? measuredX : measuredY;
        measured.Clear();
        for (int i = 0; i < n; i++)
        {
            ChildSizes(RectChildren[i], axis, out float min, out float preferred, out float flexible);
            measured.Add(new Vector3(min, preferred, flexible));
            if (across)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + (i > 0 ? spacing : 0f);
                totalPreferred += preferred + (i > 0 ? spacing : 0f);
                totalFlexible += flexible;
            }
        }

        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void Measured(int i, int axis, out float min, out float preferred, out float flexible)
    {
        List<Vector3> measured = axis == 0 ? measuredX : measuredY;
        if (measured.Count == RectChildren.Count)
        {
            Vector3 v = measured[i];
            min = v.X;
            preferred = v.Y;
            flexible = v.Z;
            return;
        }

        ChildSizes(RectChildren[i], axis, out min, out preferred, out flexible);
    }

    /// <summary>Sizes and places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        Vector2 own = RectTransform.Rect.Size;
        float size = axis == 0 ? own.X : own.Y;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical != (axis == 1);
        int n = RectChildren.Count;
        if (across)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < n; i++)
            {
                UIRect child = RectChildren[i];
                Measured(i, axis, out float min, out float preferred, out float flexible);
                float space = MathF.Max(min, MathF.Min(inner, flexible > 0f ? size : preferred));
                float start = GetStartOffset(axis, space);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, space);
                }
                else
                {
                    Vector2 sd = child.SizeDelta;
                    float own1 = axis == 0 ? sd.X : sd.Y;
                    SetChildAlongAxis(child, axis, start + (space - own1) * alignment);
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float totalMin = GetTotalMinSize(axis);
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        float perFlexible = 0f;
        if (surplus > 0f)
        {
            if (totalFlexible <= 0f)
            {
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                perFlexible = surplus / totalFlexible;
            }
        }

        // Between the minimum and the preferred sizes, every child gets the same share of what there is.
        float towardsPreferred = totalMin != totalPreferred ? MathUtil.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int k = 0; k < n; k++)
        {
            int index = reverseArrangement ? n - 1 - k : k;
            UIRect child = RectChildren[index];
            Measured(index, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * towardsPreferred + flexible * perFlexible;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                Vector2 sd = child.SizeDelta;
                float own1 = axis == 0 ? sd.X : sd.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own1) * alignment);
            }

            pos += childSize + spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children stacked top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
