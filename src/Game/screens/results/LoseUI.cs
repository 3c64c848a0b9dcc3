using System.Globalization;
using Norva.UI.Common;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>
    /// The lose panel: two guns to try in the next run, the first free and the second for a price. The player takes
    /// one trial: once either offer is taken, paid or free, neither can be taken or paid again.
    /// </summary>
    public class LoseUI : Component
    {
        public TrialGunItemUI? Item1;
        public TrialGunItemUI? Item2;

        /// <summary>The gun taken for the next run, once one was.</summary>
        public string? chosenGunId;

        public bool TrialChosen => chosenGunId != null;

        public void SetTrialGuns(string gun1Id, string gun2Id)
        {
            Offer(Item1, gun1Id, TrialGunItemUI.FreePrice);
            Offer(Item2, gun2Id, GameConstants.Instance?.TRIAL_GUN_PRICE ?? 5);
        }

        /// <summary>Takes <paramref name="item"/>'s gun when no trial was taken yet; answers whether it was.</summary>
        internal bool TryChoose(TrialGunItemUI item)
        {
            if (TrialChosen || string.IsNullOrEmpty(item.currentGunId))
            {
                return false;
            }

            chosenGunId = item.currentGunId;
            Item1?.Close();
            Item2?.Close();
            return true;
        }

        protected override void OnCreate()
        {
            if (Item1 != null)
            {
                Item1.offers = this;
            }

            if (Item2 != null)
            {
                Item2.offers = this;
            }
        }

        private void Offer(TrialGunItemUI? item, string gunId, int price)
        {
            if (item == null)
            {
                return;
            }

            item.offers = this;
            item.SetContent(gunId, price);
        }
    }

    /// <summary>One trial-gun offer of the lose panel: the gun's picture, and a price unless it is free.</summary>
    public class TrialGunItemUI : Component
    {
        /// <summary>The price of a free offer: the price label keeps its scene text.</summary>
        public const int FreePrice = -1;

        public Image? gunImage;

        /// <summary>The gun's name, scene text.</summary>
        public TextGraphic? gunName;

        public TextGraphic? priceText;
        public Button? currentBtn;

        /// <summary>The offer's price tag; none on a free offer.</summary>
        public PriceTag? priceTag;

        public string currentGunId = "";

        /// <summary>The panel whose one trial this offer shares.</summary>
        public LoseUI? offers;

        public void SetContent(string gunId, int price)
        {
            currentGunId = gunId ?? "";
            if (priceTag != null)
            {
                priceTag.cost = price;
            }

            string requested = currentGunId;
            AssetManager.LoadAsset<PlayerGun>(requested, (key, gun) =>
            {
                // A later offer may have replaced this one while the load ran.
                if (key != currentGunId || !gunImage.IsAlive() || gun.displayImage == null)
                {
                    return;
                }

                gunImage!.Sprite = gun.displayImage;
                gunImage.SetNativeSize();
            });

            if (price != FreePrice && priceText.IsAlive())
            {
                priceText!.Text = price.ToString(CultureInfo.InvariantCulture);
            }
        }

        /// <summary>Makes the offered gun the next run's trial gun; the paid offer is bound behind its payment.</summary>
        public void Reward()
        {
            if (offers != null && !offers.TryChoose(this))
            {
                return;
            }

            PlayerGunSlot.SetTemporaryWeapon(currentGunId);
        }

        /// <summary>No more taps once the panel's trial was taken: a paid offer cannot be paid twice.</summary>
        internal void Close()
        {
            if (currentBtn.IsAlive())
            {
                currentBtn!.Interactable = false;
            }

            UIButtonBase? button = GetComponent<UIButtonBase>();
            button?.SetInteractable(false);
        }

        protected override void OnCreate()
        {
            currentBtn = GetComponent<Button>();
            priceTag = GetComponent<PriceTag>();
        }
    }
}
