/*
 * Builds the canvases that show a local ad and runs the countdown of a full-screen one. Open and
 * OpenBanner each create a root canvas, attach the panel to it and set either ad or banner, which
 * decides whom the panel reports to. For a full-screen ad, Update lowers the remaining seconds
 * until CountdownDone tells the ad. The ad or banner normally removes its panel through Dismiss;
 * if the object is destroyed otherwise, OnDestroy tells the owner to drop its reference.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace Platform.Services;

/// <summary>
/// What the local ad network draws: a full-screen panel over every other canvas, whose backdrop takes every
/// pointer hit so nothing below can be touched, with a real-time countdown and a close button; or a banner strip.
/// </summary>
internal sealed class AdPanel : Component
{
    public const int FullScreenOrder = 32000;
    /// <summary>
    /// Below FullScreenOrder, so a full-screen ad covers a banner that is still up.
    /// </summary>
    public const int BannerOrder = 31990;

    // Made once, so the countdown allocates nothing while it runs.
    private const string RewardPrefix = "Reward in ";
    private const string EndPrefix = "Ends in ";
    /// <summary>
    /// The index equals the whole seconds left, so 0 to 99 are ready made.
    /// </summary>
    private static readonly string[] RewardCountdown = BuildCountdown(RewardPrefix, 100);
    private static readonly string[] EndCountdown = BuildCountdown(EndPrefix, 100);

    private FullScreenAd? ad;
    private BannerAd? banner;
    private Text? countdown;
    private float remaining;
    /// <summary>
    /// Whole seconds last written to the label; -1 matches no real count, so the first
    /// ShowCountdown writes even at 0.
    /// </summary>
    private int shown = -1;
    private bool dismissed;

    public float Remaining => remaining;

    public static AdPanel Open(FullScreenAd ad, float seconds)
    {
        UIRect root = Root("AdPanel", FullScreenOrder);
        AdPanel panel = root.SceneObject.AddComponent<AdPanel>();
        panel.ad = ad;
        panel.remaining = seconds;

        Image backdrop = Element<Image>("Backdrop", root, Vector2.Zero);
        Stretch(backdrop.RectTransform);
        backdrop.Color = new Color(0.05f, 0.06f, 0.1f, 0.97f);

        Image card = Element<Image>("Card", root, new Vector2(900f, 700f));
        card.Color = new Color(0.16f, 0.2f, 0.34f, 1f);
        // Pointer hits pass through the card to the backdrop, which covers the whole canvas.
        card.RaycastTarget = false;
        Label(card.RectTransform, "Title", "Advertisement", 80f, new Vector2(0f, 200f));
        Label(card.RectTransform, "Kind", ad.IsRewarded ? "Rewarded ad" : "Interstitial ad", 56f, new Vector2(0f, 60f));
        panel.countdown = Label(card.RectTransform, "Countdown", "", 64f, new Vector2(0f, -140f));

        Image close = Element<Image>("Close", root, new Vector2(280f, 130f));
        UIRect cr = close.RectTransform;
        // Anchor and pivot share the top right corner, so the negative offsets below move the
        // button inwards.
        cr.AnchorMin = cr.AnchorMax = new Vector2(1f, 1f);
        cr.Pivot = new Vector2(1f, 1f);
        cr.AnchoredPosition = new Vector2(-40f, -60f);
        close.Color = new Color(0.95f, 0.45f, 0.2f, 1f);
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(panel.CloseClicked);
        Label(cr, "Caption", "Close", 56f, Vector2.Zero).RaycastTarget = false;
        // Must follow the setting of ad and countdown, since it returns without writing while
        // either is null.
        panel.ShowCountdown();
        return panel;
    }

    public static AdPanel OpenBanner(BannerAd banner)
    {
        UIRect root = Root("BannerAd", BannerOrder);
        AdPanel panel = root.SceneObject.AddComponent<AdPanel>();
        panel.banner = banner;
        Image strip = Element<Image>("Strip", root, new Vector2(0f, 170f));
        UIRect sr = strip.RectTransform;
        // Serves as both anchor and pivot height: 0 rests the strip's lower side on the bottom
        // edge, 1 its upper side on the top edge, so it stays on screen.
        float edge = banner.Position == BannerPosition.Bottom ? 0f : 1f;
        sr.AnchorMin = new Vector2(0f, edge);
        sr.AnchorMax = new Vector2(1f, edge);
        sr.Pivot = new Vector2(0.5f, edge);
        sr.AnchoredPosition = Vector2.Zero;
        strip.Color = new Color(0.92f, 0.92f, 0.95f, 1f);
        strip.SceneObject.AddComponent<Button>().OnClick.AddListener(banner.Tap);
        Text caption = Label(sr, "Caption", "Banner ad", 48f, Vector2.Zero);
        caption.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
        caption.RaycastTarget = false;
        return panel;
    }

    /// <summary>Takes the panel off the screen without telling its ad.</summary>
    public void Dismiss()
    {
        if (dismissed)
        {
            return;
        }

        // Set before the destroy call, so OnDestroy doesn't report a panel that its owner took
        // down.
        dismissed = true;
        Objects.Destroy(SceneObject);
    }

    public void FinishCountdown()
    {
        // Does nothing once the countdown has run out, so the ad isn't told of its end twice.
        if (remaining > 0f)
        {
            remaining = 0f;
            CountdownDone();
        }
    }

    protected internal override void Update()
    {
        if (ad == null || remaining <= 0f)
        {
            return;
        }

        // Real time: an ad runs on even when the game has stopped its clock.
        remaining -= Clock.UnscaledDeltaTime;
        // A rounding remainder such as 0.000005 counts as finished; otherwise the ceiling would
        // show "1 s" for another frame.
        if (remaining <= 1e-5f)
        {
            remaining = 0f;
            CountdownDone();
            return;
        }

        ShowCountdown();
    }

    protected internal override void OnDestroy()
    {
        if (!dismissed)
        {
            dismissed = true;
            ad?.PanelLost();
            banner?.StripLost();
        }
    }

    private void CountdownDone()
    {
        ShowCountdown();
        ad?.CountdownEnded();
    }

    /// <summary>
    /// CloseAd comes back through Dismiss to remove this panel, and it works before the countdown
    /// ends too.
    /// </summary>
    private void CloseClicked() => ad?.CloseAd();

    private void ShowCountdown()
    {
        if (countdown == null || ad == null)
        {
            return;
        }

        // Rounds up, so 4.2 seconds left reads 5, and 0 appears only when the time is up.
        int whole = (int)MathF.Ceiling(remaining);
        // Update calls this each frame, but the label changes only when the whole second does.
        if (whole == shown)
        {
            return;
        }

        shown = whole;
        if (whole <= 0)
        {
            countdown.Text = ad.IsRewarded ? "Reward earned" : "You may close the ad";
            return;
        }

        string[] texts = ad.IsRewarded ? RewardCountdown : EndCountdown;
        // From 100 seconds up the text is built on the spot, as the prepared ones stop at 99.
        countdown.Text = whole < texts.Length ? texts[whole] : (ad.IsRewarded ? RewardPrefix : EndPrefix) + whole.ToString(CultureInfo.InvariantCulture) + " s";
    }

    private static UIRect Root(string name, int order)
    {
        UIRect root = UIRect.Create(name);
        Canvas canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<GraphicRaycaster>();

        // The close button must work in a scene that has no event system of its own.
        if (EventSystem.Current == null)
        {
            // Sits on the panel's own root, so it goes away with the panel.
            root.SceneObject.AddComponent<EventSystem>();
        }

        Objects.KeepAcrossLoads(root.SceneObject);
        return root;
    }

    private static T Element<T>(string name, UIRect parent, Vector2 size)
        where T : Component, new()
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.SizeDelta = size;
        return r.SceneObject.AddComponent<T>();
    }

    private static void Stretch(UIRect r)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }

    private static Text Label(UIRect parent, string name, string text, float size, Vector2 position)
    {
        Text t = Element<Text>(name, parent, new Vector2(860f, size * 1.6f));
        t.RectTransform.AnchoredPosition = position;
        t.Text = text;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        return t;
    }

    private static string[] BuildCountdown(string prefix, int count)
    {
        // Entry 0 is never shown, because ShowCountdown handles zero first; it keeps index and
        // seconds equal.
        var s = new string[count];
        for (int i = 0; i < count; i++)
        {
            s[i] = prefix + i.ToString(CultureInfo.InvariantCulture) + " s";
        }

        return s;
    }
}
