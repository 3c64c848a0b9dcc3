using System.Globalization;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using Tavik.AdvancedSystem;
using Tavik.UI;

namespace DunVortle.UI
{
    /// <summary>
    /// The unlock widget beside an inventory preview: it unlocks and equips the previewed item, for its price or
    /// after a rewarded ad, and shows itself only for a discovered item still locked.
    /// </summary>
    public class InventoryPriceTag : Component
    {
        public CurrencyType currencyType;

        /// <summary>The price part: icons and amount.</summary>
        public SceneObject? currencyObject;

        public SceneObject? goldIcon;
        public SceneObject? moneyIcon;
        public TextComponentWraper priceText = new();

        /// <summary>The ad offer of items unlocked by watching an ad.</summary>
        public RewardAdsTrigger? rewardAds;

        public PlayerItemModel? currentItem;
        public AudioClip? unlockSFX;

        /// <summary>Raised after an unlock.</summary>
        public SceneEvent onPaymentSuccessful = new();

        private Action? onAdFinished;

        /// <summary>
        /// What the item costs and in which currency: its gold cost in gold when above 0, else its money cost in
        /// money, the rule of every other price in the game.
        /// </summary>
        public static CurrencyType PriceOf(PlayerItemModel item, out int price)
        {
            if (item.goldCost > 0)
            {
                price = item.goldCost;
                return CurrencyType.Gold;
            }

            price = item.moneyCost;
            return CurrencyType.Money;
        }

        public void SetItem(PlayerItemModel? item)
        {
            currentItem = item;
            SceneObject.SetActive(item != null && item.IsUnlockable && !item.IsUnlock);
            currencyObject?.SetActive(false);
            rewardAds?.SceneObject.SetActive(false);
            if (item == null)
            {
                return;
            }

            if (item.watchAds)
            {
                rewardAds?.SceneObject.SetActive(true);
                return;
            }

            currencyType = PriceOf(item, out int price);
            currencyObject?.SetActive(true);

            // A free item shows no icon, only its 0.
            goldIcon?.SetActive(price > 0 && currencyType == CurrencyType.Gold);
            moneyIcon?.SetActive(price > 0 && currencyType == CurrencyType.Money);
            priceText.text = price.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>The widget's button: an ad for items unlocked by ads, the price for the others.</summary>
        public void Interact()
        {
            PlayerItemModel? item = currentItem;
            if (item == null || item.IsUnlock)
            {
                return;
            }

            if (item.watchAds)
            {
                rewardAds?.Trigger();
                return;
            }

            currencyType = PriceOf(item, out int price);
            if (PriceTag.TryPay(currencyType, price))
            {
                Unlock();
            }
        }

        protected override void Start()
        {
            if (rewardAds != null)
            {
                onAdFinished ??= OnAdFinished;
                rewardAds.onFinishAds.AddListener(onAdFinished);
            }
        }

        protected override void OnDestroy()
        {
            if (rewardAds != null && onAdFinished != null)
            {
                rewardAds.onFinishAds.RemoveListener(onAdFinished);
            }
        }

        // An ad may end after the item was unlocked some other way: it is not unlocked twice.
        private void OnAdFinished()
        {
            if (currentItem != null && currentItem.watchAds && !currentItem.IsUnlock)
            {
                Unlock();
            }
        }

        private void Unlock()
        {
            PlayerItemModel? item = currentItem;
            if (item == null)
            {
                return;
            }

            item.Unlock();
            item.Equip();
            SoundManager.PlayEffect(unlockSFX);
            onPaymentSuccessful.Invoke();
            SceneObject.SetActive(false);
        }
    }
}
