using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Screen rays and projections for interface work; a null camera stands for an overlay canvas.</summary>
internal static class CameraMath
{
    /// <summary>The ray through a screen point (pixels, origin lower left).</summary>
    public static void ScreenRay(Camera? camera, Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        if (camera == null || !camera.IsAlive())
        {
            // Overlay canvases live in the z = 0 plane with one unit per pixel.
            origin = new Vector3(screenPoint.X, screenPoint.Y, -1000f);
            direction = Vector3.UnitZ;
            return;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        origin = ray.Origin;
        direction = ray.Direction;
    }

    /// <summary>Screen pixels (origin lower left) of a world point; z is the distance along the view.</summary>
    public static Vector3 WorldToScreen(Camera? camera, Vector3 world)
    {
        if (camera == null || !camera.IsAlive())
        {
            return world;
        }

        return camera.WorldToScreenPoint(world);
    }

    /// <summary>The world height that one screen pixel covers at <paramref name="distance"/> in front of the camera.</summary>
    public static float WorldPerPixel(Camera camera, float distance)
    {
        float visible = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return visible / Math.Max(1, Screen.Height);
    }

    /// <summary>Whether a graphic faces the viewer (overlay viewers look along +z).</summary>
    public static bool FacesViewer(Camera? camera, Transform graphic)
    {
        Vector3 normal = graphic.TransformDirection(Vector3.UnitZ);
        Vector3 view = camera == null || !camera.IsAlive() ? Vector3.UnitZ : camera.Transform.Forward;
        return Vector3.Dot(normal, view) > 0f;
    }
}
