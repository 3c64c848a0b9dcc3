using System.Text.Json.Nodes;
using Platform;
using Platform.UI;

namespace DunVortle;

/// <summary>What the level data asks about vehicle templates, answered by the vehicle types the templates make.</summary>
public static class VehicleTemplates
{
    public static bool IsBoss(Template? car) => Vehicle(car)?.isBoss ?? false;

    public static bool IsSuicideBomber(Template? car) => Vehicle(car) is BombermanController;

    /// <summary>The template's seat count, or -1 when it makes no vehicle.</summary>
    public static int SeatCount(Template? car)
    {
        EnemyCarController? vehicle = Vehicle(car);
        return vehicle == null ? -1 : vehicle.seats?.Count ?? 0;
    }

    // Read off the template's own unplaced root, as the editor shows a template: no copy wakes for it.
    private static EnemyCarController? Vehicle(Template? car) => car?.GetComponent<EnemyCarController>();
}

/// <summary>One seat of an enemy car: its gunman (none for an empty seat), the gunman's gun and how smart he is.</summary>
public class SeatInfo
{
    public Template? Character;
    public Template? Gun;

    /// <summary>0 to 5; higher is smarter.</summary>
    public int Difficulty;
}

/// <summary>One enemy car of a level.</summary>
public class CarInfo
{
    public Template? Car;

    /// <summary>The hit points of a boss car; other cars take the tuning record's default.</summary>
    public int HP = 25;

    /// <summary>One entry per seat of the car, in the car's seat order.</summary>
    public List<SeatInfo> SeatList = new();

    /// <summary>The hit points the car enters the road with: its own for a boss car, the tuning default for any other.</summary>
    public int GetHitPoints() => VehicleTemplates.IsBoss(Car) ? HP : GameConstants.Instance?.DEFAULT_HP ?? new GameConstants().DEFAULT_HP;

    /// <summary>True when the car has seat entries and none of them holds a gunman.</summary>
    public bool CheckIfCarEmpty()
    {
        if (SeatList.Count == 0)
        {
            return false;
        }

        foreach (SeatInfo seat in SeatList)
        {
            if (seat?.Character != null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes the seat list as long as the template's seat count: extra entries go, missing ones come empty.</summary>
    public void CheckCarSeat()
    {
        int seats = VehicleTemplates.SeatCount(Car);
        if (seats < 0)
        {
            return;
        }

        if (SeatList.Count > seats)
        {
            SeatList.RemoveRange(seats, SeatList.Count - seats);
        }

        while (SeatList.Count < seats)
        {
            SeatList.Add(new SeatInfo());
        }
    }
}

/// <summary>One helicopter of a level.</summary>
public class HelicopterInfo
{
    public Template? Helicopter;
    public int HP;
}

/// <summary>A road theme: the tiles the road generator draws from.</summary>
public class ThemeData : DataAsset
{
    public List<Template> RoadTileProtoforms = new();

    /// <summary>Whether a template is accepted as a road tile: its name contains "RoadTile".</summary>
    public static bool HasRigidbodyComponent(Template? obj) => obj != null && obj.Name.Contains("RoadTile", StringComparison.Ordinal);
}

/// <summary>A level: its road theme, its rewards and the vehicles it sends.</summary>
public class LevelData : DataAsset
{
    public ThemeData? LevelTheme;
    public List<Reward> RewardList = new();
    public List<CarInfo> CarsInLevel = new();
    public List<HelicopterInfo> HelicoptersInLevel = new();

    /// <summary>A level with a helicopter or a boss car.</summary>
    public bool IsBossLevel()
    {
        if (HelicoptersInLevel.Count > 0)
        {
            return true;
        }

        foreach (CarInfo car in CarsInLevel)
        {
            if (car != null && VehicleTemplates.IsBoss(car.Car))
            {
                return true;
            }
        }

        return false;
    }

    public int GetNumVehiclesInGame() => CarsInLevel.Count + HelicoptersInLevel.Count;

    public bool CheckIfCarNull()
    {
        foreach (CarInfo car in CarsInLevel)
        {
            if (car?.Car == null)
            {
                return true;
            }
        }

        return false;
    }

    public bool CheckIfHelicopterNull()
    {
        foreach (HelicopterInfo heli in HelicoptersInLevel)
        {
            if (heli?.Helicopter == null)
            {
                return true;
            }
        }

        return false;
    }

    public bool CheckIfAnyCarEmpty()
    {
        foreach (CarInfo car in CarsInLevel)
        {
            if (car != null && car.CheckIfCarEmpty())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Seats the bomber and his bomb in the first seat of every suicide-bomber car.</summary>
    public void UpdateBomberman(Template? bombermanProtoform, Template? bombProtoform)
    {
        foreach (CarInfo car in CarsInLevel)
        {
            if (car == null || !VehicleTemplates.IsSuicideBomber(car.Car))
            {
                continue;
            }

            if (car.SeatList.Count == 0)
            {
                car.SeatList.Add(new SeatInfo());
            }

            car.SeatList[0] ??= new SeatInfo();
            car.SeatList[0].Character = bombermanProtoform;
            car.SeatList[0].Gun = bombProtoform;
        }
    }

    /// <summary>The level as a JSON object of template names, for the designers.</summary>
    public JsonObject GetData()
    {
        var cars = new JsonArray();
        foreach (CarInfo car in CarsInLevel)
        {
            if (car?.Car == null)
            {
                Log.Warning(string.Format("Level {0} does not have car", Name));
                cars.Add(new JsonObject());
                continue;
            }

            var seats = new JsonArray();
            foreach (SeatInfo seat in car.SeatList)
            {
                if (seat?.Character == null)
                {
                    Log.Warning(string.Format("Level {0} does not have seat in car {1}", Name, car.Car.Name));
                    continue;
                }

                seats.Add(new JsonObject
                {
                    ["character"] = seat.Character.Name,
                    ["gun"] = seat.Gun?.Name ?? "",
                    ["difficulty"] = seat.Difficulty,
                });
            }

            cars.Add(new JsonObject { ["car"] = car.Car.Name, ["hp"] = car.HP, ["seats"] = seats });
        }

        var helis = new JsonArray();
        foreach (HelicopterInfo heli in HelicoptersInLevel)
        {
            if (heli?.Helicopter == null)
            {
                Log.Warning(string.Format("Level {0} does not have heli", Name));
                continue;
            }

            helis.Add(new JsonObject { ["heli"] = heli.Helicopter.Name, ["hp"] = heli.HP });
        }

        return new JsonObject { ["theme"] = LevelTheme?.Name ?? "", ["cars"] = cars, ["helis"] = helis };
    }
}

/// <summary>A map: its picture, its id and its ordered levels.</summary>
public class MapData : DataAsset
{
    public Sprite? mapImage;
    public int Id;
    public List<LevelData> LevelList = new();

    public int GetNumLevel() => LevelList.Count;
}

/// <summary>
/// The campaign held by the scenes that run levels: the maps in order, with the tuning record and the mission pool
/// kept loaded beside them.
/// </summary>
public class GameData : Singleton<GameData>
{
    public GameConstants? gameConstants;
    public MissionPool? missionPool;
    public List<MapData> mapList = new();

    public List<MapData> GetMapList() => mapList;

    /// <summary>
    /// The map and level that the player's <see cref="UserData.Map"/> and <see cref="UserData.Level"/> name. A pair
    /// outside the campaign (the debug console can store any number, negative ones too) is a failed lookup: it plays
    /// map 0, level 0 and writes that pair back, so the level a won run advances is the level that was played.
    /// Answers false, with both results none, only when the campaign has no map 0, level 0 either.
    /// </summary>
    public bool TryGetPlayingLevel(out MapData? map, out LevelData? level)
    {
        int mapIndex = UserData.Map.Value;
        int levelIndex = UserData.Level.Value;
        if (TryGet(mapIndex, levelIndex, out map, out level))
        {
            return true;
        }

        Log.Warning("There is no level " + levelIndex + " on map " + mapIndex + ", playing map 0, level 0");
        if (!TryGet(0, 0, out map, out level))
        {
            Log.Error("The campaign has no map 0, level 0");
            return false;
        }

        if (mapIndex != 0)
        {
            UserData.Map.SetValue(0);
        }

        if (levelIndex != 0)
        {
            UserData.Level.SetValue(0);
        }

        return true;
    }

    private bool TryGet(int mapIndex, int levelIndex, out MapData? map, out LevelData? level)
    {
        map = null;
        level = null;
        if (mapList == null || mapIndex < 0 || mapIndex >= mapList.Count || mapList[mapIndex] == null)
        {
            return false;
        }

        MapData candidate = mapList[mapIndex];
        if (candidate.LevelList == null || levelIndex < 0 || levelIndex >= candidate.LevelList.Count || candidate.LevelList[levelIndex] == null)
        {
            return false;
        }

        map = candidate;
        level = candidate.LevelList[levelIndex];
        return true;
    }
}
