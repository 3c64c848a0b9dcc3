/*
 * Checks the smoke scene's canvas at a window of 540 by 960: one test measures the layout, the
 * other clicks a button through the event system. Both set the size before loading and run two
 * frames before they measure or press anything.
 */
using System.Numerics;
using Content.Fixtures;
using Platform;
using Platform.UI;

namespace Content.Tests;

public sealed class SmokeCanvasTests : ContentTestBase
{
    /// <summary>
    /// Builds the rectangle from two opposite corners, index 0 holding the minimum and index 2 the
    /// maximum. This is enough as long as the element is not rotated.
    /// </summary>
    private static Rect ScreenRect(string name)
    {
        UIRect r = Objects.FindByName(name)!.GetComponent<UIRect>()!;
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void The_fixture_canvas_lays_out_its_column_at_the_window_size()
    {
        Screen.SetSize(540, 960);
        Scenes.Load(SmokeScene.Name);
        Runtime.Frames(2);

        // Half of the reference size: the panel spans the width less 20 px a side and fits its content.
        Rect panel = ScreenRect("Panel");
        // 540 less 20 on the right gives 520. At half scale those 20 pixels are 40 units of the
        // reference layout.
        Assert.Equal(20f, panel.XMin, 0.01f);
        Assert.Equal(520f, panel.XMax, 0.01f);
        Assert.Equal(20f, panel.YMin, 0.01f);

        // The column runs downwards in order, each element inside the panel.
        string[] column = { "Legacy label", "Rich label", "Bar", "Mask row" };
        // y grows upwards, so each element's top may not pass the bottom of the one before; the
        // first is held against the panel's top.
        float above = panel.YMax;
        foreach (string name in column)
        {
            Rect r = ScreenRect(name);
            Assert.True(r.YMax <= above + 0.01f, name);
            Assert.True(r.XMin >= panel.XMin && r.XMax <= panel.XMax, name);
            above = r.YMin;
        }

        Assert.True(above >= panel.YMin);
        Assert.Equal(SmokeCanvas.FillShown, Objects.FindByName("Fill")!.GetComponent<Image>()!.FillAmount);
        Canvas canvas = Objects.FindByName("Canvas")!.GetComponent<Canvas>()!;
        Assert.Contains(canvas.DrawList, d => d.Kind == UIDrawKind.MaskPop && d.Graphic.Name == "Circle mask");
    }

    [Fact]
    public void The_fixture_button_answers_a_click_through_the_event_system()
    {
        Screen.SetSize(540, 960);
        Scenes.Load(SmokeScene.Name);
        Runtime.Frames(2);
        Button button = Objects.FindByName("Button")!.GetComponent<Button>()!;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Press and release both come before the frame that is run, and still have to count as
        // exactly one click.
        EventSystem.DefaultPointer.Press(ScreenRect("Button").Center);
        EventSystem.DefaultPointer.Release();
        Runtime.Frame(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.True(EventSystem.IsPointerOverInterface());
    }
}
