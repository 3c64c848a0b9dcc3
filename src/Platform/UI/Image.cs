/*
 * Draws a sprite on a canvas in one of four ways, answers layout queries with the sprite's size,
 * and tests pointer hits against its alpha. Property setters store a value and mark layout,
 * vertices or material dirty; the base class's GetMesh later calls OnPopulateMesh, which builds a
 * plain quad or hands the active sprite to SlicedMesh, TiledMesh or FilledMesh. Radial fills go on
 * through RadialSetup for centre and angles, then RadialFan for the triangles. IsPointerHitValid
 * runs when Graphic.Raycast asks, and retraces the drawn geometry through DrawingRect,
 * AdjustedBorders and SliceMap, so a change to the drawing must be matched there.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-sliced: borders keep their size, the centre stretches.</summary>
    Sliced = 1,

    /// <summary>Borders as sliced; the centre and edges repeat the sprite's inner part.</summary>
    Tiled = 2,

    /// <summary>Drawn part-way, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled = 3,
}

/// <summary>
/// Horizontal and Vertical cut a single quad short; the radial methods sweep a fan whose angle at a
/// full amount is the number in the name.
/// </summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>
/// A graphic that shows a sprite: simple, sliced, tiled or filled (horizontal, vertical, radial). It reports its
/// sprite's size to layouts and can ignore pointer hits on pixels whose alpha is below a threshold.
/// </summary>
public class Image : Graphic, ILayoutElement, IPointerHitFilter
{
    private Sprite? sprite;
    private Sprite? overrideSprite;
    private ImageType type;
    private bool preserveAspect;
    /// <summary>
    /// Read by the sliced and tiled meshes only: when false, the middle cell of the three-by-three
    /// grid is left out.
    /// </summary>
    private bool fillCenter = true;
    private FillMethod fillMethod = FillMethod.Radial360;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    /// <summary>
    /// A bare number whose meaning depends on the fill method: 1 is Right for Horizontal, Top for
    /// Vertical, TopLeft for Radial90, Left for Radial180 and Right for Radial360.
    /// </summary>
    private int fillOrigin;
    private float pixelsPerUnitMultiplier = 1f;

    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    /// <summary>
    /// The corner of the drawing rectangle that holds the fan's centre; the quarter circle opens
    /// inwards from it.
    /// </summary>
    public enum Origin90
    {
        BottomLeft = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomRight = 3,
    }

    /// <summary>
    /// The edge whose midpoint holds the fan's centre; the half circle opens inwards from it.
    /// </summary>
    public enum Origin180
    {
        Bottom = 0,
        Left = 1,
        Top = 2,
        Right = 3,
    }

    /// <summary>
    /// The side the sweep starts from, in either direction; the fan's centre stays in the middle of
    /// the rectangle.
    /// </summary>
    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            // Compares instances, not contents: assigning the same sprite again after changing its
            // pixels or borders marks nothing dirty.
            if (ReferenceEquals(sprite, value))
            {
                return;
            }

            sprite = value;
            // A new sprite can change the preferred size, the mesh and the alpha texture, so
            // layout, vertices and material are all marked.
            SetAllDirty();
        }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (state sprites of buttons use it).</summary>
    public Sprite? OverrideSprite
    {
        // Falls back to the ordinary sprite, so a non-null result does not prove that an override
        // is set.
        get => ActiveSprite;
        set
        {
            if (ReferenceEquals(overrideSprite, value))
            {
                return;
            }

            overrideSprite = value;
            SetAllDirty();
        }
    }

    public Sprite? ActiveSprite => overrideSprite ?? sprite;

    public ImageType Type
    {
        get => type;
        set
        {
            if (type != value)
            {
                type = value;
                // Layout is marked as well because PreferredSize measures sliced and tiled sprites
                // differently from the other types.
                SetAllDirty();
            }
        }
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => SetVertexProperty(ref preserveAspect, value);
    }

    public bool FillCenter
    {
        get => fillCenter;
        set => SetVertexProperty(ref fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            if (fillMethod != value)
            {
                fillMethod = value;
                // An origin number means another side under another method, so it goes back to 0.
                // Set FillMethod before FillOrigin, or the origin is lost.
                fillOrigin = 0;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>How much is drawn, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamping before the comparison keeps repeated out-of-range values from rebuilding
            // the mesh: 1.5 followed by 2 is 1 both times.
            float v = MathUtil.Clamp01(value);
            if (fillAmount != v)
            {
                fillAmount = v;
                SetVerticesDirty();
            }
        }
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => SetVertexProperty(ref fillClockwise, value);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            if (fillOrigin != value)
            {
                fillOrigin = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Pointer hits on pixels with a lower alpha pass through; 0 takes every hit on the rectangle.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set
        {
            // The floor keeps a zero or negative multiplier from reaching the many divisions by
            // PixelsPerUnit. Layout is marked too, since the preferred size is divided by it.
            float v = MathF.Max(0.01f, value);
            if (pixelsPerUnitMultiplier != v)
            {
                pixelsPerUnitMultiplier = v;
                SetAllDirty();
            }
        }
    }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            // A sprite of 200 pixels per unit on a canvas with reference 100 gives 2, so 64 sprite
            // pixels cover 32 canvas units. A missing canvas, or a reference of 0 or less, counts
            // as 100.
            return spritePpu / (reference <= 0f ? 100f : reference) * pixelsPerUnitMultiplier;
        }
    }

    public bool HasBorder => ActiveSprite is { HasBorder: true };

    /// <summary>
    /// The sprite's texture wins over the material's; with neither, white leaves just the vertex
    /// colour.
    /// </summary>
    public override Texture2D MainTexture => ActiveSprite?.Texture ?? Material.MainTexture ?? Texture2D.WhiteTexture;

    /// <summary>Without a material of its own, a sprite whose alpha lives in a second texture draws with the split-alpha material.</summary>
    public override Material DefaultMaterial => ActiveSprite?.AlphaTexture != null ? Material.DefaultUISplitAlpha : Material.DefaultUI;

    /// <summary>The renderer takes the sprite's separate alpha texture, or none.</summary>
    protected override void UpdateMaterial()
    {
        base.UpdateMaterial();
        // Runs only after the material was marked dirty, which the sprite setters do through
        // SetAllDirty. Assigning null also matters: it drops the previous sprite's alpha texture.
        AlphaTexture = ActiveSprite?.AlphaTexture;
    }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => PreferredSize(0);

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => PreferredSize(1);

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare in either pass: the preferred sizes are computed from the active sprite
    /// each time they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's own size (anchors collapse to their lower corner).</summary>
    public virtual void SetNativeSize()
    {
        Sprite? s = ActiveSprite;
        if (s == null)
        {
            return;
        }

        UIRect r = RectTransform;
        float ppu = PixelsPerUnit;
        r.AnchorMax = r.AnchorMin;
        // With both anchors at one point, the size is given by SizeDelta alone: 64 sprite pixels
        // at 2 pixels per unit become 32 units.
        r.SizeDelta = s.Rect.Size / ppu;
        SetAllDirty();
    }

    private float PreferredSize(int axis)
    {
        Sprite? s = ActiveSprite;
        if (s == null)
        {
            return 0f;
        }

        // Sliced and tiled sprites ask only for their MinSize, as their middle can stretch or
        // repeat to fill more; the others ask for the full sprite. Aspect and fill settings play
        // no part.
        Vector2 size = type is ImageType.Sliced or ImageType.Tiled ? s.MinSize : s.Rect.Size;
        return (axis == 0 ? size.X : size.Y) / PixelsPerUnit;
    }

    /// <summary>
    /// Shared by the flags that alter the mesh but not the preferred size or material, so only the
    /// vertices are marked.
    /// </summary>
    private void SetVertexProperty(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// GetMesh clears the helper before this call, and logs an exception and clears again if one
    /// escapes, so a failed build leaves an empty mesh.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Sprite? s = ActiveSprite;
        if (s == null)
        {
            // Without a sprite the base class draws one coloured quad, whatever the type; fill
            // settings have no effect then.
            base.OnPopulateMesh(vh);
            return;
        }

        Color32 c = Color;
        switch (type)
        {
            // A sliced sprite without borders fails this guard and falls to the default case,
            // where it is stretched as a simple one and PreserveAspect applies.
            case ImageType.Sliced when s.HasBorder:
                SlicedMesh(vh, s, c);
                break;
            case ImageType.Tiled:
                TiledMesh(vh, s, c);
                break;
            case ImageType.Filled:
                FilledMesh(vh, s, c);
                break;
            default:
                Rect d = DrawingRect(s, preserveAspect);
                Vector4 uv = s.OuterUV;
                vh.AddQuad(d.Min, d.Max, c, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    /// <summary>The rectangle without the sprite's trimmed padding, fitted to the sprite's aspect when asked.</summary>
    private Rect DrawingRect(Sprite s, bool keepAspect)
    {
        Rect r = GetPixelAdjustedRect();
        Vector2 size = s.Rect.Size;
        // A sprite without area has no ratio and would divide by zero below, so the whole
        // rectangle is used.
        if (size.X <= 0f || size.Y <= 0f)
        {
            return r;
        }

        if (keepAspect && r.Width > 0f && r.Height > 0f)
        {
            Vector2 pivot = RectTransform.Pivot;
            float spriteRatio = size.X / size.Y;
            float rectRatio = r.Width / r.Height;
            // The sprite is relatively wider than the rectangle, so the width stays and the height
            // shrinks; otherwise the reverse. The pivot shares out the spare room: a square sprite
            // in a 200 by 100 rectangle becomes 100 wide, and a pivot of 0.5 moves it 50 to the
            // right.
            if (spriteRatio > rectRatio)
            {
                float h = r.Width / spriteRatio;
                r.Y += (r.Height - h) * pivot.Y;
                r.Height = h;
            }
            else
            {
                float w = r.Height * spriteRatio;
                r.X += (r.Width - w) * pivot.X;
                r.Width = w;
            }
        }

        // Padding is in sprite pixels, ordered left, bottom, right, top, and scales with the
        // rectangle. For a sprite 100 wide with 10 trimmed left and 20 right, a rectangle from 0
        // to 200 is drawn from 20 to 160.
        Vector4 p = s.Padding;
        return Rect.MinMax(
            r.X + r.Width * (p.X / size.X),
            r.Y + r.Height * (p.Y / size.Y),
            r.X + r.Width * ((size.X - p.Z) / size.X),
            r.Y + r.Height * ((size.Y - p.W) / size.Y));
    }

    /// <summary>Borders in canvas units, shrunk together when the rectangle is smaller than both of them.</summary>
    private Vector4 AdjustedBorders(Sprite s, Rect r)
    {
        // Each axis shrinks on its own, keeping the ratio of its two borders: borders of 10 and 30
        // in a width of 20 become 5 and 15. They then just meet, so the middle has no width
        // instead of a negative one.
        Vector4 b = s.Border / PixelsPerUnit;
        float sumX = b.X + b.Z;
        if (r.Width < sumX && sumX > 0f)
        {
            float k = r.Width / sumX;
            b.X *= k;
            b.Z *= k;
        }

        float sumY = b.Y + b.W;
        if (r.Height < sumY && sumY > 0f)
        {
            float k = r.Height / sumY;
            b.Y *= k;
            b.W *= k;
        }

        return b;
    }

    private void SlicedMesh(VertexHelper vh, Sprite s, Color32 c)
    {
        Rect r = GetPixelAdjustedRect();
        Vector4 outer = s.OuterUV, inner = s.InnerUV;
        Vector4 b = AdjustedBorders(s, r);
        Vector4 pad = s.Padding / PixelsPerUnit;
        // Four cuts per axis make nine cells, and position and texture cuts share their index. The
        // outermost cuts move in by the padding, because the outer texture coordinates cover only
        // the trimmed picture, as in DrawingRect.
        Span<float> xs = stackalloc float[] { r.X + pad.X, r.X + b.X, r.XMax - b.Z, r.XMax - pad.Z };
        Span<float> ys = stackalloc float[] { r.Y + pad.Y, r.Y + b.Y, r.YMax - b.W, r.YMax - pad.W };
        Span<float> us = stackalloc float[] { outer.X, inner.X, inner.Z, outer.Z };
        Span<float> vs = stackalloc float[] { outer.Y, inner.Y, inner.W, outer.W };
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1)
                {
                    continue;
                }

                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    private void TiledMesh(VertexHelper vh, Sprite s, Color32 c)
    {
        Rect r = GetPixelAdjustedRect();
        Vector4 outer = s.OuterUV, inner = s.InnerUV;
        Vector4 b = s.HasBorder ? AdjustedBorders(s, r) : Vector4.Zero;
        float ppu = PixelsPerUnit;
        // MinSize is taken as the room the borders need, so this is the sprite's inner part in
        // canvas units: 32 pixels with an inner part of 16, at 2 pixels per unit, repeats every 8
        // units.
        Vector2 tile = (s.Rect.Size - s.MinSize) / ppu;
        if (!s.HasBorder)
        {
            // With zero borders the outer cells are empty and TileRegion drops them, so the centre
            // must carry the whole texture. It follows that a borderless sprite draws nothing when
            // FillCenter is off.
            inner = outer;
        }

        Span<float> xs = stackalloc float[] { r.X, r.X + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y, r.YMax - b.W, r.YMax };
        Span<float> us = stackalloc float[] { outer.X, inner.X, inner.Z, outer.Z };
        Span<float> vs = stackalloc float[] { outer.Y, inner.Y, inner.W, outer.W };
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !fillCenter)
                {
                    continue;
                }

                // The tile size is passed only along the axis where the cell lies in the middle:
                // corners become one quad, edges repeat along their length, and the centre repeats
                // both ways.
                float tw = x == 1 ? tile.X : 0f;
                float th = y == 1 ? tile.Y : 0f;
                TileRegion(vh, c, xs[x], xs[x + 1], ys[y], ys[y + 1], us[x], us[x + 1], vs[y], vs[y + 1], tw, th);
            }
        }
    }

    // Repeats one cell's texture area over a region; a tile size of 0 (or less) stretches instead.
    private static void TileRegion(VertexHelper vh, Color32 c, float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1, float tw, float th)
    {
        // Cells without area are skipped here, which also keeps both steps below above zero so
        // that the loops advance.
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        // The limit holds for one cell, not the whole image. A 1000 by 1000 cell with tiles of 4
        // would need 250 times 250, or 62500 quads, so it becomes a single stretched quad.
        const int MaxQuads = 16000;
        float stepX = tw > 0f ? tw : x1 - x0;
        float stepY = th > 0f ? th : y1 - y0;
        // Partial tiles count whole: a tile taller than its region still makes a row of quads.
        if (MathF.Ceiling((x1 - x0) / stepX) * MathF.Ceiling((y1 - y0) / stepY) > MaxQuads)
        {
            // Far too many tiles: stretch rather than build a mesh nobody can draw.
            stepX = x1 - x0;
            stepY = y1 - y0;
        }

        // The small margin stops rounding in the repeated additions from adding a sliver of a tile
        // at the end.
        for (float x = x0; x < x1 - 1e-4f; x += stepX)
        {
            float xe = MathF.Min(x + stepX, x1);
            // The last tile is cut rather than squeezed: over 40 units with a step of 16, the
            // third quad is 8 wide and takes half of the texture range.
            float ue = u0 + (u1 - u0) * ((xe - x) / stepX);
            for (float y = y0; y < y1 - 1e-4f; y += stepY)
            {
                float ye = MathF.Min(y + stepY, y1);
                float ve = v0 + (v1 - v0) * ((ye - y) / stepY);
                vh.AddQuad(new Vector2(x, y), new Vector2(xe, ye), c, new Vector2(u0, v0), new Vector2(ue, ve));
            }
        }
    }

    private void FilledMesh(VertexHelper vh, Sprite s, Color32 c)
    {
        // Amounts this small count as empty, so no near-invisible sliver is built.
        if (fillAmount < 0.001f)
        {
            return;
        }

        Rect d = DrawingRect(s, preserveAspect);
        Vector4 uv = s.OuterUV;
        float a = fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Position and texture are cut by the same fraction, so the picture is uncovered,
                // not squeezed. For a width of 200 at 0.25, the left origin draws 0 to 50 with the
                // first quarter of the texture, the right origin 150 to 200 with the last. Any
                // origin other than Right counts as Left.
                float x0 = d.XMin, x1 = d.XMax, u0 = uv.X, u1 = uv.Z;
                if (fillOrigin == (int)OriginHorizontal.Right)
                {
                    x0 = x1 - d.Width * a;
                    u0 = u1 - (uv.Z - uv.X) * a;
                }
                else
                {
                    x1 = x0 + d.Width * a;
                    u1 = u0 + (uv.Z - uv.X) * a;
                }

                vh.AddQuad(new Vector2(x0, d.YMin), new Vector2(x1, d.YMax), c, new Vector2(u0, uv.Y), new Vector2(u1, uv.W));
                return;
            }

            case FillMethod.Vertical:
            {
                float y0 = d.YMin, y1 = d.YMax, v0 = uv.Y, v1 = uv.W;
                // Works as the horizontal cut, along the height; any origin other than Top fills
                // from the bottom.
                if (fillOrigin == (int)OriginVertical.Top)
                {
                    y0 = y1 - d.Height * a;
                    v0 = v1 - (uv.W - uv.Y) * a;
                }
                else
                {
                    y1 = y0 + d.Height * a;
                    v1 = v0 + (uv.W - uv.Y) * a;
                }

                vh.AddQuad(new Vector2(d.XMin, y0), new Vector2(d.XMax, y1), c, new Vector2(uv.X, v0), new Vector2(uv.Z, v1));
                return;
            }
        }

        RadialSetup(out Vector2 pivot, out float lo, out float span, d);
        // Angles are in degrees, 0 to the right and 90 up, growing counter-clockwise. A clockwise
        // fill therefore starts at the range's upper end with a negative sweep: Radial90 from the
        // bottom left at 0.5 starts at 90 and sweeps -45.
        float start = fillClockwise ? lo + span : lo;
        float sweep = (fillClockwise ? -span : span) * a;
        RadialFan(vh, c, d, uv, pivot, start, sweep);
    }

    // The fan's centre (normalized in the drawing rectangle) and the interior angle range it may sweep.
    private void RadialSetup(out Vector2 pivot, out float lo, out float span, Rect d)
    {
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                // Each range covers the quarter facing into the rectangle from its corner. The
                // mask with 3 keeps an origin outside 0 to 3 within the four cases.
                span = 90f;
                (pivot, lo) = ((Origin90)(fillOrigin & 3)) switch
                {
                    Origin90.TopLeft => (new Vector2(0f, 1f), 270f),
                    Origin90.TopRight => (new Vector2(1f, 1f), 180f),
                    Origin90.BottomRight => (new Vector2(1f, 0f), 90f),
                    _ => (new Vector2(0f, 0f), 0f),
                };
                break;
            case FillMethod.Radial180:
                // From an edge's midpoint the inward half spans 180 degrees; for Left it runs from
                // 270 to 450, that is from down through right to up.
                span = 180f;
                (pivot, lo) = ((Origin180)(fillOrigin & 3)) switch
                {
                    Origin180.Left => (new Vector2(0f, 0.5f), 270f),
                    Origin180.Top => (new Vector2(0.5f, 1f), 180f),
                    Origin180.Right => (new Vector2(1f, 0.5f), 90f),
                    _ => (new Vector2(0.5f, 0f), 0f),
                };
                break;
            default:
                // Only Radial360 arrives here, as FilledMesh returns early for the straight fills.
                // The caller adds the span back for clockwise fills, so lowering lo by it makes
                // both directions start at the origin's angle.
                span = 360f;
                pivot = new Vector2(0.5f, 0.5f);
                lo = ((Origin360)(fillOrigin & 3)) switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => 270f,
                };

                // For the full circle the counter-clockwise fill starts at the origin too.
                lo -= fillClockwise ? span : 0f;
                break;
        }

        // Only the centre is scaled to the rectangle; the angles stay true. In a 200 by 100
        // rectangle, half of a Radial90 fill ends at 45 degrees, not on the diagonal, so the drawn
        // area need not match the fill amount.
        pivot = d.PointAt(pivot);
    }

    /// <summary>A fan from <paramref name="centre"/> over the part of the rectangle between two angles.</summary>
    private static void RadialFan(VertexHelper vh, Color32 c, Rect d, Vector4 uv, Vector2 centre, float startDeg, float sweepDeg)
    {
        // The size check also protects UVAt, which divides by width and height, and the clamps in
        // RayToRect, which need ordered bounds.
        if (MathF.Abs(sweepDeg) < 1e-3f || d.Width <= 0f || d.Height <= 0f)
        {
            return;
        }

        // Room for the worst case: the start point, all four corners and the end point.
        Span<Vector2> pts = stackalloc Vector2[6];
        Span<float> keys = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = d.Min;
        corners[1] = new Vector2(d.XMin, d.YMax);
        corners[2] = d.Max;
        corners[3] = new Vector2(d.XMax, d.YMin);
        float dir = MathF.Sign(sweepDeg);
        float extent = MathF.Abs(sweepDeg);

        int n = 0;
        pts[n++] = RayToRect(d, centre, startDeg);
        int found = 0;
        Span<Vector2> between = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            Vector2 v = corners[i] - centre;
            // In Radial90 the fan's centre is itself a corner, which has no direction to measure
            // and would add an empty triangle.
            if (v.LengthSquared() < 1e-10f)
            {
                continue;
            }

            float ang = MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg;
            // Degrees from the start, measured along the sweep, brought into 0 to 360; 360 is
            // added because the remainder keeps the sign of its left operand. Sweeping clockwise
            // from 90, a corner at 45 gets 45 and one at 135 gets 315.
            float k = ((ang - startDeg) * dir % 360f + 360f) % 360f;
            // Corners on the start or end ray are left out, as RayToRect already supplies those
            // points. For a square filled clockwise from the top by half, just the two right-hand
            // corners pass, at 45 and 135.
            if (k > 1e-3f && k < extent - 1e-3f)
            {
                // Insertion in order of the sweep.
                int j = found++;
                // The corner array has a fixed order that rarely begins at the start angle.
                // Without sorting, the outline would double back and the triangles overlap. Keys
                // and points move together.
                while (j > 0 && keys[j - 1] > k)
                {
                    keys[j] = keys[j - 1];
                    between[j] = between[j - 1];
                    j--;
                }

                keys[j] = k;
                between[j] = corners[i];
            }
        }

        for (int i = 0; i < found; i++)
        {
            pts[n++] = between[i];
        }

        pts[n++] = RayToRect(d, centre, startDeg + sweepDeg);

        // Triangle indices count over the whole helper, so they are offset by the vertices it
        // already holds.
        int baseIndex = vh.CurrentVertCount;
        vh.AddVert(new Vector3(centre, 0f), c, UVAt(d, uv, centre));
        for (int i = 0; i < n; i++)
        {
            vh.AddVert(new Vector3(pts[i], 0f), c, UVAt(d, uv, pts[i]));
        }

        // Each neighbouring pair of outline points forms a triangle with the centre, so n points
        // give n - 1 triangles; their winding follows the sweep direction.
        for (int i = 0; i < n - 1; i++)
        {
            vh.AddTriangle(baseIndex, baseIndex + 1 + i, baseIndex + 2 + i);
        }
    }

    /// <summary>
    /// Maps a position in the rectangle linearly to the sprite's texture range, so the fan shows
    /// the same picture as a full quad, only cut.
    /// </summary>
    private static Vector2 UVAt(Rect d, Vector4 uv, Vector2 p) =>
        new(uv.X + (p.X - d.XMin) / d.Width * (uv.Z - uv.X), uv.Y + (p.Y - d.YMin) / d.Height * (uv.W - uv.Y));

    /// <summary>
    /// Finds where a ray leaves the rectangle: of the sides it faces, the one reached at the
    /// smallest distance. The start must lie inside or on the edge.
    /// </summary>
    private static Vector2 RayToRect(Rect d, Vector2 from, float deg)
    {
        float rad = deg * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // The tolerance is essential for centres on an edge. The cosine of 90 degrees comes out as
        // a tiny negative number, and from the left edge that would give a distance of 0 and
        // collapse the point onto the centre.
        if (dir.X > 1e-6f)
        {
            t = MathF.Min(t, (d.XMax - from.X) / dir.X);
        }
        else if (dir.X < -1e-6f)
        {
            t = MathF.Min(t, (d.XMin - from.X) / dir.X);
        }

        if (dir.Y > 1e-6f)
        {
            t = MathF.Min(t, (d.YMax - from.Y) / dir.Y);
        }
        else if (dir.Y < -1e-6f)
        {
            t = MathF.Min(t, (d.YMin - from.Y) / dir.Y);
        }

        if (t == float.MaxValue || t < 0f)
        {
            t = 0f;
        }

        Vector2 p = from + dir * t;
        // Clamping removes rounding drift, so the outline and its texture coordinates stay within
        // the sprite's area.
        return new Vector2(Math.Clamp(p.X, d.XMin, d.XMax), Math.Clamp(p.Y, d.YMin, d.YMax));
    }

    /// <summary>With a threshold above 0: the hit counts only where the sprite's alpha reaches it.</summary>
    public virtual bool IsPointerHitValid(Vector2 screenPoint, Camera? eventCamera)
    {
        // Graphic.Raycast asks the filters on the graphic's object and on its ancestors, so a
        // threshold here also refuses hits on child graphics that lie over this image's
        // transparent pixels.
        float threshold = AlphaHitTestMinimumThreshold;
        if (threshold <= 0f)
        {
            return true;
        }

        // Alpha does not exceed 1, so a higher threshold refuses every hit, even when there is no
        // sprite.
        if (threshold > 1f)
        {
            return false;
        }

        Sprite? s = ActiveSprite;
        // With no picture to sample, the whole rectangle takes the hit.
        if (s == null || s.Texture == null)
        {
            return true;
        }

        if (!s.Texture.IsReadable)
        {
            // Nothing to sample: keep the element clickable rather than dead.
            return true;
        }

        if (!UIRect.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out Vector2 local))
        {
            return false;
        }

        Rect r = GetPixelAdjustedRect();
        Vector2 p = local - r.Min;
        Vector2 spriteSize = s.Rect.Size;
        float nx, ny;
        // The type pattern binds before the "and", so both types need a border to enter this
        // branch.
        if (type is ImageType.Sliced or ImageType.Tiled && s.HasBorder)
        {
            Vector4 b = AdjustedBorders(s, r);
            float ppu = PixelsPerUnit;
            // Borders are passed twice, in canvas units as drawn and in sprite pixels, so SliceMap
            // can undo any shrinking by AdjustedBorders. The result is a fraction of the full
            // sprite size.
            nx = SliceMap(p.X, r.Width, b.X, b.Z, s.Border.X, s.Border.Z, spriteSize.X, ppu, type == ImageType.Tiled) / spriteSize.X;
            ny = SliceMap(p.Y, r.Height, b.Y, b.W, s.Border.Y, s.Border.W, spriteSize.Y, ppu, type == ImageType.Tiled) / spriteSize.Y;
        }
        else
        {
            Rect d = DrawingRect(s, preserveAspect);
            nx = (local.X - d.XMin) / d.Width;
            ny = (local.Y - d.YMin) / d.Height;
            // Outside the drawn area lies trimmed padding, or the room left free by
            // PreserveAspect, where no picture is shown.
            if (nx < 0f || nx > 1f || ny < 0f || ny > 1f)
            {
                return false;
            }

            // DrawingRect left out the padding, so the fraction applies to TextureRect and not to
            // the sprite's full rectangle.
            Rect tr = s.TextureRect;
            Texture2D tex = s.Texture;
            return tex.GetPixelBilinear((tr.X + nx * tr.Width) / tex.Width, (tr.Y + ny * tr.Height) / tex.Height).a >= threshold;
        }

        // SliceMap counted pixels over the full sprite size, so here the fraction applies to
        // s.Rect.
        Rect sr = s.Rect;
        Texture2D t = s.Texture;
        float u = (sr.X + MathUtil.Clamp01(nx) * sr.Width) / t.Width;
        float v = (sr.Y + MathUtil.Clamp01(ny) * sr.Height) / t.Height;
        return t.GetPixelBilinear(u, v).a >= threshold;
    }

    // From a distance along the rectangle to sprite pixels: borders map one to one, the middle stretches (or repeats).
    private static float SliceMap(float p, float size, float lo, float hi, float loPx, float hiPx, float spritePx, float ppu, bool tiled)
    {
        if (p <= lo)
        {
            // Take a 100-pixel sprite with 20-pixel borders, drawn 200 wide at 2 pixels per unit,
            // so each border is 10 units: position 5 gives pixel 10. A zero border returns 0 and
            // avoids dividing by it.
            return lo > 0f ? p / lo * loPx : 0f;
        }

        if (p >= size - hi)
        {
            // The far border is measured from its inner edge: in the same example, position 195 is
            // 5 units in and gives 100 - 20 + 10, pixel 90.
            float into = p - (size - hi);
            return spritePx - hiPx + (hi > 0f ? into / hi * hiPx : 0f);
        }

        float middlePx = spritePx - loPx - hiPx;
        float middle = size - lo - hi;
        if (tiled)
        {
            // The repeat length in canvas units, matching TiledMesh. In the example it is 60 / 2 =
            // 30, so position 115 lies half-way through a tile and gives pixel 50.
            float tile = middlePx / ppu;
            float m = tile > 0f ? (p - lo) % tile / tile : 0f;
            return loPx + m * middlePx;
        }

        // Stretched, the example's 180 middle units share 60 pixels, so position 100 gives 20 +
        // 30, pixel 50.
        return loPx + (middle > 0f ? (p - lo) / middle : 0f) * middlePx;
    }
}
