/*
 * Binds one MissionData at a time to the widgets of a line. Setup fills the texts, buttons and
 * rewards and subscribes to the mission's progress and reward events, which drive the later
 * redraws. Taps go the other way: GainProgress changes the mission and Receive hands it to
 * MissionManager, while the line itself is updated in OnGainProgress and OnRewarded. Setup may be
 * called again with another mission, as it first drops the subscriptions to the one before.
 */
using System.Globalization;
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>A reward's object and its amount label on a mission line.</summary>
    [Serializable]
    public class RewardUIComponents
    {
        public SceneObject? scenode;
        public RichText? valueText;

        /// <summary>Writes the amount; the reward shows only when there is something to gain.</summary>
        public void Apply(int value)
        {
            if (valueText.IsAlive())
            {
                valueText!.Text = value.ToString(CultureInfo.InvariantCulture);
            }

            if (scenode.IsAlive())
            {
                scenode!.SetActive(value > 0);
            }
        }
    }

    /// <summary>One line of the missions panel: the mission's texts, its progress, its rewards and its claim button.</summary>
    public class MissionItemDisplay : Component
    {
        public const string CompleteKey = "key_mission_complete";

        public MissionData? currentData;
        public RichText? title;
        public RichText? desc;
        public Image? icon;
        public RichText? progress;
        public Image? missionProgress;

        /// <summary>Adds one unit of progress; development builds only.</summary>
        public CommonButton? gainButton;

        public CommonButton? completeButton;
        public SceneObject? claimedButton;
        public RewardUIComponents goldReward = new();
        public RewardUIComponents moneyReward = new();

        /// <summary>Raised after a claim went through.</summary>
        public SceneEvent onMissionComplete = new();

        private OnMissionGainProgressDelegate? progressHandler;
        private OnRewardMissionDelete? rewardHandler;

        public void Setup(MissionData missionData)
        {
            // Must come before currentData changes, since Unsubscribe works on the mission held
            // there.
            Unsubscribe();
            currentData = missionData;
            if (missionData == null)
            {
                // Without a mission the line keeps what it last showed and listens to nothing.
                return;
            }

            if (title.IsAlive())
            {
                title!.Text = missionData.Title ?? string.Empty;
            }

            if (icon.IsAlive())
            {
                icon!.Sprite = missionData.Icon;
            }

            if (desc.IsAlive())
            {
                desc!.Text = missionData.Description ?? string.Empty;
            }

            ShowProgress(missionData.CurrentProgress, missionData.requirement);
            SetActive(claimedButton, missionData.claimed);
            SetActive(completeButton, missionData.isCompleted && !missionData.claimed);

            // The delegates are made once and reused for each mission, so Unsubscribe removes the
            // same ones that were added.
            progressHandler ??= OnGainProgress;
            rewardHandler ??= OnRewarded;
            missionData.onGainProgress += progressHandler;
            missionData.onRewarded += rewardHandler;

            // A missing reward counts as 0, which makes Apply hide its object.
            goldReward?.Apply(missionData.gold?.value ?? 0);
            moneyReward?.Apply(missionData.money?.value ?? 0);
        }

        public void GainProgress() => currentData?.GainProgress(1);

        /// <summary>Claims the mission; the event follows only a claim that went through, so a second tap raises nothing.</summary>
        public void Receive()
        {
            MissionData? mission = currentData;
            if (mission == null)
            {
                return;
            }

            // Read before the call so that the state before and after can be compared: a first tap
            // that turns claimed from false to true raises the event, while on a second tap
            // claimed is already true, claimable is false and nothing is raised.
            bool claimable = mission.isCompleted && !mission.claimed;
            MissionManager.CompleteMission(mission);
            if (claimable && mission.claimed)
            {
                onMissionComplete.Invoke();
            }
        }

        protected override void Start()
        {
            // Both handlers look up currentData at the tap, so one binding serves whichever
            // mission Setup put in.
            gainButton?.onInteract.AddListener(GainProgress);
            completeButton?.onInteract.AddListener(Receive);
        }

        protected override void OnDestroy() => Unsubscribe();

        /// <summary>
        /// Widgets that are not alive are skipped, so a line can do without some of them.
        /// </summary>
        private static void SetActive(Component? widget, bool value)
        {
            if (widget.IsAlive())
            {
                widget!.SceneObject.SetActive(value);
            }
        }

        private static void SetActive(SceneObject? widget, bool value)
        {
            if (widget.IsAlive())
            {
                widget!.SetActive(value);
            }
        }

        private void OnGainProgress(int current, int require)
        {
            ShowProgress(current, require);

            // A claimed mission that counts on (restored at a later start) is not offered for a claim again.
            SetActive(completeButton, current >= require && currentData is { claimed: false });
        }

        private void ShowProgress(int current, int require)
        {
            bool completed = current >= require;
            SetActive(gainButton, !completed && !ApplicationSettings.IsProduction);
            if (missionProgress.IsAlive())
            {
                // The cast keeps the fraction: 3 of 10 gives 0.3, where integer division would
                // give 0. A requirement of 0 or less shows a full bar instead of being divided by.
                missionProgress!.FillAmount = require > 0 ? (float)current / require : 1f;
                missionProgress.SceneObject.SetActive(current > 0);
            }

            if (progress.IsAlive())
            {
                progress!.Text = completed
                    ? Localization.GetContentOfKey(CompleteKey, true)
                    : current.ToString(CultureInfo.InvariantCulture) + "/" + require.ToString(CultureInfo.InvariantCulture);
            }
        }

        private void OnRewarded(Reward gold, Reward money)
        {
            // Called while the day's replacements are still counted: one left means a new line takes this one's place.
            if (MissionManager.TODAY_MISSION_COUNT > 0)
            {
                // The handlers go before the object does, so a line on its way out no longer
                // reacts to the mission. OnDestroy unsubscribes once more, which then changes
                // nothing.
                Unsubscribe();
                Objects.Destroy(SceneObject);
                return;
            }

            // With no replacement to come, the line stays as a claimed one. It also stays
            // subscribed, which is why OnGainProgress checks claimed itself.
            SetActive(gainButton, false);
            SetActive(completeButton, false);
            SetActive(claimedButton, true);
        }

        private void Unsubscribe()
        {
            if (currentData == null)
            {
                return;
            }

            // Removing a handler that is null or not subscribed does nothing, so this may run
            // before the first subscription or twice in a row. currentData itself is kept.
            currentData.onGainProgress -= progressHandler;
            currentData.onRewarded -= rewardHandler;
        }
    }
}
