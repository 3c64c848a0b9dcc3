/*
 * Scrolls a content rectangle behind a view, working from two cached rectangles that UpdateBounds
 * reads in the view's space. CalculateOffset and NormalizedFromBounds use that cache without
 * refreshing it, so UpdateBounds has to run first whenever something may have moved. The drag
 * handlers place the content from the pointer's travel since the drag began. LateUpdate measures
 * velocity during a drag, glides or springs the content after it, and raises OnValueChanged when
 * the position or bounds differ from those it last recorded. Setting a normalized position moves
 * the content directly, and the next LateUpdate reports it.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A scroll view: a content rectangle dragged inside a viewport, horizontally and/or vertically. Released
/// content keeps its velocity and slows down (inertia), and springs back when pulled past its edges (elastic).
/// Positions are also readable and settable as 0..1 fractions (0 = left or bottom end).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Scratch space shared by all scroll views, filled and read within one UpdateBounds call;
    /// nothing may rely on its contents afterwards, and two threads must not update bounds at once.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    private UIRect? content;
    private UIRect? viewport;
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Where the drag began, in the view's local space; together with contentStartPosition it
    /// anchors the whole drag.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// The content's position as LateUpdate last recorded it, used both to detect changes and to
    /// measure drag velocity.
    /// </summary>
    private Vector2 prevPosition;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect prevViewBounds;
    private Rect prevContentBounds;
    /// <summary>
    /// False until LateUpdate has recorded a state to compare with, so the first update after
    /// enabling raises no event.
    /// </summary>
    private bool hasPrevious;

    public enum MovementType
    {
        /// <summary>The content may be moved anywhere.</summary>
        Unrestricted = 0,

        /// <summary>The content may be pulled past the edges and springs back.</summary>
        Elastic = 1,

        /// <summary>The content stays within the edges.</summary>
        Clamped = 2,
    }

    public UIRect? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public UIRect? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes, roughly, to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Raised with the normalized position whenever the content or the bounds moved.</summary>
    public SceneEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public UIRect ViewRect => viewport.IsAlive() ? viewport! : OwnRect;

    /// <summary>
    /// Adds a rectangle when the object has none, so merely reading ViewRect can change the object.
    /// </summary>
    private UIRect OwnRect => SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any glide at once.</summary>
    public virtual void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Halts a glide before any drag has begun. Content pulled past an edge can still spring back,
    /// because LateUpdate also acts on a nonzero offset.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !content.IsAlive())
        {
            return;
        }

        UpdateBounds();
        // Without a start point on the view's plane, dragging stays false and OnDrag ignores the
        // moves that follow.
        if (!UIRect.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocal))
        {
            return;
        }

        contentStartPosition = content!.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !content.IsAlive())
        {
            return;
        }

        if (!UIRect.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            return;
        }

        UpdateBounds();
        // Uses the total travel since the drag began rather than adding up steps, so edge
        // corrections do not accumulate and the content meets the pointer again when it returns.
        Vector2 position = contentStartPosition + (local - pointerStartLocal);
        // CalculateOffset expects a move relative to the current bounds, hence the subtraction of
        // the present position.
        Vector2 offset = CalculateOffset(position - content!.AnchoredPosition);
        position += offset;
        // The offset has just pulled the content back to the edge; elastic mode gives part of the
        // stretch back. With a view 400 wide and a pull 100 past the edge, RubberDelta yields
        // about 48, so the content sits 48 past it.
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // Velocity is kept on purpose: LateUpdate turns it into the glide.
            dragging = false;
        }
    }

    /// <summary>Moves the content, on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (!content.IsAlive())
        {
            return;
        }

        Vector2 current = content!.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
            // Keeps the cached bounds in step with the move, since LateUpdate compares them and
            // computes the event's value from them.
            UpdateBounds();
        }
    }

    protected internal override void LateUpdate()
    {
        if (!content.IsAlive())
        {
            return;
        }

        UpdateBounds();
        float dt = Clock.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // An offset alone is enough to enter, so content at rest past an edge still springs back.
        // Time must have passed because SmoothDamp can divide by dt.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = content!.AnchoredPosition;
            // Each axis chooses its own motion, so one can spring back while the other glides.
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0f)
                {
                    // The target p + off is where the content's edge meets the view's; v carries
                    // the release speed into the spring.
                    p = MathUtilUI.SmoothDamp(p, p + off, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, two steps
                    // of half a second each keep about 0.367, together the same 0.135 as one step
                    // of a full second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }

            if (Movement == MovementType.Clamped)
            {
                // The bounds still describe the place before this step, so the whole step is
                // passed as the delta and the excess is taken off before the content moves.
                position += CalculateOffset(position - content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        if (dragging && Inertia && dt > 0f)
        {
            Vector2 fresh = (content!.AnchoredPosition - prevPosition) / dt;
            // Blends in the new speed by ten times dt: 20 percent at 0.02 seconds, all of it from
            // 0.1 seconds up. This evens out jerky input, and holding still before release lets
            // the velocity fade.
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
        }

        // SetContentAnchoredPosition refuses movement on a disabled axis, so a velocity left there
        // would only keep the motion step above running.
        if (!Horizontal)
        {
            velocity.X = 0f;
        }

        if (!Vertical)
        {
            velocity.Y = 0f;
        }

        // Exact comparison, so a resized view or content raises the event even when the content's
        // position stayed the same.
        if (!hasPrevious || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content!.AnchoredPosition != prevPosition)
        {
            if (hasPrevious)
            {
                // The bounds were read this update already.
                OnValueChanged.Invoke(new Vector2(NormalizedFromBounds(0), NormalizedFromBounds(1)));
            }

            // Recorded after the event, so a move that a listener makes through the normalized
            // position is stored as already seen and does not raise the event again.
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content!.AnchoredPosition;
            hasPrevious = true;
        }
    }

    /// <summary>How far the content must move so that it covers the view (or stays inside it, if smaller).</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        // Tests the bounds as if moved by delta. UpdateBounds made the content at least as large
        // as the view, so on each axis only one side can show a gap. With view x 0..100 and
        // content x 20..220, the offset is -20.
        Vector2 min = contentBounds.Min + delta;
        Vector2 max = contentBounds.Max + delta;
        Vector2 offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > viewBounds.XMin)
            {
                offset.X = viewBounds.XMin - min.X;
            }
            else if (max.X < viewBounds.XMax)
            {
                offset.X = viewBounds.XMax - max.X;
            }
        }

        if (Vertical)
        {
            if (max.Y < viewBounds.YMax)
            {
                offset.Y = viewBounds.YMax - max.Y;
            }
            else if (min.Y > viewBounds.YMin)
            {
                offset.Y = viewBounds.YMin - min.Y;
            }
        }

        return offset;
    }

    // Resistance grows with the stretch: never more than the view size however far one pulls.
    private static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    /// <summary>Re-reads the view and content bounds (in the view's space); content smaller than the view is kept at its pivot.</summary>
    protected void UpdateBounds()
    {
        UIRect view = ViewRect;
        viewBounds = view.Rect;
        if (!content.IsAlive())
        {
            // Zero bounds replace those of a content that is gone, so stale values are not used.
            contentBounds = default;
            return;
        }

        content!.GetWorldCorners(Corners);
        // Starts from reversed extremes so the first corner sets all four. Taking the minimum and
        // maximum of the projected corners gives an upright box even for rotated content.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            view.WorldToPlane(Corners[i], out Vector2 p);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }

        // A content smaller than the view grows (about its pivot) to the view's size for the bounds checks.
        Vector2 size = new(x1 - x0, y1 - y0);
        Vector2 pivot = content.Pivot;
        // Zero on an axis where the content already fills the view. Content 300 high in a view of
        // 400 with pivot y 1 grows by 100, all at the bottom, so its top is what gets aligned with
        // the view's top.
        Vector2 grow = Vector2.Max(Vector2.Zero, viewBounds.Size - size);
        x0 -= grow.X * pivot.X;
        x1 += grow.X * (1f - pivot.X);
        y0 -= grow.Y * pivot.Y;
        y1 += grow.Y * (1f - pivot.Y);
        contentBounds = Rect.MinMax(x0, y0, x1, y1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        return NormalizedFromBounds(axis);
    }

    private float NormalizedFromBounds(int axis)
    {
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        // Nothing is hidden here, and the division below could be by zero, so the answer is one
        // end or the other.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        // With view x 0..400 and content x -150..850, this is 150 / 600 = 0.25. It is not clamped:
        // content pulled past an edge reads below 0 or above 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!content.IsAlive())
        {
            return;
        }

        UpdateBounds();
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = contentSize - viewSize;
        // The inverse of NormalizedFromBounds: 0.25 with 600 hidden puts the content's minimum 150
        // before the view's. Values outside 0..1 are accepted and place it past an edge. With
        // nothing hidden, value has no effect.
        float wantedMin = viewMin - value * hidden;
        float move = wantedMin - contentMin;
        // Moves under a hundredth of a view unit are dropped, and the velocity is then left alone
        // too.
        if (MathF.Abs(move) < 0.01f)
        {
            return;
        }

        // The content's own units may be scaled relative to the view.
        Vector3 axisWorld = content!.Transform.TransformVector(axis == 0 ? Vector3.UnitX : Vector3.UnitY);
        Vector3 viewAxis = ViewRect.Transform.TransformVector(axis == 0 ? Vector3.UnitX : Vector3.UnitY);
        // A zero-length view axis falls back to 1 here, and a zero scale is replaced by 1 below,
        // so neither division is by zero.
        float scale = viewAxis.Length() > 0f ? axisWorld.Length() / viewAxis.Length() : 1f;
        Vector2 p = content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += move / (scale <= 0f ? 1f : scale);
        }
        else
        {
            p.Y += move / (scale <= 0f ? 1f : scale);
        }

        // Written directly rather than through SetContentAnchoredPosition, so it also works on an
        // axis where Horizontal or Vertical is off.
        content.AnchoredPosition = p;
        // Stops the glide on this axis only, or it would carry the content away from the place
        // just set.
        velocity = axis == 0 ? new Vector2(0f, velocity.Y) : new Vector2(velocity.X, 0f);
        UpdateBounds();
    }

    protected internal override void OnEnable() => hasPrevious = false;

    protected internal override void OnDisable()
    {
        // Drag events that arrive after re-enabling are ignored until a new drag begins, and no
        // old glide resumes.
        dragging = false;
        velocity = Vector2.Zero;
    }
}

internal static class MathUtilUI
{
    /// <summary>Moves towards a target like a critically damped spring that arrives in about <paramref name="smoothTime"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        // Keeps the division below finite when Elasticity is zero; the content then returns almost
        // at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x and stays between 0 and 1 for any positive step, so a
        // long frame cannot blow the spring up. With smoothTime 0.1 and dt 0.02, x is 0.4 and the
        // result about 0.670; from rest, a gap of 100 shrinks to about 94.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        // A finite maxSpeed limits the distance the spring reacts to; the infinite one passed by
        // LateUpdate leaves it whole.
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        float adjustedTarget = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = adjustedTarget + (change + temp) * exp;
        // True when the step went past the target from either side; the result is then pinned to
        // it.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            // The result equals the target by now, so this gives zero, provided dt is not zero;
            // LateUpdate checks that before calling.
            velocity = (result - target) / dt;
        }

        return result;
    }
}
