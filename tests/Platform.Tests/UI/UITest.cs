/*
 * Sets up a known screen, text measurer, event system and pointer for the interface tests, and
 * gives them helpers to build trees, compare geometry and play pointer gestures. The test runner
 * makes a new instance for each test, so the constructor's setup runs again every time. Pointer
 * calls take effect in a frame, which Tap and Drag run themselves.
 */
using System.Numerics;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A fresh world with an event system, a manual pointer and helpers to build interface trees.</summary>
public abstract class UITest : WorldTest
{
    protected const float Dt = 1f / 60f;

    protected UITest()
    {
        // Puts the screen's centre at (540, 960), which tests use for their pointer positions.
        Screen.SetSize(1080, 1920);
        TextMetrics.Measurer = new FixedAdvanceMeasurer();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Pointer = EventSystem.DefaultPointer;
    }

    protected EventSystem Events { get; }

    protected ManualPointer Pointer { get; }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var o = new SceneObject(name) { Layer = 5 };
        o.AddComponent<UIRect>();
        Canvas c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        if (raycaster)
        {
            o.AddComponent<GraphicRaycaster>();
        }

        return c;
    }

    protected static UIRect Rect(Transform parent, string name, Vector2 size, Vector2? anchoredPosition = null)
    {
        UIRect r = UIRect.Create(name, parent);
        r.SizeDelta = size;
        r.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return r;
    }

    protected static Image Panel(Transform parent, string name, Vector2 size, Vector2? anchoredPosition = null)
    {
        UIRect r = Rect(parent, name, size, anchoredPosition);
        return r.SceneObject.AddComponent<Image>();
    }

    protected static Rect WorldRect(UIRect r)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        // Corners 0 and 2 are opposite, the lowest and highest of an unrotated rectangle; a
        // rotated one would give wrong bounds. The type needs its namespace because the Rect
        // method hides its name here.
        return Platform.Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// The bound itself passes, and NaN fails because its comparison is false.
    /// </summary>
    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Rect expected, Rect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Press and release both come before the single frame, so that frame has to deliver the whole
    /// click.
    /// </summary>
    protected void Tap(Vector2 at)
    {
        Pointer.Press(at);
        Pointer.Release();
        Runtime.Frame(Dt);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Pointer.Press(from);
        Runtime.Frame(Dt);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the fraction: five steps give 0.2, 0.4 and so on up to 1, where
            // integer division would stay at 0 until the last step. With zero steps the pointer
            // does not move.
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Runtime.Frame(Dt);
        }

        if (release)
        {
            Pointer.Release();
            Runtime.Frame(Dt);
        }
    }
}
