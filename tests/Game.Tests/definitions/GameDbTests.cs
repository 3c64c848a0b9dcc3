/*
 * Checks the game database from both sides: the static getters that answer from a JSON record
 * given to GameDB.Init, and the definition objects that write such records and verify their items.
 * The getter tests call Init and then compare lists, shop and reward box, including for missing
 * keys, unreadable text and repeated keys. Since the record is static state, each Init affects all
 * later getter calls in the test. Problems show up as log entries, which the tests match by exact
 * text.
 */
using DunVortle;
using DunVortle.GamePlay;
using Platform;

namespace Game.Tests.Definitions;

public class GameDbTests : DataWorld
{
    /// <summary>
    /// The repeated key test edits this text by searching for a nested object's name followed by a
    /// colon, one space and an opening brace, so that spacing has to be kept. The lists differ from
    /// one another, which lets a getter that reads the wrong key be noticed.
    /// </summary>
    private const string Record = """
        {"head_list": ["Head_1"], "body_list": ["Body_1", "Body_2"], "ability_list": ["Grenade"],
         "gun_list": ["Gun_1", "Gun_2", "Gun_3"], "reward_gun_list": ["Gun_3"], "minime_list": ["MiniMe_1"],
         "vehicle_list": ["Vehicle_1"],
         "gun_shop": {"discount": 0.1, "reset": 3, "guns": ["Gun_2"], "default_guns": ["Gun_3", "Gun_1"]},
         "reward_box": {"discount": 0.25, "money_compensate": 200, "gold_compensate": 10, "gun": [],
                        "outfit": ["Body_2"], "gold": [5, 10], "money": [100]}}
        """;

    [Fact]
    public void Lists_come_as_new_copies_in_the_record_order()
    {
        GameDB.Init(Record);

        string[] first = GameDB.GetGunList();
        string[] second = GameDB.GetGunList();
        // Writing into one returned array must change neither the array fetched before the write
        // nor the one fetched after it.
        first[0] = "changed";

        Assert.NotSame(first, second);
        Assert.Equal(new[] { "Gun_1", "Gun_2", "Gun_3" }, second);
        Assert.Equal(new[] { "Gun_1", "Gun_2", "Gun_3" }, GameDB.GetGunList());
        Assert.Equal(new[] { "Body_1", "Body_2" }, GameDB.GetBodyList());
        Assert.Equal(new[] { "Gun_3" }, GameDB.GetRewardGunList());
    }

    [Fact]
    public void Shop_and_box_are_built_from_their_objects()
    {
        GameDB.Init(Record);

        GunShopData shop = GameDB.GetGunShop();
        RewardBoxData box = GameDB.GetRewardBoxData();
        // The added id must not appear in the next shop, which shows that the list is not shared
        // between answers.
        shop.gunIds.Add("changed");

        Assert.Equal((0.1f, 3), (shop.discount, shop.resetGameCount));
        Assert.Equal(new[] { "Gun_2" }, GameDB.GetGunShop().gunIds);
        Assert.Equal(new[] { "Gun_3", "Gun_1" }, shop.defaultGuns);
        Assert.Equal((0.25f, 200, 10), (box.discount, box.moneyCompensate, box.goldCompensate));
        Assert.Empty(box.possibleGun);
        Assert.Equal(new[] { "Body_2" }, box.possibleOutfit);
        Assert.Equal(new[] { 5, 10 }, box.possibleGold);
        Assert.Equal(new[] { 100 }, box.possibleMoney);
    }

    [Fact]
    public void A_missing_key_or_record_answers_empty_with_an_error()
    {
        // No record has been given to Init in this test yet, and the getter still has to answer
        // with an empty array instead of throwing.
        Assert.Empty(GameDB.GetHeadList());
        GameDB.Init("""{"head_list": ["Head_1"]}""");

        Assert.Empty(GameDB.GetVehicleList());
        Assert.Empty(GameDB.GetGunShop().gunIds);
        Assert.True(Logs.ContainsExactly(LogType.Error, "The game database has no \"vehicle_list\""));

        // Text that cannot be parsed leaves the previous record in use, so Head_1 is still the
        // answer.
        GameDB.Init("not json");
        Assert.Equal(new[] { "Head_1" }, GameDB.GetHeadList());
    }

    [Fact]
    public void The_shipped_record_lists_every_kind()
    {
        GameDB.Init(GameTextAssets.GameDatabase);

        Assert.Contains("Gun_1", GameDB.GetGunList());
        Assert.Contains("Head_1", GameDB.GetHeadList());
        Assert.Contains("Body_1", GameDB.GetBodyList());
        Assert.Contains("MiniMe_1", GameDB.GetMiniMeList());
        Assert.Contains("Vehicle_1", GameDB.GetVehicleList());
        Assert.NotEmpty(GameDB.GetAbilityList());
        Assert.True(GameDB.GetGunShop().gunIds.Count >= 3);
        Assert.True(GameDB.GetGunShop().defaultGuns.Count >= 3);
        // A getter logs an error when its key is missing, and Init does so for a repeated key. A
        // count of zero therefore also vouches for the keys read above.
        Assert.Equal(0, Logs.Count(LogType.Error));
    }

    [Fact]
    public void Definitions_write_their_records_and_report_watch_ad_items()
    {
        var g1 = new PlayerGun { Name = "Gun_1" };
        var g2 = new PlayerGun { Name = "Gun_2", watchAds = true };
        var head = new PlayerHead { Name = "Head_2" };
        // The discounts, the reset count and the compensations are left unset, so the expected
        // JSON pins their default values as well as the order of the keys.
        var shop = new GunShopDefinition { discountGun = { g1 }, defaultGuns = { g2 } };
        var box = new RewardBoxDefinition { possibleGun = { g1 }, possibleOutfit = { head }, possibleGold = { 5 }, possibleMoney = { 50 } };

        Assert.Equal("""{"discount":0.1,"reset":3,"guns":["Gun_1"],"default_guns":["Gun_2"]}""", shop.GetData().ToJsonString());
        Assert.Equal(
            """{"discount":0.25,"money_compensate":200,"gold_compensate":10,"gun":["Gun_1"],"outfit":["Head_2"],"gold":[5],"money":[50]}""",
            box.GetData().ToJsonString());

        // Gun_2 is marked watchAds and sits in the shop's default guns, so the shop names it.
        // Nothing in the box is marked, and its check still logs, but with empty text.
        shop.VerifyItem();
        box.VerifyItem();
        Assert.True(Logs.ContainsExactly(LogType.Log, "item Gun_2 should not be here reason: Watch Ads\n"));
        Assert.True(Logs.ContainsExactly(LogType.Log, ""));
    }

    [Fact]
    public void Verify_lists_the_items_no_shop_or_box_holds()
    {
        var g1 = new PlayerGun { Name = "Gun_1" };
        var g2 = new PlayerGun { Name = "Gun_2" };
        var g3 = new PlayerGun { Name = "Gun_3" };
        var h1 = new PlayerHead { Name = "Head_1" };
        var b1 = new PlayerBody { Name = "Body_1" };
        // Gun_2 is in the shop, Gun_3 and Body_1 are in the reward box. That leaves Gun_1 and
        // Head_1 as the items no one holds.
        var db = new GameDB
        {
            gunList = { g1, g2, g3 },
            headList = { h1 },
            bodyList = { b1 },
            gunShopData = new GunShopDefinition { defaultGuns = { g2 } },
            rewardBox = new RewardBoxDefinition { possibleGun = { g3 }, possibleOutfit = { b1 } },
        };

        db.VerifyInventory();

        Assert.True(Logs.ContainsExactly(LogType.Log, "Check Gun\nMissing item: Gun_1\n"));
        Assert.True(Logs.ContainsExactly(LogType.Log, "Check Outfit \nMissing item: Head_1\n"));
    }

    /// <summary>
    /// Each row gives a key and the value for its extra, earlier copy; a dot separates an object
    /// from the member repeated inside it. Every value differs from the one in Record, so that
    /// using the earlier copy would change the text from Answers. A new row has to keep to that.
    /// </summary>
    public static TheoryData<string, string> RepeatedKeys() => new()
    {
        { "head_list", "[\"Head_9\"]" },
        { "body_list", "[]" },
        { "ability_list", "[\"Shield\"]" },
        { "gun_list", "[\"Gun_9\"]" },
        { "reward_gun_list", "[\"Gun_9\"]" },
        { "minime_list", "[\"MiniMe_9\"]" },
        { "vehicle_list", "[\"Vehicle_9\"]" },
        { "gun_shop", "{\"discount\": 0.5}" },
        { "reward_box", "{\"money\": [1]}" },
        { "gun_shop.discount", "0.9" },
        { "gun_shop.reset", "9" },
        { "gun_shop.guns", "[\"Gun_9\"]" },
        { "gun_shop.default_guns", "[]" },
        { "reward_box.discount", "0.9" },
        { "reward_box.money_compensate", "9" },
        { "reward_box.gold_compensate", "9" },
        { "reward_box.gun", "[\"Gun_9\"]" },
        { "reward_box.outfit", "[]" },
        { "reward_box.gold", "[9]" },
        { "reward_box.money", "[9, 9]" },
    };

    // Every answer of the database in one text, so a table can compare two records at once.
    private static string Answers()
    {
        GunShopData shop = GameDB.GetGunShop();
        RewardBoxData box = GameDB.GetRewardBoxData();
        // Invariant formatting keeps the decimal point the same whatever the culture of the
        // machine.
        return string.Join(
            " | ",
            string.Join(",", GameDB.GetHeadList()),
            string.Join(",", GameDB.GetBodyList()),
            string.Join(",", GameDB.GetAbilityList()),
            string.Join(",", GameDB.GetGunList()),
            string.Join(",", GameDB.GetRewardGunList()),
            string.Join(",", GameDB.GetMiniMeList()),
            string.Join(",", GameDB.GetVehicleList()),
            FormattableString.Invariant($"{shop.discount} {shop.resetGameCount} {string.Join(",", shop.gunIds)} {string.Join(",", shop.defaultGuns)}"),
            FormattableString.Invariant($"{box.discount} {box.moneyCompensate} {box.goldCompensate} {string.Join(",", box.possibleGun)}"),
            FormattableString.Invariant($"{string.Join(",", box.possibleOutfit)} {string.Join(",", box.possibleGold)} {string.Join(",", box.possibleMoney)}"));
    }

    [Theory]
    [MemberData(nameof(RepeatedKeys))]
    public void A_repeated_key_is_an_error_at_start_and_its_last_value_answers_every_question(string key, string earlier)
    {
        GameDB.Init(Record);
        // The answers of the unedited record are the reference, because its values come last in
        // the edited one.
        string expected = Answers();

        // The earlier copy goes first in its object, so the record's own value is the last one.
        int dot = key.IndexOf('.');
        // A top-level key is put in front by cutting the opening brace off Record and writing a
        // new one: gun_list gives {"gun_list": ["Gun_9"], "head_list": ... A dotted key is
        // inserted straight after its object's brace: gun_shop.reset gives "gun_shop": {"reset":
        // 9, "discount": ...
        string record = dot < 0
            ? "{\"" + key + "\": " + earlier + ", " + Record.Trim()[1..]
            : Record.Replace("\"" + key[..dot] + "\": {", "\"" + key[..dot] + "\": {\"" + key[(dot + 1)..] + "\": " + earlier + ", ");
        // Replace returns the text unchanged when it finds nothing, so this catches a row or a
        // spacing that no longer matches.
        Assert.NotEqual(Record, record);

        GameDB.Init(record);

        Assert.True(Logs.ContainsExactly(LogType.Error, "The game database repeats \"" + key + "\"; its last value is used"));
        Assert.Equal(1, Logs.Count(LogType.Error));
        Assert.Equal(expected, Answers());
        // Counting again after Answers shows that the repeat is reported by Init alone and not
        // once more by the getters.
        Assert.Equal(1, Logs.Count(LogType.Error));
    }
}
