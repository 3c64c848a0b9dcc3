/*
 * Composes a small test scene in code and registers it under a name, so that it is built when that
 * scene is asked for. Build sets up the camera, the language table and the ads manager, then a
 * canvas with two buttons, a banner and a popup. Each button shares its object with an ads
 * trigger, and pressing it calls that trigger. The rewarded trigger reports a finished ad to
 * AdsFixtureCounter on the canvas, which raises the shown number. The counter also polls the ads
 * manager and fires the same trigger once by itself.
 */
using System.Globalization;
using System.Numerics;
using Norva.UI.Common;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Content.Fixtures;

/// <summary>
/// A scene for looking at the ads in the window ("--scene Ads"): buttons for a rewarded ad and an interstitial, a
/// reward counter, a banner at the bottom, and an error popup when no ad can be shown. The rewarded ad opens by
/// itself once it has loaded, so a screenshot a few seconds in shows the ad panel.
/// </summary>
public static class AdsFixture
{
    public const string Name = "Ads";

    /// <summary>
    /// Comma-separated rows under a heading of key and language. Popups uses the key btn_ok for its
    /// confirm button, so rename it in both places.
    /// </summary>
    private const string Table = "key,en\nbtn_ok,OK\ngeneric_error,No ad is ready. Try again later.\n";

    // The desktop program runs the start-up hooks before it looks the requested scene up.
    [BeforeSceneLoad]
    private static void RegisterScene() => Register();

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        Localization.SetLanguageFile(new TextAsset("fixture language", Table));
        new SceneObject("Tracking").AddComponent<FirebaseTracking>();
        new SceneObject("Ads").AddComponent<AdsManager>();

        UIRect root = UIRect.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<GraphicRaycaster>();

        // The zero size is only a start: Stretch ties the backdrop to the edges of the canvas.
        Image backdrop = Element<Image>("Backdrop", root, Vector2.Zero);
        Stretch(backdrop.RectTransform);
        backdrop.Color = new Color(0.12f, 0.3f, 0.22f, 1f);
        Label(root, "Title", "Ads", 90f, new Vector2(0f, 700f));
        Text rewards = Label(root, "Rewards", "Rewards: 0", 60f, new Vector2(0f, 520f));

        // Added before the triggers because the rewarded one needs it as a listener; its
        // references to them are filled in as they are made.
        var counter = root.SceneObject.AddComponent<AdsFixtureCounter>();
        counter.label = rewards;

        RewardAdsTrigger reward = ButtonWith<RewardAdsTrigger>(root, "Watch rewarded ad", new Vector2(0f, 200f), t => t.Trigger());
        reward.trackingMessage = "ads_fixture";
        reward.onFinishAds.AddListener(counter.Rewarded);
        InterstitialAdsTrigger interstitial = ButtonWith<InterstitialAdsTrigger>(root, "Show interstitial", new Vector2(0f, 0f), t => t.Trigger());
        counter.interstitial = interstitial;
        counter.reward = reward;

        new SceneObject("Banner").AddComponent<BannerAdsDisplay>();
        Popups(root);
    }

    /// <summary>
    /// Makes a button that drives a component of type T on its own object. The component does not
    /// exist until this method adds it, so the caller passes an action that receives it, and gets
    /// the component back for further wiring.
    /// </summary>
    private static T ButtonWith<T>(UIRect root, string caption, Vector2 position, Action<T> press)
        where T : Component, new()
    {
        Image image = Element<Image>(caption, root, new Vector2(700f, 150f));
        image.RectTransform.AnchoredPosition = position;
        image.Color = new Color(0.95f, 0.6f, 0.15f, 1f);
        T target = image.SceneObject.AddComponent<T>();
        image.SceneObject.AddComponent<Button>().OnClick.AddPersistent(() => press(target));
        // The caption lies over the button's image, so it must not take the pointer itself.
        Label(image.RectTransform, "Caption", caption, 56f, Vector2.Zero).RaycastTarget = false;
        return target;
    }

    private static void Popups(UIRect root)
    {
        Image window = Element<Image>("Popup window", root, new Vector2(800f, 420f));
        window.RectTransform.AnchoredPosition = new Vector2(0f, -400f);
        window.Color = new Color(0.97f, 0.96f, 0.92f, 1f);
        // Inactive from the start, so the window does not cover the scene before there is a
        // message to show.
        window.SceneObject.SetActive(false);
        RichText content = Element<RichText>("Popup content", window.RectTransform, new Vector2(720f, 200f));
        content.RectTransform.AnchoredPosition = new Vector2(0f, 60f);
        content.FontSize = 44f;
        content.Color = new Color(0.1f, 0.12f, 0.2f, 1f);
        content.Alignment = TextAnchor.MiddleCenter;
        Image confirm = Element<Image>("Popup confirm", window.RectTransform, new Vector2(260f, 100f));
        confirm.RectTransform.AnchoredPosition = new Vector2(0f, -120f);
        confirm.Color = new Color(0.18f, 0.55f, 0.35f, 1f);
        Text caption = Label(confirm.RectTransform, "Popup confirm caption", "", 46f, Vector2.Zero);
        caption.RaycastTarget = false;
        OneButtonPopup popup = window.SceneObject.AddComponent<OneButtonPopup>();
        popup.contentLabel = content;
        // The caption is created empty; its key btn_ok stands for "OK" in the language table.
        popup.confirmButton.label.Vantor_Text = caption;
        popup.confirmButton.fallbackTranslateKey = "btn_ok";
        confirm.SceneObject.AddComponent<Button>().OnClick.AddPersistent(popup.OnConfirm);

        // The service hangs on the canvas beside the window, not inside it, so it stays active
        // while the window is inactive.
        UIRect service = UIRect.Create("Popup service", root.Transform);
        service.SceneObject.AddComponent<PopupManager>().oneButtonPopup = popup;
    }

    private static T Element<T>(string name, UIRect parent, Vector2 size)
        where T : Component, new()
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.SizeDelta = size;
        return r.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// With the anchors on the parent's corners, SizeDelta is the difference from the parent's
    /// size, so zero fills the parent exactly.
    /// </summary>
    private static void Stretch(UIRect r)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// The box is 900 wide and 1.6 times the font size high, so a size of 90 gets a height of 144.
    /// </summary>
    private static Text Label(UIRect parent, string name, string text, float size, Vector2 position)
    {
        Text t = Element<Text>(name, parent, new Vector2(900f, size * 1.6f));
        t.RectTransform.AnchoredPosition = position;
        t.Text = text;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        return t;
    }
}

/// <summary>Counts the rewards of the ads fixture and opens its rewarded ad once, as soon as one has loaded.</summary>
public sealed class AdsFixtureCounter : Component
{
    public Text? label;
    public RewardAdsTrigger? reward;
    public InterstitialAdsTrigger? interstitial;

    private int count;
    /// <summary>
    /// Set once the ad has been opened automatically and not cleared again, so later rewarded ads
    /// open only by the button.
    /// </summary>
    private bool opened;

    /// <summary>
    /// Runs through the rewarded trigger's onFinishAds; the count goes up even when no label is
    /// set.
    /// </summary>
    public void Rewarded()
    {
        count++;
        if (label != null)
        {
            label.Text = "Rewards: " + count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Checks every frame, since the ad loads at an unknown time; a missing context simply counts
    /// as not loaded. The flag is set before the trigger is called, so the next frame cannot open
    /// the ad again.
    /// </summary>
    protected override void Update()
    {
        if (!opened && AdsManager.rewardContext?.State == AdUnitState.Loaded)
        {
            opened = true;
            reward?.Trigger();
        }
    }
}
