/*
 * Builds the reward-box screen as a hidden child of the win screen and wires its buttons once, so
 * that opening it later only means activating the returned object. Build lays down the backdrop,
 * titles and balance pills first, because each box needs the pill icons as targets for its flying
 * currency. Box then makes one box at a time and hands its parts to a RewardBoxUIItem, which takes
 * over what is shown. A press on the box goes to that item's Interact, while a finished ad and a
 * successful payment both end in its BuyItem.
 */
using System.Numerics;
using Content.Audio;
using Content.Interface;
using Content.Menus;
using DunVortle.UI;
using Norva.UI.Common;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;
using Tavik.UI;

namespace Content.RunScreens;

/// <summary>
/// The reward-box screen, opened when a win fills the box: six closed boxes, one opened for free, the others then
/// offered for a watched ad or at a discount, and after a moment the prompt that goes back to the results.
/// </summary>
public static class RewardBoxScreen
{
    /// <summary>
    /// Box lays out three columns and two rows, so this count fills the grid exactly. A seventh box
    /// (index 6) would land on top of index 3.
    /// </summary>
    public const int Boxes = 6;

    public static SceneObject Build(UIRect winRoot)
    {
        UIRect root = Ui.Stretch(winRoot, "RewardBoxUI");
        // The full-size backdrop catches touches, so presses that miss a button don't reach the
        // results underneath.
        Ui.Image(root, null, new Color(0.03f, 0.03f, 0.09f, 1f), catchesTouches: true);
        Ui.Picture(root, "Glow", UiSprites.Glow, Palette.Advert.WithAlpha(0.45f), Anchor.Top, new Vector2(0f, 60f), new Vector2(1400f, 900f));
        Ui.Localized(root, "Title", "key_reward_box_title", "REWARD BOX!", TextSize.Title, Palette.Gold, Anchor.TopBand, new Vector2(0f, -200f), new Vector2(-60f, 130f));
        Ui.Localized(root, "Hint", "key_reward_box_hint", "Open one box for free", TextSize.Body, Palette.Text, Anchor.TopBand, new Vector2(0f, -330f), new Vector2(-60f, 70f));

        // The balances the opened currency flies to.
        (RichText gold, Image goldIcon) = Ui.NumberPill(root, "Gold", UiSprites.Coin, Anchor.TopLeft, new Vector2(60f, -45f), new Vector2(300f, 96f), Palette.Gold);
        gold.SceneObject.AddComponent<UserGoldText>();
        (RichText money, Image moneyIcon) = Ui.NumberPill(root, "Money", UiSprites.Cash, Anchor.TopLeft, new Vector2(420f, -45f), new Vector2(330f, 96f), Palette.Money);
        money.SceneObject.AddComponent<UserMoneyText>();

        RewardBoxUI screen = root.SceneObject.AddComponent<RewardBoxUI>();
        UIRect container = Ui.Rect(root, "Boxes", Anchor.Centre, new Vector2(0f, -30f), new Vector2(1000f, 840f));
        screen.container = container.SceneObject;
        // Made before the boxes because each one takes this shared layer for its flying icons.
        UIRect flights = Ui.Stretch(root, "Flights");
        for (int i = 0; i < Boxes; i++)
        {
            Box(container, i, goldIcon.SceneObject, moneyIcon.SceneObject, flights);
        }

        // Later siblings draw over earlier ones, so the flying currency passes above the boxes and
        // the pills instead of behind them.
        flights.Transform.SetAsLastSibling();
        ButtonParts go = Ui.Button(root, "Continue", Palette.Primary, Anchor.Bottom, new Vector2(0f, 120f), new Vector2(560f, 160f), "key_continue", "Continue");
        go.Click.onInteract.AddPersistent(screen.Continue);
        // Despite the field's name, this is the whole button and not just its label, so switching
        // it also switches the press area.
        screen.continueText = go.SceneObject;
        go.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    private static void Box(UIRect container, int index, SceneObject goldTarget, SceneObject moneyTarget, UIRect flights)
    {
        const float width = 300f;
        const float height = 400f;
        // Index 0 sits at (-330, 210), index 4 at (0, -210) and index 5 at (330, -210). The grid
        // spans 960 by 820, just inside the 1000 by 840 container, so a larger box or gap needs a
        // larger container.
        var at = new Vector2(((index % 3) - 1) * (width + 30f), index < 3 ? 210f : -210f);
        ButtonParts box = Ui.Button(container, "Box" + index, Palette.Cell, Anchor.Centre, at, new Vector2(width, height), null, null);
        RewardBoxUIItem item = box.SceneObject.AddComponent<RewardBoxUIItem>();
        box.Click.onInteract.AddPersistent(item.Interact);

        UIRect selected = Ui.Stretch(box.Rect, "Selected", -8f);
        Ui.Image(selected, UiSprites.Frame, Palette.Selected);
        item.selectedObject = selected.SceneObject;

        UIRect hidden = Ui.Stretch(box.Rect, "Closed", 10f);
        Ui.Picture(hidden, "Box", UiSprites.RewardBox, Color.White, Anchor.Centre, new Vector2(0f, 30f), new Vector2(220f, 220f));
        Ui.Label(hidden, "Mark", "?", TextSize.Title, Palette.Gold, Anchor.Bottom, new Vector2(0f, 20f), new Vector2(200f, 110f));
        item.hiddenObject = hidden.SceneObject;

        // Both icons below share one spot, so only one may be active at a time; grouping them with
        // the value lets the item switch the whole currency reward through currencyReward.
        UIRect currency = Ui.Rect(box.Rect, "Currency", Anchor.Top, new Vector2(0f, -40f), new Vector2(width, 240f));
        item.goldIcon = Ui.Picture(currency, "GoldIcon", UiSprites.Coin, Color.White, Anchor.Top, Vector2.Zero, new Vector2(150f, 150f)).SceneObject;
        item.moneyIcon = Ui.Picture(currency, "MoneyIcon", UiSprites.Cash, Color.White, Anchor.Top, Vector2.Zero, new Vector2(150f, 150f)).SceneObject;
        item.currencyValue = Ui.Rich(currency, "Value", "", TextSize.Heading, Palette.Text, Anchor.Bottom, new Vector2(0f, 0f), new Vector2(width, 80f));
        item.currencyReward = currency.SceneObject;

        item.itemRewardPreview = Ui.Picture(box.Rect, "Item", UiSprites.Star, Color.White, Anchor.Top, new Vector2(0f, -40f), new Vector2(190f, 190f));

        // The ad and buy buttons have the same place and size, so the item has to show one at
        // most.
        ButtonParts ad = Ui.Button(box.Rect, "WatchAd", Palette.Advert, Anchor.Bottom, new Vector2(0f, 20f), new Vector2(250f, 100f), "key_claim", "Claim", UiSprites.Ad, textSize: TextSize.Tiny);
        RewardAdsTrigger trigger = ad.SceneObject.AddComponent<RewardAdsTrigger>();
        trigger.trackingMessage = "reward_box";
        ad.Click.onInteract.AddPersistent(trigger.Trigger);
        // The press only starts the ad; the box is claimed when the trigger reports the ad
        // finished.
        trigger.onFinishAds.AddPersistent(item.BuyItem);
        item.watchAdsButton = ad.SceneObject;

        ButtonParts buy = Ui.Button(box.Rect, "Buy", Palette.Primary, Anchor.Bottom, new Vector2(0f, 20f), new Vector2(250f, 100f), null, null);
        PriceTag price = LobbyPrice.Tag(buy, TextSize.Small);
        // Claiming hangs on the successful payment, not on the button's press, so a failed
        // purchase leaves the box unclaimed.
        price.onPaymentSuccessful.AddPersistent(item.BuyItem);
        item.priceTag = price;

        // The discount rides on the price tag, so it shows and goes with it.
        UIRect ribbon = Ui.Rect(buy.Rect, "Discount", Anchor.Top, new Vector2(0f, 56f), new Vector2(140f, 60f));
        Ui.Image(ribbon, UiSprites.Pill, Palette.Danger);
        item.discountText = Ui.Rich(ribbon, "Label", "", TextSize.Tiny, Palette.Text, Anchor.Fill, Vector2.Zero, Vector2.Zero);

        // Every box owns its two flights, but they all share the layer and end at the same two
        // pill icons.
        item.goldReward = LobbyHud.Flying(box.Rect, "GoldFlight", UiSprites.Coin, goldTarget, flights, GameSounds.Coin);
        item.moneyReward = LobbyHud.Flying(box.Rect, "MoneyFlight", UiSprites.Cash, moneyTarget, flights, GameSounds.Coin);
    }
}
