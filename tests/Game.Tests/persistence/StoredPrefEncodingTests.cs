/*
 * Pins the raw form each typed preference takes in Prefs and what a read gives when the key is
 * absent or its text does not parse. Tests write through StoredPrefExtension, look at the stored
 * value through Prefs, then read it back; the middle step matters because a changed format could
 * still round trip while values already stored became unreadable. The remaining tests cover the
 * tick wrappers, the JSON wrapper and the listener component.
 */
using Norva.Lib;
using Norva.Lib.Common;
using Norva.Utilities;
using Platform;

namespace Game.Tests.Persistence;

public sealed class StoredPrefEncodingTests : GameTest
{
    private enum Mode
    {
        Easy,
        Hard,
    }

    /// <summary>
    /// Holds public fields, not properties, because the JSON wrapper is expected to write fields.
    /// </summary>
    public sealed class Sample
    {
        public int count;
        public string name = "";
        public JsonDateTime when;
    }

    [Fact]
    public void Booleans_are_the_integers_one_and_zero_and_only_one_reads_true()
    {
        StoredPrefExtension.SetBool("k", true);
        Assert.Equal(1, Prefs.GetInt("k"));

        // Any stored integer but 1 reads as false; the default of true is for an absent key and
        // does not apply here.
        Prefs.SetInt("k", 2);
        Assert.False(StoredPrefExtension.GetBool("k", true));
        Assert.True(StoredPrefExtension.GetBool("absent", true));
        Assert.False(StoredPrefExtension.GetBool("absent", false));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc, "2026-12-27T03:00:00.1234567Z")]
    [InlineData(DateTimeKind.Unspecified, "2026-12-27T03:00:00.1234567")]
    public void Date_times_round_trip_with_their_kind_in_the_round_trip_form(DateTimeKind kind, string text)
    {
        // 1234567 ticks of 100 ns are 0.1234567 s, which fills all seven decimals of the text, so
        // lost precision would show.
        var value = new DateTime(2026, 12, 27, 3, 0, 0, kind).AddTicks(1234567);

        StoredPrefExtension.SetDateTime("t", value);
        DateTime back = StoredPrefExtension.GetDateTime("t", DateTime.MinValue);

        Assert.Equal(text, Prefs.GetString("t"));
        Assert.Equal(value, back);
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(kind, back.Kind);
    }

    [Fact]
    public void A_local_date_time_keeps_its_instant_and_its_kind()
    {
        DateTime value = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc).ToLocalTime();

        StoredPrefExtension.SetDateTime("t", value);
        DateTime back = StoredPrefExtension.GetDateTime("t", DateTime.MinValue);

        Assert.Equal(DateTimeKind.Local, back.Kind);
        // Compared in UTC, so the result does not depend on the time zone of the machine running
        // the test.
        Assert.Equal(value.ToUniversalTime(), back.ToUniversalTime());
    }

    /// <summary>
    /// Days and the fraction appear only when they are not zero, and a fraction has seven digits:
    /// 500 ms becomes .5000000.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, 500, "1.02:03:04.5000000")]
    [InlineData(0, 0, 0, -1, 0, "-00:00:01")]
    [InlineData(0, 10, 0, 0, 0, "10:00:00")]
    public void Time_spans_use_their_constant_text(int days, int hours, int minutes, int seconds, int ms, string text)
    {
        var value = new TimeSpan(days, hours, minutes, seconds, ms);

        StoredPrefExtension.SetTimeSpan("s", value);

        Assert.Equal(text, Prefs.GetString("s"));
        Assert.Equal(value, StoredPrefExtension.GetTimeSpan("s", TimeSpan.Zero));
    }

    [Fact]
    public void Unsigned_numbers_are_decimal_text_and_absent_keys_give_the_default_without_writing()
    {
        // Both maximum values are beyond the signed types of the same size, so a detour through
        // int or long would show.
        StoredPrefExtension.SetUInt("u", uint.MaxValue);
        StoredPrefExtension.SetULong("l", ulong.MaxValue);
        Assert.Equal("4294967295", Prefs.GetString("u"));
        Assert.Equal(uint.MaxValue, StoredPrefExtension.GetUInt("u", 0));
        Assert.Equal(ulong.MaxValue, StoredPrefExtension.GetULong("l", 0));

        // Clears the unsaved state, so a read that wrote its default back would be caught below.
        Prefs.Flush();
        Assert.Equal(9u, StoredPrefExtension.GetUInt("absent", 9));
        Assert.False(Prefs.HasKey("absent"));
        Assert.False(Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void Enumerations_are_stored_by_name()
    {
        // Hard has the number 1, but its name is stored: members can be reordered, while renaming
        // one makes its old text unreadable and gives the default.
        StoredPrefExtension.SetEnum("m", Mode.Hard);

        Assert.Equal("Hard", Prefs.GetString("m"));
        Assert.Equal(Mode.Hard, StoredPrefExtension.GetEnum("m", Mode.Easy));
        Assert.Equal(Mode.Easy, StoredPrefExtension.GetEnum("absent", Mode.Easy));
    }

    [Fact]
    public void Stored_text_that_does_not_parse_is_a_warning_and_the_default()
    {
        foreach (string key in new[] { "t", "s", "u", "l", "m" })
        {
            Prefs.SetString(key, "garbage");
        }

        using var log = LogCapture.Install();

        Assert.Equal(DateTime.MinValue, StoredPrefExtension.GetDateTime("t", DateTime.MinValue));
        // The defaults passed here are mostly not the type's zero, so the result shows that the
        // caller's value came back.
        Assert.Equal(TimeSpan.FromSeconds(1), StoredPrefExtension.GetTimeSpan("s", TimeSpan.FromSeconds(1)));
        Assert.Equal(3u, StoredPrefExtension.GetUInt("u", 3));
        Assert.Equal(4ul, StoredPrefExtension.GetULong("l", 4));
        Assert.Equal(Mode.Easy, StoredPrefExtension.GetEnum("m", Mode.Easy));
        Assert.Equal(5, log.Count(LogType.Warning));
    }

    /// <summary>
    /// Values arrive boxed as text, double or long. A negative number or text that is no number
    /// gives 0; -1 does not wrap to 4294967295.
    /// </summary>
    [Theory]
    [InlineData("42", 42u)]
    [InlineData(42.0, 42u)]
    [InlineData(7L, 7u)]
    [InlineData("-1", 0u)]
    [InlineData("abc", 0u)]
    public void Numbers_and_numeric_text_convert_to_unsigned(object value, uint expected)
    {
        Assert.Equal(expected, StoredPrefExtension.ToUInt(value));
        Assert.Equal((ulong)expected, StoredPrefExtension.ToULong(value));
    }

    [Fact]
    public void Tick_wrappers_convert_both_ways_and_a_date_comes_back_unspecified()
    {
        var utc = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The wrapper keeps the tick count alone, so the kind is lost: a UTC time comes back with
        // the same ticks but Unspecified.
        JsonDateTime ticks = utc;
        DateTime back = ticks;
        JsonTimeSpan span = TimeSpan.FromMinutes(3);

        Assert.Equal(utc.Ticks, ticks.v);
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);
        Assert.Equal(utc.Ticks, back.Ticks);
        Assert.Equal(TimeSpan.FromMinutes(3), (TimeSpan)span);
    }

    [Fact]
    public void The_listener_keeps_the_screen_on_and_survives_scene_loads()
    {
        Scenes.Register("Next", () => { });
        var listener = new SceneObject("listener").AddComponent<SaveLoadListener>();
        // isLoaded is already set when AddComponent returns; no frame is needed.
        Assert.True(listener.isLoaded);
        Assert.Equal(Application.NeverSleep, Application.SleepTimeout);

        Scenes.Load("Next");
        Assert.True(listener.IsAlive());
    }

    [Fact]
    public void The_json_wrapper_writes_fields_compactly_and_fails_softly()
    {
        // new DateTime(5) is five ticks, the number expected back in when.v.
        var sample = new Sample { count = 3, name = "Đỏ", when = new DateTime(5) };

        string text = JsonWrapper.SerializeObject(sample);
        Assert.DoesNotContain("\n", text);
        Assert.Contains("\"count\":3", text);
        Assert.True(JsonWrapper.SaveJson(sample, FileIn("sample.json")));
        Sample? back = JsonWrapper.LoadJson<Sample>(FileIn("sample.json"));
        Assert.Equal("Đỏ", back!.name);
        Assert.Equal(5, back.when.v);

        using var log = LogCapture.Install();
        // A missing file and malformed text both give null and a warning each, so callers must
        // test for null instead of catching.
        Assert.Null(JsonWrapper.LoadJson<Sample>(FileIn("missing.json")));
        Assert.Null(JsonWrapper.DeserializeObject<Sample>("{not json"));
        Assert.Equal(2, log.Count(LogType.Warning));
    }
}
