/*
 * Dresses a reward button for one way of collecting it. Show hides both borders and the three info
 * groups, then lights only those its type calls for, writing the amount for money and gold. It
 * charges and grants nothing; the chosen type is just kept in a public field.
 */
using System.Globalization;
using Platform;
using Platform.UI;

namespace DunVortle
{
    /// <summary>How a reward item is collected.</summary>
    public enum ItemRewardCollectType
    {
        Free = 0,
        Money = 1,
        Gold = 2,
        WatchAds = 3,
    }

    /// <summary>The look of a reward-item button for scenes that place one: a border, the item, and its way of collecting.</summary>
    public class ItemRewardBtn : Component
    {
        public ItemRewardCollectType type;
        public Image? freeBorder;
        public Image? itemBorder;
        public Image? itemImage;
        public SceneObject? goldInfo;
        public TextGraphic? goldValue;
        public SceneObject? moneyInfo;
        public TextGraphic? moneyValue;
        public SceneObject? watchAdsInfo;

        public void Show(ItemRewardCollectType type, Sprite? itemSprite, int value)
        {
            this.type = type;
            // Clearing everything first lets one button be shown again: going from Gold to Free
            // would otherwise leave the item border and gold info lit.
            freeBorder?.SceneObject.SetActive(false);
            itemBorder?.SceneObject.SetActive(false);
            goldInfo?.SetActive(false);
            moneyInfo?.SetActive(false);
            watchAdsInfo?.SetActive(false);
            // A null sprite is assigned too, so an earlier item's picture does not linger.
            if (itemImage.IsAlive())
            {
                itemImage!.Sprite = itemSprite;
            }

            // Plain digits without group separators, so 1500 reads "1500"; Free and WatchAds
            // ignore it.
            string amount = value.ToString(CultureInfo.InvariantCulture);
            // A value outside the four named types matches no case and leaves borders and info
            // groups hidden.
            switch (type)
            {
                case ItemRewardCollectType.Free:
                    freeBorder?.SceneObject.SetActive(true);
                    break;
                case ItemRewardCollectType.Money:
                    itemBorder?.SceneObject.SetActive(true);
                    moneyInfo?.SetActive(true);
                    if (moneyValue.IsAlive())
                    {
                        moneyValue!.Text = amount;
                    }

                    break;
                case ItemRewardCollectType.Gold:
                    itemBorder?.SceneObject.SetActive(true);
                    goldInfo?.SetActive(true);
                    if (goldValue.IsAlive())
                    {
                        goldValue!.Text = amount;
                    }

                    break;
                case ItemRewardCollectType.WatchAds:
                    itemBorder?.SceneObject.SetActive(true);
                    watchAdsInfo?.SetActive(true);
                    break;
            }
        }

        /// <summary>Has no effect.</summary>
        public void Apply()
        {
        }
    }
}
