/*
 * Builds a screen-space interface in code for checking the UI by eye. Build makes the event system
 * and a canvas scaled to the screen, fills a panel whose height follows its children, then calls
 * SmokePopup.Build for the canvas drawn above. Element makes each child under its parent, while
 * RoundedBox, Gradient, Disc and Checker paint the sprite textures pixel by pixel, so no image
 * asset is needed. No state is kept between calls: a second Build would make a second set of
 * objects, and only the lower canvas is returned.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Content.Fixtures;

/// <summary>
/// The interface part of the smoke fixture: a sliced panel holding, in a column, both kinds of label, a bar
/// filled to 0.6 and an image masked by a circle, plus a button. Sprites are generated here.
/// </summary>
public static class SmokeCanvas
{
    /// <summary>
    /// Share of the fill image that is drawn, from 0 to 1. The fill sits 10 units inside the track,
    /// so its edge falls at 0.6 of that inset width, not of the whole track.
    /// </summary>
    public const float FillShown = 0.6f;

    public static Canvas Build()
    {
        // Pointer input reaches the button through this event system and the canvas's
        // GraphicRaycaster. SmokePopup.Build adds a raycaster but no event system, so its button
        // relies on this one.
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        UIRect root = UIRect.Create("Canvas");
        Canvas canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = 0;
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // A match of 0 scales by width alone: the screen is 1080 units wide at every resolution
        // and its height in units varies. At 540 x 1200 pixels the scale is 0.5 and the canvas is
        // 2400 units high.
        scaler.MatchWidthOrHeight = 0f;
        root.SceneObject.AddComponent<GraphicRaycaster>();

        // The 20 pixel border exceeds the corner radius of 18, so each curve lies wholly in an
        // unstretched corner slice. Only the plain 24 pixel middle stretches; a border below 18
        // would distort the corners.
        Sprite rounded = Sprite.Create(RoundedBox(64, 18), 100f, new Vector4(20f, 20f, 20f, 20f), "RoundedBox");

        // The panel: the lower part of the screen, 40 in from the sides.
        Image panel = Element<Image>("Panel", root);
        panel.Sprite = rounded;
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.1f, 0.14f, 0.26f, 0.88f);
        UIRect pr = panel.RectTransform;
        pr.AnchorMin = new Vector2(0f, 0f);
        pr.AnchorMax = new Vector2(1f, 0f);
        pr.Pivot = new Vector2(0.5f, 0f);
        // With the anchors spread across the width, -80 means 80 narrower than the canvas. The
        // height of 0 is a placeholder until the ContentSizeFitter sets it.
        pr.SizeDelta = new Vector2(-80f, 0f);
        pr.AnchoredPosition = new Vector2(0f, 40f);
        VerticalLayoutGroup column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(48, 48, 40, 40);
        column.Spacing = 28f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The column sets the widths, so the 0 widths passed to Element below are replaced: 1000
        // less 96 of padding gives 904. Heights stay as passed, so each child must bring its own.
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // The height is the sum of the column: 80 of padding, children of 80, 80, 70 and 300, and
        // three gaps of 28 make 694. Another child makes the panel grow upwards, as its pivot is
        // at the bottom.
        panel.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Text title = Element<Text>("Legacy label", panel.RectTransform, new Vector2(0f, 80f));
        title.Text = "Legacy <b>label</b> <color=#ffd24a>colours</color>";
        title.FontSize = 60f;
        title.Alignment = TextAnchor.MiddleCenter;

        RichText rich = Element<RichText>("Rich label", panel.RectTransform, new Vector2(0f, 80f));
        rich.Text = "<b>Rich</b> vector <size=70><color=#6ee7ff>text</color></size>";
        rich.FontSize = 56f;
        rich.Alignment = TextAnchor.MiddleCenter;

        // The bar: a sliced track and a fill at 0.6 from the left.
        Image track = Element<Image>("Bar", panel.RectTransform, new Vector2(0f, 70f));
        track.Sprite = rounded;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.02f, 0.03f, 0.06f, 1f);
        Image fill = Element<Image>("Fill", track.RectTransform);
        fill.Sprite = Sprite.Create(Gradient(64, 8), 100f, default, "Gradient");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)Image.OriginHorizontal.Left;
        fill.FillAmount = FillShown;
        UIRect fr = fill.RectTransform;
        fr.AnchorMin = Vector2.Zero;
        fr.AnchorMax = Vector2.One;
        fr.OffsetMin = new Vector2(10f, 10f);
        fr.OffsetMax = new Vector2(-10f, -10f);

        // The masked image: a checker larger than its circular mask.
        UIRect row = Element<UIRect>("Mask row", panel.RectTransform, new Vector2(0f, 300f));
        Image circle = Element<Image>("Circle mask", row, new Vector2(280f, 280f));
        circle.Sprite = Sprite.Create(Disc(128), 100f, default, "Disc");
        // The disc still shapes the clipping although it is not drawn itself.
        circle.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // A square covers its inscribed circle at any angle, so 420 units hide the 280 unit mask's
        // edge even when turned by 20 degrees.
        Image checker = Element<Image>("Masked image", circle.RectTransform, new Vector2(420f, 420f));
        checker.Sprite = Sprite.Create(Checker(8, 8), 100f, default, "Checker");
        // Point filtering keeps the cell edges hard while 64 pixels are stretched over 420 units.
        checker.Sprite.Texture!.FilterMode = FilterMode.Point;
        checker.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);

        Image buttonImage = Element<Image>("Button", row, new Vector2(300f, 120f), new Vector2(300f, 0f));
        buttonImage.Sprite = rounded;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = new Color(0.95f, 0.45f, 0.2f, 1f);
        buttonImage.SceneObject.AddComponent<Button>();
        Text caption = Element<Text>("Caption", buttonImage.RectTransform);
        caption.RectTransform.AnchorMin = Vector2.Zero;
        caption.RectTransform.AnchorMax = Vector2.One;
        // Clears the 100 x 100 default from Element, which with stretched anchors would make the
        // caption 100 units larger than the button each way.
        caption.RectTransform.SizeDelta = Vector2.Zero;
        caption.Text = "Button";
        caption.FontSize = 48f;
        caption.FontStyle = FontStyle.Bold;
        caption.Alignment = TextAnchor.MiddleCenter;
        SmokePopup.Build();
        return canvas;
    }

    /// <summary>
    /// Without a size the rect is 100 x 100, so callers that stretch the anchors must reset the
    /// offsets or SizeDelta afterwards.
    /// </summary>
    private static T Element<T>(string name, UIRect parent, Vector2? size = null, Vector2? position = null)
        where T : Component, new()
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.SizeDelta = size ?? new Vector2(100f, 100f);
        r.AnchoredPosition = position ?? Vector2.Zero;
        // UIRect.Create has already given the object its rect, so asking for a UIRect returns that
        // one instead of adding a second.
        return typeof(T) == typeof(UIRect) ? (r as T)! : r.SceneObject.AddComponent<T>();
    }

    /// <summary>White with rounded, soft-edged corners and a faint inner rim.</summary>
    private static Texture2D RoundedBox(int size, float radius)
    {
        var t = new Texture2D(size, size, "RoundedBox");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the inner square that starts one radius in
                // from each side, and 0 inside it. For size 64 and radius 18, x = 0 and x = 63
                // both give 17.5, and x = 30 gives 0.
                float dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Fades over one pixel around the radius: at 18, alpha is 1 up to d = 17.5, 0.5 at
                // 18 and 0 from 18.5. Straight edges reach only 17.5 and stay opaque; the corner
                // pixel, at about 24.7, is clear.
                float a = MathUtil.Clamp01(radius - d + 0.5f);
                float rim = d > radius - 4f ? 0.8f : 1f;
                t.SetPixel(x, y, new Color(rim, rim, rim, a));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Runs from (0.2, 0.85, 0.3) at the left to (0.9, 0.55, 0.3) at the right. The width must be
    /// at least 2, because k divides by w - 1.
    /// </summary>
    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h, "Gradient");
        for (int x = 0; x < w; x++)
        {
            float k = x / (float)(w - 1);
            for (int y = 0; y < h; y++)
            {
                t.SetPixel(x, y, new Color(0.2f + 0.7f * k, 0.85f - 0.3f * k, 0.3f, 1f));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size, "Disc");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Measured between pixel centres and the middle, so the rim is softened: for size
                // 128 the outermost pixel of a middle row lies about 63.5 away and gets an alpha
                // near 0.5.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathUtil.Clamp01(r - d)));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D Checker(int cells, int cellPixels)
    {
        int size = cells * cellPixels;
        var t = new Texture2D(size, size, "Checker");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Integer division turns pixels into cell numbers, and the parity of their sum
                // picks the colour. With 8 pixel cells, (9, 3) is in cell (1, 0), sum 1, so it is
                // pink.
                bool odd = ((x / cellPixels) + (y / cellPixels)) % 2 == 1;
                t.SetPixel(x, y, odd ? new Color(0.95f, 0.2f, 0.45f, 1f) : new Color(1f, 1f, 1f, 1f));
            }
        }

        t.Apply();
        return t;
    }
}
