/*
 * Drives the lobby scene by tapping its widgets, then checks both what is shown and what UserData
 * holds afterwards. xUnit builds a new instance per test, so the constructor reloads the lobby
 * before each one. A test opens a window from its entry or button, acts through Tap and reads the
 * result back. Where something is bought, the balance is set just before, so the remainder is an
 * exact number. Each test ends by requiring Problems() to be empty.
 */
using Content.Menus;
using DunVortle;
using DunVortle.UI;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Services;
using Tavik.Notification;

namespace Content.Tests.Interface;

public sealed class LobbyScreenTests : InterfaceWorld
{
    /// <summary>
    /// The seen flag goes into Prefs before the load, so the scene starts with it in place. Three
    /// frames then run before a test looks up widgets.
    /// </summary>
    public LobbyScreenTests()
    {
        Prefs.SetInt(StoryBoard.SeenPref, 1);
        Load(LobbySceneBuilder.Name);
        Runtime.Frames(3);
    }

    /// <summary>
    /// Cells of a hidden tab fail the hierarchy check, and cells with nothing bound fail the model
    /// check, which lets callers read model.id directly. The result is a snapshot, so a cell stays
    /// in it after its state changes.
    /// </summary>
    private static List<InventoryItemViewHolder> ShownCells(InventoryType type) =>
        Objects.FindAll<InventoryItemViewHolder>().Where(c => c.itemType == type && c.SceneObject.ActiveInHierarchy && c.model != null).ToList();

    [Fact]
    public void A_cell_of_the_inventory_sells_its_discovered_gun_for_its_price_and_the_character_takes_it()
    {
        LobbyInitializer.ShowInventory();
        // 600 covers the 500 of Gun_2 and leaves 100, which is too little for the 900 of Gun_3
        // tried at the end.
        UserData.Money.SetValue(600);
        Tap(Named("InventoryEntry"));
        Assert.False(Shown(Named("Entries")));

        List<InventoryItemViewHolder> cells = ShownCells(InventoryType.Gun);
        // One shown cell per gun of the database: a leftover template cell or a gun without a cell
        // would make the counts differ.
        Assert.Equal(GameDB.GetGunList().Length, cells.Count);
        InventoryItemViewHolder gun2 = cells.Single(c => c.model!.id == "Gun_2");
        Assert.True(Shown(gun2.lockLayer!));
        Assert.Equal("500", gun2.priceTag!.priceText.Vantor_Text!.Text);

        // Each copy of the cell writes its own price, not the last one written.
        Assert.Equal("900", cells.Single(c => c.model!.id == "Gun_3").priceTag!.priceText.Vantor_Text!.Text);

        // The tap lands on the price tag, not on the cell: this one tap pays, unlocks and equips.
        Tap(gun2.priceTag!);
        Assert.Equal(100, UserData.Money.Value);
        Assert.True(UserData.Gun.IsItemUnlocked("Gun_2"));
        Assert.Equal("Gun_2", UserData.Gun.GetEquipedItem());
        Assert.False(Shown(gun2.lockLayer!));
        Assert.False(Shown(gun2.priceTag!.SceneObject));
        // The character is checked two frames after the purchase. The "(Clone)" suffix of an
        // instantiated object is cut off so that the name can be compared with the gun's id.
        Runtime.Frames(2);
        Assert.Equal("Gun_2", Find<PlayerGunSlot>().current!.Name.Replace("(Clone)", "").Trim());

        // Too little money for the next gun: nothing is taken and nothing is unlocked.
        InventoryItemViewHolder gun3 = cells.Single(c => c.model!.id == "Gun_3");
        Tap(gun3.priceTag!);
        Assert.Equal(100, UserData.Money.Value);
        Assert.False(UserData.Gun.IsItemUnlocked("Gun_3"));
        Assert.Equal("", Problems());
    }

    [Fact]
    public void Trying_a_head_on_dresses_the_character_and_closing_the_inventory_puts_the_equipped_one_back()
    {
        LobbyInitializer.ShowInventory();
        Tap(Named("InventoryEntry"));
        Tap(Named("TabHead"));
        Assert.True(Shown(Named("GridHead")));
        Assert.False(Shown(Named("GridGun")));
        // The renderer is kept from here on, so both mesh checks below read the same object.
        Platform.Rendering.MeshRenderer head = Find<HeadPreview>().renderer!;

        InventoryItemViewHolder boxHead = ShownCells(InventoryType.Head).Single(c => c.model!.id == "Head_3");
        // Tapping the cell itself only tries the head on: the mesh turns into a box and the
        // preview layer shows, while the head keeps its price.
        Tap(boxHead);
        Assert.Equal(Platform.Rendering.PrimitiveMesh.Box, head.Mesh);
        Assert.True(Shown(boxHead.previewLayer!));

        // The unlock widget above the sheet offers the locked head for its gold.
        InventoryPriceTag unlock = Find<HeadPreview>().outerPriceTag!;
        Assert.True(Shown(unlock.SceneObject));
        Assert.Equal("15", unlock.priceText.Vantor_Text!.Text);

        // Closing without paying must undo the preview, so the mesh goes back to the sphere of the
        // equipped head.
        Tap(Named("InventoryPanel").Transform.Find("Close")!.SceneObject);
        Assert.True(Shown(Named("Entries")));
        Assert.Equal(Platform.Rendering.PrimitiveMesh.Sphere, head.Mesh);
        Assert.Equal("", Problems());
    }

    [Fact]
    public void The_gun_shop_offers_three_discounted_guns_clears_its_badge_and_sells_one_for_gold()
    {
        // The badge has to be counted before the tap, because opening the shop is what clears it.
        Assert.Equal(1, RedDotNotification.System.GetRedDotCount("Root/GunShop"));
        Tap(Named("GunShopEntry"));
        Runtime.Frames(2);
        Assert.Equal(0, RedDotNotification.System.GetRedDotCount("Root/GunShop"));

        var offers = Objects.FindAll<GunShopUIItem>().Where(o => o.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, offers.Count);
        Assert.All(offers, o => Assert.Equal("-10%", o.discountText!.Text));
        GunShopUIItem offer = offers[0];
        PlayerGun gun = (PlayerGun)Addressables.LoadAsset(offer.itemKey).Result!;
        // The expected price is worked out from the gun's own costs: gold when goldCost is above
        // zero, otherwise money. The 0.1f matches the "-10%" label, and DiscountedPrice does the
        // rounding, so the test does not repeat that rule.
        int price = GunShopUIItem.DiscountedPrice(gun.goldCost > 0 ? gun.goldCost : gun.moneyCost, 0.1f);
        IntValue balance = gun.goldCost > 0 ? UserData.Gold : UserData.Money;
        // Holding exactly the price shows that an equal balance is enough and that the full amount
        // is taken, leaving 0.
        balance.SetValue(price);

        Tap(offer.priceTag!);
        Assert.Equal(0, balance.Value);
        Assert.True(UserData.Gun.IsItemUnlocked(offer.itemKey));
        Assert.True(Shown(offer.disableLayer!));
        Assert.Equal("", Problems());
    }

    [Fact]
    public void The_missions_window_lists_the_day_counts_down_and_re_rolls_only_for_its_money()
    {
        Tap(Named("MissionsEntry"));
        MissionUI missions = Find<MissionUI>();
        var lines = Objects.FindAll<MissionItemDisplay>().Where(l => l.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("New missions in ", missions.timeText!.Text);
        Assert.Equal("99", missions.priceTag!.priceText.Vantor_Text!.Text);

        // The list is copied because a re-roll could change it in place, and comparing it with
        // itself would then prove nothing.
        List<MissionData> before = MissionManager.missionsList.ToList();
        UserData.Money.SetValue(50);
        Tap(Named("Reroll"));
        Assert.Equal(50, UserData.Money.Value);
        Assert.Equal(before, MissionManager.missionsList);

        // 99 is exactly the price, so the re-roll goes through and leaves 0. Afterwards only the
        // number of lines is checked, since a new draw may repeat a mission.
        UserData.Money.SetValue(99);
        Tap(Named("Reroll"));
        Assert.Equal(0, UserData.Money.Value);
        Runtime.Frames(2);
        Assert.Equal(3, Objects.FindAll<MissionItemDisplay>().Count(l => l.SceneObject.ActiveInHierarchy));
        Assert.Equal("", Problems());
    }

    [Fact]
    public void The_daily_gift_plays_a_rewarded_ad_and_pays_gold_and_money_for_it()
    {
        Advance(2f);
        // Both balances are read just before the tap, so the +5 and +20 below measure the gift
        // alone.
        int gold = UserData.Gold.Value;
        int money = UserData.Money.Value;
        Tap(Named("DailyGiftEntry"));
        Assert.NotNull(Objects.FindByName("AdPanel"));

        // The ad runs for ShowSeconds, and the extra 0.2 seconds puts the tap on Close past its
        // end. The second after it gives the panel time to go and the reward time to arrive.
        Advance(AdNetwork.ShowSeconds + 0.2f);
        Tap(Objects.FindByName("AdPanel")!.Transform.Find("Close")!.SceneObject);
        Advance(1f);

        Assert.Null(Objects.FindByName("AdPanel"));
        Assert.Equal(gold + 5, UserData.Gold.Value);
        Assert.Equal(money + 20, UserData.Money.Value);
        Assert.Equal("Gifts today: 2/3", Find<LobbyAdsRewardResolver>().remainingAdsText!.Text);
        Assert.Equal("", Problems());
    }

    [Fact]
    public void The_settings_switch_the_music_off_and_clear_the_saved_game_only_after_the_confirmation()
    {
        Tap(Named("SettingsButton"));
        SoundToggleButton music = Objects.FindAll<SoundToggleButton>().Single(t => t.state == SoundState.BGM);
        Assert.True(music.currentState);
        Tap(music);
        Assert.False(music.currentState);
        Assert.True(SoundManager.GetBGMMute());

        // 777 is a marker: it must survive Cancel and be gone after Confirm. The final check asks
        // only for a different value, so the starting money can change without breaking the test.
        UserData.Money.SetValue(777);
        Tap(Named("ClearData"));
        Advance(0.5f);
        TwoButtonPopup confirm = Find<TwoButtonPopup>();
        Assert.True(Shown(confirm.SceneObject));
        Tap(confirm.SceneObject.Transform.Find("Window/Cancel")!.SceneObject);
        Assert.Equal(777, UserData.Money.Value);

        Tap(Named("ClearData"));
        Advance(0.5f);
        // The popup is looked up again, as the second request need not show the same object as the
        // first.
        Tap(Find<TwoButtonPopup>().SceneObject.Transform.Find("Window/Confirm")!.SceneObject);
        Runtime.Frames(3);
        Assert.NotEqual(777, UserData.Money.Value);
        Assert.Equal(LobbySceneBuilder.Name, ActiveScene);
        Assert.Equal("", Problems());
    }
}
