using Platform;
using Platform.Tweening;

namespace Norva.Lib.UI
{
    /// <summary>A countdown or count-up driven by one float tween at a time.</summary>
    public class Timer : Component
    {
        public bool stopOnDisable;
        public Tween? tween;

        /// <summary>Counts <paramref name="duration"/> down to zero, reporting whole seconds.</summary>
        public void Countdown(TimeSpan duration, Action<TimeSpan>? onUpdate, Action? onComplete, bool ignoreTimescale)
        {
            float seconds = (float)duration.TotalSeconds;
            Run(seconds, 0f, seconds, value => onUpdate?.Invoke(WholeSeconds(value)), onComplete, ignoreTimescale);
        }

        /// <summary>Counts <paramref name="duration"/> seconds down to zero, reporting the value as it runs.</summary>
        public void Countdown(float duration, Action<float>? onUpdate, Action? onComplete, bool ignoreTimescale) =>
            Run(duration, 0f, duration, value => onUpdate?.Invoke(value), onComplete, ignoreTimescale);

        /// <summary>Counts up from zero without end, reporting the elapsed whole seconds.</summary>
        public void Tick(Action<TimeSpan>? onUpdate, bool ignoreTimescale) =>
            Run(0f, float.MaxValue, float.MaxValue, value => onUpdate?.Invoke(WholeSeconds(value)), null, ignoreTimescale);

        /// <summary>Counts up from zero without end, reporting the elapsed seconds.</summary>
        public void Tick(Action<float>? onUpdate, bool ignoreTimescale) =>
            Run(0f, float.MaxValue, float.MaxValue, value => onUpdate?.Invoke(value), null, ignoreTimescale);

        public void Stop() => Kill();

        protected override void OnDisable()
        {
            if (stopOnDisable)
            {
                Kill();
            }
        }

        protected override void OnDestroy() => Kill();

        // The fraction of a second is dropped, not rounded.
        private static TimeSpan WholeSeconds(float value) => TimeSpan.FromSeconds(Math.Truncate((double)value));

        private void Run(float from, float to, float duration, Action<float> onUpdate, Action? onComplete, bool ignoreTimescale)
        {
            Kill();
            Tween t = Tween.Virtual(from, to, duration, onUpdate).SetEase(Ease.Linear).SetUpdate(ignoreTimescale);
            if (onComplete != null)
            {
                t.OnComplete(onComplete);
            }

            tween = t;
        }

        private void Kill()
        {
            if (tween is { IsActive: true })
            {
                tween.Kill(false);
            }

            tween = null;
        }
    }
}
