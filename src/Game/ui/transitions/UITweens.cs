using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Norva.Quarns.UI
{
    /// <summary>How an interface tween loops: yoyo forever unless the scene says otherwise.</summary>
    [Serializable]
    public class LoopProperties
    {
        public LoopType loopType = LoopType.Yoyo;
        public int loopCount = -1;
    }

    /// <summary>
    /// An interface tween a scene starts without code: it sets its start value at once, then runs in real time
    /// after its delay. Disabling stops it where it is, without its completion.
    /// </summary>
    public abstract class UITweenBase : Component
    {
        public UIRect? _rect;
        public bool activeOnEnable;
        public UIRect? target;
        public Ease ease = Ease.Linear;
        public float delay;
        public float duration = 0.25f;
        public SceneEvent onComplete = new();
        public float startValue;
        public float targetValue = 1f;
        public bool useLoop;
        public LoopProperties loopProperties = new();
        public Tween? currentTween;

        private Action? fireComplete;

        /// <summary>The rectangle to animate: <see cref="target"/> when set, else the component's own.</summary>
        public UIRect? Target => target.IsAlive() ? target : OwnRect;

        protected UIRect? OwnRect => _rect.IsAlive() ? _rect : _rect = GetComponent<UIRect>();

        /// <summary>Sets the start value and builds the tween; null when there is nothing to animate.</summary>
        protected abstract Tween? GetTweener();

        public void Active()
        {
            Tween? tween = GetTweener();
            if (tween == null)
            {
                return;
            }

            // One tween per component: the earlier one stops where it is, without its completion.
            if (currentTween is { IsActive: true } && !ReferenceEquals(currentTween, tween))
            {
                currentTween.Kill(false);
            }

            tween.SetUpdate(UpdateType.Normal, true);
            tween.SetEase(ease);
            if (onComplete != null)
            {
                tween.OnComplete(fireComplete ??= FireComplete);
            }

            tween.SetDelay(delay);
            if (useLoop && loopProperties != null)
            {
                tween.SetLoops(loopProperties.loopCount, loopProperties.loopType);
            }

            currentTween = tween;
        }

        /// <summary>Kills the current tween without completing it, and forgets it.</summary>
        public void ForceKill()
        {
            currentTween?.Kill(false);
            currentTween = null;
        }

        protected override void OnEnable()
        {
            if (activeOnEnable)
            {
                Active();
            }
        }

        protected override void OnDisable() => currentTween?.Kill(false);

        private void FireComplete() => onComplete?.Invoke();
    }

    /// <summary>Fades the canvas group on the target.</summary>
    public class UITweenFade : UITweenBase
    {
        protected override Tween? GetTweener()
        {
            CanvasGroup? group = Target?.GetComponent<CanvasGroup>();
            if (group == null)
            {
                return null;
            }

            group.Alpha = startValue;
            return group.FadeTo(targetValue, duration);
        }
    }

    /// <summary>Fades the colour alpha of the graphic on the target.</summary>
    public class UITweenAlpha : UITweenBase
    {
        protected override Tween? GetTweener()
        {
            Graphic? graphic = Target?.GetComponent<Graphic>();
            if (graphic == null)
            {
                return null;
            }

            graphic.Color = graphic.Color.WithAlpha(startValue);
            return graphic.FadeTo(targetValue, duration);
        }
    }

    /// <summary>Scales the target uniformly.</summary>
    public class UITweenScale : UITweenBase
    {
        protected override Tween? GetTweener()
        {
            UIRect? rect = Target;
            if (rect == null)
            {
                return null;
            }

            rect.Transform.LocalScale = new Vector3(startValue);
            return rect.Transform.ScaleTo(targetValue, duration);
        }
    }

    /// <summary>Moves the target from one marker rectangle's anchored position to another's.</summary>
    public class UITweenMove : UITweenBase
    {
        public UIRect? start;
        public UIRect? end;

        protected override Tween? GetTweener()
        {
            UIRect? rect = Target;
            if (rect == null || !end.IsAlive())
            {
                return null;
            }

            if (start.IsAlive())
            {
                rect.AnchoredPosition = start!.AnchoredPosition;
            }

            return rect.AnchorPosTo(end!.AnchoredPosition, duration, false);
        }
    }

    /// <summary>Resizes the target.</summary>
    public class UITweenRectSize : UITweenBase
    {
        public Vector2 startSize;
        public Vector2 endSize;

        protected override Tween? GetTweener()
        {
            UIRect? rect = Target;
            if (rect == null)
            {
                return null;
            }

            rect.SizeDelta = startSize;
            return rect.SizeDeltaTo(endSize, duration, false);
        }
    }

    /// <summary>Starts a set of interface tweens, then nested groups, together.</summary>
    public class UITweenGroup : Component
    {
        public bool useInline;
        public bool activeOnEnable;
        public UITweenBase?[] tween = Array.Empty<UITweenBase?>();
        public UITweenGroup?[] groups = Array.Empty<UITweenGroup?>();

        public void Active()
        {
            foreach (UITweenBase? t in tween)
            {
                if (t.IsAlive())
                {
                    t!.Active();
                }
            }

            foreach (UITweenGroup? g in groups)
            {
                if (g.IsAlive() && !ReferenceEquals(g, this))
                {
                    g!.Active();
                }
            }
        }

        protected override void OnEnable()
        {
            if (useInline)
            {
                tween = SceneObject.GetComponents<UITweenBase>();
            }

            if (activeOnEnable)
            {
                Active();
            }
        }
    }

    /// <summary>A fading shake of the object's position that puts the object back where the shake found it.</summary>
    public class ShakeTransform : Component
    {
        public float duration;
        public float strength = 1f;
        public bool snap;
        public Vector3 initialPos;

        private Tween? running;
        private Action? restore;

        protected override void OnCreate() => initialPos = Transform.Position;

        public void Shake()
        {
            // Taken when the shake starts, after layout may have moved the object; a shake on top of a
            // running one keeps the position the first one started from.
            if (running is not { IsActive: true })
            {
                initialPos = Transform.Position;
            }

            Transform t = Transform;
            running = Tween.Shake(() => t.Position, p => t.Position = p, duration, new Vector3(strength), 10, 90f, snap, true, ShakeRandomness.Full)
                .SetTarget(t)
                .OnComplete(restore ??= Restore);
        }

        private void Restore() => Transform.Position = initialPos;
    }
}
