using Platform;

namespace Norva.Lib.UI
{
    /// <summary>A frame's event list: its listeners receive the frame.</summary>
    public class FrameEvent : SceneEvent<Frame>
    {
    }

    /// <summary>
    /// A screen of a layer's frame stack: it is initialized once by the layer it belongs to, then shown, hidden,
    /// paused and resumed. The plain frame only switches its object on and off; animated frames override the steps.
    /// </summary>
    public class Frame : Component
    {
        public FrameEvent onShowed = new();
        public FrameEvent onHidden = new();
        public FrameEvent onPaused = new();
        public FrameEvent onResumed = new();
        public bool initialized;
        public bool showed;
        public bool paused;
        public HUD? hud;
        public string namePreviousFrame = string.Empty;

        public FrameEvent OnShowed => onShowed;

        public FrameEvent OnHidden => onHidden;

        public FrameEvent OnPaused => onPaused;

        public FrameEvent OnResumed => onResumed;

        public bool Initialized => initialized;

        /// <summary>Setting it raises the shown event when true and the hidden event when false.</summary>
        public bool Showed
        {
            get => showed;
            set
            {
                showed = value;
                (value ? onShowed : onHidden).Invoke(this);
            }
        }

        /// <summary>Setting it raises the paused event when true and the resumed event when false.</summary>
        public bool Paused
        {
            get => paused;
            set
            {
                paused = value;
                (value ? onPaused : onResumed).Invoke(this);
            }
        }

        public HUD? Hud => hud;

        /// <summary>Binds the frame to its layer for good; a second call does nothing.</summary>
        public void Initialize(HUD? hud)
        {
            if (initialized)
            {
                return;
            }

            this.hud = hud;
            initialized = true;
            Showed = false;
            Paused = false;
            OnInitialize(hud);
        }

        public Frame Show(Action? onCompleted, bool instant)
        {
            Showed = true;
            Paused = false;
            OnShow(onCompleted, instant);
            return this;
        }

        public Frame Hide(Action? onCompleted, bool instant)
        {
            Showed = false;
            OnHide(onCompleted, instant);
            return this;
        }

        public Frame Pause(Action? onCompleted, bool instant)
        {
            if (paused)
            {
                return this;
            }

            Paused = true;
            OnPause(onCompleted, instant);
            return this;
        }

        public Frame Resume(Action? onCompleted, bool instant)
        {
            if (!paused)
            {
                return this;
            }

            Paused = false;
            OnResume(onCompleted, instant);
            return this;
        }

        public Frame SetPreviousNameFrame(string name)
        {
            namePreviousFrame = name;
            return this;
        }

        public virtual void Back() => Hide(null, false);

        public virtual void OnInitialize(HUD? hud)
        {
        }

        public virtual void OnShow(Action? onCompleted, bool instant)
        {
            SceneObject.SetActive(true);
            onCompleted?.Invoke();
        }

        public virtual void OnHide(Action? onCompleted, bool instant)
        {
            SceneObject.SetActive(false);
            onCompleted?.Invoke();
        }

        public virtual void OnPause(Action? onCompleted, bool instant) => onCompleted?.Invoke();

        public virtual void OnResume(Action? onCompleted, bool instant) => onCompleted?.Invoke();

        public virtual string GetCurrentNameFrame() => "Frame-Class";

        public virtual string GetPreviousNameFrame() => string.IsNullOrEmpty(namePreviousFrame) ? "null" : namePreviousFrame;
    }
}
