/*
 * Checks the lobby's start-up: that it runs before other components, runs once only, and registers
 * debug commands that work on the saved records. Lobby instantiates a template holding a reader
 * and the initializer, which is enough to trigger the start-up with the given default records. The
 * tests then use the debug console or the records directly and compare three views: the values in
 * memory, the save file and the log or tracking entries. Constants are loaded before each lobby is
 * made.
 */
using System.Text.Json.Nodes;
using DunVortle;
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace Game.Tests.Run;

public class LobbyInitializerTests : DataWorld
{
    /// <summary>Reads the records at its own creation, as any ordinary lobby component would.</summary>
    private sealed class OrdinaryReader : Component
    {
        /// <summary>
        /// Starts at -1, a value the defaults never hold, so a reader whose creation hook did not
        /// run cannot look like a success.
        /// </summary>
        public int MoneyAtCreation = -1;
        public bool HandlerInstalled;

        protected override void OnCreate()
        {
            MoneyAtCreation = UserData.Money.Value;
            HandlerInstalled = SaveLoadManager.CurrentHandler is FileSaveLoadHandler;
        }
    }

    /// <summary>
    /// Records not named here, such as the map and the box percentage, are expected to fall back to
    /// 0.
    /// </summary>
    private const string Defaults = """{"money": {"value": 100}, "gold": {"value": 7}, "level": {"value": 0}, "gun": {"items": {"Gun_1": 2}, "using": "Gun_1"}}""";

    /// <summary>The lobby as its scene would build it: a reader made first, the start-up beside it.</summary>
    private static (LobbyInitializer Init, OrdinaryReader Reader) Lobby(string defaults = Defaults)
    {
        SceneObject root = Objects.Instantiate(new Template("Lobby", () =>
        {
            var o = new SceneObject("Lobby");
            // The reader is added first on purpose: if creation simply followed the order of
            // adding, it would run before the start-up and miss the 100.
            o.AddComponent<OrdinaryReader>();
            LobbyInitializer init = o.AddComponent<LobbyInitializer>();
            // Set after AddComponent, yet in time: creation hooks run once the factory has
            // returned the finished object, so the start-up sees both fields.
            init.defaultValue = defaults;
            init.inventory = GameTextAssets.GameDatabase;
            return o;
        }));
        return (root.GetComponent<LobbyInitializer>()!, root.GetComponent<OrdinaryReader>()!);
    }

    [Fact]
    public void The_start_up_runs_at_creation_before_ordinary_components_in_its_order()
    {
        LoadConstants();
        (_, OrdinaryReader reader) = Lobby();

        Assert.True(reader.HandlerInstalled);
        Assert.Equal(100, reader.MoneyAtCreation);
        // The comparison is ordered, so registering the same commands in another sequence fails as
        // well. Only the first five descriptions are checked.
        Assert.Equal(
            new[] { "set_money", "set_gold", "unlock_all", "show_all", "set_level", "print_save" },
            DebugConsole.Commands.Select(c => c.Name));
        Assert.Equal(
            new[] { "Set money value", "Set gold value", "Unlock all inventory", "Show all inventory", "Set Current Level" },
            DebugConsole.Commands.Take(5).Select(c => c.Description));
        Assert.True(File.Exists(SaveFilePath));
        Assert.Equal(8, GameDB.GetGunList().Length);
        Assert.True(Logs.ContainsExactly(LogType.Log, "Initializing gameplay event resolvers"));
        Assert.True(LobbyInitializer.IsInited);
    }

    [Fact]
    public void A_second_lobby_registers_nothing_again_and_keeps_the_save_back_end()
    {
        LoadConstants();
        Lobby();
        ISaveLoadHandler first = SaveLoadManager.CurrentHandler;
        int commands = DebugConsole.Commands.Count;
        // Differs from both sets of defaults, 100 and 1, so whichever way a second start-up
        // reloaded the records, it would show.
        UserData.Money.SetValue(555);

        Lobby("""{"money": {"value": 1}}""");

        Assert.Same(first, SaveLoadManager.CurrentHandler);
        Assert.Equal(commands, DebugConsole.Commands.Count);
        Assert.Equal(555, UserData.Money.Value);
        Assert.Equal(1, Logs.Entries.Count(e => e.Text == "Initializing gameplay event resolvers"));
    }

    [Fact]
    public void Clearing_the_save_data_brings_every_record_back_to_its_default_in_memory_and_on_disk()
    {
        LoadConstants();
        Lobby();
        // These references and the listener are taken before the reset to prove that records are
        // refilled in place; code holding on to a record keeps a live one.
        IntValue money = UserData.Money;
        PlayerInventory gun = UserData.Gun;
        var heard = new List<(int, int)>();
        money.onValueUpdate += (before, after) => heard.Add((before, after));

        DebugConsole.Run("set_money 900");
        DebugConsole.Run("set_gold 40");
        DebugConsole.Run("set_level 3");
        UserData.Map.SetValue(1);
        UserData.BoxPercentage.SetValue(60);
        UserData.CompletedMission.SetValue(4);
        gun.UnlockItem("Gun_5");
        gun.EquipItem("Gun_5");
        UserData.Head.ShowItem("Head_2");

        SaveLoadManager.ClearData();

        Assert.Same(money, UserData.Money);
        Assert.Same(gun, UserData.Gun);
        // Money and gold return to the lobby's 100 and 7, and the rest to 0, including those the
        // defaults do not name.
        Assert.Equal((100, 7, 0, 0, 0, 0), (UserData.Money.Value, UserData.Gold.Value, UserData.Level.Value, UserData.Map.Value, UserData.BoxPercentage.Value, UserData.CompletedMission.Value));
        Assert.Equal("Gun_1", gun.GetEquipedItem());
        Assert.False(gun.IsItemUnlocked("Gun_5"));
        Assert.Equal(ItemStatus.Hidden, UserData.Head.Status("Head_2"));
        // The reset has to announce itself to listeners like any other change, with the old value
        // 900 and the new value 100.
        Assert.Equal((900, 100), heard[^1]);

        // The next save of any record writes the defaults of the others, not what was in memory before.
        UserData.Gold.GainValue(1);
        // Saving through gold alone writes 7 + 1 = 8; a leftover from before the reset would have
        // given 41.
        JsonObject file = ReadSaveFile();
        Assert.Equal(100, (int)file["money"]!["value"]!);
        Assert.Equal(8, (int)file["gold"]!["value"]!);
        Assert.Equal("Gun_1", (string)file["gun"]!["using"]!);
        // The level may be absent from the file or stored as 0; only a leftover such as 3 fails.
        Assert.False(file.ContainsKey("level") && (int)file["level"]!["value"]! != 0);
    }

    [Fact]
    public void Show_all_marks_every_listed_item_lights_the_inventory_badges_and_logs_each_id_every_time()
    {
        LoadConstants();
        // Tracking is installed before the lobby and the command, so that no show_item entry is
        // missed.
        InstallTracking();
        Lobby();
        int ids = GameDB.GetVehicleList().Length + GameDB.GetMiniMeList().Length + GameDB.GetGunList().Length
            + GameDB.GetBodyList().Length + GameDB.GetHeadList().Length;

        DebugConsole.Run("show_all");

        Assert.Equal(ids, Tracked("show_item").Count);
        // Vehicles are handled first, so the first entry carries the first vehicle.
        Assert.Equal("Vehicle_1", Tracked("show_item")[0].Find("item")?.Text);
        Assert.All(GameDB.GetGunList(), id => Assert.NotEqual(ItemStatus.Hidden, UserData.Gun.Status(id)));
        // Showing must not lower an item's status: the gun unlocked by default stays unlocked.
        Assert.Equal(ItemStatus.Unlock, UserData.Gun.Status("Gun_1"));
        foreach (string badge in new[] { UserData.CharacterBadge, UserData.GunBadge, UserData.GarageBadge })
        {
            // Each badge counts 1 however many items were shown beneath it.
            Assert.Equal(1, RedDotNotification.System.GetRedDotCount(badge));
        }

        string before = ReadSaveFile().ToJsonString();
        DebugConsole.Run("show_all");

        // The second run tracks each id again, doubling the entries, but changes no record, so the
        // saved text stays identical.
        Assert.Equal(2 * ids, Tracked("show_item").Count);
        Assert.Equal(before, ReadSaveFile().ToJsonString());
    }

    [Fact]
    public void Unlock_all_unlocks_every_listed_item_of_every_kind()
    {
        LoadConstants();
        Lobby();

        DebugConsole.Run("unlock_all");

        Assert.All(GameDB.GetHeadList(), id => Assert.True(UserData.Head.IsItemUnlocked(id)));
        Assert.All(GameDB.GetVehicleList(), id => Assert.True(UserData.Vehicle.IsItemUnlocked(id)));
        // Read from the file rather than from memory, so this also proves that the unlocks were
        // saved.
        Assert.True(ReadSaveFile()["minime"]!["items"]!.AsObject().Count == GameDB.GetMiniMeList().Length);
    }
}
