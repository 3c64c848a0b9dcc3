/*
 * Covers SaveLoadManager with no file handler installed, when each record is one preference of
 * indented JSON. SaveData records are tested on top of it: they supply a key and two conversions,
 * and save and load themselves through the manager. The clear event is checked here too, including
 * a subscriber that throws.
 */
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;

namespace Game.Tests.Persistence;

public sealed class StoredPrefSaveTests : GameTest
{
    private sealed class Counter : SaveData
    {
        /// <summary>
        /// Starts at 7, not 0, so a load that finds nothing can be seen to leave it alone.
        /// </summary>
        public int value = 7;

        public override string Key => "counter";

        public override void DeSerialized(JsonObject data) => value = (int)data["value"]!;

        public override JsonObject Serialized() => new() { ["value"] = value };
    }

    [Fact]
    public void Without_the_file_back_end_each_key_is_a_preference_of_indented_json()
    {
        SaveLoadManager.Save("money", new JsonObject { ["value"] = 12 });

        Assert.Equal("{\n  \"value\": 12\n}", Prefs.GetString("money"));
        JsonObject loaded = SaveLoadManager.Load("money")!;
        // Each load parses the text again, so changing a loaded object does not change what is
        // stored until it is saved.
        Assert.NotSame(loaded, SaveLoadManager.Load("money"));
        Assert.Equal(12, (int)loaded["value"]!);
    }

    [Fact]
    public void A_preference_that_is_not_a_json_object_is_a_warning_and_no_data()
    {
        // Valid JSON, but an array: a record must be an object. Both ways of loading warn about
        // it, hence two warnings.
        Prefs.SetString("money", "[1, 2]");
        using var log = LogCapture.Install();
        bool failed = false;

        Assert.Null(SaveLoadManager.Load("money"));
        SaveLoadManager.LoadAsync("money", _ => Assert.Fail("no data"), () => failed = true);

        Assert.True(failed);
        Assert.Equal(2, log.Count(LogType.Warning));
        Assert.Equal(0, log.Count(LogType.Exception));
    }

    [Fact]
    public void Clearing_deletes_every_stored_preference_and_raises_the_event()
    {
        // Set directly and not through the manager, yet the clear removes it as well.
        Prefs.SetString("language", "vi");
        SaveLoadManager.Save("money", new JsonObject { ["value"] = 1 });
        int raised = 0;
        SaveLoadManager.onClearData += () => raised++;

        SaveLoadManager.ClearData();

        Assert.False(Prefs.HasKey("language"));
        Assert.False(Prefs.HasKey("money"));
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_record_saves_and_loads_itself_and_keeps_its_values_when_nothing_is_stored()
    {
        var record = new Counter();
        record.Load();
        Assert.Equal(7, record.value);

        record.value = 30;
        record.Save();
        // Starting at 0 rules out the initial 7, so 30 must have come from storage.
        var fresh = new Counter { value = 0 };
        JsonObject? reported = null;
        fresh.LoadAsync(o => reported = o, () => Assert.Fail("stored"));

        Assert.Equal(30, fresh.value);
        Assert.NotNull(reported);
    }

    [Fact]
    public void A_failing_clear_data_subscriber_does_not_keep_the_others_from_hearing_it()
    {
        var heard = new List<int>();
        SaveLoadManager.onClearData += () => heard.Add(1);
        // Placed between two others: the one after it must still be called, and the exception goes
        // to the log, not to the caller of ClearData.
        SaveLoadManager.onClearData += () => throw new InvalidOperationException("boom");
        SaveLoadManager.onClearData += () => heard.Add(3);
        using var log = LogCapture.Install();

        SaveLoadManager.ClearData();

        Assert.Equal(new[] { 1, 3 }, heard);
        Assert.Equal(1, log.Count(LogType.Exception));
    }
}
