/*
 * Tests the inventory's item cells and the grid that fills itself with them. A test registers an
 * item, gives it a status in UserData, binds a cell to its id and then reads the cell's layers,
 * picture and price. Later changes reach the cell through inventory and previewer events, so many
 * tests change UserData or tap a cell and check the look without binding again. Paying, tapping
 * and rewards are followed through to the balance, the equipped id, the save file and the tracked
 * events.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Ability;
using DunVortle.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Inventory;

public class InventoryScreenTests : InventoryWorld
{
    /// <summary>
    /// The overrides do nothing because the test needs an ability as item data and never runs it.
    /// </summary>
    private sealed class Dash : AbilityBase
    {
        public override void OnActive()
        {
        }

        public override void OnExpire()
        {
        }

        public override void OnForceStop()
        {
        }
    }

    /// <summary>
    /// The statuses a test can arrange through Head. Undiscovered is what an id has when neither
    /// ShowItem nor UnlockItem has been called for it.
    /// </summary>
    public enum Status
    {
        Undiscovered,
        DiscoveredLocked,
        Unlocked,
    }

    /// <summary>
    /// Registers the head first and sets its status afterwards. An unlocked head goes straight to
    /// UnlockItem without being shown first, and an undiscovered one is left untouched.
    /// </summary>
    private static PlayerHead Head(string id, int gold = 0, int money = 100, bool ads = false, Status status = Status.DiscoveredLocked)
    {
        PlayerHead head = Offer(new PlayerHead { Name = id, goldCost = gold, moneyCost = money, watchAds = ads, displayImage = Picture(id) });
        if (status == Status.DiscoveredLocked)
        {
            UserData.Head.ShowItem(id);
        }
        else if (status == Status.Unlocked)
        {
            UserData.Head.UnlockItem(id);
        }

        return head;
    }

    private static InventoryItemViewHolder Bound(InventoryType type, string id, InventoryItemPreview? previewer = null)
    {
        InventoryItemViewHolder cell = Cell(type, previewer);
        // The cell gets one frame to start before it is bound. No frame runs after UpdateView, so
        // a delayed load is still pending when the cell is returned, while an immediate one has
        // already filled in the item.
        Runtime.Frame(Dt);
        cell.UpdateView(0, new InventoryItemModel(id));
        return cell;
    }

    /// <summary>
    /// An undiscovered item shows neither lock nor price, although it is not owned. Its picture is
    /// assigned all the same and merely disabled, which is why the sprite is compared for all three
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(Status.Undiscovered, true, false, false, false)]
    [InlineData(Status.DiscoveredLocked, false, true, true, true)]
    [InlineData(Status.Unlocked, false, true, false, false)]
    public void A_cell_shows_the_hidden_look_the_lock_and_a_price_only_for_a_discovered_item_still_locked(
        Status status, bool hidden, bool imageOn, bool locked, bool priced)
    {
        PlayerHead head = Head("Head_7", status: status);

        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7");

        Assert.Same(head, cell.item);
        Assert.Same(head.displayImage, cell.image!.Sprite);
        Assert.Equal(hidden, cell.hiddenLayer!.ActiveSelf);
        Assert.Equal(imageOn, cell.image.Enabled);
        Assert.Equal(locked, cell.lockLayer!.ActiveSelf);
        Assert.Equal(priced, PriceShown(cell));
        Assert.False(cell.watchAdsButton!.ActiveSelf);
    }

    /// <summary>
    /// Gold decides: 40 gold with 99 money costs 40 gold, and a single gold piece is already enough
    /// to choose it. With 0 gold the 150 money counts.
    /// </summary>
    [Theory]
    [InlineData(0, 150, CurrencyType.Money, 150)]
    [InlineData(40, 99, CurrencyType.Gold, 40)]
    [InlineData(1, 0, CurrencyType.Gold, 1)]
    public void A_price_is_gold_from_one_gold_up_and_money_otherwise(int gold, int money, CurrencyType currency, int amount)
    {
        Head("Head_7", gold, money);

        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7");

        Assert.Equal(currency, cell.priceTag!.currencyType);
        Assert.Equal(amount, cell.priceTag.cost);
        Assert.Equal(amount.ToString(), cell.priceTag.priceText.Pyxo_Text!.Text);
    }

    /// <summary>
    /// The advert button follows the same condition as a price, discovered but still locked, and
    /// the price stays hidden in every row even though the head has a money cost.
    /// </summary>
    [Theory]
    [InlineData(Status.DiscoveredLocked, true)]
    [InlineData(Status.Unlocked, false)]
    [InlineData(Status.Undiscovered, false)]
    public void A_watch_ad_item_offers_the_ad_instead_of_a_price_and_only_while_it_can_be_unlocked(Status status, bool offered)
    {
        Head("Head_7", ads: true, status: status);

        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7");

        Assert.Equal(offered, cell.watchAdsButton!.ActiveSelf);
        Assert.False(PriceShown(cell));
    }

    [Fact]
    public void A_loading_cell_shows_the_loading_picture_and_nothing_to_pay_and_a_failed_load_leaves_it_so()
    {
        Head("Head_7", status: Status.DiscoveredLocked);
        Addressables.RegisterFailing("Head_8", "missing", loadFrames: 2);
        // Binding to a good item first gives the cell a picture, lock and price, so the next
        // binding has something to clear.
        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7");

        cell.UpdateView(1, new InventoryItemModel("Head_8"));
        Assert.Null(cell.item);
        Assert.Same(cell.loadingImage, cell.image!.Sprite);
        Assert.False(PriceShown(cell));
        Assert.Equal("...", cell.priceTag!.priceText.Pyxo_Text!.Text);
        Assert.False(cell.lockLayer!.ActiveSelf);
        Assert.False(cell.hiddenLayer!.ActiveSelf);

        // Four frames outlast the two-frame load, so the checks below see the cell after the
        // failure and not during the wait.
        Runtime.Frames(4, Dt);

        Assert.Null(cell.item);
        Assert.Same(cell.loadingImage, cell.image.Sprite);
        Assert.False(PriceShown(cell));
    }

    /// <summary>
    /// In the first row A arrives after B and must not overwrite it; in the second A arrives while
    /// B is still awaited. After six frames both loads are over and the picture, id and price must
    /// all be B's.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 3)]
    public void A_cell_rebound_while_loading_shows_the_second_item_whichever_load_ends_first(int firstFrames, int secondFrames)
    {
        Offer(new PlayerHead { Name = "Head_A", displayImage = Picture("A"), moneyCost = 10 }, firstFrames);
        Offer(new PlayerHead { Name = "Head_B", displayImage = Picture("B"), moneyCost = 20 }, secondFrames);
        UserData.Head.ShowItem("Head_A");
        UserData.Head.ShowItem("Head_B");
        InventoryItemViewHolder cell = Cell(InventoryType.Head);
        Runtime.Frame(Dt);

        cell.UpdateView(0, new InventoryItemModel("Head_A"));
        cell.UpdateView(0, new InventoryItemModel("Head_B"));
        Runtime.Frames(6, Dt);

        Assert.Equal("Head_B", cell.item!.id);
        Assert.Equal("B", cell.image!.Sprite!.Name);
        Assert.Equal(20, cell.priceTag!.cost);
    }

    [Fact]
    public void An_item_discovered_elsewhere_takes_the_locked_look_with_its_price_and_an_unlock_removes_lock_and_price()
    {
        Head("Head_7", status: Status.Undiscovered);
        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7");
        // A second cell on another id hears the same inventory, so it shows whether a change to
        // Head_7 leaks into cells that do not show it.
        InventoryItemViewHolder other = Bound(InventoryType.Head, "Head_1");
        Assert.True(cell.hiddenLayer!.ActiveSelf);

        // The cell is not bound again after this call: the new look has to come from the
        // inventory's own event.
        UserData.Head.ShowItem("Head_7");

        Assert.False(cell.hiddenLayer.ActiveSelf);
        Assert.True(cell.image!.Enabled);
        Assert.True(cell.lockLayer!.ActiveSelf);
        Assert.True(PriceShown(cell));

        UserData.Head.UnlockItem("Head_7");

        Assert.False(cell.lockLayer.ActiveSelf);
        Assert.False(PriceShown(cell));
        Assert.False(other.lockLayer!.ActiveSelf);
    }

    [Fact]
    public void Paying_at_a_cell_with_too_little_money_changes_nothing_and_enough_unlocks_it_once()
    {
        InstallTracking();
        Head("Head_7", money: 100);
        var preview = new SceneObject("Preview").AddComponent<HeadPreview>();
        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7", preview);
        // The test links payment to unlocking itself; without this listener a successful payment
        // would not reach the cell's UnlockItem here.
        cell.priceTag!.onPaymentSuccessful.AddListener(cell.UnlockItem);
        UserData.Money.SetValue(99);
        // Taken after the balance of 99 is set, so any difference would come from the refused
        // payment.
        byte[] before = File.ReadAllBytes(SaveFilePath);

        cell.priceTag.Pay();

        Assert.Equal(99, UserData.Money.Value);
        Assert.Equal(ItemStatus.Show, UserData.Head.Status("Head_7"));
        Assert.Equal(before, File.ReadAllBytes(SaveFilePath));

        UserData.Money.SetValue(100);
        // A balance equal to the price is accepted and drops to 0. The success listener then
        // unlocks, equips and previews the item, and one tracked event covers both attempts.
        cell.priceTag.Pay();

        Assert.Equal(0, UserData.Money.Value);
        Assert.True(UserData.Head.IsItemUnlocked("Head_7"));
        Assert.Equal("Head_7", UserData.Head.usingItem);
        Assert.Equal("Head_7", preview.currentPreview);
        Assert.False(PriceShown(cell));
        Assert.Single(Tracked("unlock_item"));
    }

    [Fact]
    public void A_reward_landing_on_an_item_already_unlocked_previews_and_equips_it_without_unlocking_it_again()
    {
        InstallTracking();
        Head("Head_7", ads: true, status: Status.Unlocked);
        var preview = new SceneObject("Preview").AddComponent<HeadPreview>();
        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7", preview);
        // Counted after the head was unlocked during setup, so an event tracked by that step is
        // not blamed on the reward.
        int before = Tracked("unlock_item").Count;

        cell.UnlockItem();

        Assert.Equal(before, Tracked("unlock_item").Count);
        Assert.Equal("Head_7", preview.currentPreview);
        Assert.Equal("Head_7", UserData.Head.usingItem);
    }

    [Theory]
    [InlineData(Status.Unlocked, true, true)]
    [InlineData(Status.DiscoveredLocked, true, false)]
    [InlineData(Status.Undiscovered, false, false)]
    public void A_tap_previews_a_discovered_item_and_equips_it_only_when_unlocked(Status status, bool previewed, bool equipped)
    {
        Head("Head_7", status: status);
        var preview = new SceneObject("Preview").AddComponent<HeadPreview>();
        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7", preview);
        // Cleared after binding, so an id found later can only have been put there by the tap.
        preview.currentPreview = "";

        cell.Interact();

        Assert.Equal(previewed ? "Head_7" : "", preview.currentPreview);
        // Head_1 is the id equipped in the starting data, so still finding it means the tap
        // equipped nothing.
        Assert.Equal(equipped ? "Head_7" : "Head_1", UserData.Head.usingItem);
        Assert.Equal(previewed, cell.previewLayer!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_cell_still_loading_does_nothing()
    {
        Offer(new PlayerHead { Name = "Head_7" }, loadFrames: 3);
        // The item is unlocked, so a tap would normally equip it; the pending load is the one
        // thing that stops it.
        UserData.Head.UnlockItem("Head_7");
        var preview = new SceneObject("Preview").AddComponent<HeadPreview>();
        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7", preview);
        preview.currentPreview = "";

        cell.Interact();

        Assert.Equal("", preview.currentPreview);
        Assert.Equal("Head_1", UserData.Head.usingItem);
    }

    [Fact]
    public void Only_the_cell_of_the_previewed_item_wears_the_preview_marker()
    {
        Head("Head_7");
        Head("Head_8");
        var preview = new SceneObject("Preview").AddComponent<HeadPreview>();
        InventoryItemViewHolder seven = Bound(InventoryType.Head, "Head_7", preview);
        InventoryItemViewHolder eight = Bound(InventoryType.Head, "Head_8", preview);

        // The marker depends on the previewer both cells share: previewing one id must switch the
        // marker off in the cell that wore it before.
        seven.Interact();
        Assert.True(seven.previewLayer!.ActiveSelf);
        Assert.False(eight.previewLayer!.ActiveSelf);

        eight.Interact();
        Assert.False(seven.previewLayer.ActiveSelf);
        Assert.True(eight.previewLayer.ActiveSelf);

        // A cell bound anew reads the marker from the previewer at once.
        seven.UpdateView(0, new InventoryItemModel("Head_8"));
        Assert.True(seven.previewLayer.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_cell_stops_following_the_inventory_and_the_previewer()
    {
        Head("Head_7", status: Status.Undiscovered);
        var preview = new SceneObject("Preview").AddComponent<HeadPreview>();
        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7", preview);
        Objects.Destroy(cell.SceneObject);
        // A frame runs so that the destruction is carried out before the inventory and the
        // previewer raise the events the cell used to follow.
        Runtime.Frame(Dt);

        UserData.Head.ShowItem("Head_7");
        preview.Preview(new PlayerHead { Name = "Head_7" });

        Assert.Equal(0, Logs.Count(LogType.Exception) + Logs.Count(LogType.Error));
    }

    /// <summary>
    /// GetInventoryType returns null for an ability, so the cell has no status to read and must
    /// treat the item as owned. The cost of 50 is there to show that it still brings up no price.
    /// </summary>
    [Fact]
    public void An_ability_cell_follows_no_inventory_and_shows_its_always_owned_ability_without_lock_or_price()
    {
        Offer(new Dash { Name = "Dash", displayImage = Picture("Dash"), moneyCost = 50 });

        InventoryItemViewHolder cell = Bound(InventoryType.Ability, "Dash");

        Assert.Null(cell.GetInventoryType());
        Assert.Equal("Dash", cell.item!.id);
        Assert.False(cell.hiddenLayer!.ActiveSelf);
        Assert.False(cell.lockLayer!.ActiveSelf);
        Assert.False(PriceShown(cell));
        Assert.Equal(0, Logs.Count(LogType.Exception) + Logs.Count(LogType.Error));
    }

    [Theory]
    [InlineData(InventoryType.Gun, "gun")]
    [InlineData(InventoryType.Head, "head")]
    [InlineData(InventoryType.Body, "body")]
    [InlineData(InventoryType.MiniMe, "minime")]
    [InlineData(InventoryType.Vehicle, "vehicle")]
    public void Each_cell_kind_follows_the_inventory_of_its_kind(InventoryType type, string key)
    {
        // The cell is neither bound nor run for a frame: setting itemType is enough to find the
        // inventory.
        var cell = new SceneObject("Cell").AddComponent<InventoryItemViewHolder>();
        cell.itemType = type;

        Assert.Equal(key, cell.GetInventoryType()!.Key);
    }

    [Fact]
    public void A_clear_of_the_saved_data_takes_a_cell_back_to_the_look_of_the_reloaded_status()
    {
        Head("Head_7", status: Status.Unlocked);
        InventoryItemViewHolder cell = Bound(InventoryType.Head, "Head_7");
        Assert.False(cell.hiddenLayer!.ActiveSelf);

        // The saved data is cleared first and loaded afterwards; the cell has to follow the reload
        // without being bound again, going from unlocked to hidden.
        Tavik.AdvancedSystem.SaveLoadManager.ClearData();
        UserData.Init();

        Assert.True(cell.hiddenLayer.ActiveSelf);
        Assert.False(cell.lockLayer!.ActiveSelf);
        Assert.False(PriceShown(cell));
    }

    [Fact]
    public void A_grid_lists_its_kind_in_the_database_order_and_reads_the_database_only_on_its_first_enabling()
    {
        // Registers a head for each id in the database, since the cells load their items by id and
        // are compared with them below.
        foreach (string id in GameDB.GetHeadList())
        {
            Offer(new PlayerHead { Name = id, displayImage = Picture(id) });
        }

        SceneObject canvas = CanvasRoot();
        UIRect view = ScrollView(canvas, new Vector2(400f, 400f), out ScrollRect scroll);
        InventoryItemViewHolder template = Cell(InventoryType.Head, parent: canvas);
        // The template is switched off so that it serves as a prefab and not as a visible cell of
        // its own.
        template.SceneObject.SetActive(false);
        InventoryGrid grid = view.SceneObject.AddComponent<InventoryGrid>();
        // The kind and layout are set before the view is activated, because the first enabling
        // builds the list from them.
        grid.inventoryType = InventoryType.Head;
        grid.Parameters.ItemPrefab = template.SceneObject;
        grid.Parameters.CellSize = new Vector2(200f, 100f);
        grid.Parameters.Spacing = 10f;

        view.SceneObject.SetActive(true);
        Runtime.Frame(Dt);

        Assert.Equal(new[] { "Head_1", "Head_2", "Head_3", "Head_4" }, grid.list.Select(m => m.id));
        Assert.Equal(4, grid.Data!.Count);
        var cells = scroll.Content!.SceneObject.GetComponentsInChildren<InventoryItemViewHolder>();
        // Sorted by id, so the check does not depend on the order in which the cells sit under the
        // content.
        Assert.Equal(new[] { "Head_1", "Head_2", "Head_3", "Head_4" }, cells.Select(c => c.model!.id).OrderBy(s => s));
        Assert.All(cells, c => Assert.Equal(c.model!.id, c.item!.id));

        // The database now holds a single head. Still finding four entries after switching the
        // view off and on proves that the list was kept and not read again.
        GameDB.Init("""{"head_list": ["Head_9"]}""");
        view.SceneObject.SetActive(false);
        view.SceneObject.SetActive(true);

        Assert.Equal(4, grid.Data!.Count);
        Assert.Equal("Head_1", grid.list[0].id);
    }

    [Fact]
    public void Models_are_made_one_per_id_in_order()
    {
        // The repeated id checks that nothing is merged: three ids give three models, and the two
        // for "b" are separate objects.
        List<InventoryItemModel> models = InventoryGrid.GetModels(new[] { "b", "a", "b" });

        Assert.Equal(new[] { "b", "a", "b" }, models.Select(m => m.id));
        Assert.NotSame(models[0], models[2]);
    }
}
