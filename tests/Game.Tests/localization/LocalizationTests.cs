/*
 * Pins the behaviour of the static Localization table: which file it loads, how the header row
 * names the languages, which language it starts in, and what lookups answer when something is
 * missing. A test usually loads CSV text through Use, or writes a file into the data folder first,
 * and then reads texts back by key. Listen records language changes in a list, and LogCapture
 * counts messages. Where these are installed matters, because they see just what happens after
 * them: before Use they cover the load, after it they leave the load out.
 */
using Norva.Base;
using Platform;

namespace Game.Tests.Localizing;

public sealed class LocalizationTests : GameTest
{
    /// <summary>
    /// Receives the language name passed to the change callback, in call order.
    /// </summary>
    private readonly List<string> changes = new();

    /// <summary>
    /// Loads the text as the built-in table. A language file in the data folder takes precedence
    /// over it, so tests that want this text write no such file.
    /// </summary>
    private static void Use(string csv) => Localization.SetLanguageFile(new TextAsset("lang", csv));

    private void Listen() => Localization.AddOnLanguageChange(changes.Add);

    [Fact]
    public void Names_and_keys_are_trimmed_texts_are_kept_as_written()
    {
        // The quote follows its comma directly, so the cell is read as quoted. The header cell "
        // vn " becomes vn and the key " greet " becomes greet, but both texts keep their outer
        // spaces.
        Use("key, vn ,en\n greet ,\" Xin chao \", Hello ");

        Assert.Equal(new[] { "vn", "en" }, Localization.GetLanguageList());
        Assert.Equal(" Xin chao ", Localization.GetContentOfKey("vn", "greet", false));
        Assert.Equal(" Hello ", Localization.GetContentOfKey("en", "greet", false));
    }

    [Fact]
    public void The_first_text_of_a_key_wins_and_cells_it_cannot_store_are_logged_by_the_built_in_reader()
    {
        using var log = LogCapture.Install();

        // Two cells cannot be stored: "second", because k already has an en text, and "3", because
        // the header names two languages and x brings three texts. Each logs its key once.
        Use("key,en,vn\nk,first,dau\nk,second\nx,1,2,3");

        Assert.Equal("first", Localization.GetContentOfKey("k", false));
        Assert.Equal("1", Localization.GetContentOfKey("x", false));
        Assert.True(log.ContainsExactly(LogType.Log, "key :k"));
        Assert.True(log.ContainsExactly(LogType.Log, "key :x"));
        Assert.Equal(2, log.Entries.Count(e => e.Text.StartsWith("key :", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_data_folder_file_replaces_the_built_in_table_and_skips_bad_cells_silently()
    {
        // Written before Use, because the load looks for the file at that moment. It holds the
        // same two kinds of bad cell as the built-in case, yet logs nothing for them.
        File.WriteAllText(FileIn(Localization.LanguageFileName), "key,en\nk,from file\nk,again\nx,1,2");
        using var log = LogCapture.Install();

        Use("key,en\nk,built in");

        Assert.Equal("from file", Localization.GetContentOfKey("k", false));
        Assert.Equal(0, log.Entries.Count(e => e.Text.StartsWith("key :", StringComparison.Ordinal)));
    }

    [Fact]
    public void Rows_after_the_first_blank_line_are_never_read()
    {
        Use("key,en\na,1\n\nb,2");

        Assert.Equal("1", Localization.GetContentOfKey("a", false));
        Assert.Equal("", Localization.GetContentOfKey("b", false));
    }

    [Fact]
    public void A_header_that_names_a_language_twice_stops_the_load_with_no_language_selected()
    {
        Prefs.SetString(Localization.languagePref, "vn");
        Listen();
        using var log = LogCapture.Install();

        // The second en stops the load in the header. The languages before it, en and vn, stay
        // listed, but fr and the row for k are never taken in, and the stored vn is not applied.
        Use("key,en,vn,en,fr\nk,a,b,c,d");

        Assert.Equal(1, log.Count(LogType.Error));
        Assert.Equal(new[] { "en", "vn" }, Localization.GetLanguageList());
        Assert.Equal(0, Localization.GetCurrentLanguageIndex());
        Assert.Empty(changes);
        Assert.Equal("", Localization.GetContentOfKey("vn", "k", false));
    }

    [Fact]
    public void A_fresh_install_starts_in_en_and_stores_it()
    {
        Listen();

        // No language is stored yet, so en is picked by name although it is the third column,
        // index 2. That choice is saved and announced once.
        Use("key,vn,fr,en\nk,a,b,hello");

        Assert.Equal(2, Localization.GetCurrentLanguageIndex());
        Assert.Equal("hello", Localization.GetContentOfKey("k", false));
        Assert.Equal("en", Prefs.GetString(Localization.languagePref, "none"));
        Assert.Equal(new[] { "en" }, changes);
    }

    [Fact]
    public void A_table_without_en_starts_in_its_first_column_and_stores_nothing()
    {
        Listen();

        // With neither a stored language nor an en column, index 0 is used without being saved or
        // announced, so the preference stays absent.
        Use("key,vn,fr\nk,a,b");

        Assert.Equal("vn", Localization.GetCurrentLanguage());
        Assert.False(Prefs.HasKey(Localization.languagePref));
        Assert.Empty(changes);
    }

    [Fact]
    public void Setting_the_current_language_answers_true_and_does_nothing_else()
    {
        Use("key,en,vn\nk,a,b");
        // Loading has already stored en, so the preference is cleared and the listener added
        // afterwards. Whatever shows up below then comes from SetLanguage alone.
        Prefs.DeleteAll();
        Listen();

        Assert.True(Localization.SetLanguage(0));
        Assert.True(Localization.SetLanguage("en"));
        Assert.Empty(changes);
        Assert.False(Prefs.HasKey(Localization.languagePref));

        // Two languages make 0 and 1 the valid indexes. A refused index or name answers false and
        // leaves the current language alone.
        Assert.False(Localization.SetLanguage(2));
        Assert.False(Localization.SetLanguage(-1));
        Assert.False(Localization.SetLanguage("fr"));
        Assert.Equal(0, Localization.GetCurrentLanguageIndex());

        Assert.True(Localization.SetLanguage("vn"));
        Assert.Equal(new[] { "vn" }, changes);
        Assert.Equal("vn", Prefs.GetString(Localization.languagePref));
        Assert.Equal("b", Localization.GetContentOfKey("k", false));
    }

    [Fact]
    public void A_reload_keeps_the_current_language_when_the_stored_one_is_missing()
    {
        Use("key,en,vn,fr\nk,a,b,c");
        Localization.SetLanguage("fr");
        // Stores a language the table does not have, while fr stays current. The reload cannot use
        // de, so it keeps fr; the capital C shows that the text comes from the new table.
        Localization.SaveLanguage("de");

        Use("key,en,vn,fr\nk,A,B,C");

        Assert.Equal("C", Localization.GetContentOfKey("k", false));
    }

    [Theory]
    [InlineData(@"line\nbreak", true, "line\nbreak")]
    [InlineData(@"line\nbreak", false, @"line\nbreak")]
    [InlineData(@"tab\there \\ \u0041", true, "tab\there \\ A")]
    [InlineData(@"bad \q escape", true, "")]
    [InlineData(@"bad \q escape", false, @"bad \q escape")]
    public void Lookups_resolve_escapes_only_when_asked_and_a_bad_escape_answers_empty(string stored, bool format, string shown)
    {
        // Quoting the cell and doubling inner quotes keeps a stored text in one cell even if it
        // holds a comma or a quote.
        Use("key,en\nk,\"" + stored.Replace("\"", "\"\"") + "\"");
        using var log = LogCapture.Install();

        Assert.Equal(shown, Localization.GetContentOfKey("k", format));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Missing_keys_and_languages_answer_empty_silently()
    {
        Use("key,en\nk,v");
        using var log = LogCapture.Install();

        Assert.Equal("", Localization.GetContentOfKey("nope", true));
        Assert.Equal("", Localization.GetContentOfKey("", true));
        Assert.Equal("", Localization.GetContentOfKey("fr", "k", true));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Placeholders_are_replaced_in_order_after_the_escapes_are_resolved()
    {
        Use("key,en\nago,\\u005Bx] [n] ago\\n");
        var values = new Dictionary<string, string> { ["[x]"] = "5", ["[n]"] = @"min\n", [""] = "ignored" };

        Assert.Equal("5 min\\n ago\n", Localization.GetContentOfKey("ago", values));
        Assert.Equal("[x] [n] ago\n", Localization.GetContentOfKey("ago", new Dictionary<string, string>()));
    }

    /// <summary>
    /// Pairs a file text with the reason shown if the warning count is wrong. A null text means
    /// that no file is written.
    /// </summary>
    public static TheoryData<string?, string> EmptyTables => new()
    {
        { "", "an empty file" },
        { "\nkey,en\nk,v", "a first blank line" },
        { null, "no file at all" },
    };

    [Theory]
    [MemberData(nameof(EmptyTables))]
    public void A_table_without_languages_answers_empty_texts_and_warns_once(string? fileText, string why)
    {
        if (fileText != null)
        {
            File.WriteAllText(FileIn(Localization.LanguageFileName), fileText);
        }

        using var log = LogCapture.Install();
        // Null gives no built-in table, so the data folder file is the only possible source.
        Localization.SetLanguageFile(null);

        Assert.Equal("", Localization.GetContentOfKey("k", true));
        Assert.Equal("", Localization.GetContentOfKey("k", false));
        Assert.Equal("", Localization.GetCurrentLanguage());
        // One warning covers the load and all the lookups above, so a missing table does not flood
        // the log.
        Assert.True(log.Count(LogType.Warning) == 1, why);
        Assert.Empty(Localization.GetLanguageList());
    }

    [Fact]
    public void A_lookup_before_any_load_answers_empty()
    {
        using var log = LogCapture.Install();

        Assert.Equal("", Localization.GetContentOfKey("generic_error", true));
        Assert.Equal(1, log.Count(LogType.Warning));
    }

    [Fact]
    public void A_header_only_file_answers_empty_texts_silently()
    {
        // A file with a header and no rows still replaces the built-in table, so k is empty rather
        // than "built in". It does name a language, which is why no warning follows.
        File.WriteAllText(FileIn(Localization.LanguageFileName), "key,en\n");
        using var log = LogCapture.Install();

        Use("key,en\nk,built in");

        Assert.Equal("", Localization.GetContentOfKey("k", true));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_smaller_table_reloaded_over_a_stale_index_answers_empty_and_warns_once()
    {
        Use("key,en,vn,fr\nk,a,b,c");
        Localization.SetLanguage(2);
        // The new table has one column while the current index is still 2 and the stored language
        // is fr. Neither fits, so lookups answer empty until SetLanguage picks a language that
        // exists.
        File.WriteAllText(FileIn(Localization.LanguageFileName), "key,de\nk,d");
        using var log = LogCapture.Install();

        Localization.Load();

        Assert.Equal("", Localization.GetContentOfKey("k", true));
        Assert.Equal("", Localization.GetContentOfKey("k", true));
        Assert.Equal(1, log.Count(LogType.Warning));
        Assert.True(Localization.SetLanguage("de"));
        Assert.Equal("d", Localization.GetContentOfKey("k", true));
    }

    [Fact]
    public void A_merged_table_replaces_texts_by_loaded_column_order()
    {
        Use("key,en,vn\nk,a,b\nj,c,d");

        // A merged table has no header: its first line is already data, and cells match the loaded
        // columns by position. The short row for k changes en and leaves vn at b; the fourth cell
        // of n has no column and is dropped. Unlike within one file, the later text wins here.
        Localization.AddLanguageFile(new TextAsset("more", "k,A\nn,N,M,extra"));

        Assert.Equal("A", Localization.GetContentOfKey("en", "k", false));
        Assert.Equal("b", Localization.GetContentOfKey("vn", "k", false));
        Assert.Equal("M", Localization.GetContentOfKey("vn", "n", false));
    }

    [Fact]
    public void While_the_program_quits_no_table_is_made_and_calls_log_that_it_did_not_init()
    {
        // Must come before the calls, since they would otherwise create the table on demand. Four
        // calls follow and three messages are expected.
        Runtime.Quit();
        using var log = LogCapture.Install();

        Assert.False(Localization.SetLanguage("en"));
        Assert.Equal("", Localization.GetContentOfKey("k", true));
        Localization.AddOnLanguageChange(changes.Add);
        Localization.RemoveOnLanguageChange(changes.Add);

        Assert.Equal(3, log.Entries.Count(e => e.Text == "Localization did not init"));
        Assert.Null(Objects.FindFirst<Localization>(true));
    }

    [Fact]
    public void Every_scene_with_a_table_component_reloads_it_and_the_language_survives()
    {
        var table = new TextAsset("lang", "key,en,vn\nk,hello,xin chao");
        Scenes.Register("Menu", () => new SceneObject("Lang").AddComponent<LocalizationGO>().langFile = table);
        Scenes.Load("Menu");
        Localization.SetLanguage("vn");
        // Makes the stored language useless, so the second load can keep vn only by carrying over
        // the current one.
        Localization.SaveLanguage("de");

        Scenes.Load("Menu");

        Assert.Equal("xin chao", Localization.GetContentOfKey("k", true));
        // The scene was loaded twice, yet a single table object exists.
        Assert.Single(Objects.FindAll<Localization>());
    }

    [Fact]
    public void The_built_in_table_reads_cleanly_and_holds_the_core_keys_in_english()
    {
        TextAsset? table = LocalizationGO.LoadBuiltInTable();
        Assert.NotNull(table);
        // Installed after the table is fetched, so just the parsing has to be silent.
        using var log = LogCapture.Install();

        Localization.SetLanguageFile(table);

        Assert.Empty(log.Entries);
        Assert.Equal("en", Localization.GetCurrentLanguage());
        foreach (string key in new[] { "generic_error", "key_clear_data_confirm" })
        {
            Assert.NotEqual("", Localization.GetContentOfKey(key, true));
        }

        Assert.Contains('\n', Localization.GetContentOfKey("key_clear_data_confirm", true));
    }

    [Fact]
    public void The_translation_facade_answers_the_key_and_logs_that_it_has_no_handler()
    {
        LanguageHandler.SetHandler(null);
        using var log = LogCapture.Install();

        // With no handler set, the default one answers with the key itself.
        Assert.Equal("key_title", LanguageHandler.Translate("key_title", null));
        Assert.True(log.ContainsExactly(
            LogType.Log, "<color=yellow>Norva.Base.LanguageHandler does not have any handler, using default handler now</color>"));
    }
}
