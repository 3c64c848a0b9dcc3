/*
 * Builds the lobby's gun shop and missions windows, and the price tags that take payment in the
 * shop. Each Build method returns its panel's root, and the matching Opener turns that root into a
 * click handler that shows the panel and sets its badge to 0. The layout code fills the fields of
 * components such as GunShopUIItem, PriceTag and MissionItemDisplay, which then hold the
 * references to texts, icons and buttons they work on. Payment starts at a button's click, which
 * calls Pay on its tag; in the missions window a successful payment leads on to new missions.
 */
using System.Numerics;
using Content.Interface;
using DunVortle.UI;
using Norva.UI.Common;
using Platform;
using Platform.UI;
using Tavik.Notification;
using Tavik.UI;

namespace Content.Menus;

/// <summary>The gun shop's window: three discounted guns side by side; an owned one shows as owned.</summary>
public static class LobbyGunShop
{
    public static SceneObject Build(UIRect canvas)
    {
        PanelParts panel = Ui.Panel(canvas, "GunShopPanel", "key_gun_shop", "Gun Shop", new Vector2(1020f, 900f));
        for (int i = 0; i < GunShopUI.OfferCount; i++)
        {
            // The index gives both the card's name and its place from left to right.
            Offer(panel.Body, i);
        }

        Ui.Localized(panel.Body, "Hint", "key_shop_hint", "New guns arrive every few wins", TextSize.Small, Palette.TextMuted, Anchor.BottomBand, new Vector2(0f, 10f), new Vector2(0f, 70f));
        // No card is passed to GunShopUI here; the cards already lie beneath its root when it is
        // added.
        panel.Root.AddComponent<GunShopUI>();
        // The path names the badge that Opener clears, and the component must sit on the returned
        // root, because Opener looks for it there.
        panel.Root.AddComponent<RedDotNodeSetter>().nodePath = "GunShop";
        return panel.Root;
    }

    /// <summary>Opens the shop, which takes its badge away.</summary>
    public static Action Opener(SceneObject panel) => () =>
    {
        panel.SetActive(true);
        // The setter is looked up at each press, not when the handler is made. A panel without one
        // still opens, and the badge step is skipped.
        panel.GetComponent<RedDotNodeSetter>()?.SetValue(0);
    };

    private static void Offer(UIRect body, int index)
    {
        const float width = 300f;
        // Index 1 sits in the middle: indexes 0, 1 and 2 give -320, 0 and 320, so three cards of
        // 300 with gaps of 20 cover 940 units. The 1 in the formula centres exactly three cards;
        // another count needs another middle.
        UIRect card = Ui.Rect(body, "Offer" + index, Anchor.Top, new Vector2((index - 1) * (width + 20f), -10f), new Vector2(width, 560f));
        Ui.Image(card, UiSprites.Panel, Palette.Cell);
        GunShopUIItem offer = card.SceneObject.AddComponent<GunShopUIItem>();
        offer.loadingImage = UiSprites.Clock;
        Ui.Picture(card, "Glow", UiSprites.Glow, Palette.Gold.WithAlpha(0.45f), Anchor.Top, new Vector2(0f, -40f), new Vector2(300f, 300f));
        // The picture starts with the same clock as loadingImage, so the card shows a clock until
        // another sprite is set. It is made after the glow, so that it is drawn over it.
        offer.contentImage = Ui.Picture(card, "Gun", UiSprites.Clock, Color.White, Anchor.Top, new Vector2(0f, -70f), new Vector2(240f, 240f));

        UIRect ribbon = Ui.Rect(card, "Discount", Anchor.TopLeft, new Vector2(-10f, 20f), new Vector2(160f, 76f));
        // With the pivot at the top left, the offset of -10 and 20 lets the ribbon stand out 10
        // units to the left of the card and 20 above it.
        ribbon.Pivot = new Vector2(0f, 1f);
        Ui.Image(ribbon, UiSprites.Pill, Palette.Danger);
        offer.discountText = Ui.Rich(ribbon, "Label", "", TextSize.Small, Palette.Text, Anchor.Fill, Vector2.Zero, Vector2.Zero);

        // The button gets no caption, because the tag below fills its face with an icon and an
        // amount.
        ButtonParts buy = Ui.Button(card, "Buy", Palette.Primary, Anchor.Bottom, new Vector2(0f, 30f), new Vector2(260f, 130f), null, null);
        offer.priceTag = LobbyPrice.Tag(buy, TextSize.Button);

        // The layer is made last so that it covers the whole card, and it catches touches, so the
        // buy button beneath cannot be pressed while it is shown. It starts hidden, and the offer
        // holds it as disableLayer.
        UIRect owned = Ui.Stretch(card, "Owned");
        Ui.Image(owned, UiSprites.Panel, new Color(0.03f, 0.04f, 0.1f, 0.72f), catchesTouches: true);
        Ui.Picture(owned, "Check", UiSprites.Check, Palette.Success, Anchor.Centre, new Vector2(0f, 60f), new Vector2(140f, 140f));
        Ui.Localized(owned, "Label", "key_owned", "Owned", TextSize.Heading, Palette.Text, Anchor.Centre, new Vector2(0f, -60f), new Vector2(280f, 90f));
        offer.disableLayer = owned.SceneObject;
        owned.SceneObject.SetActive(false);
    }
}

/// <summary>The price tags of the lobby's shops: a raised button with the currency's icon and the amount.</summary>
public static class LobbyPrice
{
    /// <summary>Makes <paramref name="button"/> a price tag that pays when pressed.</summary>
    public static PriceTag Tag(ButtonParts button, float textSize)
    {
        PriceTag tag = button.SceneObject.AddComponent<PriceTag>();
        // The icon's side follows the button's height: 130 gives 80.6.
        float side = button.Rect.SizeDelta.Y * 0.62f;
        tag.goldIcon = Icon(button.Rect, "GoldIcon", UiSprites.Coin, side);
        tag.moneyIcon = Icon(button.Rect, "MoneyIcon", UiSprites.Cash, side);
        // Both icons lie on the same spot, so only the coin shows at first.
        tag.moneyIcon.SetActive(false);
        // The shift and the narrowing together leave side + 35 units at the left and 15 at the
        // right. With a side of 80.6 the text starts at 115.6, clear of the icon, which ends at
        // 98.6.
        Text amount = Ui.Label(button.Rect, "Amount", "", textSize, Palette.Text, Anchor.Fill, new Vector2((side + 20f) * 0.5f, 4f), new Vector2(-side - 50f, 0f));
        tag.priceText = new TextComponentWraper { Vantor_Text = amount };
        // The tag only pays here; what a payment brings is up to whoever holds the returned tag.
        button.Click.onInteract.AddPersistent(tag.Pay);
        return tag;
    }

    private static SceneObject Icon(UIRect button, string name, Sprite sprite, float side)
    {
        Image icon = Ui.Picture(button, name, sprite, Color.White, Anchor.Left, new Vector2(18f, 4f), new Vector2(side, side));
        icon.RectTransform.Pivot = new Vector2(0f, 0.5f);
        return icon.SceneObject;
    }
}

/// <summary>The missions window: today's lines with their progress and rewards, the countdown to new ones, and a paid re-roll.</summary>
public static class LobbyMissions
{
    public static SceneObject Build(UIRect canvas)
    {
        PanelParts panel = Ui.Panel(canvas, "MissionsPanel", "key_missions", "Missions", new Vector2(1020f, 1460f));
        MissionUI missions = panel.Root.AddComponent<MissionUI>();

        UIRect clock = Ui.Rect(panel.Body, "Countdown", Anchor.TopBand, new Vector2(0f, 0f), new Vector2(0f, 80f));
        Ui.Picture(clock, "Clock", UiSprites.Clock, Palette.TextMuted, Anchor.Left, new Vector2(150f, 0f), new Vector2(56f, 56f));
        missions.timeText = Ui.Rich(clock, "Time", "", TextSize.Small, Palette.TextMuted, Anchor.Fill, new Vector2(40f, 0f), new Vector2(-80f, 0f));

        // Taking 280 off the height leaves 140 at each end, and the shift of 30 downwards makes
        // that 170 at the top and 110 at the bottom. The top part holds the countdown, which is 80
        // high.
        UIRect list = Ui.Rect(panel.Body, "Lines", Anchor.Fill, new Vector2(0f, -30f), new Vector2(0f, -280f));
        VerticalLayoutGroup column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = true;
        // The column sets each line's width but leaves its height alone, so the 270 set in the
        // template counts. With the spacing of 24, lines follow each other every 294 units.
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        missions.missionItemContainer = list.Transform;
        // MissionUI gets the template and the container rather than finished lines, so no
        // mission's line is made in this method.
        missions.displayTemplate = Line;

        ButtonParts reroll = Ui.Button(panel.Body, "Reroll", Palette.Secondary, Anchor.Bottom, new Vector2(0f, 10f), new Vector2(620f, 140f), null, null);
        Ui.Localized(reroll.Rect, "Caption", "key_new_missions", "New missions", TextSize.Small, Palette.Text, Anchor.Left, new Vector2(40f, 4f), new Vector2(320f, 80f), TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0f, 0.5f);
        // The caption runs from 40 to 360 and this box from 380 to 600 of the button's 620, so a
        // long caption has 20 units to spare before the price.
        UIRect priceBox = Ui.Rect(reroll.Rect, "PriceBox", Anchor.Right, new Vector2(-20f, 0f), new Vector2(220f, 140f));
        priceBox.Pivot = new Vector2(1f, 0.5f);
        PriceTag price = reroll.SceneObject.AddComponent<PriceTag>();
        price.goldIcon = Ui.Picture(priceBox, "GoldIcon", UiSprites.Coin, Color.White, Anchor.Left, Vector2.Zero, new Vector2(80f, 80f)).SceneObject;
        price.moneyIcon = Ui.Picture(priceBox, "MoneyIcon", UiSprites.Cash, Color.White, Anchor.Left, Vector2.Zero, new Vector2(80f, 80f)).SceneObject;
        price.priceText = new TextComponentWraper { Vantor_Text = Ui.Label(priceBox, "Amount", "", TextSize.Button, Palette.Text, Anchor.Right, new Vector2(-10f, 4f), new Vector2(130f, 80f), TextAnchor.MiddleRight) };
        reroll.Click.onInteract.AddPersistent(price.Pay);
        // The refresh hangs on the payment's success and not on the click, so a press that is not
        // paid for does not renew the missions.
        price.onPaymentSuccessful.AddPersistent(missions.RefreshMission);
        missions.priceTag = price;

        panel.Root.AddComponent<RedDotNodeSetter>().nodePath = "Mission";
        return panel.Root;
    }

    /// <summary>Opens the missions, which takes their badge away.</summary>
    public static Action Opener(SceneObject panel) => () =>
    {
        panel.SetActive(true);
        panel.GetComponent<RedDotNodeSetter>()?.SetValue(0);
    };

    /// <summary>One mission's line: its title and description, the progress bar, the rewards and the claim button.</summary>
    public static readonly Template Line = new("MissionLine", () =>
    {
        // The line is made without a parent, so its size is set outright. The missions column
        // later decides the width; the height of 270 stays.
        UIRect r = UIRect.Create("MissionLine");
        r.SizeDelta = new Vector2(940f, 270f);
        Ui.Image(r, UiSprites.Panel, Palette.Cell);
        MissionItemDisplay line = r.SceneObject.AddComponent<MissionItemDisplay>();
        Ui.Picture(r, "Badge", UiSprites.Disc, Palette.CellDark, Anchor.Left, new Vector2(30f, 20f), new Vector2(120f, 120f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        // The star is centred on the disc: 30 + 60 and 55 + 35 both give 90.
        Ui.Picture(r, "Glyph", UiSprites.Star, Palette.Gold, Anchor.Left, new Vector2(55f, 20f), new Vector2(70f, 70f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        line.title = Ui.Rich(r, "Title", "", TextSize.Body, Palette.Text, Anchor.TopLeft, new Vector2(180f, -24f), new Vector2(460f, 60f), TextAnchor.MiddleLeft);
        line.title.RectTransform.Pivot = new Vector2(0f, 1f);
        line.desc = Ui.Rich(r, "Description", "", TextSize.Tiny, Palette.TextMuted, Anchor.TopLeft, new Vector2(180f, -86f), new Vector2(460f, 50f), TextAnchor.MiddleLeft, bold: false);
        line.desc.RectTransform.Pivot = new Vector2(0f, 1f);

        Image fill = Ui.Bar(r, "Progress", Anchor.BottomLeft, new Vector2(180f, 34f), new Vector2(440f, 56f), Palette.Success, 0f);
        // Ui.Bar hands back the fill, so the bar's frame is reached as its parent. A pivot of zero
        // makes 180 and 34 the place of the frame's lower left corner.
        fill.RectTransform.Parent!.Pivot = Vector2.Zero;
        line.missionProgress = fill;
        // The count hangs on the frame and not on the fill, so it is centred on the whole bar
        // however much of it is filled.
        line.progress = Ui.Rich(fill.RectTransform.Parent!, "Count", "", TextSize.Tiny, Palette.Text, Anchor.Fill, Vector2.Zero, Vector2.Zero);

        // The two rewards stack without a gap: gold takes 24 to 84 from the top, money 84 to 144.
        line.goldReward = Reward(r, "GoldReward", UiSprites.Coin, Palette.Gold, new Vector2(-230f, -24f));
        line.moneyReward = Reward(r, "MoneyReward", UiSprites.Cash, Palette.Money, new Vector2(-230f, -84f));

        ButtonParts claim = Ui.Button(r, "Claim", Palette.Success, Anchor.BottomRight, new Vector2(-24f, 24f), new Vector2(250f, 90f), "key_claim", "Claim", textSize: TextSize.Small);
        claim.Rect.Pivot = new Vector2(1f, 0f);
        line.completeButton = claim.Click;
        // This mark has the same corner and size as the claim button, so the two are meant to be
        // shown in turn, never together.
        UIRect claimed = Ui.Rect(r, "Claimed", Anchor.BottomRight, new Vector2(-24f, 24f), new Vector2(250f, 90f));
        claimed.Pivot = new Vector2(1f, 0f);
        Ui.Image(claimed, UiSprites.Pill, Palette.CellDark);
        Ui.Picture(claimed, "Check", UiSprites.Check, Palette.Success, Anchor.Left, new Vector2(20f, 0f), new Vector2(56f, 56f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        Ui.Localized(claimed, "Label", "key_claimed", "Claimed", TextSize.Tiny, Palette.TextMuted, Anchor.Fill, new Vector2(30f, 0f), new Vector2(-80f, 0f));
        line.claimedButton = claimed.SceneObject;

        // Only in development builds: a button that counts one more.
        ButtonParts gain = Ui.Button(r, "GainProgress", Palette.Neutral, Anchor.BottomRight, new Vector2(-24f, 24f), new Vector2(120f, 90f), null, "+1", textSize: TextSize.Small);
        gain.Rect.Pivot = new Vector2(1f, 0f);
        line.gainButton = gain.Click;
        // Both start hidden, and the line's component holds the references needed to show either
        // one.
        claim.SceneObject.SetActive(false);
        claimed.SceneObject.SetActive(false);
        // The pattern is handed over switched off, so it does not show by itself.
        r.SceneObject.SetActive(false);
        return r.SceneObject;
    });

    private static RewardUIComponents Reward(UIRect line, string name, Sprite icon, Color colour, Vector2 position)
    {
        UIRect box = Ui.Rect(line, name, Anchor.TopRight, position, new Vector2(200f, 60f));
        // With the pivot at the top left, a position of -230 puts the left edge 230 units from the
        // line's right edge; the width of 200 then leaves 30 free.
        box.Pivot = new Vector2(0f, 1f);
        Ui.Picture(box, "Icon", icon, Color.White, Anchor.Left, Vector2.Zero, new Vector2(60f, 60f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        // The shift of 40 and the narrowing of 80 start the text at 80, which is 20 past the icon,
        // and let it run to the box's right edge.
        RichText value = Ui.Rich(box, "Value", "0", TextSize.Small, colour, Anchor.Fill, new Vector2(40f, 0f), new Vector2(-80f, 0f), TextAnchor.MiddleLeft);
        // The box is passed along with its text, so that hiding a reward hides its icon too.
        return new RewardUIComponents { scenode = box.SceneObject, valueText = value };
    }
}
