/*
 * Builds the main lobby screen in code and returns a Parts object through which panels and effects
 * reach the pieces they need. Build lays down the drag area, the top bar, the Entries group and
 * the effects layer in that order, with helpers filling them. Behaviour comes from components
 * attached on the way, such as the currency counters, badges and level strip; LobbyHud itself
 * keeps no state. GiftEffects has to follow Build, because it reads the icons and the effects
 * layer from the finished Parts. BoxProgressDisplay follows the saved box percentage from Start
 * until it is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Content.Audio;
using Content.Interface;
using DunVortle;
using DunVortle.UI;
using Norva.Utilities;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;
using Tavik.Notification;
using Tavik.Utilities;

namespace Content.Menus;

/// <summary>
/// The lobby's own screen over the character: the balances and the settings at the top, the level and its strip
/// under them, the entries down both sides and the play button at the bottom.
/// </summary>
public static class LobbyHud
{
    public const string CanvasName = "LobbyCanvas";

    /// <summary>What the panels and the effects of the lobby reach on its screen.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The fields start as null and are set one after another during Build, so they can be
        /// relied on only once Build has returned.
        /// </summary>
        public UIRect Canvas = null!;
        /// <summary>
        /// Holds the level strip, the side entries and the play button, but neither the top bar nor
        /// the effects layer. Switching it off clears the screen for a panel while the balances
        /// stay in view.
        /// </summary>
        public SceneObject Entries = null!;
        public UIRect Effects = null!;
        public SceneObject GoldIcon = null!;
        public SceneObject MoneyIcon = null!;
        public ButtonParts Play = null!;
        public ButtonParts Settings = null!;
        public ButtonParts Missions = null!;
        public ButtonParts Gift = null!;
        public ButtonParts Shop = null!;
        public ButtonParts Inventory = null!;
        public ButtonParts Abilities = null!;
        public LobbyAdsRewardResolver DailyGift = null!;
    }

    /// <summary>
    /// The order of creation is the drawing order, later pieces over earlier ones, so moving a
    /// block here can cover a button or put the drag area in front of it. The given character is
    /// only used as the target of the drag.
    /// </summary>
    public static Parts Build(Transform character)
    {
        var parts = new Parts { Canvas = Ui.Canvas(CanvasName, 0) };
        UIRect canvas = parts.Canvas;

        // Behind everything: dragging over the middle of the screen turns the character.
        UIRect turn = Ui.Rect(canvas, "TurnCharacter", Anchor.Fill, Vector2.Zero, new Vector2(0f, -900f));
        // Invisible, yet it catches touches: the rectangle needs an image for a drag to land on.
        Ui.Image(turn, null, Color.Clear, catchesTouches: true);
        DragToRotate drag = turn.SceneObject.AddComponent<DragToRotate>();
        drag.target = character;
        drag.axis = DragAxis.X;
        // Only the Y rate is set, so a sideways drag turns the character about its upright axis
        // and does not tip it over.
        drag.rotateSpeed = new Vector3(0f, 0.4f, 0f);

        TopBar(parts, canvas);
        UIRect entries = Ui.Stretch(canvas, "Entries");
        parts.Entries = entries.SceneObject;
        LevelStrip(entries);
        parts.Missions = Entry(entries, "MissionsEntry", UiSprites.Missions, Palette.Secondary, "key_missions", "Missions", Anchor.TopLeft, new Vector2(40f, -470f), "Mission");
        parts.Gift = Entry(entries, "DailyGiftEntry", UiSprites.Ad, Palette.Advert, "key_daily_gift", "Free gift", Anchor.TopLeft, new Vector2(40f, -760f), null);
        // Adds its components to parts.Gift, so the gift entry has to exist before this call.
        parts.DailyGift = DailyGift(parts, entries);
        BoxProgress(entries);
        parts.Shop = Entry(entries, "GunShopEntry", UiSprites.Bag, Palette.Primary, "key_gun_shop", "Gun Shop", Anchor.TopRight, new Vector2(-40f, -470f), "GunShop");
        parts.Shop.SceneObject.AddComponent<GunShopUIButton>();
        parts.Inventory = Entry(entries, "InventoryEntry", UiSprites.Shirt, Palette.Success, "key_inventory", "Inventory", Anchor.TopRight, new Vector2(-40f, -760f), "Inventory");
        parts.Abilities = Entry(entries, "AbilitiesEntry", UiSprites.Bolt, Palette.Advert, "key_abilities", "Abilities", Anchor.TopRight, new Vector2(-40f, -1050f), null);

        parts.Play = Ui.Button(entries, "PlayButton", Palette.Primary, Anchor.Bottom, new Vector2(0f, 150f), new Vector2(660f, 210f), "key_play", "PLAY", UiSprites.Play, textSize: 90f);
        LoadScene play = parts.Play.SceneObject.AddComponent<LoadScene>();
        play.sceneName = GamePlayScene;
        // The click passes no scene name, so the component's sceneName decides where the button
        // leads.
        parts.Play.Click.onInteract.AddPersistent(play.LoadVantorScene);

        // Created last so that the flying icons pass over the entries and the top bar.
        parts.Effects = Ui.Stretch(canvas, "FlyingCurrency");
        return parts;
    }

    public const string GamePlayScene = "GamePlay";

    // Gold and money on the left, the settings button in the corner.
    private static void TopBar(Parts parts, UIRect canvas)
    {
        UIRect bar = Ui.Rect(canvas, "TopBar", Anchor.TopBand, Vector2.Zero, new Vector2(0f, 190f));
        Ui.Image(bar, UiSprites.Fade, new Color(0.02f, 0.03f, 0.08f, 0.7f));

        (RichText gold, Image goldIcon) = Ui.NumberPill(bar, "Gold", UiSprites.Coin, Anchor.TopLeft, new Vector2(60f, -45f), new Vector2(300f, 96f), Palette.Gold);
        Balance<UserGoldText>(gold);
        parts.GoldIcon = goldIcon.SceneObject;
        (RichText money, Image moneyIcon) = Ui.NumberPill(bar, "Money", UiSprites.Cash, Anchor.TopLeft, new Vector2(420f, -45f), new Vector2(330f, 96f), Palette.Money);
        Balance<UserMoneyText>(money);
        parts.MoneyIcon = moneyIcon.SceneObject;

        parts.Settings = Ui.RoundButton(bar, "SettingsButton", Palette.Neutral, UiSprites.Settings, Anchor.TopRight, new Vector2(-40f, -36f), 124f);
    }

    // The balance counts on its own label; a change shows as a coloured delta just under it.
    private static void Balance<T>(RichText value)
        where T : UserCurrencyText, new()
    {
        // The type argument alone decides which currency is shown. The counter sits on the same
        // object as the number it belongs to.
        T counter = value.SceneObject.AddComponent<T>();
        UIRect delta = Ui.Rect(value.RectTransform, "Delta", Anchor.Centre, new Vector2(0f, -40f), new Vector2(300f, 60f));
        RichText deltaText = delta.SceneObject.AddComponent<RichText>();
        deltaText.FontSize = TextSize.Small;
        deltaText.FontStyle = FontStyle.Bold;
        deltaText.Alignment = TextAnchor.MiddleCenter;
        // The delta is only something to read, so it must not take touches from what lies under
        // it.
        deltaText.RaycastTarget = false;
        // Starts hidden, so that no empty line shows under the balance before there is a change to
        // report.
        delta.SceneObject.SetActive(false);
        counter.deltaText = deltaText;
    }

    // "Level 4" over a strip of the block's ten levels, between the current and the next map's badges.
    private static void LevelStrip(UIRect canvas)
    {
        UIRect root = Ui.Rect(canvas, "LevelProgress", Anchor.Top, new Vector2(0f, -210f), new Vector2(1000f, 230f));
        Ui.Image(root, UiSprites.Panel, new Color(0.05f, 0.06f, 0.14f, 0.65f));
        RichText label = Ui.Rich(root, "Level", "Level 1", TextSize.Heading, Palette.Text, Anchor.Top, new Vector2(0f, -16f), new Vector2(600f, 80f));
        PlayerLevelDisplay display = label.SceneObject.AddComponent<PlayerLevelDisplay>();
        display.text = label;
        display.realTimeUpdate = true;

        UIRect cleared = Ui.Rect(root, "Cleared", Anchor.TopRight, new Vector2(-30f, -26f), new Vector2(170f, 60f));
        Ui.Picture(cleared, "Check", UiSprites.Check, Palette.Success, Anchor.Left, new Vector2(0f, 0f), new Vector2(44f, 44f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        Text count = Ui.Label(cleared, "Count", "0", TextSize.Small, Palette.TextMuted, Anchor.Fill, new Vector2(25f, 0f), new Vector2(-50f, 0f), TextAnchor.MiddleLeft);
        count.SceneObject.AddComponent<UserLevelProgressText>();

        LobbyLevelProgressUI strip = root.SceneObject.AddComponent<LobbyLevelProgressUI>();
        strip.mapsIcon = UiSprites.Maps;
        // Sets the size of the elements array and the number of dots, but not their centring,
        // which is fixed for ten in the loop below.
        strip.interval = 10;
        strip.currentMap = Ui.Picture(root, "CurrentMap", UiSprites.Maps[0], Color.White, Anchor.BottomLeft, new Vector2(30f, 20f), new Vector2(110f, 110f));
        // Index 1 is read while the screen is being built, so UiSprites.Maps needs at least two
        // pictures.
        strip.nextMap = Ui.Picture(root, "NextMap", UiSprites.Maps[1], Color.White, Anchor.BottomRight, new Vector2(-30f, 20f), new Vector2(110f, 110f));
        // The pivots go to the outer lower corners, so that the offsets of 30 and 20 measure from
        // the panel's corner to the badge's corner whatever the badge's size.
        strip.currentMap.RectTransform.Pivot = Vector2.Zero;
        strip.nextMap.RectTransform.Pivot = new Vector2(1f, 0f);
        strip.elements = new LobbyLevelProgressElement[strip.interval];
        const float gap = 68f;
        for (int i = 0; i < strip.interval; i++)
        {
            // 4.5 is the middle of the indexes 0 to 9, which centres the row: dot 0 lies at -306
            // and dot 9 at 306. Dots 56 wide at steps of 68 leave 12 between them. Another
            // interval needs half of one less than itself in place of 4.5, and a smaller gap if
            // the row would then run into the map badges at both ends.
            Image dot = Ui.Picture(root, "Dot" + i.ToString(CultureInfo.InvariantCulture), UiSprites.DotOpen, Color.White, Anchor.Bottom, new Vector2((i - 4.5f) * gap, 44f), new Vector2(56f, 56f));
            LobbyLevelProgressElement element = dot.SceneObject.AddComponent<LobbyLevelProgressElement>();
            element._image = dot;
            element.defaultSprite = UiSprites.DotOpen;
            element.clearedSprite = UiSprites.DotCleared;
            element.currentSprite = UiSprites.DotCurrent;
            strip.elements[i] = element;
        }
    }

    /// <summary>A square entry with its glyph, its name under it and, with a badge path, a red dot while the badge counts.</summary>
    private static ButtonParts Entry(UIRect parent, string name, Sprite icon, Color colour, string key, string fallback, Anchor anchor, Vector2 position, string? badge)
    {
        // Built without a key or fallback text, which leaves the face to the glyph; the name is a
        // separate text hung at the lower edge. The icon is required here, and the lines below
        // count on the button having one.
        ButtonParts entry = Ui.Button(parent, name, colour, anchor, position, new Vector2(200f, 200f), null, null, icon);
        entry.Icon!.RectTransform.SizeDelta = new Vector2(120f, 120f);
        entry.Icon.RectTransform.AnchoredPosition = new Vector2(0f, 8f);
        Ui.Localized(entry.Rect, "Name", key, fallback, TextSize.Tiny, Palette.Text, Anchor.Bottom, new Vector2(0f, -56f), new Vector2(300f, 50f));
        if (badge != null)
        {
            Badge(entry.Rect, badge);
        }

        return entry;
    }

    /// <summary>A red dot at a rectangle's top-right corner, shown while the badge at <paramref name="path"/> counts.</summary>
    public static RedDotItem Badge(UIRect parent, string path)
    {
        Image dot = Ui.Picture(parent, "Badge", UiSprites.Disc, Palette.Danger, Anchor.TopRight, new Vector2(10f, 10f), new Vector2(56f, 56f));
        Ui.Picture(dot.RectTransform, "Mark", UiSprites.Disc, Color.White, Anchor.Centre, Vector2.Zero, new Vector2(18f, 18f));
        // The component gets a holder of its own beside the dot. If it sat on the dot, switching
        // the dot off would switch off the very component that has to show it again.
        UIRect holder = Ui.Rect(parent, "BadgeItem", Anchor.Fill, Vector2.Zero, Vector2.Zero);
        RedDotItem item = holder.SceneObject.AddComponent<RedDotItem>();
        item.nodePath = path;
        item.dotObj = dot.SceneObject;
        return item;
    }

    // The gift entry asks for a rewarded ad; the gifts fly from it onto the balances.
    private static LobbyAdsRewardResolver DailyGift(Parts parts, UIRect entries)
    {
        // The click goes to the resolver, which holds the ad trigger, and not straight to the
        // trigger, so the resolver stands between the tap and the ad. Its gold and money flights
        // are still unset here; GiftEffects supplies them.
        LobbyAdsRewardResolver gift = parts.Gift.SceneObject.AddComponent<LobbyAdsRewardResolver>();
        RewardAdsTrigger trigger = parts.Gift.SceneObject.AddComponent<RewardAdsTrigger>();
        trigger.trackingMessage = "daily_gift";
        gift.rewardTrigger = trigger;
        parts.Gift.Click.onInteract.AddPersistent(gift.CheckAndGrantReward);
        // Starts empty and sits lower than the entry's name, which makes this entry taller than
        // its neighbours.
        gift.remainingAdsText = Ui.Rich(parts.Gift.Rect, "Remaining", "", TextSize.Tiny, Palette.Gold, Anchor.Bottom, new Vector2(0f, -100f), new Vector2(330f, 50f));
        return gift;
    }

    /// <summary>Wires the gift's flying coins and notes to the balances at the top, over <paramref name="effects"/>.</summary>
    public static void GiftEffects(Parts parts)
    {
        // Both flights start at the gift button and differ in their picture and in the balance
        // icon they head for. Until this has run, the resolver has no effects to play.
        parts.DailyGift.goldReward = Flying(parts.Gift.Rect, "GoldFlight", UiSprites.Coin, parts.GoldIcon, parts.Effects, GameSounds.Coin);
        parts.DailyGift.moneyReward = Flying(parts.Gift.Rect, "MoneyFlight", UiSprites.Cash, parts.MoneyIcon, parts.Effects, GameSounds.Coin);
    }

    /// <summary>A flying-currency effect thrown from <paramref name="from"/> onto <paramref name="target"/>.</summary>
    public static CurrencyReward Flying(UIRect from, string name, Sprite icon, SceneObject target, UIRect container, Platform.Audio.AudioClip? sound)
    {
        // A small rectangle at the centre of the source marks where the flight starts, so the
        // effect needs no knowledge of the button it belongs to.
        UIRect spot = Ui.Rect(from, name, Anchor.Centre, Vector2.Zero, new Vector2(10f, 10f));
        CurrencyReward effect = spot.SceneObject.AddComponent<CurrencyReward>();
        effect.rndObjectCount = (6, 10);
        effect.rndX = new Vector2(-160f, 160f);
        // The X range is even on both sides while the Y range is wholly positive, so the icons
        // scatter upwards from the start before they head for the target.
        effect.rndY = new Vector2(60f, 200f);
        effect.target = target;
        effect.objContainer = container.Transform;
        effect.clip = sound;
        effect.objProtoform = new Template(name + "Icon", () =>
        {
            UIRect r = UIRect.Create(name + "Icon");
            r.SizeDelta = new Vector2(90f, 90f);
            Ui.Image(r, icon, Color.White);
            // Left inactive, so that an icon made from the template stays unseen until it is
            // switched on.
            r.SceneObject.SetActive(false);
            return r.SceneObject;
        });
        return effect;
    }

    // How full the next reward box is: its picture with a bar and the percentage.
    private static void BoxProgress(UIRect entries)
    {
        // Placed 320 below the gift entry, where the other entries keep steps of 290, to leave
        // room for the gift's extra line of text.
        UIRect root = Ui.Rect(entries, "RewardBoxProgress", Anchor.TopLeft, new Vector2(40f, -1080f), new Vector2(200f, 200f));
        Ui.Image(root, UiSprites.Panel, new Color(0.05f, 0.06f, 0.14f, 0.75f));
        Ui.Picture(root, "Box", UiSprites.RewardBox, Color.White, Anchor.Top, new Vector2(0f, -14f), new Vector2(120f, 120f));
        Image fill = Ui.Bar(root, "Bar", Anchor.Bottom, new Vector2(0f, 20f), new Vector2(170f, 44f), Palette.Gold, 0f);
        // The label is attached to the fill's parent and not to the fill, so it keeps its place
        // and size while the bar grows.
        Text percent = Ui.Label(fill.RectTransform.Parent!, "Percent", "0%", TextSize.Tiny - 4f, Palette.Text, Anchor.Fill, Vector2.Zero, Vector2.Zero);
        Ui.Localized(root, "Name", "key_reward_box", "Reward box", TextSize.Tiny, Palette.Text, Anchor.Bottom, new Vector2(0f, -56f), new Vector2(300f, 50f));
        BoxProgressDisplay display = root.SceneObject.AddComponent<BoxProgressDisplay>();
        display.fill = fill;
        display.label = percent;
    }
}

/// <summary>Shows how full the next reward box is: the saved box percentage as a bar and a number.</summary>
public sealed class BoxProgressDisplay : Component
{
    public Image? fill;
    public Text? label;

    /// <summary>
    /// Kept so that OnDestroy can remove the very delegate that Start added; a second lambda with
    /// the same body would not match it.
    /// </summary>
    private OnIntValueUpdate? handler;

    protected override void Start()
    {
        // Shown once before subscribing, so the bar is right from the start and does not wait for
        // the next change.
        Show(UserData.BoxPercentage.Value);
        handler = (_, value) => Show(value);
        UserData.BoxPercentage.onValueUpdate += handler;
    }

    protected override void OnDestroy()
    {
        // The handler is null when Start never ran, and then there is nothing to remove. Otherwise
        // it has to go, because the saved value outlives this component and would keep calling it.
        if (handler != null)
        {
            UserData.BoxPercentage.onValueUpdate -= handler;
        }
    }

    private void Show(int percent)
    {
        // Values outside the range are cut off for display only: 130 shows a full bar and "100%",
        // -5 an empty one and "0%", while 45 gives a fill of 0.45. The saved value is not touched.
        int shown = Math.Clamp(percent, 0, 100);
        // Bar and label are checked separately, so either one can be missing or already destroyed
        // while the other still updates.
        if (fill.IsAlive())
        {
            fill!.FillAmount = shown / 100f;
        }

        if (label.IsAlive())
        {
            label!.Text = shown.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
