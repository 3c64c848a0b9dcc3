using Norva.Utilities;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace Norva.UI.Common
{
    /// <summary>The click base of the game's buttons: an accepted click plays its sound as an effect, then acts.</summary>
    public abstract class UIButtonBase : Component, IPointerClickHandler
    {
        public bool interactable = true;
        public AudioClip? interactSound;

        public virtual void OnPointerClick(PointerEventData eventData)
        {
            if (!interactable)
            {
                return;
            }

            if (interactSound != null)
            {
                SoundManager.PlayMusic(interactSound);
            }

            OnInteract();
        }

        protected abstract void OnInteract();

        public void SetInteractable(bool value) => interactable = value;
    }

    /// <summary>A button whose click raises its event list.</summary>
    public class CommonButton : UIButtonBase
    {
        public SceneEvent onInteract = new();

        /// <summary>Raises the event list at once: no sound, and whether or not the button is interactable.</summary>
        public void ClickInvoke() => onInteract?.Invoke();

        protected override void OnInteract() => onInteract?.Invoke();
    }

    /// <summary>A two-state toggle that drives event lists, colours and sprites from its state.</summary>
    public class ToggleButton : UIButtonBase
    {
        public bool currentState;
        public bool updateColor;
        public ColorUpdate?[]? colorsUpdate;
        public bool updateSprite;
        public SpriteUpdate?[]? spriteUpdates;
        public SceneEvent onInteract = new();
        public SceneEvent<bool> onStateChange = new();
        public SceneEvent<bool> onStateChangeInverse = new();
        public SceneEvent onStateTrue = new();
        public SceneEvent onStateFalse = new();

        protected override void OnInteract()
        {
            onInteract?.Invoke();
            currentState = !currentState;
            UpdateState(currentState);
        }

        /// <summary>Shows the state again each time the toggle is enabled; derived toggles read their stored switch first.</summary>
        protected override void OnEnable() => UpdateState(currentState);

        /// <summary>Applies a state to the event lists and looks without changing <see cref="currentState"/>.</summary>
        public void UpdateState(bool value)
        {
            onStateChangeInverse?.Invoke(!value);
            onStateChange?.Invoke(value);
            if (value)
            {
                onStateTrue?.Invoke();
            }
            else
            {
                onStateFalse?.Invoke();
            }

            if (updateColor && colorsUpdate != null)
            {
                foreach (ColorUpdate? update in colorsUpdate)
                {
                    update?.SetState(value);
                }
            }

            if (updateSprite && spriteUpdates != null)
            {
                foreach (SpriteUpdate? update in spriteUpdates)
                {
                    update?.SetState(value);
                }
            }
        }
    }

    /// <summary>Shows and flips one stored sound switch; on means the sound plays.</summary>
    public class SoundToggleButton : ToggleButton
    {
        public SoundState state;

        protected override void OnEnable()
        {
            if (state == SoundState.BGM)
            {
                currentState = !SoundManager.GetBGMMute();
            }
            else if (state == SoundState.Effect)
            {
                currentState = !SoundManager.GetMusicMute();
            }

            UpdateState(currentState);
        }

        protected override void OnInteract()
        {
            onInteract?.Invoke();
            bool previous = currentState;
            currentState = !currentState;

            // A toggle that showed on mutes; one that showed off unmutes.
            if (state == SoundState.Effect)
            {
                SoundManager.MuteMusic(previous);
            }
            else if (state == SoundState.BGM)
            {
                SoundManager.MuteBGM(previous);
            }

            UpdateState(currentState);
        }
    }

    /// <summary>Shows and flips the stored vibration switch.</summary>
    public class VibrateToggleButton : ToggleButton
    {
        protected override void OnEnable()
        {
            currentState = VibrateManager.GetVibrateSetting();
            UpdateState(currentState);
        }

        protected override void OnInteract()
        {
            onInteract?.Invoke();
            currentState = !currentState;
            VibrateManager.SaveVibrateSetting(currentState);
            UpdateState(currentState);
        }
    }

    /// <summary>One look that follows a toggle's state.</summary>
    [Serializable]
    public abstract class StateUpdate
    {
        public virtual void SetState(bool value)
        {
        }
    }

    [Serializable]
    public class ColorUpdate : StateUpdate
    {
        public Graphic? target;
        public Color activeColor = Color.White;
        public Color inActiveColor = Color.White;

        public override void SetState(bool value)
        {
            if (target.IsAlive())
            {
                target!.Color = value ? activeColor : inActiveColor;
            }
        }
    }

    [Serializable]
    public class SpriteUpdate : StateUpdate
    {
        public Image? target;
        public Sprite? activeSprite;
        public Sprite? inActiveSprite;

        public override void SetState(bool value)
        {
            if (target.IsAlive())
            {
                target!.Sprite = value ? activeSprite : inActiveSprite;
            }
        }
    }

    public static partial class UIUtilities
    {
        /// <summary>Destroys every child object. Destruction waits for the end of the frame, so each child goes exactly once.</summary>
        public static void DeleteAllChild(Transform? transform)
        {
            if (transform == null)
            {
                return;
            }

            for (int i = 0; i < transform.ChildCount; i++)
            {
                Objects.Destroy(transform.GetChild(i).SceneObject);
            }
        }

        public static void DeleteAllChild(SceneObject? sceneObject)
        {
            if (sceneObject.IsAlive())
            {
                DeleteAllChild(sceneObject!.Transform);
            }
        }
    }
}

namespace Norva.UI.Common.BackWardCompability
{
    // Old names that scene objects still refer to; each is exactly its interface-system base.
    public class Button : Platform.UI.Button
    {
    }

    public class CanvasScaler : Platform.UI.CanvasScaler
    {
    }

    public class ContentSizeFitter : Platform.UI.ContentSizeFitter
    {
    }

    public class GraphicRaycaster : Platform.UI.GraphicRaycaster
    {
    }

    public class HorizontalLayoutGroup : Platform.UI.HorizontalLayoutGroup
    {
    }

    public class Mask : Platform.UI.Mask
    {
    }

    public class Text : Platform.UI.Text
    {
    }

    public class VerticalLayoutGroup : Platform.UI.VerticalLayoutGroup
    {
    }
}

namespace Tavik
{
    using System.Numerics;

    /// <summary>
    /// A press bounce: a spring kick on demand, and on press and release a scale tween to 1.1 and back that runs in
    /// real time, so it also plays while the game is paused. The depth scale is 0 while it drives the scale.
    /// </summary>
    public class SpringButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
    {
        public float pullForce = 0.1f;
        public float stiffness = 100f;
        public float dampening = 10f;
        public Vector2 originScale = Vector2.One;

        public Spring? spring;
        public bool isInteracting;
        public SimpleTweener? down_tweener;
        public SimpleTweener? up_tweener;

        private Action<float>? applyScale;
        private Action? pressFinished;
        private Action? releaseFinished;

        protected override void OnCreate()
        {
            spring = new Spring(1f, 100f, 10f);
            applyScale = ApplyScale;
        }

        /// <summary>Gives the button a spring kick (a scene target).</summary>
        public void Active() => spring?.Pull(pullForce, stiffness, dampening);

        public void OnPointerDown(PointerEventData eventData)
        {
            if (Blocked())
            {
                return;
            }

            up_tweener = null;
            down_tweener = Press();
            isInteracting = true;
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (Blocked())
            {
                return;
            }

            down_tweener = null;
            up_tweener ??= Release();
            isInteracting = false;
        }

        public void OnPointerExit(PointerEventData eventData)
        {
            if (isInteracting)
            {
                down_tweener = null;
                up_tweener = Release();
            }
        }

        public void OnPointerEnter(PointerEventData eventData)
        {
            if (isInteracting)
            {
                up_tweener = null;
                down_tweener = Press();
            }
        }

        protected override void Update()
        {
            if (spring != null)
            {
                spring.Update(Clock.DeltaTime);
                ApplyScale(spring.GetValue());
            }

            down_tweener?.Update(Clock.UnscaledDeltaTime);
            up_tweener?.Update(Clock.UnscaledDeltaTime);
        }

        protected override void OnDisable()
        {
            down_tweener = null;
            up_tweener = null;
            spring?.ResetValue();
            Transform.LocalScale = Vector3.One;
        }

        private bool Blocked()
        {
            Platform.UI.Button? button = GetComponent<Platform.UI.Button>();
            return button != null && !button.Interactable;
        }

        private SimpleTweener Press()
        {
            SimpleTweener t = SimpleTween.Create(1f, 1.1f, 0.2f, applyScale ??= ApplyScale, EaseType.OutBack);
            t.onFinish = pressFinished ??= PressFinished;
            return t;
        }

        private SimpleTweener Release()
        {
            SimpleTweener t = SimpleTween.Create(1.1f, 1f, 0.5f, applyScale ??= ApplyScale, EaseType.OutBack);
            t.onFinish = releaseFinished ??= ReleaseFinished;
            return t;
        }

        // A finished release hands the scale back to the spring; a finished press holds while the pointer is down.
        private void ReleaseFinished() => up_tweener = null;

        private void PressFinished()
        {
            if (!isInteracting)
            {
                down_tweener = null;
            }
        }

        private void ApplyScale(float value) => Transform.LocalScale = new Vector3(originScale.X * value, originScale.Y * value, 0f);
    }
}

/// <summary>Switches its own object on when created.</summary>
public class CommonSyncShopBtn : Component
{
    protected override void OnCreate() => SceneObject.SetActive(true);
}
