using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;

// Helpers between the world, the camera and the interface.
public static partial class FunctionCommon
{
    /// <summary>The camera's screen point of a world position in canvas units.</summary>
    public static Vector2 GetAnchoredPositionFromWorldPosition(Vector3 worldPosition, Camera camera, Canvas canvas)
    {
        if (!camera.IsAlive())
        {
            return Vector2.Zero;
        }

        Vector3 screen = camera.WorldToScreenPoint(worldPosition);
        float scale = canvas.IsAlive() && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        return new Vector2(screen.X, screen.Y) / scale;
    }

    /// <summary>Puts an interface rectangle on the screen point where the main camera sees <paramref name="pos"/>.</summary>
    public static void WorldSpaceToCanVas(UIRect target, Vector3 pos)
    {
        Camera? camera = Camera.Main;
        if (camera == null || !target.IsAlive())
        {
            return;
        }

        Vector3 screen = camera.WorldToScreenPoint(pos);
        target.Transform.Position = new Vector3(screen.X, screen.Y, target.Transform.Position.Z);
    }

    public static List<AudioSource> ArrayToList(AudioSource[] arraySource) =>
        arraySource == null ? new List<AudioSource>() : new List<AudioSource>(arraySource);
}
