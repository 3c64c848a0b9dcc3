/*
 * Exercises the rotating gun shop: how GunShopUI draws, saves and restores its selection, and how
 * a panel of GunShopUIItem offers shows and sells it. The usual path is to write a state with
 * Store, call Init, then open a Panel or raise an event, and compare the static members of
 * GunShopUI with what Saved reads back. Store has to come before Init, because Init decides
 * whether the stored guns are kept or new ones drawn. The constructor prices gun number i at 10 *
 * i gold, so the discounted figures can be worked out by hand.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.UI;
using Game.Tests.Inventory;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace Game.Tests.GunShop;

public class GunShopTests : InventoryWorld
{
    /// <summary>
    /// Four candidates compete for three slots, so one is left out of each draw and tests check
    /// membership instead of an exact list.
    /// </summary>
    private static readonly string[] Candidates = { "Gun_2", "Gun_3", "Gun_4", "Gun_5" };
    /// <summary>
    /// There are as many fallbacks as slots, so a full draw uses all three and only their order is
    /// open; comparisons sort both sides.
    /// </summary>
    private static readonly string[] Fallbacks = { "Gun_6", "Gun_7", "Gun_8" };

    public GunShopTests()
    {
        InitEvents();
        // Gun_1 is registered but stands in neither list, so a draw that strayed outside the
        // candidates could pick it and would fail the membership check.
        for (int i = 1; i <= 8; i++)
        {
            Gun("Gun_" + i, gold: 10 * i, money: 0);
        }
    }

    /// <summary>
    /// Calls the inherited one-argument Offer; the two-argument Offer below builds panel widgets
    /// instead. Registering an id again replaces its prices, which lets a test override the
    /// constructor's.
    /// </summary>
    private static PlayerGun Gun(string id, int gold, int money) =>
        Offer(new PlayerGun { Name = id, goldCost = gold, moneyCost = money, displayImage = Picture(id) });

    private static void Store(JsonObject state) => SaveLoadManager.Save(GunShopUI.SaveKey, state);

    /// <summary>
    /// Mirrors the shape the shop saves: a string array under "guns" and a whole number under
    /// "reset". The broken states further down each depart from it in one way.
    /// </summary>
    private static JsonObject Stored(string[] guns, int reset) => new() { ["guns"] = new JsonArray(guns.Select(g => (JsonNode)g).ToArray()), ["reset"] = reset };

    /// <summary>
    /// Goes through the save file and not the shop's static members, so a selection that was drawn
    /// but not written fails here.
    /// </summary>
    private JsonObject Saved() => ReadSaveFile()[GunShopUI.SaveKey]!.AsObject();

    private string[] SavedGuns() => Saved()["guns"]!.AsArray().Select(n => (string)n!).ToArray();

    private static int Badge() => RedDotNotification.System.GetRedDotCount(GunShopUI.BadgePath);

    /// <summary>
    /// Raises the event for the level the player is on. The countdown reacts only once Init has
    /// run, so tests call Init first.
    /// </summary>
    private static void ClearLevel() => new EC_LevelClear(UserData.Level.Value).Dispatch();

    /// <summary>
    /// Wires by hand the child widgets an offer needs. The owned layer starts hidden, so a test
    /// that finds it active knows the shop turned it on.
    /// </summary>
    private static GunShopUIItem Offer(SceneObject panel, string name)
    {
        SceneObject o = UIRect.Create(name, panel.Transform).SceneObject;
        GunShopUIItem offer = o.AddComponent<GunShopUIItem>();
        offer.loadingImage = Picture("Loading");
        offer.contentImage = UIRect.Create("Picture", o.Transform).SceneObject.AddComponent<Image>();
        offer.priceTag = Tag(o);
        offer.discountText = Label("Discount", o);
        offer.disableLayer = Child("Owned", o);
        offer.disableLayer.SetActive(false);
        return offer;
    }

    /// <summary>A shop panel with <paramref name="offers"/> offers, opened.</summary>
    private static GunShopUI Panel(int offers = 3)
    {
        SceneObject panel = UIRect.Create("GunShop", CanvasRoot().Transform).SceneObject;
        // The panel stays inactive until its offers exist, so the shop first wakes with them
        // already beneath it and can collect them into UIItems.
        panel.SetActive(false);
        GunShopUI shop = panel.AddComponent<GunShopUI>();
        for (int i = 0; i < offers; i++)
        {
            Offer(panel, "Offer " + i);
        }

        panel.SetActive(true);
        Runtime.Frames(2, Dt);
        return shop;
    }

    /// <summary>
    /// With nothing stored, Init must draw, save and light the badge by itself. The key check also
    /// fixes the order of the saved fields, guns before reset.
    /// </summary>
    [Fact]
    public void A_first_start_draws_three_distinct_candidates_saves_them_with_the_countdown_and_lights_the_badge()
    {
        GunShopUI.Init();

        Assert.True(GunShopUI.inited);
        Assert.Equal(3, GunShopUI.items.Length);
        Assert.Equal(3, GunShopUI.items.Distinct().Count());
        Assert.All(GunShopUI.items, id => Assert.Contains(id, Candidates));
        Assert.Equal(Fallbacks.OrderBy(s => s), GunShopUI.defaultItems.OrderBy(s => s));
        Assert.Equal(3, GunShopUI.resetCountDown);
        Assert.Equal(1, Badge());
        Assert.Equal(GunShopUI.items, SavedGuns());
        Assert.Equal(3, (int)Saved()["reset"]!);
        Assert.Equal(new[] { "guns", "reset" }, Saved().Select(p => p.Key));
    }

    /// <summary>
    /// Keeps the stored order, since the position in the array is the slot. The badge stays at zero
    /// because nothing new was drawn, and the fallbacks are not part of the saved state, so they
    /// are drawn again.
    /// </summary>
    [Fact]
    public void A_stored_selection_is_taken_as_it_stands_and_the_fallbacks_are_drawn_anew()
    {
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 2));

        GunShopUI.Init();

        Assert.Equal(new[] { "Gun_5", "Gun_2", "Gun_4" }, GunShopUI.items);
        Assert.Equal(2, GunShopUI.resetCountDown);
        Assert.Equal(3, GunShopUI.defaultItems.Length);
        Assert.Equal(0, Badge());
    }

    /// <summary>
    /// In order: no guns, no countdown, only two guns, an entry that is not a string, guns that are
    /// not an array, and a countdown stored as text.
    /// </summary>
    public static TheoryData<string> BrokenStates => new()
    {
        """{"reset": 2}""",
        """{"guns": ["Gun_5", "Gun_2", "Gun_4"]}""",
        """{"guns": ["Gun_5", "Gun_2"], "reset": 2}""",
        """{"guns": ["Gun_5", 7, "Gun_4"], "reset": 2}""",
        """{"guns": "Gun_5", "reset": 2}""",
        """{"guns": ["Gun_5", "Gun_2", "Gun_4"], "reset": "2"}""",
    };

    /// <summary>
    /// A countdown of 3 tells a fresh draw from a partly accepted state, because each stored number
    /// here is 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenStates))]
    public void A_stored_state_lacking_a_field_or_three_guns_is_treated_as_absent_and_drawn_anew(string state)
    {
        Store(JsonNode.Parse(state)!.AsObject());

        GunShopUI.Init();

        Assert.Equal(3, GunShopUI.resetCountDown);
        Assert.Equal(3, GunShopUI.items.Distinct().Count());
        Assert.Equal(1, Badge());
        Assert.Equal(3, (int)Saved()["reset"]!);
        Assert.Equal(GunShopUI.items, SavedGuns());
    }

    /// <summary>
    /// The clear takes the countdown from 1 to 0, which triggers the draw and puts it back to 3.
    /// The new guns are not compared with the old, since a draw may repeat them.
    /// </summary>
    [Fact]
    public void With_one_clear_left_a_won_level_draws_a_new_selection_and_stores_a_full_countdown()
    {
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 1));
        GunShopUI.Init();

        ClearLevel();

        Assert.Equal(3, GunShopUI.resetCountDown);
        Assert.Equal(3, (int)Saved()["reset"]!);
        Assert.Equal(1, Badge());
        Assert.Equal(GunShopUI.items, SavedGuns());
    }

    [Fact]
    public void With_two_clears_left_a_won_level_stores_one_and_keeps_the_guns()
    {
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 2));
        GunShopUI.Init();
        // The second Init must not subscribe again: a doubled listener would count 2 down to 0 on
        // one clear and draw new guns.
        GunShopUI.Init();

        ClearLevel();

        Assert.Equal(1, GunShopUI.resetCountDown);
        Assert.Equal(1, (int)Saved()["reset"]!);
        Assert.Equal(new[] { "Gun_5", "Gun_2", "Gun_4" }, SavedGuns());
        Assert.Equal(0, Badge());
    }

    /// <summary>
    /// No Init follows the clearing, so the shop itself has to react to it and write its new state
    /// back.
    /// </summary>
    [Fact]
    public void Clearing_the_saved_data_draws_and_saves_a_new_selection_at_once()
    {
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 2));
        GunShopUI.Init();

        SaveLoadManager.ClearData();

        Assert.Equal(3, GunShopUI.resetCountDown);
        Assert.Equal(3, (int)Saved()["reset"]!);
        Assert.Equal(GunShopUI.items, SavedGuns());
        Assert.Equal(1, Badge());
    }

    /// <summary>
    /// Halves decide these rows: 25 less 10% is 22.5 and goes down to 22, while 35 less 10% is 31.5
    /// and goes up to 32. The second also needs single precision, because 0.1f widened to double is
    /// slightly above a tenth and would leave just under 31.5, giving 31.
    /// </summary>
    [Theory]
    [InlineData(250, 0.1f, 225)]
    [InlineData(25, 0.1f, 22)]
    [InlineData(35, 0.1f, 32)]
    [InlineData(100, 0.25f, 75)]
    [InlineData(7, 0f, 7)]
    public void Discounted_prices_are_computed_in_single_precision_and_round_halves_to_even(int cost, float discount, int price)
    {
        Assert.Equal(price, GunShopUIItem.DiscountedPrice(cost, discount));
    }

    /// <summary>
    /// French and German percent formats put a space before the sign, so a label formatted with the
    /// current culture would differ there.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    [InlineData("de-DE")]
    public void The_discount_label_reads_the_same_in_every_language(string language)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(language);
        try
        {
            Assert.Equal("-10%", GunShopUIItem.DiscountLabel(0.1f));
            Assert.Equal("-25%", GunShopUIItem.DiscountLabel(0.25f));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Gun_5 has both prices and must be sold for gold, 35 becoming 32; Gun_2 has no gold price and
    /// falls to money, 250 becoming 225.
    /// </summary>
    [Fact]
    public void An_opened_panel_shows_each_offer_with_its_picture_discount_and_discounted_price()
    {
        Gun("Gun_5", gold: 35, money: 999);
        Gun("Gun_2", gold: 0, money: 250);
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 2));
        GunShopUI.Init();

        GunShopUI shop = Panel();

        Assert.Equal(3, shop.UIItems.Count);
        GunShopUIItem gold = shop.UIItems[0];
        GunShopUIItem money = shop.UIItems[1];
        Assert.Equal("Gun_5", gold.itemKey);
        Assert.Equal("Gun_5", gold.contentImage!.Sprite!.Name);
        Assert.Equal("-10%", gold.discountText!.Text);
        Assert.True(gold.priceTag!.SceneObject.ActiveSelf);
        Assert.Equal(CurrencyType.Gold, gold.priceTag.currencyType);
        Assert.Equal(32, gold.priceTag.cost);
        Assert.Equal(CurrencyType.Money, money.priceTag!.currencyType);
        Assert.Equal(225, money.priceTag.cost);
        Assert.All(shop.UIItems, o => Assert.False(o.disableLayer!.ActiveSelf));

        // Offers count as discovered in the gun inventory.
        Assert.All(GunShopUI.items, id => Assert.Equal(ItemStatus.Show, UserData.Gun.Status(id)));
    }

    /// <summary>
    /// The gun is unlocked before the panel opens, so the owned look comes from the first display
    /// and not from a purchase.
    /// </summary>
    [Fact]
    public void An_owned_gun_shows_its_picture_with_the_owned_look_and_no_price()
    {
        UserData.Gun.UnlockItem("Gun_2");
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 2));
        GunShopUI.Init();

        GunShopUI shop = Panel();

        GunShopUIItem owned = shop.UIItems[1];
        Assert.True(owned.disableLayer!.ActiveSelf);
        Assert.False(owned.priceTag!.SceneObject.ActiveSelf);
        Assert.Equal("Gun_2", owned.contentImage!.Sprite!.Name);
        Assert.Equal("", owned.discountText!.Text);
    }

    [Fact]
    public void Paying_for_an_offer_with_too_little_gold_changes_nothing_and_with_enough_owns_equips_and_disables_it()
    {
        InstallTracking();
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 2));
        GunShopUI.Init();
        GunShopUI shop = Panel();
        GunShopUIItem offer = shop.UIItems[0];
        int price = offer.priceTag!.cost;
        Assert.Equal(45, price);
        UserData.Gold.SetValue(price - 1);
        // Read after the gold is set, so a difference in the bytes could only come from the failed
        // payment.
        byte[] before = File.ReadAllBytes(SaveFilePath);

        offer.priceTag.Pay();

        Assert.Equal(price - 1, UserData.Gold.Value);
        Assert.False(UserData.Gun.IsItemUnlocked("Gun_5"));
        Assert.False(offer.disableLayer!.ActiveSelf);
        Assert.Equal(before, File.ReadAllBytes(SaveFilePath));

        UserData.Gold.SetValue(price);
        offer.priceTag.Pay();

        Assert.Equal(0, UserData.Gold.Value);
        Assert.True(UserData.Gun.IsItemUnlocked("Gun_5"));
        Assert.Equal("Gun_5", UserData.Gun.usingItem);
        Assert.True(offer.disableLayer.ActiveSelf);
        Assert.False(offer.priceTag.SceneObject.ActiveSelf);
        Assert.Single(Tracked("unlock_item"));
    }

    /// <summary>
    /// Slot 1 holds the failing gun, so the fallback with index 1 must take its place while the
    /// other two slots stay untouched.
    /// </summary>
    [Fact]
    public void A_gun_that_no_longer_loads_is_replaced_by_the_fallback_of_its_slot_and_the_replacement_is_saved()
    {
        Addressables.RegisterFailing("Gun_2", "gone", loadFrames: 2);
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 2));
        GunShopUI.Init();
        string fallback = GunShopUI.defaultItems[1];

        GunShopUI shop = Panel();
        // The panel waits for every slot before it shows any.
        Assert.All(shop.UIItems, o => Assert.Equal("", o.itemKey));
        // Gun_2 takes two frames to fail, and only then can the fallback load, so the panel needs
        // these further frames.
        Runtime.Frames(4, Dt);

        Assert.Equal(new[] { "Gun_5", fallback, "Gun_4" }, GunShopUI.items);
        Assert.Equal(GunShopUI.items, SavedGuns());
        Assert.Equal(fallback, shop.UIItems[1].itemKey);
        Assert.True(shop.UIItems[1].priceTag!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Opening the panel without calling Init shows that it sets the state up itself. Gun_3 may
    /// land in slot 0 or 1 while the only fallback has index 0, and two offers must be filled
    /// either way.
    /// </summary>
    [Fact]
    public void Short_definition_lists_draw_what_there_is_and_the_panel_shows_what_there_is()
    {
        GameDB.Init("""{"gun_shop": {"discount": 0.5, "reset": 2, "guns": ["Gun_2", "Gun_3"], "default_guns": ["Gun_6"]}}""");
        Addressables.RegisterFailing("Gun_3", "gone");

        GunShopUI shop = Panel();

        Assert.Equal(2, GunShopUI.items.Length);
        Assert.Equal(new[] { "Gun_6" }, GunShopUI.defaultItems);
        Assert.Equal(2, (int)Saved()["reset"]!);
        Assert.Equal(2, shop.UIItems.Count(o => o.itemKey.Length > 0));
        Assert.Equal("", shop.UIItems[2].itemKey);
        Assert.Equal(0, Logs.Count(LogType.Exception));

        // Two stored guns are a whole selection when the definition offers only two.
        GunShopUI.inited = false;
        // Zeroed so that the 2 asserted below has to be written by this second Init.
        GunShopUI.resetCountDown = 0;
        GunShopUI.Init();
        Assert.Equal(2, GunShopUI.resetCountDown);
    }

    /// <summary>
    /// The third gun has no offer to go to and must be passed over without a logged error.
    /// </summary>
    [Fact]
    public void A_panel_with_fewer_offers_than_guns_shows_what_there_is()
    {
        Store(Stored(new[] { "Gun_5", "Gun_2", "Gun_4" }, 2));
        GunShopUI.Init();

        GunShopUI shop = Panel(offers: 2);

        Assert.Equal(new[] { "Gun_5", "Gun_2" }, shop.UIItems.Select(o => o.itemKey));
        Assert.Equal(0, Logs.Count(LogType.Exception) + Logs.Count(LogType.Error));
    }

    /// <summary>
    /// The button does its work on the first frame, not when it is added, which the check before
    /// the frame pins down.
    /// </summary>
    [Fact]
    public void The_shop_button_sets_the_state_up_when_it_starts()
    {
        new SceneObject("ShopButton").AddComponent<GunShopUIButton>();
        Assert.False(GunShopUI.inited);

        Runtime.Frame(Dt);

        Assert.True(GunShopUI.inited);
        Assert.Equal(3, GunShopUI.items.Length);
    }
}
