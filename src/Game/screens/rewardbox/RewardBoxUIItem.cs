using System.Globalization;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>
    /// One box of the reward-box screen: closed until tapped or revealed; the free box is granted at once, the others
    /// are offered, currencies for a watched ad and items at a discount.
    /// </summary>
    public class RewardBoxUIItem : Component
    {
        public const string DiscountFormat = "-{0:0%}";

        public SceneObject? currencyReward;
        public RichText? currencyValue;
        public SceneObject? watchAdsButton;
        public SceneObject? goldIcon;
        public SceneObject? moneyIcon;
        public CurrencyReward? goldReward;
        public CurrencyReward? moneyReward;
        public Image? itemRewardPreview;
        public PriceTag? priceTag;
        public RichText? discountText;
        public SceneObject? hiddenObject;
        public SceneObject? selectedObject;
        public RewardBoxUI? rewardBoxUI;
        public RewardBox? currentItem;

        // Each content is granted once, whichever way the player takes it.
        private bool granted;

        /// <summary>True while the box is closed.</summary>
        public bool isHidden { get; set; } = true;

        /// <summary>The tap on the box: the first one opens the free box; an offered box does nothing here.</summary>
        public void Interact()
        {
            if (!isHidden || rewardBoxUI == null || !rewardBoxUI.IsReady)
            {
                return;
            }

            if (currentItem == null)
            {
                currentItem = rewardBoxUI.GetItem();
                if (currentItem == null)
                {
                    // More boxes than contents: this one holds nothing.
                    return;
                }
            }

            isHidden = false;
            selectedObject?.SetActive(true);
            if (!currentItem.isFree)
            {
                return;
            }

            RewardItem();
            rewardBoxUI.ShowTheRest();
            hiddenObject?.SetActive(false);
            switch (currentItem)
            {
                case MoneyRewardBox:
                    ShowCurrency(moneyIcon);
                    break;
                case GoldRewardBox:
                    ShowCurrency(goldIcon);
                    break;
                case PlayerItemRewardBox box:
                    LoadItem(box, null);
                    break;
            }
        }

        /// <summary>Reveals a content as an offer: a currency for a watched ad, an item at its discounted price.</summary>
        public void ReviewItem(RewardBox item)
        {
            currentItem = item;
            isHidden = false;
            item.Show();
            hiddenObject?.SetActive(false);
            switch (item)
            {
                case MoneyRewardBox:
                    ShowCurrency(moneyIcon);
                    watchAdsButton?.SetActive(true);
                    break;
                case GoldRewardBox:
                    ShowCurrency(goldIcon);
                    watchAdsButton?.SetActive(true);
                    break;
                case PlayerItemRewardBox box:
                    LoadItem(box, OfferItem);
                    break;
            }
        }

        /// <summary>Grants an offered content; the payment or the ad comes before it, bound in the scene.</summary>
        public void BuyItem()
        {
            if (currentItem == null || granted)
            {
                return;
            }

            selectedObject?.SetActive(true);
            priceTag?.SceneObject.SetActive(false);
            watchAdsButton?.SetActive(false);
            RewardItem();
        }

        /// <summary>Grants the content held, with its flying currency.</summary>
        public void RewardItem()
        {
            if (currentItem == null || granted)
            {
                return;
            }

            granted = true;
            currentItem.Reward();
            switch (currentItem)
            {
                case MoneyRewardBox:
                    moneyReward?.Reward();
                    break;
                case GoldRewardBox:
                    goldReward?.Reward();
                    break;
            }
        }

        protected override void Start()
        {
            rewardBoxUI = GetComponentInParent<RewardBoxUI>(includeInactive: true);
            hiddenObject?.SetActive(true);
            selectedObject?.SetActive(false);
            currencyReward?.SetActive(false);
            goldIcon?.SetActive(false);
            moneyIcon?.SetActive(false);
            watchAdsButton?.SetActive(false);
            itemRewardPreview?.SceneObject.SetActive(false);
            priceTag?.SceneObject.SetActive(false);
            if (currencyValue.IsAlive())
            {
                currencyValue!.Text = "";
            }

            isHidden = true;
        }

        private void ShowCurrency(SceneObject? icon)
        {
            currencyReward?.SetActive(true);
            icon?.SetActive(true);
            if (currencyValue.IsAlive() && currentItem != null)
            {
                currencyValue!.Text = currentItem.DisplayValue;
            }
        }

        private void LoadItem(PlayerItemRewardBox box, Action<PlayerItemModel>? then)
        {
            AssetManager.LoadAsset<PlayerItemModel>(box.item, (key, model) =>
            {
                if (!this.IsAlive() || !ReferenceEquals(currentItem, box))
                {
                    return;
                }

                if (itemRewardPreview.IsAlive())
                {
                    itemRewardPreview!.Sprite = model.displayImage;
                    itemRewardPreview.SceneObject.SetActive(true);
                }

                then?.Invoke(model);
            });
        }

        // Gold when the item has a gold cost, else money, each discounted.
        private void OfferItem(PlayerItemModel model)
        {
            if (granted)
            {
                return;
            }

            float off = rewardBoxUI?.discount ?? 0f;
            if (discountText.IsAlive())
            {
                discountText!.Text = string.Format(CultureInfo.InvariantCulture, DiscountFormat, off);
            }

            if (priceTag == null)
            {
                return;
            }

            priceTag.SceneObject.SetActive(true);
            if (model.goldCost > 0)
            {
                priceTag.SetValue(CurrencyType.Gold, RewardBoxUI.DiscountedCost(off, model.goldCost));
            }
            else
            {
                priceTag.SetValue(CurrencyType.Money, RewardBoxUI.DiscountedCost(off, model.moneyCost));
            }
        }
    }
}
