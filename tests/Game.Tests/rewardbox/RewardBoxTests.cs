/*
 * Checks how the reward-box screen fills its boxes from a JSON definition, grants the first tap
 * for free and turns the remaining contents into offers. A test calls Definition, registers the
 * items it needs with Item, and only then opens a RewardBoxScene, because the contents are chosen
 * and loaded on opening. The chosen contents wait in Screen.items until the first tap deals them
 * out to the widgets, so tests read that list before the tap and the widgets' currentItem after
 * it. The choice is random, so assertions look for contents by text and not by position.
 */
using DunVortle;
using DunVortle.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.RewardBoxes;

public class RewardBoxTests : DataWorld
{
    private const float Dt = 1f / 60f;

    public RewardBoxTests()
    {
        LoadConstants();
        InstallSave();
        UserData.Init();
        // A fixed seed makes the random choice of contents repeat from run to run.
        Platform.Random.InitState(5);
    }

    /// <summary>
    /// The list arguments are raw JSON arrays pasted into the text, so strings need their own
    /// quotes. The discount is written with the invariant culture, since a decimal comma would make
    /// 0.5 into invalid JSON.
    /// </summary>
    private static void Definition(string money = "[10, 20, 30, 40]", string gold = "[5]", string outfit = "[\"Head_5\"]", string gun = "[\"Gun_5\"]", float discount = 0.5f)
    {
        GameDB.Init("{\"reward_box\": {\"discount\": " + discount.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", \"money_compensate\": 200, \"gold_compensate\": 10, \"gun\": " + gun + ", \"outfit\": " + outfit
            + ", \"gold\": " + gold + ", \"money\": " + money + "}}");
    }

    /// <summary>
    /// Registers the model under its own name, the same id the definition lists. A larger
    /// loadFrames keeps the load pending, so a test can look at the screen while it waits.
    /// </summary>
    private static void Item(PlayerItemModel model, int loadFrames = 1)
    {
        model.displayImage = Sprite.Create(new Texture2D(8, 8), name: model.Name);
        Addressables.Register(model.Name, model, loadFrames);
    }

    /// <summary>
    /// Four frames are enough for items that load in one; tests with slower loads build the scene
    /// themselves and step it by hand.
    /// </summary>
    private static RewardBoxScene Open(int boxes = 6)
    {
        var scene = new RewardBoxScene(boxes);
        Runtime.Frames(4);
        return scene;
    }

    /// <summary>
    /// Works only after the first tap, when the widgets have contents, and Single throws unless
    /// exactly one box holds the text.
    /// </summary>
    private static RewardBoxUIItem Holding(RewardBoxScene scene, string content) =>
        scene.Boxes.Single(b => b.currentItem?.ToString() == content);

    /// <summary>
    /// 35 less 10% is 31.5 and goes to 32, 25 less 10% is 22.5 and goes to 22, so halves go to the
    /// even number. The first row also fixes the precision: worked out in double from 0.1f, the
    /// result falls just below 31.5 and would give 31.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 35, 32)]
    [InlineData(0.1f, 25, 22)]
    [InlineData(0.1f, 250, 225)]
    [InlineData(0.5f, 45, 22)]
    [InlineData(0.5f, 300, 150)]
    [InlineData(0f, 7, 7)]
    public void Discounts_are_computed_in_single_precision_and_rounded_half_to_even(float discount, int cost, int price) =>
        Assert.Equal(price, RewardBoxUI.DiscountedCost(discount, cost));

    /// <summary>
    /// The order of the checks decides, not the place in the id: "Gun_Body_2" starts with gun but
    /// belongs to body. A part of a word is enough, as in "shotGUN", and an id with none of the
    /// three has no inventory.
    /// </summary>
    [Theory]
    [InlineData("HEAD_body_gun", "head")]
    [InlineData("Gun_Body_2", "body")]
    [InlineData("shotGUN", "gun")]
    [InlineData("Hat_1", null)]
    public void A_boxed_item_belongs_to_the_inventory_its_lower_cased_id_names_head_then_body_then_gun(string id, string? kind) =>
        Assert.Equal(kind, PlayerItemRewardBox.InventoryOf(id)?.Key);

    [Fact]
    public void Six_boxes_hold_three_money_amounts_one_gold_an_outfit_and_a_gun_shown_once_all_are_loaded()
    {
        Definition();
        // The head loads slower than the gun, so after one frame the container must still be
        // closed: it waits for the last load.
        Item(new PlayerHead { Name = "Head_5" }, loadFrames: 3);
        Item(new PlayerGun { Name = "Gun_5" });
        var scene = new RewardBoxScene();
        Runtime.Frame(Dt);

        Assert.False(scene.Screen.container!.ActiveSelf);
        Assert.False(scene.Screen.continueText!.ActiveSelf);
        Runtime.Frames(5);

        Assert.True(scene.Screen.container.ActiveSelf);
        List<string> contents = scene.Screen.items.Select(i => i.ToString()).ToList();
        Assert.Equal(6, contents.Count);
        // Three of the four defined amounts are drawn, and which ones is left to chance, so only
        // their number is checked.
        Assert.Equal(3, contents.Count(c => c.StartsWith("Money ", StringComparison.Ordinal)));
        Assert.Contains("Gold 5", contents);
        Assert.Contains("Item Head_5", contents);
        Assert.Contains("Item Gun_5", contents);
        Assert.All(scene.Boxes, b => Assert.True(b.isHidden && b.hiddenObject!.ActiveSelf && !b.selectedObject!.ActiveSelf));
    }

    [Fact]
    public void Owned_items_become_compensations_and_an_outfit_of_no_kind_or_a_failed_load_too()
    {
        Definition(outfit: "[\"Hat_5\"]");
        Item(new PlayerGun { Name = "Gun_5" });
        UserData.Gun.UnlockItem("Gun_5");
        RewardBoxScene scene = Open();

        List<string> contents = scene.Screen.items.Select(i => i.ToString()).ToList();
        string[] amounts = { "Money 10", "Money 20", "Money 30", "Money 40" };
        // With the ordinary amounts filtered out, the defined Gold 5 remains beside the two
        // replacements. Ordinal order puts "Gold 10" before "Gold 5" because it compares
        // characters, not numbers.
        Assert.Equal(new[] { "Gold 10", "Gold 5", "Money 200" }, contents.Where(c => !amounts.Contains(c)).OrderBy(c => c, StringComparer.Ordinal));
        Assert.True(Logs.ContainsExactly(LogType.Log, "Replace Gun_5"));
        Assert.True(Logs.Contains(LogType.Warning, "Replace Hat_5"));

        Definition(outfit: "[\"Body_5\"]", gun: "[\"Gun_6\"]");
        // Body_5 is owned and its load would fail as well. The plain log entry expected below,
        // like the one for Gun_5, shows that ownership decides.
        Addressables.RegisterFailing("Body_5", "gone");
        Item(new PlayerGun { Name = "Gun_6" });
        UserData.Body.UnlockItem("Body_5");
        scene = Open();
        contents = scene.Screen.items.Select(i => i.ToString()).ToList();
        Assert.Contains("Money 200", contents);
        Assert.Contains("Item Gun_6", contents);
        Assert.True(Logs.ContainsExactly(LogType.Log, "Replace Body_5"));

        Definition(outfit: "[\"Body_7\"]");
        Addressables.RegisterFailing("Body_7", "gone", loadFrames: 3);
        Item(new PlayerGun { Name = "Gun_5" });
        scene = new RewardBoxScene();
        Runtime.Frame(Dt);
        // While the load is pending the item still holds its place in the list; only the failure
        // three frames in swaps it for a compensation.
        Assert.Contains("Item Body_7", scene.Screen.items.Select(i => i.ToString()));
        Runtime.Frames(5);
        Assert.True(scene.Screen.container!.ActiveSelf);
        Assert.DoesNotContain("Item Body_7", scene.Screen.items.Select(i => i.ToString()));
        // One is for Gun_5, still owned from the first part of the test, and one for the failed
        // Body_7.
        Assert.Equal(2, scene.Screen.items.Count(i => i.ToString() == "Gold 10"));
    }

    /// <summary>
    /// Swaps the wanted content to the front of the list, since the first tap gives away entry 0.
    /// It must run after the scene has opened and before any tap; without a match the index is -1
    /// and the access throws.
    /// </summary>
    private static void FreeFirst(RewardBoxScene scene, string content)
    {
        List<RewardBox> items = scene.Screen.items;
        int at = items.FindIndex(i => i.ToString().StartsWith(content, StringComparison.Ordinal));
        (items[0], items[at]) = (items[at], items[0]);
    }

    [Fact]
    public void The_first_tap_grants_the_first_content_offers_the_rest_and_shows_the_prompt_two_seconds_later()
    {
        Definition();
        Item(new PlayerHead { Name = "Head_5", goldCost = 300 });
        Item(new PlayerGun { Name = "Gun_5", moneyCost = 45 });
        RewardBoxScene scene = Open();
        FreeFirst(scene, "Item Head_5");
        RewardBox first = scene.Screen.items[0];

        // Taps the fifth box, to show that the free content comes from the front of the list and
        // not from the position of the box.
        RewardBoxUIItem tapped = scene.Boxes[4];
        tapped.Interact();
        Runtime.Frames(2);

        // A free item is unlocked and equipped at once.
        Assert.Same(first, tapped.currentItem);
        Assert.True(first.isFree);
        Assert.True(UserData.Head.IsItemUnlocked("Head_5"));
        Assert.Equal("Head_5", UserData.Head.GetEquipedItem());
        Assert.Equal("Head_5", tapped.itemRewardPreview!.Sprite!.Name);
        Assert.True(tapped.selectedObject!.ActiveSelf);
        Assert.False(tapped.hiddenObject!.ActiveSelf);
        Assert.False(tapped.priceTag!.SceneObject.ActiveSelf);

        // The other five are offers: currencies behind an ad, the gun at half price in money, discovered.
        Assert.All(scene.Boxes, b => Assert.False(b.isHidden));
        Assert.Empty(scene.Screen.items);
        List<RewardBoxUIItem> offers = scene.Boxes.Where(b => b != tapped).ToList();
        Assert.All(offers, b => Assert.False(b.currentItem!.isFree || b.hiddenObject!.ActiveSelf || b.selectedObject!.ActiveSelf));
        Assert.All(offers.Where(b => b.currentItem is not PlayerItemRewardBox), b =>
        {
            Assert.True(b.watchAdsButton!.ActiveSelf && b.currencyReward!.ActiveSelf);
            Assert.Equal(b.currentItem!.DisplayValue, b.currencyValue!.Text);
            Assert.Equal(b.currentItem is GoldRewardBox, b.goldIcon!.ActiveSelf);
            Assert.Equal(b.currentItem is MoneyRewardBox, b.moneyIcon!.ActiveSelf);
        });
        RewardBoxUIItem gun = Holding(scene, "Item Gun_5");
        Assert.False(gun.watchAdsButton!.ActiveSelf);
        Assert.True(gun.priceTag!.SceneObject.ActiveSelf);
        // The gun has a price in money, so it is offered in money: half of 45 is 22.5, rounded to
        // the even 22.
        Assert.Equal((CurrencyType.Money, 22), (gun.priceTag.currencyType, gun.priceTag.cost));
        Assert.Equal("-50%", gun.discountText!.Text);
        // Being offered marks the gun as shown in the inventory, which is less than unlocked.
        Assert.Equal(ItemStatus.Show, UserData.Gun.Status("Gun_5"));

        Runtime.Advance(1.9f, Dt);
        Assert.False(scene.Screen.continueText!.ActiveSelf);
        Runtime.Advance(0.15f, Dt);
        Assert.True(scene.Screen.continueText.ActiveSelf);
    }

    /// <summary>
    /// Gives away a money amount so that the head and the gun both end up as offers. It returns two
    /// frames after the tap, well before the continue prompt is due.
    /// </summary>
    private RewardBoxScene OpenedWithHeadOnOffer()
    {
        Definition(outfit: "[\"Head_5\"]", gun: "[\"Gun_5\"]");
        Item(new PlayerHead { Name = "Head_5", goldCost = 300 });
        Item(new PlayerGun { Name = "Gun_5", goldCost = 40 });
        RewardBoxScene scene = Open();
        FreeFirst(scene, "Money ");
        scene.Boxes[0].Interact();
        Runtime.Frames(2);
        return scene;
    }

    [Fact]
    public void An_item_offer_the_gold_does_not_cover_changes_nothing_and_one_paid_for_is_granted_once()
    {
        RewardBoxScene scene = OpenedWithHeadOnOffer();
        RewardBoxUIItem offer = Holding(scene, "Item Head_5");
        Assert.Equal((CurrencyType.Gold, 150), (offer.priceTag!.currencyType, offer.priceTag.cost));
        // One short of the price, 300 at half being 150. The file is read after this line, so a
        // save made by SetValue cannot disturb the comparison.
        UserData.Gold.SetValue(149);
        byte[] before = File.ReadAllBytes(SaveFilePath);

        offer.priceTag!.Pay();

        Assert.Equal(149, UserData.Gold.Value);
        Assert.Equal(ItemStatus.Show, UserData.Head.Status("Head_5"));
        Assert.Equal(before, File.ReadAllBytes(SaveFilePath));

        UserData.Gold.SetValue(400);
        offer.priceTag.Pay();

        // 400 - 150 = 250.
        Assert.Equal(250, UserData.Gold.Value);
        Assert.True(UserData.Head.IsItemUnlocked("Head_5"));
        Assert.Equal("Head_5", UserData.Head.GetEquipedItem());
        Assert.False(offer.priceTag.SceneObject.ActiveSelf);
        Assert.True(offer.selectedObject!.ActiveSelf);

        // A currency offer granted after its ad, once however often the reward arrives.
        RewardBoxUIItem currency = scene.Boxes.First(b => b.currentItem is MoneyRewardBox && !b.currentItem.isFree);
        // Read just before the purchase, because the free box has already added money.
        int money = UserData.Money.Value;
        // Calls the grant directly, as a finished ad would, and twice: the amount may be added
        // only once.
        currency.BuyItem();
        currency.BuyItem();
        Assert.Equal(money + ((MoneyRewardBox)currency.currentItem!).value, UserData.Money.Value);
        Assert.False(currency.watchAdsButton!.ActiveSelf);
    }

    [Fact]
    public void The_shown_continue_prompt_closes_the_box_screen_and_brings_the_end_of_run_buttons()
    {
        RewardBoxScene scene = OpenedWithHeadOnOffer();
        WinUI win = scene.Win;
        win.rewardItemPanel!.SetActive(true);

        // Too early: the prompt is not shown yet, so the call must leave the screen open and the
        // end buttons hidden.
        scene.Screen.Continue();
        Assert.True(scene.Screen.SceneObject.ActiveSelf);
        Assert.False(win.x2RewardsBtn!.SceneObject.ActiveSelf);

        Runtime.Advance(2.05f, Dt);
        scene.Screen.Continue();

        Assert.False(scene.Screen.SceneObject.ActiveSelf);
        Assert.False(win.rewardItemPanel.ActiveSelf);
        Assert.True(win.x2RewardsBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Short_definitions_fill_what_they_can_and_boxes_left_over_stay_closed_and_empty()
    {
        Definition(money: "[10]", gold: "[]", outfit: "[]", gun: "[]");
        RewardBoxScene scene = Open();
        // Empty lists add nothing, not even a compensation, so the one money amount is the whole
        // content.
        Assert.Equal(new[] { "Money 10" }, scene.Screen.items.Select(i => i.ToString()));

        scene.Boxes[2].Interact();
        Runtime.Frame(Dt);
        // The only content went to the first tap, so this one finds nothing to give: the money
        // stays at 10 and five of the six boxes remain closed.
        scene.Boxes[3].Interact();

        Assert.Equal(10, UserData.Money.Value);
        Assert.Equal(new[] { "Money 10" }, scene.Contents());
        Assert.Equal(5, scene.Boxes.Count(b => b.isHidden && b.hiddenObject!.ActiveSelf));
        Runtime.Advance(2.1f, Dt);
        // The prompt still comes after two seconds, so a short definition does not trap the player
        // on the screen.
        Assert.True(scene.Screen.continueText!.ActiveSelf);
    }
}
