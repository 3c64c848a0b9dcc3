using Platform;
using Platform.Feedback;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>
    /// The lobby's missions panel: today's missions, unclaimed first, a countdown to the daily reset in real time,
    /// and a paid re-roll of the whole set.
    /// </summary>
    public class MissionUI : Component
    {
        public const string NewMissionKey = "key_new_mission";
        public const string TimeFormat = @"hh\:mm\:ss";

        public RichText? timeText;

        /// <summary>The mission list last taken from the mission manager.</summary>
        public List<MissionData> missionsList = new();

        public Transform? missionItemContainer;

        /// <summary>Template of one line; carries a <see cref="MissionItemDisplay"/>.</summary>
        public Template? displayTemplate;

        /// <summary>The re-roll's price; the scene binds its payment to <see cref="RefreshMission"/>.</summary>
        public PriceTag? priceTag;

        /// <summary>Milliseconds left until the reset, as last shown.</summary>
        public long currentValue;

        // The reset instant and the moment the panel opened, both taken once: the countdown never reads the next
        // day's reset, so it stays at zero once there, and it loses nothing to rounding whatever the frame rate.
        private DateTime resetInstant;
        private DateTime openedAt;
        private double realSecondsOpen;
        private long shownSecond = -1;
        private OnMissionListChangedDelegate? listChanged;

        /// <summary>Draws a new set and shows all of it; it takes no payment itself.</summary>
        public void RefreshMission()
        {
            MissionManager.RefreshMission();
            missionsList = new List<MissionData>(MissionManager.GetMissionsList());
            ClearLines();
            foreach (MissionData mission in missionsList)
            {
                AddLine(mission);
            }
        }

        /// <summary>Runs the daily reset; the lines stay as they are until the panel opens again.</summary>
        public void ResetDailyMission() => MissionManager.DailyReset();

        protected override void OnEnable() => Open();

        protected override void Start()
        {
            listChanged = OnMissionListChanged;
            MissionManager.onMissionListChanged += listChanged;
        }

        protected override void Update()
        {
            realSecondsOpen += Clock.UnscaledDeltaTime;
            ShowTimeLeft();
        }

        protected override void OnDestroy()
        {
            if (listChanged != null)
            {
                MissionManager.onMissionListChanged -= listChanged;
            }
        }

        private void Open()
        {
            List<MissionData> source = MissionManager.GetMissionsList();
            missionsList = new List<MissionData>(source.Count);
            foreach (MissionData mission in source)
            {
                if (mission != null && !mission.claimed)
                {
                    missionsList.Add(mission);
                }
            }

            foreach (MissionData mission in source)
            {
                if (mission != null && mission.claimed)
                {
                    missionsList.Add(mission);
                }
            }

            ClearLines();
            for (int i = 0; i < missionsList.Count && i < MissionManager.ShownMissionCount; i++)
            {
                AddLine(missionsList[i]);
            }

            openedAt = Clock.UtcNow;
            realSecondsOpen = 0d;
            resetInstant = MissionManager.GetUTCResetTime();
            currentValue = (long)(resetInstant - openedAt).TotalMilliseconds;
            shownSecond = -1;
            ShowTimeLeft();
            priceTag?.SetValue(CurrencyType.Money, GameConstants.Instance?.REROLL_MISSION_COST ?? 99);
        }

        private void ShowTimeLeft()
        {
            // Real time since the panel opened: the frames' unscaled time, or the wall clock when it has moved further.
            DateTime now = openedAt.AddSeconds(realSecondsOpen);
            DateTime wall = Clock.UtcNow;
            if (wall > now)
            {
                now = wall;
            }

            currentValue = Math.Max(0L, (long)(resetInstant - now).TotalMilliseconds);
            long second = currentValue / 1000L;
            if (second == shownSecond || !timeText.IsAlive())
            {
                return;
            }

            shownSecond = second;
            timeText!.Text = Localization.GetContentOfKey(NewMissionKey, true) + " " + TimeSpan.FromSeconds(second).ToString(TimeFormat);
        }

        private void OnMissionListChanged(MissionData removedMission, MissionData addedMission, List<MissionData> missionList)
        {
            if (addedMission != null)
            {
                AddLine(addedMission);
            }
        }

        private void ClearLines()
        {
            if (missionItemContainer.IsAlive())
            {
                missionItemContainer!.DestroyAllChildren();
            }
        }

        private void AddLine(MissionData mission)
        {
            if (displayTemplate == null || !missionItemContainer.IsAlive())
            {
                return;
            }

            MissionItemDisplay? line = Objects.Instantiate<MissionItemDisplay>(displayTemplate, missionItemContainer);
            if (line == null)
            {
                return;
            }

            line.Setup(mission);
            line.SceneObject.SetActive(true);
        }
    }
}
