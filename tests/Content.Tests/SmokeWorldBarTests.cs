/*
 * Loads the smoke scene at a fixed 540 by 960 pixels and projects the world-space bar and the box
 * through the main camera, so that their places can be compared in pixels with the corners of the
 * interface panel.
 */
using System.Numerics;
using Content.Fixtures;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Content.Tests;

public sealed class SmokeWorldBarTests : ContentTestBase
{
    [Fact]
    public void The_world_bar_floats_over_the_red_box_on_screen_above_the_panel_and_faces_the_camera()
    {
        Screen.SetSize(540, 960);
        Scenes.Load(SmokeScene.Name);
        Runtime.Frames(2);

        Canvas bar = Objects.FindByName("World bar")!.GetComponent<Canvas>()!;
        Assert.True(bar.IsWorldSpace);
        Assert.Contains(Canvas.RootCanvases, c => c == bar);
        Assert.Equal(SmokeWorldBar.FillShown, Objects.FindByName("World bar fill")!.GetComponent<Image>()!.FillAmount);

        Camera cam = Camera.Main!;
        Vector3 screen = cam.WorldToScreenPoint(bar.Transform.Position);
        Vector3 box = cam.WorldToScreenPoint(Objects.FindByName("Box")!.Transform.Position);
        // On a screen 540 wide this keeps the bar's centre in the left half.
        Assert.InRange(screen.X, 20f, 260f);
        Assert.True(screen.Y > box.Y, "over the box");

        // Clear of the interface panel, which ends a little above the middle of the screen.
        UIRect panel = Objects.FindByName("Panel")!.GetComponent<UIRect>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        Assert.True(screen.Y - 20f > corners[1].Y);
        // A cosine above 0.999 allows about 2.5 degrees between the directions; the bar's Z axis
        // points away from the camera, not at it.
        Assert.True(Vector3.Dot(bar.Transform.TransformDirection(Vector3.UnitZ), cam.Transform.Forward) > 0.999f);
    }
}
