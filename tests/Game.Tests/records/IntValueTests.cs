/*
 * Checks the integer record: when it announces a change, when it saves, what it accepts from JSON
 * and how it behaves at the limits of int. Handlers on onValueUpdate note what they hear, and the
 * save file is read back to compare memory with disk. Assigning Value directly raises no
 * announcement, so the tests use it to set a starting point.
 */
using DunVortle;
using Platform;

namespace Game.Tests.Records;

public class IntValueTests : DataWorld
{
    [Fact]
    public void SetValue_announces_before_storing_and_GainValue_after()
    {
        InstallSave();
        var money = new IntValue("money") { Value = 3 };
        var seen = new List<(int Previous, int New, int Reading)>();
        // Reading Value inside the handler reveals the order: SetValue gives (3, 5, 3) with the
        // old value still in place, GainValue gives (3, 5, 5).
        money.onValueUpdate += (p, n) => seen.Add((p, n, money.Value));

        money.SetValue(5);
        money.Value = 3;
        money.GainValue(2);

        Assert.Equal(new[] { (3, 5, 3), (3, 5, 5) }, seen);
        Assert.Equal(5, (int)ReadSaveFile()["money"]!["value"]!);
    }

    [Fact]
    public void A_delayed_gain_saves_at_once_and_announces_after_the_delay_in_real_time()
    {
        InstallSave();
        var gold = new IntValue("gold") { Value = 10 };
        (int, int)? heard = null;
        gold.onValueUpdate += (p, n) => heard = (p, n);
        Clock.TimeScale = 0f;

        gold.GainValue(10, 1.5f);

        // The file already holds 20 before any frame has run, so quitting during the delay would
        // not lose the gain.
        Assert.Equal(20, (int)ReadSaveFile()["gold"]!["value"]!);
        Runtime.Advance(1.4f, 0.1f);
        Assert.Null(heard);
        Runtime.Advance(0.2f, 0.1f);
        Assert.Equal((10, 20), heard);
    }

    /// <summary>
    /// A missing value, a string and a fraction all leave the 4 untouched; 2.5 is not rounded.
    /// </summary>
    [Theory]
    [InlineData("""{"value": 7}""", 7)]
    [InlineData("""{}""", 4)]
    [InlineData("""{"value": "seven"}""", 4)]
    [InlineData("""{"value": 2.5}""", 4)]
    public void Reading_takes_an_integer_value_and_keeps_the_record_otherwise(string json, int expected)
    {
        var level = new IntValue("level") { Value = 4 };
        bool announced = false;
        level.onValueUpdate += (_, _) => announced = true;

        level.DeSerialized(System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject());

        Assert.Equal(expected, level.Value);
        Assert.False(announced);
    }

    /// <summary>
    /// The second row lands exactly on the maximum without being cut, since 2147483637 + 10 =
    /// 2147483647. The last row goes from 40 to -10, so there is no floor at zero.
    /// </summary>
    [Theory]
    [InlineData("money", 2147483647, 10, 2147483647)]
    [InlineData("gold", 2147483637, 10, 2147483647)]
    [InlineData("money", 2147483000, 2147483000, 2147483647)]
    [InlineData("gold", -2147483648, -1, -2147483648)]
    [InlineData("money", 40, -50, -10)]
    public void A_gain_stops_at_the_ends_of_the_integer_range_instead_of_wrapping(string key, int start, int gain, int expected)
    {
        InstallSave();
        var purse = new IntValue(key) { Value = start };
        var heard = new List<(int, int)>();
        purse.onValueUpdate += (p, n) => heard.Add((p, n));

        purse.GainValue(gain);
        Assert.Equal(expected, purse.Value);
        // Resets silently so that the delayed gain starts from the same number and must reach the
        // same limit, leaving exactly two announcements.
        purse.Value = start;
        purse.GainValue(gain, 0.5f);
        Runtime.Advance(0.6f, 0.1f);

        Assert.Equal(expected, purse.Value);
        Assert.Equal(new[] { (start, expected), (start, expected) }, heard);
        Assert.Equal(expected, (int)ReadSaveFile()[key]!["value"]!);
    }
}
