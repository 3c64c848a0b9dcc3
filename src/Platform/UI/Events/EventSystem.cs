using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Routes the primary pointer to interface elements: hover (enter/exit along the hierarchy), press, release,
/// click, and drags that begin once the pointer moved past a threshold. The current event system is the one
/// enabled last; disabling it blocks all interface input.
/// </summary>
[StartOrder(-1000)]
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> Systems = new();
    private static readonly Comparison<RaycastResult> TopFirst = CompareHits;
    private static readonly InputPointerSource FromInput = new();
    private static IPointerSource? pointerSource;
    private static ManualPointer? defaultPointer;

    private readonly List<RaycastResult> hits = new();
    private readonly PointerEventData pointer = new() { PointerId = 0 };

    static EventSystem() => Runtime.AfterReset += () =>
    {
        Systems.Clear();
        Current = null;
        pointerSource = null;
        defaultPointer = null;
    };

    public static EventSystem? Current { get; private set; }

    /// <summary>
    /// The pointer the event systems read: the one set here; else the platform's input when it has a source
    /// (the desktop's mouse, a simulated input); else <see cref="DefaultPointer"/>.
    /// </summary>
    public static IPointerSource PointerSource
    {
        get => pointerSource ?? (Input.Source != null ? FromInput : DefaultPointer);
        set => pointerSource = value;
    }

    /// <summary>The built-in pointer that tests and the desktop host drive.</summary>
    public static ManualPointer DefaultPointer => defaultPointer ??= new ManualPointer();

    /// <summary>Pixels the pointer must move, while pressed, before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The pointer as of the last processed frame.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>
    /// Whether the pointer is over an interface element that takes pointer hits, as of this frame. The only
    /// pointer there is answers to -1 (the mouse) and 0 (the first touch).
    /// </summary>
    public static bool IsPointerOverInterface(int pointerId = -1)
    {
        EventSystem? es = Current;
        if (es == null || (pointerId != -1 && pointerId != es.pointer.PointerId))
        {
            return false;
        }

        return es.pointer.PointerEnter.IsAlive();
    }

    /// <summary>All hits under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        List<GraphicRaycaster> casters = GraphicRaycaster.ActiveRaycasters;
        for (int i = 0; i < casters.Count; i++)
        {
            casters[i].Raycast(screenPoint, results);
        }

        results.Sort(TopFirst);
    }

    internal static void ProcessCurrent()
    {
        EventSystem? es = Current;
        if (es != null && es.IsActiveAndEnabled)
        {
            es.Process();
        }
    }

    private static int CompareHits(RaycastResult a, RaycastResult b)
    {
        // World canvases are drawn with the scene, under the screen's canvases.
        if (a.InWorld != b.InWorld)
        {
            return a.InWorld ? 1 : -1;
        }

        if (a.SortingOrder != b.SortingOrder)
        {
            return b.SortingOrder.CompareTo(a.SortingOrder);
        }

        if (a.CanvasIndex != b.CanvasIndex)
        {
            // Of two world canvases the nearer covers the farther, whatever order they were made in.
            if (a.InWorld && a.Distance != b.Distance)
            {
                return a.Distance.CompareTo(b.Distance);
            }

            return b.CanvasIndex.CompareTo(a.CanvasIndex);
        }

        return b.Depth.CompareTo(a.Depth);
    }

    private void Process()
    {
        IPointerSource src = PointerSource;
        PointerEventData d = pointer;
        d.ResetUsed();
        d.Delta = src.Delta;
        d.Position = src.Position;
        RaycastAll(d.Position, hits);
        RaycastResult top = hits.Count > 0 ? hits[0] : default;
        d.PointerCurrentRaycast = top;
        SceneObject? over = top.GameObject;

        if (src.IsDown)
        {
            Hover(over);
            Press(over, top);
        }

        if (d.PointerPress != null || d.PointerDrag != null)
        {
            MoveWhilePressed();
        }

        if (src.IsUp)
        {
            Release(over);
        }

        Hover(over);
    }

    private void Press(SceneObject? over, RaycastResult hit)
    {
        PointerEventData d = pointer;
        d.EligibleForClick = true;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressPosition = d.Position;
        d.PointerPressRaycast = hit;

        SceneObject? pressed = ExecuteEvents.ExecuteHierarchy(over, d, PointerEventKind.Down)
            ?? ExecuteEvents.GetEventHandler(over, PointerEventKind.Click);
        float now = Clock.UnscaledTime;
        if (pressed != null && pressed == d.LastPress && now - d.ClickTime < 0.3f)
        {
            d.ClickCount++;
        }
        else
        {
            d.ClickCount = 1;
        }

        d.ClickTime = now;
        d.PointerPress = pressed;
        d.RawPointerPress = over;
        d.LastPress = pressed;
        d.PointerDrag = ExecuteEvents.GetEventHandler(over, PointerEventKind.Drag);
        if (d.PointerDrag != null)
        {
            ExecuteEvents.Execute(d.PointerDrag, d, PointerEventKind.InitializePotentialDrag);
        }
    }

    private void MoveWhilePressed()
    {
        PointerEventData d = pointer;
        if (!d.PointerDrag.IsAlive())
        {
            d.PointerDrag = null;
            return;
        }

        if (!d.Dragging)
        {
            float threshold = PixelDragThreshold;
            bool far = (d.Position - d.PressPosition).LengthSquared() >= threshold * threshold;
            if (!far && d.UseDragThreshold)
            {
                return;
            }

            ExecuteEvents.Execute(d.PointerDrag, d, PointerEventKind.BeginDrag);
            d.Dragging = true;
        }

        if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
        {
            // Another element took the drag: the press ends without a click.
            ExecuteEvents.Execute(d.PointerPress, d, PointerEventKind.Up);
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }

        if (d.IsPointerMoving && d.PointerDrag != null)
        {
            ExecuteEvents.Execute(d.PointerDrag, d, PointerEventKind.Drag);
        }
    }

    private void Release(SceneObject? over)
    {
        PointerEventData d = pointer;
        SceneObject? pressed = d.PointerPress;
        if (pressed != null)
        {
            ExecuteEvents.Execute(pressed, d, PointerEventKind.Up);
        }

        SceneObject? clickHandler = ExecuteEvents.GetEventHandler(over, PointerEventKind.Click);
        if (pressed != null && pressed == clickHandler && d.EligibleForClick)
        {
            ExecuteEvents.Execute(pressed, d, PointerEventKind.Click);
        }

        if (d.PointerDrag != null && d.Dragging)
        {
            ExecuteEvents.Execute(d.PointerDrag, d, PointerEventKind.EndDrag);
        }

        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
    }

    private void Hover(SceneObject? over)
    {
        PointerEventData d = pointer;
        SceneObject? old = d.PointerEnter.IsAlive() ? d.PointerEnter : null;
        if (old == over)
        {
            return;
        }

        Transform? common = CommonAncestor(old, over);
        for (Transform? t = old?.Transform; t != null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, d, PointerEventKind.Exit);
            d.Hovered.Remove(t.SceneObject);
        }

        d.PointerEnter = over;
        for (Transform? t = over?.Transform; t != null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, d, PointerEventKind.Enter);
            d.Hovered.Add(t.SceneObject);
        }
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }

        for (Transform? x = a.Transform; x != null; x = x.Parent)
        {
            if (b.Transform.IsChildOf(x))
            {
                return x;
            }
        }

        return null;
    }

    /// <summary>Ends whatever the pointer was doing, so nothing stays pressed or highlighted.</summary>
    private void CancelPointer()
    {
        PointerEventData d = pointer;
        if (d.PointerPress.IsAlive())
        {
            ExecuteEvents.Execute(d.PointerPress, d, PointerEventKind.Up);
        }

        if (d.PointerDrag.IsAlive() && d.Dragging)
        {
            ExecuteEvents.Execute(d.PointerDrag, d, PointerEventKind.EndDrag);
        }

        d.PointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
        Hover(null);
        d.Hovered.Clear();
    }

    protected internal override void OnCreate() => UISystem.EnsureInstalled();

    protected internal override void OnEnable()
    {
        Systems.Remove(this);
        Systems.Add(this);
        Current = this;
    }

    protected internal override void OnDisable()
    {
        CancelPointer();
        Systems.Remove(this);
        if (Current == this)
        {
            Current = Systems.Count > 0 ? Systems[^1] : null;
        }
    }
}
