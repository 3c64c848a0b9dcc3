using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>One interface element under a pointer, with what is needed to order it among the others.</summary>
public struct RaycastResult
{
    public SceneObject? GameObject;
    public Graphic? Graphic;
    public GraphicRaycaster? Module;
    public int SortingOrder;

    /// <summary>The canvas's place in drawing order: of equal sort orders, the later canvas is on top.</summary>
    public int CanvasIndex;
    public int Depth;

    /// <summary>From the camera along its view to the hit; 0 for overlays.</summary>
    public float Distance;

    /// <summary>The hit is on a world canvas: under every screen canvas, and nearer world canvases on top.</summary>
    public bool InWorld;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => GameObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() => GameObject?.Name ?? "(none)";
}

/// <summary>The state of one pointer as the event system sees it, handed to every pointer handler.</summary>
public class PointerEventData
{
    public int PointerId { get; set; }

    /// <summary>Screen pixels, origin lower left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; } = PointerButton.Left;

    /// <summary>The object the pointer is over (the top hit).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (a down or click handler), null once a drag elsewhere took over.</summary>
    public SceneObject? PointerPress { get; set; }

    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? LastPress { get; set; }

    /// <summary>The object that takes the drag.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public List<SceneObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>When false, a drag begins at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
