/*
 * Defines the pointer event interfaces and delivers events to the components that implement them.
 * EventSystem decides when an event happens and to which object; ExecuteEvents either calls the
 * handlers on that object or first climbs the parents to find one. Handles and Call both map an
 * event kind to its interface and must stay in step, since Call casts without checking.
 */
namespace Platform.UI;

/// <summary>Marks components that receive interface events.</summary>
public interface IEventSystemHandler
{
}

/// <summary>
/// EventSystem.Hover sends this to the new object and its ancestors, stopping below the ancestor
/// shared with the old one. Moving from a parent to its child enters only the child.
/// </summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>
/// Sent from the old object upward before any enter event, again stopping below the shared
/// ancestor.
/// </summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>
/// Goes to the object that was pressed, wherever the pointer is released. It also arrives without a
/// click when another object takes the drag or the event system is disabled.
/// </summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and release on the same element without a drag taken elsewhere in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told at the press when a drag could follow, before the drag threshold is passed.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>
/// The drag target is chosen at the press by looking for an IDragHandler, so an object with only
/// this interface is not picked by itself.
/// </summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>
/// Sent only if the drag had begun; a press released before the threshold ends without it.
/// </summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Which handler an event goes to.</summary>
public enum PointerEventKind
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
    InitializePotentialDrag,
    BeginDrag,
    Drag,
    EndDrag,
}

/// <summary>Sends interface events to the handlers on objects.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active handler of the event's kind on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute(SceneObject? target, PointerEventData data, PointerEventKind kind)
    {
        if (!target.IsAlive())
        {
            return false;
        }

        bool any = false;
        // The count is read again on each turn, since a handler may change the components while
        // the loop runs.
        List<Component> comps = target!.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.Destroyed || !c.IsActiveAndEnabled || !Handles(c, kind))
            {
                continue;
            }

            // Set before the call, so a handler that throws still counts as having been there.
            any = true;
            try
            {
                Call(c, data, kind);
            }
            catch (Exception e)
            {
                // Logging here keeps one failing handler from stopping the remaining handlers or
                // the rest of the pointer's frame.
                Log.Exception(e, c);
            }

            // A handler may destroy its own object; the remaining components are then not called.
            if (!target.IsAlive())
            {
                break;
            }
        }

        return any;
    }

    /// <summary>Sends the event to the nearest object, from <paramref name="root"/> upward, that handles it.</summary>
    public static SceneObject? ExecuteHierarchy(SceneObject? root, PointerEventData data, PointerEventKind kind)
    {
        // The handler is found before anything is called, and only that object receives the event.
        // EventSystem.Press keeps the returned object as the pressed one.
        SceneObject? handler = GetEventHandler(root, kind);
        if (handler != null)
        {
            Execute(handler, data, kind);
        }

        return handler;
    }

    /// <summary>The nearest object, from <paramref name="root"/> upward, with an active handler of the kind.</summary>
    public static SceneObject? GetEventHandler(SceneObject? root, PointerEventKind kind)
    {
        if (!root.IsAlive())
        {
            return null;
        }

        // Starts at the object itself, so a hit on a label inside a button finds the button when
        // the label has no handler of this kind.
        for (Transform? t = root!.Transform; t != null; t = t.Parent)
        {
            if (CanHandle(t.SceneObject, kind))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Applies the same test as Execute, so an object found by the climb has a handler that Execute
    /// would call.
    /// </summary>
    public static bool CanHandle(SceneObject o, PointerEventKind kind)
    {
        List<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Destroyed && c.IsActiveAndEnabled && Handles(c, kind))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>
    /// Requires that Handles returned true for the same component and kind; otherwise the cast
    /// throws. A kind without a case here does nothing.
    /// </summary>
    private static void Call(Component c, PointerEventData d, PointerEventKind kind)
    {
        switch (kind)
        {
            case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
            case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
            case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
            case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
            case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
            case PointerEventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(d); break;
            case PointerEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
            case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(d); break;
            case PointerEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
        }
    }
}
