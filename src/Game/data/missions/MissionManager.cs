using Platform;
using Tavik.AdvancedSystem;

namespace DunVortle;

public delegate void OnCompleteMissionDelegate(MissionData data);

public delegate void OnMissionListChangedDelegate(MissionData removedMission, MissionData addedMission, List<MissionData> missionList);

/// <summary>
/// The daily missions: three at a time, counted from gameplay events, claimed for gold and money and replaced while
/// the day's allowance lasts, and drawn anew at the daily reset. All of its state is process-wide; the first lobby
/// start sets it up.
/// </summary>
public class MissionManager : Singleton<MissionManager>
{
    public const int ShownMissionCount = 3;

    public static int TODAY_MISSION_COUNT;
    public static List<MissionData> missionsList = new();
    public static bool isInited;

    static MissionManager() => Runtime.AfterReset += Forget;

    public static event OnCompleteMissionDelegate? onCompleteMission;

    public static event OnMissionListChangedDelegate? onMissionListChanged;

    private static PlayerMissions Record
    {
        get
        {
            if (UserData.Missions == null)
            {
                UserData.LoadPlayerMission();
            }

            return UserData.Missions!;
        }
    }

    public static void Init()
    {
        UserData.LoadPlayerMission();
        PlayerMissions record = Record;
        missionsList = new List<MissionData>();
        TODAY_MISSION_COUNT = record.remainingMission;
        SaveLoadManager.onClearData -= ClearMissionCount;
        SaveLoadManager.onClearData += ClearMissionCount;

        List<string> saved = record.GetCurrentMissions();
        if (saved.Count == 0)
        {
            DailyReset();
            return;
        }

        // The saved reset time stays: a reset that fell while the game was closed happens at the next look at the list.
        foreach (string id in saved)
        {
            MissionData? mission = MissionPool.GetMission(id);
            if (mission == null)
            {
                continue;
            }

            mission.Init();
            missionsList.Add(mission);
        }
    }

    public static void DailyReset()
    {
        PlayerMissions record = Record;
        record.resetTime = SavedTime.Write(GetUTCResetTime());
        record.Save();

        StopCounting();
        record.ClearInProgressMission();
        missionsList.Clear();
        missionsList.AddRange(MissionPool.GetRandomMissions(ShownMissionCount));

        TODAY_MISSION_COUNT = DailyMissionCount - ShownMissionCount;
        record.SetRemainingMission(TODAY_MISSION_COUNT);

        foreach (MissionData mission in missionsList)
        {
            mission.Init();
        }

        record.Save();
    }

    /// <summary>The paid reroll: a new set, with the allowance and the reset time unchanged.</summary>
    public static void RefreshMission()
    {
        Record.ClearInProgressMission();
        StopCounting();
        missionsList.Clear();
        missionsList.AddRange(MissionPool.GetRandomMissions(ShownMissionCount));
        foreach (MissionData mission in missionsList)
        {
            mission.Init();
        }
    }

    /// <summary>
    /// Pays a complete, unclaimed mission of today's list and, while the allowance lasts, replaces it. Anything else
    /// (a mission not yet complete, already claimed, or left over from an earlier set) is ignored, so nothing pays twice.
    /// </summary>
    public static void CompleteMission(MissionData mission)
    {
        if (mission == null || !mission.isCompleted || mission.claimed || !missionsList.Contains(mission))
        {
            return;
        }

        PlayerMissions record = Record;
        try
        {
            onCompleteMission?.Invoke(mission);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        mission.PayAndClaim();
        mission.Dispose();

        if (TODAY_MISSION_COUNT > 0)
        {
            missionsList.Remove(mission);
            record.RemoveInProgressMission(mission.Id);
            List<MissionData> drawn = MissionPool.GetRandomMissions(1);
            if (drawn.Count > 0)
            {
                MissionData added = drawn[0];
                missionsList.Add(added);
                added.Init();
                try
                {
                    onMissionListChanged?.Invoke(mission, added, missionsList);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            UserData.CompletedMission.GainValue(1);
            TODAY_MISSION_COUNT -= 1;
            record.SetRemainingMission(TODAY_MISSION_COUNT);
        }

        record.Save();
    }

    /// <summary>Today's missions, after the daily reset when it is due.</summary>
    public static List<MissionData> GetMissionsList()
    {
        if (UserData.Missions != null && Clock.UtcNow > UserData.Missions.ResetTimeUtc)
        {
            DailyReset();
        }

        return missionsList;
    }

    /// <summary>The next daily reset: today's reset hour UTC, or tomorrow's once it has passed.</summary>
    public static DateTime GetUTCResetTime()
    {
        DateTime now = Clock.UtcNow;
        int hour = GameConstants.Instance?.DailyResetHourUtc ?? 3;
        DateTime reset = DateTime.SpecifyKind(now.Date, DateTimeKind.Utc).AddHours(hour);
        if (now > reset)
        {
            reset = reset.AddDays(1);
        }

        return reset;
    }

    public static TimeSpan GetTimeLeftTillReset() => GetUTCResetTime() - Clock.UtcNow;

    /// <summary>Whole days from the smallest date-time to <paramref name="dateTime"/>.</summary>
    public static int GetTotalDay(DateTime dateTime) => (int)(dateTime.Ticks / TimeSpan.TicksPerDay);

    /// <summary>The first lobby start sets the missions up; later lobby loads find them running.</summary>
    protected override void Start()
    {
        if (isInited)
        {
            return;
        }

        isInited = true;
        Init();
    }

    private static int DailyMissionCount => GameConstants.Instance?.DAILY_MISSION_COUNT ?? 5;

    private static void ClearMissionCount()
    {
        SaveLoadManager.onClearData -= ClearMissionCount;
        StopCounting();
        Init();
    }

    private static void StopCounting()
    {
        foreach (MissionData mission in missionsList)
        {
            mission.Dispose();
        }
    }

    private static void Forget()
    {
        // The resolvers went with the world, and the missions' listeners with them.
        SaveLoadManager.onClearData -= ClearMissionCount;
        TODAY_MISSION_COUNT = 0;
        missionsList = new List<MissionData>();
        isInited = false;
        onCompleteMission = null;
        onMissionListChanged = null;
    }
}
