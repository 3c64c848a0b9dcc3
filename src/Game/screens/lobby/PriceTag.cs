using System.Globalization;
using Platform;
using Platform.UI;
using Tavik.UI;

namespace DunVortle.UI
{
    /// <summary>The game's two currencies.</summary>
    public enum CurrencyType
    {
        Gold = 0,
        Money = 1,
    }

    /// <summary>
    /// The price widget of every shop: a currency icon and an amount; paying takes the amount from the player's
    /// balance and raises the success event the screen binds its effect to.
    /// </summary>
    public class PriceTag : Component
    {
        public CurrencyType currencyType;
        public int cost;
        public SceneObject? goldIcon;
        public SceneObject? moneyIcon;
        public TextComponentWraper priceText = new();
        public Sprite? goldBackGround;
        public Sprite? moneyBackGround;
        public Image? backGroundImage;

        /// <summary>Raised after a payment went through.</summary>
        public SceneEvent onPaymentSuccessful = new();

        /// <summary>The record of a currency's balance.</summary>
        public static IntValue Balance(CurrencyType type) => type == CurrencyType.Gold ? UserData.Gold : UserData.Money;

        /// <summary>
        /// Takes <paramref name="price"/> from the balance of <paramref name="type"/> when it covers the price; a
        /// refused payment changes nothing. A negative price is refused: paying must never credit.
        /// </summary>
        public static bool TryPay(CurrencyType type, int price)
        {
            if (price < 0)
            {
                Log.Warning("A price of " + price.ToString(CultureInfo.InvariantCulture) + " cannot be paid");
                return false;
            }

            IntValue balance = Balance(type);
            if (balance.Value < price)
            {
                return false;
            }

            balance.GainValue(-price);
            return true;
        }

        public void SetValue(CurrencyType currencyType, int value)
        {
            this.currencyType = currencyType;
            goldIcon?.SetActive(false);
            moneyIcon?.SetActive(false);
            (currencyType == CurrencyType.Gold ? goldIcon : moneyIcon)?.SetActive(true);
            if (backGroundImage.IsAlive())
            {
                backGroundImage!.Sprite = currencyType == CurrencyType.Gold ? goldBackGround : moneyBackGround;
            }

            priceText.text = value.ToString(CultureInfo.InvariantCulture);
            cost = value;
        }

        /// <summary>Writes any text on the amount label; the amount and the currency stay.</summary>
        public void SetText(string value) => priceText.text = value;

        /// <summary>The tag's button: pays <see cref="cost"/> when the balance covers it, else nothing happens.</summary>
        public void Pay()
        {
            if (TryPay(currencyType, cost))
            {
                onPaymentSuccessful.Invoke();
            }
        }
    }
}
