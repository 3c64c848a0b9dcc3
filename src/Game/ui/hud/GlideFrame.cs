using Platform;

namespace Norva.Lib.UI
{
    /// <summary>Orders transitions from the longest total duration to the shortest.</summary>
    public sealed class GlideTransitionComparer : IComparer<GlideTransition?>
    {
        public int Compare(GlideTransition? x, GlideTransition? y) =>
            (y?.TotalDuration ?? float.MinValue).CompareTo(x?.TotalDuration ?? float.MinValue);
    }

    /// <summary>Plays a set of tween transitions together and reports when every one of them that ends has ended.</summary>
    public class GlideAnimation : Component
    {
        public static readonly GlideTransitionComparer comparer = new();

        public GlideTransition?[] transitions = Array.Empty<GlideTransition?>();

        // Bumped at every play and reset, so a completion left over from an earlier play is not counted.
        private int playVersion;

        public GlideTransition?[] Transitions => transitions;

        /// <summary>Takes every transition on this object and its children, inactive ones included.</summary>
        public void LoadTransitions() => transitions = GetComponentsInChildren<GlideTransition>(true);

        /// <summary>Sorts the transitions, longest first.</summary>
        public void Initialize() => Array.Sort(transitions, comparer);

        /// <summary>Stops every transition where it is and puts its target into its start state.</summary>
        public void ResetState()
        {
            playVersion++;
            foreach (GlideTransition? transition in transitions)
            {
                if (transition.IsAlive())
                {
                    transition!.Stop(false);
                    transition.ResetState();
                }
            }
        }

        /// <summary>Stops every transition; with <paramref name="onComplete"/> each first jumps to its end and completes.</summary>
        public void Stop(bool onComplete)
        {
            foreach (GlideTransition? transition in transitions)
            {
                if (transition.IsAlive())
                {
                    transition!.Stop(onComplete);
                }
            }
        }

        public void Play() => Play(null, true);

        /// <summary>
        /// Starts every transition. <paramref name="onCompleted"/> runs once, after the last transition that ends;
        /// endlessly looping ones are not waited for, and with none that ends it runs at once.
        /// </summary>
        public void Play(Action? onCompleted, bool restart)
        {
            int version = ++playVersion;
            int ending = 0;
            foreach (GlideTransition? transition in transitions)
            {
                if (transition.IsAlive())
                {
                    transition!.Stop(false);
                    if (transition.loopNumber >= 0)
                    {
                        ending++;
                    }
                }
            }

            if (onCompleted == null || ending == 0)
            {
                StartAll(null, restart);
                onCompleted?.Invoke();
                return;
            }

            // One count more than the transitions, taken off once all have started, so a transition that
            // completes while starting cannot finish the play early.
            int pending = ending + 1;
            void OneEnded()
            {
                if (version == playVersion && --pending == 0)
                {
                    onCompleted();
                }
            }

            StartAll(OneEnded, restart);
            OneEnded();
        }

        private void StartAll(Action? oneEnded, bool restart)
        {
            foreach (GlideTransition? transition in transitions)
            {
                if (transition.IsAlive())
                {
                    transition!.DoTransition(transition.loopNumber >= 0 ? oneEnded : null, restart);
                }
            }
        }
    }

    /// <summary>A frame that animates its show, hide, pause and resume with transition players.</summary>
    public class GlideFrame : Frame
    {
        public GlideAnimation? showAnimation;
        public GlideAnimation? hideAnimation;
        public GlideAnimation? pauseAnimation;
        public GlideAnimation? resumeAnimation;

        public override void OnInitialize(HUD? hud)
        {
            Live(showAnimation)?.Initialize();
            Live(hideAnimation)?.Initialize();
            Live(pauseAnimation)?.Initialize();
            Live(resumeAnimation)?.Initialize();
        }

        public override void OnShow(Action? onCompleted, bool instant)
        {
            Live(hideAnimation)?.ResetState();
            Live(pauseAnimation)?.ResetState();
            SceneObject.SetActive(true);
            GlideAnimation? animation = Live(showAnimation);
            if (!instant && animation != null)
            {
                animation.Play(onCompleted, true);
            }
            else
            {
                onCompleted?.Invoke();
            }
        }

        public override void OnHide(Action? onCompleted, bool instant)
        {
            Live(showAnimation)?.ResetState();
            Live(resumeAnimation)?.ResetState();
            GlideAnimation? animation = Live(hideAnimation);
            if (!instant && animation != null)
            {
                animation.Play(
                    () =>
                    {
                        SceneObject.SetActive(false);
                        onCompleted?.Invoke();
                    },
                    true);
            }
            else
            {
                SceneObject.SetActive(false);
                onCompleted?.Invoke();
            }
        }

        public override void OnPause(Action? onCompleted, bool instant)
        {
            Live(showAnimation)?.ResetState();
            Live(resumeAnimation)?.ResetState();
            Play(pauseAnimation, onCompleted, instant);
        }

        public override void OnResume(Action? onCompleted, bool instant)
        {
            Live(hideAnimation)?.ResetState();
            Live(pauseAnimation)?.ResetState();
            Play(resumeAnimation, onCompleted, instant);
        }

        public virtual GlideFrame SetAnimShow(bool type) => this;

        public virtual GlideFrame SetAnimHide(bool type) => this;

        private static GlideAnimation? Live(GlideAnimation? animation) => animation.IsAlive() ? animation : null;

        private static void Play(GlideAnimation? animation, Action? onCompleted, bool instant)
        {
            animation = Live(animation);
            if (!instant && animation != null)
            {
                animation.Play(onCompleted, true);
            }
            else
            {
                onCompleted?.Invoke();
            }
        }
    }
}
