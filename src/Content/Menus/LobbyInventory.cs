/*
 * Builds the lobby's inventory panel, with a tab, a scrolling grid, a preview and an unlock widget
 * for each item kind. For each kind, KindPanel makes the grid and preview first; Tab then wires
 * the button that clears the badge, moves the camera and registers the unlock event on that
 * preview. Build keeps the previews so that closing can undo outfits that were only tried on. A
 * grid gets one inactive template cell, and InventoryCellWiring connects the buttons of each copy
 * to that copy's own parts. The previewed models stand on the lobby stage, outside the panel.
 */
using System.Numerics;
using Content.Audio;
using Content.Interface;
using DunVortle.UI;
using Norva.UI.Common;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;
using Tavik.Notification;
using Tavik.UI;

namespace Content.Menus;

/// <summary>
/// The inventory: a sheet over the lower part of the screen with a tab per item kind and the kind's grid, while the
/// upper part shows the previewed item on the lobby stage, with its unlock widget (and a gun's stats) above the sheet.
/// </summary>
public static class LobbyInventory
{
    /// <summary>
    /// The unlock widgets are placed from this height too, so they move along with the sheet's
    /// upper edge when it changes.
    /// </summary>
    public const float SheetHeight = 1130f;

    /// <summary>
    /// Used for the template cell and for the grid's layout alike, so that the cells fill exactly
    /// the places the grid reserves for them.
    /// </summary>
    private static readonly Vector2 CellSize = new(225f, 270f);

    /// <summary>One kind's tab: its place in the tabs, its glyph, the stand the camera looks at and its badge.</summary>
    private readonly record struct Kind(InventoryType Type, string Key, string Fallback, Sprite Icon, string Badge);

    /// <summary>
    /// Returns the panel switched off. The stage supplies the stands, renderers and camera
    /// movement, and the hud is needed only to bring its entries back on closing.
    /// </summary>
    public static SceneObject Build(UIRect canvas, LobbyStage.Parts stage, LobbyHud.Parts hud)
    {
        UIRect root = Ui.Stretch(canvas, "InventoryPanel");
        UIRect sheet = Ui.Rect(root, "Sheet", Anchor.BottomBand, Vector2.Zero, new Vector2(0f, SheetHeight));
        Ui.Image(sheet, UiSprites.Panel, Palette.Window, catchesTouches: true);
        Ui.Picture(sheet, "Rim", UiSprites.Pill, Palette.Header, Anchor.TopBand, new Vector2(0f, -12f), new Vector2(-200f, 12f));

        // The order here is the order of the tabs from left to right. The head and mini-me
        // definitions exist only to have a tab picture drawn from them and are not registered as
        // items.
        Kind[] kinds =
        {
            new(InventoryType.Gun, "key_tab_guns", "Guns", UiSprites.Gun, "Inventory/Gun"),
            new(InventoryType.Head, "key_tab_heads", "Heads", ItemPictures.Of(new DunVortle.PlayerHead { Name = "tab_head", item = Platform.Rendering.PrimitiveMesh.Sphere }), "Inventory/Character"),
            new(InventoryType.Body, "key_tab_bodies", "Bodies", UiSprites.Shirt, "Inventory/Character"),
            new(InventoryType.MiniMe, "key_tab_minime", "Buddies", ItemPictures.Of(new DunVortle.PlayerMiniMe { Name = "tab_minime" }), "Inventory/Character"),
            new(InventoryType.Vehicle, "key_tab_vehicles", "Rides", UiSprites.Car, "Inventory/Garage"),
        };

        // Shrinking by 250 and moving down by 105 leaves 125 + 105 = 230 free above the grids for
        // the tabs and 125 - 105 = 20 below them. The gun's stats card is placed from that 230, so
        // the two have to change together.
        UIRect area = Ui.Rect(sheet, "Grids", Anchor.Fill, new Vector2(0f, -105f), new Vector2(-40f, -250f));
        InventoryTabGroup group = root.SceneObject.AddComponent<InventoryTabGroup>();
        // Buttons and grids are parallel arrays: the same index must mean the same kind in both,
        // which filling them in one loop ensures.
        group.buttons = new InventoryTabButton[kinds.Length];
        group.inventoryGrids = new SceneObject[kinds.Length];
        var previews = new List<InventoryItemPreview>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // The panel comes first because the tab needs the preview that is made along with it.
            Kind kind = kinds[i];
            (SceneObject panel, InventoryItemPreview preview) = KindPanel(area, root, kind, stage);
            group.inventoryGrids[i] = panel;
            group.buttons[i] = Tab(sheet, i, kind, stage, preview);
            previews.Add(preview);
        }

        ButtonParts close = Ui.RoundButton(root, "Close", Palette.Danger, UiSprites.Close, Anchor.TopRight, new Vector2(-40f, -36f), 124f);
        // Hides the panel, shows the lobby entries again and turns the camera back to the
        // character. The previews are captured in a list because their grids may be inactive by
        // then and the tabs do not expose them.
        close.Click.onInteract.AddPersistent(() =>
        {
            root.SceneObject.SetActive(false);
            hud.Entries.SetActive(true);
            stage.Glide.LookAtCharacter();

            // The character goes back to what it wears, whatever was tried on.
            foreach (InventoryItemPreview preview in previews)
            {
                // Only heads and bodies are reset, as they are previewed on the character's own
                // renderers. Guns, mini-mes and vehicles appear under separate preview parents, so
                // they do not change what the character wears.
                if (preview is HeadPreview head)
                {
                    head.ResetToEquipedItem();
                }
                else if (preview is BodyPreview body)
                {
                    body.ResetToEquipedItem();
                }
            }
        });

        // Switched off only after the whole tree has been built, so the panel stays out of sight
        // until it is asked for.
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>
    /// Makes one tab button and hangs the effects of selecting it on the tab's events, not on the
    /// click. A selection that does not come from a tap therefore has the same effects.
    /// </summary>
    private static InventoryTabButton Tab(UIRect sheet, int index, Kind kind, LobbyStage.Parts stage, InventoryItemPreview preview)
    {
        const float width = 182f;
        // Index 2 is the middle of five tabs. With steps of 194 the centres lie at -388, -194, 0,
        // 194 and 388, so another number of kinds needs another middle index here.
        float x = (index - 2) * (width + 12f);
        ButtonParts face = Ui.Button(sheet, "Tab" + kind.Type, Palette.Cell, Anchor.Top, new Vector2(x, -40f), new Vector2(width, 150f), null, null, kind.Icon);
        face.Icon!.RectTransform.SizeDelta = new Vector2(80f, 80f);
        face.Icon.RectTransform.AnchoredPosition = new Vector2(0f, 22f);
        Ui.Localized(face.Rect, "Name", kind.Key, kind.Fallback, TextSize.Tiny - 4f, Palette.Text, Anchor.Bottom, new Vector2(0f, 12f), new Vector2(width, 44f));
        LobbyHud.Badge(face.Rect, kind.Badge);

        InventoryTabButton tab = face.SceneObject.AddComponent<InventoryTabButton>();
        face.Click.onInteract.AddPersistent(tab.Interact);
        RedDotNodeSetter seen = face.SceneObject.AddComponent<RedDotNodeSetter>();
        // Heads, bodies and mini-mes share one badge path, so selecting any of the three sets the
        // count to zero for all of them.
        seen.nodePath = kind.Badge;
        Image image = face.Face;
        tab.onSelect.AddPersistent(() => image.Color = Palette.Primary);
        tab.onSelect.AddPersistent(() => seen.SetValue(0));
        tab.onSelect.AddPersistent(() => stage.Glide.LookAt(StandOf(kind.Type)));
        // Undoes only the colour. The badge stays cleared, and the camera is moved by the next
        // selection.
        tab.onDeselect.AddPersistent(() => image.Color = Palette.Cell);
        // The switch runs once, here, and yields the method of this particular preview; that
        // method then runs at each selection.
        tab.onSelect.AddPersistent(RegisterUnlock(preview));

        return tab;
    }

    // The unlock widget's success hides it through the preview, set again at each selection.
    private static Action RegisterUnlock(InventoryItemPreview preview) => preview switch
    {
        GunPreview p => p.RegisterEvent,
        HeadPreview p => p.RegisterEvent,
        BodyPreview p => p.RegisterEvent,
        MiniMePreview p => p.RegisterEvent,
        VehiclePreview p => p.RegisterEvent,
        _ => () => { },
    };

    /// <summary>
    /// Heads and bodies have no stand of their own and take the last case, where the camera looks
    /// at the character wearing them.
    /// </summary>
    private static System.Numerics.Vector3 StandOf(InventoryType type) => type switch
    {
        InventoryType.Gun => LobbyStage.GunStand,
        InventoryType.MiniMe => LobbyStage.MiniMeStand,
        InventoryType.Vehicle => LobbyStage.VehicleStand,
        _ => LobbyStage.HomeLooksAt,
    };

    // One kind's grid with its cells, its preview and, above the sheet, its unlock widget.
    private static (SceneObject Panel, InventoryItemPreview Preview) KindPanel(UIRect area, UIRect root, Kind kind, LobbyStage.Parts stage)
    {
        UIRect panel = Ui.Stretch(area, "Grid" + kind.Type);
        // Attached to the panel's root and not to this kind's grid, since it has to stand above
        // the sheet. Hiding the grid therefore does not hide the widget, and the preview gets it
        // as outerPriceTag to control it.
        InventoryPriceTag unlock = UnlockWidget(root, kind.Type);
        InventoryItemPreview preview = Preview(panel, kind.Type, stage, root);
        preview.outerPriceTag = unlock;

        UIRect view = Ui.Stretch(panel, "ScrollView");
        Ui.Image(view, UiSprites.Panel, Palette.CellDark, catchesTouches: true);
        // Clips the cells at the edge of the view, so that rows scrolled out do not show over the
        // tabs or below the sheet.
        view.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = UIRect.Create("Content", view.Transform);

        // The preview has to exist by now, because the template carries it to its copies: the
        // cells of one grid all report to the same preview.
        SceneObject cell = Cell(view, kind.Type, preview);
        InventoryGrid grid = view.SceneObject.AddComponent<InventoryGrid>();
        grid.inventoryType = kind.Type;
        grid.Parameters.ItemPrefab = cell;
        grid.Parameters.CellSize = CellSize;
        grid.Parameters.CellSpacing = 20f;
        grid.Parameters.Spacing = 20f;
        // A row needs 4 × 225 for the cells, 3 × 20 between them and 2 × 20 of padding, which
        // makes 1000. A wider cell or a fifth column has to fit the width of the sheet less its
        // margins.
        grid.Parameters.CellsPerLine = 4;
        grid.Parameters.ContentPadding = new RectOffset(20, 20, 20, 20);
        // Starts hidden like the other grids, which leaves it to the tab group to show the
        // selected one.
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, preview);
    }

    /// <summary>
    /// Adds the kind's preview component to the grid panel and connects it to the stage. Guns,
    /// mini-mes and vehicles get a parent under which a model is placed, while heads and bodies get
    /// the renderer already on the character.
    /// </summary>
    private static InventoryItemPreview Preview(UIRect panel, InventoryType type, LobbyStage.Parts stage, UIRect root)
    {
        SceneObject o = panel.SceneObject;
        switch (type)
        {
            case InventoryType.Gun:
                GunPreview gun = o.AddComponent<GunPreview>();
                gun.previewParent = stage.GunPreview;
                gun.stats = Stats(panel, root);
                return gun;
            case InventoryType.Head:
                HeadPreview head = o.AddComponent<HeadPreview>();
                head.renderer = stage.Head;
                return head;
            case InventoryType.Body:
                BodyPreview body = o.AddComponent<BodyPreview>();
                body.renderer = stage.Body;
                return body;
            case InventoryType.MiniMe:
                MiniMePreview miniMe = o.AddComponent<MiniMePreview>();
                miniMe.previewParent = stage.MiniMePreview;
                return miniMe;
            // Vehicles are handled by the default, so a new inventory type without a case of its
            // own would be previewed as a vehicle.
            default:
                VehiclePreview vehicle = o.AddComponent<VehiclePreview>();
                vehicle.previewParent = stage.VehiclePreview;
                return vehicle;
        }
    }

    // The gun's magazine, reload time and power, in a card on the left above the sheet.
    private static GunStats Stats(UIRect panel, UIRect root)
    {
        // Above the sheet, at the left: the grid panel's top lies 230 under the sheet's.
        UIRect card = Ui.Rect(panel, "GunStats", Anchor.TopLeft, new Vector2(30f, 260f), new Vector2(420f, 330f));
        // With the pivot at the lower left corner the card grows upwards from its position. That
        // position is 260 above the grid panel's top, which is 30 above the sheet.
        card.Pivot = Vector2.Zero;
        Ui.Image(card, UiSprites.Panel, new Color(0.05f, 0.06f, 0.14f, 0.82f));
        GunStats stats = card.SceneObject.AddComponent<GunStats>();
        stats.ammoStats = StatRow(card, 0, "key_stat_ammo", "Ammo", UiSprites.Bullet);
        stats.reloadStats = StatRow(card, 1, "key_stat_reload", "Reload", UiSprites.Clock);
        stats.powerStats = StatRow(card, 2, "key_stat_power", "Power", UiSprites.Bolt);
        // Hidden until a gun's figures are to be shown. As a child of the gun panel it also
        // disappears with that panel.
        card.SceneObject.SetActive(false);
        return stats;
    }

    private static RichText StatRow(UIRect card, int row, string key, string fallback, Sprite icon)
    {
        // The middle line of the row: -50, -150 and -250 for rows 0 to 2, which fit in the card's
        // height of 330. A fourth row would need a taller card.
        float y = -50f - (row * 100f);
        // The icon hangs from its top edge, unlike the texts, which are centred on the line.
        // Starting 30 above the line with a height of 64, its middle comes to lie 2 below it.
        Ui.Picture(card, "Icon" + row, icon, Palette.Gold, Anchor.TopLeft, new Vector2(30f, y + 30f), new Vector2(64f, 64f)).RectTransform.Pivot = new Vector2(0f, 1f);
        Ui.Localized(card, "Name" + row, key, fallback, TextSize.Small, Palette.TextMuted, Anchor.TopLeft, new Vector2(110f, y), new Vector2(200f, 60f), TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0f, 0.5f);
        RichText value = Ui.Rich(card, "Value" + row, "0", TextSize.Body, Palette.Text, Anchor.TopRight, new Vector2(-30f, y), new Vector2(150f, 60f), TextAnchor.MiddleRight);
        value.RectTransform.Pivot = new Vector2(1f, 0.5f);
        return value;
    }

    /// <summary>
    /// The unlock widget above the sheet: the price in the item's currency, or the watch-ad offer; shown only while a
    /// discovered, locked item is previewed.
    /// </summary>
    private static InventoryPriceTag UnlockWidget(UIRect root, InventoryType type)
    {
        // Set to the right of the middle, which keeps it clear of the gun's stats card on the
        // left, and 40 above the sheet.
        ButtonParts button = Ui.Button(root, "Unlock" + type, Palette.Primary, Anchor.Bottom, new Vector2(200f, SheetHeight + 40f), new Vector2(460f, 140f), null, null);
        InventoryPriceTag tag = button.SceneObject.AddComponent<InventoryPriceTag>();
        // One click handler serves both faces of the widget, so the tag has to tell a purchase
        // from an ad by itself.
        button.Click.onInteract.AddPersistent(tag.Interact);
        tag.unlockSFX = GameSounds.Coin;

        UIRect price = Ui.Stretch(button.Rect, "Price");
        tag.currencyObject = price.SceneObject;
        Ui.Localized(price, "Caption", "key_unlock", "Unlock", TextSize.Small, Palette.Text, Anchor.Left, new Vector2(30f, 4f), new Vector2(180f, 60f), TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0f, 0.5f);
        // Both currency icons lie on the same spot, so only the one that matches the item's price
        // should be active at a time.
        tag.goldIcon = Ui.Picture(price, "GoldIcon", UiSprites.Coin, Color.White, Anchor.Centre, new Vector2(40f, 4f), new Vector2(76f, 76f)).SceneObject;
        tag.moneyIcon = Ui.Picture(price, "MoneyIcon", UiSprites.Cash, Color.White, Anchor.Centre, new Vector2(40f, 4f), new Vector2(76f, 76f)).SceneObject;
        tag.priceText = new TextComponentWraper
        {
            Vantor_Text = Ui.Label(price, "Amount", "0", TextSize.Button, Palette.Text, Anchor.Right, new Vector2(-30f, 4f), new Vector2(150f, 80f), TextAnchor.MiddleRight),
        };
        tag.priceText.Vantor_Text!.RectTransform.Pivot = new Vector2(1f, 0.5f);

        UIRect ad = Ui.Stretch(button.Rect, "WatchAd");
        // Has a background of its own because it covers the whole button, including the price
        // behind it.
        Ui.Image(ad, UiSprites.Button, Palette.Advert);
        Ui.Picture(ad, "Icon", UiSprites.Ad, Color.White, Anchor.Left, new Vector2(30f, 4f), new Vector2(84f, 84f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        Ui.Localized(ad, "Caption", "key_watch_to_unlock", "Watch to unlock", TextSize.Small, Palette.Text, Anchor.Fill, new Vector2(50f, 4f), new Vector2(-140f, 0f));
        RewardAdsTrigger trigger = ad.SceneObject.AddComponent<RewardAdsTrigger>();
        trigger.trackingMessage = "inventory_unlock";
        tag.rewardAds = trigger;
        // The price is the face shown at first; the ad face and then the whole widget are switched
        // off until a previewed item calls for them.
        ad.SceneObject.SetActive(false);
        button.SceneObject.SetActive(false);
        return tag;
    }

    /// <summary>
    /// One cell: the item's picture, the undiscovered look, the lock, the preview marker, and the price tag or the
    /// watch-ad button. Cells are copies of this one, so its buttons are wired by the cell itself.
    /// </summary>
    private static SceneObject Cell(UIRect view, InventoryType type, InventoryItemPreview preview)
    {
        UIRect r = Ui.Rect(view, "CellTemplate", Anchor.TopLeft, Vector2.Zero, CellSize);
        Ui.Image(r, UiSprites.Panel, Palette.Cell, catchesTouches: true);
        // The whole cell is the tap target. Its sound is set here, while its listener is added
        // later, by the wiring on each copy.
        CommonButton tap = r.SceneObject.AddComponent<CommonButton>();
        tap.interactSound = GameSounds.Click;
        InventoryItemViewHolder cell = r.SceneObject.AddComponent<InventoryItemViewHolder>();
        cell.itemType = type;
        cell.previewer = preview;
        cell.loadingImage = UiSprites.Clock;
        // Begins with the same clock that serves as loadingImage, so a cell looks the same before
        // and during the loading of its picture.
        cell.image = Ui.Picture(r, "Picture", UiSprites.Clock, Color.White, Anchor.Centre, new Vector2(0f, 30f), new Vector2(160f, 160f));

        // Drawn after the picture and with a background of its own, so it covers the picture while
        // it is active.
        UIRect hidden = Ui.Stretch(r, "Hidden", 6f);
        Ui.Image(hidden, UiSprites.Panel, Palette.CellDark);
        Ui.Label(hidden, "Unknown", "?", 120f, Palette.Neutral, Anchor.Centre, new Vector2(0f, 20f), new Vector2(160f, 160f));
        cell.hiddenLayer = hidden.SceneObject;

        UIRect locked = Ui.Rect(r, "Lock", Anchor.TopRight, new Vector2(-12f, -12f), new Vector2(64f, 64f));
        Ui.Image(locked, UiSprites.Disc, Palette.Outline);
        Ui.Picture(locked, "Glyph", UiSprites.Lock, Palette.Gold, Anchor.Centre, Vector2.Zero, new Vector2(44f, 44f));
        cell.lockLayer = locked.SceneObject;

        // The negative inset makes the frame reach 6 beyond the cell on each side, so it surrounds
        // the cell and does not overlay its edge. It stays well within the 20 between cells.
        UIRect marker = Ui.Stretch(r, "Previewed", -6f);
        Ui.Image(marker, UiSprites.Frame, Palette.Selected);
        cell.previewLayer = marker.SceneObject;

        ButtonParts priceButton = Ui.Button(r, "Price", Palette.Primary, Anchor.Bottom, new Vector2(0f, 10f), new Vector2(200f, 70f), null, null);
        PriceTag price = priceButton.SceneObject.AddComponent<PriceTag>();
        price.goldIcon = Ui.Picture(priceButton.Rect, "GoldIcon", UiSprites.Coin, Color.White, Anchor.Left, new Vector2(8f, 3f), new Vector2(52f, 52f)).SceneObject;
        price.moneyIcon = Ui.Picture(priceButton.Rect, "MoneyIcon", UiSprites.Cash, Color.White, Anchor.Left, new Vector2(8f, 3f), new Vector2(52f, 52f)).SceneObject;
        // The pivot moves to the middle of the left edge, so that the offset of 8 is the distance
        // from the button's edge to the icon.
        price.goldIcon.GetComponent<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        price.moneyIcon.GetComponent<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        Text amount = Ui.Label(priceButton.Rect, "Amount", "...", TextSize.Tiny, Palette.Text, Anchor.Fill, new Vector2(26f, 3f), new Vector2(-70f, 0f));
        price.priceText = new TextComponentWraper { Vantor_Text = amount };
        cell.priceTag = price;

        // Takes the same place and size as the price button, since a cell offers one or the other.
        ButtonParts adButton = Ui.Button(r, "WatchAd", Palette.Advert, Anchor.Bottom, new Vector2(0f, 10f), new Vector2(200f, 70f), null, null, UiSprites.Ad);
        adButton.Icon!.RectTransform.AnchoredPosition = new Vector2(0f, 3f);
        RewardAdsTrigger ad = adButton.SceneObject.AddComponent<RewardAdsTrigger>();
        ad.trackingMessage = "inventory_cell";
        cell.watchAdsButton = adButton.SceneObject;

        // Added before its fields are set. The copies receive the filled fields and bind from
        // those, and the template itself stays inactive.
        InventoryCellWiring wiring = r.SceneObject.AddComponent<InventoryCellWiring>();
        wiring.cell = cell;
        wiring.tap = tap;
        wiring.price = price;
        wiring.amount = amount;
        wiring.priceButton = priceButton.Click;
        wiring.ad = ad;
        wiring.adButton = adButton.Click;
        r.SceneObject.SetActive(false);
        return r.SceneObject;
    }
}

/// <summary>
/// Wires one inventory cell's buttons to the cell when the cell is made: the tap previews, the price tag pays and
/// then unlocks, the watched ad unlocks. Cells are copies, so each copy must bind its own parts.
/// </summary>
public sealed class InventoryCellWiring : Component
{
    /// <summary>
    /// These references are set on the template in Cell. On a copy they have to point to the copy's
    /// own parts, otherwise its buttons would act on the template.
    /// </summary>
    public InventoryItemViewHolder? cell;
    public CommonButton? tap;
    public PriceTag? price;

    /// <summary>The price tag's amount label: a copy's tag must write its own label, not the template's.</summary>
    public Text? amount;

    public CommonButton? priceButton;
    public RewardAdsTrigger? ad;
    public CommonButton? adButton;

    /// <summary>
    /// Runs when the component is created and adds the listeners that connect tap, payment and ad
    /// to this cell. Binding here and not in Cell gives each copy handlers for its own cell.
    /// </summary>
    protected override void OnCreate()
    {
        // Without a cell there is nothing to bind to. This is the state of a component that has
        // just been added and whose fields are not set yet.
        if (cell == null)
        {
            return;
        }

        tap?.onInteract.AddListener(cell.Interact);
        if (price != null)
        {
            price.priceText = new TextComponentWraper { Vantor_Text = amount };
            priceButton?.onInteract.AddListener(price.Pay);
            // The price button only starts the payment, and unlocking hangs on the tag's success
            // event, so a payment that does not succeed leaves the item locked.
            price.onPaymentSuccessful.AddListener(cell.UnlockItem);
        }

        if (ad != null)
        {
            // Works like the price: the button starts the ad, and the item is unlocked only when
            // the trigger reports that the ad has finished.
            adButton?.onInteract.AddListener(ad.Trigger);
            ad.onFinishAds.AddListener(cell.UnlockItem);
        }
    }
}
