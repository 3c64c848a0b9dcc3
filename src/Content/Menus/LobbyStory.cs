/*
 * Builds two pieces of lobby interface in code: the intro story, and the prompts about rating and
 * notifications. Each Build makes a canvas, lays out the controls under it and wires their click
 * and fade events to components, and those components do the work once the player taps. No state
 * is kept in these classes between calls, so calling a Build again runs the whole construction
 * again. LobbyStory hands its StoryBoard back to the caller, while LobbyPrompts returns nothing
 * and leaves each popup with the manager that owns it.
 */
using System.Globalization;
using System.Numerics;
using Content.Interface;
using DunVortle.UI;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.UI;
using Tavik.Extension;

namespace Content.Menus;

/// <summary>
/// The story told before the first run: three pictures fade in one after another with their lines; a tap shows the
/// one fading at once, "Skip" shows them all, and once it is told a tap rides into the first run.
/// </summary>
public static class LobbyStory
{
    public const string CanvasName = "StoryCanvas";
    public const int Order = 40;
    /// <summary>
    /// Sets both the number of pictures laid out and the number of key_story_ texts asked for.
    /// UiSprites.Story must hold at least this many sprites, since a shorter array fails on the
    /// index in Build; further sprites would be ignored.
    /// </summary>
    public const int Panels = 3;

    /// <summary>
    /// The returned board is given its two buttons here, but not the panels: those are merely
    /// placed under the same root object that carries the board.
    /// </summary>
    public static StoryBoard Build()
    {
        UIRect canvas = Ui.Canvas(CanvasName, Order);
        UIRect root = Ui.Stretch(canvas, "StoryBoard");
        Ui.Image(root, null, Palette.Backdrop, catchesTouches: true);
        Sprite[] pictures = UiSprites.Story;
        for (int i = 0; i < Panels; i++)
        {
            Panel(root, i, pictures[i]);
        }

        ButtonParts skip = Ui.Button(root, "SkipAll", Palette.Neutral, Anchor.TopRight, new Vector2(-40f, -40f), new Vector2(260f, 110f), "key_skip", "Skip", textSize: TextSize.Small);
        // With the pivot in the button's own top right corner, the offset of -40, -40 leaves a
        // margin of 40 to the top and right edges. A centred pivot would push part of the button
        // off the screen.
        skip.Rect.Pivot = new Vector2(1f, 1f);
        ButtonParts go = Ui.Button(root, "Continue", Palette.Primary, Anchor.Bottom, new Vector2(0f, 70f), new Vector2(620f, 170f), "key_story_continue", "Let's ride!", UiSprites.Play);
        // The scene loader sits on the button itself, and its scene name is set before the click
        // is wired, so a tap on "Continue" goes straight to the loader without passing through the
        // board.
        LoadScene ride = go.SceneObject.AddComponent<LoadScene>();
        ride.sceneName = LobbyHud.GamePlayScene;
        go.Click.onInteract.AddPersistent(ride.LoadVantorScene);

        StoryBoard board = root.SceneObject.AddComponent<StoryBoard>();
        board.skipAllButton = skip.Click;
        board.continueButton = go.Click;
        return board;
    }

    // A picture with its line under it; the line shows as the picture's fade starts, or when it is skipped to.
    private static void Panel(UIRect root, int index, Sprite picture)
    {
        // Object names and text keys count from one, so index 0 gives "Panel1" and "key_story_1".
        // The invariant culture keeps the key independent of the device's language settings.
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        // The pictures step down by 500 from -130, which puts them at -130, -630 and -1130. Each
        // is 400 high, so 100 is left below it, enough for the line's height of 72.
        UIRect r = Ui.Rect(root, "Panel" + number, Anchor.Top, new Vector2(0f, -130f - (index * 500f)), new Vector2(654f, 400f));
        Image image = Ui.Image(r, picture, Color.White);
        StoryBoardItem item = r.SceneObject.AddComponent<StoryBoardItem>();
        item.fadeIn = true;
        item.fadeInTime = 0.6f;
        item.image = image;
        // The fallback text is empty, so the words have to come from the localised key; adding a
        // panel also means adding its key.
        Text line = Ui.Localized(r, "Line", "key_story_" + number, "", TextSize.Body, Palette.Text, Anchor.Bottom, new Vector2(0f, -76f), new Vector2(1000f, 72f));
        SceneObject lineObject = line.SceneObject;
        // Hidden first, then shown by whichever of the three events comes first. A skipped picture
        // may not go through the normal fade, hence the separate hook on onSkip; showing a line
        // that is already visible changes nothing.
        lineObject.SetActive(false);
        item.onFadeStart.AddPersistent(Ui.Show(lineObject));
        item.onSkip.AddPersistent(Ui.Show(lineObject));
        item.onFadeEnd.AddPersistent(Ui.Show(lineObject));
    }
}

/// <summary>The lobby's two prompts: rating the game once it has been played a little, and allowing notifications.</summary>
public static class LobbyPrompts
{
    public const string CanvasName = "PromptCanvas";
    /// <summary>
    /// Differs from the story's order of 40, so the two canvases do not compete for the same place.
    /// </summary>
    public const int Order = 45;

    /// <summary>
    /// The managers live on a plain "Prompts" object outside the canvas. Each one is created before
    /// its popup because the popup's buttons bind to that instance's methods; the finished popup is
    /// then stored back in the manager.
    /// </summary>
    public static void Build()
    {
        UIRect canvas = Ui.Canvas(CanvasName, Order);
        var services = new SceneObject("Prompts");
        ApplicationRateManager rate = services.AddComponent<ApplicationRateManager>();
        rate.rateAppPopup = Rate(canvas, rate);
        PushNotificationPermissionManager notifications = services.AddComponent<PushNotificationPermissionManager>();
        // These two texts are assigned as plain strings without a key, unlike the texts in the
        // popups below.
        notifications.missingYouTitle = "The highway misses you!";
        notifications.missingYouBody = "Your daily gift is waiting in the lobby.";
        notifications.notificationSettingPopup = Notifications(canvas, notifications);
    }

    /// <summary>
    /// Closing and "Later" go to two different methods of the manager, so keep them apart when
    /// changing the buttons.
    /// </summary>
    private static SceneObject Rate(UIRect canvas, ApplicationRateManager rate)
    {
        PanelParts panel = Ui.Panel(canvas, "RatePopup", "key_rate_title", "Enjoying the ride?", new Vector2(900f, 820f));
        panel.Close.Click.onInteract.AddPersistent(rate.Close);
        for (int i = 0; i < 5; i++)
        {
            // Offsets run from -260 to 260 in steps of 130, which centres the five stars on the
            // middle one, i = 2. They are pictures without a click handler, so the rating itself
            // is left to the store that "Rate now" opens.
            Ui.Picture(panel.Body, "Star" + i, UiSprites.Star, Palette.Gold, Anchor.Top, new Vector2((i - 2) * 130f, -30f), new Vector2(110f, 110f));
        }

        // With the Fill anchor the size is relative to the parent: the text is 40 narrower and 380
        // shorter than the body, which leaves room for the stars above and the buttons below.
        Ui.Localized(panel.Body, "Text", "key_rate_text", "Tell other riders what you think of the game.", TextSize.Body, Palette.Text, Anchor.Fill, new Vector2(0f, 10f), new Vector2(-40f, -380f), bold: false);
        Ui.Button(panel.Body, "Later", Palette.Neutral, Anchor.BottomLeft, new Vector2(20f, 20f), new Vector2(360f, 140f), "key_later", "Later", onClick: rate.Later, textSize: TextSize.Small);
        Ui.Button(panel.Body, "Rate", Palette.Primary, Anchor.BottomRight, new Vector2(-20f, 20f), new Vector2(360f, 140f), "key_rate_now", "Rate now", onClick: rate.OpenAppStore, textSize: TextSize.Small);
        return panel.Root;
    }

    /// <summary>
    /// Here the close button and "Not now" share manager.Close, so declining has one path;
    /// "Settings" is the other way out.
    /// </summary>
    private static SceneObject Notifications(UIRect canvas, PushNotificationPermissionManager manager)
    {
        PanelParts panel = Ui.Panel(canvas, "NotificationPopup", "key_notify_title", "Stay in the loop", new Vector2(900f, 820f));
        panel.Close.Click.onInteract.AddPersistent(manager.Close);
        Ui.Picture(panel.Body, "Clock", UiSprites.Clock, Palette.Gold, Anchor.Top, new Vector2(0f, -20f), new Vector2(150f, 150f));
        Ui.Localized(panel.Body, "Text", "key_notify_text", "Allow notifications to hear when your gifts are ready.", TextSize.Body, Palette.Text, Anchor.Fill, new Vector2(0f, 10f), new Vector2(-40f, -380f), bold: false);
        Ui.Button(panel.Body, "NotNow", Palette.Neutral, Anchor.BottomLeft, new Vector2(20f, 20f), new Vector2(360f, 140f), "key_not_now", "Not now", onClick: manager.Close, textSize: TextSize.Small);
        Ui.Button(panel.Body, "OpenSettings", Palette.Primary, Anchor.BottomRight, new Vector2(-20f, 20f), new Vector2(360f, 140f), "key_open_settings", "Settings", onClick: manager.OpenApplicationSettings, textSize: TextSize.Small);
        return panel.Root;
    }
}
