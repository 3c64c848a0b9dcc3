/*
 * Tests paying from a balance through PriceTag, and unlocking items through InventoryPriceTag,
 * which charges either a currency or a watched ad. Tag and UnlockWidget build the widgets with
 * their parts wired, and Head makes an item that the player has discovered but not unlocked.
 * Successful payments are recorded in heard, so a test can count them. Refused payments are
 * checked against the balance and the bytes of the save file, since a refusal must leave both
 * untouched.
 */
using DunVortle;
using DunVortle.UI;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Game.Tests.Lobby;

public class PriceTagTests : DataWorld
{
    /// <summary>
    /// Gets "paid" from a price tag and "unlocked" from the unlock widget, one entry per success
    /// event.
    /// </summary>
    private readonly List<string> heard = new();

    public PriceTagTests()
    {
        LoadConstants();
        InstallSave();
        UserData.Init();
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    private static RichText Label(string name, SceneObject parent) =>
        UIRect.Create(name, parent.Transform).SceneObject.AddComponent<RichText>();

    private PriceTag Tag()
    {
        var o = new SceneObject("Price");
        PriceTag tag = o.AddComponent<PriceTag>();
        tag.goldIcon = Child("GoldIcon", o);
        tag.moneyIcon = Child("MoneyIcon", o);
        tag.priceText.Pyxo_Text = Label("Amount", o);
        tag.backGroundImage = UIRect.Create("Back", o.Transform).SceneObject.AddComponent<Image>();
        tag.goldBackGround = Sprite.Create(new Texture2D(4, 4), name: "GoldBack");
        tag.moneyBackGround = Sprite.Create(new Texture2D(4, 4), name: "MoneyBack");
        tag.onPaymentSuccessful.AddListener(() => heard.Add("paid"));
        return tag;
    }

    private InventoryPriceTag UnlockWidget()
    {
        var o = new SceneObject("Unlock");
        InventoryPriceTag widget = o.AddComponent<InventoryPriceTag>();
        // The icons and the amount hang under this object, while the ad button is its sibling, so
        // the widget can show the price or the ad by switching one object each.
        widget.currencyObject = Child("Price", o);
        widget.goldIcon = Child("GoldIcon", widget.currencyObject);
        widget.moneyIcon = Child("MoneyIcon", widget.currencyObject);
        widget.priceText.Pyxo_Text = Label("Amount", widget.currencyObject);
        widget.rewardAds = Child("Ads", o).AddComponent<RewardAdsTrigger>();
        widget.onPaymentSuccessful.AddListener(() => heard.Add("unlocked"));
        // The frame comes last, so the widget starts with all its parts assigned.
        Runtime.Frame(1f / 60f);
        return widget;
    }

    /// <summary>
    /// Creates the item and marks it as shown in the player's records. A PlayerHead made without
    /// this call counts as undiscovered.
    /// </summary>
    private static PlayerHead Head(string id, int gold, int money, bool ads = false)
    {
        var head = new PlayerHead { Name = id, goldCost = gold, moneyCost = money, watchAds = ads };
        UserData.Head.ShowItem(id);
        return head;
    }

    [Theory]
    [InlineData(CurrencyType.Money, 40)]
    [InlineData(CurrencyType.Gold, 7)]
    public void Paying_exactly_the_balance_empties_it_and_one_less_changes_nothing_in_the_records_or_the_file(CurrencyType type, int cost)
    {
        IntValue balance = PriceTag.Balance(type);
        // One short of the price, for example 39 for a cost of 40. The payment must be refused
        // without an event, a charge or a write to the file.
        balance.SetValue(cost - 1);
        PriceTag tag = Tag();
        tag.SetValue(type, cost);
        byte[] before = File.ReadAllBytes(SaveFilePath);

        tag.Pay();

        Assert.Empty(heard);
        Assert.Equal(cost - 1, balance.Value);
        Assert.Equal(before, File.ReadAllBytes(SaveFilePath));

        balance.SetValue(cost);
        tag.Pay();

        Assert.Equal(new[] { "paid" }, heard);
        Assert.Equal(0, balance.Value);
        // Read straight after Pay, so a successful payment has saved the new balance by the time
        // it returns.
        Assert.Equal(0, (int)ReadSaveFile()[balance.Key]!["value"]!);
    }

    [Fact]
    public void A_negative_price_is_refused_instead_of_crediting_the_player()
    {
        UserData.Money.SetValue(10);
        PriceTag tag = Tag();
        // A balance of 10 covers a price of -5 by plain comparison, and subtracting it would leave
        // 15. The refusal therefore needs a check on the price itself.
        tag.SetValue(CurrencyType.Money, -5);

        tag.Pay();

        Assert.Empty(heard);
        Assert.Equal(10, UserData.Money.Value);
    }

    [Fact]
    public void Setting_a_money_price_shows_the_money_icon_and_background_and_writes_the_amount()
    {
        PriceTag tag = Tag();
        // A gold price is set first, so the money price has to switch the gold icon and background
        // off again.
        tag.SetValue(CurrencyType.Gold, 3);

        tag.SetValue(CurrencyType.Money, 99);

        Assert.False(tag.goldIcon!.ActiveSelf);
        Assert.True(tag.moneyIcon!.ActiveSelf);
        Assert.Same(tag.moneyBackGround, tag.backGroundImage!.Sprite);
        Assert.Equal("99", tag.priceText.Pyxo_Text!.Text);
        Assert.Equal(99, tag.cost);
        Assert.Equal(CurrencyType.Money, tag.currencyType);

        // SetText changes only the label; the amount that would be charged remains 99.
        tag.SetText("Free");
        Assert.Equal("Free", tag.priceText.Pyxo_Text!.Text);
        Assert.Equal(99, tag.cost);
    }

    [Fact]
    public void The_unlock_widget_shows_itself_only_for_a_discovered_item_still_locked()
    {
        InventoryPriceTag widget = UnlockWidget();
        var hidden = new PlayerHead { Name = "Head_9", moneyCost = 5 };
        PlayerHead shown = Head("Head_2", 0, 5);
        PlayerHead owned = Head("Head_3", 0, 5);
        UserData.Head.UnlockItem("Head_3");

        widget.SetItem(hidden);
        Assert.False(widget.SceneObject.ActiveSelf);
        widget.SetItem(owned);
        Assert.False(widget.SceneObject.ActiveSelf);
        // The item to be offered comes last, when the widget has already hidden itself twice, so
        // SetItem must also be able to bring it back.
        widget.SetItem(shown);
        Assert.True(widget.SceneObject.ActiveSelf);
        Assert.True(widget.currencyObject!.ActiveSelf);
        Assert.False(widget.rewardAds!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A gold cost wins even beside a money cost, so 30 and 50 charge 30 gold. With no gold cost
    /// the 45 money is charged. With neither, the price is 0 in money, no icon is shown and the
    /// item unlocks for free.
    /// </summary>
    [Theory]
    [InlineData(30, 50, CurrencyType.Gold, 30, true, false)]
    [InlineData(0, 45, CurrencyType.Money, 45, false, true)]
    [InlineData(0, 0, CurrencyType.Money, 0, false, false)]
    public void The_unlock_widget_charges_the_gold_cost_when_there_is_one_else_the_money_cost(
        int gold, int money, CurrencyType charged, int price, bool goldIcon, bool moneyIcon)
    {
        InventoryPriceTag widget = UnlockWidget();
        PlayerHead head = Head("Head_2", gold, money);
        UserData.Gold.SetValue(100);
        UserData.Money.SetValue(100);

        widget.SetItem(head);

        Assert.Equal(charged, widget.currencyType);
        Assert.Equal(price.ToString(), widget.priceText.Pyxo_Text!.Text);
        Assert.Equal(goldIcon, widget.goldIcon!.ActiveSelf);
        Assert.Equal(moneyIcon, widget.moneyIcon!.ActiveSelf);

        // One press charges the balance, unlocks and equips the item, hides the widget and saves,
        // with no frame in between.
        widget.Interact();

        Assert.Equal(new[] { "unlocked" }, heard);
        Assert.True(UserData.Head.IsItemUnlocked("Head_2"));
        Assert.Equal("Head_2", UserData.Head.GetEquipedItem());
        Assert.Equal(100 - (charged == CurrencyType.Gold ? price : 0), UserData.Gold.Value);
        Assert.Equal(100 - (charged == CurrencyType.Money ? price : 0), UserData.Money.Value);
        Assert.False(widget.SceneObject.ActiveSelf);
        Assert.Equal(2, (int)ReadSaveFile()["head"]!["items"]!["Head_2"]!);

        // The widget is gone, but a second press reaching it must not charge again.
        widget.Interact();
        Assert.Single(heard);
        Assert.Equal(100 - (charged == CurrencyType.Gold ? price : 0), UserData.Gold.Value);
    }

    [Fact]
    public void An_unlock_the_balance_does_not_cover_changes_nothing_in_the_records_or_the_file()
    {
        InventoryPriceTag widget = UnlockWidget();
        widget.SetItem(Head("Head_2", 30, 0));
        // Set after SetItem and one below the price of 30, so the refusal has to come from the
        // balance at the moment of the press.
        UserData.Gold.SetValue(29);
        byte[] before = File.ReadAllBytes(SaveFilePath);

        widget.Interact();

        Assert.Empty(heard);
        Assert.Equal(29, UserData.Gold.Value);
        // The item stays discovered but locked and the widget stays visible, so the player can try
        // again later.
        Assert.Equal(ItemStatus.Show, UserData.Head.Status("Head_2"));
        Assert.True(widget.SceneObject.ActiveSelf);
        Assert.Equal(before, File.ReadAllBytes(SaveFilePath));
    }

    [Fact]
    public void An_item_unlocked_by_ads_offers_the_ad_and_unlocks_when_the_ad_has_been_watched()
    {
        InventoryPriceTag widget = UnlockWidget();
        // The item has a gold cost the player could pay, yet watchAds takes precedence: the ad
        // button replaces the price, and the 50 gold must remain untouched.
        widget.SetItem(Head("Head_2", 30, 0, ads: true));
        UserData.Gold.SetValue(50);

        Assert.True(widget.rewardAds!.SceneObject.ActiveSelf);
        Assert.False(widget.currencyObject!.ActiveSelf);

        // Raises the trigger's finish event directly, so no ads service is needed here.
        widget.rewardAds.onFinishAds.Invoke();

        Assert.Equal(new[] { "unlocked" }, heard);
        Assert.True(UserData.Head.IsItemUnlocked("Head_2"));
        Assert.Equal("Head_2", UserData.Head.GetEquipedItem());
        Assert.Equal(50, UserData.Gold.Value);

        // A second finish for an item already unlocked must not announce another unlock.
        widget.rewardAds.onFinishAds.Invoke();
        Assert.Single(heard);
    }
}
