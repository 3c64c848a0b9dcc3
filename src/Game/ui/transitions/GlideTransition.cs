using Platform;
using Platform.Tweening;

namespace Norva.Lib.UI
{
    /// <summary>
    /// One animated change of one property of one target, with shared timing settings: a player or a scene
    /// binding calls <see cref="DoTransition"/>, and the value-tween library runs the tween.
    /// </summary>
    public abstract class GlideTransition : Component
    {
        public float delay;
        public float duration = 0.5f;
        public bool isSpeedBase;
        public bool ignoreTimeScale;
        public int loopNumber = 1;
        public LoopType loopType = LoopType.Restart;
        public Ease ease = Ease.Linear;
        public FloatCurve? curve;

        public float Delay { get => delay; set => delay = value; }

        public float Duration { get => duration; set => duration = value; }

        public bool IsSpeedBase { get => isSpeedBase; set => isSpeedBase = value; }

        public bool IgnoreTimeScale { get => ignoreTimeScale; set => ignoreTimeScale = value; }

        public int LoopNumber { get => loopNumber; set => loopNumber = value; }

        public LoopType LoopType { get => loopType; set => loopType = value; }

        public Ease Ease { get => ease; set => ease = value; }

        public FloatCurve? Curve { get => curve; set => curve = value; }

        /// <summary>The tween last created.</summary>
        public Tween? Tween { get; set; }

        /// <summary>The delay plus every play; with a loop number of 0 only the delay, although the tween plays once.</summary>
        public float TotalDuration => delay + duration * loopNumber;

        /// <summary>Puts the target into the start state; nothing when the transition starts from the current state.</summary>
        public abstract void ResetState();

        public virtual void DoTransition(Action? onCompleted, bool restart)
        {
            // A transition plays one tween at a time: the earlier one stops where it is, without its completion.
            KillRunning();
            if (restart)
            {
                ResetState();
            }

            CreateTween(onCompleted);
        }

        public virtual void CreateTween(Action? onCompleted)
        {
            KillRunning();
            Tween = HasTarget ? NewTween() : null;
            if (Tween == null)
            {
                // Nothing to animate: a player waiting on this transition still goes on.
                onCompleted?.Invoke();
                return;
            }

            ApplySettings(Tween, onCompleted);
        }

        /// <summary>Kills the tween; with <paramref name="onComplete"/> it first jumps to its end and completes.</summary>
        public void Stop(bool onComplete)
        {
            Tween?.Kill(onComplete);
        }

        /// <summary>Whether the target is set and alive.</summary>
        protected abstract bool HasTarget { get; }

        /// <summary>Asks the library for the member's tween.</summary>
        protected abstract Tween NewTween();

        private void KillRunning()
        {
            if (Tween is { IsActive: true })
            {
                Tween.Kill(false);
            }
        }

        private void ApplySettings(Tween tween, Action? onCompleted)
        {
            tween.SetSpeedBased(isSpeedBase);
            tween.SetUpdate(UpdateType.Normal, ignoreTimeScale);
            tween.SetDelay(delay);
            if (onCompleted != null)
            {
                tween.OnComplete(onCompleted);
            }

            if (loopNumber >= 2 || loopNumber < 0)
            {
                tween.SetLoops(loopNumber, loopType);
            }

            if (ease == Ease.Custom && curve != null)
            {
                tween.SetEase(curve);
            }
            else
            {
                tween.SetEase(ease);
            }
        }
    }
}
