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

        float vx = screenPoint.X / Math.Max(1, Screen.Width) * 2f - 1f;
        float vy = screenPoint.Y / Math.Max(1, Screen.Height) * 2f - 1f;
        Transform t = camera.Transform;
        Quaternion rot = t.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        float aspect = camera.Aspect;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize;
            origin = t.Position + right * (vx * h * aspect) + up * (vy * h);
            direction = forward;
            return;
        }

        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        origin = t.Position;
        direction = Vector3.Normalize(forward + right * (vx * tan * aspect) + up * (vy * tan));
    }

    /// <summary>Screen pixels (origin lower left) of a world point; z is the distance along the view.</summary>
    public static Vector3 WorldToScreen(Camera? camera, Vector3 world)
    {
        if (camera == null || !camera.IsAlive())
        {
            return world;
        }

        Transform t = camera.Transform;
        Quaternion inv = Quaternion.Inverse(t.Rotation);
        Vector3 v = Vector3.Transform(world - t.Position, inv);
        float aspect = camera.Aspect;
        float nx, ny;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize;
            nx = v.X / (h * aspect);
            ny = v.Y / h;
        }
        else
        {
            float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * tan * aspect);
            ny = v.Y / (z * tan);
        }

        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, v.Z);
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
