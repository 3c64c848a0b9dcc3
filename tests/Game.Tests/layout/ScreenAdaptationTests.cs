/*
 * Checks components that adapt rectangles, cameras and canvases to the screen's shape. A test sets
 * a screen size, builds an object through OnRect, Camera or FitCanvas, steps frames and compares
 * the resulting scale or camera size with a ratio worked out against a 1080 x 1920 reference. The
 * builders activate their object last, because the components take their first readings once
 * active. Screen size and time scale are static, so a test that depends on a particular value sets
 * it before the step that reads it.
 */
using System.Numerics;
using Norva.Lib.UI;
using Norva.Quarns.UI;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Layout;

public sealed class ScreenAdaptationTests : GameTest
{
    private const float Dt = 1f / 16f;

    private static T OnRect<T>(Vector3 scale, Action<T>? setUp = null)
        where T : Component, new()
    {
        // The scale is applied before the component exists, so a component that inspects the
        // starting scale sees the requested one.
        UIRect rect = UIRect.Create("Rect");
        rect.Transform.LocalScale = scale;
        rect.SceneObject.SetActive(false);
        T c = rect.SceneObject.AddComponent<T>();
        setUp?.Invoke(c);
        rect.SceneObject.SetActive(true);
        return c;
    }

    /// <summary>
    /// The screen's ratio is 2340 / 1080 = 2.1667 and the reference's is 1920 / 1080 = 1.7778.
    /// Their quotient, 1.21875, is the enlargement, and its inverse, 0.8205, the shrinkage. The
    /// horizontal scaler divides width by height instead, 0.4615 / 1.7778, which gives about
    /// 0.2596.
    /// </summary>
    [Fact]
    public void On_a_tall_screen_the_scaler_enlarges_and_the_fix_shrinks_by_the_inverse()
    {
        Screen.SetSize(1080, 2340);
        UIRectScale scale = OnRect<UIRectScale>(Vector3.One);
        UIRectFix fix = OnRect<UIRectFix>(Vector3.One);
        UIRectScaleHorizontal horizontal = OnRect<UIRectScaleHorizontal>(Vector3.One);

        Runtime.Frame(Dt);

        Assert.Equal(1.21875f, scale.Transform.LocalScale.X, 5);
        Assert.Equal(new Vector3(scale.Transform.LocalScale.X), scale.Transform.LocalScale);
        Assert.Equal(0.8205128f, fix.Transform.LocalScale.Y, 5);
        Assert.Equal(1080f / 2340f / (1920f / 1080f), horizontal.Transform.LocalScale.X, 5);
    }

    /// <summary>
    /// The scaler refuses a rectangle whose scale is not one and marks itself invalid. The fix logs
    /// the same error but still writes its own factor over the 2. Three frames with two components
    /// must give two errors, not six.
    /// </summary>
    [Fact]
    public void A_scaled_rectangle_is_logged_once_and_left_alone_by_the_scaler_but_not_by_the_fix()
    {
        using var log = LogCapture.Install();
        UIRectScale scale = OnRect<UIRectScale>(new Vector3(2f));
        UIRectFix fix = OnRect<UIRectFix>(new Vector3(2f));

        Runtime.Frames(3, Dt);

        Assert.False(scale.isValid);
        Assert.Equal(new Vector3(2f), scale.Transform.LocalScale);
        Assert.Equal(new Vector3(1f), fix.Transform.LocalScale);
        Assert.Equal(2, log.Count(LogType.Error));
        Assert.True(log.ContainsExactly(LogType.Error, RectScalerBase.ScaleError));
    }

    /// <summary>
    /// Builds the tagged main camera with a starting size of 10. Extra components are added and set
    /// up while the object is inactive, so setUp runs before their start-up code. The constant
    /// needs its full type name because this method's name hides the type in expressions.
    /// </summary>
    private static Camera Camera(Action<Component>? setUp = null, params Type[] components)
    {
        var o = new SceneObject("Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        o.SetActive(false);
        Camera cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 10f;
        foreach (Type t in components)
        {
            Component added = o.AddComponent(t);
            setUp?.Invoke(added);
        }

        o.SetActive(true);
        return cam;
    }

    [Fact]
    public void The_auto_camera_size_keeps_the_reference_width_in_view()
    {
        Screen.SetSize(1080, 2340);
        Camera cam = Camera(null, typeof(AutoCameraSize));

        Runtime.Frame(Dt);

        // Orthographic size is half the visible height, so the half-width is 54.68667 x 1080 /
        // 2340 = 25.24 units. The starting size of 10 plays no visible part in the result.
        Assert.Equal(54.68667f, cam.OrthographicSize, 3);
    }

    /// <summary>
    /// The first case gives 10 x 1.21875 = 12.1875. Scaling again in a later frame would compound
    /// it to about 14.85, hence three frames. A zero width or height leaves the size at 10 and
    /// avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 10f * (2340f / 1080f) / (1920f / 1080f))]
    [InlineData(0f, 1920f, 10f)]
    [InlineData(1080f, 0f, 10f)]
    public void The_camera_fix_scales_once_and_a_reference_without_a_side_leaves_the_camera_alone(float width, float height, float size)
    {
        Screen.SetSize(1080, 2340);
        Camera cam = Camera(c => ((CameraFix)c).screenResolution = new Vector2(width, height), typeof(CameraFix));

        Runtime.Frames(3, Dt);

        Assert.Equal(size, cam.OrthographicSize, 4);
    }

    private static (AutoFixCanvas Fit, CanvasScaler Scaler) FitCanvas()
    {
        var o = new SceneObject("Canvas");
        o.SetActive(false);
        o.AddComponent<UIRect>();
        o.AddComponent<Canvas>();
        CanvasScaler scaler = o.AddComponent<CanvasScaler>();
        // Neither orientation uses 0.3, so finding 0 or 1 later proves that the fitter wrote the
        // value.
        scaler.MatchWidthOrHeight = 0.3f;
        AutoFixCanvas fit = o.AddComponent<AutoFixCanvas>();
        o.SetActive(true);
        return (fit, scaler);
    }

    [Fact]
    public void The_canvas_fitter_applies_the_settings_of_each_orientation_it_meets()
    {
        (AutoFixCanvas fit, CanvasScaler scaler) = FitCanvas();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        Assert.Equal(new Vector2(1080f, 1920f), scaler.ReferenceResolution);

        Screen.SetSize(1920, 1080);
        // The fitter notices the new size while a frame runs, so the landscape settings can only
        // be checked after this step.
        Runtime.Frame(Dt);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        Assert.Equal(new Vector2(1920f, 1080f), scaler.ReferenceResolution);
        Assert.Equal(ScreenOrientation.LandscapeLeft, fit.orientation);
    }

    [Theory]
    [InlineData(ScreenOrientation.Unknown)]
    [InlineData(ScreenOrientation.AutoRotation)]
    public void Orientations_that_are_neither_portrait_nor_landscape_change_nothing(ScreenOrientation value)
    {
        (AutoFixCanvas fit, CanvasScaler scaler) = FitCanvas();
        // Activation has already applied the portrait settings. These odd values replace them, so
        // that any write by the call under test would show.
        scaler.MatchWidthOrHeight = 0.3f;
        scaler.ReferenceResolution = new Vector2(1f, 2f);

        fit.SetScreenOrientation(value);

        Assert.Equal(0.3f, scaler.MatchWidthOrHeight);
        Assert.Equal(new Vector2(1f, 2f), scaler.ReferenceResolution);
    }

    [Fact]
    public void The_aspect_scaler_evaluates_when_enabled_and_then_only_as_scaled_time_passes()
    {
        // The camera must exist before the canvas is activated, since its aspect is what the
        // scaler evaluates.
        Camera cam = Camera();
        var o = new SceneObject("Canvas");
        o.SetActive(false);
        CanvasScaler scaler = o.AddComponent<CanvasScaler>();
        AutoCanvasScaler auto = o.AddComponent<AutoCanvasScaler>();
        auto.Reset();
        Clock.TimeScale = 0f;
        cam.Aspect = 1.665f;

        o.SetActive(true);
        Assert.Same(scaler, auto.canvasScaler);
        // An aspect of 1.665 lies between the two extremes and gives an even match; 2.5 gives 1
        // and 1 gives 0.
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight, 3);

        cam.Aspect = 2.5f;
        // Three seconds of frames at time scale 0 add no game time, so the changed aspect goes
        // unnoticed.
        Runtime.Advance(3f, Dt);
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight, 3);

        Clock.TimeScale = 1f;
        // Once game time runs, 1.1 s is enough for the next evaluation.
        Runtime.Advance(1.1f, Dt);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);

        cam.Aspect = 1f;
        // A direct call evaluates at once, without waiting for time to pass.
        auto.CalculatorScale();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void The_canvas_gets_the_main_camera_and_the_material_fix_gives_the_default_interface_shader()
    {
        Camera cam = Camera();
        var o = new SceneObject("Canvas");
        o.SetActive(false);
        Canvas canvas = o.AddComponent<Canvas>();
        o.AddComponent<SetMainCamToCanvas>();
        o.SetActive(true);
        Assert.Same(cam, canvas.WorldCamera);

        Shader other = Shader.Register("Test/Other");
        UIRect rect = UIRect.Create("Image");
        Image image = rect.SceneObject.AddComponent<Image>();
        // The image begins with another shader, so finding the default one afterwards shows that
        // the fix replaced it.
        image.Material = new Material(other);
        rect.SceneObject.AddComponent<FixDefaultUIMaterial>().Test();
        Assert.Equal(Shader.UIDefaultName, image.Material.Shader.Name);
    }
}
