/*
 * Puts FileSaveLoadHandler through locked and corrupt files, NaN and infinite numbers, nesting
 * that is too deep and edits made in place, then checks what survives in memory, on disk and in
 * the log. The usual path is to save good data, provoke the fault, then build a second handler on
 * the same folder, because only a new start shows what the file really holds. Small builders make
 * the records, and a depth counter measures them when they come back. Log counts run across
 * restarts, so an expected count covers both starts.
 */
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;

namespace Game.Tests.Persistence;

/// <summary>What bad files, bad values and a second copy of the game cost the save: never the progress already made.</summary>
public sealed class SaveFileFaultTests : DataWorld
{
    private const string Corrupt = "Corrupt save file, using default save now";

    private static JsonObject Defaults() => new()
    {
        ["money"] = new JsonObject { ["value"] = 0 },
    };

    /// <summary>
    /// The node passed in must not belong to another tree already: a JsonNode can have only one
    /// parent.
    /// </summary>
    private static JsonObject Value(JsonNode? value) => new() { ["value"] = value };

    /// <summary>The game quits and starts again on the same folder.</summary>
    private static FileSaveLoadHandler Restart()
    {
        // Quit puts pending saves on disk before Reset, so the new handler reads the final state.
        // Its defaults hold just money at 0, so any other value loaded afterwards came from the
        // file.
        Runtime.Quit();
        Runtime.Reset();
        return new FileSaveLoadHandler(Defaults());
    }

    private string RawSavePath => FileIn(FileSaveLoadHandler.SaveFileName);

    /// <summary>
    /// Follows the first child alone, which is enough for the single-child chains Nest builds. An
    /// empty container counts one and a plain value none: {"a": {}} gives 2.
    /// </summary>
    private static int Levels(JsonNode? node) => node switch
    {
        JsonObject o => 1 + (o.Count == 0 ? 0 : Levels(o.GetAt(0).Value)),
        JsonArray a => 1 + (a.Count == 0 ? 0 : Levels(a[0])),
        _ => 0,
    };

    // An object whose nesting counts `levels`, itself included; every other level inside it an array, when asked.
    private static JsonObject Nest(int levels, bool arrays = false)
    {
        if (levels <= 1)
        {
            return new JsonObject();
        }

        // The innermost object and the one returned count two levels, so the loop adds levels - 2.
        // Nest(4, true) runs i = 2 (array) and i = 3 (object) and gives {"a": {"a": [{}]}}.
        JsonNode inner = new JsonObject();
        for (int i = 2; i < levels; i++)
        {
            inner = arrays && i % 2 == 0 ? new JsonArray(inner) : new JsonObject { ["a"] = inner };
        }

        return new JsonObject { ["a"] = inner };
    }

    [Fact]
    public void A_save_file_that_cannot_be_read_is_left_alone_while_the_run_goes_on_with_the_defaults()
    {
        InstallSave("""{"money": {"value": 0}}""").Save("money", Value(1250));
        byte[] progress = File.ReadAllBytes(SaveFilePath);
        // Restart is not used here, because the new handler has to be built while the file is
        // locked.
        Runtime.Quit();
        Runtime.Reset();

        // Another opener holds the file exclusively: the game can't read it, whoever it runs as.
        using (new FileStream(RawSavePath, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            var handler = new FileSaveLoadHandler(Defaults());
            Assert.Equal(0, (int)handler.Load("money")!["value"]!);

            // Tries the routes that lead to a write: end of frame, pause, clear and flush. The
            // single error expected below means they don't each report a failure of their own.
            handler.Save("money", Value(3));
            Runtime.Frames(3);
            Runtime.Pause(true);
            handler.ClearData();
            handler.Flush();
        }

        Assert.True(Logs.ContainsExactly(LogType.Warning, Corrupt));
        Assert.Equal(1, Logs.Count(LogType.Error));
        Assert.True(Logs.Contains(LogType.Error, "leaving the file alone"));
        Assert.Equal(progress, File.ReadAllBytes(RawSavePath));
        // The warning is the one for corrupt files, yet no copy is set aside: a file that can't be
        // opened is not proved bad.
        Assert.Empty(Directory.GetFiles(Folder, "*" + FileSaveLoadHandler.CorruptSuffix + "*"));

        // With the lock gone, the next start finds the old progress, not the 3 saved meanwhile.
        Assert.Equal(1250, (int)Restart().Load("money")!["value"]!);
    }

    [Fact]
    public void Each_corrupt_save_file_is_kept_under_a_numbered_name_and_none_replaces_an_earlier_one()
    {
        File.WriteAllText(RawSavePath, "first bad file");
        InstallSave();
        // Restart quits first, and a quit writes whatever is pending. Running a frame now gets the
        // defaults' write out of the way, so it can't overwrite the next bad text before it is
        // read.
        Runtime.Frame(1f / 60f);
        File.WriteAllText(SaveFilePath, "second bad file");
        Restart();
        Runtime.Frame(1f / 60f);
        File.WriteAllText(SaveFilePath, "third bad file");
        Restart();

        // The first copy takes the bare suffix; numbers start at 1 with the second.
        Assert.Equal("first bad file", File.ReadAllText(RawSavePath + ".corrupt"));
        Assert.Equal("second bad file", File.ReadAllText(RawSavePath + ".corrupt.1"));
        Assert.Equal("third bad file", File.ReadAllText(RawSavePath + ".corrupt.2"));
        Assert.Equal(3, Logs.Count(LogType.Warning));
        Assert.Equal(0, (int)ReadSaveFile()["money"]!["value"]!);
    }

    public static TheoryData<string> NonFinite() => new()
    {
        "double NaN", "double +infinity", "double -infinity", "float NaN", "float +infinity", "nested in an array",
    };

    /// <summary>
    /// The last arm takes "nested in an array" and would also take a misspelt name. Its NaN sits in
    /// an object inside an array, so the check has to walk down through both kinds of container.
    /// </summary>
    private static JsonNode? Bad(string kind) => kind switch
    {
        "double NaN" => double.NaN,
        "double +infinity" => double.PositiveInfinity,
        "double -infinity" => double.NegativeInfinity,
        "float NaN" => float.NaN,
        "float +infinity" => float.PositiveInfinity,
        _ => new JsonArray(1, new JsonObject { ["x"] = double.NaN }),
    };

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_number_the_file_cannot_hold_is_refused_with_an_error_and_saving_goes_on(string kind)
    {
        FileSaveLoadHandler handler = InstallSave("""{"money": {"value": 0}}""");
        // With 5 saved first, a refusal that keeps the previous data can be told from a fall back
        // to the installed 0.
        handler.Save("money", Value(5));

        handler.Save("money", Value(Bad(kind)));
        handler.Save("gold", Value(7));
        Runtime.Frame(1f / 60f);

        Assert.Equal(5, (int)handler.Load("money")!["value"]!);
        Assert.True(Logs.ContainsExactly(
            LogType.Error,
            "Could not save \"money\": it holds a number JSON can't hold (NaN or an infinity); the previous data is kept"));
        FileSaveLoadHandler restarted = Restart();
        Assert.Equal(5, (int)restarted.Load("money")!["value"]!);
        Assert.Equal(7, (int)restarted.Load("gold")!["value"]!);
        // Counted again after the restart: the refused value must not turn up a second time when
        // the file is written.
        Assert.Equal(1, Logs.Count(LogType.Error));
    }

    [Fact]
    public void A_bulk_save_refuses_only_its_bad_pairs()
    {
        FileSaveLoadHandler handler = InstallSave("""{"money": {"value": 0}}""");
        // The bad pair stands between two good ones, so stopping at it would lose "map" and
        // undoing the batch would lose "level".
        handler.SaveBulk(new Dictionary<string, JsonObject>
        {
            ["level"] = Value(4),
            ["money"] = Value(double.NaN),
            ["map"] = Value(1),
        });

        FileSaveLoadHandler restarted = Restart();
        Assert.Equal(4, (int)restarted.Load("level")!["value"]!);
        Assert.Equal(1, (int)restarted.Load("map")!["value"]!);
        Assert.Equal(0, (int)restarted.Load("money")!["value"]!);
        Assert.Equal(1, Logs.Count(LogType.Error));
    }

    /// <summary>
    /// The store is itself an object around the records, so a record of 63 levels makes 64 in the
    /// file, the most it holds, and one of 64 makes 65. Arrays count like objects.
    /// </summary>
    [Theory]
    [InlineData(63, false, true)]
    [InlineData(63, true, true)]
    [InlineData(64, false, false)]
    [InlineData(64, true, false)]
    [InlineData(500, false, false)]
    public void A_record_is_stored_exactly_when_the_next_start_can_read_it_back(int levels, bool arrays, bool stored)
    {
        FileSaveLoadHandler handler = InstallSave();
        handler.Save("money", Value(5));
        // A shallow record goes in first, so a refused save has something to leave in place: depth
        // 2 afterwards means the old one was kept.
        handler.Save("deep", Nest(2));

        handler.Save("deep", Nest(levels, arrays));

        Assert.Equal(stored ? levels : 2, Levels(handler.Load("deep")));
        Assert.Equal(stored ? 0 : 1, Logs.Count(LogType.Error));
        Assert.Equal(!stored, Logs.Contains(LogType.Error, "Could not save \"deep\": it nests deeper than the 64 levels a save file holds"));
        FileSaveLoadHandler restarted = Restart();
        Assert.Equal(0, Logs.Count(LogType.Warning));
        Assert.Equal(5, (int)restarted.Load("money")!["value"]!);
        Assert.Equal(stored ? levels : 2, Levels(restarted.Load("deep")));
    }

    [Fact]
    public void A_record_changed_in_place_into_something_the_file_cannot_hold_costs_only_that_record()
    {
        FileSaveLoadHandler handler = InstallSave();
        handler.Save("gold", Value(2));
        handler.Save("money", Value(5));

        // Load hands out the held object, so this edit passes no check made by Save. The infinity
        // is met only when the store is written, which the save of "money" below brings about.
        handler.Load("gold")!["value"] = double.PositiveInfinity;
        handler.Save("money", Value(6));
        Runtime.Frame(1f / 60f);

        FileSaveLoadHandler restarted = Restart();
        Assert.Equal(6, (int)restarted.Load("money")!["value"]!);
        Assert.True(Logs.Contains(LogType.Error, "Could not write \"gold\" to the save file"));
    }

    [Fact]
    public void The_stored_preference_back_end_refuses_the_same_values()
    {
        SaveLoadManager.Save("money", Value(5));
        SaveLoadManager.Save("money", Value(double.NaN));
        // A preference holds the record alone with no store around it, so 65 levels are needed to
        // pass the limit of 64. Nothing was stored under "deep" before, hence the null below.
        SaveLoadManager.Save("deep", Nest(65));

        Assert.Equal(5, (int)SaveLoadManager.Load("money")!["value"]!);
        Assert.Null(SaveLoadManager.Load("deep"));
        Assert.Equal(2, Logs.Count(LogType.Error));
    }
}
