/*
 * Checks what graphics draw and where they take pointer hits, mostly by asking for a mesh directly
 * and measuring it. Checker makes a texture from a colour function, a sprite is cut from it, and
 * Extent or Area reduces the resulting mesh to numbers that can be worked out by hand. Tests that
 * raycast call ForceUpdateCanvases first, since they run no frame that would bring the canvases up
 * to date. CornerTriangle stands for a graphic with its own shape, whose mesh and hit filter must
 * agree on the same half of the rectangle.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>The lower-left half of its rectangle, as a mesh and as the area that takes hits.</summary>
public sealed class CornerTriangle : Graphic, IPointerHitFilter
{
    /// <summary>
    /// Uses the lower-left, upper-left and lower-right corners, so the mesh covers half of width x
    /// height. The slanted edge runs from upper left to lower right, and IsPointerHitValid has to
    /// test against that same edge.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Rect r = GetPixelAdjustedRect();
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0f), Color, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0f), Color, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0f), Color, new Vector2(1f, 0f));
        vh.AddTriangle(0, 1, 2);
    }

    public bool IsPointerHitValid(Vector2 screenPoint, Camera? eventCamera)
    {
        // The screen point must be brought into local space before it can be compared with the
        // rectangle. If that fails there is no point to test, and it counts as a miss.
        if (!UIRect.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out Vector2 p))
        {
            return false;
        }

        Rect r = GetPixelAdjustedRect();
        // Measures the point as a share of width and height from the lower-left corner; the
        // slanted edge is where the shares add up to 1. In a 200 x 200 rectangle, a point 50 units
        // left of and below the middle gives 0.25 + 0.25 = 0.5, a hit, while 50 right and above
        // gives 1.5, a miss.
        return (p.X - r.XMin) / r.Width + (p.Y - r.YMin) / r.Height <= 1f;
    }
}

public sealed class GraphicTests : UITest
{
    /// <summary>
    /// The screen point where tests expect the middle of a centred panel; hits are aimed by offsets
    /// from it.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// The pattern is whatever the function returns for x and y, not necessarily a checkerboard.
    /// </summary>
    private static Texture2D Checker(int w, int h, Func<int, int, Color> at)
    {
        var t = new Texture2D(w, h, "test");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                t.SetPixel(x, y, at(x, y));
            }
        }

        // Comes after the last SetPixel, so that the finished pixels are the ones put to use.
        t.Apply();
        return t;
    }

    /// <summary>
    /// Looks at the vertices alone, whether or not a triangle uses them. An empty mesh returns the
    /// starting extremes, with the minimum above the maximum, so comparisons with real bounds fail.
    /// </summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) Extent(VertexHelper vh)
    {
        ReadOnlySpan<Vector3> p = vh.Positions;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (Vector3 v in p)
        {
            x0 = MathF.Min(x0, v.X);
            x1 = MathF.Max(x1, v.X);
            y0 = MathF.Min(y0, v.Y);
            y1 = MathF.Max(y1, v.Y);
        }

        return (x0, x1, y0, y1);
    }

    /// <summary>
    /// Adds up half the absolute cross product of two edges per triangle, using x and y only.
    /// Winding doesn't matter, but overlapping triangles count twice, so a mesh that covers a spot
    /// twice shows up as too large.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        ReadOnlySpan<Vector3> p = vh.Positions;
        ReadOnlySpan<int> ix = vh.Indices;
        float a = 0f;
        for (int i = 0; i < ix.Length; i += 3)
        {
            Vector3 u = p[ix[i + 1]] - p[ix[i]], v = p[ix[i + 2]] - p[ix[i]];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }

        return a;
    }

    [Fact]
    public void A_custom_mesh_graphic_draws_its_own_triangles_and_filters_its_own_hits()
    {
        Canvas c = MakeCanvas();
        Panel(c.Transform, "under", new Vector2(400f, 400f));
        CornerTriangle tri = Rect(c.Transform, "tri", new Vector2(200f, 200f)).SceneObject.AddComponent<CornerTriangle>();
        tri.Color = new Color(1f, 0f, 0f, 0.5f);
        VertexHelper mesh = tri.GetMesh();
        Assert.Equal(3, mesh.CurrentVertCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Indices.ToArray());
        // An alpha of 0.5 is 127.5 on the byte scale and is expected to round up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), mesh.Colors[0]);
        Near(20000f, Area(mesh));

        var hits = new List<RaycastResult>();
        Canvas.ForceUpdateCanvases();
        Events.RaycastAll(Centre + new Vector2(-50f, -50f), hits);
        Assert.Equal("tri", hits[0].GameObject!.Name);
        // The list from the first raycast is passed in again, so index 0 is right only if the call
        // replaces the old hits.
        Events.RaycastAll(Centre + new Vector2(50f, 50f), hits);
        Assert.Equal("under", hits[0].GameObject!.Name);

        // Size changes rebuild the mesh.
        tri.RectTransform.SizeDelta = new Vector2(100f, 100f);
        // No frame runs after the resize: GetMesh itself has to notice it. Half of 100 x 100 is
        // 5000.
        Near(5000f, Area(tri.GetMesh()));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.6f)]
    public void Fill_amounts_are_clamped(float set, float stored)
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "bar", new Vector2(100f, 20f));
        img.FillAmount = set;
        Assert.Equal(stored, img.FillAmount);
    }

    /// <summary>
    /// The bar spans -50 to 50 and -10 to 10. A fill of 0.6 keeps 60 units of width or 12 of
    /// height: origin 0 keeps -50 to 10 or -10 to 2, origin 1 keeps the same length from the
    /// opposite side.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -50f, 10f, -10f, 10f)]
    [InlineData(FillMethod.Horizontal, 1, -10f, 50f, -10f, 10f)]
    [InlineData(FillMethod.Vertical, 0, -50f, 50f, -10f, 2f)]
    [InlineData(FillMethod.Vertical, 1, -50f, 50f, -2f, 10f)]
    public void Linear_fills_cut_the_quad_from_their_origin(FillMethod method, int origin, float x0, float x1, float y0, float y1)
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "bar", new Vector2(100f, 20f));
        img.Sprite = Sprite.Create(Checker(10, 2, (_, _) => Color.White));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.6f;
        (float MinX, float MaxX, float MinY, float MaxY) e = Extent(img.GetMesh());
        Near(x0, e.MinX);
        Near(x1, e.MaxX);
        Near(y0, e.MinY);
        Near(y1, e.MaxY);
        Vector2 uvMax = img.GetMesh().UVs.ToArray().Aggregate(Vector2.Zero, Vector2.Max);
        // The texture must be cut along with the quad, not squeezed into it. Only a horizontal
        // fill from origin 0 loses the right-hand part, so its largest u is 0.6; the other cases
        // still reach 1.
        Near(method == FillMethod.Horizontal && origin == 0 ? 0.6f : 1f, uvMax.X);
    }

    /// <summary>
    /// Area stands in for the shape: a full 100 x 100 dial is 10000, so a share of 0.25 must
    /// measure 2500 within 1. The 0.0005 case expects a sliver that thin to leave practically
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    [InlineData(FillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0.0005f, 0f)]
    public void Radial_fills_cover_the_share_of_a_square_they_sweep(FillMethod method, float amount, float share)
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "dial", new Vector2(100f, 100f));
        img.Sprite = Sprite.Create(Checker(4, 4, (_, _) => Color.White));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillAmount = amount;
        Near(10000f * share, Area(img.GetMesh()), 1f);

        // Sweeping the other way mirrors the shape, so the area must stay the same.
        img.FillClockwise = false;
        Near(10000f * share, Area(img.GetMesh()), 1f);
    }

    [Fact]
    public void A_clockwise_quarter_from_the_top_covers_the_upper_right_quadrant()
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "dial", new Vector2(100f, 100f));
        img.Sprite = Sprite.Create(Checker(4, 4, (_, _) => Color.White));
        img.Type = ImageType.Filled;
        img.FillOrigin = (int)Image.Origin360.Top;
        // Neither the fill method nor the direction is set, so the test relies on the defaults
        // giving a clockwise sweep over the full circle.
        img.FillAmount = 0.25f;
        (float MinX, float MaxX, float MinY, float MaxY) e = Extent(img.GetMesh());
        Near(0f, e.MinX);
        Near(50f, e.MaxX);
        Near(0f, e.MinY);
        Near(50f, e.MaxY);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_shrink_them_together_when_too_small()
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "panel", new Vector2(300f, 100f));
        img.Sprite = Sprite.Create(Checker(40, 40, (_, _) => Color.White), border: new Vector4(10f, 10f, 10f, 10f));
        img.Type = ImageType.Sliced;
        VertexHelper m = img.GetMesh();
        // Nine patches with four vertices each; corners are not shared between patches.
        Assert.Equal(36, m.CurrentVertCount);
        float[] xs = m.Positions.ToArray().Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        // The 300-unit width runs from -150 to 150 with borders of 10 at both ends. In the texture
        // those borders are 10 / 40 = 0.25 and 30 / 40 = 0.75.
        Assert.Equal(new[] { -150f, -140f, 140f, 150f }, xs);
        float[] us = m.UVs.ToArray().Select(u => u.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);

        img.FillCenter = false;
        // Dropping the middle patch removes four vertices: 8 x 4 = 32.
        Assert.Equal(32, img.GetMesh().CurrentVertCount);

        // Two borders of 10 need 20 units but only 10 are there, so both shrink by half to 5 and
        // meet at 0.
        img.RectTransform.SizeDelta = new Vector2(10f, 100f);
        xs = img.GetMesh().Positions.ToArray().Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -5f, 0f, 5f }, xs);
        // The preferred width is still 10 + 10, because it comes from the sprite's borders and not
        // from the squeezed rectangle.
        Near(20f, img.PreferredWidth);
    }

    [Fact]
    public void A_tiled_image_with_tiles_far_taller_than_the_rect_stays_within_the_quad_budget()
    {
        Canvas c = MakeCanvas();
        // Tiles 2 units wide would need 100000 columns here, although one row is enough. A limit
        // that looked only at the rows would let that through.
        Image img = Panel(c.Transform, "strip", new Vector2(200000f, 10f));
        img.Sprite = Sprite.Create(Checker(2, 2000, (_, _) => Color.White));
        img.Type = ImageType.Tiled;
        VertexHelper m = img.GetMesh();
        Assert.InRange(m.CurrentVertCount, 4, 4 * 16000);
        (float MinX, float MaxX, float MinY, float MaxY) e = Extent(m);
        // The budget may not be kept by stopping early: the tiles must still reach both ends of
        // the strip.
        Near(-100000f, e.MinX);
        Near(100000f, e.MaxX);
    }

    [Fact]
    public void Native_size_follows_the_sprite_and_pixels_per_unit()
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "icon", new Vector2(10f, 10f));
        // Stretched anchors make the size depend on the parent, so SetNativeSize has to bring them
        // together before the sprite's size can hold.
        img.RectTransform.AnchorMin = Vector2.Zero;
        img.RectTransform.AnchorMax = Vector2.One;
        img.Sprite = Sprite.Create(Checker(64, 32, (_, _) => Color.White), pixelsPerUnit: 200f);
        img.SetNativeSize();
        // At 200 pixels per unit the sprite is half as large as at 100: 64 x 32 pixels become 32 x
        // 16 units.
        Near(new Vector2(32f, 16f), img.RectTransform.Rect.Size);
        Assert.Equal(img.RectTransform.AnchorMin, img.RectTransform.AnchorMax);
    }

    [Fact]
    public void Alpha_threshold_lets_pointers_through_transparent_pixels()
    {
        Canvas c = MakeCanvas();
        Image under = Panel(c.Transform, "under", new Vector2(400f, 400f));

        // Left half transparent, right half opaque.
        Image img = Panel(c.Transform, "shape", new Vector2(200f, 200f));
        img.Sprite = Sprite.Create(Checker(20, 20, (x, _) => x < 10 ? Color.Clear : Color.White));
        Canvas.ForceUpdateCanvases();
        var hits = new List<RaycastResult>();
        Events.RaycastAll(Centre + new Vector2(-50f, 0f), hits);
        Assert.Equal("shape", hits[0].GameObject!.Name);

        img.AlphaHitTestMinimumThreshold = 0.5f;
        // 50 units left of the middle falls on pixel column 5 of 20, which is clear, so the panel
        // below gets the hit. The point on the right falls on column 15, which is opaque.
        Events.RaycastAll(Centre + new Vector2(-50f, 0f), hits);
        Assert.Equal("under", hits[0].GameObject!.Name);
        Events.RaycastAll(Centre + new Vector2(50f, 0f), hits);
        Assert.Equal("shape", hits[0].GameObject!.Name);
        Assert.NotNull(under);
    }

    [Fact]
    public void Bilinear_reads_blend_neighbouring_pixels()
    {
        // With two pixels the centres lie at 0.25 and 0.75, where the colours are pure, and 0.5 is
        // an even blend. At 1 the result must stay white, so the read may not wrap round to the
        // black pixel.
        Texture2D t = Checker(2, 1, (x, _) => x == 0 ? Color.Black : Color.White);
        Near(0f, t.GetPixelBilinear(0.25f, 0.5f).r);
        Near(0.5f, t.GetPixelBilinear(0.5f, 0.5f).r);
        Near(1f, t.GetPixelBilinear(0.75f, 0.5f).r);
        Near(1f, t.GetPixelBilinear(1f, 0.5f).r);
    }

    [Fact]
    public void A_copied_image_builds_its_own_mesh()
    {
        Canvas c = MakeCanvas();
        Image img = Panel(c.Transform, "a", new Vector2(100f, 100f));
        // Builds the mesh before copying, so that there is one the copy could wrongly end up
        // sharing.
        img.GetMesh();
        Image copy = Objects.Instantiate(img.SceneObject, c.Transform).GetComponent<Image>()!;
        copy.Color = Color.Red;
        Assert.Equal(new Color32(255, 255, 255, 255), img.GetMesh().Colors[0]);
        Assert.Equal(new Color32(255, 0, 0, 255), copy.GetMesh().Colors[0]);
        Assert.NotSame(img.GetMesh(), copy.GetMesh());
    }

    [Fact]
    public void Packed_sprites_get_their_texture_when_the_atlas_is_registered()
    {
        Sprite s = Sprite.CreatePacked("star", "icons", new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
        Assert.Null(s.Texture);
        SpriteAtlas? heard = null;
        // Held in a variable so the very same delegate can be removed in the finally block. The
        // event belongs to the manager and outlives this test, so a listener left behind would
        // hear later registrations.
        Action<SpriteAtlas> listener = a => heard = a;
        SpriteAtlasManager.AtlasRegistered += listener;
        try
        {
            var atlas = new SpriteAtlas("icons", new Texture2D(16, 16));
            // The sprite was made earlier with only the atlas name, and registering an atlas
            // called icons must fill in its texture.
            SpriteAtlasManager.Register(atlas);
            Assert.Same(atlas.Texture, s.Texture);
            Assert.Same(atlas, heard);
            // The 8 x 8 rectangle at the origin of a 16 x 16 texture ends at 8 / 16 = 0.5 on both
            // axes.
            Assert.Equal(new Vector4(0f, 0f, 0.5f, 0.5f), s.OuterUV);
        }
        finally
        {
            SpriteAtlasManager.AtlasRegistered -= listener;
        }
    }
}
