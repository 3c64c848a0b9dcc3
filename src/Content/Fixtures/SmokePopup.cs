/*
 * Builds a second canvas with a scrolling list and a popup window, and fills both once the scene
 * runs. Build gets the list from RowList and the hidden window from PopupWindow, then hands them
 * to a PopupManager and a SmokePopupStarter on a service object. The starter's Start supplies the
 * numbers, scrolls the list and asks PopupManager to show the popup. Objects are kept inactive
 * while their components are wired and activated afterwards, so that order must be kept when
 * anything is added.
 */
using System.Numerics;
using Norva.Core.Virtulist;
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace Content.Fixtures;

/// <summary>
/// The popup part of the smoke fixture, in the sky above the shapes: a virtualised list of a thousand rows,
/// scrolled to its middle, with a one-button popup shown over it through the scene's popup service.
/// </summary>
public static class SmokePopup
{
    public const int RowCount = 1000;
    /// <summary>
    /// Counted from 1, like the text on the rows; the starter subtracts 1 to get the list index, so
    /// row 480 is index 479.
    /// </summary>
    public const int FirstShownRow = 480;

    public static void Build()
    {
        UIRect root = UIRect.Create("Popup canvas");
        Canvas canvas = root.SceneObject.AddComponent<Canvas>();
        // One above the order of 0 in SmokeCanvas, so this canvas is drawn over that one.
        canvas.SortingOrder = 1;
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0f;
        root.SceneObject.AddComponent<GraphicRaycaster>();

        // The list is created before the window under the same parent, and later siblings are
        // drawn on top, so swapping these two calls would put the popup behind the rows.
        SmokeRowList list = RowList(root);
        OneButtonPopup popup = PopupWindow(root);

        UIRect services = UIRect.Create("Popup service", root.Transform);
        // Start-up callbacks wait while the object is inactive, so the manager and starter first
        // run with their popup and list already assigned. Activating it must stay the last step.
        services.SceneObject.SetActive(false);
        PopupManager manager = services.SceneObject.AddComponent<PopupManager>();
        manager.oneButtonPopup = popup;
        SmokePopupStarter starter = services.SceneObject.AddComponent<SmokePopupStarter>();
        starter.list = list;
        services.SceneObject.SetActive(true);
    }

    // The list: the upper part of the screen, 40 in from the sides, rows 76 high.
    private static SmokeRowList RowList(UIRect root)
    {
        Image view = Element<Image>("Row list", root, new Vector2(-80f, 560f));
        UIRect vr = view.RectTransform;
        vr.AnchorMin = new Vector2(0f, 1f);
        vr.AnchorMax = new Vector2(1f, 1f);
        vr.Pivot = new Vector2(0.5f, 1f);
        vr.AnchoredPosition = new Vector2(0f, -40f);
        view.Color = new Color(0.06f, 0.09f, 0.18f, 0.85f);
        view.SceneObject.AddComponent<Mask>().ShowMaskGraphic = true;
        // Kept inactive until the list has its prefab, spacing and padding, so that it does not
        // start up with empty parameters.
        view.SceneObject.SetActive(false);
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = UIRect.Create("Rows", vr.Transform);

        // The template hangs from the canvas and not from the "Rows" content, so it does not count
        // among the rows itself. Its width of 1000 matches the view: 1080 less 80.
        Image row = Element<Image>("Row template", root, new Vector2(1000f, 76f));
        row.Color = new Color(0.2f, 0.32f, 0.55f, 1f);
        Text label = Element<Text>("Row label", row.RectTransform);
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = Vector2.One;
        label.RectTransform.OffsetMin = new Vector2(28f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-28f, 0f);
        label.FontSize = 40f;
        label.Alignment = TextAnchor.MiddleLeft;
        row.SceneObject.AddComponent<SmokeRowView>().label = label;
        // The template stays inactive for good; it serves only as the list's ItemPrefab.
        row.SceneObject.SetActive(false);

        SmokeRowList list = view.SceneObject.AddComponent<SmokeRowList>();
        list.Parameters.ItemPrefab = row.SceneObject;
        // A row and its gap take 76 + 8 = 84 units, so the 560 unit view shows six to seven rows
        // at a time.
        list.Parameters.Spacing = 8f;
        list.Parameters.ContentPadding = new RectOffset(12, 12, 12, 12);
        view.SceneObject.SetActive(true);
        return list;
    }

    /// <summary>
    /// Returns the popup with its window still inactive; showing it is left to the
    /// PopupManager.ShowPopup call in the starter. The window spans 130 to 510 units below the top
    /// edge, within the list's 40 to 600, so rows remain visible around it.
    /// </summary>
    private static OneButtonPopup PopupWindow(UIRect root)
    {
        Image window = Element<Image>("Popup window", root, new Vector2(760f, 380f));
        UIRect wr = window.RectTransform;
        wr.AnchorMin = new Vector2(0.5f, 1f);
        wr.AnchorMax = new Vector2(0.5f, 1f);
        wr.Pivot = new Vector2(0.5f, 1f);
        wr.AnchoredPosition = new Vector2(0f, -130f);
        window.Color = new Color(0.97f, 0.96f, 0.92f, 0.97f);
        window.SceneObject.SetActive(false);

        Image band = Element<Image>("Popup header band", wr, new Vector2(0f, 90f));
        band.RectTransform.AnchorMin = new Vector2(0f, 1f);
        band.RectTransform.AnchorMax = new Vector2(1f, 1f);
        band.RectTransform.Pivot = new Vector2(0.5f, 1f);
        band.Color = new Color(0.95f, 0.45f, 0.2f, 1f);
        RichText header = Element<RichText>("Popup header", band.RectTransform);
        Stretch(header.RectTransform);
        header.FontSize = 46f;
        header.FontStyle = FontStyle.Bold;
        header.Alignment = TextAnchor.MiddleCenter;

        // The labels get no text here, since the strings travel in the context that the starter
        // passes to ShowPopup.
        RichText content = Element<RichText>("Popup content", wr, new Vector2(680f, 130f), new Vector2(0f, 10f));
        content.FontSize = 38f;
        content.Color = new Color(0.12f, 0.14f, 0.2f, 1f);
        content.Alignment = TextAnchor.MiddleCenter;

        // The button's top is at -125 + 43 = -82 and the content's bottom at 10 - 65 = -55, which
        // leaves 27 units between them. Changing either height or position alters that gap.
        Image confirm = Element<Image>("Popup confirm", wr, new Vector2(240f, 86f), new Vector2(0f, -125f));
        confirm.Color = new Color(0.18f, 0.55f, 0.35f, 1f);
        confirm.SceneObject.AddComponent<Button>();
        Text caption = Element<Text>("Popup confirm caption", confirm.RectTransform);
        Stretch(caption.RectTransform);
        caption.FontSize = 42f;
        caption.FontStyle = FontStyle.Bold;
        caption.Alignment = TextAnchor.MiddleCenter;

        OneButtonPopup popup = window.SceneObject.AddComponent<OneButtonPopup>();
        popup.headerLabel = header;
        popup.contentLabel = content;
        // Reaches into confirmButton and its label directly after AddComponent, while the window
        // is inactive, so both must exist from construction and not from a start-up callback.
        popup.confirmButton.label.Vantor_Text = caption;
        return popup;
    }

    /// <summary>
    /// Makes a rect match its parent. Zeroing SizeDelta is essential, because Element leaves 100 x
    /// 100, which would become excess over the parent once the anchors are spread.
    /// </summary>
    private static void Stretch(UIRect r)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Adds the component in every case, so T must not be UIRect; plain rects such as "Rows" are
    /// made with UIRect.Create directly.
    /// </summary>
    private static T Element<T>(string name, UIRect parent, Vector2? size = null, Vector2? position = null)
        where T : Component, new()
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.SizeDelta = size ?? new Vector2(100f, 100f);
        r.AnchoredPosition = position ?? Vector2.Zero;
        return r.SceneObject.AddComponent<T>();
    }
}

/// <summary>One row of the smoke list: its number.</summary>
public sealed class SmokeRowView : ViewHolderComponent<int>
{
    public Text? label;

    /// <summary>
    /// The text comes from the model and the index is ignored, so the item at index 479 reads "Row
    /// 480". A row without a label is left untouched.
    /// </summary>
    public override void UpdateView(int index, int model)
    {
        if (label != null)
        {
            label.Text = "Row " + model.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The smoke list of numbered rows.</summary>
public sealed class SmokeRowList : BaseList<int>
{
}

/// <summary>Fills the smoke list and asks for the popup once the scene runs.</summary>
public sealed class SmokePopupStarter : Component
{
    /// <summary>
    /// Set by SmokePopup.Build before activation. If it is null, filling and scrolling are skipped
    /// but the popup is still requested.
    /// </summary>
    public SmokeRowList? list;

    protected override void Start()
    {
        var rows = new List<int>(SmokePopup.RowCount);
        // Values run from 1 to 1000, so each item is its index plus one.
        for (int i = 1; i <= SmokePopup.RowCount; i++)
        {
            rows.Add(i);
        }

        list?.SetItems(rows);
        // Must follow SetItems, since index 479 exists only once the rows are in the list.
        list?.ScrollTo(SmokePopup.FirstShownRow - 1);
        // The call is static and names no manager; the one from Build sits on this same object and
        // was added before this component.
        PopupManager.ShowPopup(new OneButtonPopupContext(
            "Virtualised list", "1,000 rows, and only those in view are built", null, "OK"));
    }
}
