using Platform;

namespace DunVortle.UI
{
    /// <summary>One tab of the inventory screen; selecting it shows its grid through its group.</summary>
    public class InventoryTabButton : Component
    {
        public int index;
        public InventoryTabGroup? group;
        public SceneEvent onSelect = new();
        public SceneEvent onDeselect = new();
        public bool isSelected;

        public void Setup(InventoryTabGroup group, int value)
        {
            this.group = group;
            index = value;
        }

        /// <summary>The tab's tap: selects this tab in its group.</summary>
        public void Interact() => group?.Select(index);

        public void Select()
        {
            if (!isSelected)
            {
                onSelect.Invoke();
            }

            isSelected = true;
        }

        public void DeSelect()
        {
            if (isSelected)
            {
                onDeselect.Invoke();
            }

            isSelected = false;
        }
    }

    /// <summary>The inventory screen's tabs and the grid panel of each, at the same index; the first is selected at start.</summary>
    public class InventoryTabGroup : Component
    {
        public InventoryTabButton[] buttons = Array.Empty<InventoryTabButton>();
        public SceneObject[] inventoryGrids = Array.Empty<SceneObject>();

        public void Select(int index)
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                // A tab without a grid panel still takes its selection.
                if (i < inventoryGrids.Length)
                {
                    inventoryGrids[i]?.SetActive(i == index);
                }

                InventoryTabButton button = buttons[i];
                if (!button.IsAlive())
                {
                    continue;
                }

                if (i == index)
                {
                    button.Select();
                }
                else
                {
                    button.DeSelect();
                }
            }
        }

        protected override void Start()
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                if (buttons[i].IsAlive())
                {
                    buttons[i].Setup(this, i);
                }
            }

            Select(0);
        }
    }
}
