using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;

namespace DunVortle;

/// <summary>
/// The player's progress for the whole process: six saved integers, five inventories and the daily missions.
/// The record objects are made once and kept: reloading (after the saved data was cleared) loads the new values into
/// them and announces the changes, so panels, price tags and slots stay subscribed to live records.
/// </summary>
public static class UserData
{
    public const string CharacterBadge = "Root/Inventory/Character";
    public const string GunBadge = "Root/Inventory/Gun";
    public const string GarageBadge = "Root/Inventory/Garage";

    private static IntValue? money;
    private static IntValue? gold;
    private static IntValue? map;
    private static IntValue? level;
    private static IntValue? completedMission;
    private static IntValue? boxPercentage;
    private static PlayerInventory? head;
    private static PlayerInventory? body;
    private static PlayerInventory? gun;
    private static PlayerInventory? miniMe;
    private static PlayerInventory? vehicle;

    // A fresh world stands for a fresh process.
    static UserData() => Runtime.AfterReset += Forget;

    public static IntValue Money { get => money ??= new IntValue("money"); set => money = value; }

    public static IntValue Gold { get => gold ??= new IntValue("gold"); set => gold = value; }

    public static IntValue Map { get => map ??= new IntValue("map"); set => map = value; }

    public static IntValue Level { get => level ??= new IntValue("level"); set => level = value; }

    public static IntValue CompletedMission { get => completedMission ??= new IntValue("completed_mission"); set => completedMission = value; }

    public static IntValue BoxPercentage { get => boxPercentage ??= new IntValue("box_percentage"); set => boxPercentage = value; }

    public static PlayerInventory Head { get => head ??= NewInventory("head"); set => head = value; }

    public static PlayerInventory Body { get => body ??= NewInventory("body"); set => body = value; }

    public static PlayerInventory Gun { get => gun ??= NewInventory("gun"); set => gun = value; }

    public static PlayerInventory MiniMe { get => miniMe ??= NewInventory("minime"); set => miniMe = value; }

    public static PlayerInventory Vehicle { get => vehicle ??= NewInventory("vehicle"); set => vehicle = value; }

    /// <summary>Made by the mission manager (<see cref="LoadPlayerMission"/>); none before.</summary>
    public static PlayerMissions? Missions { get; set; }

    /// <summary>Loads every record but the missions from the save store. The argument is not read.</summary>
    public static void Init(JsonNode? userData = null)
    {
        IntValue[] values = { Money, Gold, CompletedMission, BoxPercentage, Level, Map };
        PlayerInventory[] inventories = { Head, Body, Gun, MiniMe, Vehicle };

        GameConstants? constants = GameConstants.Instance;
        Head.SetDefaultItem(constants?.DEFAULT_HEAD ?? Head.DefaultItem);
        Body.SetDefaultItem(constants?.DEFAULT_BODY ?? Body.DefaultItem);
        Gun.SetDefaultItem(constants?.DEFAULT_GUN ?? Gun.DefaultItem);
        MiniMe.SetDefaultItem(constants?.DEFAULT_MINI_ME ?? MiniMe.DefaultItem);
        Vehicle.SetDefaultItem(constants?.DEFAULT_VEHICLE ?? Vehicle.DefaultItem);

        // Everything is loaded before anything is announced, so a listener reading other records sees the new state.
        var previous = new int[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            previous[i] = values[i].ReloadQuietly();
        }

        var snapshots = new PlayerInventory.Snapshot[inventories.Length];
        for (int i = 0; i < inventories.Length; i++)
        {
            snapshots[i] = inventories[i].ReloadQuietly();
        }

        for (int i = 0; i < values.Length; i++)
        {
            values[i].AnnounceReload(previous[i]);
        }

        for (int i = 0; i < inventories.Length; i++)
        {
            inventories[i].AnnounceReload(snapshots[i]);
        }
    }

    /// <summary>Loads the missions record, making it the first time.</summary>
    public static void LoadPlayerMission()
    {
        Missions ??= new PlayerMissions();
        Missions.Reload();
    }

    /// <summary>Writes every record but "completed_mission" in one bulk save.</summary>
    public static void SaveAllData()
    {
        var bulk = new OrderedDictionary<string, JsonObject>(StringComparer.Ordinal);
        Add(bulk, BoxPercentage);
        Add(bulk, Level);
        Add(bulk, Map);
        Add(bulk, Money);
        Add(bulk, Gold);
        Add(bulk, Head);
        Add(bulk, Body);
        Add(bulk, Gun);
        Add(bulk, MiniMe);
        Add(bulk, Vehicle);
        if (Missions != null)
        {
            Add(bulk, Missions);
        }

        SaveLoadManager.SaveBulk(bulk);
    }

    private static void Add(OrderedDictionary<string, JsonObject> bulk, SaveData record) => bulk[record.Key] = record.Serialized();

    private static PlayerInventory NewInventory(string key)
    {
        GameConstants? c = GameConstants.Instance;
        return key switch
        {
            "head" => new PlayerInventory(key, c?.DEFAULT_HEAD ?? GameConstants.DefaultHead, CharacterBadge),
            "body" => new PlayerInventory(key, c?.DEFAULT_BODY ?? GameConstants.DefaultBody, CharacterBadge),
            "gun" => new PlayerInventory(key, c?.DEFAULT_GUN ?? GameConstants.DefaultGun, GunBadge),
            "minime" => new PlayerInventory(key, c?.DEFAULT_MINI_ME ?? GameConstants.DefaultMiniMe, GarageBadge),
            _ => new PlayerInventory(key, c?.DEFAULT_VEHICLE ?? GameConstants.DefaultVehicle, GarageBadge),
        };
    }

    private static void Forget()
    {
        money = gold = map = level = completedMission = boxPercentage = null;
        head = body = gun = miniMe = vehicle = null;
        Missions = null;
    }
}
