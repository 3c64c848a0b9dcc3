using System.Collections;
using System.Globalization;
using Norva.Lib.Helper;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Timer = Tavik.TimerSystem.Timer;

namespace Norva.Utilities
{
    /// <summary>Base of the components that show a progress from 0 to 1 and run a callback when it reaches 1.</summary>
    public abstract class LoadingProgress : Component
    {
        public float progress;
        public Action? onFinish;

        public abstract void UpdateProgress(float value);

        public void SetProgress(float value)
        {
            progress = value;
            UpdateProgress(value);
            if (value >= 1f)
            {
                onFinish?.Invoke();
            }
        }

        public bool IsFinished() => progress >= 1f;

        protected override void OnEnable()
        {
            progress = 0f;
            UpdateProgress(0f);
        }
    }

    /// <summary>
    /// What the two loading bars share: a filled image with an optional percentage label, and a fake fill that
    /// shows one more hundredth each rendered frame, whatever the frame's length.
    /// </summary>
    public abstract class LoadingBarBase : LoadingProgress
    {
        public const int FakeFrames = 100;

        public Image? progressImage;
        public Text? progressText;
        public SceneEvent onLoadingFinish = new();
        public bool fakeLoading = true;
        public int frameTime;
        public int currentFrameTime;
        public bool updating;

        private Action? raiseFinish;

        public override void UpdateProgress(float value)
        {
            if (progressImage.IsAlive())
            {
                progressImage!.FillAmount = value;
            }

            if (progressText.IsAlive())
            {
                progressText!.Text = string.Format(CultureInfo.CurrentCulture, "{0:P0}", value);
            }
        }

        protected Action RaiseFinish => raiseFinish ??= () => onLoadingFinish?.Invoke();

        protected void StartFakeFill()
        {
            updating = true;
            frameTime = FakeFrames;
            currentFrameTime = 0;
        }

        protected override void Update()
        {
            if (!updating)
            {
                return;
            }

            currentFrameTime++;
            progress = frameTime > 0 ? (float)currentFrameTime / frameTime : 1f;
            UpdateProgress(progress);
            if (progress >= 1f)
            {
                onFinish?.Invoke();
            }

            if (currentFrameTime >= frameTime)
            {
                updating = false;
            }
        }
    }

    /// <summary>A loading bar that raises its finish event whenever the progress reaches 1, fake or real.</summary>
    public class GameLoadingBar : LoadingBarBase
    {
        protected override void OnCreate()
        {
            onFinish = RaiseFinish;
            if (fakeLoading)
            {
                StartFakeFill();
            }
        }
    }
}

namespace Norva.UI.Common
{
    /// <summary>A loading bar whose finish event belongs to its fake fill only: a real progress reaching 1 raises nothing.</summary>
    public class GameLoadingBar : Norva.Utilities.LoadingBarBase
    {
        protected override void OnCreate()
        {
            if (fakeLoading)
            {
                onFinish = RaiseFinish;
                StartFakeFill();
            }
        }
    }

    /// <summary>Shows a panel, then fades it out after some seconds of real time.</summary>
    public class HideAfterTime : Component
    {
        public float time = 30f;
        public float fadeDuration = 1f;
        public bool activeOnEnable = true;
        public CanvasGroup? _target;
        public Timer? timer;

        private Tween? fade;
        private Action? startFade;

        public CanvasGroup? Target => _target.IsAlive() ? _target : _target = GetComponent<CanvasGroup>();

        public void Active()
        {
            // A fade still running would pull the panel down again right after it is shown.
            fade?.Kill(false);
            fade = null;
            CanvasGroup? group = Target;
            if (group != null)
            {
                group.Alpha = 1f;
            }

            timer = new Timer();
            timer.After(time, startFade ??= StartFade);
        }

        protected override void OnEnable()
        {
            if (!activeOnEnable)
            {
                return;
            }

            CanvasGroup? group = Target;
            if (group != null)
            {
                group.BlocksRaycasts = false;
            }

            Active();
        }

        protected override void Update() => timer?.Update(Clock.UnscaledDeltaTime);

        private void StartFade()
        {
            CanvasGroup? group = Target;
            if (group != null)
            {
                fade = group.FadeTo(0f, fadeDuration);
            }
        }
    }
}

namespace Norva.Lib.UI
{
    /// <summary>
    /// A bar that shows a value at once on its real image while a trailing image catches up, faster for a
    /// bigger change; the value is shown by the image's width or by its fill amount.
    /// </summary>
    public class BaseProgressBar : Component
    {
        public Image? imgCurrentValueReal;
        public Image? imgCurrentValueLerp;
        public RangeFloatValue updateSpeedSecondRange;
        public bool useSetWidth;
        public float maxWidth;
        public float distance;
        public bool isCompleted;
        public bool isLoaded;
        public bool isUseLerp;
        public Action? onCompleted;

        protected override void Start()
        {
            isUseLerp = imgCurrentValueLerp.IsAlive();
            Load();
        }

        public void FillBar(Image? img, float fillAmount)
        {
            Load();
            if (!img.IsAlive())
            {
                return;
            }

            if (useSetWidth)
            {
                img!.GetComponent<UIRect>()?.SetSizeWithCurrentAnchors(UIRect.Axis.Horizontal, maxWidth * fillAmount);
            }
            else
            {
                img!.FillAmount = fillAmount;
            }
        }

        public void FillBar(float startPct, float endPct)
        {
            if (isUseLerp)
            {
                FillBar(imgCurrentValueLerp, startPct);
            }

            FillBar(imgCurrentValueReal, startPct);
            StartFillBar(endPct);
        }

        public void ForceFillBar(float pct)
        {
            if (isUseLerp)
            {
                FillBar(imgCurrentValueLerp, pct);
            }

            FillBar(imgCurrentValueReal, pct);
        }

        public virtual void StartFillBar(float pct)
        {
            if (!SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (isUseLerp)
            {
                StopAllRoutines();
                StartRoutine(ChangingBar(pct));
            }

            FillBar(imgCurrentValueReal, pct);
        }

        public void AddOnComplete(Action? onComplete) => onCompleted = onComplete;

        public void RemoveOnComplete() => onCompleted = null;

        /// <summary>The trailing image's catch-up, one step per physics step.</summary>
        public virtual IEnumerator ChangingBar(float pct)
        {
            isCompleted = false;
            yield return Wait.Seconds(Clock.FixedDeltaTime);

            float from = Shown(imgCurrentValueLerp);
            distance = MathF.Abs(pct - from);
            float elapsed = 0f;
            float speed = updateSpeedSecondRange.startValue
                + (updateSpeedSecondRange.endValue - updateSpeedSecondRange.startValue) * MathF.Min(distance, 1f);

            // A speed of 0 or less would never arrive: such a bar jumps to the value.
            while (speed > 0f && elapsed < distance)
            {
                elapsed += speed * Clock.FixedDeltaTime;
                float t = Math.Clamp(elapsed / distance, 0f, 1f);
                FillBar(imgCurrentValueLerp, from + (pct - from) * t);
                yield return Wait.PhysicsStep;
            }

            FillBar(imgCurrentValueLerp, pct);
            LerpCompleted();
        }

        public virtual void LerpCompleted()
        {
            isCompleted = true;
            Action? callback = onCompleted;
            if (callback != null)
            {
                onCompleted = null;
                callback();
            }
        }

        private void Load()
        {
            if (isLoaded)
            {
                return;
            }

            if (useSetWidth && imgCurrentValueReal.IsAlive())
            {
                maxWidth = imgCurrentValueReal!.GetComponent<UIRect>()?.Rect.Width ?? 0f;
            }

            isLoaded = true;
        }

        private float Shown(Image? img)
        {
            if (!img.IsAlive())
            {
                return 0f;
            }

            if (!useSetWidth)
            {
                return img!.FillAmount;
            }

            float width = img!.GetComponent<UIRect>()?.Rect.Width ?? 0f;
            return maxWidth > 0f ? width / maxWidth : 0f;
        }
    }
}
