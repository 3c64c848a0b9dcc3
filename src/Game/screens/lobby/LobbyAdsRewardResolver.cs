using System.Globalization;
using System.Text.Json.Nodes;
using Norva.UI.Common;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>
    /// The lobby's daily gift: a few rewarded ads a day, each paying a fixed amount of gold and money, the count
    /// refilled once a day at a fixed hour of universal time and kept under "daily_ads".
    /// </summary>
    public class LobbyAdsRewardResolver : Component
    {
        public const string KEY_SAVE = "daily_ads";
        public const string RemainingMember = "remaining";
        public const string ResetMember = "reset_time";
        public const string CountKey = "key_31";
        public const string MoreAdsKey = "key_more_ads";

        /// <summary>Seconds the balances wait before showing a gift, so they change as the flying icons arrive.</summary>
        public const float BalanceDelay = 0.75f;

        public CurrencyReward? goldReward;
        public CurrencyReward? moneyReward;
        public RewardAdsTrigger? rewardTrigger;
        public RichText? remainingAdsText;

        /// <summary>Gifts left today.</summary>
        public int todayRemaining;

        /// <summary>The saved object, held while the widget lives.</summary>
        public JsonObject? data;

        private Action? rewarded;

        private static GameConstants? Constants => GameConstants.Instance;

        private static int DailyCount => Constants?.DAILY_REWARD_COUNT ?? 3;

        /// <summary>The next reset: today's reset hour in universal time, or tomorrow's once it has passed.</summary>
        public static DateTime GetUTCResetTime() => MissionManager.GetUTCResetTime();

        /// <summary>The gift button: a rewarded ad while gifts are left, else a notice that there are none.</summary>
        public void CheckAndGrantReward()
        {
            if (todayRemaining > 0)
            {
                rewardTrigger?.Trigger();
                return;
            }

            PopupManager.ShowPopup(new OneButtonPopupContext(Localization.GetContentOfKey(MoreAdsKey, true), null));
        }

        protected override void Start()
        {
            data = SaveLoadManager.Load(KEY_SAVE) ?? new JsonObject
            {
                [RemainingMember] = DailyCount,
                [ResetMember] = SavedTime.Write(DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc)),
            };

            ApplyData();
            ShowCount();
            if (rewardTrigger != null)
            {
                rewarded = OnRewarded;
                rewardTrigger.onFinishAds.AddListener(rewarded);
            }
        }

        protected override void OnDestroy()
        {
            if (rewardTrigger.IsAlive() && rewarded != null)
            {
                rewardTrigger!.onFinishAds.RemoveListener(rewarded);
            }
        }

        /// <summary>
        /// Refills the count when the reset is due. A reset instant that cannot be read, or that lies more than a day
        /// ahead (a clock set back, a text read with day and month swapped), counts as due.
        /// </summary>
        private void ApplyData()
        {
            JsonObject saved = data!;
            DateTime now = Clock.UtcNow;
            bool readable = JsonRead.TryString(JsonRead.Member(saved, ResetMember), out string text)
                && SavedTime.TryRead(text, out DateTime reset)
                && reset - now <= TimeSpan.FromDays(1)
                && now <= reset;
            if (!readable)
            {
                saved[ResetMember] = SavedTime.Write(GetUTCResetTime());
                saved[RemainingMember] = DailyCount;
            }

            todayRemaining = JsonRead.TryInt(JsonRead.Member(saved, RemainingMember), out int remaining) ? Math.Max(0, remaining) : DailyCount;
            Save();
        }

        private void ShowCount()
        {
            if (remainingAdsText.IsAlive())
            {
                remainingAdsText!.Text = string.Format(CultureInfo.InvariantCulture, "{2} {0}/{1}", todayRemaining, DailyCount, Localization.GetContentOfKey(CountKey, true));
            }
        }

        private void OnRewarded()
        {
            // Two rewards reported in one frame for the last gift pay once.
            if (todayRemaining <= 0)
            {
                return;
            }

            todayRemaining--;
            ShowCount();
            goldReward?.Reward();
            UserData.Gold.GainValue(Constants?.DAILY_ADS_GOLD ?? 5, BalanceDelay);
            moneyReward?.Reward();
            UserData.Money.GainValue(Constants?.DAILY_ADS_MONEY ?? 20, BalanceDelay);
            Save();
        }

        private void Save()
        {
            if (data == null)
            {
                return;
            }

            data[RemainingMember] = todayRemaining;
            SaveLoadManager.Save(KEY_SAVE, data);
        }
    }
}
