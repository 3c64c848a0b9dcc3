using DunVortle.GamePlay;
using Platform;
using Platform.UI;
using Tavik.Notification;

namespace DunVortle
{
    public delegate void OnMissionGainProgressDelegate(int current, int require);

    public delegate void OnRewardMissionDelete(Reward gold, Reward money);

    /// <summary>
    /// A daily mission: a definition in the pool, or a live copy of one that counts events, is completed once its
    /// progress reaches the requirement and is claimed for its gold and money.
    /// </summary>
    public abstract class MissionData : DataAsset
    {
        public const string BadgePath = "Root/Mission";

        /// <summary>The mission's picture.</summary>
        public Sprite? Icon;

        /// <summary>Unique in the pool; the key in the save.</summary>
        public string Id = "";

        public string Title = "";
        public string Description = "";
        public Reward gold = new(RewardType.GOLD, 0);
        public Reward money = new(RewardType.MONEY, 0);
        public int requirement;
        public bool claimed;

        public event OnMissionGainProgressDelegate? onGainProgress;

        public event OnRewardMissionDelete? onRewarded;

        public int CurrentProgress { get; set; }

        public int Requirement => requirement;

        public bool Claimed => claimed;

        public bool isInProgress => UserData.Missions != null && UserData.Missions.IsInProgress(Id);

        public bool isCompleted => CurrentProgress >= requirement;

        /// <summary>Starts counting and takes the saved progress and claim.</summary>
        public abstract void Init();

        /// <summary>Stops counting.</summary>
        public abstract void Dispose();

        /// <summary>A new live copy of the definition: no progress, not claimed, nobody listening.</summary>
        public MissionData Clone()
        {
            var copy = (MissionData)MemberwiseClone();
            copy.onGainProgress = null;
            copy.onRewarded = null;
            copy.gold = (gold ?? new Reward(RewardType.GOLD, 0)).Copy();
            copy.money = (money ?? new Reward(RewardType.MONEY, 0)).Copy();
            copy.CurrentProgress = 0;
            copy.claimed = false;
            copy.OnCloned();
            return copy;
        }

        public void GainProgress(int value)
        {
            CurrentProgress += value;

            // Only the event that reaches the requirement lights the badge, not every one after it.
            if (CurrentProgress == requirement)
            {
                RedDotNotification.System.Set(BadgePath, 1);
            }

            try
            {
                onGainProgress?.Invoke(CurrentProgress, requirement);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            UserData.Missions?.SaveMissionProgress(Id, this);
        }

        /// <summary>Pays a complete, unclaimed mission and marks it claimed; anything else is ignored.</summary>
        public void CompleteMission()
        {
            if (!isCompleted || claimed)
            {
                return;
            }

            PayAndClaim();
        }

        public void SetClaimed(bool value) => claimed = value;

        public void SetProgress(int value) => CurrentProgress = value;

        public void Clear() => CurrentProgress = 0;

        internal void PayAndClaim()
        {
            gold?.GainReward();
            money?.GainReward();
            try
            {
                onRewarded?.Invoke(gold!, money!);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            claimed = true;
        }

        /// <summary>Lets a kind drop per-copy state that <see cref="object.MemberwiseClone"/> carried over.</summary>
        protected virtual void OnCloned()
        {
        }
    }

    /// <summary>A mission that counts one gameplay event type: every event adds 1, whatever its fields say.</summary>
    public abstract class MissionData<T> : MissionData
        where T : GamePlayEventContext
    {
        private GamePlayEventDelegate<T>? listener;

        public override void Init()
        {
            // Registered once, however often a restored or re-drawn copy is started.
            if (listener == null)
            {
                listener = OnEventTrigger;
                GamePlayEventResolver<T>.RegisterListener(listener);
            }

            PlayerMissions? record = UserData.Missions;
            if (record == null)
            {
                return;
            }

            CurrentProgress = record.GetMissionProgress(Id);
            claimed = record.GetMissionClaimedStatus(Id);
            record.SaveMissionProgress(Id, this);
        }

        public override void Dispose()
        {
            if (listener == null)
            {
                return;
            }

            GamePlayEventResolver<T>.RemoveListener(listener);
            listener = null;
        }

        public virtual void OnEventTrigger(T context) => GainProgress(1);

        protected override void OnCloned() => listener = null;
    }
}

namespace DunVortle.Missions
{
    public class EnemeyWheelDestroyMission : MissionData<EC_EnemyWheelDestroyByBullet>
    {
    }

    public class EnemyCarDestroyMission : MissionData<EC_EnemyCarDestroy>
    {
    }

    public class EnemyDestroyMission : MissionData<EC_EnemyDestroy>
    {
    }

    public class EnemyHeadShotMission : MissionData<EC_EnemyHeadShot>
    {
    }

    public class LevelClearMission : MissionData<EC_LevelClear>
    {
    }
}
