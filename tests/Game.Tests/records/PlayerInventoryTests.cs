/*
 * Checks the per-kind inventories held by UserData: showing, unlocking and equipping items, and
 * the form they take in the save. Each test installs a save, and tracking where events matter,
 * before touching an inventory. Callbacks read status, event counts or the file while they run,
 * which exposes the order of the steps inside a call. Saved statuses are integers, with 1 for a
 * shown item and 2 for an unlocked one.
 */
using System.Text.Json.Nodes;
using DunVortle;
using Platform.Services;
using Tavik.Notification;

namespace Game.Tests.Records;

public class PlayerInventoryTests : DataWorld
{
    [Fact]
    public void A_save_without_the_kind_equips_the_default_item_without_unlocking_it()
    {
        LoadConstants();
        // The save has no "gun" entry, so the equipped id has to come from the loaded constants.
        InstallSave("""{"money": {"value": 1}}""");

        UserData.Init();

        Assert.Equal("Gun_1", UserData.Gun.GetEquipedItem());
        Assert.False(UserData.Gun.IsItemUnlocked("Gun_1"));
        Assert.Equal(ItemStatus.Hidden, UserData.Gun.Status("Gun_1"));
    }

    [Fact]
    public void Showing_a_hidden_item_tracks_first_then_lights_the_badge_stores_announces_and_saves()
    {
        InstallTracking();
        InstallSave();
        UserData.Level.Value = 12;
        PlayerInventory guns = UserData.Gun;
        var order = new List<string>();
        // Each entry records what had already happened at that moment. "badge:1" means the event
        // was tracked before the badge lit; "show:Gun_2:Show:none" means the status was set in
        // memory but not yet in the file.
        RedDotNotification.System.AddRedDotCallback("Root/Inventory/Gun", _ => order.Add("badge:" + Tracked("show_item").Count));
        guns.onItemShow += id => order.Add("show:" + id + ":" + guns.Status(id) + ":" + (SavedStatus("Gun_2")?.ToString() ?? "none"));

        guns.ShowItem("Gun_2");

        Assert.Equal(new[] { "badge:1", "show:Gun_2:Show:none" }, order);
        Assert.Equal(1, SavedStatus("Gun_2"));
        AnalyticsEvent e = Assert.Single(Tracked("show_item"));
        Assert.Equal(new[] { ("item", "Gun_2"), ("level", "12") }, e.Parameters.Select(p => (p.Name, p.ValueText)));
    }

    [Fact]
    public void Showing_an_item_already_shown_or_unlocked_only_tracks()
    {
        InstallTracking();
        InstallSave("""{"gun": {"items": {"Gun_2": 2}, "using": "Gun_1"}}""");
        UserData.Init();
        int events = 0;
        UserData.Gun.onItemShow += _ => events++;
        // Text and write time are both kept, because saving identical content would leave the text
        // equal and show only in the time.
        DateTime written = File.GetLastWriteTimeUtc(SaveFilePath);
        string before = File.ReadAllText(SaveFilePath);

        UserData.Gun.ShowItem("Gun_2");

        Assert.Single(Tracked("show_item"));
        Assert.Equal(0, events);
        Assert.Equal(0, RedDotNotification.System.GetRedDotCount("Root/Inventory/Gun"));
        Assert.Equal(before, File.ReadAllText(SaveFilePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(SaveFilePath));
    }

    [Fact]
    public void Unlocking_announces_with_the_old_status_and_repeats_in_full()
    {
        InstallTracking();
        InstallSave();
        PlayerInventory heads = UserData.Head;
        var statuses = new List<ItemStatus>();
        // The handler sees Hidden on the first unlock, so it runs before the new status is stored;
        // on the repeat it sees Unlock, left by the first call.
        heads.onItemUnlock += id => statuses.Add(heads.Status(id));

        heads.UnlockItem("Head_2");
        // Clearing the badge here means the count of 1 at the end can come only from the second
        // unlock.
        RedDotNotification.System.Set("Root/Inventory/Character", 0);
        heads.UnlockItem("Head_2");

        Assert.Equal(new[] { ItemStatus.Hidden, ItemStatus.Unlock }, statuses);
        Assert.Equal(2, Tracked("unlock_item").Count);
        Assert.Equal(1, RedDotNotification.System.GetRedDotCount("Root/Inventory/Character"));
        Assert.True(heads.IsItemUnlocked("Head_2"));
        Assert.Equal(2, SavedStatus("Head_2", "head"));
    }

    [Fact]
    public void The_saved_form_lists_items_before_using_with_statuses_as_integers()
    {
        InstallSave();
        PlayerInventory vehicles = UserData.Vehicle;
        vehicles.ShowItem("Vehicle_3");
        vehicles.UnlockItem("Vehicle_2");
        vehicles.EquipItem("Vehicle_2");

        JsonObject saved = ReadSaveFile()["vehicle"]!.AsObject();

        Assert.Equal(new[] { "items", "using" }, saved.Select(m => m.Key));
        // Items keep the order in which they were added, so Vehicle_3 stands before Vehicle_2.
        Assert.Equal("""{"Vehicle_3":1,"Vehicle_2":2}""", saved["items"]!.ToJsonString());
        Assert.Equal("Vehicle_2", (string)saved["using"]!);
    }

    [Fact]
    public void Equipping_a_locked_item_equips_it()
    {
        InstallSave();
        string? heard = null;
        UserData.Body.onItemEquip += id => heard = id;

        // Equipping does not check or change the status: the id becomes the equipped one while the
        // item stays locked.
        UserData.Body.EquipItem("Body_4");

        Assert.Equal("Body_4", heard);
        Assert.Equal("Body_4", UserData.Body.GetEquipedItem());
        Assert.False(UserData.Body.IsItemUnlocked("Body_4"));
    }

    /// <summary>
    /// Reads the status from the file and not from memory, and gives null when the kind, its items
    /// or the id is absent.
    /// </summary>
    private int? SavedStatus(string id, string key = "gun") =>
        ReadSaveFile()[key]?["items"]?[id] is JsonNode n ? (int)n : null;
}
