/*
 * Builds a dense screen of sliced images and labels with the game's layout components, then copies
 * the finished positions so raylib can draw the same picture itself. BuildGame makes the tree and,
 * in the changing form, attaches a Counter that rewrites one label per frame. LoadBare uploads the
 * panel's pixels and turns layout rectangles and text runs into screen pixels; DrawingBench runs
 * warm-up frames before it, so the layout is in place. DrawBare uses only those copies, so its
 * labels stay fixed even when the game's label changes.
 */
using System.Numerics;
using System.Text;
using Desktop.Text;
using Platform;
using Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GameColor = Platform.Color;
using GameTexture = Platform.UI.Texture2D;
using Image = Platform.UI.Image;
using RayImage = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Bench.Drawing;

/// <summary>
/// A 500-element interface that does not change: 50 rows of 9 nine-sliced images and a label under a scaled
/// canvas. The bare loop draws the same nine-patches with raylib's nine-patch call and the labels with its text
/// call, at the places the game's layout put them.
/// </summary>
internal sealed class InterfaceCase : DrawCase
{
    /// <summary>
    /// 50 rows of 9 images and 1 label make the 500 elements; the row, list and canvas objects are
    /// not counted.
    /// </summary>
    public const int Rows = 50;
    public const int ImagesPerRow = 9;
    private const int Side = 32;
    private const int Border = 10;

    private readonly Fonts fonts;
    private readonly bool changing;
    private readonly List<Image> images = new();
    private readonly List<Text> labels = new();
    private Rectangle[] patches = Array.Empty<Rectangle>();
    private Color[] tints = Array.Empty<Color>();
    private (byte[] Text, Vector2 At, float Size)[] texts = Array.Empty<(byte[], Vector2, float)>();
    private Raylib_cs.Texture2D texture;

    public InterfaceCase(Fonts fonts, bool changing = false)
    {
        this.fonts = fonts;
        this.changing = changing;
    }

    public override string Name => changing ? "  one label changing" : "500-element interface";

    public override IReadOnlyList<string> BareNames { get; } = new[] { "bare nine-patch loop" };

    public override void BuildGame()
    {
        images.Clear();
        labels.Clear();
        UIRect root = UIRect.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // A 540 by 960 window is half of this on both axes, so one canvas unit is half a pixel.
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);

        UIRect list = UIRect.Create("List", root.Transform);
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.One;
        list.SizeDelta = new Vector2(-40f, -40f);
        VerticalLayoutGroup column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4f;
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.ChildForceExpandHeight = true;

        // At the canvas scale of a 540-wide window, 50 pixels a unit shows the borders at their own size, as the bare call does.
        Sprite sprite = Sprite.Create(Panel(), 50f, new Vector4(Border, Border, Border, Border), "cell");
        var random = new System.Random(7);
        for (int r = 0; r < Rows; r++)
        {
            UIRect row = UIRect.Create("Row " + r, list.Transform);
            HorizontalLayoutGroup h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 6f;
            h.ChildAlignment = TextAnchor.MiddleLeft;
            for (int i = 0; i < ImagesPerRow; i++)
            {
                Image img = UIRect.Create("Cell " + r + "/" + i, row.Transform).SceneObject.AddComponent<Image>();
                img.Sprite = sprite;
                img.Type = ImageType.Sliced;
                img.Color = new GameColor(0.4f + 0.6f * (float)random.NextDouble(), 0.4f + 0.6f * (float)random.NextDouble(), 0.5f + 0.5f * (float)random.NextDouble(), 0.9f);
                // Weights repeat 1, 2, 3 along the row, so the cells differ in width and their
                // slices stretch by different amounts.
                img.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1f + i % 3;
                images.Add(img);
            }

            Text label = UIRect.Create("Label " + r, row.Transform).SceneObject.AddComponent<Text>();
            label.Text = "Row " + r;
            label.FontSize = 24f;
            labels.Add(label);
        }

        if (changing)
        {
            list.SceneObject.AddComponent<Counter>().Label = labels[Rows / 2];
        }
    }

    public override void LoadBare()
    {
        // Every image was given the same sprite, so the first one's texture serves for the whole
        // loop.
        GameTexture panel = images[0].Sprite!.Texture!;
        RayImage pixels = Raylib.GenImageColor(Side, Side, Color.Blank);
        unsafe
        {
            fixed (Color32* src = panel.Pixels)
            {
                // 32 * 32 pixels of 4 bytes, 4,096 in all, matching the RGBA image made above. Row
                // order does not matter, because the panel looks the same upside down.
                Buffer.MemoryCopy(src, pixels.Data, Side * Side * 4, Side * Side * 4);
            }
        }

        texture = Raylib.LoadTextureFromImage(pixels);
        Raylib.UnloadImage(pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        int height = Raylib.GetScreenHeight();
        Span<Vector3> corners = stackalloc Vector3[4];
        patches = new Rectangle[images.Count];
        tints = new Color[images.Count];
        for (int i = 0; i < images.Count; i++)
        {
            // An overlay canvas's world units are screen pixels, up from the bottom.
            images[i].RectTransform.GetWorldCorners(corners);
            patches[i] = new Rectangle(corners[0].X, height - corners[2].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
            Color32 c = images[i].Color;
            tints[i] = new Color(c.r, c.g, c.b, c.a);
        }

        texts = new (byte[], Vector2, float)[labels.Count];
        for (int i = 0; i < labels.Count; i++)
        {
            Text label = labels[i];
            // Only the first run is copied, and each label must have one.
            TextRun run = label.Runs[0];
            Matrix4x4 m = label.Transform.LocalToWorldMatrix;
            float scale = new Vector3(m.M11, m.M12, m.M13).Length();
            // Moves down by half the line's extra height, since raylib starts text at the top of
            // the font size: with line height 30 and font size 24 that is 3 units.
            Vector3 at = Vector3.Transform(new Vector3(run.X, run.Top - (run.LineHeight - run.FontSize) * 0.5f, 0f), m);
            // raylib reads text as UTF-8 up to a zero byte, so one is appended. The size goes
            // through the matrix scale: 24 units at half scale is 12 pixels.
            texts[i] = (Encoding.UTF8.GetBytes(run.Text + "\0"), new Vector2(at.X, height - at.Y), run.FontSize * scale);
        }
    }

    public override unsafe void DrawBare(int variant)
    {
        Raylib.ClearBackground(Color.Black);
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, Side, Side),
            Left = Border,
            Top = Border,
            Right = Border,
            Bottom = Border,
            Layout = NPatchLayout.NinePatch,
        };

        for (int i = 0; i < patches.Length; i++)
        {
            Raylib.DrawTextureNPatch(texture, info, patches[i], Vector2.Zero, 0f, tints[i]);
        }

        for (int i = 0; i < texts.Length; i++)
        {
            // Pins the bytes so the collector cannot move them while raylib reads.
            fixed (byte* p = texts[i].Text)
            {
                Raylib.DrawTextEx(fonts.Regular, (sbyte*)p, texts[i].At, texts[i].Size, 0f, Color.White);
            }
        }
    }

    public override void UnloadBare() => Raylib.UnloadTexture(texture);

    /// <summary>Writes a new number into one label every frame, from texts made beforehand.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// Made once so that the label's new text costs no string building per frame; after 100
        /// frames the sequence starts over.
        /// </summary>
        private static readonly string[] Texts = Enumerable.Range(0, 100).Select(i => "Row " + i).ToArray();
        private int frame;

        public Text? Label;

        protected override void Update()
        {
            if (Label != null)
            {
                Label.Text = Texts[frame++ % Texts.Length];
            }
        }
    }

    /// <summary>A white panel with a soft one-pixel rim and rounded corners, as interface art usually is.</summary>
    private static GameTexture Panel()
    {
        var t = new GameTexture(Side, Side, "cell");
        // Smaller than Border, so the rounded corners stay in the slices that are not stretched.
        const float radius = Border - 2f;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // Distance of the pixel's centre beyond the inner square from 8 to 24, zero inside
                // it: at x = 0 it is 8 - 0.5 = 7.5.
                float dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), x + 0.5f - (Side - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), y + 0.5f - (Side - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha fades over one pixel around radius 8: the corner pixel has d = 10.6 and is
                // clear, while the middle of an edge has 7.5 and is solid.
                float a = MathUtil.Clamp01(radius - d + 0.5f);
                // Darkens where d is over 6: along a straight edge that is the two outermost
                // pixels, at 7.5 and 6.5, and not the next at 5.5.
                float rim = d > radius - 2f ? 0.75f : 1f;
                t.SetPixel(x, y, new GameColor(rim, rim, rim, a));
            }
        }

        t.Apply();
        return t;
    }
}
