namespace Platform.UI;

/// <summary>One live row or cell of a recycling list: its root object and the item it shows now.</summary>
public abstract class ViewsHolder
{
    /// <summary>The row's or cell's root rectangle.</summary>
    public UIRect Root { get; private set; } = null!;

    /// <summary>The item shown; changes when the holder is recycled for another item.</summary>
    public int ItemIndex { get; set; } = -1;

    /// <summary>Makes the root from <paramref name="template"/> under <paramref name="parent"/> and finds its views.</summary>
    public virtual void Init(SceneObject template, Transform parent, int itemIndex, bool activateRootGameObject = true, bool callCollectViews = true)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject root = Objects.Instantiate(template, parent);
        Root = root.GetComponent<UIRect>() ?? root.AddComponent<UIRect>();
        ItemIndex = itemIndex;
        if (activateRootGameObject)
        {
            root.SetActive(true);
        }

        if (callCollectViews)
        {
            CollectViews();
        }
    }

    /// <summary>Finds the components the holder shows an item with (on <see cref="Root"/> and below).</summary>
    public virtual void CollectViews()
    {
    }
}

/// <summary>A row of a list adapter.</summary>
public class ListViewsHolder : ViewsHolder
{
}

/// <summary>A cell of a grid adapter.</summary>
public class CellViewsHolder : ViewsHolder
{
}
