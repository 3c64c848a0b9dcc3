/*
 * Checks that the game's data agrees with itself: database lists, item definitions, shop and
 * reward offers, default values and tuning constants. GameDB is filled from its text asset before
 * a list is read, in the constructor for each test and in ListedItems for the theory's rows. Items
 * are then fetched by id through AssetManager, which hands them over in a callback.
 */
using System.Text.Json.Nodes;
using Content.Items;
using DunVortle;
using DunVortle.GamePlay;
using Platform;
using Tavik.AdvancedSystem;

namespace Content.Tests.Data;

public class DataContentTests : ContentTestBase
{
    public DataContentTests() => GameDB.Init(GameTextAssets.GameDatabase);

    /// <summary>
    /// Pairs each id with the exact type expected of the list it came from. xUnit reads this static
    /// member without a test instance, so the constructor has not filled GameDB for it and it must
    /// call Init itself.
    /// </summary>
    public static TheoryData<string, Type> ListedItems()
    {
        GameDB.Init(GameTextAssets.GameDatabase);
        var data = new TheoryData<string, Type>();
        foreach (string id in GameDB.GetHeadList())
        {
            data.Add(id, typeof(PlayerHead));
        }

        foreach (string id in GameDB.GetBodyList())
        {
            data.Add(id, typeof(PlayerBody));
        }

        foreach (string id in GameDB.GetGunList())
        {
            data.Add(id, typeof(PlayerGun));
        }

        foreach (string id in GameDB.GetMiniMeList())
        {
            data.Add(id, typeof(PlayerMiniMe));
        }

        foreach (string id in GameDB.GetVehicleList())
        {
            data.Add(id, typeof(PlayerVehicle));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ListedItems))]
    public void Every_listed_item_loads_by_its_id_as_its_kind_and_can_be_made(string id, Type kind)
    {
        PlayerItemModel? loaded = null;
        // The result is asserted with no frame run in between, so the callback has to fire before
        // LoadAsset returns.
        AssetManager.LoadAsset<PlayerItemModel>(id, (_, item) => loaded = item);

        Assert.NotNull(loaded);
        Assert.IsType(kind, loaded);
        Assert.Equal(id, loaded!.id);
        // Heads and bodies fall to null and skip the instantiation, as does any other item that
        // yields no template.
        Template? made = loaded switch
        {
            PlayerGun g => g.GetItem(),
            PlayerMiniMe m => m.GetItem(),
            PlayerVehicle v => v.lobbyPreviewObject,
            _ => null,
        };
        if (made != null)
        {
            Assert.NotNull(Objects.Instantiate(made));
        }
    }

    /// <summary>
    /// Goes the opposite way to the theory above, from definitions to lists, so a definition added
    /// without a database entry fails here.
    /// </summary>
    [Fact]
    public void Every_shipped_definition_is_listed_in_the_game_database()
    {
        var listed = new HashSet<string>(GameDB.GetHeadList().Concat(GameDB.GetBodyList()).Concat(GameDB.GetGunList())
            .Concat(GameDB.GetMiniMeList()).Concat(GameDB.GetVehicleList()));

        Assert.All(ItemDefinitions.AllIds, id => Assert.Contains(id, listed));
    }

    [Fact]
    public void Shop_box_and_trial_guns_name_shipped_items_and_hold_none_unlocked_by_ads()
    {
        GunShopData shop = GameDB.GetGunShop();
        RewardBoxData box = GameDB.GetRewardBoxData();
        var offered = shop.gunIds.Concat(shop.defaultGuns).Concat(box.possibleGun).Concat(box.possibleOutfit).Concat(GameDB.GetRewardGunList());

        foreach (string id in offered)
        {
            // Reset for each id, so a load that never calls back cannot pass on the previous item.
            PlayerItemModel? item = null;
            AssetManager.LoadAsset<PlayerItemModel>(id, (_, i) => item = i);
            Assert.NotNull(item);
            Assert.False(item!.watchAds, id);
        }

        // The reward gun list does not count here: a gun offered only there fails, and Gun_1 is
        // the one id excused.
        Assert.All(GameDB.GetGunList(), id => Assert.True(shop.gunIds.Contains(id) || shop.defaultGuns.Contains(id) || box.possibleGun.Contains(id) || id == "Gun_1", id));
    }

    [Fact]
    public void The_default_values_equip_and_unlock_the_tuning_defaults()
    {
        GameConstants constants = GameConstants.Instance!;
        JsonObject defaults = JsonNode.Parse(GameTextAssets.DefaultValues)!.AsObject();
        var expected = new Dictionary<string, string>
        {
            ["head"] = constants.DEFAULT_HEAD,
            ["body"] = constants.DEFAULT_BODY,
            ["gun"] = constants.DEFAULT_GUN,
            ["minime"] = constants.DEFAULT_MINI_ME,
            ["vehicle"] = constants.DEFAULT_VEHICLE,
        };

        // For the key head, the "using" entry must equal DEFAULT_HEAD, and "items" must hold 2
        // under that same id.
        foreach ((string key, string item) in expected)
        {
            Assert.Equal(item, (string)defaults[key]!["using"]!);
            Assert.Equal(2, (int)defaults[key]!["items"]![item]!);
        }

        foreach (string key in new[] { "money", "gold", "completed_mission", "box_percentage", "level", "map" })
        {
            Assert.Equal(0, (int)defaults[key]!["value"]!);
        }
    }

    [Fact]
    public void The_tuning_record_ranks_every_combo_and_the_mission_pool_has_a_full_day()
    {
        GameConstants constants = GameConstants.Instance!;
        MissionPool pool = MissionPool.Instance!;

        Assert.All(Enum.GetValues<ComboRank>(), rank => Assert.True(constants.COMBO_MAP.ContainsKey(rank), rank.ToString()));
        Assert.Equal(ComboRank.S, constants.GetComboRank(1000));
        Assert.True(constants.ENEMY_GENERATION_INTERVAL.X > 0f);
        Assert.True(pool.Pool.Count >= constants.DAILY_MISSION_COUNT);
        // Equal counts mean no id repeats: five missions with two sharing an id would give 5
        // against 4.
        Assert.Equal(pool.Pool.Count, pool.Pool.Select(m => m.Id).Distinct().Count());
        Assert.All(pool.Pool, m => Assert.True(m.Requirement > 0, m.Id));
    }
}
