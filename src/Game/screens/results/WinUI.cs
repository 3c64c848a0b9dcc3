using System.Globalization;
using DunVortle.GamePlay;
using Norva.UI.Common;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;

namespace DunVortle
{
    /// <summary>
    /// The win panel of the results screen: the money and gold earned, the reward-box percentage, the best combo with
    /// its bonus, and at last the end-of-run buttons. The run's end state decides the order of the steps.
    /// </summary>
    public class WinUI : Component
    {
        public const float RewardPanelDelay = 1.5f;
        public const float NoThanksDelay = 2.5f;
        public const string ShowButtonsTrigger = "showBtns";

        public SceneObject? moneyPanel;
        public CounterText? moneyText;
        public SceneObject? goldPanel;
        public CounterText? goldText;
        public SceneObject? boxPercentagePanel;
        public CounterText? boxPercentageText;

        /// <summary>Opened when the reward box is full; it leads to the reward-box screen.</summary>
        public SceneObject? rewardItemPanel;

        public SceneObject? comboPanel;
        public CounterText? comboText;
        public Image? comboIcon;

        /// <summary>The bonus percentage.</summary>
        public RichText? additionalText;

        public CommonButton? x2RewardsBtn;
        public CommonButton? noThanksBtn;

        /// <summary>Lit when the reward box is full.</summary>
        public SceneObject? lightEffect;

        public Animator? animatorController;

        /// <summary>The running totals of the gold and money lines.</summary>
        public int currentGold;

        public int currentMoney;

        /// <summary>
        /// Counts <paramref name="newValue"/> more onto the money or gold line; <paramref name="onCompleted"/> runs when
        /// the count ends. Without a gold line a gold reward has nothing to count and completes at once.
        /// </summary>
        public void ShowReward(RewardType type, int newValue, Action? onCompleted = null)
        {
            switch (type)
            {
                case RewardType.MONEY:
                    moneyPanel?.SetActive(true);
                    int money = currentMoney;
                    currentMoney += newValue;
                    Count(moneyText, money, currentMoney, onCompleted);
                    break;
                case RewardType.GOLD:
                    if (!goldPanel.IsAlive())
                    {
                        onCompleted?.Invoke();
                        return;
                    }

                    goldPanel!.SetActive(true);
                    int gold = currentGold;
                    currentGold += newValue;
                    Count(goldText, gold, currentGold, onCompleted);
                    break;
            }
        }

        /// <summary>
        /// Counts the box line from <paramref name="oldValue"/> to <paramref name="newValue"/>; a full box then lights
        /// up and opens the reward-item panel 1.5 s of real time later.
        /// </summary>
        public void ShowBoxPercentage(int oldValue, int newValue, bool isShowReward, Action? onCompleted = null)
        {
            boxPercentagePanel?.SetActive(true);
            Count(boxPercentageText, oldValue, newValue, () =>
            {
                if (isShowReward)
                {
                    lightEffect?.SetActive(true);
                    Tween.DelayedCall(RewardPanelDelay, ShowRewardItemPanel).SetTarget(this);
                }

                onCompleted?.Invoke();
            });
        }

        /// <summary>Shows the best combo and its rank's badge when there was a combo; completes either way.</summary>
        public void ShowCombo(int maxCombo, ComboRank rank, Action? onCompleted = null)
        {
            if (maxCombo > 0)
            {
                comboPanel?.SetActive(true);
                comboText?.SetValue(maxCombo);
                ComboInfo? info = null;
                if (GameConstants.Instance?.COMBO_MAP?.TryGetValue(rank, out info) == true && info != null && comboIcon.IsAlive())
                {
                    comboIcon!.Sprite = info.comboBadge;
                }
            }

            onCompleted?.Invoke();
        }

        /// <summary>Shows a bonus above 0 as "+ 12%".</summary>
        public void ShowAdditionalText(int value)
        {
            if (value <= 0 || !additionalText.IsAlive())
            {
                return;
            }

            additionalText!.Text = "+ " + value.ToString(CultureInfo.InvariantCulture) + "%";
            additionalText.SceneObject.SetActive(true);
        }

        public void ShowRewardItemPanel() => rewardItemPanel?.SetActive(true);

        /// <summary>The end-of-run buttons: the double reward at once, leaving without it 2.5 s of real time later.</summary>
        public void ShowButtons()
        {
            x2RewardsBtn?.SceneObject.SetActive(true);
            if (animatorController.IsAlive())
            {
                animatorController!.SetTrigger(ShowButtonsTrigger);
            }

            Tween.DelayedCall(NoThanksDelay, ShowNoThanks).SetTarget(this);
        }

        /// <summary>Takes the double-reward button away once the double reward was granted.</summary>
        public void HideDoubleReward() => x2RewardsBtn?.SceneObject.SetActive(false);

        protected override void OnCreate() => animatorController = GetComponent<Animator>();

        // Each showing starts from empty lines and the saved box percentage.
        protected override void OnEnable()
        {
            moneyPanel?.SetActive(false);
            if (goldPanel != null)
            {
                goldPanel.SetActive(false);
                goldText?.SetValue(0);
            }

            rewardItemPanel?.SetActive(false);
            x2RewardsBtn?.SceneObject.SetActive(false);
            noThanksBtn?.SceneObject.SetActive(false);
            lightEffect?.SetActive(false);
            moneyText?.SetValue(0);
            currentGold = 0;
            currentMoney = 0;
            boxPercentageText?.ForceSetValue(UserData.BoxPercentage.Value);
        }

        private static void Count(CounterText? counter, int from, int to, Action? onCompleted)
        {
            if (counter.IsAlive())
            {
                counter!.SetValue(from, to, null, onCompleted);
            }
            else
            {
                onCompleted?.Invoke();
            }
        }

        private void ShowNoThanks() => noThanksBtn?.SceneObject.SetActive(true);
    }
}
