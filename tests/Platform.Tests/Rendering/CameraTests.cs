/*
 * Checks the camera's conversions between world, viewport, screen and ray, and the impulse shake
 * laid over its position. The projection tests go there and back, comparing a projected point with
 * a physics raycast or with the reverse conversion. The shake tests step frames by hand and look
 * at the camera's distance from rest or at the summed offset, relying on CameraImpulses as shared
 * state that empties when an impulse has run out.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tests.Core;

namespace Platform.Tests.RenderingTests;

using Physics = Platform.Physics.Physics;

public sealed class CameraTests : WorldTest
{
    private static Camera MainCamera(bool orthographic = false)
    {
        // The tag is what lets Camera.Main find this camera.
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        c.OrthographicSize = 9f;
        o.Transform.Position = new Vector3(1f, 6f, -10f);
        o.Transform.LookAt(new Vector3(0f, 0f, 4f));
        return c;
    }

    private static BoxCollider Target(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Portrait and landscape both appear, as a mix-up of width and height would not show on a
    /// square screen.
    /// </summary>
    public static TheoryData<bool, int, int> Views => new()
    {
        { false, 540, 960 },
        { false, 1280, 720 },
        { true, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_ray_through_a_screen_point_hits_what_is_drawn_there(bool orthographic, int width, int height)
    {
        Screen.SetSize(width, height);
        Camera cam = MainCamera(orthographic);
        Assert.Same(cam, Camera.Main);
        var targets = new[]
        {
            Target("near", new Vector3(-2f, 0.5f, 0f)),
            Target("far", new Vector3(3f, 1f, 12f)),
            Target("high", new Vector3(0.5f, 4f, 5f)),
            Target("low", new Vector3(-1f, -2f, 8f)),
        };

        foreach (BoxCollider t in targets)
        {
            Vector3 screen = cam.WorldToScreenPoint(t.Transform.Position);
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, 0f, height);

            // The way back from pixels must strike the very collider whose centre was projected,
            // so an error in just one direction of the conversion shows as a miss or another
            // target.
            Ray ray = cam.ScreenPointToRay(screen);
            Assert.True(Physics.Raycast(ray, out RaycastHit hit), t.Name + " missed");
            Assert.Same(t, hit.Collider);
            // The screen and viewport routes must agree exactly, with no tolerance.
            Assert.Equal(cam.ViewportPointToRay(cam.WorldToViewportPoint(t.Transform.Position)).Direction, ray.Direction);
        }
    }

    [Fact]
    public void Viewport_points_go_to_the_world_and_back()
    {
        Camera cam = MainCamera();
        // Z carries the distance along the camera's forward axis, not a normalised depth; the way
        // back below needs it to place the point.
        Vector3 centre = cam.WorldToViewportPoint(cam.Transform.Position + (cam.Transform.Forward * 7f));
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        Assert.Equal(7f, centre.Z, 4);

        var p = new Vector3(2f, -1f, 9f);
        Vector3 back = cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p));
        Assert.True(Vector3.Distance(p, back) < 1e-3f, back.ToString());

        // The top edge of the view at distance d is d x tan(fov / 2) above the axis.
        Vector3 top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        Vector3 mid = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10f));
        // With half the field of view at 30 degrees this is 10 * 0.577 = 5.77.
        Assert.Equal(10f * MathF.Tan(30f * MathUtil.Deg2Rad), Vector3.Distance(top, mid), 3);
    }

    [Fact]
    public void The_aspect_follows_the_screen_unless_set()
    {
        Screen.SetSize(800, 400);
        Camera cam = MainCamera();
        Assert.Equal(2f, cam.Aspect);
        // A set value overrides 800 / 400 until ResetAspect ties it to the screen again.
        cam.Aspect = 1f;
        Assert.Equal(1f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(800, cam.PixelWidth);
    }

    [Fact]
    public void An_impulse_shakes_the_listening_camera_within_its_amplitude_and_settles_back()
    {
        Camera cam = MainCamera();
        cam.SceneObject.AddComponent<ImpulseListener>();
        ImpulseSource source = new SceneObject("gun").AddComponent<ImpulseSource>();
        source.RawSignal = new ImpulseSignal(0.2f, 15f, 0.5f);
        Vector3 rest = cam.Transform.Position;

        source.GenerateImpulse();
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            Runtime.Frame(0.01f);
            largest = MathF.Max(largest, Vector3.Distance(rest, cam.Transform.Position));
        }

        // The 20 frames cover 0.2 s, before the shake has run out, so some movement must have been
        // seen.
        Assert.InRange(largest, 0.02f, 0.2f * 1.3f);

        // Moved by code mid-shake: the move stays, the shake goes.
        cam.Transform.Position += new Vector3(0f, 0f, 1f);
        Runtime.Advance(0.5f, 0.01f);
        // The move was added to a position that already held a shake offset; the listener must
        // take out that offset alone, or the camera would come to rest off the mark.
        Assert.True(Vector3.Distance(rest + new Vector3(0f, 0f, 1f), cam.Transform.Position) < 1e-4f);
        Assert.Equal(0, CameraImpulses.Count);
    }

    [Fact]
    public void After_a_reset_the_same_shake_follows_the_same_path()
    {
        static Vector3 Shake()
        {
            // Reset comes first in each run so that both shakes start from the same state; the two
            // offsets are then compared without tolerance.
            Runtime.Reset();
            CameraImpulses.Generate(new ImpulseSignal(0.2f, 15f, 0.5f));
            Runtime.Frame(0.05f);
            return CameraImpulses.Offset();
        }

        Assert.Equal(Shake(), Shake());
    }
}
