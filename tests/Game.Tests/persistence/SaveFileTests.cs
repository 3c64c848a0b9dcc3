/*
 * Pins the exact form of the save file and the handler's ordinary work: starting from a missing,
 * good or corrupt file, saving, clearing, and printing to the console. Building a handler reads
 * the file, or writes the defaults if there is none, and installs the handler behind
 * SaveLoadManager, so a restart is simply another construction on the same folder. Saves change
 * memory first and reach the disk later; the path property flushes the live handler, so reads and
 * overwrites made through it meet a settled file. The fixtures hold one store twice, as JSON and
 * in its encoded form.
 */
using System.Text;
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;

namespace Game.Tests.Persistence;

public sealed class SaveFileTests : GameTest
{
    private const string Corrupt = "Corrupt save file, using default save now";

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "persistence", "Fixtures", name);

    private static JsonObject FixtureStore() => JsonNode.Parse(File.ReadAllText(Fixture("save.json")))!.AsObject();

    /// <summary>
    /// Key order counts: tests that compare the text or the key list expect money first, then gold.
    /// </summary>
    private static JsonObject Defaults() => new()
    {
        ["money"] = new JsonObject { ["value"] = 0 },
        ["gold"] = new JsonObject { ["value"] = 5 },
    };

    // Saves reach the file at the end of a frame; reading it here means what was saved so far is on disk first.
    private string SavePath
    {
        get
        {
            // Before the first handler exists Live is null and this only gives the path, so a test
            // can plant a file for the handler to find.
            FileSaveLoadHandler.Live?.Flush();
            return FileIn("dun_vortle.sav");
        }
    }

    /// <summary>
    /// Reads the base64 form only; the plain-text test has to look at the file text itself.
    /// </summary>
    private JsonObject ReadSaveFile() =>
        JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(SavePath))))!.AsObject();

    [Fact]
    public void A_first_start_writes_the_defaults_in_the_exact_file_format()
    {
        var handler = new FileSaveLoadHandler(FixtureStore());

        // Comparing bytes covers key order, indentation, line ends and escaping at once.
        Assert.Equal(File.ReadAllBytes(Fixture("save.sav")), File.ReadAllBytes(SavePath));
        Assert.Equal(1250, (int)handler.Load("money")!["value"]!);
        // Accented letters, curly quotes, an emoji outside the 16-bit range and HTML characters,
        // all of which a JSON writer may escape, must come back unchanged.
        Assert.Equal("Vũ Trụ “Đỏ” 😀 <b>&amp;</b>", (string)handler.Load("notes")!["name"]!);
    }

    [Fact]
    public void A_save_file_read_at_start_and_written_again_is_the_same_byte_for_byte()
    {
        File.Copy(Fixture("save.sav"), SavePath);
        var handler = new FileSaveLoadHandler(Defaults());

        JsonObject head = handler.Load("head")!;
        Assert.Equal("head_ninja", (string)head["using"]!);
        // Defaults() has gold but the file does not: defaults replace a missing or corrupt store
        // and are not merged into one that was read.
        Assert.Null(handler.Load("gold"));

        // Saving the same object back causes a rewrite without changing any data, so a difference
        // in bytes would come from the reading or the writing.
        handler.Save("head", head);
        Assert.Equal(File.ReadAllBytes(Fixture("save.sav")), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void The_file_is_base64_of_two_space_indented_utf8_without_a_byte_order_mark()
    {
        var handler = new FileSaveLoadHandler(Defaults());
        handler.Save("name", new JsonObject { ["text"] = "é" });

        string content = File.ReadAllText(SavePath);
        // The line breaks are in the JSON under the base64; the encoded text is a single line.
        Assert.DoesNotContain('\n', content);
        byte[] bytes = Convert.FromBase64String(content);
        // 0xEF is the first byte of the UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.StartsWith("{\n  \"money\": {\n    \"value\": 0\n  },", Encoding.UTF8.GetString(bytes));
        Assert.EndsWith("\"name\": {\n    \"text\": \"é\"\n  }\n}", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void A_save_rewrites_the_whole_store_and_the_installed_handler_serves_the_facade()
    {
        var handler = new FileSaveLoadHandler(Defaults());
        // The constructor does the installing; no separate SetHandler call is needed.
        Assert.Same(handler, SaveLoadManager.CurrentHandler);

        SaveLoadManager.Save("money", new JsonObject { ["value"] = 42 });

        JsonObject onDisk = ReadSaveFile();
        Assert.Equal(42, (int)onDisk["money"]!["value"]!);
        Assert.Equal(5, (int)onDisk["gold"]!["value"]!);
    }

    [Fact]
    public void Load_returns_the_held_object_and_saving_a_node_that_has_a_parent_stores_a_copy()
    {
        var handler = new FileSaveLoadHandler(Defaults());
        JsonObject gold = handler.Load("gold")!;
        Assert.Same(gold, handler.Load("gold"));

        // The object is already held under this key, so it stays the same instance. Under a second
        // key it can't, since a JsonNode has one parent at most, and a copy is stored.
        handler.Save("gold", gold);
        handler.Save("gold_copy", gold);
        var other = new JsonObject { ["nested"] = new JsonObject { ["value"] = 9 } };
        // This node belongs to "other", so it too must be copied to enter the store.
        handler.Save("nested", other["nested"]!.AsObject());

        Assert.Same(gold, handler.Load("gold"));
        Assert.NotSame(gold, handler.Load("gold_copy"));
        Assert.Equal(5, (int)ReadSaveFile()["gold_copy"]!["value"]!);
        Assert.Equal(9, (int)handler.Load("nested")!["value"]!);
    }

    [Fact]
    public void Save_bulk_puts_every_pair_and_writes_once()
    {
        var handler = new FileSaveLoadHandler(Defaults());
        handler.SaveBulk(new Dictionary<string, JsonObject>
        {
            ["money"] = new() { ["value"] = 1 },
            ["level"] = new() { ["value"] = 2 },
        });

        JsonObject onDisk = ReadSaveFile();
        // money keeps its first place although its value was replaced; the new key is appended.
        Assert.Equal(new[] { "money", "gold", "level" }, onDisk.Select(p => p.Key));
        Assert.Equal(2, (int)onDisk["level"]!["value"]!);
    }

    /// <summary>
    /// Each entry fails at a different point: not base64, not UTF-8 (0xC3 needs a continuation byte
    /// and 0x28 is not one), an array at the top, a missing closing brace, a key given twice, and
    /// no content. The repeated key sits one level down, and JsonNode.Parse can let such a key
    /// through until the object is used, so reading has to look deeper than the top level.
    /// </summary>
    public static TheoryData<string> CorruptContents() => new()
    {
        "%%% this is not base64 %%%",
        Convert.ToBase64String(new byte[] { 0x7B, 0xC3, 0x28, 0x7D }),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("[1, 2, 3]")),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"money\": {\"value\": 1}")),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"a\": {\"b\": 1, \"b\": 2}}")),
        "",
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_corrupt_file_is_kept_aside_and_replaced_by_the_defaults_with_one_warning(string content)
    {
        File.WriteAllText(SavePath, content);
        using var log = LogCapture.Install();

        var handler = new FileSaveLoadHandler(Defaults());

        Assert.Equal(1, log.Count(LogType.Warning));
        Assert.True(log.ContainsExactly(LogType.Warning, Corrupt));
        Assert.Equal(content, File.ReadAllText(SavePath + ".corrupt"));
        Assert.Equal(0, (int)ReadSaveFile()["money"]!["value"]!);
        Assert.Equal(0, (int)handler.Load("money")!["value"]!);
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_write_does_not_touch_the_save()
    {
        new FileSaveLoadHandler(Defaults()).Save("money", new JsonObject { ["value"] = 77 });
        // SavePath flushes first, so 77 is in the real file before the half-written text is placed
        // beside it.
        File.WriteAllText(SavePath + ".tmp", "ewogICJtb25l");
        SaveLoadManager.SetHandler(null);
        using var log = LogCapture.Install();

        var restarted = new FileSaveLoadHandler(Defaults());

        Assert.Equal(77, (int)restarted.Load("money")!["value"]!);
        Assert.Equal(0, log.Count(LogType.Warning));
        Assert.False(File.Exists(SavePath + ".corrupt"));
    }

    [Fact]
    public void A_failed_write_logs_an_error_keeps_the_store_in_memory_and_leaves_the_old_file_whole()
    {
        var handler = new FileSaveLoadHandler(Defaults());
        byte[] before = File.ReadAllBytes(SavePath);

        // The data folder turns into a file: nothing can be written under it.
        string moved = Folder + "-moved";
        Directory.Move(Folder, moved);
        File.WriteAllText(Folder, "in the way");
        using var log = LogCapture.Install();

        // The save changes memory, then both the end of the frame and the flush come with the
        // folder blocked. One error is expected for the two.
        handler.Save("money", new JsonObject { ["value"] = 99 });
        Runtime.Frame(1f / 60f);
        handler.Flush();

        Assert.Equal(1, log.Count(LogType.Error));
        Assert.True(log.Contains(LogType.Error, "Could not write the save file"));
        Assert.Equal(99, (int)handler.Load("money")!["value"]!);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(moved, "dun_vortle.sav")));

        File.Delete(Folder);
        Directory.Move(moved, Folder);
        // Saving gold alone is enough to bring money's 99 to disk, because the whole store is
        // written from memory once the folder is back.
        handler.Save("gold", new JsonObject { ["value"] = 6 });
        Assert.Equal(99, (int)ReadSaveFile()["money"]!["value"]!);
        Assert.Equal(1, log.Count(LogType.Error));
    }

    [Fact]
    public void Clear_restores_the_latest_defaults_on_disk_and_in_memory_even_without_a_file_and_raises_the_event_once()
    {
        // Leaves 1000 on disk. The second handler reads that instead of its own defaults, so the 0
        // after the clear can only come from the defaults of the handler built last.
        new FileSaveLoadHandler(new JsonObject { ["money"] = new JsonObject { ["value"] = 1000 } });
        var handler = new FileSaveLoadHandler(Defaults());
        handler.Save("money", new JsonObject { ["value"] = 3 });
        // SavePath flushes the 3 before the file goes, so the clear has to create the file anew.
        File.Delete(SavePath);
        int raised = 0;
        SaveLoadManager.onClearData += () => raised++;

        SaveLoadManager.ClearData();

        Assert.Equal(1, raised);
        Assert.Equal(0, (int)handler.Load("money")!["value"]!);
        Assert.Equal(0, (int)ReadSaveFile()["money"]!["value"]!);
    }

    [Fact]
    public void Load_async_calls_exactly_one_of_its_callbacks()
    {
        var handler = new FileSaveLoadHandler(Defaults());
        var calls = new List<string>();

        handler.LoadAsync("gold", o => calls.Add("ok " + o["value"]), () => calls.Add("fail"));
        handler.LoadAsync("missing", o => calls.Add("ok"), () => calls.Add("fail"));

        // No frame runs in between: the callbacks have been called by the time LoadAsync returns.
        Assert.Equal(new[] { "ok 5", "fail" }, calls);
    }

    [Fact]
    public void The_console_prints_the_save_file_and_only_warns_when_it_is_missing_or_corrupt()
    {
        new FileSaveLoadHandler(Defaults());
        Assert.Contains(("print_save", "Print current save file"), DebugConsole.Commands);
        using var log = LogCapture.Install();

        DebugConsole.Run("print_save");
        Assert.True(log.Contains(LogType.Log, "\"gold\": {\n    \"value\": 5\n  }"));

        // The flush inside SavePath comes before the bad text is written, so no pending save can
        // replace it.
        File.WriteAllText(SavePath, "not base64!");
        // Run gives true even when there is nothing to print; the problem shows only as a warning,
        // one for the corrupt file and one for the missing file.
        Assert.True(DebugConsole.Run("print_save"));
        File.Delete(SavePath);
        Assert.True(DebugConsole.Run("print_save"));

        Assert.Equal(2, log.Count(LogType.Warning));
        Assert.Equal(0, log.Count(LogType.Exception));
    }

    [Fact]
    public void In_the_plain_text_form_the_file_is_the_json_itself_and_bad_json_is_corrupt()
    {
        // Must be set before the handler is built, because the constructor already writes the
        // first file.
        FileSaveLoadHandler.PlainTextForTests = true;
        new FileSaveLoadHandler(Defaults());
        Assert.StartsWith("{\n  \"money\"", File.ReadAllText(SavePath));

        File.WriteAllText(SavePath, "{ not json");
        SaveLoadManager.SetHandler(null);
        using var log = LogCapture.Install();
        new FileSaveLoadHandler(Defaults());

        Assert.True(log.ContainsExactly(LogType.Warning, Corrupt));
    }
}
