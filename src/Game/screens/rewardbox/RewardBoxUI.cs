using System.Collections;
using DunVortle.GamePlay;
using Platform;
using Platform.Feedback;

namespace DunVortle.UI
{
    /// <summary>
    /// The reward-box screen opened when a won run fills the box: six closed boxes of money, gold, an outfit and a
    /// gun; one opens for free, the others are then offered, and a continue prompt leads back to the results.
    /// </summary>
    public class RewardBoxUI : Component
    {
        public const int MoneyBoxes = 3;
        public const float ContinueDelay = 2f;

        public RewardBoxData? data;
        public SceneObject? container;
        public SceneObject? continueText;

        /// <summary>The contents not yet given to a box widget.</summary>
        public List<RewardBox> items = new();

        public List<RewardBoxUIItem> uiItems = new();

        /// <summary>The win panel whose buttons the continue prompt leads to; found among the parents when unset.</summary>
        public WinUI? winUI;

        private bool continued;

        /// <summary>The item discount of the reward-box definition.</summary>
        public float discount { get; private set; }

        /// <summary>Every content is loaded and the boxes are shown.</summary>
        public bool IsReady { get; private set; }

        /// <summary>
        /// (1 - <paramref name="discount"/>) x <paramref name="cost"/> in single precision, rounded half to even: 35 at
        /// 10 % is 32, since 0.9f x 35 is 31.5 in single precision.
        /// </summary>
        public static int DiscountedCost(float discount, int cost)
        {
            float discounted = (1f - discount) * cost;
            return (int)MathF.Round(discounted, MidpointRounding.ToEven);
        }

        /// <summary>Takes the first content left, marked free; none when every content was given out.</summary>
        public RewardBox? GetItem()
        {
            if (items.Count == 0)
            {
                return null;
            }

            RewardBox first = items[0];
            first.isFree = true;
            items.RemoveAt(0);
            return first;
        }

        /// <summary>Reveals the remaining contents on the boxes still closed, then shows the continue prompt 2 s later.</summary>
        public void ShowTheRest()
        {
            int given = 0;
            for (int i = 0; i < uiItems.Count && given < items.Count; i++)
            {
                RewardBoxUIItem widget = uiItems[i];
                if (widget.IsAlive() && widget.isHidden)
                {
                    widget.ReviewItem(items[given++]);
                }
            }

            items.RemoveRange(0, given);
            StartRoutine(ShowContinue());
        }

        /// <summary>The continue prompt: once shown, a tap closes the box screen and brings the end-of-run buttons.</summary>
        public void Continue()
        {
            if (continued || !continueText.IsAlive() || !continueText!.ActiveInHierarchy)
            {
                return;
            }

            continued = true;
            WinUI? win = winUI.IsAlive() ? winUI : null;
            SceneObject.SetActive(false);
            win?.rewardItemPanel?.SetActive(false);
            win?.ShowButtons();
        }

        protected override void Start()
        {
            container?.SetActive(false);
            continueText?.SetActive(false);
            uiItems.Clear();
            GetComponentsInChildren(uiItems, includeInactive: true);
            winUI ??= GetComponentInParent<WinUI>(includeInactive: true);
            items.Clear();

            data = GameDB.GetRewardBoxData();
            discount = data.discount;
            AddCurrencies(data);
            AddOutfit(data);
            AddGun(data);
            items.Shuffle();
            StartRoutine(ShowWhenReady());
        }

        private void AddCurrencies(RewardBoxData box)
        {
            // A definition with fewer amounts than boxes fills what it can.
            box.possibleMoney.Shuffle();
            for (int i = 0; i < MoneyBoxes && i < box.possibleMoney.Count; i++)
            {
                items.Add(new MoneyRewardBox(box.possibleMoney[i]));
            }

            box.possibleGold.Shuffle();
            if (box.possibleGold.Count > 0)
            {
                items.Add(new GoldRewardBox(box.possibleGold[0]));
            }
        }

        private void AddOutfit(RewardBoxData box)
        {
            box.possibleOutfit.Shuffle();
            if (box.possibleOutfit.Count == 0)
            {
                return;
            }

            string id = box.possibleOutfit[0];
            PlayerInventory? inventory = PlayerItemRewardBox.InventoryOf(id);
            if (inventory == null)
            {
                Log.Warning("Replace " + id + ": no inventory holds it");
                items.Add(new MoneyRewardBox(box.moneyCompensate));
            }
            else if (inventory.IsItemUnlocked(id))
            {
                Log.Info("Replace " + id);
                items.Add(new MoneyRewardBox(box.moneyCompensate));
            }
            else
            {
                items.Add(new PlayerItemRewardBox(id));
            }
        }

        private void AddGun(RewardBoxData box)
        {
            box.possibleGun.Shuffle();
            if (box.possibleGun.Count == 0)
            {
                return;
            }

            string id = box.possibleGun[0];
            if (PlayerItemRewardBox.InventoryOf(id) == null)
            {
                Log.Warning("Replace " + id + ": no inventory holds it");
                items.Add(new GoldRewardBox(box.goldCompensate));
            }
            else if (UserData.Gun.IsItemUnlocked(id))
            {
                Log.Info("Replace " + id);
                items.Add(new GoldRewardBox(box.goldCompensate));
            }
            else
            {
                items.Add(new PlayerItemRewardBox(id));
            }
        }

        private IEnumerator ShowWhenReady()
        {
            while (!AllReady())
            {
                yield return null;
            }

            int compensate = data?.goldCompensate ?? 0;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].isError)
                {
                    items[i] = new GoldRewardBox(compensate);
                }
            }

            IsReady = true;
            container?.SetActive(true);
        }

        private bool AllReady()
        {
            for (int i = 0; i < items.Count; i++)
            {
                if (!items[i].isReady)
                {
                    return false;
                }
            }

            return true;
        }

        private IEnumerator ShowContinue()
        {
            yield return new WaitSeconds(ContinueDelay);
            continueText?.SetActive(true);
        }
    }
}
