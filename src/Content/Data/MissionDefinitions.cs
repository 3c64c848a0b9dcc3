/*
 * Builds the pool of missions that GameDataContent registers as a data asset. Create makes one
 * object per mission, whose class sets the kind of deed, and passes it through Mission, which
 * writes the texts, the goal and the two rewards into it. Each kind here comes with its own goals,
 * so entries of one class differ only in their data.
 */
using DunVortle;
using DunVortle.Missions;

namespace Content.Data;

/// <summary>The pool of daily missions.</summary>
public static class MissionDefinitions
{
    public static MissionPool Create()
    {
        var pool = new MissionPool { Name = "MissionPool" };
        // The three numbers are the goal, the gold and the money: here 10 cars pay 5 gold and 100
        // money. The goal is also written out in the description, so change both together.
        pool.Pool.Add(Mission(new EnemyCarDestroyMission(), "destroy_cars_10", "Road Sweeper", "Destroy 10 enemy cars", 10, 5, 100));
        pool.Pool.Add(Mission(new EnemyCarDestroyMission(), "destroy_cars_30", "Wrecking Crew", "Destroy 30 enemy cars", 30, 15, 300));
        pool.Pool.Add(Mission(new EnemyDestroyMission(), "kill_enemies_20", "Outlaw Hunter", "Take down 20 enemies", 20, 5, 150));
        pool.Pool.Add(Mission(new EnemyDestroyMission(), "kill_enemies_50", "Highway Justice", "Take down 50 enemies", 50, 15, 400));
        pool.Pool.Add(Mission(new EnemyHeadShotMission(), "head_shots_5", "Sharp Eye", "Make 5 head shots", 5, 5, 100));
        pool.Pool.Add(Mission(new EnemyHeadShotMission(), "head_shots_15", "Marksman", "Make 15 head shots", 15, 10, 250));
        pool.Pool.Add(Mission(new EnemeyWheelDestroyMission(), "wheels_8", "Flat Tyres", "Shoot off 8 wheels", 8, 5, 120));
        pool.Pool.Add(Mission(new LevelClearMission(), "clear_levels_2", "On a Roll", "Clear 2 levels", 2, 5, 150));
        pool.Pool.Add(Mission(new LevelClearMission(), "clear_levels_5", "Long Haul", "Clear 5 levels", 5, 20, 500));
        return pool;
    }

    /// <summary>
    /// Fills in the object it is given and returns that same object, so each entry needs a new one.
    /// Gold comes before money, and both are plain ints, so a swapped pair would still compile.
    /// </summary>
    private static MissionData Mission(MissionData mission, string id, string title, string description, int requirement, int gold, int money)
    {
        mission.Name = id;
        mission.Id = id;
        mission.Title = title;
        mission.Description = description;
        mission.requirement = requirement;
        mission.gold = new Reward(RewardType.GOLD, gold);
        mission.money = new Reward(RewardType.MONEY, money);
        return mission;
    }
}
