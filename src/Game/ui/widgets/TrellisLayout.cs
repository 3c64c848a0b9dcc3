using System.Numerics;
using Platform;
using Platform.UI;

namespace Norva.Lib.UI
{
    /// <summary>A staggered layout: items fill alternating long rows and short rows of one item fewer.</summary>
    public class TrellisLayout : Component
    {
        public int numberHigh;
        public float spacingX;
        public Vector2 sizeItem;
        public TrellisHorizontal? trellisHorizontalProtoform;
        public List<Transform> items = new();
        public List<TrellisHorizontal> trellisHori = new();
        public TrellisHorizontal? currentTrellisHorizontal;

        public float HightWidth => spacingX * (ItemsPerLongRow - 1) + sizeItem.X * ItemsPerLongRow;

        public float LowWidth => spacingX * (ItemsPerLongRow - 2) + sizeItem.X * (ItemsPerLongRow - 1);

        public float HightHeigth => sizeItem.Y;

        public float LowHeigth => sizeItem.Y;

        // Fewer than one item per long row would never start a row: a row then holds one item.
        private int ItemsPerLongRow => Math.Max(1, numberHigh);

        public void AddItem(Transform? item)
        {
            if (item == null)
            {
                return;
            }

            items.Add(item);
            ChooseTrellisHorizontal();
            if (currentTrellisHorizontal.IsAlive())
            {
                currentTrellisHorizontal!.AddItem(item);
            }
        }

        /// <summary>Starts a long row at the first item of each long-and-short pair and a short row after the long one fills.</summary>
        public void ChooseTrellisHorizontal()
        {
            int high = ItemsPerLongRow;
            int period = 2 * high - 1;
            int r = items.Count % period;

            // Compared modulo the pair's length, so that a long row of two is followed by a short row of one.
            if (r == 1 % period)
            {
                NewRow(HightWidth, true);
            }
            else if (r == (high + 1) % period)
            {
                NewRow(LowWidth, false);
            }
        }

        private void NewRow(float width, bool isHight)
        {
            if (!trellisHorizontalProtoform.IsAlive())
            {
                return;
            }

            TrellisHorizontal row = Objects.Instantiate(trellisHorizontalProtoform!, Transform);
            row.SceneObject.SetActive(true);
            row.Set(width, sizeItem.Y, spacingX, isHight);
            currentTrellisHorizontal = row;
        }
    }

    /// <summary>One row of a <see cref="TrellisLayout"/>: a horizontal group sized for a long or a short row.</summary>
    public class TrellisHorizontal : Component
    {
        public HorizontalLayoutGroup? horizontalLayout;
        public UIRect? myUIRect;
        public bool isHight;

        public bool IsHight => isHight;

        /// <summary>Moves the item into this row, keeping its local scale.</summary>
        public void AddItem(Transform item)
        {
            Vector3 scale = item.LocalScale;
            item.SetParent(Transform);
            item.LocalScale = scale;
        }

        public void Set(float w, float h, float spacing, bool isHight)
        {
            this.isHight = isHight;
            HorizontalLayoutGroup? layout = horizontalLayout.IsAlive() ? horizontalLayout : horizontalLayout = GetComponent<HorizontalLayoutGroup>();
            if (layout != null)
            {
                layout.Spacing = spacing;
                layout.ChildAlignment = TextAnchor.UpperLeft;
                layout.ChildControlWidth = false;
                layout.ChildControlHeight = false;
                layout.ChildForceExpandHeight = true;
                layout.ChildForceExpandWidth = false;
            }

            UIRect? rect = myUIRect.IsAlive() ? myUIRect : myUIRect = GetComponent<UIRect>();
            if (rect != null)
            {
                rect.SizeDelta = new Vector2(w, h);
            }
        }
    }
}
