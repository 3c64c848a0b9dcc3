/*
 * Builds the hidden window in which the player picks an ability at the start of a run, and wires
 * its taps. A tap on a card goes to that card's item, whose selection event moves the
 * GameStartState on to its process state. The redraw button goes through a PriceTag first, and the
 * draw is repeated when the payment succeeds. All the wiring is done once in Build, which returns
 * the controller with its root switched off, so the caller's side has to activate it.
 */
using System.Numerics;
using Content.Interface;
using Content.Items;
using Content.Menus;
using DunVortle.Game;
using DunVortle.UI;
using Platform;
using Platform.UI;

namespace Content.RunScreens;

/// <summary>
/// The choice at the start of a run: three abilities drawn for the player, one tap picks one and sends the enemies,
/// and gold buys a new draw.
/// </summary>
public static class AbilityChoice
{
    /// <summary>
    /// The given start state is not stored here; it is passed on to each card, which hooks its
    /// selection event to it.
    /// </summary>
    public static ChooseAbilityUI Build(UIRect canvas, GameStartState start)
    {
        UIRect root = Ui.Stretch(canvas, "ChooseAbility");
        Ui.Image(root, null, new Color(0.02f, 0.03f, 0.08f, 0.55f), catchesTouches: true);
        UIRect window = Ui.Rect(root, "Window", Anchor.Centre, new Vector2(0f, -80f), new Vector2(1020f, 1000f));
        Ui.Image(window, UiSprites.Panel, Palette.Window, catchesTouches: true);
        Ui.Picture(window, "Rim", UiSprites.Pill, Palette.Header, Anchor.TopBand, new Vector2(0f, -18f), new Vector2(-140f, 14f));
        Ui.Localized(window, "Title", "key_choose_ability", "Choose your ability", TextSize.Heading, Palette.Header, Anchor.TopBand, new Vector2(0f, -50f), new Vector2(-60f, 90f));
        Ui.Localized(window, "Hint", "key_choose_hint", "Hold to aim and shoot, let go to take cover", TextSize.Small, Palette.TextMuted, Anchor.TopBand, new Vector2(0f, -140f), new Vector2(-60f, 60f), bold: false);

        ChooseAbilityUI choice = root.SceneObject.AddComponent<ChooseAbilityUI>();
        // Both arrays share the length ChoiceCount and are filled side by side, so a card and its
        // default ability have the same index.
        choice.UIItems = new GamePlayAbilityItemUI[ChooseAbilityUI.ChoiceCount];
        choice.defaultAbilities = new string[ChooseAbilityUI.ChoiceCount];
        for (int i = 0; i < ChooseAbilityUI.ChoiceCount; i++)
        {
            choice.UIItems[i] = Card(window, i, start);
            // The remainder wraps round when there are fewer abilities than cards: with two ids,
            // three cards would get ids 0, 1 and 0. The list must not be empty, since a remainder
            // by zero throws.
            choice.defaultAbilities[i] = ItemDefinitions.AbilityIds[i % ItemDefinitions.AbilityIds.Length];
        }

        // The button gets no caption of its own (null key and text), because its face is shared
        // between a caption on the left and a price on the right. On its width of 560 the caption
        // spans 40 to 300 and the price box 320 to 540, leaving 20 between them; the pivots set
        // below make those offsets count from the edges.
        ButtonParts reroll = Ui.Button(window, "Reroll", Palette.Secondary, Anchor.Bottom, new Vector2(0f, 50f), new Vector2(560f, 140f), null, null);
        Ui.Localized(reroll.Rect, "Caption", "key_reroll", "New draw", TextSize.Small, Palette.Text, Anchor.Left, new Vector2(40f, 4f), new Vector2(260f, 80f), TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0f, 0.5f);
        UIRect priceBox = Ui.Rect(reroll.Rect, "PriceBox", Anchor.Right, new Vector2(-20f, 0f), new Vector2(220f, 140f));
        priceBox.Pivot = new Vector2(1f, 0.5f);
        PriceTag price = reroll.SceneObject.AddComponent<PriceTag>();
        // The gold and money icons occupy the same spot in the price box, and the PriceTag is
        // given both, so it can tell them apart by currency.
        price.goldIcon = Ui.Picture(priceBox, "GoldIcon", UiSprites.Coin, Color.White, Anchor.Left, Vector2.Zero, new Vector2(80f, 80f)).SceneObject;
        price.moneyIcon = Ui.Picture(priceBox, "MoneyIcon", UiSprites.Cash, Color.White, Anchor.Left, Vector2.Zero, new Vector2(80f, 80f)).SceneObject;
        price.priceText = new Tavik.UI.TextComponentWraper { Vantor_Text = Ui.Label(priceBox, "Amount", "", TextSize.Button, Palette.Text, Anchor.Right, new Vector2(-10f, 4f), new Vector2(130f, 80f), TextAnchor.MiddleRight) };
        // A tap asks for payment, and ReRoll hangs on the success event. Wiring the click to
        // ReRoll directly would give the new draw away for nothing.
        reroll.Click.onInteract.AddPersistent(price.Pay);
        price.onPaymentSuccessful.AddPersistent(choice.ReRoll);
        choice.priceTag = price;

        // Switched off last, once the cards, the price and the events are in place.
        root.SceneObject.SetActive(false);
        return choice;
    }

    // One drawn ability: its sign and name on a card that picks it when tapped.
    private static GamePlayAbilityItemUI Card(UIRect window, int index, GameStartState start)
    {
        const float width = 300f;
        // Cards are 320 apart (300 wide plus a gap of 20), and index - 1 puts the second in the
        // middle: -320, 0 and 320. Together they take 940 of the window's 1020. The row is centred
        // for three cards, so another ChoiceCount needs a new offset here.
        ButtonParts card = Ui.Button(window, "Choice" + index, Palette.Cell, Anchor.Centre, new Vector2((index - 1) * (width + 20f), 20f), new Vector2(width, 480f), null, null);
        GamePlayAbilityItemUI item = card.SceneObject.AddComponent<GamePlayAbilityItemUI>();
        item.loadingImage = UiSprites.Clock;
        Ui.Picture(card.Rect, "Glow", UiSprites.Glow, Palette.Advert.WithAlpha(0.5f), Anchor.Top, new Vector2(0f, -10f), new Vector2(300f, 300f));
        item.abilityItemImage = Ui.Picture(card.Rect, "Sign", UiSprites.Clock, Color.White, Anchor.Top, new Vector2(0f, -40f), new Vector2(220f, 220f));
        item.abilityName = Ui.Rich(card.Rect, "Name", "", TextSize.Small, Palette.Text, Anchor.Bottom, new Vector2(0f, 120f), new Vector2(width - 30f, 110f));
        // The "Pick" shape is a picture, not a button; the click handler is on the card, so the
        // whole card is the target.
        Image pick = Ui.Picture(card.Rect, "Pick", UiSprites.Button, Palette.Primary, Anchor.Bottom, new Vector2(0f, 24f), new Vector2(240f, 90f));
        Ui.Localized(pick.RectTransform, "Caption", "key_pick", "Pick", TextSize.Small, Palette.Text, Anchor.Fill, new Vector2(0f, 4f), Vector2.Zero);
        // The tap goes to the item, and the state change waits for the item's own selection event
        // rather than for the click.
        card.Click.onInteract.AddPersistent(item.Interact);
        item.onSelectAbility.AddPersistent(start.ChangeToProcessState);
        return item;
    }
}
