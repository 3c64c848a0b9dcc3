using Platform;

namespace Norva.Lib.UI
{
    /// <summary>Base of views that show a list of items; derived views decide how.</summary>
    public abstract class Collector<T> : Component
    {
        public int Capacity;
        public List<T>? Items;

        public abstract int DisplayerCount { get; }

        public abstract void Show();

        /// <summary>The item at <paramref name="index"/>, or the default value outside the list.</summary>
        public T? GetItem(int index) => Items != null && index >= 0 && index < Items.Count ? Items[index] : default;

        public IEnumerable<T> GetAllItem()
        {
            if (Items == null)
            {
                yield break;
            }

            foreach (T item in Items)
            {
                yield return item;
            }
        }

        /// <summary>Keeps a copy of the items.</summary>
        public Collector<T> SetItems(IEnumerable<T> items)
        {
            Items = new List<T>(items);
            return this;
        }

        /// <summary>Keeps a copy of the items.</summary>
        public Collector<T> SetItems(T[] items)
        {
            Items = new List<T>(items);
            return this;
        }

        /// <summary>Keeps the given list itself, so later changes to it show.</summary>
        public Collector<T> SetItems(List<T> items)
        {
            Items = items;
            return this;
        }

        public Collector<T> SetCapacity(int capacity)
        {
            Capacity = capacity;
            return this;
        }
    }

    /// <summary>Base of views that show one model; derived views decide how.</summary>
    public abstract class Displayer<TModel> : Component
    {
        public TModel? Model;

        public abstract void Show();

        public Displayer<TModel> SetModel(TModel model)
        {
            Model = model;
            return this;
        }
    }
}

namespace Norva.Core
{
    /// <summary>The interface system's grid layout under the name older scenes use.</summary>
    public class GridLayoutGroup : Platform.UI.GridLayoutGroup
    {
    }
}
