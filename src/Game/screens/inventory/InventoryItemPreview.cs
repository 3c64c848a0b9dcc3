using Platform;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>The preview beside an inventory grid: the item being looked at, which the cells and the unlock widget follow.</summary>
    [StartOrder(-1)]
    public class InventoryItemPreview : Component
    {
        public InventoryPriceTag? outerPriceTag;

        /// <summary>Raised after each preview.</summary>
        public SceneEvent onPreviewChange = new();

        /// <summary>The id of the item previewed.</summary>
        public string currentPreview { get; set; } = "";

        /// <summary>Heard by the inventory cells, with the previewed item's id.</summary>
        public event Action<string>? onItemPreviewChange;

        public virtual void Preview(PlayerItemModel item)
        {
            currentPreview = item.id;
            RaisePreviewChange(currentPreview);
            onPreviewChange.Invoke();
        }

        // One failing cell must not keep the others from following.
        protected void RaisePreviewChange(string id) => Callbacks.CallEach(onItemPreviewChange, id, this);

        protected void HideOuterPriceTag()
        {
            if (outerPriceTag.IsAlive())
            {
                outerPriceTag!.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>The preview of one item kind: its inventory, and how it shows an item of that kind.</summary>
    public abstract class InventoryItemPreview<T> : InventoryItemPreview
        where T : PlayerItemModel
    {
        private OnLoadAssetSuccessDelegate<T>? onEquipedLoaded;
        private Action? onItemUnlockSuccess;

        public abstract PlayerInventory inventory { get; }

        public override void Preview(PlayerItemModel item)
        {
            if (item == null)
            {
                return;
            }

            base.Preview(item);
            if (item is T own)
            {
                OnPreview(own);
            }
            else
            {
                Log.Warning("A preview of " + typeof(T).Name + " was given " + item.id, this);
            }

            outerPriceTag?.SetItem(item);
        }

        public abstract void OnPreview(T item);

        /// <summary>Previews the equipped item again.</summary>
        public void ResetToEquipedItem()
        {
            string id = inventory.usingItem ?? "";
            currentPreview = id;
            RaisePreviewChange(id);
            if (id.Length > 0)
            {
                onEquipedLoaded ??= OnEquipedLoaded;

                // A definition already held arrives during this call, so the widget below ends hidden either way.
                AssetManager.LoadAsset(id, onEquipedLoaded);
            }

            HideOuterPriceTag();
        }

        /// <summary>Makes the unlock widget's success hide it, dropping any earlier run-time listener.</summary>
        public void RegisterEvent()
        {
            if (outerPriceTag == null)
            {
                return;
            }

            onItemUnlockSuccess ??= OnItemUnlockSuccess;
            outerPriceTag.onPaymentSuccessful.RemoveAllListeners();
            outerPriceTag.onPaymentSuccessful.AddListener(onItemUnlockSuccess);
        }

        // The widget has already unlocked and equipped the item: unlocking here again would log, announce and save twice.
        public void OnItemUnlockSuccess() => HideOuterPriceTag();

        protected override void OnEnable() => ResetToEquipedItem();

        // A load for an id no longer previewed, or one that lands after the preview is gone, changes nothing.
        private void OnEquipedLoaded(string key, T item)
        {
            if (this.IsAlive() && key == currentPreview)
            {
                Preview(item);
            }
        }
    }
}
