/*
 * Turns a screen point into hit records for the event system. Enabled raycasters register in a
 * static list, which EventSystem.RaycastAll walks so that each appends to one shared result list,
 * sorted afterwards. Raycast takes the graphics, camera and sorting order from the root canvas,
 * even when its own canvas is nested.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point: raycast targets only, through the hit filters of
/// the graphic and its ancestors (canvas groups, masks, custom filters), facing the viewer.
/// </summary>
public class GraphicRaycaster : Component
{
    private static readonly List<GraphicRaycaster> Active = new();
    private Canvas? canvas;

    static GraphicRaycaster() => Runtime.AfterReset += Active.Clear;

    /// <summary>Skip graphics seen from behind.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas
    {
        get
        {
            // Looks the canvas up again when the cached one is gone or sits on another object. A
            // failed lookup is not remembered, so a canvas added later is still found.
            if (canvas == null || !canvas.IsAlive() || canvas.SceneObject != SceneObject)
            {
                canvas = SceneObject.GetComponent<Canvas>();
            }

            return canvas;
        }
    }

    public Camera? EventCamera => Canvas?.RootCanvas.EventCamera;

    public int SortOrder => Canvas?.RootCanvas.SortingOrder ?? 0;

    internal static List<GraphicRaycaster> ActiveRaycasters => Active;

    /// <summary>Appends the hits of this canvas, in no particular order.</summary>
    public virtual void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        Canvas? c = Canvas;
        if (c == null)
        {
            return;
        }

        Canvas root = c.RootCanvas;
        Camera? cam = root.EventCamera;
        IReadOnlyList<Graphic> graphics = root.Graphics;
        int canvasIndex = IndexOf(Canvas.RootCanvases, root);
        for (int i = 0; i < graphics.Count; i++)
        {
            Graphic g = graphics[i];
            // Canvas.Walk numbers depths from 0 in drawing order, so a higher depth lies on top; a
            // negative one is left out here.
            if (!g.IsAlive() || !g.RaycastTarget || !g.IsActiveAndEnabled || g.Depth < 0)
            {
                continue;
            }

            // The root's list also covers nested canvases, so a raycaster on a nested canvas keeps
            // only graphics below its own transform.
            if (c != root && !g.Transform.IsChildOf(c.Transform))
            {
                continue;
            }

            if (!g.RectTransform.HitTest(screenPoint, cam, out Vector3 world, out _))
            {
                continue;
            }

            if (IgnoreReversedGraphics && !CameraMath.FacesViewer(cam, g.Transform))
            {
                continue;
            }

            // Without a camera the distance stays 0. With one it is the depth along the camera's
            // forward axis, not the straight-line length: a point 3 to the side and 4 ahead gives
            // 4. Negative means behind the camera.
            float distance = 0f;
            if (cam != null)
            {
                distance = Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward);
                if (distance < 0f)
                {
                    continue;
                }
            }

            if (!g.Raycast(screenPoint, cam))
            {
                continue;
            }

            results.Add(new RaycastResult
            {
                GameObject = g.SceneObject,
                Graphic = g,
                Module = this,
                SortingOrder = root.SortingOrder,
                CanvasIndex = canvasIndex,
                InWorld = root.IsWorldSpace,
                Depth = g.Depth,
                Distance = distance,
                ScreenPosition = screenPoint,
            });
        }
    }

    private static int IndexOf(IReadOnlyList<Canvas> list, Canvas c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }

        // An unlisted root gives -1, which sorts below listed canvases when the earlier sort keys
        // tie.
        return -1;
    }

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);
}
