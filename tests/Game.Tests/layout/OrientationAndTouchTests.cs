/*
 * Checks the screen-turning watcher and its starter, plus small input and visibility components:
 * hide on press, drag to rotate and show once. The timing tests call the static Rotate and then
 * step frames by hand, reading the screen orientation and the fade layer between steps. Builders
 * create their object inactive, fill in the fields and only then activate it, so that start-up
 * code sees the finished set-up. Screen, Clock, Input, Prefs and the watcher's Instance are
 * reached statically, so the tests depend on beginning in portrait with unused preference keys.
 */
using System.Numerics;
using DunVortle.UI;
using Norva.Utilities;
using Platform;
using Platform.UI;
using Tavik.Extension;
using Tavik.Utilities;

namespace Game.Tests.Layout;

public sealed class OrientationAndTouchTests : GameTest
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so a quarter second is four whole steps and the
    /// boundary checks have no rounding drift.
    /// </summary>
    private const float Dt = 1f / 16f;

    private static DeviceOrientationWatcher Watcher(bool withLayer = true)
    {
        var o = new SceneObject("Watcher");
        // Adding the component to an inactive object delays its start-up until fadeLayer is
        // assigned.
        o.SetActive(false);
        DeviceOrientationWatcher watcher = o.AddComponent<DeviceOrientationWatcher>();
        if (withLayer)
        {
            var layer = new SceneObject("Fade");
            layer.Transform.SetParent(o.Transform);
            layer.SetActive(false);
            watcher.fadeLayer = layer.AddComponent<CanvasGroup>();
            // A value other than 0 or 1 shows that the watcher itself sets the alpha to 1 at
            // start-up.
            watcher.fadeLayer.Alpha = 0.2f;
        }

        o.SetActive(true);
        return watcher;
    }

    [Fact]
    public void A_turn_covers_at_once_turns_at_a_quarter_second_and_fades_from_half_a_second_in_real_time()
    {
        DeviceOrientationWatcher watcher = Watcher();
        CanvasGroup layer = watcher.fadeLayer!;
        Assert.Equal(1f, layer.Alpha);
        Assert.False(layer.SceneObject.ActiveSelf);
        // With game time stopped, the covering and the turn can only progress on real time.
        Clock.TimeScale = 0f;

        DeviceOrientationWatcher.Rotate(ScreenOrientation.LandscapeLeft);
        Assert.True(layer.SceneObject.ActiveSelf);
        // After exactly 0.25 s the screen is still portrait; the next step, at 0.3125 s, turns it.
        // A change to the delay or to its comparison shows up here.
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Runtime.Frame(Dt);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);

        // The fade-out itself runs on the library's default update, so it waits for game time.
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(1f, layer.Alpha);
        Clock.TimeScale = 1f;
        Runtime.Advance(0.5f, Dt);
        Assert.InRange(layer.Alpha, 0.01f, 0.99f);
        // The fade has now had 1.1 s of game time, enough to finish and switch the layer off.
        Runtime.Advance(0.6f, Dt);
        Assert.False(layer.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both turns are timed so that the second comes at 0.125 s, before the first has taken effect.
    /// The first would swap width and height and so request a resize; upside-down portrait keeps
    /// the size. An empty list therefore proves that the landscape turn never ran, which the final
    /// orientation alone could not show.
    /// </summary>
    [Fact]
    public void A_second_turn_within_a_quarter_second_drops_the_first()
    {
        Watcher();
        var sizes = new List<(int, int)>();
        Screen.ResizeRequested += Record;
        try
        {
            DeviceOrientationWatcher.Rotate(ScreenOrientation.LandscapeLeft);
            Runtime.Advance(0.125f, Dt);
            DeviceOrientationWatcher.Rotate(ScreenOrientation.PortraitUpsideDown);
            Runtime.Advance(2f, Dt);
        }
        finally
        {
            // The event is static, so the handler is removed even when a step throws; otherwise it
            // would stay attached during later tests.
            Screen.ResizeRequested -= Record;
        }

        Assert.Empty(sizes);
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.Orientation);

        void Record(int w, int h) => sizes.Add((w, h));
    }

    [Fact]
    public void A_turn_during_the_fade_out_keeps_the_layer_covering_until_its_own_fade()
    {
        DeviceOrientationWatcher watcher = Watcher();
        CanvasGroup layer = watcher.fadeLayer!;
        DeviceOrientationWatcher.Rotate(ScreenOrientation.LandscapeLeft);
        // One second after the call the fade, which starts at 0.5 s, is about halfway.
        Runtime.Advance(1f, Dt);
        Assert.InRange(layer.Alpha, 0.01f, 0.99f);

        // The earlier fade would have ended a half second from now and switched the layer off.
        DeviceOrientationWatcher.Rotate(ScreenOrientation.Portrait);
        Runtime.Advance(0.5f, Dt);

        Assert.Equal(1f, layer.Alpha, 2);
        Assert.True(layer.SceneObject.ActiveSelf);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        // The second turn's own fade starts 0.5 s after its call and lasts a second, so 1.6 s in
        // total is past its end.
        Runtime.Advance(1.1f, Dt);
        Assert.False(layer.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The test builds no watcher of its own and goes straight to the static Rotate. Counting
    /// logged exceptions catches a failure that happens inside a frame and does not reach the test
    /// as a throw.
    /// </summary>
    [Fact]
    public void A_watcher_without_a_fade_layer_still_turns_the_screen()
    {
        using var log = LogCapture.Install();

        DeviceOrientationWatcher.Rotate(ScreenOrientation.LandscapeRight);
        Runtime.Advance(1f, Dt);

        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.Orientation);
        Assert.Equal(0, log.Count(LogType.Exception));
    }

    /// <summary>
    /// The timer field shows whether a turn is pending. The screen is in portrait, so the portrait
    /// starter leaves it null, while the landscape one sets it as soon as it is activated.
    /// </summary>
    [Fact]
    public void The_starter_turns_only_when_the_screen_is_not_held_its_way()
    {
        Watcher();
        var o = new SceneObject("Starter");
        o.SetActive(false);
        o.AddComponent<DeviceOrientationStarter>().targetOrientation = ScreenOrientation.Portrait;
        o.SetActive(true);
        Assert.Null(DeviceOrientationWatcher.Instance.timer);

        var other = new SceneObject("Starter2");
        other.SetActive(false);
        other.AddComponent<DeviceOrientationStarter>().targetOrientation = ScreenOrientation.LandscapeLeft;
        other.SetActive(true);
        Assert.NotNull(DeviceOrientationWatcher.Instance.timer);
    }

    [Fact]
    public void A_second_watcher_removes_itself_and_the_first_is_kept_across_loads()
    {
        DeviceOrientationWatcher first = Watcher();
        DeviceOrientationWatcher second = Watcher();
        // The frame gives the duplicate's removal time to take effect before it is checked.
        Runtime.Frame(Dt);

        Assert.False(second.IsAlive());
        Assert.Same(first, DeviceOrientationWatcher.Instance);
        Assert.Same(Runtime.KeptScene, first.SceneObject.Scene);
    }

    [Fact]
    public void A_press_or_a_touch_hides_the_object()
    {
        SimulatedInput input = Input.Simulate();
        DisableOnTouch onPress = new SceneObject("A").AddComponent<DisableOnTouch>();
        Runtime.Frame(Dt);
        Assert.True(onPress.SceneObject.ActiveSelf);

        input.Press(new Vector2(10f, 10f));
        Runtime.Frame(Dt);
        Assert.False(onPress.SceneObject.ActiveSelf);
        // Releasing first matters: a press still held would hide the second object and the finger
        // would prove nothing.
        input.Release();

        DisableOnTouch onTouch = new SceneObject("B").AddComponent<DisableOnTouch>();
        input.Finger(3, new Vector2(5f, 5f));
        Runtime.Frame(Dt);
        Assert.False(onTouch.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The model starts at 30 degrees about Y and turns 0.5 degrees per unit dragged.
    /// </summary>
    private static DragToRotate Dragger(DragAxis axis)
    {
        var model = new SceneObject("Model");
        model.Transform.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
        var o = new SceneObject("Drag");
        o.SetActive(false);
        DragToRotate drag = o.AddComponent<DragToRotate>();
        drag.target = model.Transform;
        drag.axis = axis;
        drag.rotateSpeed = new Vector3(0f, 0.5f, 0f);
        o.SetActive(true);
        return drag;
    }

    [Fact]
    public void Dragging_turns_the_model_and_disabling_puts_it_back()
    {
        DragToRotate drag = Dragger(DragAxis.X);

        // The X axis uses only the horizontal part: 20 x 0.5 = 10 degrees, subtracted from 30,
        // leaves 20. The vertical 5 is ignored.
        drag.OnDrag(new PointerEventData { Delta = new Vector2(20f, 5f) });
        Assert.Equal(20f, drag.target!.EulerAngles.Y, 3);

        drag.Enabled = false;
        Assert.Equal(30f, drag.target.EulerAngles.Y, 3);
    }

    /// <summary>
    /// The value 7 is cast past the named axes. The drag must neither throw nor move the model from
    /// its 30 degrees.
    /// </summary>
    [Fact]
    public void An_unknown_drag_axis_sets_the_same_rotation_again()
    {
        DragToRotate drag = Dragger((DragAxis)7);

        drag.OnDrag(new PointerEventData { Delta = new Vector2(20f, 5f) });

        Assert.Equal(30f, drag.target!.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_show_once_element_uses_up_the_shared_default_key_at_its_first_creation()
    {
        // The object is active, so the component runs while being added and stores 1 under the
        // default key. The second element finds that mark and hides itself.
        ShowOnlyOnce first = new SceneObject("First").AddComponent<ShowOnlyOnce>();
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(ShowOnlyOnce.DefaultKey, 0));

        ShowOnlyOnce second = new SceneObject("Second").AddComponent<ShowOnlyOnce>();
        Assert.False(second.SceneObject.ActiveSelf);

        var o = new SceneObject("Own key");
        // The key has to be assigned before activation, or the element would check the default
        // key, which is already used up.
        o.SetActive(false);
        o.AddComponent<ShowOnlyOnce>().player_pref_key = "tutorial_seen";
        o.SetActive(true);
        Assert.True(o.ActiveSelf);
    }
}
