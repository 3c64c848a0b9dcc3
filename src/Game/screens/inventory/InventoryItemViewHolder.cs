using Norva.Core.Virtulist;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>
    /// One cell of an inventory grid: the item's picture, a hidden look while undiscovered, a lock and a price or an ad
    /// button while locked, and a marker while previewed. It follows the player's inventory live.
    /// </summary>
    public class InventoryItemViewHolder : ViewHolderComponent<InventoryItemModel>
    {
        public InventoryType itemType;
        public InventoryItemPreview? previewer;
        public Sprite? loadingImage;
        public Image? image;
        public SceneObject? hiddenLayer;
        public SceneObject? lockLayer;
        public SceneObject? previewLayer;
        public InventoryItemModel? model;
        public PlayerItemModel? item;
        public PriceTag? priceTag;
        public SceneObject? watchAdsButton;

        // The records subscribed to, so the cell lets go of the very objects it listens to.
        private PlayerInventory? subscribed;
        private InventoryItemPreview? subscribedPreviewer;
        private OnLoadAssetSuccessDelegate<PlayerItemModel>? onComplete;

        /// <summary>The player's inventory of the cell's kind; abilities have none.</summary>
        public PlayerInventory? GetInventoryType() => itemType switch
        {
            InventoryType.Gun => UserData.Gun,
            InventoryType.Head => UserData.Head,
            InventoryType.Body => UserData.Body,
            InventoryType.MiniMe => UserData.MiniMe,
            InventoryType.Vehicle => UserData.Vehicle,
            _ => null,
        };

        public override void UpdateView(int index, InventoryItemModel model)
        {
            item = null;
            if (image.IsAlive())
            {
                image!.Sprite = loadingImage;
                image.Enabled = true;
            }

            this.model = model;

            // Nothing payable shows until the item is known.
            SetPriceTagShown(false);
            priceTag?.SetText("...");
            watchAdsButton?.SetActive(false);
            previewLayer?.SetActive(model != null && previewer.IsAlive() && previewer!.currentPreview == model.id);
            lockLayer?.SetActive(false);
            hiddenLayer?.SetActive(false);

            if (model == null || string.IsNullOrEmpty(model.id))
            {
                return;
            }

            onComplete ??= OnComplete;
            AssetManager.LoadAsset(model.id, onComplete);
        }

        /// <summary>The cell's tap: previews a discovered item and equips it when it is unlocked.</summary>
        public void Interact()
        {
            if (item == null || !item.IsUnlockable)
            {
                return;
            }

            previewer?.Preview(item);
            if (item.IsUnlock)
            {
                item.Equip();
            }
        }

        /// <summary>Unlocks, previews and equips the cell's item; it takes no payment, so it is bound behind one.</summary>
        public void UnlockItem()
        {
            if (item == null)
            {
                return;
            }

            // An ad that ends after the item was unlocked some other way must not unlock it again.
            if (!item.IsUnlock)
            {
                item.Unlock();
            }

            previewer?.Preview(item);
            item.Equip();
        }

        protected override void Start()
        {
            subscribedPreviewer = previewer;
            if (subscribedPreviewer != null)
            {
                subscribedPreviewer.onItemPreviewChange += OnPreviewChange;
            }

            // Abilities are always owned and have no inventory to follow.
            subscribed = GetInventoryType();
            if (subscribed != null)
            {
                subscribed.onItemShow += OnItemShow;
                subscribed.onItemUnlock += OnItemUnlock;
                subscribed.onReload += OnInventoryReload;
            }
        }

        protected override void OnDestroy()
        {
            if (subscribedPreviewer != null)
            {
                subscribedPreviewer.onItemPreviewChange -= OnPreviewChange;
                subscribedPreviewer = null;
            }

            if (subscribed != null)
            {
                subscribed.onItemShow -= OnItemShow;
                subscribed.onItemUnlock -= OnItemUnlock;
                subscribed.onReload -= OnInventoryReload;
                subscribed = null;
            }
        }

        private bool Unlocked(PlayerItemModel loaded) => GetInventoryType()?.IsItemUnlocked(loaded.id) ?? loaded.IsUnlock;

        // Loads finish on a runner that outlives scenes, and a recycled cell may have been rebound meanwhile.
        private void OnComplete(string id, PlayerItemModel loaded)
        {
            if (!this.IsAlive() || model == null || id != model.id || loaded == null)
            {
                return;
            }

            item = loaded;
            if (image.IsAlive())
            {
                image!.Sprite = loaded.displayImage;
            }

            ShowLook(loaded.IsUnlockable, Unlocked(loaded));
        }

        private void ShowLook(bool discovered, bool unlocked)
        {
            hiddenLayer?.SetActive(!discovered);
            if (image.IsAlive())
            {
                image!.Enabled = discovered;
            }

            lockLayer?.SetActive(discovered && !unlocked);
            ShowOffer(discovered && !unlocked);
        }

        // A price or an ad is offered only for a discovered item still locked: anything else would sell it again.
        private void ShowOffer(bool payable)
        {
            watchAdsButton?.SetActive(false);
            SetPriceTagShown(false);
            if (item == null)
            {
                return;
            }

            if (item.watchAds)
            {
                watchAdsButton?.SetActive(payable);
                return;
            }

            if (priceTag.IsAlive())
            {
                if (item.goldCost >= 1)
                {
                    priceTag!.SetValue(CurrencyType.Gold, item.goldCost);
                }
                else
                {
                    priceTag!.SetValue(CurrencyType.Money, item.moneyCost);
                }
            }

            SetPriceTagShown(payable);
        }

        private void SetPriceTagShown(bool shown)
        {
            if (priceTag.IsAlive())
            {
                priceTag!.SceneObject.SetActive(shown);
            }
        }

        private void OnPreviewChange(string itemID)
        {
            if (this.IsAlive())
            {
                previewLayer?.SetActive(model != null && model.id == itemID);
            }
        }

        private void OnItemShow(string itemKey)
        {
            if (!this.IsAlive() || model == null || model.id != itemKey)
            {
                return;
            }

            hiddenLayer?.SetActive(false);
            if (image.IsAlive())
            {
                image!.Enabled = true;
            }

            lockLayer?.SetActive(true);
            ShowOffer(true);
        }

        // Raised before the status changes, so the look is set from the event alone.
        private void OnItemUnlock(string itemKey)
        {
            if (!this.IsAlive() || model == null || model.id != itemKey)
            {
                return;
            }

            lockLayer?.SetActive(false);
            ShowOffer(false);
        }

        // A clear of the saved data can take statuses back down; the loaded item's look follows.
        private void OnInventoryReload()
        {
            if (this.IsAlive() && item != null)
            {
                ShowLook(item.IsUnlockable, Unlocked(item));
            }
        }
    }
}
