/*
 * Builds the two screens that can end a run, win and loss, under one root, and wires their buttons
 * to the GameEndState, the scene loaders, the rewarded advert and the price tag. Both screens are
 * returned switched off inside a GameResultsUI, which holds the references needed to show one of
 * them. The counters, panels and buttons are handed to WinUI and LoseUI as fields, so the order
 * and timing in which they appear are decided there. Helpers build the repeated pieces: a counted
 * line, a trial gun's card and the lobby button.
 */
using System.Numerics;
using Content.Interface;
using Content.Menus;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.UI;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Feedback;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Content.RunScreens;

/// <summary>
/// The results of a run. A win counts up the money and gold earned, fills the reward box (opening the box screen
/// when it is full), shows the best combo with its rank and bonus, then the double reward and the ways on. A loss
/// offers two guns to try in the next run, one free and one for gold, beside retry and the lobby.
/// </summary>
public static class Results
{
    /// <summary>
    /// The root stays active while its two children start switched off, so showing a result means
    /// activating just WinUI or LoseUI.
    /// </summary>
    public static GameResultsUI Build(UIRect canvas, GameEndState end)
    {
        UIRect root = Ui.Stretch(canvas, "GameResults");
        GameResultsUI results = root.SceneObject.AddComponent<GameResultsUI>();
        results.WinUI = Win(root, end);
        results.LoseUI = Lose(root, end);
        return results;
    }

    /// <summary>
    /// The window's parts are made in three steps: the fixed heading, then the stacked lines inside
    /// their own layout, then the buttons at the bottom of the window.
    /// </summary>
    private static WinUI Win(UIRect parent, GameEndState end)
    {
        UIRect root = Ui.Stretch(parent, "WinUI");
        Ui.Image(root, null, Palette.Dim, catchesTouches: true);
        WinUI win = root.SceneObject.AddComponent<WinUI>();
        UIRect window = Ui.Rect(root, "Window", Anchor.Centre, new Vector2(0f, 40f), new Vector2(1000f, 1500f));
        Ui.Image(window, UiSprites.Panel, Palette.Window, catchesTouches: true);
        Ui.Picture(window, "Rim", UiSprites.Pill, Palette.Success, Anchor.TopBand, new Vector2(0f, -18f), new Vector2(-140f, 14f));
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and sits higher (150 wide at -50) than its neighbours (110
            // wide at -80), at x -150, 0 and 150.
            float size = i == 1 ? 150f : 110f;
            Ui.Picture(window, "Star" + i, UiSprites.Star, Palette.Gold, Anchor.Top, new Vector2((i - 1) * 150f, i == 1 ? -50f : -80f), new Vector2(size, size));
        }

        Ui.Localized(window, "Title", "key_level_clear", "LEVEL CLEAR!", TextSize.Title, Palette.Gold, Anchor.TopBand, new Vector2(0f, -210f), new Vector2(-60f, 120f));

        // The lines stack from the top; one that is not shown leaves no gap.
        UIRect lines = Ui.Rect(window, "Lines", Anchor.TopBand, new Vector2(0f, -330f), new Vector2(-100f, 620f));
        // The layout sets the lines' positions and widths, but each line keeps its own height of
        // 130. All four with three gaps of 20 need 580 of the 620 available, so a fifth line would
        // not fit without more room.
        VerticalLayoutGroup column = lines.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // From here on window means the lines' rectangle, so that the calls to Line put their rows
        // into the stack; it is set back to the real window before the buttons are built.
        window = lines;
        (win.moneyPanel, win.moneyText) = Line(window, 0, UiSprites.Cash, "key_money", "Money", "+", "", Palette.Money);
        (win.goldPanel, win.goldText) = Line(window, 1, UiSprites.Coin, "key_gold", "Gold", "+", "", Palette.Gold);
        (win.boxPercentagePanel, win.boxPercentageText) = Line(window, 2, UiSprites.RewardBox, "key_reward_box", "Reward box", "", "%", Palette.Text);
        // The rectangle is sure to exist, as Line creates each panel through Ui.Rect. The glow
        // belongs to the reward box's line and so is hidden and shown along with it.
        win.lightEffect = Ui.Picture(win.boxPercentagePanel.GetComponent<UIRect>()!, "Light", UiSprites.Glow, Palette.Gold.WithAlpha(0.8f), Anchor.Left, new Vector2(-40f, 0f), new Vector2(240f, 240f)).SceneObject;
        win.lightEffect.GetComponent<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        // The glow is added after the icon and texts, so it has to be moved to the front of the
        // child list to be drawn behind them.
        win.lightEffect.Transform.SetAsFirstSibling();
        win.additionalText = Ui.Rich(win.boxPercentagePanel.GetComponent<UIRect>()!, "Bonus", "", TextSize.Small, Palette.Success, Anchor.Right, new Vector2(-200f, 0f), new Vector2(160f, 70f));
        win.additionalText.SceneObject.SetActive(false);

        (win.comboPanel, win.comboText) = Line(window, 3, UiSprites.Rank(ComboRank.C), "key_best_combo", "Best combo", "x", "", Palette.Text);
        // The lookup depends on the name "Icon" that Line gives its picture. If that name changes,
        // comboIcon quietly becomes null, because of the null-conditional access, and the rank's
        // picture can no longer be swapped. The C rank's sprite is a starting picture.
        win.comboIcon = win.comboPanel.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        win.comboPanel.SetActive(false);
        // This works because lines was created directly under the window; placing another
        // rectangle in between would send the buttons below to the wrong parent.
        window = (UIRect)lines.Parent!;

        ButtonParts x2 = Ui.Button(window, "DoubleReward", Palette.Advert, Anchor.Bottom, new Vector2(0f, 230f), new Vector2(640f, 150f), "key_double_reward", "x2 Rewards", UiSprites.Ad);
        // The tap starts the advert, and the doubling is hooked to onFinishAds, so the reward
        // depends on that event and not on the tap.
        RewardAdsTrigger ad = x2.SceneObject.AddComponent<RewardAdsTrigger>();
        ad.trackingMessage = "double_reward";
        x2.Click.onInteract.AddPersistent(ad.Trigger);
        ad.onFinishAds.AddPersistent(end.x2Rewards);
        win.x2RewardsBtn = x2.Click;

        // The way on, 2.5 s later: the next level, and the lobby beside it.
        ButtonParts next = Ui.Button(window, "Next", Palette.Primary, Anchor.Bottom, new Vector2(150f, 50f), new Vector2(440f, 150f), "key_next_level", "Next level", UiSprites.Play, textSize: TextSize.Small);
        next.Click.onInteract.AddPersistent(end.ReloadScene);
        // The lobby button is a child of the next button, so hiding or showing noThanksBtn's
        // object takes both along. The next button's centre is at x 150, and -480 from there puts
        // the lobby's at -330: it spans -480 to -180, clear of the next button's -70 to 370.
        LobbyButton(next.Rect, new Vector2(-480f, 0f));
        win.noThanksBtn = next.Click;

        // The reward box's screen goes under the win root, not under the window, so it is not
        // bound to the window's area but is hidden with the win screen.
        win.rewardItemPanel = RewardBoxScreen.Build(root);
        root.SceneObject.SetActive(false);
        return win;
    }

    // One counted line: a picture, what it counts, and the counting number at the right.
    private static (SceneObject Panel, CounterText Counter) Line(UIRect window, int row, Sprite icon, string key, string fallback, string before, string after, Color colour)
    {
        // The position is zero because the layout group places the line; row serves just to give
        // the object a distinct name.
        UIRect line = Ui.Rect(window, "Line" + row, Anchor.TopBand, Vector2.Zero, new Vector2(0f, 130f));
        Ui.Image(line, UiSprites.Panel, Palette.Cell);
        Ui.Picture(line, "Icon", icon, Color.White, Anchor.Left, new Vector2(20f, 0f), new Vector2(100f, 100f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        Ui.Localized(line, "Name", key, fallback, TextSize.Body, Palette.TextMuted, Anchor.Left, new Vector2(140f, 0f), new Vector2(360f, 80f), TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0f, 0.5f);
        // The text starts out in the same form as the counted value: "+0" for money, "0%" for the
        // reward box and "x0" for the combo.
        RichText value = Ui.Rich(line, "Value", before + "0" + after, TextSize.Heading, colour, Anchor.Right, new Vector2(-30f, 0f), new Vector2(240f, 90f), TextAnchor.MiddleRight);
        value.RectTransform.Pivot = new Vector2(1f, 0.5f);
        // A short scale punch on the number's own object, where the counter is added too, so the
        // effect moves the number and not the whole line.
        FeedbackPlayer punch = value.SceneObject.AddComponent<FeedbackPlayer>();
        punch.AddScalePunch(value.Transform, 0.12f, 0.15f);
        CounterText counter = value.SceneObject.AddComponent<CounterText>();
        counter.text = value;
        // Mind the names: suffix takes the text that stands before the number, and postfix the
        // text after it.
        counter.suffix = before;
        counter.postfix = after;
        // Each line starts hidden and so takes no room in the stack until its panel is activated.
        line.SceneObject.SetActive(false);
        return (line.SceneObject, counter);
    }

    /// <summary>
    /// Both trial cards come from the same helper; the null or non-null last argument decides
    /// whether a card is free or paid.
    /// </summary>
    private static LoseUI Lose(UIRect parent, GameEndState end)
    {
        UIRect root = Ui.Stretch(parent, "LoseUI");
        Ui.Image(root, null, Palette.Dim, catchesTouches: true);
        LoseUI lose = root.SceneObject.AddComponent<LoseUI>();
        UIRect window = Ui.Rect(root, "Window", Anchor.Centre, new Vector2(0f, 40f), new Vector2(1000f, 1200f));
        Ui.Image(window, UiSprites.Panel, Palette.Window, catchesTouches: true);
        Ui.Picture(window, "Rim", UiSprites.Pill, Palette.Danger, Anchor.TopBand, new Vector2(0f, -18f), new Vector2(-140f, 14f));
        Ui.Localized(window, "Title", "key_wasted", "WASTED", TextSize.Title, Palette.Danger, Anchor.TopBand, new Vector2(0f, -60f), new Vector2(-60f, 130f));
        Ui.Localized(window, "Hint", "key_try_a_gun", "Take a gun for the next run", TextSize.Body, Palette.Text, Anchor.TopBand, new Vector2(0f, -200f), new Vector2(-60f, 70f));

        lose.Item1 = Trial(window, 0, null);
        lose.Item2 = Trial(window, 1, end);

        ButtonParts retry = Ui.Button(window, "Retry", Palette.Primary, Anchor.Bottom, new Vector2(150f, 50f), new Vector2(440f, 150f), "key_retry", "Retry", UiSprites.Play, textSize: TextSize.Small);
        // Retry calls the same ReloadScene as "Next level" on the win screen; any difference
        // between the two has to come from the run's state, not from the button.
        retry.Click.onInteract.AddPersistent(end.ReloadScene);
        LobbyButton(retry.Rect, new Vector2(-480f, 0f));
        root.SceneObject.SetActive(false);
        return lose;
    }

    // A trial gun's card: the first is free, the second costs gold; either is taken by a tap.
    private static TrialGunItemUI Trial(UIRect window, int index, GameEndState? paid)
    {
        // Index 0 goes to x -230 and any other index to 230. At a width of 430 the two cards span
        // -445 to -15 and 15 to 445, leaving 30 between them. The object names count from one.
        ButtonParts card = Ui.Button(window, "Trial" + (index + 1), Palette.Cell, Anchor.Top, new Vector2((index == 0 ? -1f : 1f) * 230f, -300f), new Vector2(430f, 640f), null, null);
        TrialGunItemUI item = card.SceneObject.AddComponent<TrialGunItemUI>();
        Ui.Picture(card.Rect, "Glow", UiSprites.Glow, Palette.Gold.WithAlpha(0.45f), Anchor.Top, new Vector2(0f, -20f), new Vector2(360f, 360f));
        // The picture takes its sprite's own size, so it is drawn twice as large as that.
        item.gunImage = Ui.Picture(card.Rect, "Gun", UiSprites.Gun, Color.White, Anchor.Top, new Vector2(0f, -50f), new Vector2(128f, 128f));
        // Scaling works from the pivot, so a centred pivot keeps the gun in place whatever size
        // its sprite has. A sprite of 128 by 128 is drawn at 256, centred 170 below the card's
        // top.
        item.gunImage.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        item.gunImage.RectTransform.AnchoredPosition = new Vector2(0f, -170f);
        item.gunImage.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        item.gunName = Ui.Localized(card.Rect, "Name", index == 0 ? "key_trial_free" : "key_trial_paid", index == 0 ? "Free trial" : "Power trial", TextSize.Body, Palette.Text, Anchor.Top, new Vector2(0f, -350f), new Vector2(400f, 70f));
        UIRect offer = Ui.Rect(card.Rect, "Offer", Anchor.Bottom, new Vector2(0f, 40f), new Vector2(340f, 130f));
        Ui.Image(offer, UiSprites.Button, paid == null ? Palette.Success : Palette.Primary);
        // Null means free, and the tap grants the gun at once. The paid card puts a PriceTag in
        // between, so both ways end in item.Reward. The offer's shape is just a picture, as the
        // click belongs to the whole card.
        if (paid == null)
        {
            Ui.Localized(offer, "Caption", "key_try_free", "Try it free", TextSize.Small, Palette.Text, Anchor.Fill, new Vector2(0f, 4f), Vector2.Zero);
            card.Click.onInteract.AddPersistent(item.Reward);
        }
        else
        {
            Ui.Picture(offer, "GoldIcon", UiSprites.Coin, Color.White, Anchor.Left, new Vector2(30f, 4f), new Vector2(84f, 84f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
            item.priceText = Ui.Label(offer, "Price", "", TextSize.Button, Palette.Text, Anchor.Fill, new Vector2(50f, 4f), new Vector2(-140f, 0f));
            PriceTag price = card.SceneObject.AddComponent<PriceTag>();
            // The currency is set explicitly to match the coin drawn on the offer; change the two
            // together.
            price.currencyType = CurrencyType.Gold;
            card.Click.onInteract.AddPersistent(price.Pay);
            // The gun is granted on the success event; no handler is added here for a payment that
            // does not go through.
            price.onPaymentSuccessful.AddPersistent(item.Reward);
        }

        return item;
    }

    // The way back to the lobby, beside the way on.
    private static void LobbyButton(UIRect beside, Vector2 offset)
    {
        // Being a child centred on the given button, it follows that button's position and
        // visibility, and offset is measured from centre to centre. Both result screens pass -480,
        // which fits a neighbour 440 wide.
        ButtonParts lobby = Ui.Button(beside, "Lobby", Palette.Neutral, Anchor.Centre, offset + new Vector2(0f, 0f), new Vector2(300f, 150f), "key_lobby", "Lobby", textSize: TextSize.Small);
        LoadScene load = lobby.SceneObject.AddComponent<LoadScene>();
        // The name comes from the lobby's own scene builder, so renaming that scene there carries
        // over to this button.
        load.sceneName = LobbySceneBuilder.Name;
        lobby.Click.onInteract.AddPersistent(load.LoadVantorScene);
    }
}
