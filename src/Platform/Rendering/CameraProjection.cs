using System.Numerics;

namespace Platform.Rendering;

// Between the world, the viewport (0..1 from the bottom-left corner) and the screen (pixels from the
// bottom-left corner). The projection is the one the window draws with: vertical field of view, the
// screen's aspect, the camera looking along its forward.
public partial class Camera
{
    private float? aspectOverride;

    /// <summary>Width over height: the screen's unless set.</summary>
    public float Aspect
    {
        get => aspectOverride ?? ((float)PixelWidth / PixelHeight);
        set => aspectOverride = value > 0f ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>The size of what the camera draws into: the screen.</summary>
    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>Camera space from world space: x right, y up, z along the view.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Transform t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(t.Rotation)));
        }
    }

    /// <summary>A world point in the viewport: x and y 0..1 from the bottom-left, z its distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 local = ToLocal(position);
        float halfH = HalfHeightAt(local.Z);
        float halfW = halfH * Aspect;
        if (halfH <= 0f)
        {
            // At (or behind) the eye the point has no place on screen.
            return new Vector3(0.5f, 0.5f, local.Z);
        }

        return new Vector3(0.5f + (0.5f * local.X / halfW), 0.5f + (0.5f * local.Y / halfH), local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at distance z along the view through a viewport point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = HalfHeightAt(viewport.Z);
        float halfW = halfH * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, viewport.Z);
        return ToWorld(local);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point (its z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float near = MathF.Max(NearClip, 1e-4f);
        float halfH = HalfHeightAt(near);
        float halfW = halfH * Aspect;
        var onNear = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, near);
        Vector3 origin = ToWorld(onNear);
        Vector3 direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    /// <summary>The ray from the near plane through a screen point in pixels from the bottom-left corner.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    // Half the height of the view at distance z: the ortho size, or z times the tangent of half the field of view.
    private float HalfHeightAt(float z)
    {
        if (Orthographic)
        {
            return MathF.Max(OrthographicSize, 1e-6f);
        }

        float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad;
        return z * MathF.Tan(fov * 0.5f);
    }

    private Vector3 ToLocal(Vector3 world)
    {
        Transform t = Transform;
        return Vector3.Transform(world - t.Position, Quaternion.Conjugate(Quaternion.Normalize(t.Rotation)));
    }

    private Vector3 ToWorld(Vector3 local)
    {
        Transform t = Transform;
        return t.Position + Vector3.Transform(local, Quaternion.Normalize(t.Rotation));
    }
}
