/*
 * Checks which spheres ViewVolume keeps for a camera at the origin, and how many pixels it gives a
 * unit at a distance. The camera has a 60 degree field of view and the surface is 540 by 960, so
 * the view is narrower across than up. The runtime is reset before and after each test because the
 * camera lives in its shared scene.
 */
using System.Numerics;
using Desktop.Rendering;
using Platform;
using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>What the window leaves out of a frame and how large it finds what it keeps.</summary>
public sealed class ViewVolumeTests : IDisposable
{
    private readonly Camera camera;

    public ViewVolumeTests()
    {
        Runtime.Reset();
        camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = Vector3.Zero;
    }

    public void Dispose() => Runtime.Reset();

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(40f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 40f, 10f, 0.5f, false)]
    [InlineData(0f, 0f, -0.6f, 1f, true)]
    [InlineData(3.5f, 0f, 10f, 0.5f, true)]
    [InlineData(4f, 0f, 10f, 0.5f, false)]
    public void Spheres_outside_the_cameras_view_are_left_out_and_those_touching_it_kept(float x, float y, float z, float radius, bool seen)
    {
        var view = new ViewVolume(camera, 540, 960);

        Assert.Equal(seen, view.Contains(new Vector3(x, y, z), radius, out _));
    }

    [Fact]
    public void A_unit_seen_face_on_covers_fewer_pixels_the_further_away_it_is()
    {
        var view = new ViewVolume(camera, 540, 960);

        float near = view.PixelsPerUnit(10f);
        // Half the height, 480 pixels, spans 10 * tan(30°), about 5.77 units, which gives roughly
        // 83.14 pixels per unit.
        Assert.Equal(480f / (10f * MathF.Tan(MathF.PI / 6f)), near, 2);
        Assert.Equal(near / 2f, view.PixelsPerUnit(20f), 2);
        Assert.True(float.IsFinite(view.PixelsPerUnit(0f)));
    }
}
