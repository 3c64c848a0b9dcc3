using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;

namespace Desktop.Rendering;

/// <summary>
/// The 3D pass's view of the game's world. The game's world is left-handed (+Z forward) and raylib's is
/// right-handed, so every point, model matrix and the camera are mirrored in Z on the way out.
/// </summary>
internal static class WorldView
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Starts raylib's 3D mode through the camera, with the camera's own clip distances.</summary>
    public static void Begin(Camera camera, in ViewVolume view)
    {
        Platform.Transform ct = camera.Transform;
        Vector3 eye = Mirror(ct.Position);
        var rayCamera = new Camera3D(
            eye,
            eye + Mirror(ct.Forward),
            Mirror(ct.Up),
            camera.FieldOfView,
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(rayCamera);

        // BeginMode3D uses its own clip distances; the camera's own ones win.
        Rlgl.SetMatrixProjection(view.Projection);
    }
}

/// <summary>The camera's view volume in the game's space, for sphere tests, and its raylib projection.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 position;
    private readonly Quaternion inverseRotation;
    private readonly float near;
    private readonly float far;
    private readonly bool orthographic;
    private readonly float tanX;
    private readonly float tanY;
    private readonly float slackX;
    private readonly float slackY;
    private readonly float halfHeight;

    public ViewVolume(Camera camera, int width, int height)
    {
        float aspect = (float)width / Math.Max(1, height);
        halfHeight = height * 0.5f;
        position = camera.Transform.Position;
        inverseRotation = Quaternion.Conjugate(Quaternion.Normalize(camera.Transform.Rotation));
        near = MathF.Max(1e-4f, camera.NearClip);
        far = MathF.Max(near + 1e-3f, camera.FarClip);
        orthographic = camera.Orthographic;
        if (orthographic)
        {
            tanY = MathF.Max(1e-4f, camera.OrthographicSize);
            tanX = tanY * aspect;
            slackX = slackY = 1f;
            Projection = Raymath.MatrixOrtho(-tanX, tanX, -tanY, tanY, near, far);
        }
        else
        {
            float fov = Math.Clamp(camera.FieldOfView, 0.01f, 179f) * MathF.PI / 180f;
            tanY = MathF.Tan(fov * 0.5f);
            tanX = tanY * aspect;
            slackX = MathF.Sqrt(1f + (tanX * tanX));
            slackY = MathF.Sqrt(1f + (tanY * tanY));
            Projection = Raymath.MatrixPerspective(fov, aspect, near, far);
        }
    }

    public Matrix4x4 Projection { get; }

    /// <summary>The pixels a length of one unit covers, seen face on at <paramref name="depth"/> along the view.</summary>
    public float PixelsPerUnit(float depth) =>
        orthographic ? halfHeight / tanY : halfHeight / (MathF.Max(depth, near) * tanY);

    /// <summary>Whether a sphere may be seen; <paramref name="depth"/> is its distance along the view.</summary>
    public bool Contains(Vector3 centre, float radius, out float depth)
    {
        Vector3 d = Vector3.Transform(centre - position, inverseRotation);
        depth = d.Z;
        if (d.Z < near - radius || d.Z > far + radius)
        {
            return false;
        }

        if (orthographic)
        {
            return MathF.Abs(d.X) <= tanX + radius && MathF.Abs(d.Y) <= tanY + radius;
        }

        return MathF.Abs(d.X) - (d.Z * tanX) <= radius * slackX
            && MathF.Abs(d.Y) - (d.Z * tanY) <= radius * slackY;
    }
}
