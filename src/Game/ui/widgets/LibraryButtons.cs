/*
 * Extends the platform button with a press animation, an extra click action and a hook for its
 * enabled look. Pointer down starts a routine that shrinks the transform, and pointer up stops it
 * and restores the scale recorded in Start. A click runs the platform's own handling first and
 * then, if the checks pass, the overridable action. Platform state changes reach SetState, which
 * the derived button overrides to switch a colour, mask, material or sprite.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace Norva.Lib.UI
{
    /// <summary>A button that shrinks while held and can limit its extra click action to once per enabling.</summary>
    public class ButtonBase : Button
    {
        /// <summary>Seconds the press shrink takes.</summary>
        public const float ZoomInTime = 0.1f;

        /// <summary>
        /// The routine is started and stopped by this name, so both calls must keep using the same
        /// one.
        /// </summary>
        private const string PressRoutineName = nameof(PressRoutine);

        public float clickScale = 0.95f;
        public bool invokeOnce;
        public Vector3 originScale = Vector3.One;
        public bool invoked;
        public bool pointerDown;

        /// <summary>
        /// The scale at this moment is what each release returns to, so a later change of the
        /// resting scale must also be written to originScale.
        /// </summary>
        protected override void Start() => originScale = Transform.LocalScale;

        protected override void OnEnable()
        {
            base.OnEnable();
            // Clearing the flag here is what makes the invokeOnce limit last for one enabling.
            invoked = false;
        }

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            // Set even when the button is not interactable, so the matching release still resets
            // the scale.
            pointerDown = true;
            if (IsInteractable())
            {
                StartRoutine(PressRoutineName);
            }
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            if (pointerDown)
            {
                pointerDown = false;
                // The routine has to stop before the scale is restored, or its next step would
                // shrink the button again.
                StopRoutine(PressRoutineName);
                Transform.LocalScale = originScale;
            }
        }

        public override void OnPointerClick(PointerEventData eventData)
        {
            base.OnPointerClick(eventData);
            // The base call above is outside this test, so invokeOnce limits InvokeOnClick only,
            // not the base click handling.
            if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable() || (invokeOnce && invoked))
            {
                return;
            }

            // Marked before the action runs, so an action that calls ResetInvokeState leaves the
            // button ready for another click.
            invoked = true;
            InvokeOnClick();
        }

        /// <summary>Adds <paramref name="action"/> once: with <paramref name="resetAll"/> every other run-time listener goes first.</summary>
        public void AddListener(Action action, bool resetAll)
        {
            if (resetAll)
            {
                OnClick.RemoveAllListeners();
            }
            else
            {
                // Removing the action before adding it keeps a repeated call from registering it
                // twice.
                OnClick.RemoveListener(action);
            }

            OnClick.AddListener(action);
        }

        public void ResetInvokeState() => invoked = false;

        /// <summary>Shows whether the button is enabled; nothing in the base.</summary>
        public virtual void SetState(bool enable)
        {
        }

        /// <summary>The extra click action; nothing in the base.</summary>
        public virtual void InvokeOnClick()
        {
        }

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            base.DoStateTransition(state, instant);
            // States other than Disabled, such as a highlighted or pressed one, count as enabled.
            // SetState comes after the base transition, so its look is applied last.
            SetState(state != SelectionState.Disabled);
        }

        // Protected, so derived buttons still find it by name.
        protected IEnumerator PressRoutine()
        {
            float elapsed = 0f;
            do
            {
                elapsed += Clock.DeltaTime;
                Vector3 pressed = originScale * clickScale;
                // The clamp stops a long frame from shrinking past the target. With an origin of 1
                // and a clickScale of 0.95, 0.05 seconds gives a fraction of 0.5 and a scale of
                // 0.975; from 0.1 seconds on it stays at 0.95 until release.
                Transform.LocalScale = originScale + (pressed - originScale) * Math.Clamp(elapsed / ZoomInTime, 0f, 1f);
                yield return null;
            }
            while (elapsed < ZoomInTime);
        }
    }

    /// <summary>How a <see cref="ButtonExplorer"/> shows that it is disabled.</summary>
    public enum DisableType
    {
        NONE = 0,
        COLOR = 1,
        MASK = 2,
        MATERIAL = 3,
        SPRITE = 4,
    }

    /// <summary>A pressable button that shows its disabled state by colour, a mask, a material or a sprite.</summary>
    public class ButtonExplorer : ButtonBase
    {
        public Image? mainBg;
        public bool clickSoundEnable;
        public AudioClip? clickSoundEffect;
        public DisableType disableType;
        public SceneObject? disableMask;
        public Color enableColor = new(1f, 1f, 1f, 1f);
        public Color disableColor = new(0f, 0f, 0f, 1f);
        public Material? enableMat;
        public Material? disableMat;
        public Sprite? enableSprite;
        public Sprite? disableSprite;

        public void SetColor(Color color)
        {
            if (mainBg.IsAlive())
            {
                mainBg!.Color = color;
            }
        }

        public override void SetState(bool enable)
        {
            // NONE matches no case, so such a button keeps its look whatever its state.
            switch (disableType)
            {
                case DisableType.COLOR:
                    SetColor(enable ? enableColor : disableColor);
                    break;
                case DisableType.MASK:
                    if (disableMask.IsAlive())
                    {
                        // The mask covers the disabled look, hence the inverted flag.
                        disableMask!.SetActive(!enable);
                    }

                    break;
                case DisableType.MATERIAL:
                    if (mainBg.IsAlive())
                    {
                        mainBg!.Material = (enable ? enableMat : disableMat)!;
                    }

                    break;
                case DisableType.SPRITE:
                    if (mainBg.IsAlive())
                    {
                        mainBg!.Sprite = enable ? enableSprite : disableSprite;
                    }

                    break;
            }
        }
    }
}
