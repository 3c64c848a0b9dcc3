/*
 * Builds the popup canvas and wires its windows to a PopupManager, which Build returns to the
 * caller. The one-button and two-button popups share Window for the cover and frame and Texts for
 * their labels, while the toast and the loading cover lay themselves out. Each builder leaves its
 * root object inactive, so nothing shows until something activates it. The three popups put a
 * deactivation of that same root on onHide, while the loading cover has no such hook and is handed
 * over as a plain SceneObject.
 */
using System.Numerics;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Content.Interface;

/// <summary>
/// A scene's popup service on a canvas of its own above every screen: the one-button and two-button windows, the
/// self-hiding toast and the loading cover. Each window closes itself when its view hides it.
/// </summary>
public static class Popups
{
    public const string CanvasName = "PopupCanvas";
    /// <summary>
    /// A canvas that has to stay under the popups needs a lower sorting order than this.
    /// </summary>
    public const int Order = 50;

    /// <summary>
    /// Makes a new canvas and manager on each call, so call it once for a scene.
    /// </summary>
    public static PopupManager Build()
    {
        UIRect canvas = Ui.Canvas(CanvasName, Order);
        UIRect service = Ui.Stretch(canvas, "PopupManager");
        PopupManager manager = service.SceneObject.AddComponent<PopupManager>();
        manager.oneButtonPopup = OneButton(service);
        manager.twoButtonPopup = TwoButton(service);
        manager.toastPopup = Toast(service);
        // Created last, so it is the last sibling and lies over the windows and the toast.
        manager.loading = Loading(service);
        return manager;
    }

    private static OneButtonPopup OneButton(UIRect parent)
    {
        (UIRect root, UIRect window) = Window(parent, "OneButtonPopup", new Vector2(860f, 640f));
        OneButtonPopup popup = root.SceneObject.AddComponent<OneButtonPopup>();
        Texts(popup, window);
        // With a null caption key but a fallback, Ui.Button makes a caption without a
        // LocalizationText. The popup's own label, given that caption and a translate key below,
        // is then the one that sets the wording.
        ButtonParts ok = Ui.Button(window, "Confirm", Palette.Success, Anchor.Bottom, new Vector2(0f, 50f), new Vector2(380f, 140f), null, "OK", onClick: popup.OnConfirm);
        popup.confirmButton.label.Vantor_Text = ok.Caption;
        popup.confirmButton.fallbackTranslateKey = "key_ok";
        // Hides the root rather than the window, because a cover left active would go on catching
        // touches.
        popup.onHide.AddPersistent(Ui.Hide(root.SceneObject));
        root.SceneObject.SetActive(false);
        return popup;
    }

    private static TwoButtonPopup TwoButton(UIRect parent)
    {
        (UIRect root, UIRect window) = Window(parent, "TwoButtonPopup", new Vector2(900f, 660f));
        TwoButtonPopup popup = root.SceneObject.AddComponent<TwoButtonPopup>();
        Texts(popup, window);
        // The buttons fit the 900-wide window: each takes 50 of margin and 370 of width, leaving
        // 60 between them. Widening one means checking that gap.
        ButtonParts no = Ui.Button(window, "Cancel", Palette.Neutral, Anchor.BottomLeft, new Vector2(50f, 50f), new Vector2(370f, 140f), null, "No", onClick: popup.OnCancel);
        ButtonParts yes = Ui.Button(window, "Confirm", Palette.Danger, Anchor.BottomRight, new Vector2(-50f, 50f), new Vector2(370f, 140f), null, "Yes", onClick: popup.OnConfirm);
        popup.cancelButton.label.Vantor_Text = no.Caption;
        popup.cancelButton.fallbackTranslateKey = "key_no";
        popup.confirmButton.label.Vantor_Text = yes.Caption;
        popup.confirmButton.fallbackTranslateKey = "key_yes";
        popup.onHide.AddPersistent(Ui.Hide(root.SceneObject));
        root.SceneObject.SetActive(false);
        return popup;
    }

    // A dark band near the bottom that lets every touch through.
    private static ToastPopup Toast(UIRect parent)
    {
        // On a band the x size is a change of width, so -160 insets the toast by 80 on each side.
        UIRect root = Ui.Rect(parent, "ToastPopup", Anchor.BottomBand, new Vector2(0f, 420f), new Vector2(-160f, 180f));
        Ui.Image(root, UiSprites.Pill, new Color(0.05f, 0.06f, 0.14f, 0.92f));
        ToastPopup toast = root.SceneObject.AddComponent<ToastPopup>();
        toast.contentLabel = Ui.Rich(root, "Content", "", TextSize.Body, Palette.Text, Anchor.Fill, Vector2.Zero, new Vector2(-80f, -20f));
        // The header's top edge is 40 above the pill and it is 60 high, so it straddles the pill's
        // upper edge.
        toast.headerLabel = Ui.Rich(root, "Header", "", TextSize.Small, Palette.Header, Anchor.TopBand, new Vector2(0f, 40f), new Vector2(0f, 60f));
        toast.onHide.AddPersistent(Ui.Hide(root.SceneObject));
        root.SceneObject.SetActive(false);
        return toast;
    }

    // The loading cover: everything dimmed, a turning ring and the word.
    private static SceneObject Loading(UIRect parent)
    {
        UIRect root = Ui.Stretch(parent, "Loading");
        // Catches touches, so the screens below cannot be used while loading shows.
        Ui.Image(root, null, new Color(0.02f, 0.03f, 0.08f, 0.85f), catchesTouches: true);
        Image ring = Ui.Picture(root, "Spinner", UiSprites.Disc, Palette.Primary, Anchor.Centre, new Vector2(0f, 60f), new Vector2(150f, 150f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // A quarter is left out because a full disc would look still while turning.
        ring.FillAmount = 0.75f;
        // Covers the middle of the disc, leaving a ring 20 thick ((150 - 110) / 2). It must be
        // opaque, or the disc would show through.
        Ui.Picture(ring.RectTransform, "Hole", UiSprites.Disc, new Color(0.02f, 0.03f, 0.08f, 1f), Anchor.Centre, Vector2.Zero, new Vector2(110f, 110f));
        ObjectRotator spin = ring.SceneObject.AddComponent<ObjectRotator>();
        spin.rotateSpeed = -300f;
        Ui.Localized(root, "Label", "key_loading", "Loading...", TextSize.Body, Palette.Text, Anchor.Centre, new Vector2(0f, -90f), new Vector2(800f, 80f));
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>
    /// Returns the full-screen root and the framed window apart, since callers hide the first and
    /// fill the second. The cover has no click action, so a touch outside the window is stopped but
    /// does not close it.
    /// </summary>
    private static (UIRect Root, UIRect Window) Window(UIRect parent, string name, Vector2 size)
    {
        UIRect root = Ui.Stretch(parent, name);
        Ui.Image(root, null, Palette.Dim, catchesTouches: true);
        UIRect window = Ui.Rect(root, "Window", Anchor.Centre, Vector2.Zero, size);
        Ui.Image(window, UiSprites.Panel, Palette.Window, catchesTouches: true);
        Ui.Picture(window, "Rim", UiSprites.Pill, Palette.Header, Anchor.TopBand, new Vector2(0f, -18f), new Vector2(-140f, 14f));
        return (root, window);
    }

    /// <summary>
    /// Sets the labels that both button popups inherit from LabelledPopup; they stay empty until a
    /// text is written to them.
    /// </summary>
    private static void Texts(LabelledPopup popup, UIRect window)
    {
        popup.headerLabel = Ui.Rich(window, "Header", "", TextSize.Heading, Palette.Header, Anchor.TopBand, new Vector2(0f, -40f), new Vector2(-60f, 90f));
        // Leaves room for the header and the buttons: in a 640-high window the text spans 210 to
        // 490 from the bottom, 20 above the buttons (50 + 140) and 20 below the header. The window
        // must be higher than 360 for any text to fit.
        popup.contentLabel = Ui.Rich(window, "Content", "", TextSize.Body, Palette.Text, Anchor.Fill, new Vector2(0f, 30f), new Vector2(-90f, -360f), bold: false);
    }
}
