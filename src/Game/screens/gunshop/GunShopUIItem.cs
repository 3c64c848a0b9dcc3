using System.Globalization;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>One gun-shop offer: the gun's picture, its discount and discounted price, or the owned look.</summary>
    public class GunShopUIItem : Component
    {
        public Sprite? loadingImage;
        public Image? contentImage;
        public PriceTag? priceTag;
        public RichText? discountText;
        public SceneObject? disableLayer;
        public string itemKey = "";

        private float shownDiscount;
        private OnLoadAssetSuccessDelegate<PlayerGun>? onLoaded;
        private Action? onPaid;

        /// <summary>
        /// The discounted price: (1 - discount) x cost in single precision, rounded to the nearest whole number with
        /// halves to the even one (35 at 10 % is 31.5 in single precision, so 32).
        /// </summary>
        public static int DiscountedPrice(int cost, float discount)
        {
            float price = (float)((1f - discount) * cost);
            return (int)MathF.Round(price, MidpointRounding.ToEven);
        }

        /// <summary>The discount label, "-10%" for 0.1, the same in every language.</summary>
        public static string DiscountLabel(float discount) => string.Format(CultureInfo.InvariantCulture, "-{0:0%}", discount);

        public void Setup(string itemKey, float discount)
        {
            this.itemKey = itemKey ?? "";
            shownDiscount = discount;
            SetPriceTagShown(false);
            UserData.Gun.ShowItem(this.itemKey);
            if (contentImage.IsAlive())
            {
                contentImage!.Sprite = loadingImage;
            }

            if (this.itemKey.Length == 0)
            {
                return;
            }

            onLoaded ??= OnLoaded;
            AssetManager.LoadAsset(this.itemKey, onLoaded);
        }

        /// <summary>Grants the offered gun; bound behind the offer's payment.</summary>
        public void UnlockGun()
        {
            disableLayer?.SetActive(true);
            SetPriceTagShown(false);
            if (itemKey.Length == 0)
            {
                return;
            }

            UserData.Gun.UnlockItem(itemKey);
            UserData.Gun.EquipItem(itemKey);
        }

        protected override void Start()
        {
            if (priceTag != null)
            {
                onPaid ??= UnlockGun;
                priceTag.onPaymentSuccessful.AddListener(onPaid);
            }
        }

        protected override void OnDestroy()
        {
            if (priceTag != null && onPaid != null)
            {
                priceTag.onPaymentSuccessful.RemoveListener(onPaid);
            }
        }

        // A result for an offer set up again meanwhile, or for a panel gone, is dropped.
        private void OnLoaded(string key, PlayerGun gun)
        {
            if (!this.IsAlive() || key != itemKey || gun == null)
            {
                return;
            }

            bool inGold = gun.goldCost > 0;
            int price = DiscountedPrice(inGold ? gun.goldCost : gun.moneyCost, shownDiscount);
            if (contentImage.IsAlive())
            {
                contentImage!.Sprite = gun.displayImage;
            }

            if (UserData.Gun.IsItemUnlocked(key))
            {
                disableLayer?.SetActive(true);
                return;
            }

            if (discountText.IsAlive())
            {
                discountText!.Text = DiscountLabel(shownDiscount);
            }

            SetPriceTagShown(true);
            priceTag?.SetValue(inGold ? CurrencyType.Gold : CurrencyType.Money, price);
        }

        private void SetPriceTagShown(bool shown)
        {
            if (priceTag.IsAlive())
            {
                priceTag!.SceneObject.SetActive(shown);
            }
        }
    }
}
