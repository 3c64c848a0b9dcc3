/*
 * Exercises the static Prefs store: typed values held in memory, written as JSON by Flush and read
 * back from the data folder. Reload plays the part of a restart, so what is read after it came
 * from disk. Tests of a damaged file write it themselves and then let a read or Reload load it.
 * LogCapture counts the warnings and errors, which pins down how often the store reports as well
 * as what it answers.
 */
using System.Text.Json.Nodes;

namespace Platform.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with a folder of its own and
    /// disposes it afterwards.
    /// </summary>
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsFile => folder.File(Prefs.FileName);

    [Fact]
    public void FlushedValuesSurviveARestart()
    {
        Prefs.SetInt("aim_assist", 0);
        Prefs.SetFloat("BackgroundMusicVolume", 0.35f);
        Prefs.SetString("language", "Español <b>\"x\"</b>");
        Prefs.SetString("empty", "");
        Prefs.Flush();

        Prefs.Reload();

        // The defaults differ from what was stored, so a stored 0 or empty string taken for a
        // missing key would show up here.
        Assert.Equal(0, Prefs.GetInt("aim_assist", 1));
        Assert.Equal(0.35f, Prefs.GetFloat("BackgroundMusicVolume", 1f));
        Assert.Equal("Español <b>\"x\"</b>", Prefs.GetString("language", "en"));
        Assert.True(Prefs.HasKey("empty"));
        Assert.Equal("", Prefs.GetString("empty", "fallback"));
        Assert.False(Prefs.HasKey("story_board"));
    }

    [Fact]
    public void UnflushedChangesAreLostAndResetLeavesTheDiskAlone()
    {
        Prefs.SetInt("kept", 1);
        Prefs.Save();
        Prefs.SetInt("kept", 2);
        Prefs.SetInt("lost", 3);
        Assert.True(Prefs.HasUnsavedChanges);

        // Drops the values in memory without writing them. The next read loads the file again and
        // finds the 1 that Save wrote, not the later 2.
        Prefs.Reset();

        Assert.Equal(1, Prefs.GetInt("kept"));
        Assert.False(Prefs.HasKey("lost"));
    }

    [Fact]
    public void FileHoldsTypedEntries()
    {
        Prefs.SetInt("i", -5);
        Prefs.SetFloat("f", 2.5f);
        Prefs.SetString("s", "t");
        Prefs.Flush();

        // Reads the raw file, since a round trip through Prefs would pass with any layout. Each
        // key holds an object with a type name and a value.
        var root = JsonNode.Parse(File.ReadAllText(PrefsFile))!.AsObject();
        Assert.Equal("int", (string?)root["i"]!["type"]);
        Assert.Equal(-5, (int)root["i"]!["value"]!);
        Assert.Equal("float", (string?)root["f"]!["type"]);
        Assert.Equal(2.5f, (float)root["f"]!["value"]!);
        Assert.Equal("string", (string?)root["s"]!["type"]);
        Assert.Equal("t", (string?)root["s"]!["value"]);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(16777217f)]
    public void FloatsRoundTripExactly(float value)
    {
        Prefs.SetFloat("f", value);
        Prefs.Flush();
        Prefs.Reload();

        // Compares bits because -0f equals 0f as a number. The literal 16777217 has already become
        // 16777216, a neighbouring float, before it is stored.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Prefs.GetFloat("f", 42f)));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void ReadingAnotherTypeAnswersTheDefault(string stored, string read)
    {
        switch (stored)
        {
            case "int": Prefs.SetInt("k", 7); break;
            case "float": Prefs.SetFloat("k", 7f); break;
            default: Prefs.SetString("k", "7"); break;
        }

        // The key exists, so the defaults below come from the type mismatch: the string "7" read
        // as an int gives -99, not 7.
        Assert.True(Prefs.HasKey("k"));
        switch (read)
        {
            case "int": Assert.Equal(-99, Prefs.GetInt("k", -99)); break;
            case "float": Assert.Equal(-1.5f, Prefs.GetFloat("k", -1.5f)); break;
            default: Assert.Equal("dflt", Prefs.GetString("k", "dflt")); break;
        }
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheKey()
    {
        Prefs.SetString("k", "text");
        Prefs.SetInt("k", 4);
        Assert.Equal(4, Prefs.GetInt("k"));
        Assert.Equal("", Prefs.GetString("k"));
    }

    [Fact]
    public void DeletionsAreFlushedToo()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        Prefs.Flush();

        // A flush must rewrite the file without the key; were deletions kept in memory alone,
        // Reload would bring it back.
        Prefs.DeleteKey("a");
        Prefs.Flush();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(2, Prefs.GetInt("b"));

        Prefs.DeleteAll();
        Prefs.Flush();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("b"));
    }

    /// <summary>
    /// Broken JSON, an empty file, roots that are not objects and a duplicate key all make the
    /// whole file corrupt; of the duplicate neither value is kept.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"just text\"")]
    [InlineData("{\"a\": {\"type\":\"int\",\"value\":1}, \"a\": {\"type\":\"int\",\"value\":2}}")]
    public void CorruptFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsFile, content);
        using var cap = LogCapture.Install();

        // This first read loads the file, so the warning and the move to the corrupt name happen
        // here.
        Assert.False(Prefs.HasKey("a"));

        Assert.Equal(1, cap.Count(LogType.Warning));
        Assert.Equal(content, File.ReadAllText(PrefsFile + Prefs.CorruptSuffix));
        Assert.False(File.Exists(PrefsFile));

        Prefs.SetInt("fresh", 1);
        Prefs.Flush();
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("fresh"));
        Assert.Equal(1, cap.Count(LogType.Warning));
    }

    [Fact]
    public void UnreadableEntriesAreDroppedAndTheRestKept()
    {
        File.WriteAllText(PrefsFile, """
            {
              "good": {"type":"int","value":3},
              "fraction": {"type":"int","value":3.5},
              "unknown": {"type":"bool","value":true},
              "bare": 5,
              "nanText": {"type":"float","value":"NaN"},
              "numberText": {"type":"float","value":"1.5"},
              "f": {"type":"float","value":1e-3}
            }
            """);
        using var cap = LogCapture.Install();

        Assert.Equal(3, Prefs.GetInt("good"));
        Assert.Equal(1e-3f, Prefs.GetFloat("f"));
        Assert.False(Prefs.HasKey("fraction"));
        Assert.False(Prefs.HasKey("unknown"));
        Assert.False(Prefs.HasKey("bare"));
        Assert.False(Prefs.HasKey("numberText"));
        // One each for fraction, unknown, bare and numberText. The text NaN is accepted at load
        // and warns when its value is read, which does not happen here.
        Assert.Equal(4, cap.Count(LogType.Warning));
        Assert.True(cap.Contains(LogType.Warning, "\"fraction\""));
    }

    [Fact]
    public void FailedFlushKeepsValuesAndRetries()
    {
        // A directory in the file's place makes the write fail. The change stays marked as
        // unsaved, so the second Flush writes it without another Set call.
        Directory.CreateDirectory(PrefsFile);
        Prefs.SetInt("k", 9);
        using var cap = LogCapture.Install();

        Prefs.Flush();

        Assert.Equal(1, cap.Count(LogType.Error));
        Assert.True(Prefs.HasUnsavedChanges);
        Assert.Equal(9, Prefs.GetInt("k"));

        Directory.Delete(PrefsFile);
        Prefs.Flush();
        Assert.False(Prefs.HasUnsavedChanges);
        Prefs.Reload();
        Assert.Equal(9, Prefs.GetInt("k"));
    }

    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    public void ANonFiniteStoredFloatReadsAsTheDefaultWithOneWarning(string stored)
    {
        File.WriteAllText(PrefsFile, "{\"BackgroundMusicVolume\": {\"type\":\"float\",\"value\":" + stored + "}}");
        using var cap = LogCapture.Install();

        Assert.Equal(1f, Prefs.GetFloat("BackgroundMusicVolume", 1f));
        // The second read gives the default again but adds no warning.
        Assert.Equal(1f, Prefs.GetFloat("BackgroundMusicVolume", 1f));

        Assert.Equal(1, cap.Count(LogType.Warning));
        Assert.True(cap.Contains(LogType.Warning, "\"BackgroundMusicVolume\""));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANonFiniteFloatSetInTheRunReadsAsTheDefaultBeforeAndAfterARestart(float value)
    {
        Prefs.SetFloat("SoundEffectVolume", value);
        using var cap = LogCapture.Install();
        Assert.Equal(0.5f, Prefs.GetFloat("SoundEffectVolume", 0.5f));

        Prefs.Flush();
        Prefs.Reload();
        Assert.Equal(0.5f, Prefs.GetFloat("SoundEffectVolume", 0.5f));

        Prefs.SetFloat("SoundEffectVolume", 0.25f);
        Assert.Equal(0.25f, Prefs.GetFloat("SoundEffectVolume", 0.5f));
        // One warning for the read before the reload and one for the read after it; the finite
        // value set last reads without any.
        Assert.Equal(2, cap.Count(LogType.Warning));
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftAloneAndTheRunGoesOnWithTheDefaults()
    {
        File.WriteAllText(PrefsFile, "{\"language\": {\"type\":\"string\",\"value\":\"vi\"}}");
        byte[] before = File.ReadAllBytes(PrefsFile);
        using var cap = LogCapture.Install();
        // FileShare.None makes another open of the file fail while this stream lives, so loading
        // fails although the content is good.
        using (new FileStream(PrefsFile, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            Assert.Equal("en", Prefs.GetString("language", "en"));
            Prefs.SetString("language", "fr");
            Prefs.Flush();
        }

        Assert.Equal(1, cap.Count(LogType.Error));
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        // The lock is gone, yet the store still must not write: it never saw the old content, and
        // saving fr would wipe it. Reload ends this state by reading the file again.
        Prefs.Flush();
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.Empty(Directory.GetFiles(folder.Path, Prefs.FileName + Prefs.CorruptSuffix + "*"));

        Prefs.Reload();
        Assert.Equal("vi", Prefs.GetString("language", "en"));
    }

    [Fact]
    public void EachCorruptFileIsKeptUnderANameOfItsOwn()
    {
        using var cap = LogCapture.Install();
        foreach (string content in new[] { "{ first", "{ second", "{ third" })
        {
            File.WriteAllText(PrefsFile, content);
            // Reload has to load at once; a load put off until the next read would let the next
            // write replace the content before it was moved aside.
            Prefs.Reload();
        }

        Assert.Equal("{ first", File.ReadAllText(PrefsFile + Prefs.CorruptSuffix));
        Assert.Equal("{ second", File.ReadAllText(PrefsFile + Prefs.CorruptSuffix + ".1"));
        Assert.Equal("{ third", File.ReadAllText(PrefsFile + Prefs.CorruptSuffix + ".2"));
        Assert.Equal(3, cap.Count(LogType.Warning));
    }

    [Fact]
    public void ANewDataFolderIsANewStore()
    {
        Prefs.SetInt("k", 1);
        Prefs.Flush();

        DataFolder.Override(folder.File("elsewhere"));
        // The store follows the folder at the next access. Going back finds k again, which had
        // been flushed before the switch.
        Assert.False(Prefs.HasKey("k"));

        DataFolder.Override(folder.Path);
        Assert.Equal(1, Prefs.GetInt("k"));
    }
}
