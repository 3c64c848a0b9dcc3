/*
 * Checks level data: boss detection, hit points, seat lists, the JSON record written for
 * designers, and the choice of the level to play. Empty and Vehicle build small templates, and
 * what counts as a boss, a bomber or a seat is read from the vehicle component on them. The tests
 * on the playing level install a save first, because the chosen map and level are read from
 * UserData and written back there.
 */
using DunVortle;
using Platform;

namespace Game.Tests.Definitions;

public class LevelTests : DataWorld
{
    /// <summary>
    /// A template with no vehicle component; VehicleTemplates.SeatCount answers -1 for it.
    /// </summary>
    private static Template Empty(string name) => new(name, () => new SceneObject(name));

    /// <summary>A vehicle template: what it is comes from the vehicle component it carries.</summary>
    private static Template Vehicle<T>(string name, bool boss = false, int seats = 0)
        where T : EnemyCarController, new() => new(name, () =>
        {
            var root = new SceneObject(name);
            T car = root.AddComponent<T>();
            car.isBoss = boss;
            // The number of seats added here is what SeatCount reports and what CheckCarSeat fits
            // a car's seat list to.
            for (int i = 0; i < seats; i++)
            {
                car.seats.Add(new EnemyCarSeat());
            }

            return root;
        });

    [Fact]
    public void A_helicopter_or_a_boss_car_makes_a_boss_level()
    {
        Template car = Vehicle<EnemyCarController>("Car", seats: 2);
        Template boss = Vehicle<Boss1CarController>("Boss", boss: true, seats: 2);
        var level = new LevelData { CarsInLevel = { new CarInfo { Car = car }, new CarInfo { Car = car } } };

        Assert.False(level.IsBossLevel());
        Assert.Equal(2, level.GetNumVehiclesInGame());

        level.HelicoptersInLevel.Add(new HelicopterInfo { Helicopter = Empty("Heli"), HP = 40 });
        Assert.True(level.IsBossLevel());
        Assert.Equal(3, level.GetNumVehiclesInGame());

        // The helicopter is removed so that only the boss car can make this a boss level.
        level.HelicoptersInLevel.Clear();
        level.CarsInLevel.Add(new CarInfo { Car = boss, HP = 60 });
        Assert.True(level.IsBossLevel());

        // Only a boss car keeps its own hit points.
        LoadConstants(c => c.DEFAULT_HP = 12);
        // The 99 on an ordinary car is ignored in favour of DEFAULT_HP, here 12, while the boss
        // car answers with its own 60.
        level.CarsInLevel[0].HP = 99;
        Assert.Equal(new[] { 12, 12, 60 }, level.CarsInLevel.Select(c => c.GetHitPoints()));
    }

    [Fact]
    public void Seat_checks_follow_the_template_seat_count()
    {
        Template car = Vehicle<EnemyCarController>("Car", seats: 3);
        Template gunman = Empty("Gunman");
        // Difficulty numbers the seats 0 to 4, so the test can tell which ones survive the cut to
        // three.
        var five = new CarInfo { Car = car, SeatList = Enumerable.Range(0, 5).Select(i => new SeatInfo { Difficulty = i }).ToList() };
        var one = new CarInfo { Car = car, SeatList = { new SeatInfo { Character = gunman } } };

        five.CheckCarSeat();
        one.CheckCarSeat();

        // Surplus seats are dropped from the end, and a list that is too short is filled up with
        // blank seats behind the existing ones.
        Assert.Equal(new[] { 0, 1, 2 }, five.SeatList.Select(s => s.Difficulty));
        Assert.Equal(3, one.SeatList.Count);
        Assert.Same(gunman, one.SeatList[0].Character);
        Assert.Null(one.SeatList[2].Character);
        Assert.True(five.CheckIfCarEmpty());
        Assert.False(one.CheckIfCarEmpty());
        // A car whose seat list has no entries does not count as empty; only one with seats and no
        // character in them does.
        Assert.False(new CarInfo { Car = car }.CheckIfCarEmpty());
    }

    [Fact]
    public void Reading_what_a_template_is_wakes_none_of_its_components_and_leaves_nothing_behind()
    {
        Template bomber = Vehicle<BombermanController>("Bomber", seats: 1);
        // Taken before the template is read, so that any component left alive by the reading would
        // raise the later count.
        int before = Runtime.LiveComponentCount;

        Assert.True(VehicleTemplates.IsSuicideBomber(bomber));
        Assert.False(VehicleTemplates.IsBoss(bomber));
        Assert.Equal(1, VehicleTemplates.SeatCount(bomber));
        Assert.Equal(-1, VehicleTemplates.SeatCount(Empty("Prop")));
        // An inactive leftover might escape the count of live components, so the search below
        // includes inactive objects.
        Assert.Equal(before, Runtime.LiveComponentCount);
        Assert.Null(Objects.FindFirst<EnemyCarController>(includeInactive: true));
    }

    [Fact]
    public void The_designer_record_names_templates_and_warns_about_gaps()
    {
        Template car = Empty("Sedan");
        // The gaps are treated differently: the blank seat is left out of its car, the car without
        // a template is written as {}, and the helicopter without one is left out of the list.
        // Each of them gives a warning.
        var level = new LevelData
        {
            Name = "Level_3",
            LevelTheme = new ThemeData { Name = "Desert" },
            CarsInLevel =
            {
                new CarInfo { Car = car, HP = 30, SeatList = { new SeatInfo { Character = Empty("Gunman"), Gun = Empty("Pistol"), Difficulty = 2 }, new SeatInfo() } },
                new CarInfo(),
            },
            HelicoptersInLevel = { new HelicopterInfo() },
        };

        // GetData logs the warnings while it builds the record, so it has to run before the log is
        // checked.
        string json = level.GetData().ToJsonString();

        Assert.Equal(
            """{"theme":"Desert","cars":[{"car":"Sedan","hp":30,"seats":[{"character":"Gunman","gun":"Pistol","difficulty":2}]},{}],"helis":[]}""",
            json);
        Assert.True(Logs.ContainsExactly(LogType.Warning, "Level Level_3 does not have seat in car Sedan"));
        Assert.True(Logs.ContainsExactly(LogType.Warning, "Level Level_3 does not have car"));
        Assert.True(Logs.ContainsExactly(LogType.Warning, "Level Level_3 does not have heli"));
        Assert.True(level.CheckIfCarNull());
        Assert.True(level.CheckIfHelicopterNull());
    }

    [Fact]
    public void Road_tiles_are_recognised_by_name()
    {
        // Neither template carries any component, so the answer can only come from the name.
        Assert.True(ThemeData.HasRigidbodyComponent(Empty("Desert_RoadTile_2")));
        Assert.False(ThemeData.HasRigidbodyComponent(Empty("Cactus")));
    }

    /// <summary>
    /// Map 0 has levels 0 and 1, map 1 only level 0. Map 7 and level 2 lie past the end and the
    /// last two rows are negative; each of these falls back to 0, 0 as a pair, even when one of the
    /// two numbers was valid.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1, true)]
    [InlineData(1, 0, 1, 0, true)]
    [InlineData(7, 0, 0, 0, false)]
    [InlineData(0, 2, 0, 0, false)]
    [InlineData(0, -1, 0, 0, false)]
    [InlineData(-1, 0, 0, 0, false)]
    public void The_playing_level_falls_back_to_map_0_level_0_and_writes_it_back(int map, int level, int playedMap, int playedLevel, bool valid)
    {
        InstallSave();
        UserData.Map.Value = map;
        UserData.Level.Value = level;
        var maps = new[]
        {
            new MapData { Id = 0, LevelList = { new LevelData { Name = "0-0" }, new LevelData { Name = "0-1" } } },
            new MapData { Id = 1, LevelList = { new LevelData { Name = "1-0" } } },
        };
        GameData data = new SceneObject("GameData").AddComponent<GameData>();
        data.mapList.AddRange(maps);

        Assert.True(data.TryGetPlayingLevel(out MapData? playedMapData, out LevelData? playedLevelData));

        Assert.Same(maps[playedMap], playedMapData);
        Assert.Equal(playedMap + "-" + playedLevel, playedLevelData!.Name);
        Assert.Equal((playedMap, playedLevel), (UserData.Map.Value, UserData.Level.Value));
        // The fallback has to reach the save file and not just the values in memory. An entry that
        // is absent from the file is read as 0 here.
        if (!valid)
        {
            Assert.Equal(0, (int)(ReadSaveFile()["level"]?["value"] ?? 0));
            Assert.Equal(0, (int)(ReadSaveFile()["map"]?["value"] ?? 0));
        }
    }

    [Fact]
    public void An_empty_campaign_has_no_level_to_play()
    {
        InstallSave();
        GameData data = new SceneObject("GameData").AddComponent<GameData>();

        // With no maps even the fallback finds nothing, so the method returns false with both
        // results null and logs the pair it looked for.
        Assert.False(data.TryGetPlayingLevel(out MapData? map, out LevelData? level));
        Assert.Null(map);
        Assert.Null(level);
        Assert.True(Logs.ContainsExactly(LogType.Error, "The campaign has no map 0, level 0"));
    }
}
