using Content.Templates;
using DunVortle;
using Platform;

namespace Content.Data;

/// <summary>
/// The campaign: three maps of ten levels, each map on its own road theme and harder than the one before. Within a
/// map the ordinary levels bring more cars, fuller seats and quicker gunmen; every fifth level is a boss level (the
/// boss truck at the fifth, the helicopter at the tenth); rewards grow with the level.
/// </summary>
public static class LevelsData
{
    public const int LevelsPerMap = 10;

    private static readonly string[] MapNames = { "Map_Downtown", "Map_DustRoad", "Map_Timberline" };

    private static List<MapData>? maps;

    /// <summary>The maps in order; made once and shared by every run.</summary>
    public static List<MapData> Maps => maps ??= Build();

    /// <summary>Whether the level at <paramref name="index"/> (from 0) of a map is a boss level.</summary>
    public static bool IsBossIndex(int index) => (index + 1) % 5 == 0;

    private static List<MapData> Build()
    {
        ThemeData[] themes = { RoadTiles.City, RoadTiles.Desert, RoadTiles.Forest };
        var list = new List<MapData>();
        for (int m = 0; m < MapNames.Length; m++)
        {
            var map = new MapData { Name = MapNames[m], Id = m };
            for (int l = 0; l < LevelsPerMap; l++)
            {
                map.LevelList.Add(Level(m, l, themes[m]));
            }

            list.Add(map);
        }

        return list;
    }

    private static LevelData Level(int map, int index, ThemeData theme)
    {
        var level = new LevelData { Name = "Level_" + (map + 1) + "_" + (index + 1), LevelTheme = theme };
        int step = (map * LevelsPerMap) + index;
        level.RewardList.Add(new Reward(RewardType.MONEY, 100 + (step * 30)));
        if (IsBossIndex(index))
        {
            level.RewardList.Add(new Reward(RewardType.GOLD, 5 + (step / 2)));
        }

        int ordinary = IsBossIndex(index) ? 1 + map + (index / 5) : 2 + (index / 2) + map;
        Template[] rotation = { Vehicles.Sedan, Vehicles.Pickup, Vehicles.Van };
        for (int i = 0; i < ordinary; i++)
        {
            Template car = rotation[i % rotation.Length];
            level.CarsInLevel.Add(Car(car, map, index, i));
        }

        // The bomber joins from the fourth level on, twice on the later ones.
        int bombers = index >= 3 && !IsBossIndex(index) ? 1 + (index >= 7 ? 1 : 0) : 0;
        for (int i = 0; i < bombers; i++)
        {
            level.CarsInLevel.Add(new CarInfo { Car = Vehicles.BomberBuggy });
        }

        if (index == 4 || (index == 9 && map > 0))
        {
            level.CarsInLevel.Add(Car(Vehicles.BossTruck, map, index, 0, 40 + (map * 20) + (index * 2)));
        }

        if (index == 9)
        {
            level.HelicoptersInLevel.Add(new HelicopterInfo { Helicopter = Vehicles.Helicopter, HP = 30 + (map * 15) });
        }

        foreach (CarInfo car in level.CarsInLevel)
        {
            car.CheckCarSeat();
        }

        level.UpdateBomberman(Characters.Bomberman, Weapons.Bomb);
        return level;
    }

    // The driver always fights; more seats fill as the map and the level go on.
    private static CarInfo Car(Template car, int map, int index, int order, int hp = 25)
    {
        var info = new CarInfo { Car = car, HP = hp };
        int seats = VehicleTemplates.SeatCount(car);
        int filled = Math.Min(seats, 1 + ((index + (map * 3)) / 3));
        int difficulty = Math.Min(5, map + (index / 3) + (order % 2));
        for (int s = 0; s < seats; s++)
        {
            if (s >= filled)
            {
                info.SeatList.Add(new SeatInfo());
                continue;
            }

            info.SeatList.Add(new SeatInfo
            {
                Character = Gunman(map, index, s),
                Gun = Gun(map, index, s),
                Difficulty = difficulty,
            });
        }

        return info;
    }

    private static Template Gunman(int map, int index, int seat) => map switch
    {
        0 => index >= 6 && seat > 0 ? Characters.Soldier : Characters.Thug,
        1 => (index + seat) % 2 == 0 ? Characters.Soldier : Characters.Thug,
        _ => index >= 5 || seat == 0 ? Characters.Elite : Characters.Soldier,
    };

    private static Template Gun(int map, int index, int seat)
    {
        int tier = map + (index / 4);
        return tier switch
        {
            0 => Weapons.EnemyPistol,
            1 => seat == 0 ? Weapons.EnemyPistol : Weapons.EnemySmg,
            2 => seat % 2 == 0 ? Weapons.EnemySmg : Weapons.EnemyRifle,
            _ => seat % 2 == 0 ? Weapons.EnemyRifle : Weapons.EnemySmg,
        };
    }
}
