/*
 * Checks that canvases placed in the world are laid out, turned and hit where their parent object
 * is. MainCamera must come first, since ScreenOf projects world points through the main camera.
 * Vehicle then hangs a bar over a moving box, a frame updates movement and layout, and HitsAt asks
 * the event system what lies under a screen point, with the front hit first.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class WorldCanvasTests : UITest
{
    private sealed class Drive : Component
    {
        public Vector3 Velocity;

        protected internal override void Update() => Transform.Position += Velocity * Clock.DeltaTime;
    }

    private static Camera MainCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera c = o.AddComponent<Camera>();
        // About 12 units from a bar at the origin, looking along +Z and slightly down; the hit
        // distances and lines of sight below depend on this place.
        o.Transform.Position = new Vector3(0f, 4f, -12f);
        o.Transform.LookAt(new Vector3(0f, 1f, 0f));
        return c;
    }

    // A 1 x 0.2 unit health bar 1.5 units over a box driving along x.
    private static (Drive Box, Canvas Canvas, Image Bar) Vehicle(bool faceCamera = true)
    {
        var box = new SceneObject("car");
        Drive d = box.AddComponent<Drive>();
        d.Velocity = new Vector3(3f, 0f, 0f);
        var bar = new SceneObject("HealthBar") { Layer = 5 };
        bar.Transform.SetParent(box.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        // Scales the 100 x 20 rectangle to 1 x 0.2 world units.
        bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        UIRect r = bar.AddComponent<UIRect>();
        r.SizeDelta = new Vector2(100f, 20f);
        Canvas c = bar.AddComponent<Canvas>();
        c.RenderMode = RenderMode.WorldSpace;
        c.FaceCamera = faceCamera;
        bar.AddComponent<GraphicRaycaster>();
        Image back = Panel(bar.Transform, "Back", Vector2.Zero);
        // Zero size with full anchors makes the image fill the bar, so hits on it test the whole
        // rectangle.
        back.RectTransform.AnchorMin = Vector2.Zero;
        back.RectTransform.AnchorMax = Vector2.One;
        return (d, c, back);
    }

    private List<RaycastResult> HitsAt(Vector2 p)
    {
        var hits = new List<RaycastResult>();
        Events.RaycastAll(p, hits);
        return hits;
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_world_bar_over_a_moving_box_is_laid_out_and_hit_where_the_box_is()
    {
        Camera cam = MainCamera();
        (Drive box, Canvas canvas, Image bar) = Vehicle();
        var probe = bar.SceneObject.AddComponent<PointerProbe>();
        // No camera was assigned to the canvas; it has to find the main one itself.
        Assert.Same(cam, canvas.EventCamera);

        var corners = new Vector3[4];
        for (int frame = 0; frame < 40; frame++)
        {
            Runtime.Frame(Dt);
            // Read after the frame, so it includes this frame's move of 3 / 60 = 0.05. Layout that
            // ran before the box moved would lag by that much and fail the 0.001 limit.
            Vector3 over = box.Transform.Position + new Vector3(0f, 1.5f, 0f);

            // Laid out where the box is: the bar's rectangle is centred over it, one unit wide, facing the camera.
            bar.RectTransform.GetWorldCorners(corners);
            Assert.True(Vector3.Distance((corners[0] + corners[2]) * 0.5f, over) < 1e-3f, $"{corners[0]} {corners[2]} {over} {canvas.Transform.Position} {canvas.Transform.LocalScale}");
            Assert.Equal(1f, Vector3.Distance(corners[0], corners[3]), 3);
            Assert.True(Vector3.Dot(bar.Transform.TransformDirection(Vector3.UnitZ), cam.Transform.Forward) > 0.999f);

            List<RaycastResult> hits = HitsAt(ScreenOf(over));
            Assert.Single(hits);
            Assert.Same(bar.SceneObject, hits[0].GameObject);
            Assert.True(hits[0].InWorld);
            Assert.InRange(hits[0].Distance, 5f, 20f);
            // The bar reaches 0.5 to either side of its centre, so 0.8 is a clear miss.
            Assert.Empty(HitsAt(ScreenOf(over + new Vector3(0.8f, 0f, 0f))));
        }

        Vector3 now = box.Transform.Position + new Vector3(0f, 1.5f, 0f);
        // 40 frames of 0.05 bring the box to about 2, which proves that it really moved during the
        // loop.
        Assert.True(now.X > 1.9f);
        // Tap runs one more frame, in which the box moves another 0.05, so the point is aimed at
        // where the bar will be.
        Tap(ScreenOf(now + new Vector3(3f * Dt, 0f, 0f)));
        Assert.Contains("click", probe.Seen);
    }

    [Fact]
    public void A_bar_that_does_not_face_the_camera_turns_with_its_vehicle()
    {
        MainCamera();
        (Drive box, _, Image bar) = Vehicle(faceCamera: false);
        box.Velocity = Vector3.Zero;
        // A quarter turn about Y puts the bar in the plane x = 0, which also holds the camera, so
        // it has no visible width. Zero velocity keeps it there.
        box.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        Runtime.Frame(Dt);

        // Seen edge-on: nothing to hit.
        Assert.Empty(HitsAt(ScreenOf(new Vector3(0f, 1.5f, 0f))));
        Assert.Equal(0f, Vector3.Dot(bar.Transform.TransformDirection(Vector3.UnitZ), Vector3.UnitZ), 3);
    }

    [Fact]
    public void A_screen_canvas_over_a_world_bar_takes_the_hit_and_the_nearer_of_two_bars_wins()
    {
        MainCamera();
        // Made first, the nearer bar must still cover the farther one on the same line of sight.
        (Drive near, _, Image nearBar) = Vehicle();
        (Drive far, _, Image farBar) = Vehicle();
        far.Velocity = near.Velocity = Vector3.Zero;
        near.Transform.Position = new Vector3(0f, 0.2f, -2f);
        // Puts the far bar at y 0.32, as it hangs 1.5 over its box. The sight line from the camera
        // (0, 4, -12) through the near bar (0, 1.7, -2) drops 0.23 per unit of z, so at z 4 it is
        // at 4 - 16 * 0.23 = 0.32.
        far.Transform.Position = new Vector3(0f, 0.32f - 1.5f, 4f);
        Runtime.Frame(Dt);

        Vector2 at = ScreenOf(new Vector3(0f, 1.7f, -2f));
        List<RaycastResult> hits = HitsAt(at);
        Assert.Equal(new[] { nearBar.SceneObject, farBar.SceneObject }, hits.Select(h => h.GameObject));

        Canvas overlay = MakeCanvas("Hud");
        // Larger than the 1080 x 1920 screen, so it covers the tested point wherever the bars
        // project.
        Image hud = Panel(overlay.Transform, "Panel", new Vector2(2000f, 4000f));
        Runtime.Frame(Dt);
        Assert.Same(hud.SceneObject, HitsAt(at)[0].GameObject);
    }
}
