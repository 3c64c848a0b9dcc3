using Platform;
using Platform.UI;

namespace Norva.Core.Virtulist
{
    /// <summary>Marks a model type shown by a virtualised list or grid.</summary>
    public interface IScrollViewItemModel
    {
    }

    /// <summary>The component on a row or cell template that shows one model.</summary>
    public abstract class ViewHolderComponent<T> : Component
    {
        /// <summary>Shows <paramref name="model"/>; a recycled row must show all of it, since it may have shown another item.</summary>
        public abstract void UpdateView(int index, T model);
    }

    /// <summary>One live row of a <see cref="BaseList{T}"/>, showing its model through the row's view component.</summary>
    public class ListItemViewHolder<T> : ListViewsHolder
    {
        public ViewHolderComponent<T>? viewComponent;

        public override void CollectViews() => viewComponent = Root.SceneObject.GetComponent<ViewHolderComponent<T>>();

        public virtual void UpdateView(T model) => viewComponent?.UpdateView(ItemIndex, model);

        public ViewHolderComponent<T>? GetViewComponent() => viewComponent;
    }

    /// <summary>One live cell of a <see cref="BaseGrid{T}"/>, showing its model through the cell's view component.</summary>
    public class GridItemViewHolder<T> : CellViewsHolder
    {
        public ViewHolderComponent<T>? viewComponent;

        public override void CollectViews() => viewComponent = Root.SceneObject.GetComponent<ViewHolderComponent<T>>();

        public virtual void UpdateView(T model) => viewComponent?.UpdateView(ItemIndex, model);

        public ViewHolderComponent<T>? GetViewComponent() => viewComponent;
    }

    /// <summary>
    /// A scrolling list of models that makes rows only for the items in view and recycles them as it scrolls;
    /// a screen derives one per model type and puts a <see cref="ViewHolderComponent{T}"/> on the row template.
    /// </summary>
    public class BaseList<T> : ListAdapter<ListAdapterParams, ListItemViewHolder<T>>
    {
        public SimpleDataHelper<T>? Data { get; private set; }

        protected override void Start()
        {
            if (Data != null)
            {
                return;
            }

            if (Parameters.ItemPrefab == null)
            {
                Log.Error("A list needs a row template.", this);
                return;
            }

            Data = new SimpleDataHelper<T>(this, keepVelocityOnCountChange: true);
            base.Start();
        }

        public void SetItems(IList<T> items)
        {
            Start();
            Data?.ResetItems(items);
        }

        public void AddItemsAt(int index, IList<T> items) => Data?.InsertItems(index, items);

        public void RemoveItemsFrom(int index, int count) => Data?.RemoveItems(index, count);

        /// <summary>Stops scrolling; with <paramref name="moveToTop"/>, then shows the first item.</summary>
        public void StopAllMovement(bool moveToTop)
        {
            StopMovement();
            if (moveToTop && Data is { Count: > 0 })
            {
                ScrollTo(0);
            }
        }

        protected override ListItemViewHolder<T> CreateViewsHolder(int itemIndex)
        {
            var holder = new ListItemViewHolder<T>();
            holder.Init(Parameters.ItemPrefab!, Content!.Transform, itemIndex);
            return holder;
        }

        protected override void UpdateViewsHolder(ListItemViewHolder<T> newOrRecycled)
        {
            if (Data != null)
            {
                newOrRecycled.UpdateView(Data[newOrRecycled.ItemIndex]);
            }
        }

        // A list shown again starts from its first item.
        protected override void OnDisable()
        {
            if (Data is { Count: > 0 })
            {
                ScrollTo(0, 0.5f, 0.5f);
                StopMovement();
            }
        }
    }

    /// <summary>A scrolling grid of models with cells only for the items in view; changes refresh the whole grid.</summary>
    public class BaseGrid<T> : GridAdapter<GridAdapterParams, GridItemViewHolder<T>>
    {
        public SimpleDataHelper<T>? Data { get; private set; }

        protected override void Start()
        {
            if (Data != null)
            {
                return;
            }

            if (Parameters.ItemPrefab == null)
            {
                Log.Error("A grid needs a cell template.", this);
                return;
            }

            Data = new SimpleDataHelper<T>(this, keepVelocityOnCountChange: true);
            base.Start();
        }

        public void SetItems(IList<T> items)
        {
            Start();
            Data?.ResetItems(items);
        }

        public void AddItemsAt(int index, IList<T> items)
        {
            if (Data == null)
            {
                return;
            }

            Data.List.InsertRange(index, items);
            Data.NotifyListChangedExternally();
        }

        public void RemoveItemsFrom(int index, int count)
        {
            if (Data == null)
            {
                return;
            }

            Data.List.RemoveRange(index, count);
            Data.NotifyListChangedExternally();
        }

        public void StopAllMovement(bool moveToTop)
        {
            StopMovement();
            if (moveToTop && Data is { Count: > 0 })
            {
                ScrollTo(0);
            }
        }

        protected override void UpdateCellViewsHolder(GridItemViewHolder<T> viewsHolder)
        {
            if (Data != null)
            {
                viewsHolder.UpdateView(Data[viewsHolder.ItemIndex]);
            }
        }

        protected override void OnDisable()
        {
            if (Data is { Count: > 0 })
            {
                ScrollTo(0, 0.5f, 0.5f);
                StopMovement();
            }
        }
    }
}
