/*
 * Drives the static records on UserData through a real save file and through a recording handler,
 * and compares what comes back. The file-backed tests share one order: load the constants, install
 * a save, then call UserData.Init. A restart is played by Runtime.Reset followed by that same
 * order, so values seen afterwards can only come from the file. The clearing test subscribes its
 * own reload to SaveLoadManager.onClearData and checks that existing record objects are refilled,
 * not replaced.
 */
using System.Text.Json.Nodes;
using DunVortle;
using Platform;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace Game.Tests.Records;

public class UserDataTests : DataWorld
{
    [Fact]
    public void The_default_values_record_loads_changes_and_reloads_from_the_save_file()
    {
        LoadConstants();
        InstallSave(GameTextAssets.DefaultValues);
        UserData.Init();

        Assert.Equal(0, UserData.Money.Value);
        foreach (PlayerInventory inventory in Inventories())
        {
            // An equipped item must also be unlocked in the default save; the inventory key is
            // passed as the message so a failure names the slot.
            Assert.True(inventory.IsItemUnlocked(inventory.GetEquipedItem()), inventory.Key);
        }

        // The six numbers differ, so two records swapped in the file would fail the tuple
        // comparison below. GainValue adds, so the expected 250, 3, 40 and 2 also require a start
        // at 0.
        UserData.Money.GainValue(250);
        UserData.Gold.SetValue(12);
        UserData.Level.GainValue(3);
        UserData.Map.SetValue(1);
        UserData.BoxPercentage.GainValue(40);
        UserData.CompletedMission.GainValue(2);
        UserData.Gun.UnlockItem("Gun_3");
        UserData.Gun.EquipItem("Gun_3");
        UserData.Head.ShowItem("Head_2");
        UserData.Vehicle.EquipItem("Vehicle_2");

        // A new process: the records are read back from the file.
        Runtime.Reset();
        LoadConstants();
        // Installing the defaults a second time must not overwrite the saved progress: the next
        // check expects 250 money, not the default 0.
        InstallSave(GameTextAssets.DefaultValues);
        UserData.Init();

        Assert.Equal((250, 12, 3, 1, 40, 2), (UserData.Money.Value, UserData.Gold.Value, UserData.Level.Value, UserData.Map.Value, UserData.BoxPercentage.Value, UserData.CompletedMission.Value));
        Assert.Equal("Gun_3", UserData.Gun.GetEquipedItem());
        Assert.True(UserData.Gun.IsItemUnlocked("Gun_3"));
        Assert.True(UserData.Gun.IsItemUnlocked("Gun_1"));
        Assert.Equal(ItemStatus.Show, UserData.Head.Status("Head_2"));
        Assert.Equal("Vehicle_2", UserData.Vehicle.GetEquipedItem());
        Assert.Equal("MiniMe_1", UserData.MiniMe.GetEquipedItem());
    }

    [Fact]
    public void SaveAllData_writes_its_keys_in_one_bulk_save_without_completed_missions()
    {
        var handler = new RecordingSaveHandler();
        SaveLoadManager.SetHandler(handler);
        UserData.LoadPlayerMission();
        // Drops the calls made while loading, so the single "bulk" expected below belongs to
        // SaveAllData alone.
        handler.Calls.Clear();

        UserData.SaveAllData();

        Assert.Equal(new[] { "bulk" }, handler.Calls);
        Assert.Equal(
            new[] { "box_percentage", "level", "map", "money", "gold", "head", "body", "gun", "minime", "vehicle", "missions" },
            handler.Bulks[0]);
    }

    [Fact]
    public void The_abilities_record_reads_and_writes_an_empty_object()
    {
        var handler = new RecordingSaveHandler();
        SaveLoadManager.SetHandler(handler);
        var abilities = new PlayerAbilities();
        abilities.SetAbilityLevel("Grenade", 3);

        abilities.Save();
        abilities.DeSerialized(new JsonObject { ["Grenade"] = 1 });

        // Level 3 was set before saving, yet the stored object is empty, and reading back a 1
        // leaves the 3 in place.
        Assert.Equal("{}", handler.Store["abilities"].ToJsonString());
        Assert.Equal(3, abilities.GetAbilityLevel("Grenade"));
        Assert.Equal(0, abilities.GetAbilityLevel("Nothing"));
    }

    [Fact]
    public void Clearing_the_data_reloads_the_same_records_and_announces_what_changed()
    {
        LoadConstants();
        InstallSave("""
            {"money": {"value": 100}, "gun": {"items": {"Gun_1": 2}, "using": "Gun_1"}}
            """);
        UserData.Init();
        SaveLoadManager.onClearData += ReloadRecords;
        IntValue money = UserData.Money;
        PlayerInventory guns = UserData.Gun;
        try
        {
            money.GainValue(400);
            UserData.Gold.GainValue(7);
            guns.UnlockItem("Gun_5");
            guns.EquipItem("Gun_5");

            var moneyHeard = new List<(int, int)>();
            var equipped = new List<string>();
            int reloads = 0;
            // The listeners are attached after the gains, so they hear only the reload: 100 + 400
            // = 500 falls back to the installed 100, giving the one pair (500, 100).
            money.onValueUpdate += (p, n) => moneyHeard.Add((p, n));
            guns.onItemEquip += equipped.Add;
            guns.onReload += () => reloads++;

            SaveLoadManager.ClearData();

            Assert.Same(money, UserData.Money);
            Assert.Same(guns, UserData.Gun);
            Assert.Equal(new[] { (500, 100) }, moneyHeard);
            Assert.Equal(0, UserData.Gold.Value);
            Assert.Equal(new[] { "Gun_1" }, equipped);
            Assert.Equal(1, reloads);
            Assert.Equal(ItemStatus.Hidden, guns.Status("Gun_5"));
            Assert.Equal(0, RedDotNotification.System.GetRedDotCount("Root/Inventory/Gun"));

            // Still the live record: a later change reaches the listener and the file.
            money.GainValue(1);
            Assert.Equal((100, 101), moneyHeard[^1]);
            Assert.Equal(101, (int)ReadSaveFile()["money"]!["value"]!);
        }
        finally
        {
            // The event is static, so the handler is removed even when an assertion throws.
            SaveLoadManager.onClearData -= ReloadRecords;
        }
    }

    private static void ReloadRecords() => UserData.Init();

    private static PlayerInventory[] Inventories() => new[] { UserData.Head, UserData.Body, UserData.Gun, UserData.MiniMe, UserData.Vehicle };
}
