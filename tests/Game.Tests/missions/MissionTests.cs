/*
 * Runs the daily missions from event dispatch to saved JSON, with a pool, a save and a clock that
 * the tests control. A typical case loads a pool, starts the lobby so that the manager draws a
 * set, dispatches events or claims missions, and then compares the live objects with the save
 * file. Manager, user data and clock are reached through static members, so the steps of a test
 * share state and their order matters. Other cases check the reset time alone, both its
 * calculation and its text form.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Missions;
using Platform;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace Game.Tests.Missions;

public class MissionTests : DataWorld
{
    /// <summary>
    /// One hour before the 03:00 UTC reset: 59 minutes later it is 02:59 on the same mission day,
    /// 61 minutes later it is 03:01 on the next.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 10, 2, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the clock is back at 02:00 before a test
    /// body runs.
    /// </summary>
    public MissionTests()
    {
        LoadConstants();
        Clock.SetUtcNow(Morning);
    }

    /// <summary>
    /// The pool holds three missions and a set takes three, so the ids drawn are known and sorting
    /// removes the random order. It also means that the claimed mission can be replaced only by a
    /// fresh one with its own id.
    /// </summary>
    [Fact]
    public void A_mission_counts_dispatched_events_is_claimed_and_the_set_is_drawn_anew_at_03_00_UTC()
    {
        MissionPool pool = LoadPool(
            Mission<EnemyCarDestroyMission>("cars", 2, gold: 5, money: 100),
            Mission<EnemyHeadShotMission>("heads", 3),
            Mission<LevelClearMission>("levels", 1));
        StartLobby();
        var changes = new List<(string Removed, string Added)>();
        MissionManager.onMissionListChanged += (removed, added, _) => changes.Add((removed.Id, added.Id));

        List<MissionData> today = MissionManager.GetMissionsList();
        Assert.Equal(new[] { "cars", "heads", "levels" }, today.Select(m => m.Id).Order());
        Assert.Equal("03/10/2026 03:00:00", SavedMissions()["reset_time"]!.GetValue<string>());
        Assert.Equal(2, MissionManager.TODAY_MISSION_COUNT);

        MissionData cars = today.Single(m => m.Id == "cars");
        // The first car event gives 1 of 2 and the plain enemy kill adds nothing, so the badge
        // stays at 0 until the second car event.
        new EC_EnemyCarDestroy(null, true, false).Dispatch();
        new EC_EnemyDestroy(true, false, false).Dispatch();
        Assert.Equal(0, RedDotNotification.System.GetRedDotCount("Root/Mission"));
        new EC_EnemyCarDestroy(null, true, false).Dispatch();

        Assert.True(cars.isCompleted);
        Assert.Equal(1, RedDotNotification.System.GetRedDotCount("Root/Mission"));
        Assert.Equal(2, (int)SavedMissions()["list"]!["cars"]!["progress"]!);

        MissionManager.CompleteMission(cars);
        // The repeated claim must change nothing: the totals below are one payout, one completed
        // mission, one list change and an allowance down from 2 to 1.
        MissionManager.CompleteMission(cars);

        Assert.Equal((5, 100, 1), (UserData.Gold.Value, UserData.Money.Value, UserData.CompletedMission.Value));
        Assert.True(cars.Claimed);
        Assert.Equal(new[] { ("cars", "cars") }, changes);
        Assert.Equal(1, MissionManager.TODAY_MISSION_COUNT);
        // The id is the same but the object must be new, or the replacement would start with
        // progress 2 and already claimed.
        MissionData replacement = MissionManager.GetMissionsList().Single(m => m.Id == "cars");
        Assert.NotSame(cars, replacement);
        Assert.Equal(0, replacement.CurrentProgress);

        // 02:59: still the same day's set.
        Clock.SetUtcNow(Morning.AddMinutes(59));
        Assert.Same(replacement, MissionManager.GetMissionsList().Single(m => m.Id == "cars"));

        // 03:01: a new set; yesterday's missions no longer count.
        Clock.SetUtcNow(Morning.AddMinutes(61));
        List<MissionData> tomorrow = MissionManager.GetMissionsList();
        Assert.DoesNotContain(replacement, tomorrow);
        Assert.Equal(2, MissionManager.TODAY_MISSION_COUNT);
        Assert.Equal("03/11/2026 03:00:00", SavedMissions()["reset_time"]!.GetValue<string>());
        // Dropped missions must stop listening: this event takes the new mission to 1 and leaves
        // the old one at 0.
        new EC_EnemyCarDestroy(null, true, false).Dispatch();
        Assert.Equal(0, replacement.CurrentProgress);
        Assert.Equal(1, tomorrow.Single(m => m.Id == "cars").CurrentProgress);
        Assert.Equal(1, (int)SavedMissions()["list"]!["cars"]!["progress"]!);
        Assert.NotNull(pool);
    }

    /// <summary>
    /// A claim beyond the allowance still marks the mission as claimed and saves that, but it does
    /// not raise the completed total or swap the mission for another.
    /// </summary>
    [Fact]
    public void With_the_allowance_used_up_a_claimed_mission_stays_listed_and_nothing_more_is_counted()
    {
        LoadPool(Mission<LevelClearMission>("a", 1), Mission<LevelClearMission>("b", 1), Mission<LevelClearMission>("c", 1));
        StartLobby();
        // The allowance is set to 1 on both the record and the manager, so the first claim uses it
        // up and the second finds none left.
        UserData.Missions!.SetRemainingMission(1);
        MissionManager.TODAY_MISSION_COUNT = 1;
        new EC_LevelClear(1).Dispatch();

        MissionData first = MissionManager.GetMissionsList()[0];
        MissionManager.CompleteMission(first);
        Assert.Equal(0, MissionManager.TODAY_MISSION_COUNT);
        Assert.Equal(1, UserData.CompletedMission.Value);
        Assert.Equal(3, MissionManager.GetMissionsList().Count);

        // The filter passes over the mission claimed first, whether it is still listed as claimed
        // or was replaced by one without progress.
        MissionData second = MissionManager.GetMissionsList().First(m => m.isCompleted && !m.Claimed);
        MissionManager.CompleteMission(second);

        Assert.Contains(second, MissionManager.GetMissionsList());
        Assert.True(second.Claimed);
        Assert.Equal(1, UserData.CompletedMission.Value);
        Assert.Equal(0, (int)SavedMissions()["remaining"]!);
        Assert.True((bool)SavedMissions()["list"]![second.Id]!["claimed"]!);
    }

    /// <summary>
    /// Claims go through the manager and through the mission itself, before the goal is met and
    /// after. Three calls follow the step to 2 of 2, yet the gold is 3, not 6 or 9.
    /// </summary>
    [Fact]
    public void Claims_of_unfinished_or_already_claimed_missions_pay_nothing()
    {
        LoadPool(Mission<EnemyHeadShotMission>("heads", 2, gold: 3), Mission<LevelClearMission>("x", 9), Mission<LevelClearMission>("y", 9));
        StartLobby();
        MissionData heads = MissionManager.GetMissionsList().Single(m => m.Id == "heads");

        MissionManager.CompleteMission(heads);
        heads.CompleteMission();
        Assert.Equal(0, UserData.Gold.Value);

        heads.GainProgress(2);
        heads.CompleteMission();
        heads.CompleteMission();
        MissionManager.CompleteMission(heads);
        Assert.Equal(3, UserData.Gold.Value);
    }

    /// <summary>
    /// The badge depends on equality, not on reaching the goal: 9 + 1 = 10 lights it, 9 + 2 = 11
    /// jumps over it, and 10 + 1 = 11 is already past.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 1)]
    [InlineData(9, 2, 0)]
    [InlineData(10, 1, 0)]
    public void The_badge_lights_only_when_progress_equals_the_requirement(int progress, int gain, int badge)
    {
        InstallSave();
        UserData.LoadPlayerMission();
        var mission = Mission<EnemyDestroyMission>("kills", 10);
        mission.SetProgress(progress);
        int[]? reported = null;
        // Attached after SetProgress, so the captured pair comes from GainProgress. Progress is
        // not capped: 9 + 2 is reported and stored as 11 of 10.
        mission.onGainProgress += (c, r) => reported = new[] { c, r };

        mission.GainProgress(gain);

        Assert.Equal(badge, RedDotNotification.System.GetRedDotCount("Root/Mission"));
        Assert.Equal(new[] { progress + gain, 10 }, reported);
        Assert.Equal(progress + gain, UserData.Missions!.GetMissionProgress("kills"));
    }

    /// <summary>
    /// Restoring and renewing are separate steps: Init keeps the saved set although its reset time
    /// passed 23 hours earlier, and the renewal waits for GetMissionsList.
    /// </summary>
    [Fact]
    public void A_saved_set_is_restored_with_its_reset_time_and_renewed_when_the_list_is_next_asked_for()
    {
        LoadPool(Mission<LevelClearMission>("a", 5), Mission<LevelClearMission>("b", 5), Mission<LevelClearMission>("c", 5), Mission<LevelClearMission>("d", 5));
        // The pool has no mission with the id "gone", so that entry cannot be rebuilt and drops
        // out of both the list and the save.
        InstallSave("""
            {"missions": {"list": {"a": {"progress": 3, "claimed": false}, "gone": {"progress": 1, "claimed": true},
                                   "b": {"progress": 5, "claimed": true}},
                          "remaining": 1, "reset_time": "03/09/2026 03:00:00"}}
            """);
        UserData.Init();
        InitEvents();

        MissionManager.Init();

        // Reads missionsList directly, because GetMissionsList would notice the expired reset time
        // and replace the set before it could be checked.
        Assert.Equal(new[] { "a", "b" }, MissionManager.missionsList.Select(m => m.Id));
        Assert.Equal(3, MissionManager.missionsList[0].CurrentProgress);
        Assert.True(MissionManager.missionsList[1].Claimed);
        Assert.Equal(1, MissionManager.TODAY_MISSION_COUNT);
        Assert.Equal("03/09/2026 03:00:00", (string)SavedMissions()["reset_time"]!);
        Assert.False(SavedMissions()["list"]!.AsObject().ContainsKey("gone"));

        List<MissionData> fresh = MissionManager.GetMissionsList();
        Assert.Equal(3, fresh.Count);
        Assert.All(fresh, m => Assert.Equal(0, m.CurrentProgress));
        Assert.Equal("03/10/2026 03:00:00", (string)SavedMissions()["reset_time"]!);
    }

    /// <summary>
    /// Without a reset time the record holds DateTime.MinValue, which lies before the current time
    /// and so makes the set due for renewal. The keys are compared in order, so reordering them in
    /// Serialized breaks this test.
    /// </summary>
    [Fact]
    public void A_record_without_remaining_or_reset_time_takes_the_defaults()
    {
        LoadPool(Mission<LevelClearMission>("a", 5));
        var record = new PlayerMissions();

        record.DeSerialized(new JsonObject { ["list"] = new JsonObject() });

        Assert.Equal(2, record.remainingMission);
        Assert.Equal(DateTime.MinValue, record.ResetTimeUtc);
        Assert.Equal(new[] { "list", "remaining", "reset_time" }, record.Serialized().Select(m => m.Key));
    }

    /// <summary>
    /// Culture-dependent formatting would differ here: German separates dates with dots, and the
    /// Saudi and Thai defaults use other calendars, where 2026 is 2569 in the Thai one.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    public void Reset_times_are_written_the_same_under_any_culture_and_read_back(string culture)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var reset = new DateTime(2026, 3, 10, 3, 0, 0, DateTimeKind.Utc);

            string text = SavedTime.Write(reset);

            Assert.Equal("03/10/2026 03:00:00", text);
            Assert.True(SavedTime.TryRead(text, out DateTime read));
            Assert.Equal(reset, read);
            Assert.Equal(DateTimeKind.Utc, read.Kind);
        }
        finally
        {
            // Restored even when an assertion throws, since code that runs later on the same
            // thread could otherwise format dates in the test culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_time_written_in_the_device_culture_is_still_read_and_an_unreadable_one_counts_as_past()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // 25 cannot be a month, so the month-first format does not fit this text and it takes
            // the German culture to read it.
            Assert.True(SavedTime.TryRead("25.03.2026 03:00:00", out DateTime read));
            Assert.Equal(new DateTime(2026, 3, 25, 3, 0, 0, DateTimeKind.Utc), read);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(DateTime.MinValue, SavedTime.ReadOrPast("tomorrow-ish"));

        LoadPool(Mission<LevelClearMission>("a", 5), Mission<LevelClearMission>("b", 5), Mission<LevelClearMission>("c", 5));
        // The unreadable time counts as long past, so the next request discards the one saved
        // mission, draws three and writes a valid reset time.
        InstallSave("""{"missions": {"list": {"a": {"progress": 2, "claimed": false}}, "remaining": 2, "reset_time": "no date"}}""");
        UserData.Init();
        InitEvents();
        MissionManager.Init();

        Assert.Equal(3, MissionManager.GetMissionsList().Count);
        Assert.Equal("03/10/2026 03:00:00", (string)SavedMissions()["reset_time"]!);
    }

    /// <summary>
    /// At exactly 03:00 the answer is still today's reset, with zero time left; at 03:01 it moves
    /// to the 11th.
    /// </summary>
    [Theory]
    [InlineData(2, 59, 10, 3)]
    [InlineData(3, 1, 11, 3)]
    [InlineData(3, 0, 10, 3)]
    public void The_next_reset_is_today_at_03_00_until_it_has_passed(int hour, int minute, int day, int resetHour)
    {
        Clock.SetUtcNow(new DateTime(2026, 3, 10, hour, minute, 0, DateTimeKind.Utc));

        DateTime reset = MissionManager.GetUTCResetTime();

        Assert.Equal(new DateTime(2026, 3, day, resetHour, 0, 0, DateTimeKind.Utc), reset);
        Assert.Equal(reset - Clock.UtcNow, MissionManager.GetTimeLeftTillReset());
    }

    [Fact]
    public void The_reroll_draws_a_new_set_and_keeps_the_allowance_and_the_reset_time()
    {
        LoadPool(Mission<LevelClearMission>("a", 5), Mission<LevelClearMission>("b", 5), Mission<LevelClearMission>("c", 5), Mission<LevelClearMission>("d", 5));
        StartLobby();
        // Copied so that the old missions stay at hand even if the manager changes its own list.
        List<MissionData> before = MissionManager.GetMissionsList().ToList();
        string reset = (string)SavedMissions()["reset_time"]!;

        MissionManager.RefreshMission();

        Assert.Equal(3, MissionManager.missionsList.Count);
        // Compares objects, not ids: two draws of three from a pool of four share at least two
        // ids.
        Assert.DoesNotContain(MissionManager.missionsList, m => before.Contains(m));
        Assert.Equal(2, MissionManager.TODAY_MISSION_COUNT);
        Assert.Equal(reset, (string)SavedMissions()["reset_time"]!);
        new EC_LevelClear(1).Dispatch();
        Assert.All(before, m => Assert.Equal(0, m.CurrentProgress));
    }

    /// <summary>
    /// Clearing keeps the record object, so references to it stay valid, while the missions in the
    /// list are replaced by new ones.
    /// </summary>
    [Fact]
    public void Clearing_the_data_starts_the_missions_over()
    {
        LoadPool(Mission<LevelClearMission>("a", 5), Mission<LevelClearMission>("b", 5), Mission<LevelClearMission>("c", 5));
        StartLobby();
        List<MissionData> before = MissionManager.GetMissionsList().ToList();
        new EC_LevelClear(1).Dispatch();
        PlayerMissions record = UserData.Missions!;

        SaveLoadManager.ClearData();

        Assert.Same(record, UserData.Missions);
        Assert.Equal(3, MissionManager.missionsList.Count);
        Assert.All(MissionManager.missionsList, m => Assert.Equal(0, m.CurrentProgress));
        // The old missions keep the 1 they gained before the clearing, so they no longer listen.
        // The new ones gain 1 although the event's argument is 2.
        new EC_LevelClear(2).Dispatch();
        Assert.All(before, m => Assert.Equal(1, m.CurrentProgress));
        Assert.All(MissionManager.missionsList, m => Assert.Equal(1, m.CurrentProgress));
    }

    /// <summary>
    /// Loading a scene that holds a second manager must leave the existing list in place, or
    /// returning to the lobby would replace the player's set.
    /// </summary>
    [Fact]
    public void The_manager_sets_up_once_per_process()
    {
        LoadPool(Mission<LevelClearMission>("a", 5), Mission<LevelClearMission>("b", 5), Mission<LevelClearMission>("c", 5));
        StartLobby();
        List<MissionData> first = MissionManager.missionsList;

        Scenes.Register("Lobby", () => new SceneObject("Missions").AddComponent<MissionManager>());
        Scenes.Load("Lobby");
        Runtime.Frame(1f / 60f);

        Assert.Same(first, MissionManager.missionsList);
    }

    /// <summary>
    /// No pool is registered here, so the draw gives an empty list and the lookup null, neither of
    /// them throwing.
    /// </summary>
    [Fact]
    public void Without_a_pool_no_missions_are_drawn_and_the_error_is_logged()
    {
        Assert.Empty(MissionPool.GetRandomMissions(3));
        Assert.Null(MissionPool.GetMission("a"));
        Assert.True(Logs.ContainsExactly(LogType.Error, "The mission pool is not loaded, no missions can be drawn"));
    }

    /// <summary>
    /// Load the pool before calling this. The save must exist before UserData reads it, and user
    /// data and events must be ready before the manager's start-up, which the single frame lets
    /// run.
    /// </summary>
    private void StartLobby()
    {
        InstallSave();
        UserData.Init();
        InitEvents();
        new SceneObject("Missions").AddComponent<MissionManager>();
        Runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// Comes from the save file, not from UserData, so an assertion on it also proves that the
    /// change was written.
    /// </summary>
    private JsonObject SavedMissions() => ReadSaveFile()["missions"]!.AsObject();

    private static MissionPool LoadPool(params MissionData[] missions)
    {
        var pool = new MissionPool { Name = "MissionPool" };
        pool.Pool.AddRange(missions);
        DataAssets.Register(pool);
        return pool;
    }

    /// <summary>
    /// Both rewards are created even when no amount is given; they are then worth 0.
    /// </summary>
    private static T Mission<T>(string id, int requirement, int gold = 0, int money = 0)
        where T : MissionData, new() => new()
        {
            Name = id,
            Id = id,
            requirement = requirement,
            gold = new Reward(RewardType.GOLD, gold),
            money = new Reward(RewardType.MONEY, money),
        };
}
