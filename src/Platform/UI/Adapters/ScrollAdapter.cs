using System.Numerics;

namespace Platform.UI;

/// <summary>What an item store tells its adapter about changes to the items.</summary>
public interface IScrollAdapter
{
    int ItemsCount { get; }

    /// <summary>The items were replaced: there are <paramref name="count"/> now.</summary>
    void ResetItems(int count, bool contentPanEndEdgeStationary = false, bool keepVelocity = false);

    void InsertItems(int index, int count, bool contentPanEndEdgeStationary = false, bool keepVelocity = false);

    void RemoveItems(int index, int count, bool contentPanEndEdgeStationary = false, bool keepVelocity = false);
}

/// <summary>Settings of a list adapter: the row template and how rows are spaced.</summary>
public class ListAdapterParams
{
    /// <summary>The row template: an object whose copies become the rows (it may sit inactive in the scene).</summary>
    public SceneObject? ItemPrefab { get; set; }

    /// <summary>Row size along the scroll axis; 0 takes the template's size.</summary>
    public float DefaultItemSize { get; set; }

    public float Spacing { get; set; }

    public RectOffset ContentPadding { get; set; } = new();

    /// <summary>Top to bottom when set, else left to right.</summary>
    public bool Vertical { get; set; } = true;
}

/// <summary>Settings of a grid adapter: cells of one size, a fixed or fitted number per line.</summary>
public class GridAdapterParams : ListAdapterParams
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between cells of one line.</summary>
    public float CellSpacing { get; set; }

    /// <summary>Cells per line; 0 fits as many as the viewport takes.</summary>
    public int CellsPerLine { get; set; }
}

/// <summary>
/// The engine of a recycling scroll list: a scroll view's content sized for every item, and scene objects only
/// for the items in view, reused as the content scrolls. Derived adapters make holders and fill them.
/// </summary>
[StartOrder(10)]
public abstract class ScrollAdapterBase<TParams, TViewsHolder> : Component, IScrollAdapter
    where TParams : ListAdapterParams, new()
    where TViewsHolder : ViewsHolder
{
    private readonly List<TViewsHolder> visible = new();
    private readonly List<TViewsHolder> recycled = new();
    private int itemsCount;
    private float itemSize;
    private float lastOffset = float.NaN;
    private float lastViewport = float.NaN;
    private int lastPerLine = -1;
    private bool rebindAll;
    private int rebindFrom = int.MaxValue;

    public TParams Parameters { get; set; } = new();

    public bool IsInitialized { get; private set; }

    public ScrollRect? ScrollRect { get; private set; }

    public int ItemsCount => itemsCount;

    public int VisibleItemsCount => visible.Count;

    /// <summary>The i-th shown holder, in item order.</summary>
    public TViewsHolder GetItemViewsHolder(int visibleIndex) => visible[visibleIndex];

    public TViewsHolder? GetItemViewsHolderIfVisible(int itemIndex)
    {
        for (int i = 0; i < visible.Count; i++)
        {
            if (visible[i].ItemIndex == itemIndex)
            {
                return visible[i];
            }
        }

        return null;
    }

    /// <summary>Items per line along the scroll axis: 1 for lists.</summary>
    protected virtual int ItemsPerLine => 1;

    /// <summary>Line size along the scroll axis, spacing excluded.</summary>
    protected virtual float LineSize => itemSize;

    protected float ViewportSize
    {
        get
        {
            Vector2 s = ScrollRect?.ViewRect.Rect.Size ?? Vector2.Zero;
            return Parameters.Vertical ? s.Y : s.X;
        }
    }

    protected UIRect? Content => ScrollRect?.Content;

    /// <summary>Sets the adapter up once: finds the scroll view and measures the template.</summary>
    protected internal override void Start()
    {
        if (IsInitialized)
        {
            return;
        }

        ScrollRect = GetComponent<ScrollRect>();
        if (ScrollRect == null || ScrollRect.Content == null)
        {
            Log.Error("A scroll adapter needs a scroll view with a content rectangle on its object.", this);
            return;
        }

        SceneObject? prefab = Parameters.ItemPrefab;
        if (prefab != null)
        {
            prefab.SetActive(false);
        }

        itemSize = Parameters.DefaultItemSize;
        if (itemSize <= 0f && prefab?.GetComponent<UIRect>() is { } pr)
        {
            Vector2 s = pr.Rect.Size;
            itemSize = Parameters.Vertical ? s.Y : s.X;
        }

        if (itemSize <= 0f)
        {
            itemSize = 100f;
        }

        UIRect content = ScrollRect.Content;
        if (Parameters.Vertical)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
        }

        IsInitialized = true;
        ResizeContent();
    }

    /// <summary>Makes the holder for a row that has none to reuse.</summary>
    protected abstract TViewsHolder CreateViewsHolder(int itemIndex);

    /// <summary>Shows the holder's item (after creation and after every recycling).</summary>
    protected abstract void UpdateViewsHolder(TViewsHolder newOrRecycled);

    /// <summary>A holder is about to show another item (<paramref name="newItemIndex"/>) or to go out of use (-1).</summary>
    protected virtual void OnBeforeRecycleOrDisableViewsHolder(TViewsHolder inRecycleBinOrVisible, int newItemIndex)
    {
    }

    public virtual void ResetItems(int count, bool contentPanEndEdgeStationary = false, bool keepVelocity = false)
    {
        EnsureStarted();
        float fromEnd = ContentSize() - Offset();
        itemsCount = Math.Max(0, count);
        if (!keepVelocity)
        {
            StopMovement();
        }

        ResizeContent();
        if (contentPanEndEdgeStationary)
        {
            SetOffset(ContentSize() - fromEnd);
        }

        rebindAll = true;
        Refresh();
    }

    public virtual void InsertItems(int index, int count, bool contentPanEndEdgeStationary = false, bool keepVelocity = false) =>
        Changed(index, count, contentPanEndEdgeStationary, keepVelocity);

    public virtual void RemoveItems(int index, int count, bool contentPanEndEdgeStationary = false, bool keepVelocity = false) =>
        Changed(index, -count, contentPanEndEdgeStationary, keepVelocity);

    /// <summary>
    /// Scrolls so that the point of the item at <paramref name="normalizedPositionOfItemPivotToUse"/> (0 its start,
    /// 1 its end) sits at <paramref name="normalizedOffsetFromViewportStart"/> of the viewport (0 top or left),
    /// as far as the content allows.
    /// </summary>
    public virtual void ScrollTo(int itemIndex, float normalizedOffsetFromViewportStart = 0f, float normalizedPositionOfItemPivotToUse = 0f)
    {
        EnsureStarted();
        if (!IsInitialized || itemsCount == 0)
        {
            return;
        }

        int line = Math.Clamp(itemIndex, 0, itemsCount - 1) / ItemsPerLine;
        float start = LineStart(line);
        SetOffset(start + LineSize * normalizedPositionOfItemPivotToUse - ViewportSize * normalizedOffsetFromViewportStart);
        Refresh();
    }

    public virtual void StopMovement() => ScrollRect?.StopMovement();

    /// <summary>Brings the shown rows in line with the scroll position and the items now.</summary>
    public void Refresh()
    {
        if (!IsInitialized || !Content.IsAlive())
        {
            return;
        }

        float offset = Offset();
        float view = ViewportSize;
        int perLine = ItemsPerLine;
        int lines = (itemsCount + perLine - 1) / perLine;
        float step = LineSize + Parameters.Spacing;
        float lead = Parameters.Vertical ? Parameters.ContentPadding.Top : Parameters.ContentPadding.Left;
        int firstLine = step > 0f ? Math.Max(0, (int)MathF.Floor((offset - lead) / step)) : 0;
        int lastLine = step > 0f ? Math.Min(lines - 1, (int)MathF.Floor((offset + view - lead) / step)) : lines - 1;
        int first = lines == 0 ? 0 : firstLine * perLine;
        int last = lines == 0 ? -1 : Math.Min(itemsCount - 1, (lastLine * perLine) + perLine - 1);

        // Out-of-view holders go to the bin.
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            TViewsHolder vh = visible[i];
            if (vh.ItemIndex < first || vh.ItemIndex > last)
            {
                Call(vh, -1);
                vh.Root.SceneObject.SetActive(false);
                visible.RemoveAt(i);
                recycled.Add(vh);
            }
        }

        for (int index = first; index <= last; index++)
        {
            int at = FindVisible(index);
            if (at >= 0)
            {
                if (rebindAll || index >= rebindFrom)
                {
                    Place(visible[at]);
                    Update(visible[at]);
                }

                continue;
            }

            TViewsHolder vh;
            if (recycled.Count > 0)
            {
                vh = recycled[^1];
                recycled.RemoveAt(recycled.Count - 1);
                Call(vh, index);
                vh.ItemIndex = index;
                vh.Root.SceneObject.SetActive(true);
            }
            else
            {
                vh = CreateViewsHolder(index);
                vh.ItemIndex = index;
                vh.Root.SceneObject.SetActive(true);
            }

            InsertSorted(vh);
            Place(vh);
            Update(vh);
        }

        rebindAll = false;
        rebindFrom = int.MaxValue;
        lastOffset = offset;
        lastViewport = view;
        lastPerLine = perLine;
    }

    protected internal override void LateUpdate()
    {
        if (!IsInitialized)
        {
            return;
        }

        if (ItemsPerLine != lastPerLine)
        {
            // A fitted grid whose view changed width: other lines, so another content size and other places.
            ResizeContent();
            rebindAll = true;
            Refresh();
        }
        else if (Offset() != lastOffset || ViewportSize != lastViewport)
        {
            Refresh();
        }
    }

    /// <summary>Where line <paramref name="line"/> starts along the scroll axis, from the content's start.</summary>
    protected float LineStart(int line) =>
        (Parameters.Vertical ? Parameters.ContentPadding.Top : Parameters.ContentPadding.Left) + line * (LineSize + Parameters.Spacing);

    /// <summary>Places a holder's root for its item (rows span the content across the scroll axis).</summary>
    protected virtual void Place(TViewsHolder vh)
    {
        UIRect r = vh.Root;
        RectOffset pad = Parameters.ContentPadding;
        float start = LineStart(vh.ItemIndex);
        if (Parameters.Vertical)
        {
            r.SetInsetAndSizeFromParentEdge(UIRect.Edge.Top, start, itemSize);
            r.AnchorMin = new Vector2(0f, r.AnchorMin.Y);
            r.AnchorMax = new Vector2(1f, r.AnchorMax.Y);
            r.OffsetMin = new Vector2(pad.Left, r.OffsetMin.Y);
            r.OffsetMax = new Vector2(-pad.Right, r.OffsetMax.Y);
        }
        else
        {
            r.SetInsetAndSizeFromParentEdge(UIRect.Edge.Left, start, itemSize);
            r.AnchorMin = new Vector2(r.AnchorMin.X, 0f);
            r.AnchorMax = new Vector2(r.AnchorMax.X, 1f);
            r.OffsetMin = new Vector2(r.OffsetMin.X, pad.Bottom);
            r.OffsetMax = new Vector2(r.OffsetMax.X, -pad.Top);
        }
    }

    private void Changed(int index, int delta, bool endStationary, bool keepVelocity)
    {
        EnsureStarted();
        float fromEnd = ContentSize() - Offset();
        itemsCount = Math.Max(0, itemsCount + delta);
        if (!keepVelocity)
        {
            StopMovement();
        }

        ResizeContent();
        if (endStationary)
        {
            SetOffset(ContentSize() - fromEnd);
        }

        rebindFrom = Math.Min(rebindFrom, Math.Max(0, index));
        Refresh();
    }

    private void EnsureStarted()
    {
        if (!IsInitialized)
        {
            Start();
        }
    }

    private float ContentSize()
    {
        int lines = (itemsCount + ItemsPerLine - 1) / ItemsPerLine;
        RectOffset pad = Parameters.ContentPadding;
        float padding = Parameters.Vertical ? pad.Vertical : pad.Horizontal;
        return padding + lines * LineSize + Math.Max(0, lines - 1) * Parameters.Spacing;
    }

    private void ResizeContent()
    {
        UIRect? content = Content;
        if (content == null)
        {
            return;
        }

        if (Parameters.Vertical)
        {
            content.SizeDelta = new Vector2(0f, ContentSize());
        }
        else
        {
            content.SizeDelta = new Vector2(ContentSize(), 0f);
        }

        SetOffset(Offset());
    }

    // How far the content is scrolled from its start: down for vertical lists, right for horizontal ones.
    private float Offset()
    {
        UIRect? content = Content;
        if (content == null)
        {
            return 0f;
        }

        Vector2 p = content.AnchoredPosition;
        return Parameters.Vertical ? p.Y : -p.X;
    }

    private void SetOffset(float offset)
    {
        UIRect? content = Content;
        if (content == null)
        {
            return;
        }

        float max = MathF.Max(0f, ContentSize() - ViewportSize);
        offset = Math.Clamp(offset, 0f, max);
        Vector2 p = content.AnchoredPosition;
        content.AnchoredPosition = Parameters.Vertical ? new Vector2(p.X, offset) : new Vector2(-offset, p.Y);
    }

    private int FindVisible(int index)
    {
        for (int i = 0; i < visible.Count; i++)
        {
            if (visible[i].ItemIndex == index)
            {
                return i;
            }
        }

        return -1;
    }

    private void InsertSorted(TViewsHolder vh)
    {
        int i = visible.Count;
        while (i > 0 && visible[i - 1].ItemIndex > vh.ItemIndex)
        {
            i--;
        }

        visible.Insert(i, vh);
    }

    private void Call(TViewsHolder vh, int newIndex)
    {
        try
        {
            OnBeforeRecycleOrDisableViewsHolder(vh, newIndex);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private void Update(TViewsHolder vh)
    {
        try
        {
            UpdateViewsHolder(vh);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}

/// <summary>A recycling list: one row per item, along the scroll axis.</summary>
public abstract class ListAdapter<TParams, TViewsHolder> : ScrollAdapterBase<TParams, TViewsHolder>
    where TParams : ListAdapterParams, new()
    where TViewsHolder : ListViewsHolder
{
}

/// <summary>
/// A recycling grid: cells in lines along the scroll axis, as many per line as fit (or a fixed count). The grid
/// makes its cell holders itself; derived grids fill them in <see cref="UpdateCellViewsHolder"/>.
/// </summary>
public abstract class GridAdapter<TParams, TCellViewsHolder> : ScrollAdapterBase<TParams, TCellViewsHolder>
    where TParams : GridAdapterParams, new()
    where TCellViewsHolder : CellViewsHolder, new()
{
    protected override int ItemsPerLine
    {
        get
        {
            TParams p = Parameters;
            if (p.CellsPerLine > 0)
            {
                return p.CellsPerLine;
            }

            Vector2 view = ScrollRect?.ViewRect.Rect.Size ?? Vector2.Zero;
            float across = p.Vertical ? view.X - p.ContentPadding.Horizontal : view.Y - p.ContentPadding.Vertical;
            float cell = p.Vertical ? p.CellSize.X : p.CellSize.Y;
            return Math.Max(1, (int)MathF.Floor((across + p.CellSpacing + 0.001f) / (cell + p.CellSpacing)));
        }
    }

    protected override float LineSize => Parameters.Vertical ? Parameters.CellSize.Y : Parameters.CellSize.X;

    /// <summary>Shows the cell's item (after creation and after every recycling).</summary>
    protected abstract void UpdateCellViewsHolder(TCellViewsHolder viewsHolder);

    protected override TCellViewsHolder CreateViewsHolder(int itemIndex)
    {
        var vh = new TCellViewsHolder();
        vh.Init(Parameters.ItemPrefab ?? throw new InvalidOperationException("The grid has no cell template."), Content!.Transform, itemIndex);
        return vh;
    }

    protected override void UpdateViewsHolder(TCellViewsHolder newOrRecycled) => UpdateCellViewsHolder(newOrRecycled);

    protected override void Place(TCellViewsHolder vh)
    {
        TParams p = Parameters;
        int perLine = ItemsPerLine;
        int line = vh.ItemIndex / perLine;
        int column = vh.ItemIndex % perLine;
        UIRect r = vh.Root;
        float along = LineStart(line);
        if (p.Vertical)
        {
            r.SetInsetAndSizeFromParentEdge(UIRect.Edge.Top, along, p.CellSize.Y);
            r.SetInsetAndSizeFromParentEdge(UIRect.Edge.Left, p.ContentPadding.Left + column * (p.CellSize.X + p.CellSpacing), p.CellSize.X);
        }
        else
        {
            r.SetInsetAndSizeFromParentEdge(UIRect.Edge.Left, along, p.CellSize.X);
            r.SetInsetAndSizeFromParentEdge(UIRect.Edge.Top, p.ContentPadding.Top + column * (p.CellSize.Y + p.CellSpacing), p.CellSize.Y);
        }
    }
}

/// <summary>
/// An item store for an adapter: owns the list of items and tells the adapter about every change, so callers
/// may reuse the lists they hand over.
/// </summary>
public class SimpleDataHelper<T>
{
    private readonly IScrollAdapter adapter;
    private readonly bool keepVelocity;

    public SimpleDataHelper(IScrollAdapter adapter, bool keepVelocityOnCountChange = true)
    {
        this.adapter = adapter ?? throw new ArgumentNullException(nameof(adapter));
        keepVelocity = keepVelocityOnCountChange;
    }

    /// <summary>The items; after changing it directly, call <see cref="NotifyListChangedExternally"/>.</summary>
    public List<T> List { get; } = new();

    public int Count => List.Count;

    public T this[int index] => List[index];

    public void ResetItems(IEnumerable<T> items, bool freezeEndEdge = false)
    {
        List.Clear();
        if (items != null)
        {
            List.AddRange(items);
        }

        adapter.ResetItems(List.Count, freezeEndEdge, keepVelocity);
    }

    public void InsertItems(int index, IList<T> items, bool freezeEndEdge = false)
    {
        List.InsertRange(index, items);
        adapter.InsertItems(index, items.Count, freezeEndEdge, keepVelocity);
    }

    public void InsertItemsAtStart(IList<T> items, bool freezeEndEdge = false) => InsertItems(0, items, freezeEndEdge);

    public void InsertItemsAtEnd(IList<T> items, bool freezeEndEdge = false) => InsertItems(List.Count, items, freezeEndEdge);

    public void InsertOne(int index, T item, bool freezeEndEdge = false)
    {
        List.Insert(index, item);
        adapter.InsertItems(index, 1, freezeEndEdge, keepVelocity);
    }

    public void RemoveItems(int index, int count, bool freezeEndEdge = false)
    {
        List.RemoveRange(index, count);
        adapter.RemoveItems(index, count, freezeEndEdge, keepVelocity);
    }

    public void RemoveOne(int index, bool freezeEndEdge = false) => RemoveItems(index, 1, freezeEndEdge);

    /// <summary>The list was changed from outside: every shown row is refreshed.</summary>
    public void NotifyListChangedExternally(bool freezeEndEdge = false) => adapter.ResetItems(List.Count, freezeEndEdge, keepVelocity);
}
