using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A value between a minimum and a maximum that the pointer sets by pressing or dragging along the slider.
/// It shows the value by stretching its fill rectangle (or filling a filled fill image) and placing its handle,
/// and raises <see cref="OnValueChanged"/> whenever the value changes.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private Direction direction = Direction.LeftToRight;
    private UIRect? fillRect;
    private UIRect? handleRect;
    private Vector2 handleOffset;

    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    /// <summary>Raised with the new value each time it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public SceneEvent<float> OnValueChanged { get; } = new();

    /// <summary>The rectangle stretched from the start to the value, inside its parent (the fill area).</summary>
    public UIRect? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle placed at the value, inside its parent (the handle's slide area).</summary>
    public UIRect? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public Direction SliderDirection
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Keeps the value on whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the way from the minimum to the maximum; 0 when they are equal.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : MathUtil.Clamp01((Value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        float next = Clamp(input);
        if (value == next)
        {
            return;
        }

        value = next;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    private float Clamp(float input)
    {
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (fillRect.IsAlive())
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (fillRect!.GetComponent<Image>() is { Type: ImageType.Filled } filled)
            {
                filled.FillAmount = n;
            }
            else if (Reversed)
            {
                Set(ref min, axis, 1f - n);
            }
            else
            {
                Set(ref max, axis, n);
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect.IsAlive())
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect!.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
        {
            v.X = x;
        }
        else
        {
            v.Y = x;
        }
    }

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.Button == PointerButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag(eventData))
        {
            return;
        }

        // Pressed on the handle, it keeps where it was taken; pressed elsewhere, the value jumps there.
        handleOffset = Vector2.Zero;
        Camera? cam = EventCamera();
        if (handleRect.IsAlive() && UIRect.RectangleContainsScreenPoint(handleRect!, eventData.Position, cam)
            && UIRect.ScreenPointToLocalPointInRectangle(handleRect!, eventData.Position, cam, out Vector2 local))
        {
            handleOffset = local - handleRect!.Rect.Center;
            return;
        }

        DragTo(eventData.Position, cam);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            DragTo(eventData.Position, EventCamera());
        }
    }

    private void DragTo(Vector2 screenPoint, Camera? cam)
    {
        UIRect? area = (handleRect.IsAlive() ? handleRect!.Parent : null) ?? (fillRect.IsAlive() ? fillRect!.Parent : null);
        if (area == null || !UIRect.ScreenPointToLocalPointInRectangle(area, screenPoint, cam, out Vector2 local))
        {
            return;
        }

        Rect r = area.Rect;
        int axis = Axis;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0f)
        {
            return;
        }

        local -= handleOffset;
        float n = ((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size;
        NormalizedValue = Reversed ? 1f - MathUtil.Clamp01(n) : n;
    }

    private Camera? EventCamera() => GetComponentInParent<Canvas>(true)?.RootCanvas.EventCamera;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        value = Clamp(value);
        UpdateVisuals();
    }
}
