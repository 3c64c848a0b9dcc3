/*
 * Turns pointer events into a visual state and, for buttons, into click events. The pointer
 * handlers and the interactable setter change a few flags, then go through EvaluateAndTransition,
 * which refreshes the cached canvas-group permission, derives the state from the flags and hands
 * it to DoStateTransition to paint. The state itself is not stored, so a new input has to change a
 * flag and evaluate again to become visible. Enabling paints the state at once, while disabling
 * clears the pointer flags and the tint. Button adds only the click, which does not depend on the
 * pressed flag.
 */
namespace Platform.UI;

/// <summary>The tint colours of a selectable's states, multiplied by <see cref="ColorMultiplier"/>.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    /// <summary>
    /// Scales the chosen colour before it reaches the graphic. A block made with new ColorBlock()
    /// has 0 here, which multiplies each tint by zero, so start from Default and change what
    /// differs.
    /// </summary>
    public float ColorMultiplier;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>The sprites a selectable shows per state in sprite-swap mode (null keeps the normal sprite).</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;
}

/// <summary>
/// An element that reacts to the pointer with a visual state: normal, highlighted (pointer over it), pressed,
/// disabled. The state shows through a colour tint or sprite swap of its target graphic; derived elements can
/// add to <see cref="DoStateTransition"/> and to the pointer handlers.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    /// <summary>
    /// Cached answer of CanvasGroup.AllowsInteraction, refreshed on enable and on each evaluation;
    /// IsInteractable reads this copy and does not query the groups itself.
    /// </summary>
    private bool groupsAllow = true;
    private bool pointerInside;
    /// <summary>
    /// Stays set while a held pointer leaves the element: the state drops to Normal outside and
    /// returns to Pressed on re-entry, until the left button is released.
    /// </summary>
    private bool pointerDown;
    private Graphic? targetGraphic;

    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
    }

    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value)
            {
                // Forgets the press, so turning interaction back on does not show Pressed.
                // pointerInside is kept, so an element still under the pointer returns to
                // Highlighted.
                pointerDown = false;
            }

            EvaluateAndTransition(false);
        }
    }

    public Transition TransitionMode { get; set; } = Transition.ColorTint;

    /// <summary>
    /// A struct held by a property: to change one colour, copy the block, edit the copy and assign
    /// it back. Assigning does not repaint; the next transition uses the new values.
    /// </summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Looks the graphic up again when none is cached or the cached one has been destroyed,
            // so callers must still expect null if the object has no graphic.
            if (targetGraphic == null || !targetGraphic.IsAlive())
            {
                targetGraphic = GetComponent<Graphic>();
            }

            return targetGraphic;
        }

        set => targetGraphic = value;
    }

    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    protected SelectionState CurrentSelectionState
    {
        get
        {
            // The order sets the priority: Disabled beats the pointer flags, and Pressed beats
            // Highlighted. With pointerDown and pointerInside both true the result is Pressed, or
            // Disabled if a group forbids interaction.
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (pointerDown && pointerInside)
            {
                return SelectionState.Pressed;
            }

            return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool IsPointerInside => pointerInside;

    protected bool IsPointerDown => pointerDown;

    /// <summary>Interactable, and no enclosing canvas group forbids it.</summary>
    public virtual bool IsInteractable() => interactable && groupsAllow;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        if (IsInteractable())
        {
            pointerDown = true;
        }

        EvaluateAndTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        // Cleared without checking IsInteractable, so a release ends the press even if interaction
        // was forbidden while the button was held.
        pointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        EvaluateAndTransition(false);
    }

    /// <summary>Shows a state: the tint or sprite of the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // The flags still change while inactive; only the painting is skipped, and OnEnable paints
        // the state they then give.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        switch (TransitionMode)
        {
            case Transition.ColorTint:
                ColorBlock cb = Colors;
                Color tint = state switch
                {
                    SelectionState.Highlighted => cb.HighlightedColor,
                    SelectionState.Pressed => cb.PressedColor,
                    SelectionState.Selected => cb.SelectedColor,
                    SelectionState.Disabled => cb.DisabledColor,
                    _ => cb.NormalColor,
                };
                TargetGraphic?.CrossFadeColor(tint * cb.ColorMultiplier, instant ? 0f : cb.FadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (TargetGraphic is Image img)
                {
                    SpriteState ss = SpriteState;
                    // A null result removes the override, so Normal, and a state without a sprite,
                    // show the image's own sprite.
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => ss.HighlightedSprite,
                        SelectionState.Pressed => ss.PressedSprite,
                        SelectionState.Selected => ss.SelectedSprite,
                        SelectionState.Disabled => ss.DisabledSprite,
                        _ => null,
                    };
                }

                break;
        }
    }

    /// <summary>
    /// Applies the state without a fade, unlike changes that come from the pointer.
    /// </summary>
    internal void OnCanvasGroupChanged() => EvaluateAndTransition(true);

    private void EvaluateAndTransition(bool instant)
    {
        // Interactable can be set before the component is created or after it is destroyed; the
        // groups are then not queried and the last cached answer stands.
        if (Created && !Destroyed)
        {
            groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        }

        DoStateTransition(CurrentSelectionState, instant);
    }

    protected internal override void OnEnable()
    {
        groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        DoStateTransition(CurrentSelectionState, true);
    }

    protected internal override void OnDisable()
    {
        // Without this reset, an element disabled under the pointer would come back Highlighted or
        // Pressed even if the pointer had since gone.
        pointerInside = false;
        pointerDown = false;
        // Resets the graphic directly, since DoStateTransition paints nothing once the component
        // is inactive. White is the neutral tint, and it is restored in each transition mode.
        TargetGraphic?.CrossFadeColor(Color.White, 0f, true, true);
        if (TransitionMode == Transition.SpriteSwap && TargetGraphic is Image img)
        {
            img.OverrideSprite = null;
        }
    }
}

/// <summary>A selectable that raises <see cref="OnClick"/> for each click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public SceneEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
