using System.Numerics;
using Content.Audio;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Content.Interface;

/// <summary>Where a rectangle hangs in its parent: its anchors and its pivot.</summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    public static readonly Anchor Centre = At(0.5f, 0.5f);
    public static readonly Anchor Top = At(0.5f, 1f);
    public static readonly Anchor Bottom = At(0.5f, 0f);
    public static readonly Anchor Left = At(0f, 0.5f);
    public static readonly Anchor Right = At(1f, 0.5f);
    public static readonly Anchor TopLeft = At(0f, 1f);
    public static readonly Anchor TopRight = At(1f, 1f);
    public static readonly Anchor BottomLeft = At(0f, 0f);
    public static readonly Anchor BottomRight = At(1f, 0f);

    /// <summary>Across the whole width at the top; the size's x is then a change of width (negative insets).</summary>
    public static readonly Anchor TopBand = new(new(0f, 1f), new(1f, 1f), new(0.5f, 1f));
    public static readonly Anchor BottomBand = new(new(0f, 0f), new(1f, 0f), new(0.5f, 0f));
    public static readonly Anchor MiddleBand = new(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f));
    public static readonly Anchor Fill = new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f));

    public static Anchor At(float x, float y) => new(new(x, y), new(x, y), new(x, y));
}

/// <summary>The parts of a built button.</summary>
public sealed class ButtonParts
{
    public UIRect Rect = null!;
    public Image Face = null!;
    public Button Button = null!;
    public CommonButton Click = null!;
    public Text? Caption;
    public Image? Icon;

    public SceneObject SceneObject => Rect.SceneObject;
}

/// <summary>The parts of a built modal panel: the dimmed cover, the window and its body under the title band.</summary>
public sealed class PanelParts
{
    public SceneObject Root = null!;
    public UIRect Window = null!;
    public UIRect Body = null!;
    public Text Title = null!;
    public ButtonParts Close = null!;
}

/// <summary>
/// The builders every screen is made with, so that all of them share one look: canvases on the portrait reference,
/// rectangles, pictures, labels in the language table, raised buttons, windows, bars and number pills.
/// </summary>
public static class Ui
{
    /// <summary>A screen canvas on the 1080 x 1920 reference, scaled to the window, drawn in <paramref name="order"/>.</summary>
    public static UIRect Canvas(string name, int order)
    {
        UIRect root = UIRect.Create(name);
        Platform.UI.Canvas canvas = root.SceneObject.AddComponent<Platform.UI.Canvas>();
        canvas.SortingOrder = order;
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceScreen.Size;
        scaler.MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>The scene's pointer events; one per scene.</summary>
    public static void EventSystem() => new SceneObject("EventSystem").AddComponent<Platform.UI.EventSystem>();

    public static UIRect Rect(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        UIRect r = UIRect.Create(name, parent);
        r.AnchorMin = anchor.Min;
        r.AnchorMax = anchor.Max;
        r.Pivot = anchor.Pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    public static UIRect Rect(UIRect parent, string name, Anchor anchor, Vector2 position, Vector2 size) =>
        Rect(parent.Transform, name, anchor, position, size);

    /// <summary>A rectangle covering its parent, <paramref name="inset"/> in from every side.</summary>
    public static UIRect Stretch(UIRect parent, string name, float inset = 0f)
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = new Vector2(inset, inset);
        r.OffsetMax = new Vector2(-inset, -inset);
        return r;
    }

    /// <summary>A picture; sliced when its sprite has borders. It lets touches through unless told otherwise.</summary>
    public static Image Image(UIRect r, Sprite? sprite, Color colour, bool catchesTouches = false)
    {
        Image image = r.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        image.Color = colour;
        image.RaycastTarget = catchesTouches;
        return image;
    }

    public static Image Picture(UIRect parent, string name, Sprite? sprite, Color colour, Anchor anchor, Vector2 position, Vector2 size) =>
        Image(Rect(parent, name, anchor, position, size), sprite, colour);

    /// <summary>A filled picture over a track: the fill runs from the left (or bottom) to its amount.</summary>
    public static Image Bar(UIRect parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color fillColour, float amount)
    {
        UIRect track = Rect(parent, name, anchor, position, size);
        Image(track, UiSprites.Pill, Palette.CellDark);
        UIRect inner = Stretch(track, "Fill", 6f);
        Image fill = Image(inner, UiSprites.Pill, fillColour);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)Platform.UI.Image.OriginHorizontal.Left;
        fill.FillAmount = amount;
        return fill;
    }

    /// <summary>A bold label in one line that fits its rectangle.</summary>
    public static Text Label(UIRect parent, string name, string text, float size, Color colour, Anchor anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        UIRect r = Rect(parent, name, anchor, position, box);
        Text t = r.SceneObject.AddComponent<Text>();
        Style(t, text, size, colour, align, bold);
        return t;
    }

    /// <summary>A label showing a text of the language table; <paramref name="fallback"/> stands until the table is read.</summary>
    public static Text Localized(UIRect parent, string name, string key, string fallback, float size, Color colour, Anchor anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        Text t = Label(parent, name, fallback, size, colour, anchor, position, box, align, bold);
        Translate(t.SceneObject, key);
        return t;
    }

    /// <summary>A rich-text label, the kind the game's screens write their numbers and names to.</summary>
    public static RichText Rich(UIRect parent, string name, string text, float size, Color colour, Anchor anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        UIRect r = Rect(parent, name, anchor, position, box);
        RichText t = r.SceneObject.AddComponent<RichText>();
        Style(t, text, size, colour, align, bold);
        return t;
    }

    /// <summary>Makes the label on <paramref name="owner"/> follow the text of <paramref name="key"/>.</summary>
    public static LocalizationText Translate(SceneObject owner, string key)
    {
        LocalizationText localized = owner.AddComponent<LocalizationText>();
        localized.key = key;
        return localized;
    }

    /// <summary>
    /// A raised button: a tinted face, an optional icon on the left (or alone in the middle) and a caption from the
    /// language table. It darkens while pressed and clicks; <paramref name="onClick"/> is its wired action.
    /// </summary>
    public static ButtonParts Button(UIRect parent, string name, Color face, Anchor anchor, Vector2 position, Vector2 size, string? captionKey, string? fallback, Sprite? icon = null, Action? onClick = null, float textSize = TextSize.Button)
    {
        var parts = new ButtonParts { Rect = Rect(parent, name, anchor, position, size) };
        parts.Face = Image(parts.Rect, UiSprites.Button, face, catchesTouches: true);
        parts.Button = parts.Rect.SceneObject.AddComponent<Button>();
        parts.Button.TargetGraphic = parts.Face;
        ColorBlock colours = ColorBlock.Default;
        colours.PressedColor = new Color(0.75f, 0.75f, 0.78f, 1f);
        colours.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 0.8f);
        parts.Button.Colors = colours;
        parts.Click = parts.Rect.SceneObject.AddComponent<CommonButton>();
        parts.Click.interactSound = GameSounds.Click;
        if (onClick != null)
        {
            parts.Click.onInteract.AddPersistent(onClick);
        }

        bool hasCaption = captionKey != null || fallback != null;
        if (icon != null)
        {
            float side = MathF.Min(size.Y * 0.62f, 110f);
            Vector2 at = hasCaption ? new Vector2((-size.X * 0.5f) + (side * 0.5f) + 26f, 4f) : new Vector2(0f, 4f);
            parts.Icon = Picture(parts.Rect, "Icon", icon, Color.White, Anchor.Centre, at, new Vector2(side, side));
        }

        if (hasCaption)
        {
            float left = icon != null ? MathF.Min(size.Y * 0.62f, 110f) + 30f : 20f;
            UIRect box = Rect(parts.Rect, "Caption", Anchor.Fill, new Vector2(left * 0.5f, 4f), new Vector2(-left - 20f, 0f));
            Text caption = box.SceneObject.AddComponent<Text>();
            Style(caption, fallback ?? captionKey!, textSize, Palette.Text, TextAnchor.MiddleCenter, true);
            if (captionKey != null)
            {
                Translate(caption.SceneObject, captionKey);
            }

            parts.Caption = caption;
        }

        return parts;
    }

    /// <summary>A round button holding one glyph, for closing windows and the corner entries.</summary>
    public static ButtonParts RoundButton(UIRect parent, string name, Color face, Sprite icon, Anchor anchor, Vector2 position, float diameter, Action? onClick = null)
    {
        ButtonParts parts = Button(parent, name, face, anchor, position, new Vector2(diameter, diameter), null, null, icon, onClick);
        parts.Face.Sprite = UiSprites.Disc;
        parts.Face.Type = ImageType.Simple;
        parts.Icon!.RectTransform.AnchoredPosition = Vector2.Zero;
        parts.Icon.RectTransform.SizeDelta = new Vector2(diameter * 0.55f, diameter * 0.55f);
        return parts;
    }

    /// <summary>
    /// A modal window over a dimmed screen: a title band, a close button in its corner and a body below the band.
    /// It starts hidden; the close button hides it.
    /// </summary>
    public static PanelParts Panel(UIRect canvas, string name, string titleKey, string titleFallback, Vector2 windowSize, Vector2? position = null)
    {
        var parts = new PanelParts();
        UIRect root = Stretch(canvas, name);
        Image(root, null, Palette.Dim, catchesTouches: true);
        parts.Root = root.SceneObject;

        parts.Window = Rect(root, "Window", Anchor.Centre, position ?? Vector2.Zero, windowSize);
        Image(parts.Window, UiSprites.Panel, Palette.Window, catchesTouches: true);
        UIRect band = Rect(parts.Window, "TitleBand", Anchor.TopBand, Vector2.Zero, new Vector2(0f, 150f));
        Image(band, UiSprites.Panel, Palette.WindowLight);
        parts.Title = Localized(band, "Title", titleKey, titleFallback, TextSize.Heading, Palette.Header, Anchor.Fill, new Vector2(0f, 0f), new Vector2(-300f, 0f));
        parts.Body = Rect(parts.Window, "Body", Anchor.Fill, new Vector2(0f, -75f), new Vector2(-60f, -210f));
        SceneObject rootObject = parts.Root;
        parts.Close = RoundButton(parts.Window, "Close", Palette.Danger, UiSprites.Close, Anchor.TopRight, new Vector2(-20f, -20f), 110f, () => rootObject.SetActive(false));
        parts.Root.SetActive(false);
        return parts;
    }

    /// <summary>A dark pill holding an icon at its left and a number label, as the currencies at the top show.</summary>
    public static (RichText Value, Image Icon) NumberPill(UIRect parent, string name, Sprite icon, Anchor anchor, Vector2 position, Vector2 size, Color numberColour)
    {
        UIRect pill = Rect(parent, name, anchor, position, size);
        Image(pill, UiSprites.Pill, new Color(0.05f, 0.06f, 0.14f, 0.8f));
        float side = size.Y + 20f;
        Image picture = Picture(pill, "Icon", icon, Color.White, Anchor.Left, new Vector2(-16f, 0f), new Vector2(side, side));
        picture.RectTransform.Pivot = new Vector2(0f, 0.5f);
        RichText value = Rich(pill, "Value", "0", size.Y * 0.6f, numberColour, Anchor.Fill, new Vector2(side * 0.35f, 0f), new Vector2(-side * 0.7f - 20f, 0f));
        return (value, picture);
    }

    /// <summary>Shows the object while the parent shows; a shortcut for wiring a switch in the scene.</summary>
    public static Action Show(SceneObject target) => () => target.SetActive(true);

    public static Action Hide(SceneObject target) => () => target.SetActive(false);

    private static void Style(TextGraphic t, string text, float size, Color colour, TextAnchor align, bool bold)
    {
        t.Text = text;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = align;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.RaycastTarget = false;
    }
}
