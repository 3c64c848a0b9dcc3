/*
 * Holds the game's items, gun shop and reward box in two forms: asset lists edited by designers,
 * and a JSON record read at run time. The definitions' GetData methods write the "gun_shop" and
 * "reward_box" objects, and GetGunShop and GetRewardBoxData read the same keys back into plain
 * data classes, so a key must change on both sides together. Init has to succeed before the static
 * getters are used; until then they log an error and give empty results. The parsed record is
 * static and shared by all callers, while the Setup and Verify methods go through the asset lists
 * instead.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.GamePlay;
using Platform;

namespace DunVortle
{
    /// <summary>
    /// The game database. At run time every answer comes from the game-database JSON text handed to <see cref="Init"/>,
    /// built anew per call so callers may keep or change what they get. The asset's lists serve the designer tools.
    /// </summary>
    public class GameDB : DataAsset
    {
        public List<PlayerHead> headList = new();
        public List<PlayerBody> bodyList = new();
        public List<PlayerGun> gunList = new();
        public List<AbilityBase> abilityList = new();
        public AbilityUIPool? abilityUIPool;
        public List<PlayerMiniMe> minimeList = new();
        public List<PlayerVehicle> vehicleList = new();
        public RewardBoxDefinition? rewardBox;
        public GunShopDefinition? gunShopData;
        public MissionPool? missionPool;
        public List<MapData> maps = new();

        /// <summary>
        /// Drops the record on reset, so the getters report an unset database rather than answer
        /// from the old text until Init runs again.
        /// </summary>
        static GameDB() => Runtime.AfterReset += () => InventoryData = null;

        /// <summary>The parsed game-database record; none until <see cref="Init"/>.</summary>
        public static JsonObject? InventoryData { get; private set; }

        /// <summary>
        /// Parses the game-database text; a later call replaces it. Text that is not one JSON object is logged and
        /// ignored; a key repeated in one object is logged, and its last value is the one answered.
        /// </summary>
        public static void Init(string config)
        {
            // The result stays in a local until the last step, so a text that fails leaves the
            // earlier record in force.
            JsonObject? parsed;
            var repeated = new List<string>();
            // A null config is parsed as empty text, which is not valid JSON, so it ends in the
            // catch like any malformed text.
            try
            {
                using JsonDocument document = JsonDocument.Parse(config ?? "");
                parsed = ToNode(document.RootElement, "", repeated) as JsonObject;
            }
            catch (JsonException e)
            {
                Log.Error("The game database is not valid JSON: " + e.Message);
                return;
            }

            // An array, a single value or a JSON null at the root all come out of the cast as null
            // and are refused here.
            if (parsed == null)
            {
                Log.Error("The game database is not a JSON object");
                return;
            }

            foreach (string key in repeated)
            {
                Log.Error("The game database repeats \"" + key + "\"; its last value is used");
            }

            InventoryData = parsed;
        }

        // The node model would take a repeated key and fail at the first question; the document keeps every copy.
        private static JsonNode? ToNode(JsonElement element, string path, List<string> repeated)
        {
            // Recurses by the value's kind and carries the path along, so a repeat can be reported
            // by its place: "id" in the second object of an array "a" is "a[1].id".
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    var obj = new JsonObject();
                    foreach (JsonProperty property in element.EnumerateObject())
                    {
                        string name = path.Length == 0 ? property.Name : path + "." + property.Name;
                        // Must come before the assignment below, while obj holds only the earlier
                        // properties. The search of the list keeps a key that occurs three times
                        // in one object to a single report.
                        if (obj.ContainsKey(property.Name) && !repeated.Contains(name))
                        {
                            repeated.Add(name);
                        }

                        // The indexer replaces the earlier node, which makes the last value win;
                        // Add would throw on the second copy.
                        obj[property.Name] = ToNode(property.Value, name, repeated);
                    }

                    return obj;
                case JsonValueKind.Array:
                    var array = new JsonArray();
                    int index = 0;
                    foreach (JsonElement item in element.EnumerateArray())
                    {
                        array.Add(ToNode(item, path + "[" + index++ + "]", repeated));
                    }

                    return array;
                // A JSON null is kept as a key with a null node, which Member later treats like an
                // absent key.
                case JsonValueKind.Null:
                    return null;
                default:
                    // The element points into the JsonDocument, which Init disposes once the tree
                    // is built. The clone has its own data, so the value can still be read
                    // afterwards.
                    return JsonValue.Create(element.Clone());
            }
        }

        /// <summary>The texts of the array under <paramref name="key"/>, as a new array in the record's order.</summary>
        public static string[] GetList(string key)
        {
            // Member has already logged an absent or null key. A value of another kind, such as a
            // single text, gives the empty array with no message from here.
            if (Member(key) is not JsonArray array)
            {
                return Array.Empty<string>();
            }

            return Texts(array, key).ToArray();
        }

        public static string[] GetHeadList() => GetList("head_list");

        public static string[] GetBodyList() => GetList("body_list");

        public static string[] GetAbilityList() => GetList("ability_list");

        public static string[] GetGunList() => GetList("gun_list");

        public static string[] GetRewardGunList() => GetList("reward_gun_list");

        public static string[] GetMiniMeList() => GetList("minime_list");

        public static string[] GetVehicleList() => GetList("vehicle_list");

        public static GunShopData GetGunShop()
        {
            var data = new GunShopData();
            // Without a usable record the caller still gets an object with empty lists, not null.
            if (Member("gun_shop") is not JsonObject shop)
            {
                return data;
            }

            // An out argument is assigned even when the read fails, so a default given to these
            // fields in GunShopData would be overwritten here.
            JsonRead.TryFloat(JsonRead.Member(shop, "discount"), out data.discount);
            JsonRead.TryInt(JsonRead.Member(shop, "reset"), out data.resetGameCount);
            data.gunIds = ArrayOfTexts(shop, "guns", "gun_shop");
            data.defaultGuns = ArrayOfTexts(shop, "default_guns", "gun_shop");
            return data;
        }

        public static RewardBoxData GetRewardBoxData()
        {
            var data = new RewardBoxData();
            // As with the gun shop, a missing record gives data whose lists are empty rather than
            // null.
            if (Member("reward_box") is not JsonObject box)
            {
                return data;
            }

            JsonRead.TryFloat(JsonRead.Member(box, "discount"), out data.discount);
            JsonRead.TryInt(JsonRead.Member(box, "money_compensate"), out data.moneyCompensate);
            JsonRead.TryInt(JsonRead.Member(box, "gold_compensate"), out data.goldCompensate);
            // The id lists go through Texts, which logs a refused entry under a name such as
            // "reward_box.gun"; the number lists below have no such message.
            data.possibleGun = ArrayOfTexts(box, "gun", "reward_box");
            data.possibleOutfit = ArrayOfTexts(box, "outfit", "reward_box");
            data.possibleGold = ArrayOfInts(box, "gold");
            data.possibleMoney = ArrayOfInts(box, "money");
            return data;
        }

        public void SetupGun() => Setup(gunList);

        public void SetupMinime() => Setup(minimeList);

        public void SetupVehicle() => Setup(vehicleList);

        public void VerifyInventory()
        {
            VerifyGun();
            VerifyOutfit();
        }

        /// <summary>Logs every gun that neither the reward box nor the gun shop holds.</summary>
        public void VerifyGun()
        {
            // The findings are gathered into one log entry, and the heading is logged even when
            // nothing is missing.
            var text = new StringBuilder("Check Gun\n");
            foreach (PlayerGun gun in gunList)
            {
                // An unassigned definition counts as holding nothing, so with neither box nor shop
                // set each gun is listed.
                bool inBox = rewardBox != null && rewardBox.possibleGun.Contains(gun);
                // GetItems joins the discounted and the default guns, so being in either list is
                // enough.
                bool inShop = gunShopData != null && gunShopData.GetItems().Contains(gun);
                if (!inBox && !inShop)
                {
                    text.AppendFormat("Missing item: {0}\n", gun);
                }
            }

            Log.Info(text.ToString());
        }

        /// <summary>Logs every head and body that the reward box does not hold.</summary>
        public void VerifyOutfit()
        {
            var text = new StringBuilder("Check Outfit \n");
            // Heads and bodies are joined under their common type, so one loop can check both
            // against the box's outfits.
            var outfits = new List<PlayerOutfit>(headList.Count + bodyList.Count);
            outfits.AddRange(headList);
            outfits.AddRange(bodyList);
            foreach (PlayerOutfit outfit in outfits)
            {
                // The shop plays no part for outfits; with no reward box assigned, each head and
                // body is reported.
                if (rewardBox == null || !rewardBox.possibleOutfit.Contains(outfit))
                {
                    text.AppendFormat("Missing item: {0}\n", outfit);
                }
            }

            Log.Info(text.ToString());
        }

        private static void Setup<T>(List<T> items)
            where T : PlayerItemModel
        {
            foreach (T item in items)
            {
                // A null entry is skipped, so it does not stop the setup of the items after it.
                item?.SetupItem();
            }
        }

        /// <summary>
        /// The getters' one way into the top level of the record. It logs and gives null when no
        /// record is set, the key is absent or its value is JSON null, so a misspelt key shows up
        /// in the log and as an empty result, not as an exception.
        /// </summary>
        private static JsonNode? Member(string key)
        {
            if (InventoryData == null)
            {
                Log.Error("The game database is read before it was set up: " + key);
                return null;
            }

            // The lookup succeeds for a key whose value is JSON null, hence the second test.
            if (!InventoryData.TryGetPropertyValue(key, out JsonNode? node) || node == null)
            {
                Log.Error("The game database has no \"" + key + "\"");
                return null;
            }

            return node;
        }

        /// <summary>
        /// Keeps the order but leaves out elements that are refused, so the list can be shorter
        /// than the array: of three elements with the second refused, the third ends at index 1.
        /// The where argument serves only the log message.
        /// </summary>
        private static List<string> Texts(JsonArray array, string where)
        {
            var list = new List<string>(array.Count);
            foreach (JsonNode? element in array)
            {
                if (JsonRead.TryString(element, out string text))
                {
                    list.Add(text);
                }
                else
                {
                    Log.Error("The game database holds a non-text item id in \"" + where + "\"");
                }
            }

            return list;
        }

        /// <summary>
        /// A missing key or a value that is not an array gives an empty list, so the result needs
        /// no null test.
        /// </summary>
        private static List<string> ArrayOfTexts(JsonObject owner, string key, string ownerKey) =>
            JsonRead.Member(owner, key) is JsonArray array ? Texts(array, ownerKey + "." + key) : new List<string>();

        private static List<int> ArrayOfInts(JsonObject owner, string key)
        {
            var list = new List<int>();
            if (JsonRead.Member(owner, key) is JsonArray array)
            {
                foreach (JsonNode? element in array)
                {
                    // A refused element is dropped and the rest keep their order, so an index here
                    // need not match the index in the JSON array.
                    if (JsonRead.TryInt(element, out int value))
                    {
                        list.Add(value);
                    }
                }
            }

            return list;
        }
    }

    /// <summary>The gun shop's stock rules, built from the game database's "gun_shop".</summary>
    public class GunShopData
    {
        public float discount;
        /// <summary>
        /// Filled from "guns", which the definition writes from its discountGun list; the default
        /// guns travel separately.
        /// </summary>
        public List<string> gunIds = new();
        public List<string> defaultGuns = new();
        public int resetGameCount;
    }

    /// <summary>The editor-made gun-shop definition from which the "gun_shop" record is written.</summary>
    public class GunShopDefinition : DataAsset
    {
        public float discount = 0.1f;
        public int resetGameCount = 3;
        public List<PlayerGun> discountGun = new();
        public List<PlayerGun> defaultGuns = new();

        /// <summary>
        /// Builds a new list at each call, discounted guns first, so changing it leaves the
        /// definition alone. A gun in both lists appears twice.
        /// </summary>
        public List<PlayerGun> GetItems()
        {
            var items = new List<PlayerGun>(discountGun.Count + defaultGuns.Count);
            items.AddRange(discountGun);
            items.AddRange(defaultGuns);
            return items;
        }

        /// <summary>Logs every gun that is unlocked by ads, which a shop must not hold.</summary>
        public void VerifyItem() => Log.Info(DefinitionChecks.WatchAdsItems(GetItems()));

        /// <summary>
        /// GetGunShop reads these four keys by the same spelling. Guns are written as ids, and null
        /// slots are left out.
        /// </summary>
        public JsonObject GetData() => new()
        {
            ["discount"] = discount,
            ["reset"] = resetGameCount,
            ["guns"] = DefinitionChecks.Ids(discountGun),
            ["default_guns"] = DefinitionChecks.Ids(defaultGuns),
        };
    }

    internal static class DefinitionChecks
    {
        public static string WatchAdsItems(IEnumerable<PlayerItemModel?> items)
        {
            var text = new StringBuilder();
            foreach (PlayerItemModel? item in items)
            {
                // The null test comes first because an asset list may have empty slots.
                if (item != null && item.watchAds)
                {
                    text.AppendFormat("item {0} should not be here reason: {1}\n", item.Name, "Watch Ads");
                }
            }

            return text.ToString();
        }

        /// <summary>
        /// Reduces items to their ids, the form the runtime getters read back as texts. Null items
        /// are skipped, and a new array is built each time because a JSON node can have only one
        /// parent.
        /// </summary>
        public static JsonArray Ids<T>(IEnumerable<T?> items)
            where T : PlayerItemModel
        {
            var array = new JsonArray();
            foreach (T? item in items)
            {
                if (item != null)
                {
                    array.Add(item.id);
                }
            }

            return array;
        }

        /// <summary>
        /// Each value is written in order, with zeros and repeats kept, as the numbers that
        /// ArrayOfInts reads back.
        /// </summary>
        public static JsonArray Numbers(IEnumerable<int> values)
        {
            var array = new JsonArray();
            foreach (int v in values)
            {
                array.Add(v);
            }

            return array;
        }
    }
}

namespace DunVortle.GamePlay
{
    /// <summary>The reward box's contents, built from the game database's "reward_box".</summary>
    public class RewardBoxData
    {
        public float discount;
        public int moneyCompensate;
        public int goldCompensate;
        /// <summary>
        /// Guns and outfits are held here as item ids, not as assets; the lists start empty so that
        /// a missing record still leaves them usable.
        /// </summary>
        public List<string> possibleGun = new();
        public List<string> possibleOutfit = new();
        public List<int> possibleGold = new();
        public List<int> possibleMoney = new();
    }

    /// <summary>The editor-made reward-box definition from which the "reward_box" record is written.</summary>
    public class RewardBoxDefinition : DataAsset
    {
        public float discount = 0.25f;
        public int moneyCompensate = 200;
        public int goldCompensate = 10;
        public List<PlayerGun> possibleGun = new();
        public List<PlayerOutfit> possibleOutfit = new();
        public List<int> possibleGold = new();
        public List<int> possibleMoney = new();

        /// <summary>
        /// Hands out the definition's own list, not a copy, so a change made by the caller changes
        /// the definition. GetOutfit does the same.
        /// </summary>
        public List<PlayerGun> GetGun() => possibleGun;

        public List<PlayerOutfit> GetOutfit() => possibleOutfit;

        public void VerifyItem()
        {
            // Guns and outfits are joined under their shared base type, so a single pass checks
            // both and gives one log entry.
            var items = new List<PlayerItemModel?>(possibleGun.Count + possibleOutfit.Count);
            items.AddRange(possibleGun);
            items.AddRange(possibleOutfit);
            Log.Info(DefinitionChecks.WatchAdsItems(items));
        }

        /// <summary>
        /// GetRewardBoxData reads these seven keys by the same spelling. The four lists lose the
        /// "possible" of their field names here, so possibleGun travels as "gun" and returns to a
        /// field named possibleGun.
        /// </summary>
        public JsonObject GetData() => new()
        {
            ["discount"] = discount,
            ["money_compensate"] = moneyCompensate,
            ["gold_compensate"] = goldCompensate,
            ["gun"] = DefinitionChecks.Ids(possibleGun),
            ["outfit"] = DefinitionChecks.Ids(possibleOutfit),
            ["gold"] = DefinitionChecks.Numbers(possibleGold),
            ["money"] = DefinitionChecks.Numbers(possibleMoney),
        };
    }
}
