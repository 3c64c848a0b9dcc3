/*
 * Checks the geometry of UI rectangles: how anchors, pivot, offsets and size combine under
 * different screen sizes, scaling modes, parents and cameras, along with the screen's own size and
 * orientation. Most tests build rectangles under a fresh canvas, bring it up to date with
 * Canvas.ForceUpdateCanvases or a frame, and compare WorldRect with numbers worked out by hand.
 * Positions count from the bottom-left corner with y pointing up. Where a test reads a rectangle
 * straight after a change, with no update between, that immediacy is part of what it checks.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RectTests : UITest
{
    // A 200 x 100 box anchored to the top-right corner, 10 in from the right and 20 down from the top.
    private static UIRect TopRightBox(Canvas c)
    {
        UIRect r = UIRect.Create("box", c.Transform);
        r.AnchorMin = new Vector2(1f, 1f);
        r.AnchorMax = new Vector2(1f, 1f);
        // Pivot and anchors share the top-right corner, so AnchoredPosition is the plain offset
        // between the two corners, and negative values point inwards.
        r.Pivot = new Vector2(1f, 1f);
        r.SizeDelta = new Vector2(200f, 100f);
        r.AnchoredPosition = new Vector2(-10f, -20f);
        return r;
    }

    /// <summary>
    /// On 1080 x 1920 the left edge is 1080 - 10 - 200 = 870 and the bottom 1920 - 20 - 100 = 1800.
    /// On 540 x 960 the same sums give 330 and 840, with the size unchanged.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 870f, 1800f, 200f, 100f)]
    [InlineData(540, 960, 330f, 840f, 200f, 100f)]
    public void Constant_pixel_size_keeps_sizes_and_follows_the_anchored_corner(int w, int h, float x, float y, float width, float height)
    {
        Screen.SetSize(w, h);
        Canvas c = MakeCanvas();
        UIRect box = TopRightBox(c);
        Canvas.ForceUpdateCanvases();
        Near(new Rect(x, y, width, height), WorldRect(box));
    }

    /// <summary>
    /// Expected rectangles are in screen pixels. At 540 x 960 matched on width the scale is 540 /
    /// 1080 = 0.5, so 870, 1800, 200, 100 all halve. In the last case the logarithms of 2 and 0.5
    /// cancel out, giving scale 1, and the left edge is 2160 - 210 = 1950.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 870f, 1800f, 200f, 100f)]
    [InlineData(540, 960, 0f, 0.5f, 435f, 900f, 100f, 50f)]

    // A square screen matched on height: scale 1, the canvas is 1920 wide.
    [InlineData(1920, 1920, 1f, 1f, 1710f, 1800f, 200f, 100f)]

    // Halfway in log space between width (x2) and height (x0.5).
    [InlineData(2160, 960, 0.5f, 1f, 1950f, 840f, 200f, 100f)]
    public void Scale_with_screen_size_scales_the_whole_canvas(int w, int h, float match, float scale, float x, float y, float width, float height)
    {
        Screen.SetSize(w, h);
        Canvas c = MakeCanvas();
        CanvasScaler s = c.SceneObject.AddComponent<CanvasScaler>();
        s.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        s.ReferenceResolution = new Vector2(1080f, 1920f);
        s.MatchWidthOrHeight = match;
        UIRect box = TopRightBox(c);
        Runtime.Frame(Dt);
        Near(new Rect(x, y, width, height), WorldRect(box));
        Near(scale, c.ScaleFactor);
    }

    [Fact]
    public void Stretched_rectangles_follow_their_parent_and_offsets_set_edges()
    {
        Canvas c = MakeCanvas();
        UIRect panel = UIRect.Create("panel", c.Transform);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(40f, 60f);
        // OffsetMax is measured from the top-right anchor, so negative values inset the edge. The
        // size becomes 1080 - 80 = 1000 by 1920 - 160 = 1760.
        panel.OffsetMax = new Vector2(-40f, -100f);
        Canvas.ForceUpdateCanvases();
        Near(new Rect(40f, 60f, 1000f, 1760f), WorldRect(panel));

        // Half-width column pinned to the left of the panel.
        UIRect column = UIRect.Create("column", panel.Transform);
        column.AnchorMin = Vector2.Zero;
        column.AnchorMax = new Vector2(0.5f, 1f);
        // With SizeDelta zero the rectangle fills exactly the span between its anchors, half of
        // 1000 here.
        column.SizeDelta = Vector2.Zero;
        Near(new Rect(40f, 60f, 500f, 1760f), WorldRect(column));

        Screen.SetSize(540, 960);
        Canvas.ForceUpdateCanvases();
        // The insets stay fixed while the parent shrinks: 540 - 80 = 460 and 960 - 160 = 800, and
        // the column takes half of 460.
        Near(new Rect(40f, 60f, 460f, 800f), WorldRect(panel));
        Near(new Rect(40f, 60f, 230f, 800f), WorldRect(column));

        // The anchors span 230, so reaching a width of 100 takes a SizeDelta of -130; the anchors
        // themselves must stay put.
        column.SetSizeWithCurrentAnchors(UIRect.Axis.Horizontal, 100f);
        Near(100f, column.Rect.Width);
        Near(new Vector2(0.5f, 1f), column.AnchorMax);
    }

    [Fact]
    public void Re_parenting_and_resizing_ancestors_update_stretched_descendants_at_once()
    {
        Canvas c = MakeCanvas();
        UIRect small = Rect(c.Transform, "small", new Vector2(100f, 100f));
        UIRect big = Rect(c.Transform, "big", new Vector2(400f, 200f));
        UIRect fill = UIRect.Create("fill", small.Transform);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = new Vector2(-10f, -10f);
        UIRect inner = UIRect.Create("inner", fill.Transform);
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = Vector2.One;
        inner.SizeDelta = Vector2.Zero;
        // The size passes through two stretched levels: 100 - 10 = 90 for fill, and inner takes
        // all of it.
        Near(new Vector2(90f, 90f), inner.Rect.Size);

        // Passing false keeps the local layout values, so fill stretches over its new parent
        // instead of holding its old place on screen.
        fill.Transform.SetParent(big.Transform, false);
        Near(new Vector2(390f, 190f), inner.Rect.Size);
        // Centred on (540, 960): 540 - 195 = 345 and 960 - 95 = 865.
        Near(new Rect(345f, 865f, 390f, 190f), WorldRect(inner));

        big.SizeDelta = new Vector2(200f, 200f);
        Near(new Vector2(190f, 190f), inner.Rect.Size);
    }

    [Fact]
    public void A_transform_moved_from_outside_becomes_the_anchored_position()
    {
        Canvas c = MakeCanvas();
        UIRect r = Rect(c.Transform, "r", new Vector2(100f, 100f), new Vector2(10f, 20f));
        // With this rectangle's anchors and pivot the two positions coincide, so they can be
        // compared directly.
        Near(new Vector2(10f, 20f), new Vector2(r.Transform.LocalPosition.X, r.Transform.LocalPosition.Y));

        // As a tween of the local position would.
        r.Transform.LocalPosition = new Vector3(-50f, 5f, 0f);
        Near(new Vector2(-50f, 5f), r.AnchoredPosition);

        // A later size change keeps that place.
        r.SizeDelta = new Vector2(300f, 300f);
        Near(new Vector2(-50f, 5f), new Vector2(r.Transform.LocalPosition.X, r.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_copy_placed_under_another_parent_keeps_its_anchors_and_offsets()
    {
        Canvas c = MakeCanvas();
        UIRect holder = Rect(c.Transform, "holder", new Vector2(400f, 400f), new Vector2(100f, 0f));
        // The rectangle is built without a parent, so its anchors have nothing to refer to until
        // Instantiate places it.
        var t = new Template("item", () =>
        {
            UIRect r = UIRect.Create("item");
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.SizeDelta = new Vector2(50f, 50f);
            r.AnchoredPosition = new Vector2(5f, -5f);
            return r.SceneObject;
        });

        UIRect item = Objects.Instantiate(t, holder.Transform).GetComponent<UIRect>()!;
        Canvas.ForceUpdateCanvases();

        // The holder spans x 440..840, y 760..1160 on the canvas.
        Near(new Rect(445f, 1105f, 50f, 50f), WorldRect(item));
        // The copy goes from holder to canvas and is laid out afresh from the canvas's top-left
        // corner: x = 5, y = 1920 - 5 - 50 = 1865.
        UIRect copy = Objects.Instantiate(item.SceneObject, c.Transform).GetComponent<UIRect>()!;
        Canvas.ForceUpdateCanvases();
        Near(new Rect(5f, 1865f, 50f, 50f), WorldRect(copy));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Screen_points_map_into_rectangles_even_with_a_flat_z_scale(float zScale)
    {
        Canvas c = MakeCanvas();
        UIRect r = Rect(c.Transform, "r", new Vector2(200f, 100f), new Vector2(0f, 0f));
        // A z scale of 0 makes the transform matrix singular, so a mapping that relied on
        // inverting it in full would fail.
        r.Transform.LocalScale = new Vector3(2f, 2f, zScale);
        Canvas.ForceUpdateCanvases();

        Assert.True(UIRect.ScreenPointToLocalPointInRectangle(r, new Vector2(540f + 100f, 960f - 50f), null, out Vector2 local));
        // The scale of 2 is divided out: (100, -50) on screen becomes (50, -25) locally.
        Near(new Vector2(50f, -25f), local);
        // Scaled by 2, the 200-wide box reaches 200 from its centre, so 199 is inside and 201
        // outside.
        Assert.True(UIRect.RectangleContainsScreenPoint(r, new Vector2(540f + 199f, 960f), null));
        Assert.False(UIRect.RectangleContainsScreenPoint(r, new Vector2(540f + 201f, 960f), null));
    }

    [Fact]
    public void A_camera_canvas_fills_the_view_at_its_plane_distance()
    {
        Screen.SetSize(1080, 1920);
        var camObject = new SceneObject("cam") { Tag = "MainCamera" };
        Platform.Rendering.Camera cam = camObject.AddComponent<Platform.Rendering.Camera>();
        // A raised and tilted camera makes sure the canvas follows the camera's pose and does not
        // merely sit in front of the world origin.
        camObject.Transform.Position = new Vector3(0f, 10f, -10f);
        camObject.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        Canvas c = MakeCanvas();
        c.RenderMode = RenderMode.ScreenSpaceCamera;
        c.WorldCamera = cam;
        c.PlaneDistance = 5f;
        UIRect box = Rect(c.Transform, "box", new Vector2(200f, 100f), new Vector2(-300f, 400f));
        Canvas.ForceUpdateCanvases();

        // The box's centre is 300 px left of and 400 px above the screen centre.
        var centre = new Vector2(540f - 300f, 960f + 400f);
        Assert.True(UIRect.ScreenPointToLocalPointInRectangle(box, centre, cam, out Vector2 local));
        Near(Vector2.Zero, local, 0.05f);
        // The half size is 100 x 50, so (95, 45) is just inside the corner and 105 just past the
        // side.
        Assert.True(UIRect.RectangleContainsScreenPoint(box, centre + new Vector2(95f, 45f), cam));
        Assert.False(UIRect.RectangleContainsScreenPoint(box, centre + new Vector2(105f, 0f), cam));
        // The canvas centre lies on the view axis, so its straight distance to the camera equals
        // the plane distance.
        Near(5f, Vector3.Distance(c.Transform.Position, camObject.Transform.Position), 1e-3f);
    }

    [Fact]
    public void Turning_the_screen_swaps_its_sides_and_reports_the_new_orientation()
    {
        Screen.SetSize(540, 960);
        int asked = 0;
        // Kept in a variable so that the finally block removes this same delegate from the static
        // event, which outlives the test.
        Action<int, int> onResize = (w, h) => asked++;
        Screen.ResizeRequested += onResize;
        try
        {
            Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
            Screen.Orientation = ScreenOrientation.LandscapeRight;
            Assert.Equal((960, 540), (Screen.Width, Screen.Height));
            Assert.Equal(ScreenOrientation.LandscapeRight, Screen.Orientation);
            Screen.Orientation = ScreenOrientation.LandscapeLeft;
            Assert.Equal((960, 540), (Screen.Width, Screen.Height));
            Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
            Screen.Orientation = ScreenOrientation.PortraitUpsideDown;
            Assert.Equal((540, 960), (Screen.Width, Screen.Height));
            Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.Orientation);
            // Only changes between portrait and landscape swap the sides and ask for a resize;
            // turning from one landscape to the other does not.
            Assert.Equal(2, asked);

            // A window resized to landscape by hand reads as landscape.
            Screen.SetSize(1000, 500);
            Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        }
        finally
        {
            Screen.ResizeRequested -= onResize;
        }
    }

    [Fact]
    public void A_reset_puts_the_screen_back_to_its_reference_size_orientation_and_density()
    {
        // All three settings are moved off the values expected below, so the reset has something
        // to undo.
        Screen.SetSize(960, 540);
        Screen.Orientation = ScreenOrientation.LandscapeRight;
        Screen.Dpi = 480f;
        Runtime.Reset();
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Equal(Screen.DefaultDpi, Screen.Dpi);
    }
}
